using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;
using StuntBike.Engine.Input;
using StuntBike.Engine.Rendering;
using StuntBike.Game.State;

namespace StuntBike.Game.Bike;

/// <summary>
/// The chase camera that follows the bike: it keeps behind and above its <see cref="Target"/>, turning with the
/// target's heading (not its pitch or roll, so wheelies and crashes do not throw the view about), and looks at a
/// point on the road a little ahead of it, so the bike sits in the lower half of the view and the track ahead shows
/// above the rider's helmet. The view itself is <see cref="RearViewCamera"/>, the camera whose field of view and motion
/// blur the bike changes while the booster runs; it is this object's camera or its child's, and it is the view that
/// moves. Switching the component off (<see cref="Behaviour.Enabled"/>) stops
/// the following: the camera stays where it is and keeps drawing.
/// <para>During a wheelie, a stoppie or a jump the view swings a little to the side, so the pose shows; the view
/// never passes through solid track or a <see cref="CameraBlocker"/> (it closes in on the bike instead), and a big
/// landing shakes it briefly. <see cref="DistanceScale"/> is the player's distance setting.</para>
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

    /// <summary>The player's distance setting: <see cref="Distance"/> and <see cref="Height"/> are multiplied by it (0.6..1.8).</summary>
    public float DistanceScale
    {
        get => _distanceScale;
        set => _distanceScale = float.IsFinite(value) ? Math.Clamp(value, 0.6f, 1.8f) : _distanceScale;
    }

    /// <summary>How far the view swings round to the side at most during wheelies, stoppies and jumps, degrees.</summary>
    public float SwingDegrees { get; set; } = 38f;

    /// <summary>Room kept between the view and anything solid in its way, metres.</summary>
    public const float Clearance = 0.35f;

    /// <summary>The pitch, degrees, past which a wheelie or stoppie swings the view (fully at 15° more).</summary>
    private const float SwingPitch = 9f;

    /// <summary>Time in the air, seconds, after which a jump swings the view.</summary>
    private const float SwingAirTime = 0.35f;

    /// <summary>How far round the bike the view stands besides any swing, degrees: 0 behind it, 90 at its left side (a side view of stunts).</summary>
    public float SideAngle { get; set; }

    private float _heading;
    private bool _placed;
    private float _distanceScale = 1f;
    private float _swing;
    private float _airTime;
    private float _lastVerticalSpeed;
    private bool _wasAirborne;
    private float _shake;
    private float _shakeTime;

    /// <summary>How far the view has swung to the side now, 0..1.</summary>
    public float Swing => _swing;

    /// <summary>Whether the view was pulled in front of something solid this frame.</summary>
    public bool Obstructed { get; private set; }

    /// <summary>The strength of the landing shake now (0 when still), metres.</summary>
    public float Shake => _shake;

    protected override void OnCreated()
    {
        RearViewCamera ??= GetComponent<Camera>() ?? GetComponentInChildren<Camera>(includeInactive: true);
    }

    protected override void OnEnabled() => _placed = false;

    /// <summary>The distances the camera key (K) steps through: near, the usual one, far.</summary>
    public static readonly float[] DistanceSteps = [0.75f, 1f, 1.35f];

    protected override void OnFirstFrame()
    {
        if (World.Services.TryGet<SavedState>(out var prefs)) DistanceScale = prefs.CameraFollow;
    }

    protected override void OnFrame()
    {
        if (!World.Input.GetKeyDown(Key.K)) return;
        // The next step past the present distance, back to the nearest after the farthest.
        var next = DistanceSteps[0];
        foreach (var step in DistanceSteps)
            if (step > _distanceScale + 0.01f)
            {
                next = step;
                break;
            }
        DistanceScale = next;
        if (World.Services.TryGet<SavedState>(out var prefs)) prefs.CameraFollow = next;
    }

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
            _swing = 0f;
            _shake = 0f;
        }
        else
        {
            var diff = wanted - _heading;
            while (diff > MathF.PI) diff -= 2f * MathF.PI;
            while (diff < -MathF.PI) diff += 2f * MathF.PI;
            _heading += diff * Math.Clamp(HeadingDamping * dt, 0f, 1f);
        }
        var body = target.Object.GetComponent<RigidBody>();
        UpdatePose(body, fwd, dt);

        var ahead = new Vector3(MathF.Sin(_heading), 0f, MathF.Cos(_heading));
        // The swing turns the place behind the bike round towards its right side.
        var swung = _heading + (SideAngle - _swing * SwingDegrees) * MathF.PI / 180f;
        var behind = new Vector3(MathF.Sin(swung), 0f, MathF.Cos(swung));
        var scale = _distanceScale;
        var focus = target.Position + ahead * (LookAhead * (1f - 0.6f * _swing)) + new Vector3(0f, LookHeight, 0f);
        var desired = target.Position - behind * (Distance * scale) + new Vector3(0f, Height * scale * (1f - 0.25f * _swing), 0f);
        // The view moves itself (on this object or a child of it), so a rig may carry the component.
        var view = RearViewCamera != null && IsAlive(RearViewCamera) ? RearViewCamera.Transform : Transform;
        var pos = _placed ? Vector3.Lerp(view.Position, desired, Math.Clamp(PositionDamping * dt, 0f, 1f)) : desired;
        _placed = true;
        pos = KeepClear(target.Position + new Vector3(0f, LookHeight + 0.7f, 0f), pos, body);
        if (_shake > 0f)
        {
            _shakeTime += dt;
            var s = _shake;
            pos += new Vector3(MathF.Sin(_shakeTime * 71f) * s * 0.6f, MathF.Sin(_shakeTime * 53f + 1.3f) * s, 0f);
            _shake = MathF.Max(0f, _shake - dt * 0.6f);
        }
        var look = focus - pos;
        if (look.LengthSquared() < 1e-6f) return;
        view.SetPose(pos, Transform.LookRotation(look, Vector3.UnitY));
    }

    /// <summary>Follows the bike's pose: the side swing for wheelies, stoppies and jumps, and the shake of a hard landing.</summary>
    private void UpdatePose(RigidBody? body, Vector3 fwd, float dt)
    {
        if (dt <= 0f) return;
        var pitch = MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f)) * 180f / MathF.PI;
        var airborne = body != null && body.WheelsOnGround == 0 && !body.IsKinematic;
        _airTime = airborne ? _airTime + dt : 0f;
        var want = Math.Clamp((MathF.Abs(pitch) - SwingPitch) / 15f, 0f, 1f);
        if (_airTime > SwingAirTime) want = MathF.Max(want, 0.75f);
        // Out slowly, back a little faster, so a short bump does not throw the view about.
        var rate = want > _swing ? 1.4f : 0.9f;
        _swing += Math.Clamp(want - _swing, -rate * dt, rate * dt);
        if (body != null)
        {
            var vy = body.Velocity.Y;
            if (_wasAirborne && !airborne && _lastVerticalSpeed < -6f)
            {
                // A big landing: a short shake, kept small (at most 12 cm).
                _shake = MathF.Min(0.12f, (-_lastVerticalSpeed - 6f) * 0.025f + 0.04f);
                _shakeTime = 0f;
            }
            _wasAirborne = airborne;
            _lastVerticalSpeed = vy;
        }
    }

    /// <summary>
    /// The view's place moved in front of the first solid thing (track, walls, gate banners and posts) on the
    /// line from the bike to it, with <see cref="Clearance"/> to spare.
    /// </summary>
    private Vector3 KeepClear(Vector3 pivot, Vector3 pos, RigidBody? body)
    {
        Obstructed = false;
        var offset = pos - pivot;
        var length = offset.Length();
        if (length < 1e-4f) return pos;
        var dir = offset / length;
        var reach = length + Clearance;
        var nearest = reach;
        var physics = World.Physics != null ? PhysicsWorld.Of(World) : null;
        if (physics != null && physics.Raycast(pivot, dir, reach, out var hit, body) && hit.Distance < nearest) nearest = hit.Distance;
        if (World.Services.TryGet<CameraBlockerList>(out var blockers))
        {
            var items = blockers.Items;
            for (var i = 0; i < items.Count; i++)
                if (items[i].Intersect(pivot, dir, reach, out var d) && d < nearest) nearest = d;
        }
        if (nearest >= reach) return pos;
        Obstructed = true;
        return pivot + dir * MathF.Max(0.2f, nearest - Clearance);
    }

    /// <summary>Jumps to the place behind the target at once (after a respawn or a reset).</summary>
    public void Snap() => _placed = false;
}
