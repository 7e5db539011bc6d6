/*
 * Checks the wav files in the content folder's Sounds directory, both as audio and against the
 * synthesiser. Read decodes a file, and Analyze adds measurements such as loudness, edges and loop
 * seam, with SoundSet deciding whether the name is a loop. Effects are synthesised again and
 * compared byte by byte; songs are compared through recorded fingerprints. Changing the
 * synthesiser therefore means writing the files again.
 */
using Rollway.SoundSynth;

namespace Rollway.Engine.Tests.Audio;

/// <summary>The game's sound files: present, readable, audible, unclipped, and exactly what the synthesiser makes.</summary>
public sealed class SoundFileTests
{
    /// <summary>
    /// Kept in the same order as SoundSet.All, effects first and songs after, because the last test
    /// compares the two lists as sequences.
    /// </summary>
    private static readonly string[] Effects =
    [
        "Click", "Pickup", "Jump", "Air Time", "Checkpoint", "End", "Lose", "NoMoreLife", "Water", "Beach",
        "Fence", "Metal", "Pookie", "Box", "Wood Hit", "Rolling",
    ];

    /// <summary>
    /// Also decides which limits a file is held to: a name found here is checked as a song, any
    /// other as an effect.
    /// </summary>
    private static readonly string[] SongNames = ["Music Menu", "Music Play 1", "Music Play 2", "Music Bonus"];

    public static TheoryData<string> Names() => [.. Effects, .. SongNames];

    public static TheoryData<string> SongFiles() => [.. SongNames];

    private static string PathOf(string name) => Path.Combine(ContentPaths.FindContentDirectory(), "Sounds", name + ".wav");

    private static WavData Read(string name)
    {
        using var stream = File.OpenRead(PathOf(name));
        return WavFile.Read(stream);
    }

    private static Analysis Analyze(string name) => Analysis.Of(name, Read(name), SoundSet.IsLoop(name));

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_file_is_a_valid_wav_that_is_heard_and_never_clips(string name)
    {
        Assert.True(File.Exists(PathOf(name)), $"{name}.wav is missing");
        var wav = Read(name);
        var song = SongNames.Contains(name);

        // Songs use half the sample rate of effects. Lengths are frames divided by rate: 90 to 180
        // s for songs, 0.05 to 30 s for effects.
        Assert.Equal(song ? 22050 : 44100, wav.SampleRate);
        Assert.InRange(wav.Frames / (double)wav.SampleRate, song ? 90 : 0.05, song ? 180 : 30);
        var peak = wav.Samples.Max(MathF.Abs);
        var rms = Math.Sqrt(wav.Samples.Average(s => (double)s * s));
        // The peak alone could come from a single click in an otherwise empty file, so the rms is
        // checked too.
        Assert.InRange(peak, 0.25f, 0.99f);
        Assert.True(rms > 0.01, $"{name} is nearly silent (rms {rms:F4})");
        Assert.DoesNotContain(wav.Samples, s => MathF.Abs(s) >= 0.999f);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void One_shots_start_and_end_on_silence_and_loops_join_without_a_jump(string name)
    {
        var analysis = Analyze(name);
        if (analysis.Loop)
        {
            // The step from the last sample to the first is no bigger than the steps the sound takes around it.
            Assert.True(analysis.SeamRatio <= 1, $"{name} jumps by {analysis.SeamJump} at its loop point (steps beside it: {analysis.SeamLocalStep})");
            Assert.True(analysis.SeamLevelDb <= 3, $"{name} changes level by {analysis.SeamLevelDb:F1} dB across its loop point");
        }
        else
        {
            // The edge must be within 0.001 of zero, as a sound that starts or stops at a higher
            // level would click.
            Assert.InRange(analysis.Edge, 0, 0.001);
        }
    }

    [Theory]
    [MemberData(nameof(SongFiles))]
    public void Songs_peak_at_least_a_decibel_below_full_scale(string name)
    {
        var analysis = Analyze(name);
        Assert.Equal(1, analysis.Channels);
        Assert.Equal(0, analysis.Clipped);
        Assert.True(analysis.PeakDb <= -1, $"{name} peaks at {analysis.PeakDb:F2} dB");
    }

    [Fact]
    public void Songs_are_within_two_decibels_of_each_other_in_loudness()
    {
        // Compares the loudest song with the quietest, so changing one song can break the test for
        // the whole set.
        var loudness = SongNames.Select(n => Analyze(n).LoudnessDb).ToArray();
        Assert.True(loudness.Max() - loudness.Min() <= 2, $"loudness spans {string.Join(", ", loudness.Select(l => l.ToString("F1")))} dB");
    }

    [Fact]
    public void The_songs_together_stay_small()
    {
        // Sums the sizes on disk; the limit is 25 MiB for the four songs together.
        var bytes = SongNames.Sum(n => new FileInfo(PathOf(n)).Length);
        Assert.True(bytes <= 25L * 1024 * 1024, $"the songs take {bytes / 1024 / 1024} MiB");
    }

    [Fact]
    public void The_synthesiser_makes_exactly_the_files_that_ship()
    {
        // A sound added to the synthesiser must be listed above as well, at the same place, or
        // this fails.
        Assert.Equal([.. Effects, .. SongNames], SoundSet.All.Select(s => s.Name));
        // Exact equality requires that an effect comes out the same on each run.
        foreach (var (name, make) in SoundSet.Effects)
            Assert.True(File.ReadAllBytes(PathOf(name)).AsSpan().SequenceEqual(SoundSet.Encode(make())), $"{name}.wav differs from what the synthesiser makes");

        // Songs take seconds each to render; the tool records what each file was rendered from and its hash.
        var recorded = Fingerprints.Read(Path.GetDirectoryName(PathOf("Music Menu"))!);
        foreach (var song in Songs.All)
        {
            Assert.True(recorded.TryGetValue(song.Name, out var entry), $"{song.Name} has no fingerprint");
            // The recipe catches a song whose composition changed without its file being rendered
            // again. The hash after it catches a file that was replaced or altered since it was
            // written.
            Assert.True(entry.Recipe == Fingerprints.Recipe(song), $"{song.Name} was composed differently from the file on disk: run soundsynth write");
            Assert.True(entry.File == Fingerprints.Hash(File.ReadAllBytes(PathOf(song.Name))), $"{song.Name}.wav is not the file the synthesiser wrote");
        }
    }
}
