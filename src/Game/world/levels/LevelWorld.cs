using Rollway.Engine;

/// <summary>
/// Where level pieces receive the ball-world components that act on the ball (jump pads, checkpoints,
/// the finish show, bumpers): one place per piece type, so the pieces themselves hold only geometry,
/// colliders, tags and looks.
/// </summary>
internal static class LevelWorld
{
    /// <summary>Push toward the turntable at the win (applied once as acceleration: 250 × 0.02 s = 5 units per second).</summary>
    public const float WinForce = 250f;

    /// <summary>Seconds per quarter turn of the turntable.</summary>
    public const float WinTurnSeconds = 1.2f;

    /// <summary>The pad throws the ball up with <paramref name="force"/>.</summary>
    public static void AttachJumpPad(GameObject pad, float force) => pad.AddComponent<JumpButton>().JumpForce = force;

    /// <summary>The checkpoint puts the ball back at <paramref name="respawn"/> and swaps its flags when reached.</summary>
    public static void AttachCheckpoint(GameObject gate, Transform respawn, GameObject before, GameObject after)
    {
        var checkpoint = gate.AddComponent<CheckPoint>();
        checkpoint._checkPointTransform = respawn;
        checkpoint.vfxbefore = before;
        checkpoint.vfxafter = after;
    }

    /// <summary>The finish line pushes the ball toward <paramref name="endPoint"/> and cuts to <paramref name="endCamera"/>.</summary>
    public static void AttachFinish(GameObject line, GameObject endCamera, Transform endPoint)
    {
        var show = line.AddComponent<WinAnim>();
        show.force = WinForce;
        show.rotDuration = WinTurnSeconds;
        show.EndCam = endCamera;
        show.endPos = endPoint;
    }

    /// <summary>A post or ball that throws the ball back, with a squash of its own.</summary>
    public static void AttachBumper(GameObject post)
    {
        post.AddComponent<BOUNCER>();
        post.AddComponent<BumperJiggle>();
    }
}
