/*
 * Covers coins in the world, the magnet, coin bursts on the canvas and several small helper
 * components. Each test sets up its objects in the WorldScene callback, triggers them by moving
 * the ball or calling the component, and steps time to moments just before and after an expected
 * change. Coin builds the world coins; Spawner wires the burst settings to one template and one
 * set of screen points, and each burst test then sets the counts and timings it relies on.
 * Destroyed objects are recognised with == null, which the engine answers with true although the
 * variable still holds a reference.
 */
using System.Numerics;
using Quenlo.Essentials.Audio;
using Quenlo.Essentials.TagSystem;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Rollway.Game.Tests.World;

public sealed class PickupTests
{
    private static GameObject Coin(string name, Vector3 position) =>
        WorldScene.Volume(name, position, new Vector3(0.6f, 0.6f, 0.2f), AllTags.Pickup);

    [Fact]
    public void A_touched_coin_reaches_the_point_above_the_moving_ball_rides_there_and_is_gone_after_six_tenths_of_a_second()
    {
        GameObject coin = null!;
        using var world = new WorldScene(_ => coin = Coin("Coin", new Vector3(0f, 0f, 3f)), gravity: false);
        // The hover point depends on the camera's forward direction, so the camera is frozen
        // before it is turned; if it went on following the ball, the expected offset would shift.
        world.Controller.FreezCamera(true);
        world.MainCamera.Transform.Rotation = Quaternion.Identity;
        // Only 0.2 short of the coin, the two overlap already and a single step registers the
        // touch. The speed of 2 makes the coin chase a moving point.
        world.PlaceBall(new Vector3(0f, 0f, 2.8f), new Vector3(0f, 0f, 2f));

        world.Run();
        var anim = coin.GetComponent<PickupAnim>()!;
        Assert.NotNull(anim);
        // Switched off in the same step as the touch, so the coin cannot be touched again while it
        // flies.
        Assert.False(coin.GetComponent<Collider>()!.Enabled);
        Assert.Equal(0.1f, anim.Duration);
        world.Harness.StepSeconds(0.12f);
        // Above the ball: its position, plus the camera's forward (+z), plus (0, 2, 0).
        Near(world.Ball.Transform.Position + new Vector3(0f, 2f, 1f), coin.Transform.Position, 0.05f);
        world.Harness.StepSeconds(0.2f);
        Near(world.Ball.Transform.Position + new Vector3(0f, 2f, 1f), coin.Transform.Position, 0.05f);
        Assert.True(coin.Transform.LocalScale.X < 1f);

        // Adds up to 0.12 + 0.2 + 0.22 = 0.54 s after the touch step, just short of the six
        // tenths; the next 0.1 s passes them.
        world.Harness.StepSeconds(0.22f);
        Assert.False(coin == null);
        world.Harness.StepSeconds(0.1f);
        Assert.True(coin == null);
        Assert.Equal(3, world.Trigger.EarnedCoins);
        Assert.Equal(["sound Pickup"], world.Journal);
    }

    [Fact]
    public void The_magnet_follows_the_ball_and_pulls_each_coin_in_reach_once_counting_it_and_chiming_half_a_second_later()
    {
        GameObject near = null!, touched = null!, far = null!;
        using var world = new WorldScene(_ =>
        {
            near = Coin("Near", new Vector3(10f, 0f, 0f));
            touched = Coin("Touched", new Vector3(-8f, 0f, 0f));
            far = Coin("Far", new Vector3(60f, 0f, 0f));
            WorldScene.Volume("Not a coin", new Vector3(0f, 0f, 10f), Vector3.One, AllTags.Checkpoint);
        }, gravity: false);
        // Has to happen before the magnet exists. A coin that already carries a PickupAnim is left
        // alone, as its remaining collider and the total of 3 show.
        touched.AddComponent<PickupAnim>();
        var magnet = EngineObject.Instantiate(world.Runtime.Content.Load<GameObject>(GameManager.MAGNET_PATH)!).GetComponent<Magnet>()!;
        magnet.Player = world.Ball.Transform;
        Assert.True(magnet.GetComponent<SphereCollider>() is { IsTrigger: true, Radius: 25f });
        Assert.True(magnet.GetComponent<Rigidbody>() is { IsKinematic: true, UseGravity: false });

        world.Run(3);
        Assert.NotNull(near.GetComponent<PickupAnim>());
        // The magnet removes the collider altogether, where a touch by the ball merely disables
        // it.
        Assert.Null(near.GetComponent<Collider>());
        Assert.Equal(0.5f, near.GetComponent<PickupAnim>()!.Duration);
        Assert.NotNull(touched.GetComponent<Collider>());
        Assert.Null(far.GetComponent<PickupAnim>());
        // Near alone counts: Touched is already taken, Far is 60 away against a radius of 25, and
        // the checkpoint carries another tag.
        Assert.Equal(3, world.Trigger.EarnedCoins);
        Assert.Empty(world.Sounds);
        world.Harness.StepSeconds(0.5f);
        Assert.Equal(["Pickup"], world.Sounds);

        // From x = 45 Far is 15 away and comes within reach. The total then rises by just 3, so
        // Near was not counted a second time.
        world.PlaceBall(new Vector3(45f, 0f, 0f));
        world.Run(3);
        Assert.Equal(magnet.Transform.Position, world.Ball.Transform.Position);
        Assert.NotNull(far.GetComponent<PickupAnim>());
        Assert.Equal(6, world.Trigger.EarnedCoins);
    }

    private sealed record Burst(ItemSpawner Spawner, RectTransform Parent, RectTransform Counter, RectTransform Start)
    {
        public Vector2 StartPoint => Start.Position.XY();
    }

    /// <summary>
    /// Gives the four burst settings the same template, parent, start and target. Shape, count and
    /// timings are left alone, so whatever a test does not set keeps its default. Since the parent
    /// is shared, its child count covers the coins of all the bursts in a test.
    /// </summary>
    private static Burst Spawner(WorldScene w)
    {
        var coin = w.Runtime.Content.CreateTemplateObject("Coin");
        coin.AddComponent<RectTransform>();
        coin.AddComponent<Image>();
        var parent = UIBuilder.CreateRect(w.Canvas.Transform, "Coins");
        parent.StretchToParent();
        var counter = UIBuilder.CreateRect(w.Canvas.Transform, "Counter");
        counter.SetAnchor(Vector2.One, new Vector2(100f, 100f));
        var start = UIBuilder.CreateRect(w.Canvas.Transform, "Start");
        start.SetAnchor(new Vector2(0.5f), new Vector2(10f, 10f));
        var spawner = w.Depot.ItemSpawner;
        foreach (var item in new[] { spawner.WinCashItem, spawner.Win2XCashItem, spawner.BallPurchaseCashItem, spawner._500CashShopItem })
        {
            item._coinTemplate = coin;
            item.InitParent = parent;
            item.InitPosition = start;
            item.target = counter;
        }
        return new Burst(spawner, parent, counter, start);
    }

    [Fact]
    public void A_circle_burst_spreads_right_top_left_bottom_then_flies_to_the_counter_and_completes_without_the_flight_time()
    {
        Burst burst = null!;
        using var world = new WorldScene(w => burst = Spawner(w));
        // Timeline of this burst: hidden until 0.1 s, spreading until 0.3, holding until 0.6,
        // flying until 1.0. The samples at 0.45, 0.65 and 1.1 s fall in the hold, just after
        // take-off and after the coins are gone.
        var item = burst.Spawner.WinCashItem;
        (item.spanState, item.CashLimit, item.SpreadRange) = (ItemSpawner.SpawnStates.Circle, 4, 100f);
        (item.StartDelay, item.SpreadDuration, item.DelayAfterSpread, item.EndDuration) = (0.1f, 0.2f, 0.3f, 0.4f);
        var completed = new List<float>();
        item.OnComplete.AddListener(() => completed.Add((float)world.Runtime.Time.Time));
        var start = burst.StartPoint;
        Assert.Equal(new Vector2(270f, 480f), start);
        var began = (float)world.Runtime.Time.Time;

        burst.Spawner.ShowWinCash();
        // The coins exist as soon as the call returns, inactive during the start delay. The array
        // keeps the references so they can still be checked after the parent has lost them.
        var coins = burst.Parent.Children.Select(c => c.GameObject).ToArray();
        Assert.Equal(4, coins.Length);
        Assert.All(coins, c => Assert.False(c.ActiveSelf));

        world.Harness.StepSeconds(0.45f);
        // Coin k sits k quarter turns round from the right, 100 away from (270, 480): at (370,
        // 480), (270, 580), (170, 480) and (270, 380).
        Vector2[] directions = [new(1f, 0f), new(0f, 1f), new(-1f, 0f), new(0f, -1f)];
        for (var k = 0; k < 4; k++)
        {
            Assert.True(coins[k].ActiveSelf);
            Near(start + directions[k] * 100f, coins[k].Transform.Position.XY(), 0.5f);
            Assert.Equal(0f, coins[k].Transform.Position.Z);
        }
        Assert.Empty(completed);

        world.Harness.StepSeconds(0.2f);
        Assert.Single(completed);
        // 0.1 + 0.2 + 0.3 = 0.6 s, leaving out the 0.4 s of flight; the range allows for the time
        // falling on a frame boundary.
        Assert.InRange(completed[0] - began, 0.59f, 0.62f);

        world.Harness.StepSeconds(0.45f);
        Assert.All(coins, c => Assert.True(c == null));
    }

    [Fact]
    public void A_fire_round_makes_one_coin_per_frame_and_an_empty_burst_still_completes()
    {
        Burst burst = null!;
        using var world = new WorldScene(w => burst = Spawner(w));
        // The one-second spread and flight keep these coins alive to the end of the test, so
        // arrivals cannot lower the child counts.
        var round = burst.Spawner.Win2XCashItem;
        (round.spanState, round.CashLimit, round.SpreadRange, round.SpreadDuration, round.EndDuration) = (ItemSpawner.SpawnStates.FireRound, 10, 80f, 1f, 1f);

        burst.Spawner.ShowWin2XCash();
        var counts = new List<int> { burst.Parent.ChildCount };
        for (var i = 0; i < 10; i++)
        {
            world.Run();
            counts.Add(burst.Parent.ChildCount);
        }
        // The first coin comes with the call itself and one more with each frame; the repeated 10
        // shows that CashLimit stops it.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 10], counts);

        var empty = burst.Spawner._500CashShopItem;
        (empty.spanState, empty.CashLimit, empty.SpreadDuration) = (ItemSpawner.SpawnStates.FreeHand, 0, 0.5f);
        var done = 0;
        empty.OnComplete.AddListener(() => done++);
        burst.Spawner._500CashItem();
        // No coin exists to trigger completion, so it has to come from the timing alone, and once.
        // The ten children counted afterwards are those of the other burst.
        world.Harness.StepSeconds(0.52f);
        Assert.Equal(1, done);
        Assert.Equal(10, burst.Parent.ChildCount);
    }

    [Fact]
    public void Free_hand_coins_land_within_the_spread_range()
    {
        Burst burst = null!;
        using var world = new WorldScene(w => burst = Spawner(w));
        var item = burst.Spawner.BallPurchaseCashItem;
        (item.spanState, item.CashLimit, item.SpreadRange, item.SpreadDuration, item.DelayAfterSpread) = (ItemSpawner.SpawnStates.FreeHand, 30, 50f, 0.1f, 1f);

        burst.Spawner.BallPurchaseItem();
        // Falls after the 0.1 s spread and inside the one-second hold, so the coins are measured
        // at rest.
        world.Harness.StepSeconds(0.3f);

        var start = burst.StartPoint;
        Assert.Equal(30, burst.Parent.ChildCount);
        // Limits the distance and leaves the exact places open; the extra 0.01 allows for
        // rounding.
        Assert.All(burst.Parent.Children, c => Assert.InRange(Vector2.Distance(start, c.Position.XY()), 0f, 50.01f));
    }

    [Fact]
    public void The_mode_switch_wraps_both_ways()
    {
        MiniMode modes = null!;
        using var world = new WorldScene(_ =>
        {
            modes = new GameObject("Modes").AddComponent<MiniMode>();
            modes.Modes = [new GameObject("A"), new GameObject("B"), new GameObject("C")];
        });

        // From index 0 a step back wraps to 2, a step forward wraps to 0, and one more ends at 1.
        modes.Click(false);
        Assert.Equal([false, false, true], modes.Modes.Select(m => m.ActiveSelf));
        modes.Click(true);
        Assert.Equal([true, false, false], modes.Modes.Select(m => m.ActiveSelf));
        modes.Click(true);
        Assert.Equal(1, modes.ClickIndex);
    }

    [Fact]
    public void Trackers_follow_the_ball_or_their_target_and_an_upright_billboard_stays_upright()
    {
        PlayerTracker onBall = null!, onTarget = null!;
        Transform target = null!;
        using var world = new WorldScene(_ =>
        {
            onBall = new GameObject("Arrow").AddComponent<PlayerTracker>();
            onBall.TrackOffset = new Vector3(0f, 2f, 0f);
            onBall.AllowBillboard = true;
            onBall.YOnly = true;
            target = new GameObject("Target").Transform;
            target.Position = new Vector3(5f, 5f, 5f);
            onTarget = new GameObject("Label").AddComponent<PlayerTracker>();
            onTarget.targetToTrack = target;
        }, gravity: false);
        world.Controller.FreezCamera(true);
        // The camera stands far above the arrow, so turning fully toward it would tip the arrow
        // over. With YOnly the turn stays about the vertical and Up must remain +y.
        world.MainCamera.Transform.Position = new Vector3(3f, 40f, -10f);
        world.PlaceBall(new Vector3(1f, 0f, 1f));

        world.Run();

        Assert.Equal(new Vector3(1f, 2f, 1f), onBall.Transform.Position);
        Assert.Equal(new Vector3(5f, 5f, 5f), onTarget.Transform.Position);
        Near(Vector3.UnitY, onBall.Transform.Up, 1e-3f);
        // (2, 0, −11) is the level direction from the ball at (1, 0, 1) to the camera at (3, 40,
        // −10); a positive dot product means the arrow faces that way.
        Assert.True(Vector3.Dot(onBall.Transform.Forward, new Vector3(2f, 0f, -11f)) > 0f);
    }

    [Fact]
    public void Camera_damping_eases_toward_the_speed_share_only_while_active_and_can_be_switched_off()
    {
        CameraDamping damping = null!;
        using var world = new WorldScene(w =>
        {
            damping = new GameObject("Damping").AddComponent<CameraDamping>();
            damping.virtualCamera = w.Ball.FollowCamera;
        });
        var follow = (PositionFollow)world.Ball.FollowCamera.Body!;
        var aim = (AimComposer)world.Ball.FollowCamera.Aim!;
        aim.TrackedObjectOffset = new Vector3(0f, 1f, 2f);

        follow.ZDamping = 0.7f;
        // activate is still off, so the call has to leave the 0.7 untouched.
        damping.UpdateDamping(100f);
        Assert.Equal(0.7f, follow.ZDamping);

        damping.activate = true;
        // Called directly instead of by stepping the world, so the number of easing steps is
        // known; 200 are enough to settle at 0.2 to three decimals.
        for (var i = 0; i < 200; i++)
            damping.UpdateDamping(100f);
        Assert.Equal(0.2f, follow.ZDamping, 3);
        Assert.True(aim.TrackedObjectOffset.Z < 2f);

        damping.SetDamping(false);
        Assert.Equal(0f, follow.ZDamping);
        damping.SetDamping(true);
        // Switching on again restores 0.2 at once, without easing, so the comparison can be exact.
        Assert.Equal(0.2f, follow.ZDamping);
    }

    [Fact]
    public void The_player_detector_reports_the_player_entering_and_leaving_and_nothing_else()
    {
        PlayerDetector detector = null!;
        Rigidbody crate = null!;
        using var world = new WorldScene(_ =>
        {
            detector = new GameObject("Sound Zone").AddComponent<PlayerDetector>();
            detector.Transform.Position = new Vector3(0f, 0f, 20f);
            detector.DetectionRange = 3f;
            var box = new GameObject("Crate");
            box.Transform.Position = new Vector3(0f, 0f, -20f);
            box.AddComponent<SphereCollider>();
            crate = box.AddComponent<Rigidbody>();
            crate.UseGravity = false;
        }, gravity: false);
        var events = new List<string>();
        detector.OnPlayerEnter.AddListener(() => events.Add("enter"));
        detector.OnPlayerExit.AddListener(() => events.Add("exit"));
        Assert.True(detector.m_SphereCollider is { IsTrigger: true, Radius: 3f });

        // The crate goes in before the ball: if other bodies were reported, its entry would show
        // up as an extra event.
        crate.Transform.Position = new Vector3(0f, 0f, 20f);
        world.Run(2);
        // z 22 is 2 from the centre, inside the range of 3, and z 40 is well outside it.
        world.PlaceBall(new Vector3(0f, 0f, 22f));
        world.Run(2);
        world.PlaceBall(new Vector3(0f, 0f, 40f));
        world.Run(2);

        Assert.Equal(["enter", "exit"], events);
        Assert.NotNull(AudioManager.Manager);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static void Near(Vector2 expected, Vector2 actual, float tolerance) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
