using System.Numerics;
using StuntBike.Engine.Core;

namespace StuntBike.Game.Scenery;

/// <summary>Spins its object about its own Z axis (fan and windmill blades) in game time.</summary>
public sealed class FanRotation : Behaviour
{
    /// <summary>Half-turns per second; negative turns the other way.</summary>
    public float Speed;

    protected override void OnFrame() =>
        Transform.Rotate(new Vector3(0f, 0f, 180f * Speed * Time.DeltaTime));
}
