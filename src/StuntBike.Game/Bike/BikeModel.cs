using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;
using StuntBike.Engine.Rendering;
using StuntBike.Game.Effects;

namespace StuntBike.Game.Bike;

/// <summary>
/// Builds a bike's visual model from primitives under its root: frame, engine, tank, seat, the fork (the turning
/// <c>steeringWheel</c> assembly with its sliding lower legs), the swing arm, both wheels (the visual is the first
/// child of each wheel collider object), the exhaust with its boost particles and the rider. The wheel colliders
/// sit at the origin's height (moved with the whole model by the bike's <c>ModelOffset</c>); the wheels rest a
/// little below them, or far below on a long-travel bike.
/// </summary>
public static class BikeModel
{
    private static readonly Rgba Tyre = new(0.05f, 0.05f, 0.05f);
    private static readonly Rgba Metal = new(0.32f, 0.33f, 0.36f);
    private static readonly Rgba Chrome = new(0.82f, 0.83f, 0.86f);
    private static readonly Rgba Dark = new(0.12f, 0.12f, 0.13f);
    private static readonly Rgba Skin = new(0.85f, 0.65f, 0.5f);

    /// <summary>
    /// How far below its collider a wheel's centre rests: the spring is at rest half way through the travel and
    /// gives way a little more under the bike's weight, shared by two wheels.
    /// </summary>
    public static float RestDrop(BikeDesign design, float spring) =>
        design.SuspensionDistance * (1f - design.SpringTarget) - design.Mass * 9.81f * 0.5f / spring;

    public static BikeModelParts Build(SceneObject root, BikeDesign design)
    {
        var zf = design.Wheelbase * 0.5f;
        var zr = -zf;
        var yc = -RestDrop(design, 0.5f * (design.FrontSpring + design.RearSpring));
        var style = design.Style;
        var seatY = style switch { BikeStyle.Dirt => 0.58f, BikeStyle.Sport => 0.5f, BikeStyle.Cruiser => 0.3f, _ => 0.46f };
        var seatZ = style switch { BikeStyle.Cruiser => -0.3f, BikeStyle.Sport => -0.28f, _ => -0.25f };
        var headY = style switch { BikeStyle.Dirt => 0.72f, BikeStyle.Sport => 0.55f, BikeStyle.Cruiser => 0.78f, _ => 0.64f };

        var com = root.CreateChild("CoM", new Vector3(0f, design.NormalCoM, 0f));

        // Frame, engine, tank, seat.
        var chassis = root.CreateChild("chassis");
        Part(chassis, "engine", MeshShape.Box, new Vector3(0.28f, 0.3f, 0.42f), new Vector3(0f, 0.02f, 0.02f), Metal);
        Part(chassis, "cylinderHead", MeshShape.Box, new Vector3(0.24f, 0.16f, 0.2f), new Vector3(0f, 0.22f, 0.12f), Metal, Rot(-20f, 0f, 0f));
        Beam(chassis, "frameTop", new Vector3(0f, headY - 0.05f, zf - 0.18f), new Vector3(0f, seatY - 0.06f, seatZ + 0.2f), 0.07f, design.AccentColour);
        Beam(chassis, "frameDown", new Vector3(0f, headY - 0.12f, zf - 0.16f), new Vector3(0f, -0.1f, 0.15f), 0.07f, design.AccentColour);
        Beam(chassis, "frameRear", new Vector3(0f, seatY - 0.06f, seatZ + 0.2f), new Vector3(0f, 0.06f, -0.2f), 0.06f, design.AccentColour);
        Beam(chassis, "subframe", new Vector3(0f, seatY - 0.05f, seatZ + 0.1f), new Vector3(0f, seatY - 0.02f, zr + 0.25f), 0.05f, design.AccentColour);
        Part(chassis, "steeringHead", MeshShape.Cylinder, new Vector3(0.08f, 0.22f, 0.08f), new Vector3(0f, headY - 0.08f, zf - 0.17f), Dark);

        switch (style)
        {
            case BikeStyle.Dirt:
                Part(chassis, "tank", MeshShape.Box, new Vector3(0.3f, 0.18f, 0.34f), new Vector3(0f, seatY - 0.02f, seatZ + 0.48f), design.BodyColour, Rot(-12f, 0f, 0f));
                Part(chassis, "seat", MeshShape.Box, new Vector3(0.22f, 0.07f, 0.78f), new Vector3(0f, seatY + 0.02f, seatZ - 0.05f), Dark);
                Part(chassis, "sidePanelL", MeshShape.Box, new Vector3(0.02f, 0.18f, 0.3f), new Vector3(-0.14f, seatY - 0.12f, seatZ), design.BodyColour);
                Part(chassis, "sidePanelR", MeshShape.Box, new Vector3(0.02f, 0.18f, 0.3f), new Vector3(0.14f, seatY - 0.12f, seatZ), design.BodyColour);
                Part(chassis, "rearFender", MeshShape.Box, new Vector3(0.18f, 0.03f, 0.5f), new Vector3(0f, seatY - 0.02f, zr + 0.05f), design.BodyColour, Rot(-14f, 0f, 0f));
                break;
            case BikeStyle.Sport:
                Part(chassis, "tank", MeshShape.Box, new Vector3(0.36f, 0.2f, 0.42f), new Vector3(0f, seatY + 0.02f, seatZ + 0.48f), design.BodyColour, Rot(-10f, 0f, 0f));
                Part(chassis, "seat", MeshShape.Box, new Vector3(0.26f, 0.07f, 0.38f), new Vector3(0f, seatY, seatZ), Dark);
                Part(chassis, "tail", MeshShape.Wedge, new Vector3(0.26f, 0.16f, 0.45f), new Vector3(0f, seatY + 0.06f, zr + 0.3f), design.BodyColour, Rot(0f, 180f, 0f));
                Part(chassis, "fairingL", MeshShape.Box, new Vector3(0.03f, 0.42f, 0.62f), new Vector3(-0.2f, 0.24f, 0.2f), design.BodyColour);
                Part(chassis, "fairingR", MeshShape.Box, new Vector3(0.03f, 0.42f, 0.62f), new Vector3(0.2f, 0.24f, 0.2f), design.BodyColour);
                Part(chassis, "stripeL", MeshShape.Box, new Vector3(0.035f, 0.06f, 0.6f), new Vector3(-0.2f, 0.3f, 0.2f), design.AccentColour);
                Part(chassis, "stripeR", MeshShape.Box, new Vector3(0.035f, 0.06f, 0.6f), new Vector3(0.2f, 0.3f, 0.2f), design.AccentColour);
                Part(chassis, "bellyPan", MeshShape.Box, new Vector3(0.36f, 0.06f, 0.5f), new Vector3(0f, -0.14f, 0.05f), design.BodyColour);
                break;
            case BikeStyle.Cruiser:
                Part(chassis, "tank", MeshShape.Sphere, new Vector3(0.34f, 0.24f, 0.6f), new Vector3(0f, headY - 0.2f, 0.18f), design.BodyColour, Rot(-8f, 0f, 0f));
                Part(chassis, "tankStripe", MeshShape.Box, new Vector3(0.05f, 0.02f, 0.5f), new Vector3(0f, headY - 0.08f, 0.18f), design.AccentColour, Rot(-8f, 0f, 0f));
                Part(chassis, "seat", MeshShape.Box, new Vector3(0.34f, 0.1f, 0.42f), new Vector3(0f, seatY, seatZ), new Rgba(0.25f, 0.14f, 0.08f));
                Part(chassis, "backrest", MeshShape.Box, new Vector3(0.26f, 0.3f, 0.06f), new Vector3(0f, seatY + 0.16f, seatZ - 0.3f), new Rgba(0.25f, 0.14f, 0.08f));
                Part(chassis, "rearFender", MeshShape.Box, new Vector3(0.24f, 0.04f, 0.7f), new Vector3(0f, 0.18f, zr + 0.05f), design.BodyColour, Rot(-8f, 0f, 0f));
                Part(chassis, "engineV", MeshShape.Box, new Vector3(0.3f, 0.3f, 0.16f), new Vector3(0f, 0.25f, 0.0f), Chrome, Rot(30f, 0f, 0f));
                break;
            default:
                Part(chassis, "tank", MeshShape.Sphere, new Vector3(0.34f, 0.22f, 0.5f), new Vector3(0f, seatY + 0.04f, seatZ + 0.5f), design.BodyColour);
                Part(chassis, "tankBadge", MeshShape.Box, new Vector3(0.35f, 0.05f, 0.12f), new Vector3(0f, seatY + 0.05f, seatZ + 0.52f), design.AccentColour);
                Part(chassis, "seat", MeshShape.Box, new Vector3(0.28f, 0.08f, 0.55f), new Vector3(0f, seatY, seatZ - 0.05f), Dark);
                Part(chassis, "rearFender", MeshShape.Box, new Vector3(0.2f, 0.03f, 0.45f), new Vector3(0f, seatY - 0.08f, zr + 0.12f), design.BodyColour, Rot(-12f, 0f, 0f));
                break;
        }
        Part(chassis, "tailLight", MeshShape.Box, new Vector3(0.12f, 0.06f, 0.04f), new Vector3(0f, seatY - 0.02f, zr + 0.06f), new Rgba(0.9f, 0.05f, 0.05f)).Unlit = true;
        Part(chassis, "footpegs", MeshShape.Cylinder, new Vector3(0.04f, 0.5f, 0.04f), new Vector3(0f, -0.04f, -0.05f), Dark, Rot(0f, 0f, 90f));

        // Exhaust, its tip carrying the boost flame.
        var pipes = style == BikeStyle.Cruiser ? new[] { 0.17f, -0.17f } : new[] { 0.17f };
        var boost = new SceneObject?[pipes.Length];
        for (var i = 0; i < pipes.Length; i++)
        {
            var x = pipes[i];
            var pipeY = style == BikeStyle.Dirt ? seatY - 0.2f : style == BikeStyle.Sport ? seatY - 0.1f : -0.04f;
            var pipeZ = style == BikeStyle.Sport ? zr + 0.35f : -0.32f;
            var len = style == BikeStyle.Cruiser ? 0.95f : 0.6f;
            var pipe = Part(chassis, i == 0 ? "exhaust" : "exhaust2", MeshShape.Cylinder, new Vector3(0.1f, len, 0.1f), new Vector3(x, pipeY, pipeZ), Chrome, Rot(90f, 0f, 0f)).Object;
            var tip = chassis.CreateChild(i == 0 ? "exhaustTip" : "exhaustTip2", new Vector3(x, pipeY, pipeZ - len * 0.5f - 0.02f), Rot(0f, 180f, 0f));
            ParticlePresets.ExhaustFlame.AddTo(tip);
            boost[i] = tip;
            _ = pipe;
        }

        // Wheels: collider objects at the origin's height, visuals as their first child.
        var frontCollider = root.CreateChild(BikeController.FrontWheelName, new Vector3(0f, 0f, zf));
        var rearCollider = root.CreateChild("coll_rear_wheel", new Vector3(0f, 0f, zr));
        var frontVisual = Wheel(frontCollider, "wheel_front", design.FrontRadius, yc, design);
        var rearVisual = Wheel(rearCollider, "wheel_rear", design.WheelRadius, yc, design);

        // Fork: the turning assembly at the front axle line; its lower legs slide with the wheel.
        var steering = root.CreateChild("steeringWheel", new Vector3(0f, 0f, zf));
        var forkTop = headY + 0.02f;
        foreach (var x in new[] { -0.1f, 0.1f })
        {
            Beam(steering, x < 0 ? "forkUpperL" : "forkUpperR", new Vector3(x, MathF.Min(0.12f, yc + 0.3f), 0f), new Vector3(x, forkTop, -0.16f), 0.05f, Chrome);
        }
        Part(steering, "tripleClamp", MeshShape.Box, new Vector3(0.26f, 0.05f, 0.1f), new Vector3(0f, forkTop - 0.04f, -0.15f), Dark);
        var barY = style == BikeStyle.Sport ? forkTop + 0.02f : forkTop + 0.1f;
        var barWidth = style == BikeStyle.Cruiser ? 0.85f : style == BikeStyle.Sport ? 0.56f : 0.72f;
        Part(steering, "handlebar", MeshShape.Cylinder, new Vector3(0.035f, barWidth, 0.035f), new Vector3(0f, barY, -0.2f), Dark, Rot(0f, 0f, 90f));
        Part(steering, "gripL", MeshShape.Cylinder, new Vector3(0.05f, 0.12f, 0.05f), new Vector3(-barWidth * 0.5f + 0.04f, barY, -0.2f), Tyre, Rot(0f, 0f, 90f));
        Part(steering, "gripR", MeshShape.Cylinder, new Vector3(0.05f, 0.12f, 0.05f), new Vector3(barWidth * 0.5f - 0.04f, barY, -0.2f), Tyre, Rot(0f, 0f, 90f));
        switch (style)
        {
            case BikeStyle.Dirt:
                Part(steering, "frontFender", MeshShape.Box, new Vector3(0.16f, 0.03f, 0.5f), new Vector3(0f, forkTop - 0.14f, 0.02f), design.BodyColour, Rot(-6f, 0f, 0f));
                Part(steering, "numberPlate", MeshShape.Box, new Vector3(0.26f, 0.22f, 0.02f), new Vector3(0f, forkTop - 0.04f, -0.08f), new Rgba(0.95f, 0.95f, 0.92f), Rot(-15f, 0f, 0f));
                break;
            case BikeStyle.Sport:
                Part(steering, "nose", MeshShape.Box, new Vector3(0.38f, 0.26f, 0.3f), new Vector3(0f, forkTop - 0.12f, -0.12f), design.BodyColour, Rot(15f, 0f, 0f));
                Part(steering, "screen", MeshShape.Box, new Vector3(0.3f, 0.2f, 0.02f), new Vector3(0f, forkTop + 0.06f, -0.2f), new Rgba(0.5f, 0.6f, 0.7f, 0.55f), Rot(-35f, 0f, 0f));
                Part(steering, "headlight", MeshShape.Box, new Vector3(0.22f, 0.07f, 0.03f), new Vector3(0f, forkTop - 0.1f, 0.03f), new Rgba(1f, 1f, 0.85f)).Unlit = true;
                break;
            default:
                Part(steering, "headlight", MeshShape.Cylinder, new Vector3(0.18f, 0.08f, 0.18f), new Vector3(0f, forkTop - 0.1f, -0.02f), new Rgba(1f, 1f, 0.85f), Rot(90f, 0f, 0f)).Unlit = true;
                Part(steering, "headlightShell", MeshShape.Cylinder, new Vector3(0.2f, 0.1f, 0.2f), new Vector3(0f, forkTop - 0.1f, -0.06f), style == BikeStyle.Cruiser ? Chrome : Dark, Rot(90f, 0f, 0f));
                Part(steering, "frontFender", MeshShape.Box, new Vector3(0.17f, 0.03f, 0.42f), new Vector3(0f, design.FrontRadius + yc + 0.06f, 0f), design.BodyColour);
                break;
        }
        // The sliding lower legs: their origin sits 0.15 below the wheel centre; the legs reach up from the axle.
        var sliders = steering.CreateChild("suspensionFront_down", new Vector3(0f, yc - 0.15f, 0f));
        foreach (var x in new[] { -0.1f, 0.1f })
            Part(sliders, x < 0 ? "forkLowerL" : "forkLowerR", MeshShape.Cylinder, new Vector3(0.065f, 0.4f, 0.065f), new Vector3(x, 0.33f, 0f), Dark);
        Part(sliders, "axle", MeshShape.Cylinder, new Vector3(0.04f, 0.24f, 0.04f), new Vector3(0f, 0.15f, 0f), Metal, Rot(0f, 0f, 90f));

        // Swing arm: its pitch follows the rear wheel's height (100° per metre, 8° down), so the pivot is placed
        // where the arm meets the resting axle.
        // On a long-travel bike the wheel hangs far below and the arm stands nearly upright: a fixed reach then.
        var pivotZ = -0.18f;
        var restAngle = (yc * 100f - 8f) * MathF.PI / 180f;
        var reach = MathF.Abs(MathF.Cos(restAngle)) > 0.5f ? (pivotZ - zr) / MathF.Cos(restAngle) : -yc;
        pivotZ = zr + reach * MathF.Cos(restAngle);
        var pivotY = yc - reach * MathF.Sin(restAngle);
        var arm = root.CreateChild("rearPendulumn", new Vector3(0f, pivotY, pivotZ));
        foreach (var x in new[] { -0.11f, 0.11f })
            Part(arm, x < 0 ? "armL" : "armR", MeshShape.Box, new Vector3(0.04f, 0.07f, reach), new Vector3(x, 0f, -reach * 0.5f), design.AccentColour);
        Part(arm, "pivot", MeshShape.Cylinder, new Vector3(0.06f, 0.28f, 0.06f), Vector3.Zero, Metal, Rot(0f, 0f, 90f));
        Part(arm, "shock", MeshShape.Cylinder, new Vector3(0.06f, 0.32f, 0.06f), new Vector3(0f, 0.16f, -reach * 0.35f), new Rgba(0.9f, 0.7f, 0.1f), Rot(-25f, 0f, 0f));

        // The rider: on the seat, hands on the bars.
        var grip = new Vector3(barWidth * 0.5f - 0.06f, barY, zf - 0.2f);
        var (rider, torso) = BuildRider(root, design, new Vector3(0f, seatY + 0.05f, seatZ), grip);

        if (design.ModelOffset != Vector3.Zero)
        {
            for (var i = 0; i < root.Transform.ChildCount; i++)
            {
                var child = root.Transform.GetChild(i);
                if (child == com.Transform) continue;
                child.LocalPosition += design.ModelOffset;
            }
        }

        return new BikeModelParts
        {
            FrontCollider = frontCollider,
            RearCollider = rearCollider,
            FrontVisual = frontVisual,
            RearVisual = rearVisual,
            CoM = com.Transform,
            SwingArm = arm.Transform,
            SteeringWheel = steering.Transform,
            ForkSliders = sliders.Transform,
            BoostParticles = boost,
            Rider = rider,
            Torso = torso,
            FrameColliderCenter = new Vector3(0f, 0.05f + (seatY + 0.05f) * 0.5f, 0f) + design.ModelOffset,
            FrameColliderSize = new Vector3(0.4f, seatY + 0.05f, design.Wheelbase + design.WheelRadius),
            GunMount = new Vector3(0.24f, headY - 0.2f, zf - 0.3f) + design.ModelOffset,
        };
    }

    /// <summary>The rider's ragdoll: one tumbling body with the rider's look, tagged "Ragdoll".</summary>
    public static SceneObject BuildRagdoll(World world, BikeDesign design)
    {
        var root = world.CreateTemplate(design.Name + "_Ragdoll");
        root.Tag = RiderAnimation.RagdollTag;
        BuildRider(root, design, Vector3.Zero, new Vector3(0.3f, 0.3f, 0.55f), name: "body");
        var body = root.AddComponent<RigidBody>();
        body.Mass = 75f;
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.25f, 0.1f);
        box.Size = new Vector3(0.45f, 0.9f, 0.55f);
        return root;
    }

    /// <summary>A seated rider at <paramref name="hips"/> reaching for the grip at <paramref name="grip"/> (and its mirror).</summary>
    private static (SceneObject Rider, Transform Torso) BuildRider(SceneObject parent, BikeDesign design, Vector3 hips, Vector3 grip, string name = "rider")
    {
        var rider = parent.CreateChild(name, hips);
        var suit = design.SuitColour;
        Part(rider, "thighL", MeshShape.Box, new Vector3(0.14f, 0.14f, 0.46f), new Vector3(-0.13f, 0f, 0.2f), suit, Rot(12f, 0f, 0f));
        Part(rider, "thighR", MeshShape.Box, new Vector3(0.14f, 0.14f, 0.46f), new Vector3(0.13f, 0f, 0.2f), suit, Rot(12f, 0f, 0f));
        var shinDown = MathF.Max(0.3f, hips.Y * 0.6f + 0.1f);
        Part(rider, "shinL", MeshShape.Box, new Vector3(0.12f, shinDown, 0.13f), new Vector3(-0.16f, -shinDown * 0.5f - 0.05f, 0.4f), suit, Rot(-10f, 0f, 0f));
        Part(rider, "shinR", MeshShape.Box, new Vector3(0.12f, shinDown, 0.13f), new Vector3(0.16f, -shinDown * 0.5f - 0.05f, 0.4f), suit, Rot(-10f, 0f, 0f));
        Part(rider, "bootL", MeshShape.Box, new Vector3(0.12f, 0.1f, 0.24f), new Vector3(-0.16f, -shinDown - 0.08f, 0.46f), Dark);
        Part(rider, "bootR", MeshShape.Box, new Vector3(0.12f, 0.1f, 0.24f), new Vector3(0.16f, -shinDown - 0.08f, 0.46f), Dark);

        var torso = rider.CreateChild("torso", new Vector3(0f, 0.05f, 0f));
        var reachForward = grip.Z - hips.Z;
        var lean = Math.Clamp(reachForward * 28f, 10f, 40f);
        var chest = Part(torso, "chest", MeshShape.Box, new Vector3(0.38f, 0.52f, 0.24f), Vector3.Zero, suit, Rot(lean, 0f, 0f));
        var up = Vector3.Transform(Vector3.UnitY, Rot(lean, 0f, 0f));
        chest.Transform.LocalPosition = up * 0.28f;
        Part(torso, "number", MeshShape.Box, new Vector3(0.2f, 0.2f, 0.02f), up * 0.3f - Vector3.Transform(Vector3.UnitZ, Rot(lean, 0f, 0f)) * 0.125f, design.AccentColour, Rot(lean, 0f, 0f));
        var neck = up * 0.6f;
        Part(torso, "helmet", MeshShape.Sphere, new Vector3(0.3f, 0.3f, 0.32f), neck + up * 0.12f, design.HelmetColour);
        Part(torso, "visor", MeshShape.Box, new Vector3(0.22f, 0.08f, 0.05f), neck + up * 0.12f + Vector3.Transform(Vector3.UnitZ, Rot(lean, 0f, 0f)) * 0.15f, Dark, Rot(lean, 0f, 0f));
        var shoulderHeight = up * 0.5f;
        var torsoOrigin = hips + new Vector3(0f, 0.05f, 0f);
        foreach (var side in new[] { -1f, 1f })
        {
            var shoulder = shoulderHeight + new Vector3(side * 0.21f, 0f, 0f);
            var hand = new Vector3(side * grip.X, grip.Y, grip.Z) - torsoOrigin;
            var mid = (shoulder + hand) * 0.5f;
            var dir = hand - shoulder;
            var len = dir.Length();
            if (len < 0.05f) continue;
            Part(torso, side < 0 ? "armL" : "armR", MeshShape.Box, new Vector3(0.1f, 0.1f, len), mid, suit, Transform.LookRotation(dir, Vector3.UnitY));
            Part(torso, side < 0 ? "gloveL" : "gloveR", MeshShape.Sphere, new Vector3(0.1f, 0.1f, 0.1f), hand, Dark);
        }
        _ = Skin;
        return (rider, torso.Transform);
    }

    private static SceneObject Wheel(SceneObject collider, string name, float radius, float restY, BikeDesign design)
    {
        var visual = collider.CreateChild(name, new Vector3(0f, restY, 0f));
        Part(visual, "tyre", MeshShape.Cylinder, new Vector3(radius * 2f, 0.14f, radius * 2f), Vector3.Zero, Tyre, Rot(0f, 0f, 90f));
        Part(visual, "rim", MeshShape.Cylinder, new Vector3(radius * 1.4f, 0.145f, radius * 1.4f), Vector3.Zero, design.RimColour, Rot(0f, 0f, 90f));
        Part(visual, "spokeA", MeshShape.Box, new Vector3(0.15f, 0.05f, radius * 1.38f), Vector3.Zero, Metal);
        Part(visual, "spokeB", MeshShape.Box, new Vector3(0.15f, radius * 1.38f, 0.05f), Vector3.Zero, Metal);
        Part(visual, "hub", MeshShape.Cylinder, new Vector3(0.1f, 0.17f, 0.1f), Vector3.Zero, Dark, Rot(0f, 0f, 90f));
        return visual;
    }

    private static Quaternion Rot(float x, float y, float z) => Transform.FromEuler(x, y, z);

    private static MeshRenderer Part(SceneObject parent, string name, MeshShape shape, Vector3 size, Vector3 position, Rgba colour, Quaternion? rotation = null)
    {
        var obj = parent.CreateChild(name, position, rotation ?? Quaternion.Identity);
        var r = obj.AddComponent<MeshRenderer>();
        r.SetShape(shape, size);
        r.Color = colour;
        return r;
    }

    /// <summary>A box from one point to another (a frame tube).</summary>
    private static void Beam(SceneObject parent, string name, Vector3 from, Vector3 to, float thickness, Rgba colour)
    {
        var dir = to - from;
        var len = dir.Length();
        if (len < 1e-4f) return;
        Part(parent, name, MeshShape.Box, new Vector3(thickness, thickness, len), (from + to) * 0.5f, colour, Transform.LookRotation(dir, Vector3.UnitY));
    }
}
