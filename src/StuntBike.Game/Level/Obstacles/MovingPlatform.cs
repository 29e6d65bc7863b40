using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;

namespace StuntBike.Game.Level.Obstacles;

/// <summary>
/// A slab on a kinematic body that travels from its place in the level to <see cref="travel"/> further on and
/// back, resting at each end; a bike standing on it rides along (its tyres hold to the moving surface).
/// </summary>
public sealed class MovingPlatform : Behaviour, IRideGate
{
    /// <summary>Offset from the first end to the second, in the level's space.</summary>
    public Vector3 travel;

    public float period = 8f;
    public float pause = 1.5f;
    public float phase;

    /// <summary>Metres of the slab along the road (for the gate).</summary>
    public float length = 10f;

    /// <summary>Forward along the road, in the level's space.</summary>
    public Vector3 forward = Vector3.UnitZ;

    private Vector3 _start;
    private Vector3 _travelWorld;
    private Vector3 _forwardWorld;
    private RigidBody? _body;
    private double _clock;

    public CycleClock Clock => new(period, pause, phase);

    protected override void OnFirstFrame()
    {
        _body = GetComponent<RigidBody>();
        _start = Transform.Position;
        var parent = Transform.Parent;
        _travelWorld = parent != null ? Vector3.TransformNormal(travel, Matrix4x4.CreateFromQuaternion(parent.Rotation)) : travel;
        _forwardWorld = parent != null ? Vector3.Transform(forward, parent.Rotation) : forward;
        Place();
    }

    protected override void OnPhysicsStep()
    {
        _clock += Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        var target = _start + _travelWorld * Clock.Position(_clock);
        if (_body != null) _body.MovePosition(target);
        else Transform.Position = target;
    }

    /// <summary>The near end of the slab when it rests at the first end.</summary>
    public Vector3 GatePoint => (_body != null ? _start : Transform.Position) - _forwardWorld * (length * 0.5f);

    public float GateLength => length;

    /// <summary>Clear while the slab rests at its first end (where the road before it meets it).</summary>
    public bool IsClearBetween(float fromSeconds, float toSeconds)
    {
        for (var t = fromSeconds; t <= toSeconds; t += 0.05f)
            if (Clock.Position(_clock + Math.Max(0f, t)) > 0.02f) return false;
        return true;
    }
}
