using System.Diagnostics;

namespace Rollway.Engine;

/// <summary>How long this process has been running, counted from the start the system recorded for it (before the runtime loaded).</summary>
public static class ProcessClock
{
    /// <summary>Time since the process started; the system keeps the start to about a hundredth of a second.</summary>
    public static TimeSpan SinceStart
    {
        get
        {
            using var self = Process.GetCurrentProcess();
            return DateTime.Now - self.StartTime;
        }
    }
}
