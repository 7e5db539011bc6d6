/*
 * Exercises what happens when the ball meets tagged volumes and solids, and how a rewarded ad
 * leads to the magnet. The contact tests build their volumes in the WorldScene callback, then
 * bring the ball in with Visit or at speed and let physics steps find the contact. Several compare
 * world.Journal, the ordered record of sounds and events, with an exact list, and clear it so that
 * a later check sees just what followed. The magnet tests go through Player3DTrigger or
 * GameManager, where GrantingAds answers an ad request before the call returns. Most contact tests
 * switch gravity off so that the ball stays where it is put.
 */
using System.Numerics;
using System.Text.Json;
using Quenlo.Essentials.TagSystem;
using Quenlo.Monetization;
using Rollway.Engine;
using VelmoraAssets.Firebase;

namespace Rollway.Game.Tests.World;

public sealed class PlayerTriggerTests
{
    /// <summary>Moves the ball there (stopped) and lets a step find what it now touches.</summary>
    private static void Visit(WorldScene world, Vector3 position, int frames = 1)
    {
        world.PlaceBall(position);
        world.Run(frames);
    }

    /// <summary>
    /// Clear of the volumes in these tests: going here ends a contact, so the next visit counts as
    /// a fresh entry.
    /// </summary>
    private static readonly Vector3 Away = new(-50f, 0f, -50f);

    [Fact]
    public void The_finish_acts_once_crediting_the_earned_coins_and_raising_finish_then_win_after_the_win_time()
    {
        GameObject endCam = null!;
        Transform endPos = null!;
        using var world = new WorldScene(_ =>
        {
            WorldScene.Volume("Coin", new Vector3(0f, 0f, 10f), Vector3.One, AllTags.Pickup);
            var finish = WorldScene.Volume("Finish", new Vector3(0f, 0f, 20f), new Vector3(4f, 4f, 1f), AllTags.Win);
            var show = finish.AddComponent<WinAnim>();
            endCam = new GameObject("End Camera");
            endCam.AddComponent<VirtualCamera>().Priority = 20;
            endCam.SetActive(false);
            endPos = new GameObject("End").Transform;
            endPos.Position = new Vector3(0f, 0f, 30f);
            (show.EndCam, show.endPos, show.force, show.rotDuration) = (endCam, endPos, 10f, 1f);
            // A separate volume with its own WinAnim. Visiting it at the end shows that finishing
            // once holds for the whole run and not just for the volume that was touched.
            WorldScene.Volume("Second Finish", new Vector3(0f, 0f, 40f), new Vector3(4f, 4f, 1f), AllTags.Win).AddComponent<WinAnim>();
        }, gravity: false, winAnimDuration: 2f);
        world.Runtime.Prefs.SetInt(PrefsManager.COINS, 100);

        Visit(world, new Vector3(0f, 0f, 10f));
        Assert.Equal(3, world.Trigger.EarnedCoins);
        // Assigning does not store the value given: with 3 earned so far, the 1000 leads to 6, the
        // same rise as one more coin.
        world.Trigger.EarnedCoins = 1000;
        Assert.Equal(6, world.Trigger.EarnedCoins);
        Assert.Equal("6", world.EarnedCoinsText.Text);

        Visit(world, new Vector3(0f, 0f, 20f));
        Assert.Equal(["sound Pickup", "OnFinish", "sound End"], world.Journal);
        // The 100 saved beforehand plus the 6 earned, credited at the finish and not at the win.
        Assert.Equal(106, world.Coins);
        Assert.True(endCam.ActiveSelf);
        Assert.Same(world.Ball.Transform, endCam.GetComponent<VirtualCamera>()!.LookAt);
        Assert.Contains("Win Called by Finish", world.Harness.Messages);
        // The push toward the end point: 10 units/s² for one step.
        world.Run();
        Assert.Equal(0.2f, world.Body.Velocity.Z, 3);

        // With the single step above, this is 1.92 s after the finish, short of the win time of 2
        // s; the next 0.15 s takes it to 2.07.
        world.Harness.StepSeconds(1.9f);
        Assert.DoesNotContain("OnWin", world.Journal);
        world.Harness.StepSeconds(0.15f);
        Assert.Equal("OnWin", world.Journal[^1]);

        // The end point spins on even with game time frozen.
        world.Runtime.Time.TimeScale = 0f;
        var turned = endPos.LocalEulerAngles.Y;
        world.Harness.StepSeconds(0.5f);
        Assert.NotEqual(turned, endPos.LocalEulerAngles.Y);
        // Restored because the visits below need running game time; in frozen time a repeated win
        // would not come due and its absence would prove nothing.
        world.Runtime.Time.TimeScale = 1f;

        world.Journal.Clear();
        Visit(world, Away);
        Visit(world, new Vector3(0f, 0f, 20f));
        // 200 frames are 4 s, twice the win time, so a delayed second OnWin would be caught as
        // well.
        Visit(world, new Vector3(0f, 0f, 40f), frames: 200);
        Assert.Empty(world.Journal);
        Assert.Equal(106, world.Coins);
    }

    [Fact]
    public void A_checkpoint_counts_once_and_water_beach_and_fall_detectors_keep_sending_the_ball_back_to_it()
    {
        GameObject before = null!, after = null!;
        using var world = new WorldScene(_ =>
        {
            var volume = WorldScene.Volume("Checkpoint 1", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 1f), AllTags.Checkpoint);
            var checkPoint = volume.AddComponent<CheckPoint>();
            checkPoint._checkPointTransform = new GameObject("Respawn").Transform;
            checkPoint._checkPointTransform.Position = new Vector3(0f, 1f, 12f);
            before = new GameObject("Flag Down");
            after = new GameObject("Flag Up");
            after.SetActive(false);
            (checkPoint.vfxbefore, checkPoint.vfxafter) = (before, after);
            WorldScene.Volume("Lake", new Vector3(20f, 0f, 0f), new Vector3(4f, 4f, 4f), AllTags.Water);
            WorldScene.Volume("Sand", new Vector3(30f, 0f, 0f), new Vector3(4f, 4f, 4f), AllTags.Beach);
            WorldScene.Box("Abyss", new Vector3(0f, -40f, 0f), new Vector3(100f, 1f, 100f), 0, AllTags.FallDetector);
        }, gravity: false, totalLife: 10);
        var game = world.Depot.GameManager;

        Visit(world, new Vector3(0f, 0f, 10f));
        Assert.Equal(new Vector3(0f, 1f, 12f), game.Checkpoint);
        Assert.False(before.ActiveSelf);
        Assert.True(after.ActiveSelf);
        Assert.Contains("Checkpoint at (0.00, 1.00, 12.00)", world.Harness.Messages);
        // Leaves the volume and enters it again; the journal must still hold a single checkpoint
        // sound.
        Visit(world, Away);
        Visit(world, new Vector3(0f, 0f, 10f));
        Assert.Equal(["sound Checkpoint"], world.Journal);

        world.Journal.Clear();
        // Each round costs three lives, one per detector, so two rounds take 6 of the 10 and leave
        // 4. The second round shows that these detectors, unlike the checkpoint, act again.
        for (var round = 0; round < 2; round++)
        {
            Visit(world, new Vector3(20f, 0f, 0f));
            // Compared exactly: the ball is back within the one step that Visit runs, at rest and
            // without gravity to move it.
            Assert.Equal(new Vector3(0f, 1f, 12f), world.Ball.Transform.Position);
            Visit(world, new Vector3(30f, 0f, 0f));
            Assert.Equal(new Vector3(0f, 1f, 12f), world.Ball.Transform.Position);
            // A solid fall detector met at speed.
            world.PlaceBall(new Vector3(0f, -37f, 0f), new Vector3(0f, -20f, 0f));
            // From −37 at speed 20 the ball reaches the slab's top at −39.5 in a few steps. It
            // moves downward and gravity is off, so a height above 0 tells that it has been sent
            // back.
            world.Harness.StepUntil(() => world.Ball.Transform.Position.Y > 0f, 50);
            Assert.Equal(new Vector3(0f, 1f, 12f), world.Ball.Transform.Position);
        }
        // Water and beach sound on both rounds; meeting the fall detector adds no entry.
        Assert.Equal(["sound Water", "sound Beach", "sound Water", "sound Beach"], world.Journal);
        Assert.Equal(4, game.LifeLeft);
    }

    [Fact]
    public void Entering_lift_B_while_on_lift_A_moves_the_ball_to_B_and_leaving_A_afterwards_keeps_it_on_B()
    {
        Transform a = null!, b = null!;
        using var world = new WorldScene(_ =>
        {
            // A covers z 8 to 12 and the next lift 11 to 15. At 9 the ball is in A alone, at 11.5
            // in both, and at 14 in B alone.
            a = WorldScene.Volume("Lift A", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 4f), AllTags.Lift).Transform;
            b = WorldScene.Volume("Lift B", new Vector3(0f, 0f, 13f), new Vector3(4f, 4f, 4f), AllTags.Lift).Transform;
        }, gravity: false);
        var ball = world.Ball.Transform;

        Visit(world, new Vector3(0f, 0f, 9f));
        Assert.Same(a, ball.Parent);
        Visit(world, new Vector3(0f, 0f, 11.5f));
        Assert.Same(b, ball.Parent);
        Assert.Same(b, world.Trigger.CurrentLift);
        Visit(world, new Vector3(0f, 0f, 14f));
        // Leaving A must not clear the lift, because B has become the current one in the meantime.
        Assert.Same(b, ball.Parent);
        // Changing the parent has to keep the ball's world position, or it would jump when it
        // changes lifts.
        Assert.Equal(new Vector3(0f, 0f, 14f), ball.Position);
        Visit(world, Away);
        Assert.Null(ball.Parent);
        Assert.Null(world.Trigger.CurrentLift);

        // A fall while riding: the respawned ball is on no lift, and a moving lift no longer carries it.
        Visit(world, new Vector3(0f, 0f, 13f));
        Assert.Same(b, ball.Parent);
        world.Depot.GameManager.RespawnPlayer();
        Assert.Null(ball.Parent);
        Assert.Null(world.Trigger.CurrentLift);
        var respawned = ball.Position;
        b.Position += new Vector3(0f, 3f, 0f);
        world.Run(3);
        // The lift rose by 3, and a ball still parented to it would have risen too. Upward the
        // range leaves room for rounding alone.
        Assert.InRange(ball.Position.Y - respawned.Y, -0.5f, 0.01f);
    }

    [Fact]
    public void A_bucket_volume_releases_the_bucket_pieces_once()
    {
        Rigidbody first = null!, second = null!;
        BoxParent bucket = null!;
        using var world = new WorldScene(_ =>
        {
            var go = new GameObject("Bucket");
            go.Transform.Position = new Vector3(0f, 0f, 20f);
            WorldScene.Tagged(go, AllTags.Parent_Bucket);
            bucket = go.AddComponent<BoxParent>();
            // The pieces are attached after the BoxParent and still end up in its list, in child
            // order. The decoration between them has a collider but no Rigidbody and is passed
            // over.
            first = Piece("Piece 1", go.Transform, 1f);
            new GameObject("Decoration", go.Transform).AddComponent<BoxCollider>();
            second = Piece("Piece 2", go.Transform, 3f);
        }, gravity: false);
        Assert.Equal([first, second], bucket.m_rigidbodies);
        Assert.True(first.IsKinematic && !first.UseGravity && second.IsKinematic);

        // The pieces stand three units further along z, out of the ball's way, so the release
        // comes from entering the bucket's own volume and not from touching a piece.
        Visit(world, new Vector3(0f, 2f, 20f));

        Assert.False(first.IsKinematic || second.IsKinematic);
        Assert.True(first.UseGravity && second.UseGravity);
        Assert.False(bucket.m_BoxCollider!.Enabled);

        // Adds a loose body to the bucket; LocalPosition is set after parenting, so the height and
        // the offset of 3 are relative to the bucket.
        static Rigidbody Piece(string name, Transform parent, float height)
        {
            var piece = new GameObject(name, parent);
            piece.Transform.LocalPosition = new Vector3(0f, height, 3f);
            piece.AddComponent<BoxCollider>();
            return piece.AddComponent<Rigidbody>();
        }
    }

    [Fact]
    public void Impacts_play_their_sounds_and_share_one_spark_placed_at_the_contact_facing_out_of_the_surface()
    {
        BOUNCER bumper = null!;
        using var world = new WorldScene(_ =>
        {
            WorldScene.Box("Post", new Vector3(0f, 0f, 10f), new Vector3(2f, 2f, 2f), 0, AllTags.WoodHit);
            WorldScene.Box("Rail", new Vector3(20f, 0f, 10f), new Vector3(2f, 2f, 2f), 0, AllTags.Metal);
            WorldScene.Box("Pipe", new Vector3(40f, 0f, 10f), new Vector3(2f, 2f, 2f), 0, AllTags.Pipe_Track);
            bumper = WorldScene.Box("Bumper", new Vector3(60f, 0f, 10f), new Vector3(2f, 2f, 2f), 0, AllTags.BeachBall).AddComponent<BOUNCER>();
            WorldScene.Box("Plain", new Vector3(80f, 0f, 10f), new Vector3(2f, 2f, 2f), 0);
        }, gravity: false);

        ParticleEffect? spark = null;
        // The targets stand 20 apart, so each run meets one of them. The last has no tag and must
        // add no sound, which is why five hits give four journal entries.
        foreach (var x in new[] { 0f, 20f, 40f, 60f, 80f })
        {
            world.PlaceBall(new Vector3(x, 0f, 6f), new Vector3(0f, 0f, 10f));
            // The ball comes in at 10, so a speed below 5 marks the hit whether it stops or
            // bounces. The limit of 100 steps is ample for the 2.5 units to the near face.
            world.Harness.StepUntil(() => world.Body.Velocity.Z < 5f, 100);
            world.Run(2);
            if (x == 0f)
            {
                // Keeps the spark of the first hit, to check after the later ones that the same
                // instance was reused and no second one made.
                spark = world.Trigger.Spark;
                Assert.NotNull(spark);
                // The post is centred at z 10 and 2 deep, so its near face, where the contact
                // lies, is at 9.
                Assert.Equal(9f, spark.Transform.Position.Z, 2);
                // The contact normal points out of the post's near face, toward the ball.
                Near(new Vector3(0f, 0f, -1f), spark.Transform.Up);
            }
        }

        Assert.Equal(["sound Pookie", "sound Metal", "sound Fence", "sound Pookie"], world.Journal);
        Assert.Same(spark, world.Trigger.Spark);
        Assert.Single(EngineObject.FindObjectsOfType<ParticleEffect>(), e => e.Name == "Spark");
        Assert.True(bumper.Player_WaitTime);
        Assert.Contains("PlayerBounced", world.Harness.Messages);
    }

    /// <summary>
    /// Counts ad requests and grants each one inside the call, view success first and reward
    /// second, so the effects are there as soon as the click returns. It also pins the arguments
    /// the game passes: index −1, reload on and no close callback.
    /// </summary>
    private sealed class GrantingAds : AdsManager
    {
        public int Shown { get; private set; }

        public override void ShowRewarded(int adIndex, bool reload, Action? onViewSuccess, Action? onAdClose, Action? onViewFail, Action? onRewardGranted)
        {
            Assert.Equal((-1, true, null), (adIndex, reload, onAdClose));
            Shown++;
            onViewSuccess?.Invoke();
            onRewardGranted?.Invoke();
        }
    }

    /// <summary>
    /// Event names in the order they were logged. Splitting "Logging Firebase event
    /// gp_magnet_rvd_click_offline" at the spaces leaves the name at index 3; anything after it is
    /// dropped.
    /// </summary>
    private static string[] Events(WorldScene world) =>
        [.. world.Harness.Messages.Where(m => m.StartsWith("Logging Firebase event ", StringComparison.Ordinal)).Select(m => m.Split(' ')[3])];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_magnet_offer_shows_one_ad_and_its_reward_gives_the_ball_the_magnet(bool withFacade)
    {
        GameObject offer = null!;
        GrantingAds? ads = null;
        using var world = new WorldScene(_ =>
        {
            new GameObject("Firebase").AddComponent<FirebaseManager>();
            if (withFacade)
                ads = new GameObject("Ads").AddComponent<GrantingAds>();
            offer = new GameObject("Magnet Offer");
            offer.AddComponent<Player3DTrigger>()._targetTag = new Tag(AllTags.Magnet);
        });
        var button = offer.GetComponent<Player3DTrigger>()!;

        // With another tag the click must do nothing, not even log an event. The magnet tag is put
        // back afterwards for the click that counts.
        button._targetTag = new Tag(AllTags.Pickup);
        button._3DButtonClicked();
        Assert.Empty(Events(world));

        button._targetTag = new Tag(AllTags.Magnet);
        button._3DButtonClicked();
        world.Run();

        // Without an ads manager the click is logged, but no reward follows and the offer stays on
        // show.
        if (!withFacade)
        {
            Assert.Equal(["gp_magnet_rvd_click_offline"], Events(world));
            Assert.True(offer.ActiveSelf);
            return;
        }
        // The full list in order, so a missing, repeated or misplaced event fails the test.
        Assert.Equal(
            [
                "gp_magnet_rvd_click_offline", "gp_magnet_rvd_showed_offline", "gp_magnet_rvd_received_offline",
                "GP_magnet_rewarded_offline", "GP_lvl_1_magnet_rewarded_offline",
            ],
            Events(world));
        Assert.Equal(1, ads!.Shown);
        Assert.False(offer.ActiveSelf);
        var magnet = EngineObject.FindObjectOfType<Magnet>()!;
        Assert.Same(world.Ball.Transform, magnet.Player);
        Assert.Equal(magnet.Transform.Position, world.Ball.Transform.Position);
        Assert.NotNull(EngineObject.FindObjectOfType<PlayerTracker>());
    }

    [Fact]
    public void Without_an_ads_facade_the_editor_gets_the_magnet_reward_at_once()
    {
        GameObject offer = null!;
        // There is no ads manager here either, but editor is set, and that alone turns the missing
        // ad into a reward. It is granted within the call, so no step is run before the checks.
        using var world = new WorldScene(_ => offer = new GameObject("Magnet Offer"), editor: true);

        world.Depot.GameManager.Magnet_RVD(offer);

        Assert.False(offer.ActiveSelf);
        Assert.Same(world.Ball.Transform, EngineObject.FindObjectOfType<Magnet>()!.Player);
    }

    [Fact]
    public void A_magnet_piece_beside_the_track_is_tapped_in_the_world_and_a_tap_elsewhere_asks_for_nothing()
    {
        const string Level = """
            { "format": 1, "name": "Magnet",
              "pieces": [ { "type": "straight", "length": 30 }, { "type": "magnet", "at": [3, 2, 10] }, { "type": "finish" } ],
              "route": [ { "at": [0, 0, 0], "speed": 8 }, { "at": [0, 0, 27], "speed": 8 } ] }
            """;
        GrantingAds ads = null!;
        using var world = new WorldScene(w =>
        {
            new GameObject("Firebase").AddComponent<FirebaseManager>();
            ads = new GameObject("Ads").AddComponent<GrantingAds>();
            var file = JsonSerializer.Deserialize<LevelFile>(Level, LevelPieces.Json)!;
            // As with the built levels elsewhere, a faulty file throws with its problem, so a
            // typing error in the JSON is not mistaken for a missing offer.
            var pieces = LevelFileCheck.Check(file, out var problem) ?? throw new InvalidOperationException(problem);
            EngineObject.Instantiate(new LevelBuilder(w.Runtime, new LevelKit()).Build(file, pieces, "Magnet", "Level 'Magnet'"));
        });
        world.MainCamera.Transform.Position = new Vector3(0f, 4f, -6f);
        world.MainCamera.Transform.LookAt(new Vector3(0f, 1f, 10f));
        world.Run();
        var offer = EngineObject.FindObjectOfType<Player3DTrigger>()!;
        Assert.Equal(GameLayers.OfferLayer, offer.GameObject.Layer);
        // Projecting the offer through the camera gives the tap its target, so the test does not
        // depend on a fixed pixel; change the camera's place and the tap follows.
        var onScreen = world.MainCamera.WorldToScreenPoint(offer.Transform.Position);
        var input = world.Harness.Input;

        // Press and release get a frame each, so the game sees both states in turn rather than a
        // press that is gone before it looks.
        void Tap(Vector2 at)
        {
            input.MovePointer(at);
            input.PressPointer();
            world.Run();
            input.ReleasePointer();
            world.Run();
        }

        // 250 to the left is clear of the offer. The miss has to come first, since a hit hides the
        // offer and creates the magnet.
        Tap(new Vector2(onScreen.X - 250f, onScreen.Y));
        Assert.Equal(0, ads.Shown);
        Assert.Null(EngineObject.FindObjectOfType<Magnet>());

        Tap(new Vector2(onScreen.X, onScreen.Y));
        Assert.True(ads.Shown >= 1);
        Assert.False(offer.GameObject.ActiveSelf);
        Assert.Same(world.Ball.Transform, EngineObject.FindObjectOfType<Magnet>()!.Player);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
