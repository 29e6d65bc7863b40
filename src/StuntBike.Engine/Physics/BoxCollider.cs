/*
 * Scales a stored box size into a physics shape when CreateShape is called; an accepted new size
 * only marks the shape for rebuilding.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace StuntBike.Engine.Physics;

/// <summary>A box collider: full size along the local axes, centred at <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set => Assign(ref _size, value, value.X > 0f && value.Y > 0f && value.Z > 0f && JitterMath.IsFinite(value), nameof(Size));
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Center * scale;
        rotation = Quaternion.Identity;
        // Abs keeps mirrored objects solid: size 1 at scale -2 gives length 2, while a zero scale
        // on any axis yields null.
        var s = _size * Abs(scale);
        return s.X > 0f && s.Y > 0f && s.Z > 0f ? new BoxShape(s.X, s.Y, s.Z) : null;
    }
}
