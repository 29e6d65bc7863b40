using System.Numerics;
using StuntBike.Engine.Core;

namespace StuntBike.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    /// <summary>The hit point in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal at the hit point (zero when the ray started inside the collider).</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin to the hit point, in metres.</summary>
    public float Distance { get; }

    public Collider Collider { get; }

    /// <summary>The rigid body the collider belongs to, or null for a static collider.</summary>
    public RigidBody? Body => Collider.AttachedBody;

    public SceneObject Object => Collider.Object;
}
