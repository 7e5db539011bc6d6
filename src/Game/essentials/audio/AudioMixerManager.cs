using System.Collections;
using Rollway.Engine;

namespace Quenlo.Essentials.Audio;

/// <summary>
/// Switches the game's mix between its normal and paused sound and dips it when the player takes a
/// hard hit. The snapshots belong to the mixer every other mixer of the scene feeds.
/// </summary>
public sealed class AudioMixerManager : Component
{
    private Routine? _hitRoutine;
    private bool _paused;

    public AudioMixerSnapshot? DefaultSnapshot { get; set; }

    public float DefaultDuration { get; set; } = 1f;

    public AudioMixerSnapshot? HitSnapshot { get; set; }

    public float HitDuration { get; set; } = 0.1f;

    public AudioMixerSnapshot? PausedSnapshot { get; set; }

    public float PausedDuration { get; set; } = 0.5f;

    public AudioMixerSnapshot? UnpausedSnapshot { get; set; }

    public float UnpausedDuration { get; set; } = 0.5f;

    /// <summary>Blends to the paused or the unpaused sound.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            _paused = value;
            if (value)
                PausedSnapshot?.TransitionTo(PausedDuration);
            else
                UnpausedSnapshot?.TransitionTo(UnpausedDuration);
            Log.Info($"Paused => {(value ? "True" : "False")}");
        }
    }

    // Mixers that outlive the scene (the run's music) may feed this mix: the scene leaves it normal.
    protected override void OnDestroy() => DefaultSnapshot?.TransitionTo(0f);

    /// <summary>
    /// Dips the mix to the hit sound and lets it come back to the normal sound. A hit during a hit
    /// starts the dip again, so every hard hit is heard and the normal sound always returns.
    /// </summary>
    public void PlayerHit()
    {
        // The paused sound holds while paused; nothing is hit then anyway.
        if (_paused)
            return;
        StopCoroutine(_hitRoutine);
        _hitRoutine = StartCoroutine(Hit());
    }

    private IEnumerator Hit()
    {
        HitSnapshot?.TransitionTo(HitDuration);
        yield return new WaitForSeconds(HitDuration);
        // The mixer moves after the routines of a frame: one frame more and the hit sound is reached.
        yield return null;
        DefaultSnapshot?.TransitionTo(DefaultDuration);
        _hitRoutine = null;
    }
}
