namespace Rollway.Engine;

/// <summary>Plays nothing: used headless, in tests and when no sound device opens. The audio system still runs playback time.</summary>
internal sealed class SilentAudioBackend : IAudioBackend
{
    public string Name => "silent";

    public void Submit(ReadOnlySpan<AudioVoice> voices)
    {
    }

    public void Dispose()
    {
    }
}
