namespace Rollway.Engine;

/// <summary>
/// One sound playing: a source's clip, or one of its one-shots. The audio system keeps a fixed set
/// of voices and moves their playback position on by real time every frame, whichever backend plays
/// them, so whether a sound is still playing reads the same with and without a sound device.
/// </summary>
internal sealed class AudioVoice
{
    public bool Active;

    /// <summary>Increases every time the voice starts a new sound, so a backend knows to start from the top.</summary>
    public int Generation;

    public AudioSource? Source;
    public AudioClip? Clip;
    public bool OneShot;
    public float VolumeScale = 1f;
    public bool Paused;

    /// <summary>Held by the audio system's own pause (the application's); the source's pause is <see cref="Paused"/>.</summary>
    public bool Held;
    public long StartFrame;

    /// <summary>Playback position in sample frames of the clip.</summary>
    public double Position;

    // Worked out every frame from the source, the listener and the mixer.
    public bool Loop;
    public float Gain;
    public float Pan;
    public float Pitch = 1f;
    public float Cutoff = AudioMixer.OpenCutoff;

    public void Clear()
    {
        Active = false;
        Source = null;
        Clip = null;
        OneShot = false;
        VolumeScale = 1f;
        Paused = false;
        Held = false;
        Position = 0.0;
        Loop = false;
        Gain = 0f;
        Pan = 0f;
        Pitch = 1f;
        Cutoff = AudioMixer.OpenCutoff;
    }
}
