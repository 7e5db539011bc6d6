using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Runs the game's sound: a fixed set of voices whose playback position moves on by real time every
/// frame (after the late updates), their volume and placement from their source, the listener and
/// the mixer groups, and the mixers' snapshot transitions. What is heard goes to the sound device
/// when one was asked for and opens, otherwise nowhere; the choice is logged once. WAV files in the
/// content folder load as <see cref="AudioClip"/>s by path ("Sounds/Pickup").
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly AudioVoice[] _voices;
    private readonly List<AudioListener> _listeners = [];
    private readonly List<AudioMixer> _transitions = [];
    private readonly List<long> _transitionFrames = [];
    private readonly IAudioBackend _backend;
    private bool _voiceLimitReported;
    private bool _listenersReported;

    internal AudioSystem(Runtime runtime, AudioOptions options)
    {
        Runtime = runtime;
        _voices = new AudioVoice[Math.Clamp(options.MaxVoices, 1, 256)];
        for (var i = 0; i < _voices.Length; i++)
            _voices[i] = new AudioVoice();
        _backend = ChooseBackend(runtime.Log, options, _voices.Length);
        runtime.Content.RegisterReader<AudioClip>([".wav"], (file, path) => AudioClip.Load(file, runtime.Log, LastSegment(path)), offMainThread: true);
    }

    /// <summary>"device" when sound reaches the speakers, "silent" otherwise.</summary>
    public string BackendName => _backend.Name;

    public bool IsSilent => _backend is SilentAudioBackend;

    /// <summary>Sounds playing now (paused ones included).</summary>
    public int PlayingVoiceCount
    {
        get
        {
            var count = 0;
            foreach (var voice in _voices)
            {
                if (voice.Active)
                    count++;
            }
            return count;
        }
    }

    /// <summary>The listener positional sounds are heard from: the one enabled last.</summary>
    /// <summary>Holds every sound where it is (while the application is paused); sources keep their own pause.</summary>
    public bool Paused { get; set; }

    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    private static IAudioBackend ChooseBackend(Logger log, AudioOptions options, int voices)
    {
        if (!options.UseDevice)
        {
            log.Info("Audio: silent (no sound device asked for)");
            return new SilentAudioBackend();
        }
        var opener = options.OpenDevice ?? ((l, n) => RaylibAudioBackend.TryOpen(l, n));
        if (opener(log, voices) is { } device)
        {
            log.Info($"Audio: playing through the sound device ({AudioRenderer.SampleRate} Hz stereo)");
            return device;
        }
        log.Warning("Audio: no sound device could be opened; sound is silent");
        return new SilentAudioBackend();
    }

    // ---- voices, for audio sources ----

    internal int StartVoice(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        var slot = FreeSlot();
        var voice = _voices[slot];
        if (voice.Active)
            EndVoice(slot);
        voice.Active = true;
        voice.Generation++;
        voice.Source = source;
        voice.Clip = clip;
        voice.OneShot = oneShot;
        voice.VolumeScale = volumeScale;
        voice.StartFrame = Runtime.Time.FrameCount;
        Refresh(voice, Listener);
        return slot;
    }

    /// <summary>A free voice, or (with a warning the first time) the oldest one-shot, or else the oldest sound.</summary>
    private int FreeSlot()
    {
        int oldestOneShot = -1, oldest = 0;
        for (var i = 0; i < _voices.Length; i++)
        {
            var voice = _voices[i];
            if (!voice.Active)
                return i;
            if (voice.OneShot && (oldestOneShot < 0 || voice.StartFrame < _voices[oldestOneShot].StartFrame))
                oldestOneShot = i;
            if (voice.StartFrame < _voices[oldest].StartFrame)
                oldest = i;
        }
        if (!_voiceLimitReported)
        {
            _voiceLimitReported = true;
            Runtime.Log.Warning($"More than {_voices.Length} sounds at once: the oldest are cut");
        }
        return oldestOneShot >= 0 ? oldestOneShot : oldest;
    }

    internal void StopVoice(int slot)
    {
        if (_voices[slot].Active)
            EndVoice(slot);
    }

    internal bool IsSounding(AudioSource source, AudioClip clip)
    {
        foreach (var voice in _voices)
        {
            if (voice.Active && ReferenceEquals(voice.Source, source) && ReferenceEquals(voice.Clip, clip))
                return true;
        }
        return false;
    }

    internal void StopVoicesOf(AudioSource source)
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Active && ReferenceEquals(_voices[i].Source, source))
                EndVoice(i);
        }
    }

    internal void SetPaused(AudioSource source, bool paused)
    {
        foreach (var voice in _voices)
        {
            if (voice.Active && ReferenceEquals(voice.Source, source))
                voice.Paused = paused;
        }
    }

    internal double PositionOf(int slot) => _voices[slot].Position;

    internal void Seek(int slot, double frames)
    {
        var voice = _voices[slot];
        voice.Position = frames;
        voice.Generation++;
    }

    private void EndVoice(int slot)
    {
        var voice = _voices[slot];
        var source = voice.Source;
        var oneShot = voice.OneShot;
        voice.Clear();
        source?.VoiceEnded(slot, oneShot);
    }

    // ---- listeners and mixers ----

    internal void AddListener(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
        if (_listeners.Count > 1 && !_listenersReported)
        {
            _listenersReported = true;
            Runtime.Log.Warning($"There are {_listeners.Count} audio listeners; sound is heard from the one enabled last ({listener.Name})");
        }
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    /// <summary>Runs a mixer's snapshot transition from the next frame on.</summary>
    internal void Track(AudioMixer mixer)
    {
        var index = _transitions.IndexOf(mixer);
        if (index >= 0)
        {
            _transitionFrames[index] = Runtime.Time.FrameCount;
            return;
        }
        _transitions.Add(mixer);
        _transitionFrames.Add(Runtime.Time.FrameCount);
    }

    // ---- the frame ----

    protected internal override void LateFrame()
    {
        var time = Runtime.Time;
        AdvanceMixers(time);
        var listener = Listener;
        var elapsed = time.UnscaledDeltaTime;
        for (var i = 0; i < _voices.Length; i++)
        {
            var voice = _voices[i];
            if (!voice.Active)
                continue;
            if (voice.Source is not { IsDestroyed: false } || voice.Clip is not { } clip)
            {
                EndVoice(i);
                continue;
            }
            Refresh(voice, listener);
            voice.Held = Paused;
            if (!voice.Paused && !voice.Held && voice.StartFrame != time.FrameCount)
                voice.Position += (double)elapsed * voice.Pitch * clip.Frequency;
            // Half a sample of slack: frame times are floats, and a clip as long as five frames ends with the fifth.
            if (voice.Position + 0.5 < clip.Samples)
                continue;
            if (voice.Loop && clip.Samples > 0)
                voice.Position = Math.Max(0.0, voice.Position - clip.Samples * Math.Floor((voice.Position + 0.5) / clip.Samples));
            else
                EndVoice(i);
        }
        _backend.Submit(_voices);
    }

    private void AdvanceMixers(GameClock time)
    {
        for (var i = _transitions.Count - 1; i >= 0; i--)
        {
            if (_transitionFrames[i] == time.FrameCount)
                continue;
            var mixer = _transitions[i];
            var delta = mixer.UpdateMode == AudioMixerUpdateMode.Normal ? time.DeltaTime : time.UnscaledDeltaTime;
            if (mixer.Advance(delta))
                continue;
            _transitions.RemoveAt(i);
            _transitionFrames.RemoveAt(i);
        }
    }

    /// <summary>The voice's gain, pan, pitch, filter and looping from its source, the listener and the mixer chain.</summary>
    private static void Refresh(AudioVoice voice, AudioListener? listener)
    {
        var source = voice.Source!;
        var group = source.OutputAudioMixerGroup;
        var gain = source.Mute ? 0f : source.Volume * voice.VolumeScale;
        var pan = source.PanStereo;
        if (group is not null)
        {
            gain *= group.ChainGain();
            voice.Pitch = source.Pitch * group.ChainPitch();
            voice.Cutoff = group.ChainCutoff();
        }
        else
        {
            voice.Pitch = source.Pitch;
            voice.Cutoff = AudioMixer.OpenCutoff;
        }
        var blend = source.SpatialBlend;
        if (blend > 0f && listener is not null)
        {
            var (attenuation, side) = Placement(source, listener);
            gain *= 1f + (attenuation - 1f) * blend;
            pan += (side - pan) * blend;
        }
        voice.Gain = gain;
        voice.Pan = pan;
        voice.Loop = !voice.OneShot && source.Loop;
    }

    /// <summary>Distance attenuation of a positional source and how far to the listener's right it is (-1..1).</summary>
    private static (float Attenuation, float Side) Placement(AudioSource source, AudioListener listener)
    {
        var offset = source.Transform.Position - listener.Transform.Position;
        var distance = offset.Length();
        float min = source.MinDistance, max = Math.Max(source.MinDistance, source.MaxDistance);
        var attenuation = source.RolloffMode == AudioRolloffMode.Linear
            ? 1f - MathUtil.Clamp01((distance - min) / Math.Max(1e-4f, max - min))
            : min / MathUtil.Clamp(distance, min, max);
        var side = distance > 1e-4f ? Vector3.Dot(offset / distance, listener.Transform.Right) : 0f;
        return (attenuation, side);
    }

    private static string LastSegment(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    public override void Dispose()
    {
        _backend.Dispose();
        base.Dispose();
    }
}
