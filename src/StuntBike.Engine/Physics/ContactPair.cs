using System.Numerics;

namespace StuntBike.Engine.Physics;

/// <summary>Two colliders touching (or a trigger and what is in it), as found after a step.</summary>
internal readonly struct ContactPair
{
    public ContactPair(Collider a, Collider b, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        A = a;
        B = b;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>For a trigger pair: the trigger.</summary>
    public Collider A { get; }

    public Collider B { get; }

    public Vector3 Point { get; }

    /// <summary>Pointing from A towards B.</summary>
    public Vector3 Normal { get; }

    /// <summary>Velocity of A relative to B at the point.</summary>
    public Vector3 RelativeVelocity { get; }
}
