using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;

namespace StuntBike.Game.Level.Obstacles;

/// <summary>
/// A plank on a dynamic body that may only turn about its pivot (the level's "seesaw"): the bike's weight tips
/// it once the bike is past the middle. It tips by <see cref="tilt"/> each way and no further: its stops hold it
/// there, and so does this component, which takes away any turn beyond them (a hard landing must not swing
/// the plank round its pivot).
/// </summary>
public sealed class Seesaw : Behaviour
{
    public float tilt = 10f;

    private Quaternion _level;
    private RigidBody? _body;

    /// <summary>Degrees the far end stands above level now (negative: below).</summary>
    public float Pitch
    {
        get
        {
            if (_level == default) _level = LevelOf(Transform.Forward);
            var local = Vector3.Transform(Vector3.UnitZ, Quaternion.Conjugate(_level) * Transform.Rotation);
            return MathF.Atan2(local.Y, local.Z) * (180f / MathF.PI);
        }
    }

    protected override void OnFirstFrame()
    {
        _body = GetComponent<RigidBody>();
        _level = LevelOf(Transform.Forward);
    }

    private static Quaternion LevelOf(Vector3 f) => Transform.FromEuler(0f, MathF.Atan2(f.X, f.Z) * (180f / MathF.PI), 0f);

    protected override void OnPhysicsStep()
    {
        var body = _body;
        if (body == null || body.IsKinematic) return;
        var pitch = Pitch;
        if (MathF.Abs(pitch) <= tilt + 0.5f) return;
        var held = MathF.CopySign(tilt, pitch);
        body.MoveRotation(_level * Transform.FromEuler(-held, 0f, 0f));
        body.AngularVelocity = Vector3.Zero;
    }
}
