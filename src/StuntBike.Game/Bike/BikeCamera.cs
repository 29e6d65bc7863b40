using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;

namespace StuntBike.Game.Bike;

/// <summary>
/// The chase camera that follows the bike: it keeps behind and above its <see cref="Target"/>, turning with the
/// target's heading (not its pitch or roll, so wheelies and crashes do not throw the view about), and looks at a
/// point on the road a little ahead of it, so the bike sits in the lower half of the view and the track ahead shows
/// above the rider's helmet. The view itself is <see cref="RearViewCamera"/>, the camera whose field of view and motion
/// blur the bike changes while the booster runs; it is this object's camera or its child's, and it is the view that
/// moves. Switching the component off (<see cref="Behaviour.Enabled"/>) stops
/// the following: the camera stays where it is and keeps drawing.
/// </summary>
public sealed class BikeCamera : Behaviour
{
    /// <summary>What the camera follows (the bike's root). Null or destroyed: the camera stays put.</summary>
    public Transform? Target { get; set; }

    /// <summary>The camera that draws the chase view (on this object unless set).</summary>
    public Camera? RearViewCamera { get; set; }

    /// <summary>Distance behind the target, metres.</summary>
    public float Distance { get; set; } = 5.5f;

    /// <summary>Height above the target, metres.</summary>
    public float Height { get; set; } = 2.7f;

    /// <summary>Height above the target's origin that the camera looks at.</summary>
    public float LookHeight { get; set; } = 0.5f;

    /// <summary>How far ahead of the target (along the view's heading) the camera looks, metres.</summary>
    public float LookAhead { get; set; } = 6f;

    /// <summary>How fast the camera closes on its place (per second).</summary>
    public float PositionDamping { get; set; } = 5f;

    /// <summary>How fast it swings round to the target's heading (per second).</summary>
    public float HeadingDamping { get; set; } = 3f;

    private float _heading;
    private bool _placed;

    protected override void OnCreated()
    {
        RearViewCamera ??= GetComponent<Camera>() ?? GetComponentInChildren<Camera>(includeInactive: true);
    }

    protected override void OnEnabled() => _placed = false;

    protected override void OnLateFrame()
    {
        var target = Target;
        if (target == null || target.Object.IsDestroyed) return;
        var dt = Time.UnscaledDeltaTime > 0f ? Time.DeltaTime : 0f;
        var fwd = target.Forward;
        var flat = new Vector2(fwd.X, fwd.Z);
        var wanted = flat.LengthSquared() > 1e-6f ? MathF.Atan2(flat.X, flat.Y) : _heading;
        if (!_placed)
        {
            _heading = wanted;
        }
        else
        {
            var diff = wanted - _heading;
            while (diff > MathF.PI) diff -= 2f * MathF.PI;
            while (diff < -MathF.PI) diff += 2f * MathF.PI;
            _heading += diff * Math.Clamp(HeadingDamping * dt, 0f, 1f);
        }
        var ahead = new Vector3(MathF.Sin(_heading), 0f, MathF.Cos(_heading));
        var focus = target.Position + ahead * LookAhead + new Vector3(0f, LookHeight, 0f);
        var desired = target.Position - ahead * Distance + new Vector3(0f, Height, 0f);
        // The view moves itself (on this object or a child of it), so a rig may carry the component.
        var view = RearViewCamera != null && IsAlive(RearViewCamera) ? RearViewCamera.Transform : Transform;
        var pos = _placed ? Vector3.Lerp(view.Position, desired, Math.Clamp(PositionDamping * dt, 0f, 1f)) : desired;
        _placed = true;
        var look = focus - pos;
        if (look.LengthSquared() < 1e-6f) return;
        view.SetPose(pos, Transform.LookRotation(look, Vector3.UnitY));
    }

    /// <summary>Jumps to the place behind the target at once (after a respawn or a reset).</summary>
    public void Snap() => _placed = false;
}
