using System.Collections;
using System.Numerics;
using Rollway.Engine;

/// <summary>
/// Swings an object's rotation back and forth between where it stands and a second rotation,
/// <see cref="time_"/> seconds each way along <see cref="curve_"/>, after a start delay. The swing
/// moves the object's kinematic body, so it pushes what it meets.
/// </summary>
public sealed class anim_moveAtoB : Component
{
    /// <summary>The second rotation (Euler degrees); the parent's local angles are added at start.</summary>
    public Vector3 RotNext { get; set; }

    public bool rotate_ { get; set; } = true;

    public Vector3 startRot { get; set; }

    /// <summary>Seconds per swing.</summary>
    public float time_ { get; set; } = 1f;

    public float _startDelay { get; set; }

    public Curve curve_ { get; set; } = Curve.EaseInOut();

    public Rigidbody? rb { get; set; }

    public float rate { get; set; }

    public float i { get; set; }

    public Vector3 RotBegin { get; set; }

    public Vector3 RotFinal { get; set; }

    protected override void Start()
    {
        rate = 1f / time_;
        startRot = Transform.EulerAngles;
        if (Transform.Parent != null)
            RotNext += Transform.Parent.LocalEulerAngles;
        RotBegin = startRot;
        RotFinal = RotNext;
        i = 0f;
        rb = GetComponent<Rigidbody>();
        StartCoroutine(Delay());
    }

    protected override void FixedUpdate()
    {
        if (!rotate_)
            return;
        i += rate * Time.DeltaTime;
        var blend = Quaternion.Normalize(Quaternion.Lerp(QuaternionUtil.Euler(RotBegin), QuaternionUtil.Euler(RotFinal), MathUtil.Clamp01(curve_.Evaluate(i))));
        if (rb != null)
            rb.MoveRotation(blend);
        else
            Transform.Rotation = blend;
        if (i < 1f)
            return;
        if (Vector3.DistanceSquared(RotFinal, RotNext) < 1e-10f)
            (RotBegin, RotFinal) = (RotNext, startRot);
        else if (Vector3.DistanceSquared(RotFinal, startRot) < 1e-10f)
            (RotBegin, RotFinal) = (startRot, RotNext);
        i = 0f;
    }

    private IEnumerator Delay()
    {
        rotate_ = false;
        yield return new WaitForSeconds(_startDelay);
        rotate_ = true;
    }
}
