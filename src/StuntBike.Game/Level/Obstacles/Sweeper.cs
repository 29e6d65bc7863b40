using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;

namespace StuntBike.Game.Level.Obstacles;

/// <summary>
/// A bar turning about a post beside the road on a kinematic body, sweeping across the road at wheel height
/// once a turn. It knocks a bike it meets (and, tagged "hurdel", costs health once).
/// </summary>
public sealed class Sweeper : Behaviour, IRideGate
{
    /// <summary>Seconds of one turn; negative turns the other way.</summary>
    public float period = 4f;
    public float phase;

    /// <summary>Reach of the bar from the post, metres.</summary>
    public float reach = 8f;

    /// <summary>The point of the road the bar crosses (the middle of the road across from the post), level space.</summary>
    public Vector3 roadPoint;

    private Quaternion _rest;
    private RigidBody? _body;
    private double _clock;
    private Vector3 _roadWorld;

    protected override void OnFirstFrame()
    {
        _body = GetComponent<RigidBody>();
        _rest = Transform.Rotation;
        var parent = Transform.Parent;
        _roadWorld = parent != null ? parent.TransformPoint(roadPoint) : roadPoint;
        Place();
    }

    protected override void OnPhysicsStep()
    {
        _clock += Time.DeltaTime;
        Place();
    }

    private float AngleAt(double seconds) => (float)(((seconds / period) + phase) % 1.0) * 360f;

    private void Place()
    {
        var rotation = Transform.FromEuler(0f, AngleAt(_clock), 0f) * _rest;
        if (_body != null) _body.MoveRotation(rotation);
        else Transform.Rotation = rotation;
    }

    /// <summary>Distance from the post to the middle of the road, flat.</summary>
    private float Offset
    {
        get
        {
            var d = _roadWorld - Transform.Position;
            return new Vector2(d.X, d.Z).Length();
        }
    }

    /// <summary>Half the stretch of the road's middle line the bar reaches.</summary>
    private float HalfSpan => Offset < 0.5f ? reach : MathF.Sqrt(MathF.Max(0f, reach * reach - Offset * Offset));

    /// <summary>Where the swept stretch of the road's middle begins (seen from either way along the road).</summary>
    public Vector3 GatePoint => _roadWorld;

    public float GateLength => HalfSpan;

    /// <summary>Clear while the bar points away from every part of the road's middle it can reach (with 10° to spare).</summary>
    public bool IsClearBetween(float fromSeconds, float toSeconds)
    {
        var post = Transform.Position;
        var toRoad = _roadWorld - post;
        var offset = Offset;
        var roadAngle = MathF.Atan2(toRoad.X, toRoad.Z) * (180f / MathF.PI);
        var half = offset < 0.5f ? 180f : MathF.Atan2(HalfSpan, offset) * (180f / MathF.PI) + 10f;
        for (var t = fromSeconds; t <= toSeconds; t += 0.05f)
        {
            var bar = Vector3.Transform(Vector3.UnitZ, Transform.FromEuler(0f, AngleAt(_clock + Math.Max(0f, t)), 0f) * _rest);
            var barAngle = MathF.Atan2(bar.X, bar.Z) * (180f / MathF.PI);
            var d = MathF.Abs(((barAngle - roadAngle) % 360f + 540f) % 360f - 180f);
            if (d < half) return false;
        }
        return true;
    }
}
