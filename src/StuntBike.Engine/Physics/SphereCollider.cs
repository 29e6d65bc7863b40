/*
 * Builds a Jitter2 sphere from a stored radius and the scale passed in, giving no shape when the
 * scaled radius is not positive.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace StuntBike.Engine.Physics;

/// <summary>A sphere collider of a radius, centred at <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => AssignLength(ref _radius, value, nameof(Radius));
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Center * scale;
        rotation = Quaternion.Identity;
        var a = Abs(scale);
        // A sphere cannot stretch per axis, so the largest scale wins: radius 0.5 at scale (1, -3,
        // 2) gives 1.5.
        var r = _radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        return r > 0f ? new SphereShape(r) : null;
    }
}
