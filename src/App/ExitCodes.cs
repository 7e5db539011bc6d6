namespace Rollway.App;

/// <summary>The process's exit status, the same for every way a run can end.</summary>
public static class ExitCodes
{
    /// <summary>The run did what was asked (for the autopilot: every level finished).</summary>
    public const int Success = 0;

    /// <summary>A level or the game failed: content missing or broken, a level not finished, no window.</summary>
    public const int Failed = 1;

    /// <summary>The run could not start as asked: a bad option or value, or a data folder that cannot be used or that another copy holds.</summary>
    public const int Usage = 2;
}
