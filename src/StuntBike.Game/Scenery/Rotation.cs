using System.Numerics;
using StuntBike.Engine.Core;

namespace StuntBike.Game.Scenery;

/// <summary>Spins its object about its own X axis (wheels, rollers) in game time.</summary>
public sealed class Rotation : Behaviour
{
    /// <summary>Half-turns per second (degrees per second divided by 180); negative turns the other way.</summary>
    public float speed;

    protected override void OnFrame() =>
        Transform.Rotate(new Vector3(180f * speed * Time.DeltaTime, 0f, 0f));
}
