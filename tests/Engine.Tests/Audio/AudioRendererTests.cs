/*
 * Checks the samples that AudioRenderer mixes from submitted voices. Each test submits voices,
 * renders a block and compares it with values worked out from the clip. The renderer carries its
 * state from one Render call to the next, so a test can change a voice, submit again and look at
 * what follows.
 */
namespace Rollway.Engine.Tests.Audio;

public sealed class AudioRendererTests
{
    private static AudioVoice Voice(AudioClip clip, float gain = 1f, float pan = 0f, bool loop = false) => new()
    {
        Active = true,
        Generation = 1,
        Clip = clip,
        Gain = gain,
        Pan = pan,
        Loop = loop,
    };

    /// <summary>
    /// The output is interleaved stereo: frame f has its left sample at f * 2 and its right one at
    /// f * 2 + 1.
    /// </summary>
    private static float[] Render(AudioRenderer renderer, int frames)
    {
        var output = new float[frames * 2];
        renderer.Render(output);
        return output;
    }

    [Fact]
    public void A_centred_mono_voice_plays_its_samples_on_both_sides_and_a_pan_turns_the_far_side_down()
    {
        var clip = AudioTestKit.Tone("Tone", 0.1f, 441f, 0.5f);
        var renderer = new AudioRenderer(4);
        // The inactive voice in the middle has no clip and must be skipped. The voice panned hard
        // right adds nothing on the left and 0.5 on the right, hence 0.8 and 0.8 + 0.5 = 1.3.
        renderer.Submit([Voice(clip, gain: 0.8f), new AudioVoice(), Voice(clip, gain: 0.5f, pan: 1f)]);

        var output = Render(renderer, 100);

        for (var f = 0; f < 100; f++)
        {
            var sample = clip.Data[f];
            Assert.Equal(sample * 0.8f, output[f * 2], 4);
            Assert.Equal(sample * 1.3f, output[f * 2 + 1], 4);
        }
    }

    [Fact]
    public void A_looping_voice_runs_on_across_its_loop_point_and_a_stopped_one_fades_out_without_a_jump()
    {
        // 100 periods of 441 Hz in exactly 0.2268 s: the tone wraps seamlessly.
        var clip = AudioTestKit.Tone("Loop", 10000f / 44100f, 441f, 0.5f);
        var renderer = new AudioRenderer(1);
        var voice = Voice(clip, loop: true);
        renderer.Submit([voice]);

        var output = Render(renderer, 12000);
        // The clip is 10000 frames long, so this window straddles the wrap back to its start.
        for (var f = 9990; f < 10010; f++)
            Assert.Equal(0.5f * MathF.Sin(2f * MathF.PI * 441f * f / 44100f), output[f * 2], 3);

        voice.Active = false;
        renderer.Submit([voice]);
        var tail = Render(renderer, 1024);
        var largestStep = 0f;
        for (var f = 1; f < 1024; f++)
            largestStep = MathF.Max(largestStep, MathF.Abs(tail[f * 2] - tail[(f - 1) * 2]));
        Assert.True(largestStep < 0.05f, $"the fade-out jumps by {largestStep}");
        Assert.Equal(0f, tail[^2]);
        Assert.All(Render(renderer, 256), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Many_loud_voices_together_are_limited_instead_of_clipped()
    {
        // Eight voices at 0.9 add up to 7.2. The lower bound of 0.8 holds from the first frame, so
        // the limiter may not fade in or overshoot into quietness.
        var clip = AudioClip.Create("Loud", Enumerable.Repeat(0.9f, 512).ToArray(), 1, 44100);
        var renderer = new AudioRenderer(8);
        renderer.Submit(Enumerable.Range(0, 8).Select(_ => Voice(clip)).ToArray());

        var output = Render(renderer, 256);

        Assert.All(output, s => Assert.InRange(s, 0.8f, 1f));
    }
}
