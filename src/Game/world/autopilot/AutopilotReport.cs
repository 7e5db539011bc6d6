using System.Globalization;

/// <summary>How an autopilot run of one level ended.</summary>
public sealed record AutopilotReport(bool Finished, string Reason, float Seconds, int Coins, int TotalCoins, int Respawns, float? Best = null)
{
    /// <summary>
    /// The report's line for level <paramref name="level"/>: "level N: finished in S s, coins C/T, respawns R, best B s"
    /// (the best time the store keeps for the level, when the game kept one) or "level N: failed (REASON)".
    /// </summary>
    public string Line(int level) => Finished
        ? string.Create(CultureInfo.InvariantCulture, $"level {level}: finished in {Seconds:F1} s, coins {Coins}/{TotalCoins}, respawns {Respawns}")
            + (Best is { } best ? string.Create(CultureInfo.InvariantCulture, $", best {best:F1} s") : "")
        : string.Create(CultureInfo.InvariantCulture, $"level {level}: failed ({Reason})");
}
