using Rollway.Engine;

/// <summary>
/// Where level pieces receive the ball-world components that act on the ball (jump pads, checkpoints,
/// the finish show, bumpers): one place per piece type, so the pieces themselves hold only geometry,
/// colliders, tags and looks.
/// </summary>
internal static class LevelWorld
{
    /// <summary>The pad throws the ball up with <paramref name="force"/>.</summary>
    public static void AttachJumpPad(GameObject pad, float force)
    {
        // WORLD COMPONENTS: a JumpButton with jumpForce = force goes here once the ball's world lands.
        _ = pad;
        _ = force;
    }

    /// <summary>The checkpoint puts the ball back at <paramref name="respawn"/> and swaps its flags when reached.</summary>
    public static void AttachCheckpoint(GameObject gate, Transform respawn, GameObject before, GameObject after)
    {
        // WORLD COMPONENTS: a CheckPoint (_checkPointTransform = respawn, vfxbefore, vfxafter) goes here.
        _ = gate;
        _ = respawn;
        _ = before;
        _ = after;
    }

    /// <summary>The finish line pushes the ball toward <paramref name="endPoint"/> and cuts to <paramref name="endCamera"/>.</summary>
    public static void AttachFinish(GameObject line, GameObject endCamera, Transform endPoint)
    {
        // WORLD COMPONENTS: a WinAnim (force, rotDuration, EndCam = endCamera, endPos = endPoint) goes here.
        _ = line;
        _ = endCamera;
        _ = endPoint;
    }

    /// <summary>A post or ball that the ball bounces off.</summary>
    public static void AttachBumper(GameObject post)
    {
        // A bumper's jiggle component would go here; its contact sound and spark come from its tag.
        _ = post;
    }
}
