namespace Rollway.Engine;

/// <summary>
/// Plays sounds from an object: its own clip (looping if asked) and any number of overlapping
/// one-shots. <see cref="IsPlaying"/> is true while the clip or any one-shot still sounds. With a
/// spatial blend above 0 the sound is heard from the object's position relative to the active
/// <see cref="AudioListener"/>, fading out toward <see cref="MaxDistance"/>. Sound keeps playing while
/// the game's time scale is 0; disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private float _panStereo;

    [NotCopied]
    private int _mainVoice = -1;

    [NotCopied]
    private int _oneShots;

    [NotCopied]
    private bool _paused;

    /// <summary>The source's own sound; changing it stops the old one.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip))
                return;
            _clip = value;
            StopMain();
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Playback speed (and so pitch) factor, 0 to 3.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f;
    }

    public bool Loop { get; set; }

    /// <summary>Silences the source without stopping it: playback goes on unheard.</summary>
    public bool Mute { get; set; }

    /// <summary>Starts the clip whenever the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0: heard as is, wherever it is; 1: fully positional.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Within this distance a positional sound plays at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? Math.Max(0.01f, value) : 1f;
    }

    /// <summary>Where a positional sound has faded out (linear roll-off) or stops fading (logarithmic).</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) ? Math.Max(0.01f, value) : 500f;
    }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Left (-1) to right (1) placement of a non-positional sound.</summary>
    public float PanStereo
    {
        get => _panStereo;
        set => _panStereo = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    /// <summary>The mixer group the sound plays through (none: straight out).</summary>
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>The clip or a one-shot is sounding (a paused source is not playing).</summary>
    public bool IsPlaying => !_paused && (_mainVoice >= 0 || _oneShots > 0);

    /// <summary>Whether <paramref name="clip"/> sounds from this source now, as its own clip or as a one-shot.</summary>
    public bool IsPlayingClip(AudioClip clip) => IsPlaying && AudioSystem.IsSounding(this, clip);

    /// <summary>Seconds into the clip (0 when it is not playing). Hides the component's clock shortcut, as a source's time is its playback position.</summary>
    public new float Time
    {
        get => _mainVoice >= 0 && _clip is not null ? (float)(AudioSystem.PositionOf(_mainVoice) / _clip.Frequency) : 0f;
        set
        {
            if (_mainVoice >= 0 && _clip is not null)
                AudioSystem.Seek(_mainVoice, Math.Clamp(value, 0f, _clip.Length) * _clip.Frequency);
        }
    }

    private AudioSystem AudioSystem => Runtime.Audio;

    /// <summary>Plays the clip from the start (restarting it if it is playing).</summary>
    public void Play()
    {
        if (!CanPlay() || _clip is null)
            return;
        StopMain();
        Resume();
        _mainVoice = AudioSystem.StartVoice(this, _clip, 1f, oneShot: false);
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever the source is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning($"PlayOneShot on {Name} was given no clip");
            return;
        }
        if (!CanPlay())
            return;
        Resume();
        if (AudioSystem.StartVoice(this, clip, Math.Max(0f, volumeScale), oneShot: true) >= 0)
            _oneShots++;
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        if (_mainVoice >= 0 || _oneShots > 0)
            AudioSystem.StopVoicesOf(this);
        _paused = false;
    }

    public void Pause()
    {
        if (_paused)
            return;
        _paused = true;
        AudioSystem.SetPaused(this, true);
    }

    public void UnPause() => Resume();

    private void Resume()
    {
        if (!_paused)
            return;
        _paused = false;
        AudioSystem.SetPaused(this, false);
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled)
            return true;
        Log.Warning($"Cannot play the disabled audio source {Name}");
        return false;
    }

    private void StopMain()
    {
        if (_mainVoice >= 0 && GameObject is not null)
            AudioSystem.StopVoice(_mainVoice);
    }

    /// <summary>Called by the audio system when one of this source's sounds has ended.</summary>
    internal void VoiceEnded(int voice, bool oneShot)
    {
        if (oneShot)
            _oneShots = Math.Max(0, _oneShots - 1);
        else if (_mainVoice == voice)
            _mainVoice = -1;
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && _clip is not null)
            Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}
