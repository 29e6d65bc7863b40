using Jitter2.Collision.Shapes;

namespace StuntBike.Engine.Physics;

/// <summary>A cylinder collider: height along <see cref="AxialCollider.Axis"/> and a radius.</summary>
public sealed class CylinderCollider : AxialCollider
{
    public CylinderCollider() : base(height: 1f) { }

    private protected override RigidBodyShape? CreateShape(float radius, float height) =>
        radius > 0f && height > 0f ? new CylinderShape(height, radius) : null;
}
