/*
 * Drives TireController in a small physics world and checks steering, state changes, down forces,
 * spin, camera offset and rolling sound. A test builds a WorldScene, directly or through Hovering
 * or Steerable, sets a velocity or an input, advances frames with Run and then reads the body or
 * the controller. Input has to come before Run, since a push shows in the velocity only after a
 * physics step. A new ball is stalled, so AllowMovement must be called before it can be steered.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Rollway.Game.Tests.World;

public sealed class TireControllerTests
{
    private const float Tolerance = 1e-3f;

    /// <summary>A floor whose top is at y = 0 on the ground layer (or the lift layer).</summary>
    private static void Floor(WorldScene _, int layer = GameLayers.GroundLayer) =>
        WorldScene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), layer);

    /// <summary>
    /// The ball hovering without gravity: half a unit above the floor it counts as grounded (a
    /// ground collider within a unit of its surface) without touching it, so no friction blurs what
    /// the input adds; ten units up it is in the air.
    /// </summary>
    private static WorldScene Hovering(bool air = false, float yaw = 0f, float pitch = 0f, int floorLayer = GameLayers.GroundLayer)
    {
        var world = new WorldScene(w => Floor(w, floorLayer), ballAt: new Vector3(0f, 3f, 0f), gravity: false);
        world.PlaceBall(new Vector3(0f, air ? 10f : 1f, 0f));
        // Frozen before it is turned, so that following the ball does not undo the angles set
        // next. The push directions are taken from this camera.
        world.Controller.FreezCamera(true);
        world.MainCamera.Transform.Rotation = QuaternionUtil.Euler(pitch, yaw, 0f);
        world.Controller.AllowMovement();
        // One frame lets the state follow the ground test, so that a test starts out grounded or
        // airborne as it asked.
        world.Run();
        return world;
    }

    /// <summary>
    /// Drops the vertical part, so that down force and falling do not disturb a comparison of
    /// steering.
    /// </summary>
    private static Vector3 Horizontal(Vector3 v) => v with { Y = 0f };

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Drags_through_the_touch_area_push_along_the_cameras_horizontal_forward_and_right()
    {
        // At a yaw of 30 degrees forward is (0.5, 0, 0.87) and right is (0.87, 0, -0.5). The pitch
        // of 25 is left out on purpose: looking down must neither tilt nor weaken the push.
        var yaw = 30f * MathUtil.Deg2Rad;
        var forward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));

        using (var world = Hovering(yaw: 30f, pitch: 25f))
        {
            // 100 pixels up a 960-pixel window in uneven moves are 200 units of the 1920-high reference
            // screen: ySens 1 × dragForce 0.05 × 200 = 10 units per second.
            world.Drag(new Vector2(270f, 300f), new Vector2(270f, 330f), new Vector2(271f, 372f), new Vector2(270f, 400f));
            Assert.True(world.Controller.IsGround);
            Near(10f * forward, Horizontal(world.Body.Velocity));
            // The spin goes with it, about the camera's right so that the ball rolls forward (less a little angular drag).
            Near(10f * right, world.Body.AngularVelocity, 0.1f);
        }

        // A new world, so that the speed from the first drag is not counted in the second.
        using (var world = Hovering(yaw: 30f, pitch: 25f))
        {
            world.Drag(new Vector2(100f, 300f), new Vector2(150f, 300f), new Vector2(200f, 300f));
            // Sideways sensitivity 0.9: 9 units per second toward the camera's right.
            Near(9f * right, Horizontal(world.Body.Velocity));
        }
    }

    [Theory]
    [InlineData(366, 652)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_drag_over_the_same_share_of_the_window_steers_the_same_at_every_size(int width, int height)
    {
        using var world = Hovering();
        // The size is changed before the canvases are updated and the drag begins, so that pixels
        // are converted for the new window. At 652 high a quarter is 163 pixels, and 163 × 1920 /
        // 652 gives the same 480 units as at 1920.
        world.Runtime.Screen.Width = width;
        world.Runtime.Screen.Height = height;
        Canvas.ForceUpdateCanvases();

        // A quarter of the window's height, in three moves: 480 reference units × 0.05 = 24 units per second.
        var x = width * 0.5f;
        var y = height * 0.3f;
        // The three moves cover 20, 50 and 30 percent of the quarter. Only their sum may matter,
        // and the drag ends at 55 percent of the height, still inside the window.
        var quarter = height * 0.25f;
        world.Drag(new Vector2(x, y), new Vector2(x, y + quarter * 0.2f), new Vector2(x, y + quarter * 0.7f), new Vector2(x, y + quarter));

        Near(new Vector3(0f, 0f, 24f), Horizontal(world.Body.Velocity), 0.01f);
    }

    /// <summary>
    /// The columns are the drag, the starting velocity, whether the ball is in the air, and the
    /// horizontal speed gained. The drags go straight to Move, so no window scaling applies: 100 ×
    /// 1 × 0.05 = 5. At the threshold the gain is only 0.15 × 0.9 × 0.05 = 0.00675.
    /// </summary>
    public static TheoryData<string, Vector2, Vector3, bool, Vector3> Inputs => new()
    {
        { "a sideways drag under the threshold is ignored", new Vector2(0.1f, 0f), Vector3.Zero, false, Vector3.Zero },
        { "one at the threshold is used", new Vector2(0.15f, 0f), Vector3.Zero, false, new Vector3(0.15f * 0.9f * 0.05f, 0f, 0f) },
        { "at exactly 75 horizontally nothing is added", new Vector2(0f, 100f), new Vector3(75f, 0f, 0f), false, Vector3.Zero },
        { "just under 75 the push is added", new Vector2(0f, 100f), new Vector3(74.9f, 0f, 0f), false, new Vector3(0f, 0f, 5f) },
        { "vertical speed does not count toward the limit", new Vector2(0f, 100f), new Vector3(0f, 100f, 0f), false, new Vector3(0f, 0f, 5f) },
        { "in the air a drag has a third of the effect", new Vector2(0f, 100f), Vector3.Zero, true, new Vector3(0f, 0f, 5f / 3f) },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Move_adds_drag_force_times_sensitivity_times_pixels_below_the_speed_limit(string why, Vector2 drag, Vector3 velocity, bool air, Vector3 gain)
    {
        using var world = Hovering(air);
        world.Body.Velocity = velocity;

        world.Controller.Move(drag);
        world.Run();

        // The starting velocity is subtracted so that only the gain is compared. The tolerance has
        // to stay far below 0.00675, the smallest gain in the table, or an ignored drag would pass
        // as a used one.
        Assert.True(Vector3.Distance(gain, Horizontal(world.Body.Velocity - velocity)) < 1e-4f, why);
    }

    [Fact]
    public void The_state_follows_the_ground_test_and_stall_is_left_only_through_the_calls()
    {
        using var world = new WorldScene(w => Floor(w), ballAt: new Vector3(0f, 1f, 0f), gravity: false);
        var controller = world.Controller;
        world.Run(3);
        Assert.True(controller.IsStall);
        // While stalled, a drag adds nothing and no down force acts either, so the velocity stays
        // zero although the ball is over ground.
        controller.Move(new Vector2(0f, 100f));
        world.Run();
        Assert.Equal(Vector3.Zero, Horizontal(world.Body.Velocity));
        Assert.Equal(0f, world.Body.Velocity.Y);

        controller.AllowMovement();
        Assert.True(controller.IsGround);
        // Out of reach of the floor, the next frame makes the ball airborne and cuts both
        // sensitivities to a third: 0.9 to 0.3 and 1 to 1/3.
        world.PlaceBall(new Vector3(0f, 5f, 0f));
        world.Run();
        Assert.Equal(TireController.PlayerState.Airborne, controller.State);
        Assert.Equal(0.3f, controller.xSens, 5);
        Assert.Equal(1f / 3f, controller.ySens, 5);
        world.Run(4);
        // The frame that found the ball airborne counts too: 1 + 4 frames of 0.02 s make 0.1 s.
        Assert.Equal(5 * WorldScene.Step, controller.AirTime, 4);

        world.PlaceBall(new Vector3(0f, 1f, 0f));
        world.Run();
        Assert.True(controller.IsGround);
        Assert.Equal(0.9f, controller.xSens);
        Assert.Equal(1f, controller.ySens);
        Assert.Equal(0f, controller.AirTime);

        controller.SetAirborne(false);
        Assert.True(controller.IsGround);
        // The forced state lasts only until the next frame, when the ground test finds the floor
        // and sets it back.
        controller.SetAirborne(true);
        Assert.Equal(TireController.PlayerState.Airborne, controller.State);
        world.Run();
        Assert.True(controller.IsGround);

        controller.StallPlayer(true);
        // Three frames over ground do not end the stall. StallPlayer(false) does, and it sets the
        // grounded state at once, without another frame.
        world.Run(3);
        Assert.True(controller.IsStall);
        controller.StallPlayer(false);
        Assert.True(controller.IsGround);

        controller.FreezePlayer();
        Assert.True(controller.IsStall);
        controller.Revive();
        Assert.True(controller.IsGround);
    }

    [Fact]
    public void The_ground_test_answers_before_the_balls_own_start_has_run()
    {
        using var world = new WorldScene(w => Floor(w));
        world.Run(2);
        // A ball placed during play has woken but not started; a state binding may already ask it to move.
        var fresh = WorldTemplates.CreateBall(world.Harness.Runtime, new Vector3(5f, 0.6f, 0f))!;
        // There must be no Run between creating the ball and this call, or its start would have
        // run and the case would no longer be tested.
        fresh.PlayerController.AllowMovement();
        Assert.True(fresh.PlayerController.IsGround);
    }

    [Fact]
    public void Freezing_with_the_body_makes_it_kinematic_without_gravity_and_unfreezing_restores_it_stopped()
    {
        using var world = new WorldScene(w => Floor(w));
        world.PlaceBall(new Vector3(0f, 3f, 0f), new Vector3(4f, 2f, 0f));
        world.Controller.AllowMovement();
        world.Run();

        world.Controller.FreezePlayer(true, true);
        Assert.True(world.Controller.IsStall);
        Assert.True(world.Body.IsKinematic);
        Assert.False(world.Body.UseGravity);
        var held = world.Ball.Transform.Position;
        world.Run(10);
        Assert.Equal(held, world.Ball.Transform.Position);

        // Spin is set while frozen to prove that unfreezing clears it. The velocity of (4, 2, 0)
        // from before the freeze must not come back either.
        world.Body.AngularVelocity = new Vector3(1f, 0f, 0f);
        world.Controller.FreezePlayer(false, true);
        Assert.False(world.Body.IsKinematic);
        Assert.True(world.Body.UseGravity);
        Assert.Equal(Vector3.Zero, world.Body.Velocity);
        Assert.Equal(Vector3.Zero, world.Body.AngularVelocity);
        // At about three units up the floor is out of reach, so leaving the stall gives the
        // airborne state without waiting for a frame.
        Assert.Equal(TireController.PlayerState.Airborne, world.Controller.State);
    }

    [Fact]
    public void A_second_in_the_air_adds_forty_plus_two_hundred_times_the_air_time_beyond_gravity()
    {
        using var world = new WorldScene(w => Floor(w));
        // High enough that the fall of roughly 58 units in this second stays far from the floor,
        // where the grounded forces would take over.
        world.PlaceBall(new Vector3(0f, 500f, 0f));
        world.Controller.AllowMovement();

        world.Run(50);

        // Step n of 50 sees n steps of air time: 9.81 + 40 + 200 × 0.02 n, each for 0.02 s.
        var expected = 0f;
        for (var n = 0; n < 50; n++)
            expected += (9.81f + 40f + 200f * 0.02f * n) * 0.02f;
        Assert.Equal(-expected, world.Body.Velocity.Y, 2);
        // Guards the sum itself. It comes to 49.81 + 98 = 147.81; counting the steps from 1 to 50
        // would give 151.81 and fall outside the range.
        Assert.InRange(expected, 147f, 148.5f);
    }

    /// <summary>
    /// Two pushes of 40 are told apart: a constant one, left out on lifts, and one that acts only
    /// while the ball sinks. Over one step of 0.02 s, a grounded ball sinking at 1 goes to -1 - 80
    /// × 0.02 = -2.6, and one on a lift to -1.8.
    /// </summary>
    public static TheoryData<string, int, float, float> DownForces => new()
    {
        { "grounded at rest: the constant down force", GameLayers.GroundLayer, 0f, -40f },
        { "grounded and sinking: twice the down force", GameLayers.GroundLayer, -1f, -80f },
        { "on a lift at rest: none", GameLayers.LiftLayer, 0f, 0f },
        { "on a lift and sinking: only the sinking push", GameLayers.LiftLayer, -1f, -40f },
    };

    [Theory]
    [MemberData(nameof(DownForces))]
    public void Grounded_balls_are_pressed_down_except_on_lifts(string why, int floorLayer, float verticalSpeed, float acceleration)
    {
        using var world = Hovering(floorLayer: floorLayer);
        world.Body.Velocity = new Vector3(0f, verticalSpeed, 0f);

        world.Run();

        Assert.True(world.Controller.IsGround, why);
        Assert.Equal(verticalSpeed + acceleration * WorldScene.Step, world.Body.Velocity.Y, 4);
    }

    /// <summary>
    /// The second row fixes the single subtraction: 740 becomes 380, not 20, so an angle above 360
    /// is an accepted result.
    /// </summary>
    [Theory]
    [InlineData(370f, 10f)]
    [InlineData(740f, 380f)]
    public void The_spin_angle_is_brought_below_360_by_one_subtraction_per_frame(float perFrame, float expected)
    {
        using var world = Hovering();
        var controller = world.Controller;
        controller.downForce = 0f;
        // The speed is per second, so dividing by the step gives the wanted angle in one frame at
        // a travel speed of 1: 370 / 0.02 = 18500.
        controller.rotationForwardSpeed = perFrame / WorldScene.Step;
        // Starts away from the expected yaw of 90, so that the turn can be seen.
        controller.LeftRightRotationTransform!.Rotation = QuaternionUtil.Euler(0f, 45f, 0f);
        world.Body.Velocity = new Vector3(1f, 0f, 0f);

        world.Run();

        Assert.Equal(expected, controller.SpinRotation.X, 0);
        Assert.Equal(-90f, controller.SpinRotation.Z);
        Assert.True(QuaternionUtil.Angle(QuaternionUtil.Euler(controller.SpinRotation), controller.RotateForwardTransform!.LocalRotation) < 0.01f);
        // The heading turns at once toward the travel (factor 5, clamped to 1): +x is a yaw of 90.
        Assert.True(QuaternionUtil.Angle(QuaternionUtil.Euler(0f, 90f, 0f), controller.LeftRightRotationTransform.Rotation) < 0.01f);
        Assert.Equal(world.Ball.Transform.Position, controller.MainGFX!.Position);
    }

    /// <summary>
    /// A vertical velocity has no horizontal direction to face. The heading then goes to identity
    /// within one frame instead of staying at the 120 degrees set here.
    /// </summary>
    [Fact]
    public void A_purely_vertical_velocity_turns_the_heading_to_world_forward()
    {
        using var world = Hovering(air: true);
        world.Controller.LeftRightRotationTransform!.Rotation = QuaternionUtil.Euler(0f, 120f, 0f);
        world.Body.Velocity = new Vector3(0f, -3f, 0f);

        world.Run();

        Assert.True(QuaternionUtil.Angle(Quaternion.Identity, world.Controller.LeftRightRotationTransform.Rotation) < 0.01f);
    }

    [Fact]
    public void The_follow_offset_eases_with_vertical_speed_stays_while_stalled_and_resets_on_revive()
    {
        using var world = Hovering(air: true);
        var controller = world.Controller;
        // With both pulls off and no gravity, the rising speed stays at 10 and the expected
        // offsets can be worked out exactly.
        controller.gravityMultiplier = 0f;
        controller.downForce = 0f;
        var orbit = (OrbitalFollow)controller.vCam!.Body!;
        // Puts the offset at its resting value (0, 5, -7.5), from which the easing below is
        // calculated.
        controller.Revive();
        world.Body.Velocity = new Vector3(0f, 10f, 0f);

        world.Run();

        // Rising: lower and further back. k is the frame time, 0.02.
        Assert.Equal(5f + (5f - 10f * 0.25f - 5f) * 0.02f, orbit.FollowOffset.Y, 4);
        // The target is -7.5 - 1 = -8.5 and one frame covers 2 percent of the way, giving -7.52.
        // The height likewise goes from 5 toward 2.5 and reaches 4.95.
        Assert.Equal(-7.5f + (-7.5f - 10f * 0.1f + 7.5f) * 0.02f, orbit.FollowOffset.Z, 4);

        controller.StallPlayer(true);
        var stalled = orbit.FollowOffset;
        world.Run(5);
        Assert.Equal(stalled, orbit.FollowOffset);

        // Turned away first, so that the reset by Revive can be seen in the angle as well as in
        // the offset.
        orbit.OrbitAngle = 40f;
        controller.Revive();
        Assert.Equal(new Vector3(0f, 5f, -7.5f), orbit.FollowOffset);
        Assert.Equal(0.3125f, orbit.OrbitAngle);
    }

    [Fact]
    public void Freezing_the_camera_leaves_the_view_where_it_is()
    {
        using var world = new WorldScene(w => Floor(w));
        world.Run(2);
        world.Controller.FreezCamera(true);
        var view = world.MainCamera.Transform.Position;
        // Moves the ball far enough that a camera still following would show it within the five
        // frames.
        world.PlaceBall(new Vector3(20f, 1f, 20f));
        world.Run(5);
        Assert.Equal(view, world.MainCamera.Transform.Position);

        world.Controller.FreezCamera(false);
        world.Run(5);
        Assert.NotEqual(view, world.MainCamera.Transform.Position);
    }

    [Fact]
    public void The_rolling_sound_plays_only_while_allowed_grounded_and_faster_than_five_at_the_effects_setting()
    {
        using var world = Hovering();
        var controller = world.Controller;
        controller.downForce = 0f;
        var source = controller.RollingAudioSource!;
        world.Body.Velocity = new Vector3(6f, 0f, 0f);

        // Fast enough and grounded, but PlayRollingSound has not been set, so there is silence.
        world.Run();
        Assert.False(source.IsPlaying);

        controller.PlayRollingSound = true;
        world.Run();
        Assert.True(source.IsPlaying);
        // Volume grows with speed: 6 / 12 × 0.5 = 0.25.
        Assert.Equal(6f / 12f * 0.5f, source.Volume, 4);

        world.Runtime.Prefs.SetInt(PrefsManager.SFX, 0);
        world.Run();
        Assert.Equal(0f, source.Volume);
        // Switched back on, so that the silences below come from low speed and from the stall, not
        // from the setting.
        world.Runtime.Prefs.SetInt(PrefsManager.SFX, 1);

        world.Body.Velocity = new Vector3(4f, 0f, 0f);
        world.Run();
        Assert.False(source.IsPlaying);

        world.Body.Velocity = new Vector3(8f, 0f, 0f);
        world.Run();
        Assert.True(source.IsPlaying);
        controller.StallPlayer(true);
        world.Run();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Volume);
    }

    /// <summary>The ball hovering, grounded, free to steer at the given frame time; no down force brings it onto the floor's friction.</summary>
    private static WorldScene Steerable(bool editor = false, float frameDelta = WorldScene.Step)
    {
        var world = new WorldScene(w => Floor(w), frameDelta: frameDelta, editor: editor, ballAt: new Vector3(0f, 1f, 0f), gravity: false);
        world.Controller.downForce = 0f;
        world.Controller.FreezCamera(true);
        world.Controller.AllowMovement();
        world.Run();
        return world;
    }

    /// <summary>
    /// Both rates must give the same speed after one second, in 51 or 145 frames with the extra
    /// one. A push ramping up evenly over a third of a second loses half of that third, hence the
    /// factor 1 - 1/6.
    /// </summary>
    [Theory]
    [InlineData(WorldScene.Step)]
    [InlineData(1f / 144f)]
    public void A_held_key_steers_every_player_like_a_steady_drag_at_any_frame_rate(float frameDelta)
    {
        using var world = Steerable(frameDelta: frameDelta);
        world.Harness.Input.HoldKey(KeyCode.W);
        // A second of pushes; the last one reaches the body at the next physics step.
        world.Run((int)MathF.Round(1f / frameDelta) + 1);

        // 600 units a second × 0.05, ramped up over the first third of a second: 30 × (1 − 1/6) = 25.
        Assert.Equal(25f, world.Body.Velocity.Z, 0.6f);
        // A float as the last argument is a tolerance, while an int there, as in other tests, is a
        // number of decimal places.
        Assert.Equal(0f, world.Body.Velocity.X, 0.3f);

        // Left arrow and right (D) together cancel.
        world.Harness.Input.HoldKey(KeyCode.LeftArrow);
        world.Harness.Input.HoldKey(KeyCode.D);
        // Compared with the speed just before, since only the change matters. W is still held, so
        // the forward speed goes on growing.
        var sideways = world.Body.Velocity.X;
        world.Run(10);
        Assert.Equal(sideways, world.Body.Velocity.X, 0.05f);
    }

    /// <summary>
    /// The rows follow from a dead zone of 0.2: (0.15, 0.1) has length 0.18 and rests, while 0.6
    /// gives (0.6 - 0.2) / 0.8 = 0.5. A full push adds 30 a second for half a second, so 15 forward
    /// or 13.5 sideways. Unlike a key, the stick has no ramp.
    /// </summary>
    public static TheoryData<string, Vector2, Vector3> Sticks => new()
    {
        { "inside the dead zone the stick rests", new Vector2(0.15f, 0.1f), Vector3.Zero },
        { "a full push right steers like a held key, at once", new Vector2(1f, 0f), new Vector3(0.9f * 30f * 0.5f, 0f, 0f) },
        { "a diagonal past full is cut to length one", new Vector2(1f, 1f), new Vector3(0.9f, 0f, 1f) * (30f * 0.5f / MathF.Sqrt(2f)) },
        { "halfway past the dead zone is half a push", new Vector2(0f, 0.6f), new Vector3(0f, 0f, 30f * 0.5f * 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void The_gamepads_left_stick_steers_through_the_input_source(string why, Vector2 stick, Vector3 gain)
    {
        using var world = Steerable();
        world.Harness.Input.MoveLeftStick(stick);
        // Half a second of pushes, and the step that applies the last.
        world.Run(26);

        Assert.True(Vector3.Distance(gain, Horizontal(world.Body.Velocity)) < 0.15f, $"{why}: {world.Body.Velocity}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Space_stops_the_ball_only_in_the_editor(bool editor)
    {
        using var world = Steerable(editor);
        world.Body.Velocity = new Vector3(0f, 0f, 8f);
        world.Harness.Input.TapKey(KeyCode.Space);
        world.Run();

        // Outside the editor the ball must keep its speed of 8, so the key may not act there.
        Assert.Equal(editor ? 0f : 8f, world.Body.Velocity.Z, 0.5f);
    }

    [Fact]
    public void The_debug_outputs_receive_the_screen_size_at_start()
    {
        using var world = new WorldScene();
        var texts = new List<string>();
        // A controller added here has not started yet, so the listeners can be attached in time.
        // The exact list also shows that each size is sent once, width first.
        var controller = world.Ball.GameObject.AddComponent<TireController>();
        controller.resX.AddListener(text => texts.Add("x " + text));
        controller.resY.AddListener(text => texts.Add("y " + text));
        world.Run();
        Assert.Equal(["x 540", "y 960"], texts);
        Assert.False(world.Runtime.Input.MultiTouchEnabled);
    }
}
