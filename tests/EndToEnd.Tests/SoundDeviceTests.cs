/*
 * Checks how the game and its play script behave on a machine without a working sound card. One
 * test runs the real app with a sound configuration that names a missing card and reads its
 * output. The other runs scripts/play.sh with a fake dotnet placed first on the PATH, so the
 * script's choice of configuration is printed and no game starts. Both keep their files in a
 * temporary folder.
 */
using System.Diagnostics;

namespace Rollway.EndToEnd.Tests;

/// <summary>A machine without a sound card: the game says so once, and the play script falls back to a silent device.</summary>
public sealed class SoundDeviceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("rollway-sound-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void A_missing_sound_device_is_one_warning_line_and_none_of_the_sound_library_s_own()
    {
        VirtualScreen.Require();
        // A sound setup whose only device is a card that is not there.
        var config = Path.Combine(_folder, "no-card.conf");
        File.WriteAllText(config, "pcm.!default { type hw card 7 }\nctl.!default { type hw card 7 }\n");

        // Five frames are enough to start the audio and then exit. The two-minute limit is there
        // for a run that hangs.
        var result = AppProcess.Run(TimeSpan.FromMinutes(2), new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = config }, "--frames", "5", "--data-dir", Path.Combine(_folder, "data"));

        Assert.True(result.ExitCode == 0, result.Errors);
        // Both streams are searched together, so the checks hold whichever one a message was
        // written to.
        var lines = (result.Output + result.Errors).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("AUDIO:", StringComparison.Ordinal));
        // Assert.Single fails on no match as well as on two, so the warning has to appear exactly
        // once and word for word.
        Assert.Single(lines, l => l == "warning: Audio: no sound device could be opened; sound is silent");
    }

    [Theory]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    [InlineData(null)]
    [InlineData("/etc/my-sound.conf")]
    public void The_play_script_uses_the_silent_device_only_without_a_sound_card_or_a_setup_of_its_own(string? configured)
    {
        var repository = Rollway.Engine.ContentPaths.FindRepositoryRoot(AppContext.BaseDirectory)!;
        // A stand-in for dotnet that prints the sound setup the script hands to the game.
        var bin = Path.Combine(_folder, "bin");
        Directory.CreateDirectory(bin);
        var fake = Path.Combine(bin, "dotnet");
        File.WriteAllText(fake, "#!/usr/bin/env bash\necho \"sound setup: ${ALSA_CONFIG_PATH:-none}\"\n");
        // Without the execute bit the shell would pass over this file and go on to the real
        // dotnet.
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(repository, "scripts", "play.sh"));
        info.Environment["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH");
        // Drops a value inherited from the test run, so the null case really starts with the
        // variable unset.
        info.Environment.Remove("ALSA_CONFIG_PATH");
        if (configured is not null)
            info.Environment["ALSA_CONFIG_PATH"] = configured;

        using var process = Process.Start(info)!;
        // The output is read to its end before waiting, because a child blocked on a full pipe
        // would never exit.
        var output = process.StandardOutput.ReadToEnd().Trim();
        process.WaitForExit();

        var cards = File.Exists("/proc/asound/cards") ? File.ReadAllText("/proc/asound/cards") : "";
        var hasCard = cards.Trim().Length > 0 && !cards.Contains("no soundcards", StringComparison.Ordinal);
        // A configured path must come through unchanged. Otherwise a machine with a card leaves
        // the variable unset, which the fake prints as "none", and one without a card gets the
        // script's silent configuration.
        var expected = configured ?? (hasCard ? "none" : Path.Combine(repository, "scripts", "alsa-null.conf"));
        Assert.Equal($"sound setup: {expected}", output);
    }
}
