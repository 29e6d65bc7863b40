using System.Numerics;

namespace StuntBike.Engine.Physics;

/// <summary>A wheel's contact with the ground in the last physics step.</summary>
public readonly struct WheelHit
{
    public WheelHit(Vector3 point, Vector3 normal, float force, float forwardSlip, float sidewaysSlip,
        Vector3 forwardDir, Vector3 sidewaysDir, Collider collider)
    {
        Point = point;
        Normal = normal;
        Force = force;
        ForwardSlip = forwardSlip;
        SidewaysSlip = sidewaysSlip;
        ForwardDir = forwardDir;
        SidewaysDir = sidewaysDir;
        Collider = collider;
    }

    /// <summary>The contact point on the ground, world space.</summary>
    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    /// <summary>The suspension force at the contact, newtons (the tyre's load).</summary>
    public float Force { get; }

    /// <summary>Slip ratio along the rolling direction: positive when the tread runs faster than the road.</summary>
    public float ForwardSlip { get; }

    /// <summary>Slip angle across the rolling direction, radians, positive when the wheel slides to its right.</summary>
    public float SidewaysSlip { get; }

    public Vector3 ForwardDir { get; }

    public Vector3 SidewaysDir { get; }

    public Collider Collider { get; }
}
