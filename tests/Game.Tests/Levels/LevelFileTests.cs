/*
 * Checks the shipped levels as the engine loads them, and the level generator against the files in
 * the content directory. The theory runs once per path from ShippedLevels, instantiates the level
 * and holds its route against the physics floor and the lifts. Two facts use level 10 alone, one
 * for shared meshes and materials, one for the coins' spin. The tests that load levels each create
 * and dispose their own harness, so no state passes between them.
 */
using System.Numerics;
using Quenlo.Essentials.TagSystem;
using Rollway.Engine;
using Rollway.LevelForge;

namespace Rollway.Game.Tests.Levels;

public sealed class LevelFileTests
{
    public static TheoryData<string> Levels => ShippedLevels.All();

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_shipped_level_builds_cleanly_with_a_start_a_finish_and_a_route_on_its_track(string path)
    {
        using var harness = GameHarness.Create(_ => { });
        var template = harness.Runtime.Content.Load<GameObject>(path);

        Assert.NotNull(template);
        Assert.Empty(harness.Errors);
        var level = EngineObject.Instantiate(template!);
        harness.Step();
        var info = level.GetComponent<LevelInfo>()!;
        Assert.True(info.Route.Length >= 2);
        Assert.Equal(Vector3.Zero, info.Route[0].At);
        Assert.NotNull(info.FinishPoint);
        Assert.True(info.CoinCount > 0);
        Assert.Contains(level.GetComponentsInChildren<TagComponent>(), t => t.IsTag(AllTags.FallDetector));
        Assert.Single(level.GetComponentsInChildren<TagComponent>(), t => t.IsTag(AllTags.Win));

        // Every point the ball rolls through has floor just below it (jumps and lift decks aside).
        var physics = harness.Runtime.Physics;
        // Only the ground layer counts and triggers are ignored, so a trigger volume lying under a
        // route point can't pass for floor.
        var ground = LayerMask.FromLayers(GameLayers.GroundLayer);
        foreach (var point in info.Route)
        {
            if (point.Jump || point.Lift != 0)
                continue;
            // Nudged off the point: a ray exactly along a shared triangle edge can slip between the triangles.
            Assert.True(physics.Raycast(point.At + new Vector3(0.011f, 0f, -0.013f), -Vector3.UnitY, out var hit, 1f, ground, QueryTriggerInteraction.Ignore),
                $"{path}: no floor under route point {point.At}");
            // Route points are ball centres, so the floor belongs one ball radius below. The first
            // point is at y = 0, which puts its floor near y = -BallRadius.
            Assert.InRange(hit.Distance, LevelFile.BallRadius - 0.05f, LevelFile.BallRadius + 0.05f);
        }
        // Lift points lie on their deck at one of its stops.
        foreach (var point in info.Route)
        {
            if (point.Lift == 0)
                continue;
            // Lift is a 1-based index with 0 for no lift: a point with Lift 1 reads Lifts[0].
            var lift = info.Lifts[point.Lift - 1];
            // From and To are in the space of the lift's parent. They are taken to world space and
            // raised by a ball radius to compare with the ball centres of the route.
            var top = lift.Transform.Parent!.TransformPoint(lift.From) + new Vector3(0f, LevelFile.BallRadius, 0f);
            var far = lift.Transform.Parent!.TransformPoint(lift.To) + new Vector3(0f, LevelFile.BallRadius, 0f);
            Assert.True(Vector3.Distance(point.At, top) < 0.05f || Vector3.Distance(point.At, far) < 0.05f, $"{path}: lift point {point.At} is off its deck");
        }
    }

    [Fact]
    public void Levels_share_meshes_and_materials_between_pieces_of_a_kind()
    {
        using var harness = GameHarness.Create(_ => { });
        var level = harness.Runtime.Content.Load<GameObject>(LevelManager.LEVEL_DIRECTORY + "10")!;

        var renderers = level.GetComponentsInChildren<MeshRenderer>();
        var coins = renderers.Where(r => r.GameObject.Name == "Coin Disc").ToArray();
        // Ensures there are enough coins for the sharing checks below to mean something.
        Assert.True(coins.Length > 20);
        Assert.Single(coins.Select(r => r.Mesh).Distinct());
        Assert.Single(coins.Select(r => r.SharedMaterial).Distinct());
        // Integer division: with 100 renderers the bound is 33, so at most 32 distinct meshes
        // pass.
        Assert.True(renderers.Select(r => r.Mesh).Distinct().Count() < renderers.Length / 3);
        Assert.True(renderers.Select(r => r.SharedMaterial).Distinct().Count() < 20);
    }

    [Fact]
    public void Coins_spin_their_drawn_discs_and_move_no_transform()
    {
        using var harness = GameHarness.Create(_ => { });
        var level = EngineObject.Instantiate(harness.Runtime.Content.Load<GameObject>(LevelManager.LEVEL_DIRECTORY + "10")!);
        harness.Step();
        var discs = level.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.Name == "Coin Disc").ToArray();
        var coins = discs.Select(d => d.Transform.Parent!).ToArray();
        var drawn = discs.Select(d => d.DrawMatrix()).ToArray();
        // ToArray takes the snapshot now; a lazy query would read the versions after the steps and
        // compare them with themselves.
        var poses = discs.Select(d => (d.Transform.PoseVersion, d.Transform.Parent!.PoseVersion)).ToArray();

        harness.Step(30);

        // A moved pickup trigger would be taken up by the physics every step and wake what lies near it.
        Assert.All(coins, c => Assert.NotNull(c.GetComponent<SphereCollider>()));
        Assert.Equal(poses, discs.Select(d => (d.Transform.PoseVersion, d.Transform.Parent!.PoseVersion)));
        for (var i = 0; i < discs.Length; i++)
        {
            var now = discs[i].DrawMatrix();
            Assert.True(Vector3.Distance(drawn[i].Translation, now.Translation) < 1e-4f, $"coin {i} moved");
            // TransformNormal leaves out translation, so this compares only where the disc's own Y
            // axis points. For an unscaled disc, 0.1 is a turn of that axis by about 6 degrees.
            Assert.True(Vector3.Distance(Vector3.TransformNormal(Vector3.UnitY, drawn[i]), Vector3.TransformNormal(Vector3.UnitY, now)) > 0.1f, $"coin {i} did not turn");
        }
    }

    [Fact]
    public void The_generator_makes_exactly_the_committed_level_files()
    {
        var content = ContentPaths.FindContentDirectory();
        foreach (var (relative, text) in Forge.Files())
        {
            var file = Path.Combine(content, relative);
            Assert.True(File.Exists(file), $"{relative} is missing; run tools/LevelForge");
            // The whole text must match, so even a difference in whitespace or line endings fails.
            Assert.True(File.ReadAllText(file) == text, $"{relative} differs from what tools/LevelForge makes; run it again");
        }
        // The loop sees only files the generator yields, so the count catches a level it leaves
        // out: 30 + 20 + 4 = 54.
        Assert.Equal(ShippedLevels.MainLevels().Concat(ShippedLevels.Bonus()).Concat(ShippedLevels.ModeLevels()).Count(), Forge.Files().Count());
    }
}
