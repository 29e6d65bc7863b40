using System.Numerics;
using StuntBike.Engine.Core;

namespace StuntBike.Game.Scenery;

/// <summary>Spins its object about its own Y axis (turning signs, beacons) in game time.</summary>
public sealed class PointRotation : Behaviour
{
    /// <summary>Degrees per second (whole degrees, unlike the other two spinners' half-turns).</summary>
    public int speedRot;

    protected override void OnFrame() =>
        Transform.Rotate(new Vector3(0f, speedRot * Time.DeltaTime, 0f));
}
