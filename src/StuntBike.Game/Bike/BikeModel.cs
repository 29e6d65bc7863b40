using System.Collections.Concurrent;
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;
using StuntBike.Engine.Rendering;
using StuntBike.Game.Effects;

namespace StuntBike.Game.Bike;

/// <summary>
/// Builds a bike's visual model under its root from smooth meshes made in code, shaped by the bike's style:
/// frame, engine, tank, seat, fairings, the fork (the turning <c>steeringWheel</c> assembly with its sliding lower
/// legs), the swing arm, both wheels (tyre, rim, spokes or cast spokes, brake disc; the visual is the first child
/// of each wheel collider object, the tyre its first renderer), the exhaust with its boost particles and the
/// rider. Parts of one colour that move together share one mesh. The wheel colliders sit at the origin's height
/// (moved with the whole model by the bike's <c>ModelOffset</c>); the wheels rest a little below them, or far
/// below on a long-travel bike.
/// </summary>
public static class BikeModel
{
    private static readonly Rgba Tyre = new(0.06f, 0.06f, 0.065f);
    private static readonly Rgba Metal = new(0.42f, 0.43f, 0.46f);
    private static readonly Rgba Chrome = new(0.85f, 0.86f, 0.9f);
    private static readonly Rgba Dark = new(0.11f, 0.11f, 0.12f);
    private static readonly Rgba Leather = new(0.28f, 0.15f, 0.08f);
    private static readonly Rgba Visor = new(0.08f, 0.1f, 0.14f);
    private static readonly Rgba Spring = new(0.95f, 0.72f, 0.1f);

    /// <summary>The share of the full segment counts the bike's meshes are built with: round enough up close, and cheap for a software rasteriser.</summary>
    private const float ModelDetail = 0.6f;

    // Meshes are assets: one per shape, shared by every copy, every world and every build of the same bike.
    private static readonly ConcurrentDictionary<string, Mesh> Meshes = new();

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
        var key = $"{design.Name}|{style}|{design.Wheelbase:F3}|{design.WheelRadius:F3}|{design.FrontRadius:F3}|{yc:F3}";

        var com = root.CreateChild("CoM", new Vector3(0f, design.NormalCoM, 0f));
        var head = new Vector3(0f, headY - 0.08f, zf - 0.17f);
        var pivot = new Vector3(0f, 0.02f, -0.2f);

        // Frame, engine, tank, seat, bodywork.
        var chassis = root.CreateChild("chassis");
        Shape(chassis, "frame", key, design.AccentColour, 0.35f, b => Frame(b, style, head, pivot, seatY, seatZ, zr));
        Shape(chassis, "engine", key, Metal, 0.45f, b => Engine(b, style));
        Shape(chassis, "body", key, design.BodyColour, 0.6f, b => Body(b, style, seatY, seatZ, headY, zf, zr));
        Shape(chassis, "seat", key, style == BikeStyle.Cruiser ? Leather : Dark, 0.15f, b => Seat(b, style, seatY, seatZ, zr));
        Shape(chassis, "darkParts", key, Dark, 0.3f, b =>
        {
            // Footpegs, the steering head, the chain guard, the radiator or air box.
            b.Rod(new Vector3(-0.2f, -0.04f, -0.05f), new Vector3(-0.09f, -0.04f, -0.05f), 0.022f, 8, roundEnds: b.Level == 0);
            b.Rod(new Vector3(0.09f, -0.04f, -0.05f), new Vector3(0.2f, -0.04f, -0.05f), 0.022f, 8, roundEnds: b.Level == 0);
            b.Rod(head + new Vector3(0f, -0.12f, 0.03f), head + new Vector3(0f, 0.12f, -0.03f), 0.045f, 10);
            b.Blob(new Vector3(-0.13f, 0.0f, zr * 0.45f), new Vector3(0.015f, 0.05f, -zr * 0.42f), Quaternion.Identity, 0.4f, 10, 6);
        });
        if (style == BikeStyle.Sport)
            Shape(chassis, "accentParts", key, design.AccentColour, 0.6f, b =>
            {
                // Stripes along the fairing's flanks and the tail.
                foreach (var s in new[] { -1f, 1f })
                    b.Blob(new Vector3(s * 0.215f, 0.3f, 0.2f), new Vector3(0.012f, 0.035f, 0.3f), Rot(-8f, 0f, 0f), 0.4f, 12, 6);
                b.Blob(new Vector3(0f, seatY + 0.13f, zr + 0.35f), new Vector3(0.1f, 0.02f, 0.15f), Rot(-10f, 0f, 0f), 0.5f, 12, 6);
            });
        var tail = chassis.CreateChild("tailLight", new Vector3(0f, seatY - 0.02f, zr + 0.08f));
        var tailLamp = Shape(tail, "tailLamp", key, new Rgba(0.95f, 0.06f, 0.05f), 0.5f, b => b.Blob(Vector3.Zero, new Vector3(0.06f, 0.03f, 0.025f), Quaternion.Identity, 0.5f, 10, 6));
        tailLamp.Unlit = true;

        // Exhaust, its tip carrying the boost flame.
        var pipes = style == BikeStyle.Cruiser ? new[] { 0.17f, -0.17f } : new[] { 0.17f };
        var boost = new SceneObject?[pipes.Length];
        var tips = new Vector3[pipes.Length];
        for (var i = 0; i < pipes.Length; i++)
        {
            var x = pipes[i];
            var pipeY = style == BikeStyle.Dirt ? seatY - 0.2f : style == BikeStyle.Sport ? seatY - 0.1f : -0.04f;
            var pipeZ = style == BikeStyle.Sport ? zr + 0.35f : -0.32f;
            var len = style == BikeStyle.Cruiser ? 0.95f : 0.6f;
            tips[i] = new Vector3(x, pipeY, pipeZ - len * 0.5f - 0.02f);
        }
        Shape(chassis, "exhaust", key, Chrome, 0.9f, b =>
        {
            for (var i = 0; i < pipes.Length; i++)
            {
                var x = pipes[i];
                var tip = tips[i];
                var len = style == BikeStyle.Cruiser ? 0.95f : 0.6f;
                var mufflerStart = tip + new Vector3(0f, 0f, len);
                // The header from the cylinder's front, down under the engine and back to the muffler.
                var port = new Vector3(x * 0.4f, 0.18f, 0.2f);
                Vector3[] header = style == BikeStyle.Dirt
                    ? [port, port + new Vector3(x * 0.3f, 0.05f, 0.12f), new Vector3(x * 0.95f, 0.12f, 0.05f), new Vector3(x, tip.Y - 0.02f, mufflerStart.Z + 0.05f)]
                    : [port, port + new Vector3(0f, -0.12f, 0.1f), new Vector3(x * 0.6f, -0.16f, 0.05f), new Vector3(x * 0.9f, -0.1f, -0.15f), new Vector3(x, tip.Y, mufflerStart.Z + 0.05f)];
                b.Tube(header, 0.028f, 0.03f, 8);
                var r = style == BikeStyle.Cruiser ? 0.05f : style == BikeStyle.Sport ? 0.065f : 0.055f;
                b.Tube([mufflerStart + new Vector3(0f, 0f, 0.06f), mufflerStart, tip + new Vector3(0f, 0f, 0.08f), tip], r * 0.6f, r, 14);
            }
        });
        for (var i = 0; i < pipes.Length; i++)
        {
            var tip = chassis.CreateChild(i == 0 ? "exhaustTip" : "exhaustTip2", tips[i], Rot(0f, 180f, 0f));
            ParticlePresets.ExhaustFlame.AddTo(tip);
            boost[i] = tip;
        }

        // Wheels: collider objects at the origin's height, visuals as their first child.
        var frontCollider = root.CreateChild(BikeController.FrontWheelName, new Vector3(0f, 0f, zf));
        var rearCollider = root.CreateChild("coll_rear_wheel", new Vector3(0f, 0f, zr));
        var frontVisual = Wheel(frontCollider, "wheel_front", key + "|front", design.FrontRadius, yc, design, front: true);
        var rearVisual = Wheel(rearCollider, "wheel_rear", key + "|rear", design.WheelRadius, yc, design, front: false);

        // Fork: the turning assembly at the front axle line; its lower legs slide with the wheel.
        var steering = root.CreateChild("steeringWheel", new Vector3(0f, 0f, zf));
        var forkTop = headY + 0.02f;
        var barY = style == BikeStyle.Sport ? forkTop + 0.02f : forkTop + 0.1f;
        var barWidth = style == BikeStyle.Cruiser ? 0.85f : style == BikeStyle.Sport ? 0.56f : 0.72f;
        var forkBottom = new Vector3(0f, MathF.Min(0.12f, yc + 0.3f), 0f);
        Shape(steering, "forkTubes", key, Chrome, 0.9f, b =>
        {
            foreach (var x in new[] { -0.1f, 0.1f })
                b.Rod(new Vector3(x, forkBottom.Y, 0f), new Vector3(x, forkTop, -0.16f), 0.025f, 10);
        });
        Shape(steering, "bars", key, Dark, 0.35f, b =>
        {
            b.Blob(new Vector3(0f, forkTop - 0.04f, -0.15f), new Vector3(0.14f, 0.025f, 0.05f), Quaternion.Identity, 0.35f, 12, 6);
            var rise = style == BikeStyle.Sport ? 0f : style == BikeStyle.Cruiser ? 0.14f : 0.06f;
            var sweep = style == BikeStyle.Cruiser ? -0.12f : -0.04f;
            // Clip-ons on a sport bike, a wide swept bar elsewhere.
            if (style == BikeStyle.Sport)
            {
                foreach (var s in new[] { -1f, 1f })
                    b.Rod(new Vector3(s * 0.1f, barY, -0.18f), new Vector3(s * (barWidth * 0.5f - 0.08f), barY - 0.02f, -0.24f), 0.017f, 8);
            }
            else
            {
                b.Tube([
                    new Vector3(-(barWidth * 0.5f - 0.08f), barY + rise, -0.2f + sweep),
                    new Vector3(-0.16f, barY + rise * 0.8f, -0.2f + sweep * 0.5f),
                    new Vector3(-0.06f, barY, -0.2f),
                    new Vector3(0.06f, barY, -0.2f),
                    new Vector3(0.16f, barY + rise * 0.8f, -0.2f + sweep * 0.5f),
                    new Vector3(barWidth * 0.5f - 0.08f, barY + rise, -0.2f + sweep)], 0.016f, 0.016f, 8);
            }
        });
        var gripY = style == BikeStyle.Sport ? barY - 0.02f : style == BikeStyle.Cruiser ? barY + 0.14f : barY + 0.06f;
        var gripZ = style == BikeStyle.Sport ? -0.24f : style == BikeStyle.Cruiser ? -0.32f : -0.24f;
        Shape(steering, "grips", key, Tyre, 0.1f, b =>
        {
            foreach (var s in new[] { -1f, 1f })
                b.Rod(new Vector3(s * (barWidth * 0.5f - 0.14f), gripY, gripZ), new Vector3(s * (barWidth * 0.5f - 0.01f), gripY, gripZ), 0.022f, 8, roundEnds: b.Level == 0);
        });
        Shape(steering, "front", key, design.BodyColour, 0.6f, b => FrontBody(b, style, forkTop, design.FrontRadius + yc));
        if (style == BikeStyle.Sport)
        {
            var screen = Shape(steering, "screen", key, new Rgba(0.55f, 0.65f, 0.75f, 0.5f), 0.9f,
                b => b.Blob(new Vector3(0f, forkTop + 0.09f, -0.2f), new Vector3(0.13f, 0.1f, 0.012f), Rot(-38f, 0f, 0f), 0.6f, 14, 8));
            _ = screen;
        }
        var lamp = Shape(steering, "headlight", key, new Rgba(1f, 1f, 0.86f), 0.8f, b =>
        {
            if (style == BikeStyle.Sport)
                foreach (var s in new[] { -1f, 1f })
                    b.Blob(new Vector3(s * 0.06f, forkTop - 0.08f, 0.06f), new Vector3(0.05f, 0.025f, 0.02f), Rot(15f, 0f, 0f), 0.6f, 10, 6);
            else if (style == BikeStyle.Dirt)
                b.Blob(new Vector3(0f, forkTop - 0.03f, -0.05f), new Vector3(0.05f, 0.04f, 0.015f), Rot(-15f, 0f, 0f), 0.7f, 10, 6);
            else
                b.Blob(new Vector3(0f, forkTop - 0.1f, 0.02f), new Vector3(0.085f, 0.085f, 0.025f), Quaternion.Identity, 1f, 14, 8);
        });
        lamp.Unlit = true;
        if (style != BikeStyle.Sport && style != BikeStyle.Dirt)
            Shape(steering, "headlightShell", key, style == BikeStyle.Cruiser ? Chrome : Dark, 0.8f,
                b => b.Blob(new Vector3(0f, forkTop - 0.1f, -0.04f), new Vector3(0.095f, 0.095f, 0.07f), Quaternion.Identity, 1f, 14, 8));

        // The sliding lower legs: their origin sits 0.15 below the wheel centre; the legs reach up from the axle.
        var sliders = steering.CreateChild("suspensionFront_down", new Vector3(0f, yc - 0.15f, 0f));
        Shape(sliders, "forkLegs", key, style == BikeStyle.Cruiser ? Chrome : Dark, 0.5f, b =>
        {
            foreach (var x in new[] { -0.1f, 0.1f })
                b.Rod(new Vector3(x, 0.11f, 0f), new Vector3(x, 0.55f, 0f), 0.034f, 10, roundEnds: b.Level < 2);
            b.Rod(new Vector3(-0.13f, 0.15f, 0f), new Vector3(0.13f, 0.15f, 0f), 0.018f, 8);
            // The brake caliper on the left leg.
            b.Blob(new Vector3(-0.085f, 0.2f, -0.09f), new Vector3(0.02f, 0.05f, 0.035f), Quaternion.Identity, 0.4f, 8, 6);
        });

        // Swing arm: its pitch follows the rear wheel's height (100° per metre, 8° down), so the pivot is placed
        // where the arm meets the resting axle.
        // On a long-travel bike the wheel hangs far below and the arm stands nearly upright: a fixed reach then.
        var pivotZ = -0.18f;
        var restAngle = (yc * 100f - 8f) * MathF.PI / 180f;
        var reach = MathF.Abs(MathF.Cos(restAngle)) > 0.5f ? (pivotZ - zr) / MathF.Cos(restAngle) : -yc;
        pivotZ = zr + reach * MathF.Cos(restAngle);
        var pivotY = yc - reach * MathF.Sin(restAngle);
        var arm = root.CreateChild("rearPendulumn", new Vector3(0f, pivotY, pivotZ));
        Shape(arm, "swingArm", key, style == BikeStyle.Sport ? Metal : design.AccentColour, 0.5f, b =>
        {
            foreach (var x in new[] { -0.11f, 0.11f })
            {
                var thick = style == BikeStyle.Sport ? 0.05f : 0.032f;
                b.Blob(new Vector3(x, 0f, -reach * 0.5f), new Vector3(0.02f, thick, reach * 0.5f + 0.03f), Quaternion.Identity, 0.35f, 12, 6);
            }
            b.Rod(new Vector3(-0.14f, 0f, 0f), new Vector3(0.14f, 0f, 0f), 0.03f, 10);
            b.Rod(new Vector3(-0.11f, 0f, -reach * 0.3f), new Vector3(0.11f, 0f, -reach * 0.3f), 0.018f, 8);
        });
        Shape(arm, "shock", key, Spring, 0.6f, b =>
        {
            // A coil: a tube wound round the damper body.
            var from = new Vector3(0f, 0.02f, -reach * 0.3f);
            var to = new Vector3(0f, 0.34f, -reach * 0.3f + 0.12f);
            var axis = to - from;
            if (b.Level >= 3)
            {
                // Seen tiny the coil is a thin yellow sleeve.
                b.Rod(from, to, 0.03f, 6);
                return;
            }
            var coil = new Vector3[b.Level >= 2 ? 22 : 40];
            var side = Vector3.UnitX;
            var other = Vector3.Normalize(Vector3.Cross(axis, side));
            for (var i = 0; i < coil.Length; i++)
            {
                var t = i / (coil.Length - 1f);
                var a = t * MathF.Tau * 7f;
                coil[i] = from + axis * t + (side * MathF.Cos(a) + other * MathF.Sin(a)) * 0.035f;
            }
            b.Tube(coil, 0.007f, 0.007f, b.Level >= 1 ? 3 : 6, openEnds: b.Level > 0);
        });
        Shape(arm, "damper", key, Chrome, 0.8f, b => b.Rod(new Vector3(0f, 0.0f, -reach * 0.3f), new Vector3(0f, 0.36f, -reach * 0.3f + 0.13f), 0.018f, 8, roundEnds: b.Level < 2));

        // The rider: on the seat, hands on the grips, feet on the pegs.
        var grip = new Vector3(barWidth * 0.5f - 0.075f, gripY, zf + gripZ);
        var gripLocal = new Vector3(barWidth * 0.5f - 0.075f, gripY, gripZ);
        var peg = new Vector3(0.17f, -0.04f, -0.05f);
        var (rider, torso, pose) = BuildRider(root, design, new Vector3(0f, seatY + 0.05f, seatZ), grip, peg, key);
        pose.Steering = steering.Transform;
        pose.GripLocal = gripLocal;

        if (design.ModelOffset != Vector3.Zero)
        {
            for (var i = 0; i < root.Transform.ChildCount; i++)
            {
                var child = root.Transform.GetChild(i);
                if (child == com.Transform) continue;
                child.LocalPosition += design.ModelOffset;
            }
            pose.PegInParent += design.ModelOffset;
            pose.GripInParent += design.ModelOffset;
            pose.Apply();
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
        var (_, _, pose) = BuildRider(root, design, Vector3.Zero, new Vector3(0.3f, 0.3f, 0.55f), new Vector3(0.17f, -0.5f, 0.2f), design.Name + "|ragdoll", name: "body");
        // The thrown rider keeps the pose it had on the bike; nothing steers its limbs.
        pose.Enabled = false;
        var body = root.AddComponent<RigidBody>();
        body.Mass = 75f;
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.25f, 0.1f);
        box.Size = new Vector3(0.45f, 0.9f, 0.55f);
        // The thrown rider casts the sun's shadow like the rider on the bike.
        root.AddComponent<ShadowFocus>();
        return root;
    }

    /// <summary>
    /// A seated rider at <paramref name="hips"/> reaching for the grip at <paramref name="grip"/> with feet on the
    /// peg at <paramref name="peg"/> (and their mirrors), both given in the parent's frame. The limbs are posed by
    /// the returned <see cref="RiderPose"/>, which follows the torso's lean every frame.
    /// </summary>
    private static (SceneObject Rider, Transform Torso, RiderPose Pose) BuildRider(SceneObject parent, BikeDesign design, Vector3 hips, Vector3 grip, Vector3 peg, string key, string name = "rider")
    {
        var rider = parent.CreateChild(name, hips);
        var suit = design.SuitColour;
        var accent = design.AccentColour;
        var reachForward = grip.Z - hips.Z;
        var lean = Math.Clamp(reachForward * 28f, 10f, 40f);
        var leanRot = Rot(lean, 0f, 0f);
        var up = Vector3.Transform(Vector3.UnitY, leanRot);
        var fwd = Vector3.Transform(Vector3.UnitZ, leanRot);

        Shape(rider, "pelvis", key, suit, 0.2f, b => b.Blob(new Vector3(0f, 0.02f, 0f), new Vector3(0.17f, 0.1f, 0.13f), Quaternion.Identity, 0.7f, 14, 8));
        var torso = rider.CreateChild("torso", new Vector3(0f, 0.05f, 0f));
        Shape(torso, "chest", key, suit, 0.3f, b =>
        {
            b.Blob(up * 0.3f, new Vector3(0.2f, 0.27f, 0.15f), leanRot, 0.65f, 16, 10);
            // Shoulders and neck.
            b.Blob(up * 0.5f, new Vector3(0.22f, 0.07f, 0.11f), leanRot, 0.7f, 14, 8);
            b.Rod(up * 0.56f, up * 0.64f, 0.05f, 10);
        });
        Shape(torso, "suitStripes", key, accent, 0.3f, b =>
        {
            // A stripe down the back and the shoulders' panels.
            b.Blob(up * 0.3f - fwd * 0.118f, new Vector3(0.06f, 0.24f, 0.02f), leanRot, 0.5f, 10, 8);
            foreach (var s in new[] { -1f, 1f })
                b.Blob(up * 0.5f + new Vector3(s * 0.2f, 0f, 0f), new Vector3(0.05f, 0.05f, 0.09f), leanRot, 0.8f, 10, 6);
        });
        var helmetCentre = up * 0.76f + fwd * 0.02f;
        // The helmet is where the eye goes: seen small it keeps more of its roundness than other parts.
        Shape(torso, "helmet", key, design.HelmetColour, 0.9f, b =>
        {
            b.Blob(helmetCentre, new Vector3(0.135f, 0.14f, 0.155f), leanRot, 0.9f, b.Level >= 2 ? 26 : 18, b.Level >= 2 ? 16 : 12);
            // The chin bar, and on a dirt rider the peak over the visor.
            b.Blob(helmetCentre + fwd * 0.1f - up * 0.07f, new Vector3(0.1f, 0.05f, 0.07f), leanRot, 0.8f, 12, 8);
            if (design.Style == BikeStyle.Dirt)
                b.Blob(helmetCentre + fwd * 0.16f + up * 0.09f, new Vector3(0.11f, 0.012f, 0.08f), leanRot * Rot(-12f, 0f, 0f), 0.5f, 12, 6);
        });
        Shape(torso, "visor", key, Visor, 1f, b =>
            b.Blob(helmetCentre + fwd * 0.105f + up * 0.015f, new Vector3(0.105f, 0.05f, 0.06f), leanRot, 0.7f, b.Level >= 2 ? 20 : 14, b.Level >= 2 ? 12 : 8));

        // Limbs: one object per bone, its mesh running along +z from the joint; the pose turns them.
        var pose = rider.AddComponent<RiderPose>();
        pose.Torso = torso.Transform;
        pose.ShoulderLocal = up * 0.5f + new Vector3(0.2f, 0f, 0f);
        pose.HipLocal = new Vector3(0.12f, 0f, 0.02f);
        pose.GripInParent = grip;
        pose.PegInParent = peg;
        var shoulder = pose.ShoulderLocal + new Vector3(0f, 0.05f, 0f);
        var hand = new Vector3(grip.X, grip.Y, grip.Z) - hips;
        var armReach = Vector3.Distance(shoulder, hand);
        pose.UpperArm = MathF.Max(0.26f, armReach * 0.52f);
        pose.Forearm = MathF.Max(0.24f, armReach * 0.52f);
        var legReach = Vector3.Distance(pose.HipLocal, peg - hips);
        pose.Thigh = MathF.Max(0.3f, legReach * 0.6f);
        pose.Shin = MathF.Max(0.3f, legReach * 0.6f);
        var sides = new[] { -1f, 1f };
        for (var i = 0; i < 2; i++)
        {
            var s = sides[i];
            var tag = s < 0 ? "L" : "R";
            pose.UpperArms[i] = Limb(rider, "upperArm" + tag, key, suit, pose.UpperArm, 0.068f, 0.055f).Transform;
            pose.Forearms[i] = Limb(rider, "forearm" + tag, key, suit, pose.Forearm, 0.055f, 0.045f, glove: true).Transform;
            pose.Thighs[i] = Limb(rider, "thigh" + tag, key, suit, pose.Thigh, 0.1f, 0.075f).Transform;
            pose.Shins[i] = Limb(rider, "shin" + tag, key, suit, pose.Shin, 0.072f, 0.058f, boot: true).Transform;
        }
        pose.Apply();
        return (rider, torso.Transform, pose);
    }

    /// <summary>A bone of the rider: a tapered, rounded tube from the joint along +z; forearms end in a glove, shins in a boot.</summary>
    private static SceneObject Limb(SceneObject rider, string name, string key, Rgba colour, float length, float r0, float r1, bool glove = false, bool boot = false)
    {
        var obj = rider.CreateChild(name);
        var meshKey = $"limb|{length:F3}|{r0:F3}|{r1:F3}";
        Renderer(obj, colour, 0.25f, Meshes.GetOrAdd(meshKey, _ => MeshBuilder.BuildWithLevels(name, ModelDetail,
            b => b.Tube([Vector3.Zero, new Vector3(0f, 0f, length * 0.5f), new Vector3(0f, 0f, length)], r0, r1, 10, roundEnds: true))));
        if (glove)
            Renderer(obj.CreateChild("glove"), Dark, 0.2f, Meshes.GetOrAdd("glove", _ => MeshBuilder.BuildWithLevels("glove", ModelDetail,
                b => b.Blob(new Vector3(0f, 0f, 0.0f), new Vector3(0.04f, 0.035f, 0.055f), Quaternion.Identity, 0.7f, 10, 6))))
                .Transform.LocalPosition = new Vector3(0f, 0f, length);
        if (boot)
            Renderer(obj.CreateChild("boot"), Dark, 0.35f, Meshes.GetOrAdd("boot", _ => MeshBuilder.BuildWithLevels("boot", ModelDetail,
                b => b.Blob(new Vector3(0f, 0.02f, -0.02f), new Vector3(0.055f, 0.09f, 0.06f), Quaternion.Identity, 0.6f, 10, 6)
                    .Blob(new Vector3(0f, 0.09f, 0.05f), new Vector3(0.05f, 0.035f, 0.1f), Quaternion.Identity, 0.6f, 10, 6))))
                .Transform.LocalPosition = new Vector3(0f, 0f, length);
        _ = key;
        return obj;
    }

    private static void Frame(MeshBuilder b, BikeStyle style, Vector3 head, Vector3 pivot, float seatY, float seatZ, float zr)
    {
        if (style == BikeStyle.Sport)
        {
            // Twin beams from the steering head round the engine to the swing arm pivot.
            foreach (var s in new[] { -1f, 1f })
                b.Tube([head + new Vector3(s * 0.05f, 0.02f, 0f), new Vector3(s * 0.15f, 0.38f, 0.15f), new Vector3(s * 0.15f, 0.28f, -0.1f), pivot + new Vector3(s * 0.14f, 0f, 0f)], 0.045f, 0.04f, 10);
            b.Tube([new Vector3(0f, seatY - 0.04f, seatZ + 0.15f), new Vector3(0f, seatY + 0.02f, zr + 0.35f)], 0.025f, 0.02f, 8);
            return;
        }
        var r = style == BikeStyle.Cruiser ? 0.028f : 0.022f;
        // Backbone, down tube, cradle under the engine, rails to the seat.
        b.Tube([head + new Vector3(0f, 0.06f, 0f), new Vector3(0f, seatY - 0.04f, seatZ + 0.32f), new Vector3(0f, seatY - 0.08f, seatZ + 0.12f)], r * 1.3f, r, 10);
        foreach (var s in new[] { -1f, 1f })
        {
            b.Tube([
                head + new Vector3(s * 0.02f, -0.06f, 0f),
                new Vector3(s * 0.07f, 0.05f, head.Z - 0.35f),
                new Vector3(s * 0.09f, -0.15f, 0.05f),
                new Vector3(s * 0.1f, -0.13f, -0.15f),
                pivot + new Vector3(s * 0.1f, 0f, 0f),
                new Vector3(s * 0.09f, seatY - 0.08f, seatZ + 0.1f)], r, r, 8);
            b.Tube([new Vector3(s * 0.09f, seatY - 0.08f, seatZ + 0.15f), new Vector3(s * 0.08f, seatY - 0.04f, zr + 0.22f)], r * 0.8f, r * 0.8f, 8);
            b.Rod(pivot + new Vector3(s * 0.1f, 0.05f, 0f), new Vector3(s * 0.08f, seatY - 0.05f, zr + 0.3f), r * 0.7f, 6);
        }
    }

    private static void Engine(MeshBuilder b, BikeStyle style)
    {
        if (style == BikeStyle.Cruiser)
        {
            // A V-twin: the crankcase and two finned cylinders.
            b.Blob(new Vector3(0f, -0.04f, 0f), new Vector3(0.13f, 0.12f, 0.18f), Quaternion.Identity, 0.5f, 14, 8);
            foreach (var a in new[] { 30f, -30f })
            {
                var rot = Rot(a, 0f, 0f);
                var dir = Vector3.Transform(Vector3.UnitY, rot);
                for (var f = 0; f < 5; f++)
                    b.Blob(new Vector3(0f, 0.02f, 0f) + dir * (0.1f + f * 0.045f), new Vector3(0.1f - f * 0.006f, 0.012f, 0.1f - f * 0.006f), rot, 0.6f, 14, 4);
                b.Rod(new Vector3(0f, 0.02f, 0f), new Vector3(0f, 0.02f, 0f) + dir * 0.32f, 0.065f, 12);
            }
            b.Blob(new Vector3(0.13f, 0.05f, 0f), new Vector3(0.03f, 0.09f, 0.09f), Quaternion.Identity, 1f, 12, 8);
            return;
        }
        var tall = style == BikeStyle.Dirt ? 0.16f : 0.14f;
        b.Blob(new Vector3(0f, 0.0f, 0.02f), new Vector3(0.13f, tall, 0.19f), Rot(-8f, 0f, 0f), 0.4f, 14, 8);
        // The cylinder, tilted forward, with fins; the clutch cover on the right.
        var cyl = Rot(-20f, 0f, 0f);
        var axis = Vector3.Transform(Vector3.UnitY, cyl);
        var basePoint = new Vector3(0f, 0.1f, 0.1f);
        for (var f = 0; f < 4; f++)
            b.Blob(basePoint + axis * (0.04f + f * 0.04f), new Vector3(0.1f, 0.01f, 0.085f), cyl, 0.5f, 12, 4);
        b.Blob(basePoint + axis * 0.1f, new Vector3(0.085f, 0.09f, 0.07f), cyl, 0.5f, 12, 8);
        b.Blob(new Vector3(0.13f, -0.02f, 0f), new Vector3(0.025f, 0.08f, 0.08f), Quaternion.Identity, 1f, 12, 8);
    }

    private static void Body(MeshBuilder b, BikeStyle style, float seatY, float seatZ, float headY, float zf, float zr)
    {
        switch (style)
        {
            case BikeStyle.Dirt:
                b.Blob(new Vector3(0f, seatY - 0.02f, seatZ + 0.5f), new Vector3(0.14f, 0.1f, 0.2f), Rot(-12f, 0f, 0f), 0.6f, 16, 10);
                foreach (var s in new[] { -1f, 1f })
                {
                    // Radiator shrouds and the number side plates.
                    b.Blob(new Vector3(s * 0.15f, seatY - 0.12f, seatZ + 0.6f), new Vector3(0.02f, 0.11f, 0.14f), Rot(-20f, s * 8f, 0f), 0.45f, 12, 8);
                    b.Blob(new Vector3(s * 0.14f, seatY - 0.12f, seatZ - 0.02f), new Vector3(0.015f, 0.09f, 0.16f), Quaternion.Identity, 0.4f, 12, 8);
                }
                b.Blob(new Vector3(0f, seatY - 0.02f, zr + 0.08f), new Vector3(0.09f, 0.018f, 0.3f), Rot(-14f, 0f, 0f), 0.5f, 14, 6);
                break;
            case BikeStyle.Sport:
                b.Blob(new Vector3(0f, seatY + 0.04f, seatZ + 0.5f), new Vector3(0.18f, 0.11f, 0.22f), Rot(-10f, 0f, 0f), 0.6f, 16, 10);
                foreach (var s in new[] { -1f, 1f })
                    b.Blob(new Vector3(s * 0.17f, 0.22f, 0.22f), new Vector3(0.05f, 0.22f, 0.33f), Rot(-8f, 0f, 0f), 0.55f, 16, 10);
                b.Blob(new Vector3(0f, -0.13f, 0.08f), new Vector3(0.16f, 0.05f, 0.26f), Quaternion.Identity, 0.5f, 14, 6);
                // The tail hump over the rear wheel.
                b.Blob(new Vector3(0f, seatY + 0.06f, zr + 0.38f), new Vector3(0.12f, 0.08f, 0.26f), Rot(-10f, 0f, 0f), 0.55f, 16, 8);
                break;
            case BikeStyle.Cruiser:
                b.Blob(new Vector3(0f, headY - 0.2f, 0.18f), new Vector3(0.16f, 0.11f, 0.3f), Rot(-8f, 0f, 0f), 0.9f, 18, 10);
                // The deep rear fender hugging the wheel.
                b.Tube([new Vector3(0f, 0.28f, zr + 0.4f), new Vector3(0f, 0.4f, zr + 0.15f), new Vector3(0f, 0.38f, zr - 0.12f), new Vector3(0f, 0.22f, zr - 0.35f)], 0.11f, 0.1f, 12);
                break;
            default:
                b.Blob(new Vector3(0f, seatY + 0.04f, seatZ + 0.5f), new Vector3(0.16f, 0.11f, 0.24f), Rot(-6f, 0f, 0f), 0.8f, 16, 10);
                foreach (var s in new[] { -1f, 1f })
                    b.Blob(new Vector3(s * 0.14f, seatY - 0.1f, seatZ), new Vector3(0.015f, 0.09f, 0.14f), Quaternion.Identity, 0.5f, 12, 8);
                b.Blob(new Vector3(0f, seatY - 0.08f, zr + 0.12f), new Vector3(0.1f, 0.02f, 0.24f), Rot(-12f, 0f, 0f), 0.5f, 14, 6);
                break;
        }
        _ = zf;
    }

    private static void Seat(MeshBuilder b, BikeStyle style, float seatY, float seatZ, float zr)
    {
        switch (style)
        {
            case BikeStyle.Dirt:
                b.Blob(new Vector3(0f, seatY + 0.03f, seatZ - 0.05f), new Vector3(0.1f, 0.04f, 0.4f), Rot(2f, 0f, 0f), 0.4f, 14, 8);
                break;
            case BikeStyle.Sport:
                b.Blob(new Vector3(0f, seatY + 0.01f, seatZ), new Vector3(0.12f, 0.04f, 0.18f), Quaternion.Identity, 0.45f, 14, 8);
                break;
            case BikeStyle.Cruiser:
                b.Blob(new Vector3(0f, seatY, seatZ), new Vector3(0.17f, 0.06f, 0.2f), Quaternion.Identity, 0.5f, 14, 8);
                b.Blob(new Vector3(0f, seatY + 0.17f, seatZ - 0.3f), new Vector3(0.12f, 0.14f, 0.035f), Rot(-10f, 0f, 0f), 0.45f, 12, 8);
                break;
            default:
                b.Blob(new Vector3(0f, seatY + 0.01f, seatZ - 0.05f), new Vector3(0.13f, 0.045f, 0.27f), Quaternion.Identity, 0.45f, 14, 8);
                break;
        }
        _ = zr;
    }

    /// <summary>What turns with the fork: the front mudguard, a dirt bike's number plate, a sport bike's nose.</summary>
    private static void FrontBody(MeshBuilder b, BikeStyle style, float forkTop, float wheelTop)
    {
        switch (style)
        {
            case BikeStyle.Dirt:
                b.Blob(new Vector3(0f, forkTop - 0.14f, 0.02f), new Vector3(0.08f, 0.015f, 0.26f), Rot(-6f, 0f, 0f), 0.5f, 14, 6);
                b.Blob(new Vector3(0f, forkTop - 0.04f, -0.08f), new Vector3(0.13f, 0.11f, 0.012f), Rot(-15f, 0f, 0f), 0.4f, 12, 8);
                break;
            case BikeStyle.Sport:
                b.Blob(new Vector3(0f, forkTop - 0.1f, -0.1f), new Vector3(0.19f, 0.14f, 0.18f), Rot(20f, 0f, 0f), 0.6f, 16, 10);
                b.Tube([new Vector3(0f, wheelTop + 0.05f, 0.22f), new Vector3(0f, wheelTop + 0.07f, 0f), new Vector3(0f, wheelTop + 0.04f, -0.2f)], 0.07f, 0.07f, 10);
                break;
            case BikeStyle.Cruiser:
                b.Tube([new Vector3(0f, wheelTop - 0.05f, 0.3f), new Vector3(0f, wheelTop + 0.06f, 0.08f), new Vector3(0f, wheelTop + 0.05f, -0.15f), new Vector3(0f, wheelTop - 0.1f, -0.32f)], 0.09f, 0.09f, 12);
                break;
            default:
                b.Tube([new Vector3(0f, wheelTop + 0.02f, 0.22f), new Vector3(0f, wheelTop + 0.07f, 0f), new Vector3(0f, wheelTop + 0.03f, -0.2f)], 0.075f, 0.075f, 10);
                break;
        }
    }

    private static SceneObject Wheel(SceneObject collider, string name, string key, float radius, float restY, BikeDesign design, bool front)
    {
        var visual = collider.CreateChild(name, new Vector3(0f, restY, 0f));
        var style = design.Style;
        var tyreHalf = style switch { BikeStyle.Sport => 0.075f, BikeStyle.Cruiser => 0.07f, BikeStyle.Dirt => 0.052f, _ => 0.058f } * (front ? 0.85f : 1f);
        var rimR = radius - tyreHalf * 1.5f;
        // The tyre first: the bike's controller tints the wheel's first renderer.
        Shape(visual, "tyre", key, Tyre, 0.1f, b =>
        {
            b.Torus(Vector3.Zero, Vector3.UnitX, radius - tyreHalf, tyreHalf, 32, 10, flatten: 1.05f);
            if (style == BikeStyle.Dirt && b.Level < 2)
                // Knobbles round the tread (too small to see on a coarse wheel).
                for (var k = 0; k < 20; k++)
                {
                    var a = k * MathF.Tau / 20f;
                    var dir = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
                    b.Blob(dir * (radius - 0.01f) + new Vector3((k % 2 == 0 ? 1 : -1) * 0.02f, 0f, 0f), new Vector3(0.02f, 0.014f, 0.016f), Transform.LookRotation(Vector3.UnitX, dir), 0.4f, b.Level == 0 ? 6 : 4, b.Level == 0 ? 4 : 2);
                }
        });
        Shape(visual, "rim", key, design.RimColour, 0.85f, b =>
        {
            b.Torus(Vector3.Zero, Vector3.UnitX, rimR, 0.018f, 32, 6, flatten: 1.6f);
            if (style == BikeStyle.Sport || style == BikeStyle.Cruiser && !front)
            {
                // Cast wheels: five (or a cruiser's solid disc of) spokes.
                if (style == BikeStyle.Cruiser)
                    b.Disc(Vector3.Zero, Vector3.UnitX, rimR, 0.02f, 24);
                else
                    for (var s = 0; s < 5; s++)
                    {
                        var a = s * MathF.Tau / 5f;
                        var dir = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
                        b.Blob(dir * rimR * 0.5f, new Vector3(0.012f, rimR * 0.5f, 0.028f), Transform.LookRotation(Vector3.Cross(Vector3.UnitX, dir), dir), 0.5f, 8, 6);
                    }
            }
        });
        if (!(style == BikeStyle.Sport || style == BikeStyle.Cruiser && !front))
            Shape(visual, "spokes", key, Metal, 0.8f, b =>
            {
                // Laced wire spokes, crossing from each side of the hub; their ends sit in the hub and the rim, so
                // they need no caps. Seen smaller they get three sides, then half of them, then none.
                var count = b.Level switch { 0 or 1 => 24, 2 => 12, _ => 0 };
                var sides = b.Level == 0 ? 4 : 3;
                for (var s = 0; s < count; s++)
                {
                    var side = s % 2 == 0 ? -1f : 1f;
                    var a = s * MathF.Tau / count;
                    var hubA = a + side * 0.35f;
                    var hub = new Vector3(side * 0.04f, MathF.Cos(hubA) * 0.05f, MathF.Sin(hubA) * 0.05f);
                    var rim = new Vector3(0f, MathF.Cos(a) * (rimR - 0.01f), MathF.Sin(a) * (rimR - 0.01f));
                    b.Rod(hub, rim, 0.0035f, sides, openEnds: true);
                }
            });
        Shape(visual, "hub", key, Dark, 0.5f, b =>
        {
            b.Rod(new Vector3(-0.07f, 0f, 0f), new Vector3(0.07f, 0f, 0f), 0.045f, 12);
            // The brake disc on the left.
            b.Disc(new Vector3(-0.08f, 0f, 0f), Vector3.UnitX, front ? radius * 0.55f : radius * 0.42f, 0.006f, 24);
        });
        return visual;
    }

    /// <summary>A part with a mesh built once per bike and shape (and then shared by every copy).</summary>
    private static MeshRenderer Shape(SceneObject parent, string name, string key, Rgba colour, float specular, Action<MeshBuilder> build)
    {
        var mesh = Meshes.GetOrAdd(key + "|" + parent.Name + "/" + name, _ => MeshBuilder.BuildWithLevels(name, ModelDetail, build));
        return Renderer(parent.CreateChild(name), colour, specular, mesh);
    }

    private static MeshRenderer Renderer(SceneObject obj, Rgba colour, float specular, Mesh mesh)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Shape = MeshShape.Custom;
        r.Mesh = mesh;
        r.Size = Vector3.One;
        r.Color = colour;
        r.Specular = specular;
        return r;
    }

    private static Quaternion Rot(float x, float y, float z) => Transform.FromEuler(x, y, z);
}
