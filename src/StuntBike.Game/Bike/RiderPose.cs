using System.Numerics;
using StuntBike.Engine.Core;

namespace StuntBike.Game.Bike;

/// <summary>
/// Poses the rider's arms and legs after the torso has leant: each arm reaches from its shoulder to its grip on
/// the (turning) bars, each leg from its hip to its footpeg, bending at the elbow and knee as two bones of fixed
/// length do; the knees open towards the side the rider leans to. Sits on the rider object; the bike's torso lean
/// (<see cref="RiderAnimation"/>) runs earlier in the frame.
/// </summary>
public sealed class RiderPose : Behaviour
{
    /// <summary>The leaning torso the shoulders belong to.</summary>
    public Transform? Torso;

    /// <summary>The turning fork the grips belong to; without it the grips stay at <see cref="GripInRider"/>.</summary>
    public Transform? Steering;

    /// <summary>The right shoulder in the torso's frame (the left one mirrors it).</summary>
    public Vector3 ShoulderLocal;

    /// <summary>The right hip in the rider's frame.</summary>
    public Vector3 HipLocal;

    /// <summary>The right grip in the fork's frame.</summary>
    public Vector3 GripLocal;

    /// <summary>The right grip and footpeg in the parent's frame when the rider was built (the ragdoll's, or before a fork is set).</summary>
    public Vector3 GripInParent;

    public Vector3 PegInParent;

    public float UpperArm = 0.3f;
    public float Forearm = 0.3f;
    public float Thigh = 0.4f;
    public float Shin = 0.4f;

    /// <summary>Left, then right.</summary>
    public Transform?[] UpperArms = new Transform?[2];
    public Transform?[] Forearms = new Transform?[2];
    public Transform?[] Thighs = new Transform?[2];
    public Transform?[] Shins = new Transform?[2];

    protected override void OnLateFrame() => Apply();

    /// <summary>Poses the limbs for where the torso, bars and pegs are now.</summary>
    public void Apply()
    {
        var rider = Transform;
        var parent = rider.Parent;
        var torso = Torso ?? rider;
        var lean = Vector3.Transform(Vector3.UnitX, torso.LocalRotation).Y;
        var forward = rider.Forward;
        var up = rider.Up;
        var right = rider.Right;
        for (var i = 0; i < 2; i++)
        {
            var s = i == 0 ? -1f : 1f;
            var mirror = new Vector3(s, 1f, 1f);
            var shoulder = torso.TransformPoint(ShoulderLocal * mirror);
            var grip = Steering != null ? Steering.TransformPoint(GripLocal * mirror) : ParentPoint(parent, GripInParent * mirror);
            // Elbows bend out and down.
            Chain(UpperArms[i], Forearms[i], shoulder, grip, UpperArm, Forearm, right * (s * 0.8f) - up * 0.6f - forward * 0.2f, up);

            var hip = rider.TransformPoint(HipLocal * mirror);
            var peg = ParentPoint(parent, PegInParent * mirror);
            // Knees forward and a little out, further out on the side the rider leans to.
            var open = 0.25f + MathF.Max(0f, -s * lean) * 1.5f;
            Chain(Thighs[i], Shins[i], hip, peg, Thigh, Shin, forward + up * 0.3f + right * (s * open), up);
        }
    }

    private static Vector3 ParentPoint(Transform? parent, Vector3 local) => parent != null ? parent.TransformPoint(local) : local;

    /// <summary>Two bones from <paramref name="root"/> reaching for <paramref name="target"/>, the joint between them bending towards <paramref name="pole"/>.</summary>
    private static void Chain(Transform? first, Transform? second, Vector3 root, Vector3 target, float a, float b, Vector3 pole, Vector3 up)
    {
        if (first == null || second == null) return;
        var offset = target - root;
        var dist = offset.Length();
        if (!(dist > 1e-4f) || !float.IsFinite(dist)) return;
        var dir = offset / dist;
        var d = Math.Clamp(dist, MathF.Abs(a - b) + 1e-3f, a + b - 1e-3f);
        var cos = Math.Clamp((a * a + d * d - b * b) / (2f * a * d), -1f, 1f);
        var sin = MathF.Sqrt(1f - cos * cos);
        var side = pole - dir * Vector3.Dot(pole, dir);
        side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : up;
        var joint = root + dir * (a * cos) + side * (a * sin);
        first.SetPose(root, Transform.LookRotation(joint - root, side));
        var end = target;
        if (dist > a + b) end = joint + Vector3.Normalize(target - joint) * b;
        second.SetPose(joint, Transform.LookRotation(end - joint, side));
    }
}
