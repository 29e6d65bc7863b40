using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;
using StuntBike.Game.Bike;

namespace StuntBike.Game.TimeTrial;

/// <summary>
/// What a ghost frame holds and how it is read from a bike and put on a ghost model: the bike's pose in the
/// world (position, rotation), the local pose (position, rotation) of each moving part in <see cref="PartCount"/>
/// slots (front wheel, rear wheel, swing arm, steering, fork sliders, rider's torso) and whether the rider is on
/// the bike. A part a bike lacks records its slot as the identity pose.
/// </summary>
public static class GhostPose
{
    public const int PartCount = 6;
    public const int FloatsPerFrame = 7 + PartCount * 7 + 1;

    /// <summary>The moving parts of a playable bike, in slot order.</summary>
    public static Transform?[] PartsOf(SceneObject bike)
    {
        var c = bike.GetComponent<BikeController>();
        var r = bike.GetComponent<RiderAnimation>();
        return new[] { c?.meshFrontWheel?.Transform, c?.meshRearWheel?.Transform, c?.rearPendulumn, c?.steeringWheel, c?.suspensionFront_down, r?.torso };
    }

    /// <summary>The moving parts of a built model, in slot order.</summary>
    public static Transform?[] PartsOf(BikeModelParts parts) =>
        new[] { parts.FrontVisual.Transform, parts.RearVisual.Transform, parts.SwingArm, parts.SteeringWheel, parts.ForkSliders, parts.Torso };

    /// <summary>Writes the bike's pose into <paramref name="frame"/> (the body's last stepped pose when it has one).</summary>
    public static void Capture(SceneObject bike, RigidBody? body, Transform?[] parts, SceneObject? rider, Span<float> frame)
    {
        var pos = body != null && Behaviour.IsAlive(body) ? body.Position : bike.Transform.Position;
        var rot = body != null && Behaviour.IsAlive(body) ? body.Rotation : bike.Transform.Rotation;
        Put(frame, 0, pos, Settled(rot));
        for (var i = 0; i < PartCount; i++)
        {
            var t = i < parts.Length ? parts[i] : null;
            if (t != null) Put(frame, 7 + i * 7, t.LocalPosition, Settled(t.LocalRotation));
            else Put(frame, 7 + i * 7, Vector3.Zero, Quaternion.Identity);
        }
        frame[FloatsPerFrame - 1] = rider == null || rider.ActiveSelf ? 1f : 0f;
    }

    /// <summary>Puts <paramref name="frame"/> on a ghost model.</summary>
    public static void Apply(ReadOnlySpan<float> frame, Transform root, Transform?[] parts, SceneObject? rider)
    {
        if (frame.Length < FloatsPerFrame) return;
        root.SetPose(PositionAt(frame, 0), RotationAt(frame, 0));
        for (var i = 0; i < PartCount && i < parts.Length; i++)
        {
            if (parts[i] is not { } t) continue;
            t.LocalPosition = PositionAt(frame, 7 + i * 7);
            t.LocalRotation = RotationAt(frame, 7 + i * 7);
        }
        var shown = frame[FloatsPerFrame - 1] > 0.5f;
        if (rider != null && rider.ActiveSelf != shown) rider.SetActive(shown);
    }

    /// <summary>
    /// A rotation as a transform keeps it: normalised until normalising changes it no more (in floats a
    /// normalised quaternion may move by a last bit when normalised again), so the ghost shows exactly the floats
    /// recorded.
    /// </summary>
    public static Quaternion Settled(Quaternion q)
    {
        var n = Quaternion.Normalize(q);
        for (var i = 0; i < 8; i++)
        {
            var again = Quaternion.Normalize(n);
            if (again.Equals(n)) return n;
            n = again;
        }
        return n;
    }

    public static Vector3 PositionAt(ReadOnlySpan<float> f, int at) => new(f[at], f[at + 1], f[at + 2]);

    public static Quaternion RotationAt(ReadOnlySpan<float> f, int at) => new(f[at + 3], f[at + 4], f[at + 5], f[at + 6]);

    private static void Put(Span<float> f, int at, Vector3 p, Quaternion q)
    {
        f[at] = p.X;
        f[at + 1] = p.Y;
        f[at + 2] = p.Z;
        f[at + 3] = q.X;
        f[at + 4] = q.Y;
        f[at + 5] = q.Z;
        f[at + 6] = q.W;
    }
}
