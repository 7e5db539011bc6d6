using Quenlo.Essentials.Audio;
using Rollway.Engine;

/// <summary>Plays a sound when the object lands on or hits something hard enough, at most once a second.</summary>
public sealed class ImpactSound : Component
{
    [NotCopied] private double _quietUntil;

    public string Sound { get; set; } = AUDIO.WOOD_HIT;

    /// <summary>Slowest impact, in units per second, that is heard.</summary>
    public float MinimumSpeed { get; set; } = 2f;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Time.Time < _quietUntil || collision.RelativeVelocity.Length() < MinimumSpeed)
            return;
        _quietUntil = Time.Time + 1f;
        AudioManager.Manager?.PlayOneShot(Sound);
    }
}
