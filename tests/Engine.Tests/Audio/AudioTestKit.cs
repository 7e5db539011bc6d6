using System.Numerics;
using Rollway.Engine.Testing;

namespace Rollway.Engine.Tests.Audio;

/// <summary>Clips and scenes shared by the audio tests.</summary>
internal static class AudioTestKit
{
    /// <summary>A mono sine tone of <paramref name="seconds"/> at 44.1 kHz.</summary>
    public static AudioClip Tone(string name, float seconds, float frequency = 440f, float amplitude = 0.5f)
    {
        var frames = (int)MathF.Round(seconds * 44100f);
        var samples = new float[frames];
        for (var i = 0; i < frames; i++)
            samples[i] = amplitude * MathF.Sin(2f * MathF.PI * frequency * i / 44100f);
        return AudioClip.Create(name, samples, 1, 44100);
    }

    public static AudioSource NewSource(string name = "Speaker", Vector3 position = default)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }

    /// <summary>A harness whose sound "device" records what the audio system hands it every frame.</summary>
    public static EngineHarness WithRecorder(out RecordingBackend recorder)
    {
        var backend = new RecordingBackend();
        recorder = backend;
        return new EngineHarness(_ => { }, audio: new AudioOptions { UseDevice = true, OpenDevice = (_, _) => backend });
    }
}

/// <summary>Keeps the gain and pan of each active voice from the latest frame.</summary>
internal sealed class RecordingBackend : IAudioBackend
{
    public List<(string Clip, float Gain, float Pan, float Pitch, float Cutoff)> Voices { get; } = [];

    public int Frames { get; private set; }

    public string Name => "device";

    public void Submit(ReadOnlySpan<AudioVoice> voices)
    {
        Frames++;
        Voices.Clear();
        foreach (var voice in voices)
        {
            if (voice.Active)
                Voices.Add((voice.Clip!.Name, voice.Gain, voice.Pan, voice.Pitch, voice.Cutoff));
        }
    }

    public void Dispose()
    {
    }
}
