using System.Globalization;
using System.Numerics;

/// <summary>How a recorded attempt ended: the numbers of its level line.</summary>
public readonly record struct ReplayResult(bool Finished, float Seconds, int Coins, int TotalCoins, int Respawns)
{
    /// <summary>"level N: finished in S s, coins C/T, respawns R, best B s, played FILE", as an autoplay run prints it (B: the level's best time then).</summary>
    public string Line(int level, string file, float? best = null) => Finished
        ? string.Create(CultureInfo.InvariantCulture, $"level {level}: finished in {Seconds:F1} s, coins {Coins}/{TotalCoins}, respawns {Respawns}")
            + (best is { } b ? string.Create(CultureInfo.InvariantCulture, $", best {b:F1} s") : "")
            + $", played {file}"
        : string.Create(CultureInfo.InvariantCulture, $"level {level}: not finished, coins {Coins}/{TotalCoins}, respawns {Respawns}, played {file}");
}

/// <summary>
/// One frame of a recording: the frame time the host fed, the time scale it began with, and its
/// steering inputs; the last <paramref name="LateMoves"/> of them came after the frame's fixed steps
/// (from an update) rather than before them (from the frame's pointer events).
/// </summary>
public readonly record struct ReplayFrame(float Delta, float TimeScale, int FirstMove, int MoveCount, int LateMoves = 0);

/// <summary>
/// A recorded level attempt: every frame from the level scene's start with the steering inputs the
/// ball controller took in it, the frame play began on, and the ball's path for a ghost to follow.
/// The game's simulation keeps some state per frame (air time, the ground test, the camera), so the
/// frame times are kept with the inputs: played back on any display rate, the recorded frames run
/// again exactly as they ran.
/// </summary>
public sealed class Replay
{
    /// <summary>Seconds of game time between two path samples.</summary>
    public const float PathInterval = 0.1f;

    public int Level { get; set; }

    /// <summary>Resource path of the level file played, e.g. "Level Data/Classic Levels/Lvl3".</summary>
    public string LevelSource { get; set; } = "";

    /// <summary>SHA-256 of the level file's bytes, in hex.</summary>
    public string LevelHash { get; set; } = "";

    public string GameVersion { get; set; } = "";

    /// <summary>The ball rolled.</summary>
    public string Ball { get; set; } = "";

    /// <summary>The fixed-step backlog when the scene started, so the steps fall on the same frames.</summary>
    public float FixedAccumulator { get; set; }

    /// <summary>The frame (from the scene's start) on which the swipe started play.</summary>
    public int GameplayFrame { get; set; } = -1;

    public ReplayResult Result { get; set; }

    /// <summary>The level's best time the store kept when this run finished (its line shows it), if any.</summary>
    public float? Best { get; set; }

    public List<ReplayFrame> Frames { get; } = [];

    /// <summary>Every steering input in order; each frame names its slice.</summary>
    public List<Vector2> Moves { get; } = [];

    /// <summary>The ball's position every <see cref="PathInterval"/> seconds of play, from the start of play.</summary>
    public List<Vector3> Path { get; } = [];

    /// <summary>The level file's name without its folder ("Lvl3", "bonus_lvl5").</summary>
    public string LevelFile => LevelSource[(LevelSource.LastIndexOf('/') + 1)..];

    public string Line => Result.Line(Level, LevelFile, Best);

    /// <summary>The number of the level file played when it is a bonus level file (<paramref name="bonus"/>) or a main one, else null.</summary>
    public int? LevelFileNumber(bool bonus)
    {
        var directory = bonus ? BonusManager.BONUS_LEVEL_DIRECTORY[..BonusManager.BONUS_LEVEL_DIRECTORY.IndexOf('{')] : LevelManager.LEVEL_DIRECTORY;
        if (!LevelSource.StartsWith(directory, StringComparison.Ordinal)
            || !int.TryParse(LevelSource.AsSpan(directory.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            return null;
        return number;
    }

    /// <summary>Where the ghost of this run is <paramref name="seconds"/> into play (held at the end).</summary>
    public Vector3 PositionAt(float seconds)
    {
        if (Path.Count == 0)
            return Vector3.Zero;
        var t = Math.Max(0f, seconds) / PathInterval;
        var i = (int)t;
        if (i >= Path.Count - 1)
            return Path[^1];
        return Vector3.Lerp(Path[i], Path[i + 1], t - i);
    }

    /// <summary>Seconds into play at which the path passes nearest <paramref name="position"/>, looking from sample <paramref name="from"/> a few seconds on.</summary>
    public int NearestSample(Vector3 position, int from, int window)
    {
        var best = Math.Clamp(from, 0, Math.Max(0, Path.Count - 1));
        var bestDistance = float.MaxValue;
        var end = Math.Min(Path.Count, best + window);
        for (var i = best; i < end; i++)
        {
            var d = Vector3.DistanceSquared(Path[i], position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }
}
