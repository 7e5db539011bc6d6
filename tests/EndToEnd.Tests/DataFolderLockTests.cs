/*
 * Checks the lock on the data folder between real processes. One test holds the lock itself and
 * starts a copy of the game against it. The other starts a long game, shows that a second copy is
 * refused, then kills the first and takes the lock. Each test has its own temporary folder,
 * deleted afterwards.
 */
using System.Diagnostics;
using Rollway.Engine;

namespace Rollway.EndToEnd.Tests;

/// <summary>One game process per data folder: a second copy says so, exits 2 and leaves the folder alone.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("rollway-lock-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_copy_started_on_a_folder_in_use_exits_with_status_two_and_touches_nothing(bool headless)
    {
        if (!headless)
            VirtualScreen.Require();
        // Held by this test process until the method ends, so both child processes below meet a
        // folder in use, and it is let go before the folder is deleted.
        using var held = DataFolderLock.Acquire(_dir);
        Assert.Equal(DataFolderLockState.Held, held.State);

        var result = headless
            ? AppProcess.Run(TimeSpan.FromMinutes(1), "--headless", "--frames", "10", "--data-dir", _dir)
            : AppProcess.Run(TimeSpan.FromMinutes(1), "--frames", "10", "--data-dir", _dir);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains($"Another copy of Rollway is already using the data folder {_dir}", result.Errors, StringComparison.Ordinal);
        // The lock file is the only file there, which shows that the refused copy wrote no
        // preferences or other data.
        Assert.Equal([DataFolderLock.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));

        // Reading the analytics outbox writes nothing, so it still works.
        Assert.Equal(0, AppProcess.Run(TimeSpan.FromMinutes(1), "--analytics", "--data-dir", _dir).ExitCode);
    }

    [Fact]
    public void A_running_game_keeps_others_out_until_it_ends_even_by_a_crash()
    {
        var app = Path.Combine(AppContext.BaseDirectory, "rollway.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // A thousand levels keep the first game busy, so it does not finish by itself before the
        // second copy has tried.
        foreach (var argument in new[] { app, "--headless", "--autoplay", "--levels", "1-1000", "--data-dir", _dir })
            info.ArgumentList.Add(argument);
        using (var first = Process.Start(info)!)
        {
            try
            {
                // Once it reports a level it is surely running on the folder.
                var line = first.StandardOutput.ReadLine();
                // ReadLine gives null once the output ends, so a game that stops early ends the
                // loop and fails the check below instead of leaving the test waiting.
                while (line is not null && !line.StartsWith("level 1:", StringComparison.Ordinal))
                    line = first.StandardOutput.ReadLine();
                Assert.NotNull(line);
                var second = AppProcess.Run(TimeSpan.FromMinutes(1), "--headless", "--frames", "10", "--data-dir", _dir);
                Assert.Equal(2, second.ExitCode);
            }
            finally
            {
                first.Kill(entireProcessTree: true);
                // Killing only asks for the end. Without this wait the process could still hold
                // the lock when the test tries to take it.
                first.WaitForExit();
            }
        }

        using var after = DataFolderLock.Acquire(_dir);
        Assert.Equal(DataFolderLockState.Held, after.State);
    }
}
