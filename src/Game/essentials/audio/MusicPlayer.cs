using Rollway.Engine;

namespace Quenlo.Essentials.Audio;

/// <summary>
/// Plays the game's music on two decks, each a looping source in its own group of the music mixer,
/// and changes songs by crossfading between them: the new song rises on the free deck while the old
/// one falls, with equal-power curves so the sum stays as loud. The mixer's master "Volume" is left to
/// the settings switch. A song that comes back later picks up where it was faded out, so a player
/// who moves between the menu and play hears each song through rather than its first minute again.
/// Fades run on real time, so a paused game still finishes them.
/// </summary>
public sealed class MusicPlayer : Component
{
    public const string DECK_A_PARAMETER = "Deck A Volume";
    public const string DECK_B_PARAMETER = "Deck B Volume";

    private static readonly string[] DeckParameters = [DECK_A_PARAMETER, DECK_B_PARAMETER];

    private readonly AudioSource?[] _decks = new AudioSource?[2];
    private readonly float[] _levels = new float[2];
    private readonly float[] _targets = new float[2];
    private readonly Dictionary<AudioClip, float> _resumeAt = [];
    private int _current;

    /// <summary>The music mixer; the decks get their groups and volume parameters on it.</summary>
    public AudioMixer? musicMixer { get; set; }

    /// <summary>Seconds a change of song takes.</summary>
    public float CrossfadeDuration { get; set; } = 2.5f;

    /// <summary>Volume of both decks' sources (0 to 1).</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>The song playing or fading in, or none.</summary>
    public AudioClip? CurrentClip => _targets[_current] > 0f ? _decks[_current]?.Clip : null;

    /// <summary>Whether a crossfade or fade is still under way.</summary>
    public bool IsFading => _levels[0] != _targets[0] || _levels[1] != _targets[1];

    /// <summary>How loud a deck is now, as a share of full (after the equal-power curve).</summary>
    public float DeckGain(int deck) => Gain(_levels[deck]);

    /// <summary>The clip on a deck (0 or 1), or none.</summary>
    public AudioClip? DeckClip(int deck) => _decks[deck]?.Clip;

    /// <summary>Crossfades to <paramref name="clip"/>; asking for the song already playing changes nothing.</summary>
    public void Play(AudioClip? clip)
    {
        if (clip is null)
        {
            Log.Warning("The music player was given no song", this);
            return;
        }
        if (!EnsureDecks())
            return;
        for (var d = 0; d < 2; d++)
        {
            if (_decks[d]!.Clip == clip && _decks[d]!.IsPlaying)
            {
                // Already playing, or being faded out and wanted again: it turns round from where its fade has got to.
                FadeTo(d);
                return;
            }
        }
        // The deck that is not wanted now (after a stop, the quieter one).
        var other = _targets[_current] > 0f ? 1 - _current : _levels[1] < _levels[0] ? 1 : 0;
        var deck = _decks[other]!;
        // The free deck may still carry the quiet end of an earlier fade; that tail gives way.
        Park(other);
        deck.Clip = clip;
        deck.Loop = true;
        deck.Volume = Volume;
        deck.Play();
        if (_resumeAt.Remove(clip, out var position))
            deck.Time = position;
        _levels[other] = 0f;
        FadeTo(other);
    }

    /// <summary>Fades the music out (a later <see cref="Play"/> fades it back in).</summary>
    public void Stop()
    {
        _targets[0] = _targets[1] = 0f;
    }

    private void FadeTo(int deck)
    {
        _current = deck;
        _targets[deck] = 1f;
        _targets[1 - deck] = 0f;
        Apply();
    }

    protected override void Update()
    {
        if (!IsFading)
            return;
        var step = CrossfadeDuration > 0f ? Time.UnscaledDeltaTime / CrossfadeDuration : 1f;
        for (var i = 0; i < 2; i++)
        {
            _levels[i] = _targets[i] > _levels[i] ? MathF.Min(_targets[i], _levels[i] + step) : MathF.Max(_targets[i], _levels[i] - step);
            if (_levels[i] <= 0f && _targets[i] <= 0f)
                Park(i);
        }
        Apply();
    }

    /// <summary>Stops a deck, remembering where its song was so it can resume there.</summary>
    private void Park(int deck)
    {
        var source = _decks[deck];
        if (source?.Clip is not { } clip || !source.IsPlaying)
            return;
        _resumeAt[clip] = source.Time;
        source.Stop();
    }

    private void Apply()
    {
        for (var i = 0; i < 2; i++)
            musicMixer?.SetFloat(DeckParameters[i], Decibels(Gain(_levels[i])));
    }

    private static float Gain(float level) => MathF.Sin(Math.Clamp(level, 0f, 1f) * MathF.PI / 2f);

    private static float Decibels(float gain) => gain <= 1e-4f ? AudioMixer.SilentDecibels : 20f * MathF.Log10(gain);

    /// <summary>Makes the two decks (sources on this object, each in its own group of the mixer) on first use.</summary>
    private bool EnsureDecks()
    {
        if (_decks[0] is not null)
            return true;
        if (musicMixer is null)
        {
            Log.Error("The music player has no music mixer", this);
            return false;
        }
        for (var i = 0; i < 2; i++)
        {
            var name = i == 0 ? "Deck A" : "Deck B";
            var group = musicMixer.FindGroup(name) ?? musicMixer.AddGroup(name);
            musicMixer.ExposeParameter(DeckParameters[i], group, AudioMixerGroupParameter.Volume);
            var source = GameObject.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.OutputAudioMixerGroup = group;
            _decks[i] = source;
        }
        Apply();
        return true;
    }
}
