using Jitter2.Collision.Shapes;

namespace StuntBike.Engine.Physics;

/// <summary>
/// A capsule collider: total height (caps included, never less than the diameter) along
/// <see cref="AxialCollider.Axis"/> and a radius.
/// </summary>
public sealed class CapsuleCollider : AxialCollider
{
    public CapsuleCollider() : base(height: 2f) { }

    private protected override RigidBodyShape? CreateShape(float radius, float height)
    {
        if (!(radius > 0f)) return null;
        return new CapsuleShape(radius, MathF.Max(0f, height - 2f * radius));
    }
}
