using System.Numerics;
using Rollway.Engine;

/// <summary>
/// Moves a lift's deck back and forth between two positions (in its parent's space): it waits
/// <see cref="Pause"/> seconds at each end and eases across in <see cref="Travel"/> seconds. It
/// runs in the physics steps, so a ball riding the deck moves in step with it.
/// </summary>
public sealed class LiftMotion : Component
{
    [NotCopied] private float _time;

    public Vector3 From { get; set; }

    public Vector3 To { get; set; }

    public float Travel { get; set; } = 3f;

    public float Pause { get; set; } = 2f;

    /// <summary>Seconds into the cycle at the start (lifts of one level need not move in step).</summary>
    public float Delay { get; set; }

    /// <summary>The deck's middle top, where a riding ball's centre sits half a ball above: in world space.</summary>
    public Vector3 DeckTop => Transform.Position;

    /// <summary>0 at <see cref="From"/>, 1 at <see cref="To"/>.</summary>
    public float Progress => At(_time);

    /// <summary>Seconds the deck still waits at the stop it is at; 0 while it moves.</summary>
    public float StopTimeLeft
    {
        get
        {
            var travel = MathF.Max(Travel, 0.01f);
            var pause = MathF.Max(Pause, 0f);
            var t = MathUtil.Repeat(_time, travel + pause);
            return t < pause ? pause - t : 0f;
        }
    }

    protected override void Awake() => _time = Delay;

    protected override void FixedUpdate()
    {
        _time += Time.DeltaTime;
        Transform.LocalPosition = Vector3.Lerp(From, To, At(_time));
    }

    private float At(float time)
    {
        var travel = MathF.Max(Travel, 0.01f);
        var pause = MathF.Max(Pause, 0f);
        var half = travel + pause;
        var t = MathUtil.Repeat(time, 2f * half);
        var forward = t < half;
        var moving = MathUtil.Clamp01(((forward ? t : t - half) - pause) / travel);
        var eased = moving * moving * (3f - 2f * moving);
        return forward ? eased : 1f - eased;
    }
}
