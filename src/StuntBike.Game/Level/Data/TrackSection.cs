using System.Numerics;

namespace StuntBike.Game.Level.Data;

/// <summary>
/// A cut across a riding surface: the middle of the road, the direction of travel, the direction across the
/// road (to the right, tilted with any banking), the surface's normal and the road's width.
/// </summary>
public readonly record struct TrackSection(Vector3 Center, Vector3 Forward, Vector3 Right, Vector3 Up, float Width)
{
    public Vector3 LeftEdge => Center - Right * (Width * 0.5f);

    public Vector3 RightEdge => Center + Right * (Width * 0.5f);

    /// <summary>Heading of the direction of travel, degrees about the vertical (0 = +z, 90 = +x).</summary>
    public float Heading => MathF.Atan2(Forward.X, Forward.Z) * (180f / MathF.PI);
}
