using System.Numerics;

namespace StuntBike.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleSystem"/>, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds lived (in the system's simulated time).</summary>
    public float Age;

    public float Lifetime;
    public float Size;
    public Rgba Color;

    /// <summary>0 at birth, 1 at the end of its life.</summary>
    public readonly float Progress => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
