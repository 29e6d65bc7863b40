using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;

namespace StuntBike.Game.Level.Obstacles;

/// <summary>
/// A bridge slab on a kinematic body hinged at its front edge: it rests down (flush with the road before it),
/// lifts to <see cref="openAngle"/>, rests up and lowers again, on its cycle. Half raised it is a kicker; fully
/// raised it is a wall.
/// </summary>
public sealed class Drawbridge : Behaviour, IRideGate
{
    public float openAngle = 70f;
    public float period = 10f;
    public float pause = 2.5f;
    public float phase;

    /// <summary>Metres of the bridge along the road.</summary>
    public float length = 12f;

    private Quaternion _down;
    private RigidBody? _body;
    private double _clock;

    public CycleClock Clock => new(period, pause, phase);

    /// <summary>Degrees the bridge stands raised now.</summary>
    public float Angle => openAngle * Clock.Position(_clock);

    protected override void OnFirstFrame()
    {
        _body = GetComponent<RigidBody>();
        _down = Transform.Rotation;
        Place();
    }

    protected override void OnPhysicsStep()
    {
        _clock += Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        var rotation = _down * Transform.FromEuler(-Angle, 0f, 0f);
        if (_body != null) _body.MoveRotation(rotation);
        else Transform.Rotation = rotation;
    }

    public Vector3 GatePoint => Transform.Position;

    public float GateLength => length;

    /// <summary>Clear while the bridge lies (almost) down.</summary>
    public bool IsClearBetween(float fromSeconds, float toSeconds)
    {
        for (var t = fromSeconds; t <= toSeconds; t += 0.05f)
            if (openAngle * Clock.Position(_clock + Math.Max(0f, t)) > 1.5f) return false;
        return true;
    }
}
