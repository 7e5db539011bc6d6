/*
 * Checks how the runtime chooses between a sound device and the silent backend. Each test builds
 * an EngineHarness with its own OpenDevice callback, which counts or flags calls or hands over a
 * recording backend, and then reads the backend name and the log. UseDevice has to be true before
 * the callback is consulted, and a null result from it falls back to silence.
 */
using Rollway.Engine.Testing;

namespace Rollway.Engine.Tests.Audio;

public sealed class AudioBackendTests
{
    [Fact]
    public void The_silent_backend_is_chosen_when_no_sound_device_opens_and_playback_time_still_runs()
    {
        var asked = 0;
        using var harness = new EngineHarness(_ => { }, audio: new AudioOptions { UseDevice = true, OpenDevice = (_, _) => { asked++; return null; } });

        Assert.Equal(1, asked);
        Assert.True(harness.Runtime.Audio.IsSilent);
        Assert.Equal("silent", harness.Runtime.Audio.BackendName);
        Assert.Single(harness.Messages, m => m.StartsWith("Audio:", StringComparison.Ordinal));
        Assert.Contains("Audio: no sound device could be opened; sound is silent", harness.Messages);

        // The 0.25 s clip still sounds after 0.2 s and is over after 0.3 s, so play time is
        // counted even though nothing is heard.
        var source = AudioTestKit.NewSource();
        source.PlayOneShot(AudioTestKit.Tone("Beep", 0.25f));
        harness.StepSeconds(0.2f);
        Assert.True(source.IsPlaying);
        harness.StepSeconds(0.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Without_being_asked_the_runtime_never_opens_a_sound_device()
    {
        var asked = false;
        using var harness = new EngineHarness(_ => { }, audio: new AudioOptions { OpenDevice = (_, _) => { asked = true; return null; } });

        Assert.False(asked);
        Assert.Equal("silent", harness.Runtime.Audio.BackendName);
        Assert.Contains("Audio: silent (no sound device asked for)", harness.Messages);
    }

    [Fact]
    public void An_opened_device_gets_the_voices_every_frame()
    {
        using var harness = AudioTestKit.WithRecorder(out var recorder);
        // Taken as a baseline, so that frames submitted while the harness was set up do not count.
        var before = recorder.Frames;

        harness.Step(3);

        Assert.Equal("device", harness.Runtime.Audio.BackendName);
        Assert.Equal(3, recorder.Frames - before);
        Assert.Contains(harness.Messages, m => m.StartsWith("Audio: playing through the sound device", StringComparison.Ordinal));
    }
}
