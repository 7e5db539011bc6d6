namespace Rollway.Engine;

/// <summary>How a force or torque added to a rigid body changes its velocity.</summary>
public enum ForceMode
{
    /// <summary>A force acting over one physics step: velocity change = force / mass × step.</summary>
    Force = 0,

    /// <summary>A change of momentum: velocity change = impulse / mass.</summary>
    Impulse = 1,

    /// <summary>A change of velocity, whatever the mass.</summary>
    VelocityChange = 2,

    /// <summary>An acceleration acting over one physics step: velocity change = acceleration × step.</summary>
    Acceleration = 5,
}
