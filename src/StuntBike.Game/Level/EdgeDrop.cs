using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;
using StuntBike.Game.Bike;
using StuntBike.Game.Level.Rules;

namespace StuntBike.Game.Level;

/// <summary>
/// The strip of space just outside an open edge of the road, from a hand's breadth above the road down under
/// it. A bike riding along the edge or falling off passes through; a bike that stays in it, slow and with a
/// wheel off the ground, hangs on the edge (front wheel over the
/// side, frame resting on the corner, its low centre of mass hanging under the corner like a pendulum), where
/// the corner's friction holds it against its own reverse drive and a reset in place puts it back on the same
/// corner. After <see cref="HangSeconds"/> the strip tips such a bike over the edge, so it falls into the water
/// as a bike that rode off the side does.
/// </summary>
public sealed class EdgeDrop : Behaviour
{
    /// <summary>Seconds a bike may stay in the strip before it counts as hanging on the edge.</summary>
    public const float HangSeconds = 0.8f;

    /// <summary>Away from the road, in the strip's own space.</summary>
    public Vector3 outward = Vector3.UnitX;

    private SceneObject? _bike;
    private int _parts;
    private float _inside;

    /// <summary>Slower than this, km/h, with a wheel off the ground, a bike in the strip hangs on the edge.</summary>
    public const float HangKmh = 4f;

    private static bool Hanging(SceneObject bike)
    {
        if (bike.GetComponent<BikeController>() is not { } b) return false;
        var front = b.coll_frontWheel;
        var rear = b.coll_rearWheel;
        var wheelOff = front != null && !front.IsGrounded || rear != null && !rear.IsGrounded;
        return b.bikeSpeed < HangKmh && wheelOff;
    }

    /// <summary>Bikes this strip has tipped over the edge.</summary>
    public int Tipped { get; private set; }

    protected override void OnTriggerEntered(SceneObject other)
    {
        if (RunLookup.PlayerOf(other) is not { } bike) return;
        if (bike != _bike)
        {
            _parts = 0;
            _inside = 0f;
        }
        _bike = bike;
        _parts++;
    }

    protected override void OnTriggerExited(SceneObject other)
    {
        if (_bike == null || RunLookup.PlayerOf(other) != _bike || --_parts > 0) return;
        _bike = null;
        _parts = 0;
        _inside = 0f;
    }

    protected override void OnFrame()
    {
        if (_bike == null) return;
        if (!SceneObject.IsAlive(_bike) || _bike.GetComponent<RigidBody>() is not { } body || body.IsKinematic || !Hanging(_bike))
        {
            _inside = 0f;
            return;
        }
        _inside += Time.DeltaTime;
        if (_inside < HangSeconds) return;
        _inside = 0f;
        Tipped++;
        var away = Vector3.Transform(outward, Transform.Rotation);
        away = Vector3.Normalize(new Vector3(away.X, 0f, away.Z) + new Vector3(1e-6f, 0f, 0f));
        World.Log.Debug("A bike hung on an open edge: tipped over into the water");
        // Clear of the corner, moving away from it: from here it falls like any bike that rode off the side.
        _bike.Transform.Position += away * 0.9f - Vector3.UnitY * 0.3f;
        body.Velocity = away * 2.5f - Vector3.UnitY;
    }
}
