namespace Rollway.LevelForge;

/// <summary>The tracks of the scenes beside the classic game: the guided first level and the mini mode's short sprints.</summary>
internal static class ModeLevels
{
    public const string TutorialPath = "Level Data/Tutorial/Tutorial";
    public const string MiniPath = "Level Data/Mini Tracks/Mini";

    /// <summary>The tutorial: a wide, forgiving track that shows one thing at a time: a coin, a bend, a checkpoint, the finish.</summary>
    public static LevelPlan Tutorial() =>
        new LevelPlan("First Steps", Theme.CoralBay, 6f, 30f) { Speed = 8f }
            .Straight(12f)
            .Coins(3f, 1)
            .Straight(10f)
            .Bend(20f, 25f)
            .Checkpoint()
            .Straight(12f, 3)
            .Finish();

    /// <summary>The mini mode's tracks, each one short sprint against the clock (its par is the countdown).</summary>
    public static IReadOnlyList<LevelPlan> Mini() =>
    [
        new LevelPlan("Quick Dash", Theme.MintLagoon, 5f, 9f) { Speed = 11f }
            .Start(18f, 5)
            .Bend(16f, 30f)
            .Straight(10f, 3)
            .Finish(),
        new LevelPlan("Zig Zag", Theme.CandySky, 4.5f, 11f) { Speed = 10f }
            .Start(12f, 3)
            .Curve(12f, 45f, 3).Curve(12f, -45f, 3).Curve(12f, 40f, 3)
            .Straight(8f, 2)
            .Finish(),
        new LevelPlan("Hop Sprint", Theme.SunsetDunes, 5f, 9f) { Speed = 11f }
            .Start(12f, 3)
            .PadJump(water: false, landingCoins: 4)
            .Finish(),
    ];
}
