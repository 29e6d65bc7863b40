namespace StuntBike.Engine.Physics;

/// <summary>How a force, torque or push given to a rigid body is read.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons (torque in newton metres), acting over the next physics step.</summary>
    Force,

    /// <summary>An acceleration in m/s² (rad/s² for torques) over the next step, whatever the mass.</summary>
    Acceleration,

    /// <summary>An impulse in newton seconds, changing the velocity at once.</summary>
    Impulse,

    /// <summary>A change of velocity in m/s (rad/s for torques), at once, whatever the mass.</summary>
    VelocityChange,
}
