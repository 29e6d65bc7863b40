using System.Numerics;
using StuntBike.Engine.Core;

namespace StuntBike.Engine.Physics;

/// <summary>
/// A suspension wheel on the nearest rigid body above it. Each physics step it casts a ray from its centre
/// down its object's y axis (suspension distance + radius long); on a hit the spring and damper, measured
/// along that axis, push the body at the contact along the ground's normal, the wheel spins with its own angular velocity driven by motor
/// torque, brake torque and the road's reaction, and tyre forces from the slip ratio (along the rolling
/// direction) and the slip angle (across it) go through the friction curves times stiffness times load.
/// Positive steer angles (degrees) turn to the right, positive motor torque drives forward.
/// </summary>
public sealed class WheelCollider : Behaviour
{
    private const int SubSteps = 8;
    private const float MinSlipSpeed = 1f;
    private const float MaxSpin = 600f;
    private const float MinAxisFacing = 0.5f;

    private float _motorTorque;
    private float _brakeTorque;
    private float _steerAngle;
    private float _radius = 0.5f;
    private float _mass = 20f;
    private float _suspensionDistance = 0.3f;
    private Vector3 _center;
    private JointSpring _spring = new(35000f, 4500f, 0.5f);
    private WheelFrictionCurve _forward = WheelFrictionCurve.DefaultForward;
    private WheelFrictionCurve _sideways = WheelFrictionCurve.DefaultSideways;

    [NotCopied] internal PhysicsWorld? Physics;
    [NotCopied] internal RigidBody? Body;
    internal bool Registered;
    private bool _warnedNoBody;
    private string? _lastRefusal;

    // Spin and suspension state.
    private float _omega;
    private float _spinAngle;
    private bool _grounded;
    private float _travel;
    private WheelHit _hit;

    // This step's probe, in the body's physics pose.
    private Vector3 _origin;
    private Vector3 _up;
    private Quaternion _wheelRotation;
    private RaycastHit _ray;

    public float MotorTorque
    {
        get => _motorTorque;
        set
        {
            if (!float.IsFinite(value)) { Refuse(nameof(MotorTorque), value); return; }
            _motorTorque = value;
        }
    }

    /// <summary>Brake torque in N·m; it slows the spin and never reverses it. Negative values count as 0.</summary>
    public float BrakeTorque
    {
        get => _brakeTorque;
        set
        {
            if (!float.IsFinite(value)) { Refuse(nameof(BrakeTorque), value); return; }
            _brakeTorque = MathF.Max(0f, value);
        }
    }

    /// <summary>Steer angle in degrees about the suspension axis, positive to the right.</summary>
    public float SteerAngle
    {
        get => _steerAngle;
        set
        {
            if (!float.IsFinite(value)) { Refuse(nameof(SteerAngle), value); return; }
            _steerAngle = value;
        }
    }

    /// <summary>Rotation speed in revolutions per minute, positive rolling forward.</summary>
    public float Rpm => _omega / (2f * MathF.PI) * 60f;

    /// <summary>Rotation speed in rad/s, positive rolling forward.</summary>
    public float SpinVelocity => _omega;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Refuse(nameof(Radius), value); return; }
            _radius = value;
        }
    }

    /// <summary>The wheel's own mass in kg (its spin inertia is that of a disc, mass × radius² / 2).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Refuse(nameof(Mass), value); return; }
            _mass = value;
        }
    }

    /// <summary>Travel of the suspension in metres, down from the centre.</summary>
    public float SuspensionDistance
    {
        get => _suspensionDistance;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) { Refuse(nameof(SuspensionDistance), value); return; }
            _suspensionDistance = value;
        }
    }

    /// <summary>The wheel's centre at full compression, in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!JitterMath.IsFinite(value)) { Refuse(nameof(Center), value.X + value.Y + value.Z); return; }
            _center = value;
        }
    }

    /// <summary>
    /// The suspension spring, read and written whole. A negative or non-finite rate or damper, or a target
    /// outside 0..1, is refused. A rate of 0 is allowed (a collapsed fork).
    /// </summary>
    public JointSpring SuspensionSpring
    {
        get => _spring;
        set
        {
            if (!(value.Spring >= 0f) || !float.IsFinite(value.Spring) || !(value.Damper >= 0f) || !float.IsFinite(value.Damper)
                || !(value.TargetPosition >= 0f && value.TargetPosition <= 1f))
            {
                RefuseText(nameof(SuspensionSpring), value.ToString());
                return;
            }
            _spring = value;
        }
    }

    public WheelFrictionCurve ForwardFriction
    {
        get => _forward;
        set
        {
            if (!value.IsValid(out var why)) { RefuseText(nameof(ForwardFriction), $"{value} ({why})"); return; }
            _forward = value;
        }
    }

    public WheelFrictionCurve SidewaysFriction
    {
        get => _sideways;
        set
        {
            if (!value.IsValid(out var why)) { RefuseText(nameof(SidewaysFriction), $"{value} ({why})"); return; }
            _sideways = value;
        }
    }

    /// <summary>The wheel touched the ground in the last physics step.</summary>
    public bool IsGrounded => _grounded;

    /// <summary>The rigid body this wheel carries, or null (the wheel then does nothing).</summary>
    public RigidBody? AttachedBody => Body;

    /// <summary>Compression of the suspension in the last step, 0 (extended) .. 1 (fully compressed).</summary>
    public float Compression => _suspensionDistance > 0f ? Math.Clamp(1f - _travel / _suspensionDistance, 0f, 1f) : (_grounded ? 1f : 0f);

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _hit;
        return _grounded;
    }

    /// <summary>The drawn pose of the wheel: its centre where the suspension holds it, turned by steer and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        position = t.TransformPoint(_center) - up * _travel;
        rotation = t.Rotation
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steerAngle * (MathF.PI / 180f))
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinAngle);
    }

    protected internal override void OnEnabled()
    {
        _travel = _suspensionDistance;
        // A copy of a live wheel takes over its value fields: it starts unregistered.
        if (Physics == null) Registered = false;
        Physics = PhysicsWorld.Of(World);
        Physics.AddWheel(this);
    }

    protected internal override void OnDisabled()
    {
        Physics?.RemoveWheel(this);
        _grounded = false;
    }

    // ---- the step -------------------------------------------------------------------------------

    /// <summary>Casts the suspension ray from the body's physics pose.</summary>
    internal void Probe(PhysicsWorld physics)
    {
        var body = Body;
        if (body == null || body.Handle == null)
        {
            _grounded = false;
            if (!_warnedNoBody)
            {
                _warnedNoBody = true;
                World.Log.Warning($"WheelCollider '{Object.Name}' has no rigid body on its object or above it; it does nothing.", this);
            }
            return;
        }
        _warnedNoBody = false;

        // The wheel's place relative to its body, from the transforms (both drawn alike), put on the physics pose.
        var bt = body.Transform;
        var t = Transform;
        var bodyRot = bt.Rotation;
        var inv = Quaternion.Conjugate(bodyRot);
        var relCenter = Vector3.Transform(t.TransformPoint(_center) - bt.Position, inv);
        var relRot = inv * t.Rotation;
        var rot = body.CurrentRotation;
        _origin = body.CurrentPosition + Vector3.Transform(relCenter, rot);
        _wheelRotation = Quaternion.Normalize(rot * relRot);
        _up = Vector3.Transform(Vector3.UnitY, _wheelRotation);

        var length = _suspensionDistance + _radius;
        _grounded = physics.Raycast(_origin, -_up, length, out _ray, body);
        if (_grounded) body.GroundedWheels++;
    }

    /// <summary>Suspension and tyre forces for this step, and the wheel's spin.</summary>
    internal void ApplyForces(float dt)
    {
        var body = Body;
        var inertia = 0.5f * _mass * _radius * _radius;
        if (body == null || body.Handle == null)
        {
            _grounded = false;
            _hit = default;
            return;
        }
        if (!_grounded)
        {
            _grounded = false;
            _travel = _suspensionDistance;
            _hit = default;
            // Spinning free: motor and brake only.
            var w = _omega + _motorTorque / inertia * dt;
            w = ApplyBrake(w, _brakeTorque * dt / inertia);
            _omega = Math.Clamp(w, -MaxSpin, MaxSpin);
            Advance(dt);
            return;
        }

        var length = _suspensionDistance + _radius;
        var up = _up;
        var point = _ray.Point;
        var normal = _ray.Normal.LengthSquared() > 0.5f ? _ray.Normal : up;
        var distance = _ray.Distance;
        _travel = Math.Clamp(distance - _radius, 0f, _suspensionDistance);
        var compression = length - distance;

        var groundBody = _ray.Collider.AttachedBody;
        var pointVelocity = body.GetPointVelocity(point);
        if (groundBody != null && groundBody.Handle != null) pointVelocity -= groundBody.GetPointVelocity(point);

        // Spring and damper along the suspension axis; a suspension never pulls. The damper follows the rate the
        // ray shortens: only motion towards or away from the ground counts, so rolling along it at speed with the
        // axis tilted (a wheelie, a slope) reads as no compression. Against a plane with normal n the ray's length
        // changes at dot(v, n) / dot(up, n); the divisor is held at 0.5 or more so an axis far off the normal
        // does not multiply the damping past what the step can integrate.
        var facing = MathF.Max(Vector3.Dot(up, normal), MinAxisFacing);
        var compressionSpeed = -Vector3.Dot(pointVelocity, normal) / facing;
        var rest = _spring.TargetPosition * _suspensionDistance;
        var load = _spring.Spring * (compression - rest) + _spring.Damper * compressionSpeed;
        if (!(load > 0f)) load = 0f;

        // Rolling and side directions in the ground plane.
        var steer = Quaternion.CreateFromAxisAngle(up, _steerAngle * (MathF.PI / 180f));
        var heading = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, _wheelRotation), steer);
        var forward = heading - normal * Vector3.Dot(heading, normal);
        if (forward.LengthSquared() < 1e-8f) forward = Vector3.Transform(Vector3.UnitZ, _wheelRotation);
        forward = Vector3.Normalize(forward);
        var side = Vector3.Normalize(Vector3.Cross(normal, forward));

        var vx = Vector3.Dot(pointVelocity, forward);
        var vy = Vector3.Dot(pointVelocity, side);
        var share = 1f / Math.Max(1, body.GroundedWheels);
        var kinematic = body.IsKinematic;

        float fx = 0f, fy = 0f, slipRatio = 0f, slipAngle = 0f;
        if (kinematic)
        {
            _omega = vx / _radius;
        }
        else
        {
            // Longitudinal: wheel spin and the body's speed along the rolling direction, sub-stepped, with the
            // slip coupling solved implicitly so the stiff tyre stays stable at the 0.02 s step.
            var massForward = EffectiveMass(body, point, forward) * share;
            var c = _radius * _radius / inertia + 1f / massForward;
            var grip = load * _forward.Stiffness;
            var h = dt / SubSteps;
            var brakeStep = _brakeTorque * h / inertia;
            var omega = _omega;
            var v = vx;
            var impulse = 0f;
            for (var i = 0; i < SubSteps; i++)
            {
                var u = omega * _radius - v;
                var d = MathF.Max(MathF.Abs(v), MinSlipSpeed);
                var s = u / d;
                var mu = _forward.EvaluateMagnitude(MathF.Abs(s), out var slope);
                var f = MathF.CopySign(mu * grip, s);
                var k = MathF.Max(0f, slope) * grip / d;
                var du = h * (_radius * _motorTorque / inertia - c * f) / (1f + h * c * k);
                var fe = f + k * du;
                var w = omega + h * (_motorTorque - fe * _radius) / inertia;
                omega = ApplyBrake(w, brakeStep);
                v += h * fe / massForward;
                impulse += fe * h;
            }
            _omega = Math.Clamp(omega, -MaxSpin, MaxSpin);
            fx = impulse / dt;
            slipRatio = (_omega * _radius - vx) / MathF.Max(MathF.Abs(vx), MinSlipSpeed);

            // Lateral: the slip angle through the sideways curve, never more than what stops the sliding in
            // this step (which keeps a standing or slow wheel still instead of jittering).
            slipAngle = MathF.Atan2(vy, MathF.Abs(vx));
            var lateral = _sideways.Evaluate(slipAngle) * load * _sideways.Stiffness;
            var massSide = EffectiveMass(body, point, side) * share;
            var stop = vy * massSide / dt;
            fy = -(MathF.Abs(lateral) < MathF.Abs(stop) ? lateral : stop);

            // The spring is measured along the suspension axis, but its push acts along the ground's normal: a
            // push along a leaning axis has a sideways part that the tyres must hold, and on two wheels in line
            // that makes the lean grow instead of settle.
            var total = normal * load + forward * fx + side * fy;
            if (JitterMath.IsFinite(total))
            {
                body.AddForceAtPosition(total, point);
                if (groundBody != null && groundBody != body && groundBody.Handle != null && !groundBody.IsKinematic)
                    groundBody.AddForceAtPosition(-total, point);
            }
        }

        _hit = new WheelHit(point, normal, load, slipRatio, slipAngle, forward, side, _ray.Collider);
        Advance(dt);
    }

    private void Advance(float dt)
    {
        _spinAngle += _omega * dt;
        if (_spinAngle > MathF.PI * 2f || _spinAngle < -MathF.PI * 2f) _spinAngle %= MathF.PI * 2f;
    }

    private static float ApplyBrake(float omega, float step)
    {
        if (step <= 0f) return omega;
        return MathF.Abs(omega) <= step ? 0f : omega - MathF.CopySign(step, omega);
    }

    private static float EffectiveMass(RigidBody body, Vector3 point, Vector3 dir)
    {
        var r = point - body.WorldCenterOfMass;
        var rc = Vector3.Cross(r, dir);
        var inv = 1f / body.Mass + Vector3.Dot(rc, body.InverseInertiaWorld(rc));
        return inv > 0f ? 1f / inv : body.Mass;
    }

    private void Refuse(string what, float value) => RefuseText(what, value.ToString());

    private void RefuseText(string what, string value)
    {
        var text = $"WheelCollider '{(IsAlive(this) ? Object.Name : "?")}': {what} {value} refused; the wheel keeps its {what} as it was.";
        if (text == _lastRefusal) return;
        _lastRefusal = text;
        (IsAlive(this) ? World.Log : World.Current?.Log)?.Warning(text, this);
    }
}
