namespace Rollway.Engine;

/// <summary>How a rigid body's transform is placed between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The transform shows the pose of the last step.</summary>
    None = 0,

    /// <summary>The transform blends from the pose of the step before to the last one.</summary>
    Interpolate = 1,

    /// <summary>The transform runs ahead of the last step along the body's velocity.</summary>
    Extrapolate = 2,
}
