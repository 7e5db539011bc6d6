using System.Collections;
using Rollway.Engine;

namespace Quenlo.Essentials.Audio;

/// <summary>
/// The game's one place for sound effects: components ask for a sound by name and the manager plays
/// it on the effects source, vibrating where the entry allows it and the player has vibration on.
/// It also holds the rolling-ball loop the ball drives, and the music source.
/// </summary>
public sealed class AudioManager : Component
{
    public const string HAPTIC_PREF = "Haptic";

    /// <summary>One designer entry of the sound list.</summary>
    public struct Audio_Clip
    {
        public string Name { get; set; }

        public bool AllowHaptic { get; set; }

        /// <summary>Vibration length in milliseconds.</summary>
        public long Haptic { get; set; }

        public AudioClip? Clip { get; set; }
    }

    private string? _oldClipName;

    /// <summary>The shared instance: the manager of the running scene.</summary>
    public static AudioManager? Manager { get; private set; }

    public AudioSource? m_musicAudioSource { get; set; }

    public AudioSource? m_sfxAudioSource { get; set; }

    public AudioSource? m_rollingBallAudioSource { get; set; }

    public AudioSource? RollingBallAudioSource => m_rollingBallAudioSource;

    public List<Audio_Clip> audio_Clips { get; set; } = [];

    public List<AudioSource> TagAudioSource { get; set; } = [];

    protected override void Awake()
    {
        if (Manager == null)
            Manager = this;
    }

    /// <summary>Plays the named sound once, vibrating if the entry and the player's setting allow it; an unknown name does nothing.</summary>
    public void PlayOneShot(string Name)
    {
        if (!TryFind(Name, out var entry))
            return;
        m_sfxAudioSource?.PlayOneShot(entry.Clip);
        if (Prefs.GetInt(HAPTIC_PREF, 0) != 0 && entry.AllowHaptic)
            Device.Vibrate(entry.Haptic);
    }

    public void PlayOneShot(AudioClip clip) => m_sfxAudioSource?.PlayOneShot(clip);

    /// <summary>Plays the clip once and vibrates <paramref name="haptic"/> milliseconds if vibration is on.</summary>
    public void PlayOneShot(AudioClip clip, long haptic)
    {
        m_sfxAudioSource?.PlayOneShot(clip);
        if (Prefs.GetInt(HAPTIC_PREF, 0) != 0)
            Device.Vibrate(haptic);
    }

    /// <summary>Plays the named sound unless that same sound is still holding the effects source.</summary>
    public void PlaySingelShotOnly(string Name)
    {
        if (Name == _oldClipName && SfxPlaying)
            return;
        StartCoroutine(SingleShot(Name));
    }

    /// <summary>Plays the names in turn with the given pauses after each (no vibration).</summary>
    public void PlaySequence(string[] Name, float[] Delay) => StartCoroutine(TimedSequence(Name, Delay));

    /// <summary>Plays the names in turn, each once the effects source has fallen silent (no vibration).</summary>
    public void PlaySequence(string[] Name) => StartCoroutine(ChainedSequence(Name));

    /// <summary>The clip of the first entry with this name, or null when the list has none.</summary>
    public AudioClip? ClipOf(string Name) => TryFind(Name, out var entry) ? entry.Clip : null;

    public void ButtonClick() => PlayOneShot(AUDIO.CLICK);

    public void AddAudioSource(AudioSource audioSource) => TagAudioSource.Add(audioSource);

    private bool SfxPlaying => m_sfxAudioSource != null && m_sfxAudioSource.IsPlaying;

    private IEnumerator SingleShot(string name)
    {
        _oldClipName = name;
        PlayOneShot(name);
        yield return new WaitUntil(() => !SfxPlaying);
        _oldClipName = null;
    }

    private IEnumerator TimedSequence(string[] names, float[] delays)
    {
        for (var i = 0; i < names.Length; i++)
        {
            if (!TryFind(names[i], out var entry))
                yield break;
            m_sfxAudioSource?.PlayOneShot(entry.Clip);
            yield return new WaitForSeconds(i < delays.Length ? delays[i] : 0f);
        }
    }

    private IEnumerator ChainedSequence(string[] names)
    {
        foreach (var name in names)
        {
            yield return new WaitUntil(() => !SfxPlaying);
            if (!TryFind(name, out var entry))
                yield break;
            m_sfxAudioSource?.PlayOneShot(entry.Clip);
        }
    }

    private bool TryFind(string name, out Audio_Clip entry)
    {
        foreach (var clip in audio_Clips)
        {
            if (clip.Name == name)
            {
                entry = clip;
                return true;
            }
        }
        entry = default;
        return false;
    }
}
