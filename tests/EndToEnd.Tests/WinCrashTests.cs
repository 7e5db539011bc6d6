using System.Diagnostics;
using Rollway.Engine;

namespace Rollway.EndToEnd.Tests;

/// <summary>A game killed hard at any moment after the finish has the level's coins and the level advance both stored, once.</summary>
public sealed class WinCrashTests
{
    [Fact]
    public void Killing_the_game_during_the_win_show_keeps_the_coins_and_the_next_level_together()
    {
        // Frame 0 is the finish itself; the win state comes WinAnimDuration later (about 120 frames).
        var moments = new[] { 0, 1 }.Concat(Enumerable.Range(0, 4).Select(_ => Random.Shared.Next(2, 160))).ToArray();
        foreach (var moment in moments)
        {
            var dir = Directory.CreateTempSubdirectory("rollway-wincrash-").FullName;
            try
            {
                var earned = KillDuringWinShow(dir, moment);
                using var store = PreferenceStore.Open(dir, new Logger());
                Assert.True(
                    store.GetInt(PrefsManager.COINS) == earned && store.GetInt(PrefsManager.LEVEL, 1) == 2,
                    $"killed {moment} frames after the finish: coins {store.GetInt(PrefsManager.COINS)} of {earned}, level {store.GetInt(PrefsManager.LEVEL, 1)}");
            }
            finally
            {
                Directory.Delete(dir, true);
            }
        }
    }

    /// <summary>Runs the writer to the finish and <paramref name="frames"/> frames on, kills it there; returns the coins it earned.</summary>
    private static int KillDuringWinShow(string dataDir, int frames)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Rollway.FinishWriter.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(writer);
        info.ArgumentList.Add(dataDir);
        info.ArgumentList.Add(frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var child = Process.Start(info)!;
        try
        {
            var line = child.StandardOutput.ReadLine();
            while (line is not null && !line.StartsWith("finish ", StringComparison.Ordinal))
                line = child.StandardOutput.ReadLine();
            Assert.NotNull(line);
            // The autopilot's own report may come in between.
            var next = child.StandardOutput.ReadLine();
            while (next is not null && next != "stopped")
                next = child.StandardOutput.ReadLine();
            Assert.Equal("stopped", next);
            return int.Parse(line["finish ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
    }
}
