namespace StuntBike.Engine.Physics;

/// <summary>The local axis along which a capsule or cylinder collider runs.</summary>
public enum ColliderAxis
{
    X,
    Y,
    Z,
}
