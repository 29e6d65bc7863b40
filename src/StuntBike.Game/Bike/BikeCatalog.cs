using System.Numerics;
using StuntBike.Game.Effects;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;
using StuntBike.Engine.Rendering;
using StuntBike.Engine.Audio;

namespace StuntBike.Game.Bike;

/// <summary>
/// The garage's bikes, built from primitives as templates from their files (Content/Bikes, listed in garage order by
/// "bikes.json"): index 0 is the easiest (the one a new player gets), the last the dearest. Every template carries
/// the bike's rigid body and frame collider, both wheel colliders (the front one named "coll_front_wheel", each
/// with its visual as first child), <see cref="BikeController"/> with its parts, the rider with his ragdoll and
/// the exhaust's boost particles; its root is tagged "Player".
/// </summary>
public static class BikeCatalog
{
    public const string PlayerTag = "Player";

    /// <summary>
    /// The garage's bikes in garage order, read from the bike files beside the program (a bike that cannot be read is
    /// named in <paramref name="log"/> and keeps its slot as unavailable). The garage and the level scene both number
    /// bikes by this list.
    /// </summary>
    public static List<BikeDesign> LoadDesigns(Log log) => LoadDesigns(BikeLoader.DefaultFolder, log);

    /// <summary>The garage's bikes as <see cref="LoadDesigns(Log)"/>, from the folder the world's <see cref="BikeFiles"/> names.</summary>
    public static List<BikeDesign> LoadDesigns(World world) => LoadDesigns(world.GetService<BikeFiles>().Folder, world.Log);

    /// <summary>
    /// Bike <paramref name="index"/> of <paramref name="designs"/> (brought within the list) when it is available, else
    /// the nearest one that is (the one before it first), as a level picks the bike it places.
    /// </summary>
    public static BikeDesign NearestAvailable(IReadOnlyList<BikeDesign> designs, int index)
    {
        var b = Math.Clamp(index, 0, designs.Count - 1);
        for (var d = 0; d < designs.Count; d++)
        {
            if (b - d >= 0 && designs[b - d].Available) return designs[b - d];
            if (b + d < designs.Count && designs[b + d].Available) return designs[b + d];
        }
        return designs[b];
    }

    private static List<BikeDesign> LoadDesigns(string folder, Log log)
    {
        var designs = BikeLoader.LoadFolder(folder, log);
        if (designs.Exists(d => d.Available)) return designs;
        // With no bike at all the game could not be played: one plain bike stands in, so a player can still ride.
        log.Error($"No bike could be read from '{folder}'; a plain stand-in bike is used.");
        var standIn = new BikeDesign { Name = "Bike_StandIn", Title = "Stand-in" };
        if (designs.Count == 0) return [standIn];
        designs[0] = standIn;
        return designs;
    }

    /// <summary>
    /// Builds the bike templates in garage order in the world's current scene. <paramref name="fit"/> adds what
    /// the scene asks of every bike (the level: its finish and failure rules and the gun at the given mount).
    /// </summary>
    public static List<SceneObject> CreateTemplates(World world, Action<SceneObject, Vector3>? fit = null) =>
        CreateTemplates(world, LoadDesigns(world), fit);

    /// <summary>
    /// Templates for the world's bikes by their numbers as <see cref="CreateTemplates(World, Action{SceneObject, Vector3}?)"/>,
    /// with the slot of an unavailable bike left empty (null), so no level ever places it.
    /// </summary>
    public static SceneObject?[] CreateRideableTemplates(World world, Action<SceneObject, Vector3>? fit = null)
    {
        var designs = LoadDesigns(world);
        var templates = new SceneObject?[designs.Count];
        for (var i = 0; i < designs.Count; i++)
            if (designs[i].Available) templates[i] = CreateTemplate(world, designs[i], fit);
        return templates;
    }

    /// <summary>Builds templates for <paramref name="designs"/>, in their order.</summary>
    public static List<SceneObject> CreateTemplates(World world, IReadOnlyList<BikeDesign> designs, Action<SceneObject, Vector3>? fit = null)
    {
        var list = new List<SceneObject>(designs.Count);
        foreach (var design in designs) list.Add(CreateTemplate(world, design, fit));
        return list;
    }

    /// <summary>Builds one bike template (<paramref name="fit"/> as in <see cref="CreateTemplates(World, Action{SceneObject, Vector3}?)"/>).</summary>
    public static SceneObject CreateTemplate(World world, BikeDesign design, Action<SceneObject, Vector3>? fit = null)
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
        if (design.FrontSideGrip > 0f)
        {
            var frontSide = front.SidewaysFriction;
            frontSide.ExtremumValue *= design.FrontSideGrip;
            frontSide.AsymptoteValue *= design.FrontSideGrip;
            front.SidewaysFriction = frontSide;
        }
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
        bike.wheelbarRestrictCurve = SteerCurveOf(design);

        var rider = root.AddComponent<RiderAnimation>();
        rider.bike = bike;
        rider.riderBody = parts.Rider;
        rider.torso = parts.Torso;
        rider.ragdollTemplate = BikeModel.BuildRagdoll(world, design);

        // The engine's audio source, then what the level asks of every bike (its finish and failure rules and the gun).
        root.AddComponent<AudioSource>();
        fit?.Invoke(root, parts.GunMount);
        BikeShadow.AddTo(root, design.Wheelbase + design.FrontRadius + design.WheelRadius);
        // The bike and its rider cast the sun's real shadow where the window draws one.
        root.AddComponent<ShadowFocus>();
        var effects = root.AddComponent<BikeEffects>();
        effects.front = front;
        effects.rear = rear;
        return root;
    }

    /// <summary>The bike's steering limit: its own keys, or the bike's default curve when it brings none.</summary>
    public static ValueCurve SteerCurveOf(BikeDesign design)
    {
        if (design.SteerKeys is not { Length: > 0 } keys) return BikeController.DefaultSteerCurve();
        var curveKeys = new CurveKey[keys.Length];
        for (var i = 0; i < keys.Length; i++) curveKeys[i] = new CurveKey(keys[i].X, keys[i].Y);
        return new ValueCurve(CurveBlend.Smooth, curveKeys);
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
