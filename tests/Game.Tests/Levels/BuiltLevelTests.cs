using System.Numerics;
using System.Text.Json;
using Quenlo.Essentials.Audio;
using Quenlo.Essentials.TagSystem;
using Rollway.Engine;
using Rollway.Game.Tests.World;

namespace Rollway.Game.Tests.Levels;

/// <summary>
/// The game's rules where they meet in a level built from a level file by the game's own builder:
/// the ball is put through the checkpoint, into the water, off the edge, against a bumper, along the
/// coins, onto the lift and into the finish, and the tests look at what a player would see.
/// </summary>
public sealed class BuiltLevelTests
{
    // The cursor starts 3 behind the ball, so a piece placed "ahead" by a lies at z = a - 3.
    private const string Fixture = """
        {
          "format": 1, "name": "Fixture", "par": 30, "width": 5,
          "pieces": [
            { "type": "coins", "at": [0, 0, 6], "count": 5, "spacing": 2, "arc": 1.5 },
            { "type": "post", "at": [1.6, 0, 14], "kind": "beachBall", "radius": 0.8 },
            { "type": "checkpoint", "at": [0, 0, 20] },
            { "type": "straight", "length": 30, "coins": 3, "coinSide": -1.5 },
            { "type": "water", "at": [0, -3, 6], "size": [10, 8] },
            { "type": "gap", "length": 12 },
            { "type": "lift", "length": 5, "move": [0, 0, 10], "travel": 2, "pause": 1 },
            { "type": "straight", "length": 12 },
            { "type": "finish" }
          ],
          "route": [ { "at": [0, 0, 0], "speed": 6 }, { "at": [0, 0, 20], "speed": 6 } ]
        }
        """;

    private const int FileCoins = 5 + 3;
    private static readonly Vector3 BeforeCheckpoint = new(0f, 0f, 14.5f);
    private static readonly Vector3 CheckpointLine = new(0f, 0f, 17f);
    private static readonly Vector3 BumperAt = new(1.6f, 0.3f, 11f);

    private sealed class Level : IDisposable
    {
        public Level(int totalLife = 3)
        {
            World = new WorldScene(scene =>
            {
                var file = JsonSerializer.Deserialize<LevelFile>(Fixture, LevelPieces.Json)!;
                var pieces = LevelFileCheck.Check(file, out var problem) ?? throw new InvalidOperationException(problem);
                var template = new LevelBuilder(scene.Runtime, new LevelKit()).Build(file, pieces, "Fixture", "Fixture level");
                Root = EngineObject.Instantiate(template);
            }, totalLife: totalLife);
            World.Controller.AllowMovement();
            World.Run(5);
        }

        public WorldScene World { get; }

        public GameObject Root { get; private set; } = null!;

        public LevelInfo Info => Root.GetComponent<LevelInfo>()!;

        public int Lives => World.Depot.GameManager.LifeLeft;

        public Vector3 Ball => World.Ball.Transform.Position;

        public IEnumerable<TagComponent> Tagged(string tag) => Root.GetComponentsInChildren<TagComponent>().Where(t => t.IsTag(tag));

        /// <summary>Runs until the ball has been put back once (or <paramref name="seconds"/> pass); true if it was.</summary>
        public bool RunUntilRespawn(float seconds = 6f)
        {
            var lives = Lives;
            for (var i = 0; i < seconds / WorldScene.Step && Lives == lives; i++)
                World.Run();
            return Lives < lives;
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Crossing_the_checkpoint_saves_the_respawn_point_and_a_fall_off_the_edge_puts_the_ball_back_there_revived()
    {
        using var level = new Level();
        level.World.PlaceBall(BeforeCheckpoint, new Vector3(0f, 0f, 6f));
        level.World.Run(60);
        Assert.True(level.Ball.Z > CheckpointLine.Z + 1f, "the ball did not roll over the checkpoint");
        var saved = level.World.Depot.GameManager.Checkpoint;
        Assert.InRange(saved.Z, CheckpointLine.Z - 0.5f, CheckpointLine.Z + 1.5f);
        Assert.Equal(AUDIO.CHECKPOINT, Assert.Single(level.World.Sounds));

        // Off the right edge, stalled as at the finish: the fall is noticed, the ball is put back at
        // the checkpoint and the controller takes input again.
        level.World.Controller.StallPlayer(true);
        level.World.PlaceBall(new Vector3(8f, 0f, 20f));
        Assert.True(level.RunUntilRespawn(), "a fall off the edge was never noticed");
        Assert.True(Vector3.Distance(level.Ball, saved) < 0.6f, $"put back at {level.Ball}, not at the checkpoint {saved}");
        Assert.Equal(2, level.Lives);
        Assert.False(level.World.Controller.IsStall, "the respawned ball was not revived");
    }

    public static TheoryData<string, float, float> FallPlaces => new()
    {
        { "left of the start", -9f, 0f },
        { "right of the finish plaza", 16f, 70f },
        { "before the start", 0f, -12f },
    };

    [Theory]
    [MemberData(nameof(FallPlaces))]
    public void A_fall_anywhere_off_the_level_is_noticed(string _, float x, float z)
    {
        using var level = new Level();
        level.World.PlaceBall(new Vector3(x, 0f, z));
        Assert.True(level.RunUntilRespawn(), $"a fall at ({x}, {z}) was never noticed");
    }

    [Fact]
    public void A_ball_resting_on_the_track_is_never_taken_for_a_fall()
    {
        using var level = new Level();
        level.World.PlaceBall(new Vector3(0f, 0f, 5f));
        Assert.False(level.RunUntilRespawn(seconds: 3f));
    }

    [Fact]
    public void Falling_into_the_water_costs_a_life_with_its_splash_and_puts_the_ball_back()
    {
        using var level = new Level();
        // Over the pool in the gap, high enough to be clear of the track.
        level.World.PlaceBall(new Vector3(0f, 0f, 33f));
        Assert.True(level.RunUntilRespawn(seconds: 3f), "the ball fell through the water unnoticed");
        Assert.Equal(AUDIO.WATER, Assert.Single(level.World.Sounds));
        Assert.True(level.Ball.Z < 5f, $"put back at {level.Ball}");
    }

    [Fact]
    public void A_bumper_throws_the_ball_away_from_itself_at_most_once_a_second()
    {
        using var level = new Level();
        var bounces = 0;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            // The third roll comes once the first bounce's second has passed.
            if (attempt == 2)
                level.World.Run(25);
            // Straight at the ball bumper from just in front of it.
            level.World.PlaceBall(new Vector3(BumperAt.X, 0f, BumperAt.Z - 1.9f), new Vector3(0f, 0f, 3f));
            var away = 0f;
            for (var i = 0; i < 25; i++)
            {
                level.World.Run();
                var direction = Vector3.Normalize(level.Ball - BumperAt);
                away = MathF.Max(away, Vector3.Dot(level.World.Body.Velocity, direction));
            }
            var now = level.World.Harness.Messages.Count(m => m == "PlayerBounced");
            if (attempt == 1)
            {
                // Half a second after the first bounce: still cooling down.
                Assert.Equal(bounces, now);
            }
            else
            {
                Assert.Equal(bounces + 1, now);
                Assert.True(away > 0.3f, $"attempt {attempt}: the bumper sent the ball away at only {away} m/s");
            }
            bounces = now;
        }
    }

    [Fact]
    public void The_level_holds_every_coin_its_file_lays_and_the_arc_rises_in_the_middle()
    {
        using var level = new Level();
        var coins = level.Tagged(AllTags.Pickup).ToArray();
        Assert.Equal(FileCoins, coins.Length);
        Assert.Equal(FileCoins, level.Info.CoinCount);

        var arc = coins.Select(c => c.Transform.Position).Where(p => MathF.Abs(p.X) < 0.1f).OrderBy(p => p.Z).ToArray();
        Assert.Equal(5, arc.Length);
        Assert.InRange(arc[2].Y - arc[0].Y, 1.2f, 1.8f);
        Assert.InRange(arc[4].Y - arc[0].Y, -0.05f, 0.05f);
    }

    [Fact]
    public void The_lift_waits_moves_waits_at_the_far_end_and_comes_back_on_its_timetable()
    {
        using var level = new Level();
        var lift = Assert.Single(level.Info.Lifts);
        var from = lift.Transform.Parent!.TransformPoint(lift.From);
        var to = lift.Transform.Parent!.TransformPoint(lift.To);
        Assert.Equal(10f, Vector3.Distance(from, to), 0.01f);

        // Pause 1 s, travel 2 s (eased), pause 1 s, travel back 2 s: a 6 s round trip.
        (float At, float Share)[] timetable = [(0.5f, 0f), (2f, 0.5f), (3.5f, 1f), (5f, 0.5f), (6.5f, 0f), (8f, 0.5f)];
        var elapsed = 5 * WorldScene.Step;
        foreach (var (at, share) in timetable)
        {
            level.World.Run((int)MathF.Round((at - elapsed) / WorldScene.Step));
            elapsed = at;
            var along = Vector3.Dot(lift.DeckTop - from, Vector3.Normalize(to - from)) / 10f;
            Assert.True(MathF.Abs(along - share) < 0.08f, $"at {at} s the deck is {along:P0} of the way, not {share:P0}");
        }
    }

    [Fact]
    public void Reaching_the_finish_starts_the_finish_show_with_its_end_camera()
    {
        using var level = new Level();
        var finish = Assert.Single(level.Tagged(AllTags.Win));
        var show = finish.GetComponent<WinAnim>();
        Assert.NotNull(show);
        Assert.False(show.EndCam!.ActiveSelf);

        level.World.PlaceBall(level.Info.Finish + new Vector3(0f, 0.5f, -3f), new Vector3(0f, 0f, 6f));
        level.World.Run(60);
        Assert.Contains("OnFinish", level.World.Journal);
        Assert.True(show.EndCam.ActiveInHierarchy, "the end camera did not come on");
        Assert.True(show.EndCam.GetComponent<VirtualCamera>()!.IsLive, "the end camera is not the live one");
        Assert.True(Vector3.Distance(level.Ball, show.endPos!.Position) < Vector3.Distance(level.Info.Finish, show.endPos.Position),
            "the ball was not pushed on toward the turntable");
    }
}
