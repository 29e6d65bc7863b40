using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;
using StuntBike.Engine.Rendering;
using StuntBike.Engine.Audio;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.Scenery;
using StuntBike.Game.Weapons;

namespace StuntBike.Game.Bike;

/// <summary>
/// The garage's bikes, built from primitives as templates: index 0 is the easiest (the one a new player gets),
/// then a dirt bike, a sport bike and a heavy cruiser, each with its own look and ride. Every template carries
/// the bike's rigid body and frame collider, both wheel colliders (the front one named "coll_front_wheel", each
/// with its visual as first child), <see cref="BikeController"/> with its parts, the rider with his ragdoll and
/// the exhaust's boost particles; its root is tagged "Player".
/// </summary>
public static class BikeCatalog
{
    public const string PlayerTag = "Player";

    /// <summary>The four bikes in garage order.</summary>
    public static IReadOnlyList<BikeDesign> Designs { get; } =
    [
        new BikeDesign
        {
            Name = "Bike_Rookie", Title = "Rookie 125", Style = BikeStyle.Trail,
            BodyColour = new Rgba(0.12f, 0.62f, 0.24f), AccentColour = new Rgba(0.95f, 0.95f, 0.9f),
            SuitColour = new Rgba(0.16f, 0.24f, 0.6f), HelmetColour = new Rgba(0.98f, 0.8f, 0.1f),
            Wheelbase = 1.55f,
            Mass = 260f, NormalCoM = -0.6f, EngineTorque = 15f, FrontBrakePower = 4f, AirRes = 1.4f,
            FrontSpring = 30000f, RearSpring = 32000f, Damper = 3500f,
            RearSlideGrip = 0.45f, Inertia = new Vector3(70f, 40f, 12f),
            SteerKeys = [new Vector2(0f, 20f), new Vector2(10f, 14f), new Vector2(20f, 7.5f), new Vector2(35f, 4.2f), new Vector2(60f, 2.4f), new Vector2(100f, 1.1f)],
        },
        new BikeDesign
        {
            Name = "Bike_Scrambler", Title = "Scrambler 250", Style = BikeStyle.Dirt,
            BodyColour = new Rgba(0.95f, 0.45f, 0.05f), AccentColour = new Rgba(0.1f, 0.1f, 0.1f),
            SuitColour = new Rgba(0.2f, 0.2f, 0.22f), HelmetColour = new Rgba(0.95f, 0.45f, 0.05f),
            // Built tall like the Street R6 (see there); a loose rear tyre and a light yaw keep its power slide.
            Wheelbase = 1.2f, WheelRadius = 0.34f, FrontWheelRadius = 0.36f, SuspensionDistance = 0.9f, SpringTarget = 0f,
            ModelOffset = new Vector3(0f, -0.3f, 0.15f),
            Mass = 230f, NormalCoM = -1.6f, EngineTorque = 20f, FrontBrakePower = 12f, AirRes = 1.3f,
            FrontSpring = 24000f, RearSpring = 26000f, Damper = 3000f,
            FrontForwardGrip = 1.6f, FrontLockedGrip = 1f,
            RearSlideGrip = 0.35f, Inertia = new Vector3(55f, 30f, 100f),
            GearRatio = [28f, 19f, 14f, 10.5f], MaxEngineRPM = 7000f, EngineRedline = 7600f, MinEngineRPM = 3000f,
            SteerKeys = [new Vector2(0f, 24f), new Vector2(10f, 17f), new Vector2(20f, 9f), new Vector2(35f, 5f), new Vector2(60f, 2.8f), new Vector2(90f, 1.5f)],
        },
        new BikeDesign
        {
            Name = "Bike_Street", Title = "Street R6", Style = BikeStyle.Sport,
            BodyColour = new Rgba(0.8f, 0.06f, 0.08f), AccentColour = new Rgba(0.95f, 0.95f, 0.95f),
            SuitColour = new Rgba(0.7f, 0.05f, 0.08f), HelmetColour = new Rgba(0.1f, 0.1f, 0.1f),
            // The stunt bike: short, with long-travel legs hanging the wheels 1.5 m below the origin, so the rider's
            // weight stands high over the tyres when he leans (wheelie, stoppie) and hangs below them in normal
            // riding; a heavier roll inertia keeps the tall bike from toppling, a grippy front tyre holds a hard brake.
            Wheelbase = 1.2f, WheelRadius = 0.31f, SuspensionDistance = 0.9f, SpringTarget = 0f,
            ModelOffset = new Vector3(0f, -0.3f, 0.15f),
            Mass = 280f, NormalCoM = -1.55f, EngineTorque = 30f, FrontBrakePower = 10f, AirRes = 0.9f,
            FrontSpring = 38000f, RearSpring = 40000f, Damper = 4200f,
            FrontForwardGrip = 1.6f, FrontLockedGrip = 1f,
            RearSlideGrip = 0.5f, Inertia = new Vector3(60f, 45f, 120f),
            GearRatio = [22f, 16f, 12.5f, 10f, 8.2f, 7f], MaxEngineRPM = 9000f, EngineRedline = 9800f, MinEngineRPM = 3500f,
            SteerKeys = [new Vector2(0f, 18f), new Vector2(10f, 13f), new Vector2(20f, 7.5f), new Vector2(35f, 4.2f), new Vector2(60f, 2.3f), new Vector2(120f, 0.8f)],
        },
        new BikeDesign
        {
            Name = "Bike_Cruiser", Title = "Iron Cruiser", Style = BikeStyle.Cruiser,
            BodyColour = new Rgba(0.08f, 0.08f, 0.1f), AccentColour = new Rgba(0.85f, 0.85f, 0.88f),
            RimColour = new Rgba(0.9f, 0.9f, 0.92f),
            SuitColour = new Rgba(0.25f, 0.16f, 0.1f), HelmetColour = new Rgba(0.12f, 0.12f, 0.12f),
            // Built tall like the Street R6 (see there), heavier and with more pull, so it too stands on either wheel.
            Wheelbase = 1.35f, WheelRadius = 0.34f, SuspensionDistance = 0.9f, SpringTarget = 0f,
            ModelOffset = new Vector3(0f, -0.3f, 0.15f),
            Mass = 340f, NormalCoM = -1.6f, EngineTorque = 38f, FrontBrakePower = 12f, AirRes = 1.1f,
            FrontSpring = 45000f, RearSpring = 48000f, Damper = 5000f,
            FrontForwardGrip = 1.6f, FrontLockedGrip = 1f,
            RearSlideGrip = 0.5f, Inertia = new Vector3(80f, 65f, 150f),
            GearRatio = [20f, 13.5f, 10f, 7.8f], MaxEngineRPM = 5000f, EngineRedline = 5500f, MinEngineRPM = 1800f,
            SteerKeys = [new Vector2(0f, 16f), new Vector2(10f, 13f), new Vector2(20f, 8f), new Vector2(35f, 4.8f), new Vector2(60f, 2.6f), new Vector2(100f, 1.2f)],
        },
    ];

    /// <summary>Builds the bike templates in garage order (0..3) in the world's current scene.</summary>
    public static List<SceneObject> CreateTemplates(World world)
    {
        var list = new List<SceneObject>(Designs.Count);
        foreach (var design in Designs) list.Add(CreateTemplate(world, design));
        return list;
    }

    /// <summary>Builds one bike template.</summary>
    public static SceneObject CreateTemplate(World world, BikeDesign design)
    {
        var root = world.CreateTemplate(design.Name);
        root.Tag = PlayerTag;
        var parts = BikeModel.Build(root, design);

        var body = root.AddComponent<RigidBody>();
        body.Mass = design.Mass;
        var frame = root.AddComponent<BoxCollider>();
        frame.Center = parts.FrameColliderCenter;
        frame.Size = parts.FrameColliderSize;

        // The belly between the wheels, so a bike landing on a crest scrapes rather than sinks.
        var belly = root.CreateChild("belly", new Vector3(0f, -0.06f, 0f) + design.ModelOffset).AddComponent<BoxCollider>();
        belly.Size = new Vector3(0.3f, 0.18f, MathF.Max(0.3f, design.Wheelbase - 2f * design.WheelRadius - 0.15f));

        if (design.Inertia is { } inertia) body.InertiaTensor = inertia;

        var front = AddWheel(parts.FrontCollider, design, design.FrontRadius, design.FrontSpring);
        var rear = AddWheel(parts.RearCollider, design, design.WheelRadius, design.RearSpring);
        var frontPull = front.ForwardFriction;
        if (design.FrontForwardGrip > 0f) frontPull.Stiffness = design.FrontForwardGrip;
        if (design.FrontLockedGrip > 0f) frontPull.AsymptoteValue = design.FrontLockedGrip;
        front.ForwardFriction = frontPull;
        var rearSide = rear.SidewaysFriction;
        rearSide.AsymptoteValue = design.RearSlideGrip;
        rear.SidewaysFriction = rearSide;

        // Where the tyres touch with the bike at rest, below the origin: the model's drop, the wheel's hang, its radius.
        var reach = -design.ModelOffset.Y + BikeModel.RestDrop(design, 0.5f * (design.FrontSpring + design.RearSpring)) + design.WheelRadius;
        root.AddComponent<SpawnOnWheels>().RestReach = reach;

        var bike = root.AddComponent<BikeController>();
        bike.coll_frontWheel = front;
        bike.coll_rearWheel = rear;
        bike.meshFrontWheel = parts.FrontVisual;
        bike.meshRearWheel = parts.RearVisual;
        bike.CoM = parts.CoM;
        bike.normalCoM = design.NormalCoM;
        bike.rearPendulumn = parts.SwingArm;
        bike.steeringWheel = parts.SteeringWheel;
        bike.suspensionFront_down = parts.ForkSliders;
        bike.frontBrakePower = design.FrontBrakePower;
        bike.EngineTorque = design.EngineTorque;
        bike.airRes = design.AirRes;
        bike.MaxEngineRPM = design.MaxEngineRPM;
        bike.EngineRedline = design.EngineRedline;
        bike.MinEngineRPM = design.MinEngineRPM;
        bike.GearRatio = (float[])design.GearRatio.Clone();
        bike.boostParticles = parts.BoostParticles;
        if (design.SteerKeys is { Length: > 0 } keys)
        {
            var curveKeys = new CurveKey[keys.Length];
            for (var i = 0; i < keys.Length; i++) curveKeys[i] = new CurveKey(keys[i].X, keys[i].Y);
            bike.wheelbarRestrictCurve = new ValueCurve(CurveBlend.Smooth, curveKeys);
        }

        var rider = root.AddComponent<RiderAnimation>();
        rider.bike = bike;
        rider.riderBody = parts.Rider;
        rider.torso = parts.Torso;
        rider.ragdollTemplate = BikeModel.BuildRagdoll(world, design);

        // What the level asks of every bike: the finish and failure rules, the engine's audio source and the gun.
        root.AddComponent<AudioSource>();
        var levelFail = root.AddComponent<LevelFail>();
        levelFail.gun = GunFactory.AddGun(root, parts.GunMount);
        root.AddComponent<CarShooting>();
        BikeShadow.AddTo(root, design.Wheelbase + design.FrontRadius + design.WheelRadius);
        return root;
    }

    private static WheelCollider AddWheel(SceneObject obj, BikeDesign design, float radius, float spring)
    {
        var wheel = obj.AddComponent<WheelCollider>();
        wheel.Radius = radius;
        wheel.Mass = design.WheelMass;
        wheel.SuspensionDistance = design.SuspensionDistance;
        wheel.Center = Vector3.Zero;
        var s = wheel.SuspensionSpring;
        s.Spring = spring;
        s.Damper = design.Damper;
        s.TargetPosition = design.SpringTarget;
        wheel.SuspensionSpring = s;
        var f = wheel.ForwardFriction;
        f.Stiffness = design.ForwardGrip;
        wheel.ForwardFriction = f;
        var side = wheel.SidewaysFriction;
        side.Stiffness = design.SidewaysGrip;
        wheel.SidewaysFriction = side;
        return wheel;
    }
}
