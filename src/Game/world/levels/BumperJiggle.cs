using System.Numerics;
using Rollway.Engine;

/// <summary>Gives a bumper its squash: a punch of its scale, made once and replayed by the bumper on every bounce.</summary>
public sealed class BumperJiggle : Component
{
    public Vector3 Punch { get; set; } = new(0.25f, -0.15f, 0.25f);

    public float Duration { get; set; } = 0.35f;

    protected override void Start()
    {
        var bouncer = GetComponent<BOUNCER>();
        if (bouncer == null)
            return;
        bouncer._Animation = Transform.DoPunchScale(Punch, Duration, 8).SetAutoKill(false).SetLink(GameObject).Pause();
    }
}
