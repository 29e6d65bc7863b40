using System.Numerics;

namespace StuntBike.Game.Level.Obstacles;

/// <summary>
/// A moving obstacle a rider has to time: a point of the road where it acts, and whether the way there is
/// clear over a stretch of the coming seconds. The ride bot waits before a gate that will not be clear when it
/// would get there.
/// </summary>
public interface IRideGate
{
    /// <summary>Where on the road the obstacle acts (level space as placed, world space in play).</summary>
    Vector3 GatePoint { get; }

    /// <summary>Metres of road the obstacle covers from <see cref="GatePoint"/> on.</summary>
    float GateLength { get; }

    /// <summary>True when the road at the gate is passable from <paramref name="fromSeconds"/> to <paramref name="toSeconds"/> from now.</summary>
    bool IsClearBetween(float fromSeconds, float toSeconds);
}
