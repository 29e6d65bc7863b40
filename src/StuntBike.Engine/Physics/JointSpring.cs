namespace StuntBike.Engine.Physics;

/// <summary>
/// A suspension spring: rate in N/m, damper in N·s/m, and the target position, the share of the travel
/// (0 = fully extended, 1 = fully compressed) at which the spring is at rest.
/// </summary>
public struct JointSpring
{
    public float Spring;
    public float Damper;
    public float TargetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }

    public override readonly string ToString() => $"spring {Spring}, damper {Damper}, target {TargetPosition}";
}
