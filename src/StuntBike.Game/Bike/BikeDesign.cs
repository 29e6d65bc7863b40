using System.Numerics;
using StuntBike.Engine.Rendering;

namespace StuntBike.Game.Bike;

/// <summary>
/// What makes one bike of the garage: its look (colours, proportions, body style) and its ride (torque, gears,
/// brakes, mass, springs, grip, steering). <see cref="BikeCatalog"/> builds a template from it.
/// </summary>
public sealed record BikeDesign
{
    public required string Name { get; init; }

    /// <summary>The garage name shown to the player.</summary>
    public required string Title { get; init; }

    /// <summary>Price in coins in the garage; 0 for the bike every player starts with.</summary>
    public int Price { get; init; }

    /// <summary>
    /// False for the slot of a bike whose file could not be used: it keeps its number (so saved ownership and the
    /// chosen bike still name the same bikes) but cannot be bought, chosen or ridden.
    /// </summary>
    public bool Available { get; init; } = true;

    /// <summary>The slot kept for bike <paramref name="index"/> whose file could not be used.</summary>
    public static BikeDesign Unavailable(int index) => new() { Name = $"Bike_Unavailable{index + 1}", Title = "Unavailable", Available = false };

    /// <summary>The body style the model builder shapes.</summary>
    public BikeStyle Style { get; init; } = BikeStyle.Trail;

    // Look.
    public Rgba BodyColour { get; init; } = new(0.1f, 0.6f, 0.2f);
    public Rgba AccentColour { get; init; } = Rgba.White;
    public Rgba RimColour { get; init; } = new(0.75f, 0.75f, 0.78f);
    public Rgba SuitColour { get; init; } = new(0.15f, 0.2f, 0.55f);
    public Rgba HelmetColour { get; init; } = new(0.95f, 0.95f, 0.95f);

    // Geometry (metres, bike-local: x right, y up, z forward; the wheel colliders sit at the origin's height
    // shifted by ModelOffset).
    public float Wheelbase { get; init; } = 1.4f;
    public float WheelRadius { get; init; } = 0.33f;
    public float FrontWheelRadius { get; init; }
    public float SuspensionDistance { get; init; } = 0.25f;

    /// <summary>
    /// Where the whole model (wheels, frame, rider) sits relative to the rigid body's origin, which is where the
    /// bike's centre-of-mass rules measure from: lowering the model puts those heights higher above the tyres.
    /// </summary>
    public Vector3 ModelOffset { get; init; }

    /// <summary>Share of the suspension travel at which the spring is at rest (0 = the wheel hangs at full reach).</summary>
    public float SpringTarget { get; init; } = 0.5f;

    // Ride.
    public float Mass { get; init; } = 260f;
    public float NormalCoM { get; init; } = -0.6f;
    public float EngineTorque { get; init; } = 16f;
    public float FrontBrakePower { get; init; } = 4f;
    public float AirRes { get; init; } = 1f;
    public float[] GearRatio { get; init; } = [25f, 17f, 12.5f, 9.5f, 7.5f];
    public float MaxEngineRPM { get; init; } = 6000f;
    public float EngineRedline { get; init; } = 6500f;
    public float MinEngineRPM { get; init; } = 2500f;
    public float FrontSpring { get; init; } = 30000f;
    public float RearSpring { get; init; } = 32000f;
    public float Damper { get; init; } = 3500f;
    public float WheelMass { get; init; } = 15f;
    public float ForwardGrip { get; init; } = 1f;
    public float SidewaysGrip { get; init; } = 1f;

    /// <summary>Forward grip of the front tyre (0 = <see cref="ForwardGrip"/>): what the front brake can pull.</summary>
    public float FrontForwardGrip { get; init; }

    /// <summary>Forward grip share a locked front tyre keeps (0 = the usual half).</summary>
    public float FrontLockedGrip { get; init; }

    /// <summary>
    /// How much more the front tyre grips sideways than the usual curve (its values times this; 0 = the usual curve):
    /// a front that holds while the rear brake loosens both tyres lets the tail, not the front, step out.
    /// </summary>
    public float FrontSideGrip { get; init; }

    /// <summary>
    /// Sideways grip share the rear tyre keeps once it slides past its peak (the friction curve's asymptote): the
    /// lower, the further the tail steps out under the rear brake.
    /// </summary>
    public float RearSlideGrip { get; init; } = 0.75f;

    /// <summary>
    /// Principal moments of inertia (pitch, yaw, roll) in kg·m², or null for those of the colliders. A lighter yaw
    /// lets the tail swing out in a power slide against the bike's heavy angular drag.
    /// </summary>
    public Vector3? Inertia { get; init; }

    /// <summary>Steering limit keys (km/h, degrees); null keeps the bike's default (20° standing, 1° at 100 km/h).</summary>
    public Vector2[]? SteerKeys { get; init; }

    public float FrontRadius => FrontWheelRadius > 0f ? FrontWheelRadius : WheelRadius;
}
