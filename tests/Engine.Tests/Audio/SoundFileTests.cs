using Rollway.SoundSynth;

namespace Rollway.Engine.Tests.Audio;

/// <summary>The game's sound files: present, readable, audible, unclipped, and exactly what the synthesiser makes.</summary>
public sealed class SoundFileTests
{
    private static readonly string[] Expected =
    [
        "Click", "Pickup", "Jump", "Air Time", "Checkpoint", "End", "Lose", "NoMoreLife", "Water", "Beach",
        "Fence", "Metal", "Pookie", "Box", "Wood Hit", "Rolling", "Music",
    ];

    public static TheoryData<string> Names() => [.. Expected];

    private static string PathOf(string name) => Path.Combine(ContentPaths.FindContentDirectory(), "Sounds", name + ".wav");

    private static WavData Read(string name)
    {
        using var stream = File.OpenRead(PathOf(name));
        return WavFile.Read(stream);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_file_is_a_valid_wav_that_is_heard_and_never_clips(string name)
    {
        Assert.True(File.Exists(PathOf(name)), $"{name}.wav is missing");
        var wav = Read(name);

        Assert.Equal(44100, wav.SampleRate);
        Assert.InRange(wav.Frames / 44100.0, 0.05, 30);
        var peak = wav.Samples.Max(MathF.Abs);
        var rms = Math.Sqrt(wav.Samples.Average(s => (double)s * s));
        Assert.InRange(peak, 0.25f, 0.99f);
        Assert.True(rms > 0.01, $"{name} is nearly silent (rms {rms:F4})");
        Assert.DoesNotContain(wav.Samples, s => MathF.Abs(s) >= 0.999f);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void One_shots_start_and_end_on_silence_and_loops_join_without_a_jump(string name)
    {
        var wav = Read(name);
        var c = wav.Channels;
        for (var ch = 0; ch < c; ch++)
        {
            var first = wav.Samples[ch];
            var last = wav.Samples[wav.Samples.Length - c + ch];
            if (name is "Rolling" or "Music")
            {
                var largestStepInside = 0f;
                for (var i = c + ch; i < wav.Samples.Length; i += c)
                    largestStepInside = MathF.Max(largestStepInside, MathF.Abs(wav.Samples[i] - wav.Samples[i - c]));
                Assert.True(MathF.Abs(first - last) <= largestStepInside * 0.5f, $"{name} jumps by {MathF.Abs(first - last)} at its loop point");
            }
            else
            {
                Assert.InRange(MathF.Abs(first), 0f, 0.001f);
                Assert.InRange(MathF.Abs(last), 0f, 0.001f);
            }
        }
    }

    [Fact]
    public void The_synthesiser_makes_exactly_the_files_that_ship()
    {
        Assert.Equal(Expected, SoundSet.All.Select(s => s.Name));
        foreach (var (name, make) in SoundSet.All)
            Assert.True(File.ReadAllBytes(PathOf(name)).AsSpan().SequenceEqual(SoundSet.Encode(make())), $"{name}.wav differs from what the synthesiser makes");
    }
}
