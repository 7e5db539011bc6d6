namespace Rollway.Engine;

/// <summary>Frame-rate independent easing used by the camera bodies and aims.</summary>
public static class Damper
{
    // ln(0.01): after the damping time only 1% of a step is left to go.
    private const float LogResidual = -4.6051702f;

    /// <summary>
    /// The share (0..1) of the remaining distance to cover in a frame of <paramref name="deltaTime"/>
    /// for a damping time of <paramref name="dampTime"/> seconds; no damping covers it all, and a
    /// frozen frame (time scale 0) covers none.
    /// </summary>
    public static float Factor(float dampTime, float deltaTime)
    {
        if (dampTime <= 0f)
            return 1f;
        if (deltaTime <= 0f)
            return 0f;
        return 1f - MathF.Exp(LogResidual * deltaTime / dampTime);
    }
}
