using Jitter2.Collision.Shapes;

namespace StuntBike.Engine.Physics;

/// <summary>One triangle of a static mesh collider.</summary>
internal sealed class ColliderTriangle : TriangleShape, IColliderShape
{
    public ColliderTriangle(TriangleMesh mesh, int index, Collider owner)
        : base(mesh, index)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
