using System.Numerics;

namespace StuntBike.Engine.Core;

/// <summary>What a component learns of a new solid contact.</summary>
public sealed class Collision
{
    public Collision(SceneObject other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Other = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The object touched.</summary>
    public SceneObject Other { get; }

    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The contact normal, pointing from the other object towards this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>Velocity of this object relative to the other at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; }
}
