using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace StuntBike.Engine.Physics;

/// <summary>A convex shape placed in its body's frame (relative to the centre of mass), owned by a collider.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(RigidBodyShape inner, in JVector translation, in JMatrix rotation, Collider owner)
        : base(inner, translation, rotation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }

    /// <summary>The placement relative to the body object's origin (before the centre of mass is taken off).</summary>
    public JVector FrameTranslation;
}
