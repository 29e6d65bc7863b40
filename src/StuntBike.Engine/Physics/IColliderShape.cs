namespace StuntBike.Engine.Physics;

/// <summary>A shape of the physics library that belongs to one of our colliders.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}
