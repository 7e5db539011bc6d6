using Rollway.Engine;

/// <summary>
/// Keeps the view ahead on a ferrying lift: while the ball rides a deck that carries it across, the
/// follow camera turns toward the deck's way; off the lift it turns back to its resting angle.
/// </summary>
public sealed class LiftCameraHeading : Component
{
    /// <summary>Degrees per second the view turns.</summary>
    public float TurnRate { get; set; } = 60f;

    public PlayerReference? Player { get; set; }

    protected override void LateUpdate()
    {
        var player = Player;
        if (player == null || player.PlayerController == null || player.PlayerController.IsStall)
            return;
        if (player.FollowCamera?.Body is not OrbitalFollow orbit)
            return;
        var resting = player.PlayerController.xValue;
        var target = resting;
        var lift = player.PlayerTrigger != null ? player.PlayerTrigger.CurrentLift : null;
        // The ball rides the volume above the deck; the deck that moves is the volume's parent.
        var motion = lift != null ? lift.GetComponent<LiftMotion>() ?? lift.Parent?.GetComponent<LiftMotion>() : null;
        if (motion != null && motion.Transform.Parent is { } parent)
        {
            var way = parent.TransformDirection(motion.To - motion.From);
            // Only a deck that carries the ball across turns the view; a climbing one keeps it.
            if (way.X * way.X + way.Z * way.Z > way.Y * way.Y)
                target = MathF.Atan2(way.X, way.Z) * MathUtil.Rad2Deg;
        }
        var delta = MathUtil.WrapAngle180(target - orbit.OrbitAngle);
        var step = TurnRate * Time.DeltaTime;
        orbit.OrbitAngle = MathF.Abs(delta) <= step ? target : orbit.OrbitAngle + MathF.Sign(delta) * step;
    }
}
