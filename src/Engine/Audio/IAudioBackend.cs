namespace Rollway.Engine;

/// <summary>Where the voices are heard: the sound device, or nowhere.</summary>
internal interface IAudioBackend : IDisposable
{
    /// <summary>"device" or "silent".</summary>
    string Name { get; }

    /// <summary>Hands over the voices' state after the frame's update (main thread).</summary>
    void Submit(ReadOnlySpan<AudioVoice> voices);
}
