using System.Numerics;
using Rollway.Engine;

namespace Quenlo.Essentials.Audio;

/// <summary>
/// Tells a hard knock on its body from rolling contact: a new contact whose closing speed along the
/// contact normal reaches <see cref="MinimumImpactSpeed"/> raises <see cref="OnHardHit"/>. Rolling
/// from one track piece onto the next closes at next to nothing, however fast the ball goes.
/// </summary>
public sealed class HardHitDetector : Component
{
    public float MinimumImpactSpeed { get; set; } = 7f;

    public GameEvent OnHardHit { get; set; } = new();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0)
            return;
        var closing = MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.GetContact(0).Normal));
        if (closing >= MinimumImpactSpeed)
            OnHardHit.Invoke();
    }
}
