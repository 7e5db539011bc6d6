/*
 * Checks how pointer input and trigger volumes drive gameplay objects: swipes, pointer rotation,
 * taps on world buttons, tagged triggers and jump pads. Each test builds its own WorldScene, whose
 * level callback runs inside the constructor, so the locals declared as null! are filled before
 * the next statement uses them. A test then sets the pointer or moves a body and calls Run, which
 * steps frames of 0.02 s, one physics step each, in which the objects react. Listeners added after
 * construction count or list the events that the assertions compare.
 */
using System.Numerics;
using Quenlo.Essentials.Audio;
using Quenlo.Essentials.TagSystem;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Rollway.Game.Tests.World;

public sealed class TouchInputTests
{
    /// <summary>
    /// The press gets a frame of its own, so the start point is seen before the pointer moves. The
    /// move and the release then share the second frame, so the whole distance arrives together
    /// with the release.
    /// </summary>
    private static void Swipe(WorldScene world, Vector2 from, Vector2 to)
    {
        world.Harness.Input.MovePointer(from);
        world.Harness.Input.PressPointer();
        world.Run();
        world.Harness.Input.MovePointer(to);
        world.Harness.Input.ReleasePointer();
        world.Run();
    }

    [Fact]
    public void A_swipe_counts_from_forty_pixels_and_only_when_it_starts_off_the_ui_and_detection_is_on()
    {
        SwipeDetector detector = null!;
        Image banner = null!;
        using var world = new WorldScene(w =>
        {
            detector = new GameObject("Swipe").AddComponent<SwipeDetector>();
            var button = UIBuilder.CreateButton(w.Canvas.Transform, "Play", "PLAY");
            // Anchored at the bottom-left corner, so the press at (20, 20) lands on the button.
            button.RectTransform.SetAnchor(Vector2.Zero, new Vector2(200f, 200f));
            banner = UIBuilder.CreateImage(w.Canvas.Transform, "Banner", null, Color.White);
            banner.RectTransform.SetAnchor(Vector2.One, new Vector2(200f, 200f));
        });
        var swipes = 0;
        detector.OnSwiped.AddListener(() => swipes++);
        // The menu's swipe: the steering area is not up yet.
        world.Touch.GameObject.SetActive(false);

        // A full 40 pixels, so only the detection switch, still off, can hold this swipe back.
        Swipe(world, new Vector2(300f, 500f), new Vector2(300f, 540f));
        Assert.Equal(0, swipes);

        detector.AllowSwipeDetection = true;
        // 0.1 pixel short of the threshold; together with the exact 40 further down it pins the
        // limit from both sides.
        Swipe(world, new Vector2(300f, 500f), new Vector2(300f, 539.9f));
        Assert.False(detector.SwipeDetected);
        // Over the button (bottom-left corner), or over any other UI graphic (top-right), listed or not: no swipe starts.
        Swipe(world, new Vector2(20f, 20f), new Vector2(20f, 120f));
        detector.objectsToIgnore = [banner.Name];
        // The 100 pixel drag is more than long enough, so the start point on the banner is what
        // rules it out.
        Swipe(world, new Vector2(520f, 940f), new Vector2(420f, 940f));
        detector.objectsToIgnore = [];
        Swipe(world, new Vector2(520f, 940f), new Vector2(420f, 940f));
        Assert.Equal(0, swipes);
        // The next press starts a new attempt: exactly 40 pixels.
        Swipe(world, new Vector2(300f, 500f), new Vector2(300f, 540f));
        Assert.True(detector.SwipeDetected);
        Assert.Equal(1, swipes);

        // Spent: nothing more.
        Swipe(world, new Vector2(300f, 500f), new Vector2(300f, 700f));
        Assert.Equal(1, swipes);
        // Raises the event without any pointer input, even though the detector has already spent
        // its swipe.
        detector.AutoSwipe();
        Assert.Equal(2, swipes);
        Assert.False(detector.AllowSwipeDetection);
    }

    [Fact]
    public void Switching_detection_on_during_a_press_does_not_pick_that_press_up()
    {
        SwipeDetector detector = null!;
        using var world = new WorldScene(_ => detector = new GameObject("Swipe").AddComponent<SwipeDetector>());
        // With the full-screen steering area up, the press would start over UI and the test could
        // pass for that reason alone.
        world.Touch.GameObject.SetActive(false);
        world.Harness.Input.MovePointer(new Vector2(300f, 500f));
        world.Harness.Input.PressPointer();
        world.Run();
        // The pointer is already down here. The 200 pixel move that follows is well past the
        // threshold, so only the late switch keeps it from counting.
        detector.AllowSwipeDetection = true;
        world.Harness.Input.MovePointer(new Vector2(300f, 700f));
        world.Harness.Input.ReleasePointer();
        world.Run();

        Assert.False(detector.SwipeDetected);
    }

    [Fact]
    public void Pointer_rotation_turns_with_mere_mouse_movement_and_stops_at_the_limits()
    {
        SwipeRotation rotation = null!;
        using var world = new WorldScene(_ => rotation = new GameObject("Shop Ball").AddComponent<SwipeRotation>());
        var input = world.Harness.Input;

        input.MovePointer(new Vector2(10f, 0f));
        world.Run();
        // 10 pixels right at speed 5 over a 0.02 s frame: a turn of 1 degree.
        Assert.Equal(1f, MathUtil.WrapAngle180(rotation.Transform.LocalEulerAngles.Y), 3);

        // 1000 pixels up would be 100 degrees at the same rate; the pitch stops at -45. Upward
        // movement gives a negative X angle.
        input.MovePointer(new Vector2(10f, 1000f));
        world.Run();
        Assert.Equal(-45f, MathUtil.WrapAngle180(rotation.Transform.LocalEulerAngles.X), 3);
        // 5010 pixels left would be a turn of -501 degrees, so the yaw meets its own limit of -45.
        // Wrapping to the signed range lets an angle read as 315 compare as -45.
        input.MovePointer(new Vector2(-5000f, 1000f));
        world.Run();
        Assert.Equal(-45f, MathUtil.WrapAngle180(rotation.Transform.LocalEulerAngles.Y), 3);
    }

    [Fact]
    public void A_tap_whose_ray_meets_the_button_layers_fires_every_world_button_using_them()
    {
        WorldSpaceButton first = null!, second = null!;
        using var world = new WorldScene(w =>
        {
            WorldScene.Box("Offer", new Vector3(0f, 0f, 10f), new Vector3(2f, 2f, 2f), layer: 3);
            first = new GameObject("Button 1").AddComponent<WorldSpaceButton>();
            second = new GameObject("Button 2").AddComponent<WorldSpaceButton>();
            // Neither button has a collider or any link to the box; the shared layer mask alone
            // ties them to it.
            first.layerMask = second.layerMask = LayerMask.FromLayers(3);
        });
        world.Controller.FreezCamera(true);
        // Posed after the freeze, at the origin looking along +Z, so the box, spanning z 9 to 11,
        // lies straight ahead.
        world.MainCamera.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var clicks = new List<string>();
        first.onButtonClicked.AddListener(() => clicks.Add("1"));
        second.onButtonClicked.AddListener(() => clicks.Add("2"));

        // Near the screen corner the ray passes beside the box, so neither button fires.
        world.Harness.Input.Tap(new Vector2(10f, 10f));
        world.Run();
        Assert.Empty(clicks);

        // The screen centre, where the ray runs straight into the box.
        world.Harness.Input.Tap(new Vector2(270f, 480f));
        world.Run();
        Assert.Equal(["1", "2"], clicks);
        Assert.Equal("Offer", first.Hit.Collider.Name);
    }

    /// <summary>
    /// With one-time triggering the exit is limited as well as the entry: two visits give one of
    /// each, not one entry and two exits.
    /// </summary>
    [Theory]
    [InlineData(false, 2, 2)]
    [InlineData(true, 1, 1)]
    public void A_trigger_volume_fires_on_entry_and_exit_of_its_tag_only(bool oneTimeOnly, int entries, int exits)
    {
        EventTrigger volume = null!;
        GameObject stranger = null!;
        using var world = new WorldScene(_ =>
        {
            volume = new GameObject("Tube Mouth").AddComponent<EventTrigger>();
            volume.Transform.Position = new Vector3(0f, 0f, 10f);
            volume.BoxSize = new Vector3(4f, 4f, 4f);
            volume.TargetTag = new Tag(AllTags.Player);
            volume.TriggerOneTimeOnly = oneTimeOnly;
            // Has a collider and a body as the ball does, so its silence inside the volume comes
            // down to its tag.
            stranger = new GameObject("Crate");
            stranger.Transform.Position = new Vector3(0f, 0f, -20f);
            stranger.AddComponent<SphereCollider>();
            stranger.AddComponent<Rigidbody>().UseGravity = false;
            WorldScene.Tagged(stranger, AllTags.Pickup);
        }, gravity: false);
        var events = new List<string>();
        volume.OnTriggerEvent.AddListener(() => events.Add("in"));
        volume.OnExitEvent.AddListener(() => events.Add("out"));
        // The test adds no BoxCollider itself; the trigger supplies it, sized from BoxSize.
        var box = volume.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        Assert.Equal(new Vector3(4f, 4f, 4f), box.Size);

        stranger.Transform.Position = new Vector3(0f, 0f, 10f);
        world.Run(2);
        Assert.Empty(events);
        // Taken out again so that the crate does not collide with the ball, which is placed at the
        // same point.
        stranger.Transform.Position = new Vector3(0f, 0f, -20f);
        for (var i = 0; i < 2; i++)
        {
            world.PlaceBall(new Vector3(0f, 0f, 10f));
            world.Run(2);
            world.PlaceBall(new Vector3(0f, 0f, -10f));
            world.Run(2);
        }

        Assert.Equal(entries, events.Count(e => e == "in"));
        Assert.Equal(exits, events.Count(e => e == "out"));
        // Matches the logged text exactly, including its spelling and the double space.
        Assert.Contains("Player Triggerd to  Tube Mouth", world.Harness.Messages);
    }

    [Fact]
    public void A_jump_pad_throws_a_ball_up_by_twice_its_force_and_ignores_other_objects()
    {
        JumpButton pad = null!;
        Rigidbody crate = null!;
        using var world = new WorldScene(_ =>
        {
            pad = WorldScene.Volume("Jump Pad", new Vector3(0f, 0f, 10f), new Vector3(4f, 1f, 4f), AllTags.Jump).AddComponent<JumpButton>();
            pad.JumpForce = 7f;
            var box = new GameObject("Crate");
            box.Transform.Position = new Vector3(30f, 0f, 0f);
            box.AddComponent<SphereCollider>();
            crate = box.AddComponent<Rigidbody>();
            crate.UseGravity = false;
        }, gravity: false);

        // Gravity is off for the crate, so any velocity after these frames would have come from
        // the pad.
        crate.Transform.Position = new Vector3(0f, 0f, 10f);
        world.Run(2);
        Assert.Equal(Vector3.Zero, crate.Velocity);
        var sfx = AudioManager.Manager!.m_sfxAudioSource!;
        Assert.False(sfx.IsPlaying);
        crate.Transform.Position = new Vector3(30f, 0f, 0f);

        // The pad spans y -0.5 to 0.5, so the ball's centre starts level with its top face and the
        // ball overlaps the volume.
        world.PlaceBall(new Vector3(0f, 0.5f, 10f));
        world.Run(2);
        // An impulse of 2 × 7 on a body of mass 1.
        Assert.Equal(14f, world.Body.Velocity.Y, 3);
        Assert.Same(world.Controller, pad.Player);
        // The jump sound first; the air-time sound follows once it has ended.
        var jump = AudioManager.Manager.ClipOf(AUDIO.JUMP)!;
        var airTime = AudioManager.Manager.ClipOf(AUDIO.AIR_TIME)!;
        Assert.True(sfx.IsPlayingClip(jump));
        Assert.False(sfx.IsPlayingClip(airTime));
        // Clips last 400 samples at 8000 Hz, 0.05 s. The two frames above cover 0.04 s, so the
        // jump sound is still playing there; ten more frames leave ample time for the change while
        // keeping a failure from looping for ever.
        for (var frame = 0; frame < 10 && !sfx.IsPlayingClip(airTime); frame++)
            world.Run();
        Assert.True(sfx.IsPlayingClip(airTime));
        Assert.False(sfx.IsPlayingClip(jump));
    }
}
