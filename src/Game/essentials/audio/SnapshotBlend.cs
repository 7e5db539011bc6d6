using System.Numerics;
using Quenlo.Essentials.TagSystem;
using Rollway.Engine;

namespace Quenlo.Essentials.Audio;

/// <summary>
/// A sound zone: a trigger sphere around a positional sound that blends the mix between an inner
/// and an outer snapshot by how close the player is to its centre, and may repeat its sound with a
/// pause between plays instead of looping it.
/// </summary>
public sealed class SnapshotBlend : Component
{
    private float Range = 10f;
    private bool _activateAudio = true;
    private bool _canPlay = true;
    private bool playerInside;
    private readonly AudioMixerSnapshot[] _pair = new AudioMixerSnapshot[2];
    private readonly float[] _weights = new float[2];

    /// <summary>The zone's detector sphere (on an object of its own: its sphere is not the zone's).</summary>
    public PlayerDetector? playerDetector { get; set; }

    public AudioMixer? audioMixer { get; set; }

    public float transitionDuration { get; set; } = 0.2f;

    public SphereCollider? m_sphereCollider { get; set; }

    public AudioSource? m_audioSource { get; set; }

    /// <summary>[0] the sound in the middle of the zone, [1] the sound at its rim.</summary>
    public AudioMixerSnapshot?[] snapshots { get; set; } = new AudioMixerSnapshot?[2];

    public bool AddAudioDelay { get; set; }

    public float Delay { get; set; } = 1f;

    public bool PlayerInside => playerInside;

    /// <summary>The zone radius and the sound's hearing distance.</summary>
    public float EffectRange
    {
        get => Range;
        set
        {
            Range = value;
            KeepRanges();
        }
    }

    public float DetectionRange
    {
        get => playerDetector?.DetectionRange ?? 0f;
        set
        {
            if (playerDetector != null)
                playerDetector.DetectionRange = value;
        }
    }

    public bool AllowAudioDelay
    {
        get => AddAudioDelay;
        set => AddAudioDelay = value;
    }

    public float AudioDelay
    {
        get => Delay;
        set => Delay = value;
    }

    /// <summary>Off mutes the sound without stopping it; on starts it if it is not playing and unmutes it.</summary>
    public bool ActivateAudio
    {
        get => _activateAudio;
        set
        {
            _activateAudio = value;
            if (m_audioSource == null)
                return;
            if (value && !m_audioSource.IsPlaying)
                m_audioSource.Play();
            m_audioSource.Mute = !value;
        }
    }

    /// <summary>Sets up the zone from a record and a sound of the audio manager's list.</summary>
    public void Configure(SoundEffector effector, string soundName)
    {
        EffectRange = effector.AudioEffectRange;
        DetectionRange = effector.PlayerDetectionRange;
        AddAudioDelay = effector.AllowAudioDelay;
        Delay = effector.Delay;
        SetAudioClip(AudioManager.Manager?.ClipOf(soundName));
    }

    /// <summary>Gives the sound its clip; it loops unless it repeats with pauses.</summary>
    public void SetAudioClip(AudioClip? audioClip)
    {
        if (m_audioSource == null)
            return;
        m_audioSource.Clip = audioClip;
        m_audioSource.Loop = !AddAudioDelay;
    }

    public void ResetCanPlay() => _canPlay = true;

    protected override void Awake() => KeepRanges();

    protected override void OnTriggerEnter(Collider other)
    {
        if (TagLookup.Of(other) is { } tag)
            playerInside = tag.IsTag(AllTags.Player);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (TagLookup.Of(other) is not { } tag || !tag.IsTag(AllTags.Player))
            return;
        _canPlay = true;
        playerInside = false;
        // A fast ball leaves between two steps from well inside: the rim's mix is where it ends up.
        Blend(1f);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (playerInside && TagLookup.Of(other) is { } tag && tag.IsTag(AllTags.Player))
            BlendSnapshot(other.Transform.Position);
    }

    /// <summary>One blend step toward the mix for a player at <paramref name="playerPosition"/>.</summary>
    public void BlendSnapshot(Vector3 playerPosition)
    {
        var radius = m_sphereCollider?.Radius ?? Range;
        var centre = m_sphereCollider?.Bounds.Center ?? Transform.Position;
        var d = radius > 0f ? Math.Clamp(Vector3.Distance(playerPosition, centre) / radius, 0f, 1f) : 1f;
        Blend(d);
        if (AddAudioDelay && _canPlay && m_audioSource != null && !m_audioSource.IsPlaying)
        {
            _canPlay = false;
            m_audioSource.Play();
            Invoke(ResetCanPlay, Delay);
        }
    }

    private void Blend(float d)
    {
        if (audioMixer == null || snapshots.Length < 2 || snapshots[0] is not { } inner || snapshots[1] is not { } outer)
            return;
        _pair[0] = inner;
        _pair[1] = outer;
        _weights[0] = (1f - d) * 0.9f;
        _weights[1] = d * 0.1f;
        audioMixer.TransitionToSnapshots(_pair, _weights, transitionDuration);
    }

    private void KeepRanges()
    {
        if (GameObject == null)
            return;
        m_sphereCollider ??= GetComponent<SphereCollider>() ?? AddComponent<SphereCollider>();
        m_sphereCollider.IsTrigger = true;
        m_sphereCollider.Radius = Range;
        if (m_audioSource != null)
            m_audioSource.MaxDistance = Range;
    }
}
