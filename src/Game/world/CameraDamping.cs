using Rollway.Engine;

/// <summary>Softens how the follow camera trails the ball: its depth damping and aim depth offset eased by the ball's speed.</summary>
public sealed class CameraDamping : Component
{
    private PositionFollow? transposer;
    private AimComposer? composer;
    private float targetPositionDamping;
    private float targetRotationDamping;

    /// <summary><see cref="UpdateDamping"/> works only while true.</summary>
    public bool activate { get; set; }

    public VirtualCamera? virtualCamera { get; set; }

    public float positionDamping { get; set; } = 0.2f;

    public float rotationDamping { get; set; } = 0.1f;

    internal float TargetPositionDamping => targetPositionDamping;

    protected override void Start() => FindStages();

    /// <summary>The follow body's depth damping: <see cref="positionDamping"/> when allowed, else none.</summary>
    public void SetDamping(bool allow)
    {
        FindStages();
        if (transposer is not null)
            transposer.ZDamping = allow ? positionDamping : 0f;
    }

    /// <summary>Eases the damping toward a value that grows with <paramref name="speed"/> (full at 100).</summary>
    public void UpdateDamping(float speed)
    {
        if (!activate)
            return;
        FindStages();
        var s = speed / 100f;
        var k = MathUtil.Clamp01(Time.DeltaTime * 5f);
        targetPositionDamping += (s * positionDamping - targetPositionDamping) * k;
        targetRotationDamping += (s * rotationDamping - targetRotationDamping) * k;
        if (transposer is not null)
            transposer.ZDamping = targetPositionDamping;
        if (composer is not null)
        {
            var offset = composer.TrackedObjectOffset;
            offset.Z = MathUtil.Lerp(offset.Z, 0f, MathUtil.Clamp01(Time.DeltaTime * targetRotationDamping));
            composer.TrackedObjectOffset = offset;
        }
    }

    private void FindStages()
    {
        if (virtualCamera == null || (transposer is not null && composer is not null))
            return;
        transposer ??= virtualCamera.GetStage<PositionFollow>();
        composer ??= virtualCamera.GetStage<AimComposer>();
    }
}
