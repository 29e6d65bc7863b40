/*
 * Hands over a finished bike model as one bundle; each property is required and init-only, so the
 * builder must set them all in its object initializer and none can be reassigned later.
 */
using System.Numerics;
using StuntBike.Engine.Core;

namespace StuntBike.Game.Bike;

/// <summary>The parts of a built bike model that the bike's components are wired to.</summary>
public sealed class BikeModelParts
{
    public required SceneObject FrontCollider { get; init; }
    public required SceneObject RearCollider { get; init; }
    public required SceneObject FrontVisual { get; init; }
    public required SceneObject RearVisual { get; init; }
    public required Transform CoM { get; init; }
    public required Transform SwingArm { get; init; }
    public required Transform SteeringWheel { get; init; }
    public required Transform ForkSliders { get; init; }
    /// <summary>
    /// The array must be supplied, but its entries may be null, so check each before use.
    /// </summary>
    public required SceneObject?[] BoostParticles { get; init; }
    public required SceneObject Rider { get; init; }
    public required Transform Torso { get; init; }
    /// <summary>
    /// Vector3 is a value type, so this stays as set at construction and doesn't follow later
    /// changes to the model.
    /// </summary>
    public required Vector3 FrameColliderCenter { get; init; }
    public required Vector3 FrameColliderSize { get; init; }
    public required Vector3 GunMount { get; init; }
}
