using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using StuntBike.Engine.Core;

namespace StuntBike.Engine.Physics;

/// <summary>
/// A simulated body: the colliders on its object and below it (down to the next rigid body) make its shape.
/// Its pose is stepped by the physics world 50 times a second and written to the object's transform after
/// each step; with <see cref="Interpolate"/> the drawn pose moves smoothly between the last two steps.
/// Setting the object's transform directly moves (teleports) the body. Gravity is 9.81 m/s² down the y axis.
/// </summary>
public sealed class RigidBody : Behaviour
{
    private float _mass = 1f;
    private Vector3 _centerOfMass;
    private bool _centerOfMassSet;
    private JSymmetricMatrix _inertia = JSymmetricMatrix.CreateScale(1f / 6f, 1f / 6f, 1f / 6f);
    private bool _inertiaSet;
    private bool _interpolate;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _kinematic;
    private BodyConstraints _constraints;
    private bool _useGravity = true;
    private bool _continuous;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    [NotCopied] internal Jitter2.Dynamics.RigidBody? Handle;
    [NotCopied] internal List<Collider>? Colliders;
    [NotCopied] internal PhysicsWorld? Physics;

    internal int Id;
    internal bool ShapesDirty = true;
    internal int GroundedWheels;

    /// <summary>How many of the body's wheel colliders touched the ground in the last physics step.</summary>
    public int WheelsOnGround => GroundedWheels;

    // Per-unit-mass inertia of the colliders about their common centre, in the body's axes.
    internal JSymmetricMatrix UnitInertia = JSymmetricMatrix.CreateScale(1f / 6f, 1f / 6f, 1f / 6f);
    internal Vector3 ShapeCentroid;

    // Force and torque gathered for the next step (world space).
    internal Vector3 PendingForce;
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingTorque;
    internal Vector3 PendingAngularAcceleration;

    // Object poses after the last two steps (for interpolation) and the last finite centre-of-mass pose.
    internal Vector3 PreviousPosition, CurrentPosition;
    internal Quaternion PreviousRotation = Quaternion.Identity, CurrentRotation = Quaternion.Identity;
    internal Vector3 LastGoodCenter;
    internal Quaternion LastGoodRotation = Quaternion.Identity;

    // Centre-of-mass position before the step (for swept trigger tests).
    internal JVector StepStartCenter;
    internal JQuaternion StepStartRotation;

    // Velocities going into the step (what a new contact is met with).
    internal Vector3 StepStartVelocity;
    internal Vector3 StepStartAngularVelocity;

    internal long PoseStamp;
    internal bool HasMoveTarget;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation;

    /// <summary>Mass in kilograms; zero, negative or non-finite values are refused.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Refuse(nameof(Mass), value.ToString());
                return;
            }
            _mass = value;
            ApplyMassProperties();
        }
    }

    /// <summary>
    /// Centre of mass in the object's local space. Until set it is the middle of the colliders. Moving it
    /// leaves the object where it is on screen and leaves the inertia tensor as it was.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            Physics?.Sync();
            return _centerOfMass;
        }
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                Refuse(nameof(CenterOfMass), value.ToString());
                return;
            }
            _centerOfMassSet = true;
            SetCenterOfMassInternal(value);
        }
    }

    /// <summary>The centre of mass in world space (the physics pose).</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            if (Handle == null) return Transform.TransformPoint(_centerOfMass);
            Physics?.Sync();
            return Handle.Position.ToV();
        }
    }

    /// <summary>
    /// Principal moments of inertia (kg·m²) about the centre of mass along the object's axes. Until set they
    /// come from the colliders' shapes at this body's mass; once set they stay as written.
    /// </summary>
    public Vector3 InertiaTensor
    {
        get
        {
            Physics?.Sync();
            var i = CurrentInertia();
            return new Vector3(i.M11, i.M22, i.M33);
        }
        set
        {
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f) || !JitterMath.IsFinite(value))
            {
                Refuse(nameof(InertiaTensor), value.ToString());
                return;
            }
            _inertia = JSymmetricMatrix.CreateScale(value.X, value.Y, value.Z);
            _inertiaSet = true;
            ApplyMassProperties();
        }
    }

    /// <summary>The full inertia tensor (upper-left 3×3 of the matrix), body axes, about the centre of mass.</summary>
    public Matrix4x4 InertiaTensorMatrix
    {
        get
        {
            Physics?.Sync();
            var i = CurrentInertia();
            return new Matrix4x4(i.M11, i.M12, i.M13, 0, i.M12, i.M22, i.M23, 0, i.M13, i.M23, i.M33, 0, 0, 0, 0, 1);
        }
        set
        {
            var m = new JSymmetricMatrix(value.M11, value.M12, value.M13, value.M22, value.M23, value.M33);
            if (!(m.Determinant() > 0f) || !(m.M11 > 0f && m.M22 > 0f && m.M33 > 0f) || !float.IsFinite(m.Determinant()))
            {
                Refuse(nameof(InertiaTensorMatrix), "(not a positive definite tensor)");
                return;
            }
            _inertia = m;
            _inertiaSet = true;
            ApplyMassProperties();
        }
    }

    /// <summary>Draw the pose between the last two physics steps (smooth at any frame rate, one step behind).</summary>
    public bool Interpolate
    {
        get => _interpolate;
        set => _interpolate = value;
    }

    /// <summary>Linear velocity in m/s, world space.</summary>
    public Vector3 Velocity
    {
        get => Handle != null ? Handle.Velocity.ToV() : _velocity;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                Refuse(nameof(Velocity), value.ToString());
                return;
            }
            _velocity = value;
            if (Handle != null && !_kinematic) Handle.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity in rad/s about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Handle != null ? Handle.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                Refuse(nameof(AngularVelocity), value.ToString());
                return;
            }
            _angularVelocity = value;
            if (Handle != null && !_kinematic) Handle.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>Linear drag per second: each step the velocity is divided by (1 + drag × step).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                Refuse(nameof(Drag), value.ToString());
                return;
            }
            _drag = value;
        }
    }

    /// <summary>Angular drag per second, as <see cref="Drag"/> for the angular velocity.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                Refuse(nameof(AngularDrag), value.ToString());
                return;
            }
            _angularDrag = value;
        }
    }

    /// <summary>
    /// A kinematic body holds its pose against forces and gravity; it moves only when its transform is set or
    /// by <see cref="MovePosition"/>, pushes dynamic bodies and still enters trigger volumes.
    /// </summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            if (Handle == null) return;
            Handle.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            Physics?.RequestLibraryStep();
            Handle.Velocity = JVector.Zero;
            Handle.AngularVelocity = JVector.Zero;
            HasMoveTarget = false;
            ApplyMassProperties();
        }
    }

    /// <summary>Axes (world) along which the body may not move or about which it may not turn.</summary>
    public BodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Handle != null) Handle.AllowedMotion = ToMotionAxes(value);
            Physics?.RequestLibraryStep();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
        }
    }

    /// <summary>Continuous collision detection against solid colliders for fast bodies.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Handle != null) Handle.EnableCcd = value;
            Physics?.RequestLibraryStep();
        }
    }

    /// <summary>The object's position as the physics last stepped it (not interpolated).</summary>
    public Vector3 Position => Handle != null ? CurrentPosition : Transform.Position;

    /// <summary>The object's rotation as the physics last stepped it (not interpolated).</summary>
    public Quaternion Rotation => Handle != null ? CurrentRotation : Transform.Rotation;

    public bool IsSleeping => Handle != null && !Handle.IsActive;

    /// <summary>The colliders that make this body's shape.</summary>
    public IReadOnlyList<Collider> AttachedColliders
    {
        get
        {
            Physics?.Sync();
            return (IReadOnlyList<Collider>?)Colliders ?? Array.Empty<Collider>();
        }
    }

    public void WakeUp()
    {
        Handle?.SetActivationState(true);
        Physics?.RequestLibraryStep();
    }

    /// <summary>Pushes the body: see <see cref="ForceMode"/> for the units.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(force))
        {
            Refuse("force", force.ToString());
            return;
        }
        if (_kinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: ChangeVelocity(force / _mass, Vector3.Zero); break;
            case ForceMode.VelocityChange: ChangeVelocity(force, Vector3.Zero); break;
        }
    }

    /// <summary>Pushes the body at a world point: the push also turns it about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(force) || !JitterMath.IsFinite(position))
        {
            Refuse("force", $"{force} at {position}");
            return;
        }
        if (_kinematic) return;
        var torque = Vector3.Cross(position - WorldCenterOfMass, force);
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                PendingForce += force * _mass;
                PendingTorque += torque * _mass;
                break;
            case ForceMode.Impulse:
                ChangeVelocity(force / _mass, InverseInertiaWorld(torque));
                break;
            case ForceMode.VelocityChange:
                ChangeVelocity(force, InverseInertiaWorld(torque * _mass));
                break;
        }
    }

    /// <summary>Turns the body: torque about world axes, see <see cref="ForceMode"/> for the units.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(torque))
        {
            Refuse("torque", torque.ToString());
            return;
        }
        if (_kinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: ChangeVelocity(Vector3.Zero, InverseInertiaWorld(torque)); break;
            case ForceMode.VelocityChange: ChangeVelocity(Vector3.Zero, torque); break;
        }
    }

    /// <summary>The velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>
    /// Moves the body's object to a position: a kinematic body travels there during the next step (pushing
    /// what is in the way, entering triggers on the way), a dynamic one is placed there at once.
    /// </summary>
    public void MovePosition(Vector3 position) => MovePose(position, HasMoveTarget ? MoveTargetRotation : Rotation);

    /// <summary>Turns the body's object to a rotation, as <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation) => MovePose(HasMoveTarget ? MoveTargetPosition : Position, rotation);

    private void MovePose(Vector3 position, Quaternion rotation)
    {
        if (!JitterMath.IsFinite(position) || !JitterMath.IsFinite(rotation))
        {
            Refuse("move target", $"{position} {rotation}");
            return;
        }
        rotation = Quaternion.Normalize(rotation);
        if (Handle == null || !_kinematic)
        {
            Transform.SetPose(position, rotation);
            Physics?.TeleportFromTransform(this);
            return;
        }
        HasMoveTarget = true;
        MoveTargetPosition = position;
        MoveTargetRotation = rotation;
    }

    /// <summary>Lets the centre of mass follow the colliders again.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        SetCenterOfMassInternal(ShapeCentroid);
    }

    /// <summary>Lets the inertia tensor follow the colliders and the mass again.</summary>
    public void ResetInertiaTensor()
    {
        _inertiaSet = false;
        ApplyMassProperties();
    }

    protected internal override void OnEnabled()
    {
        // A copy of a live body takes over its value fields: it gets an id of its own.
        if (Physics == null) Id = 0;
        Physics = PhysicsWorld.Of(World);
        Physics.AddBody(this);
    }

    protected internal override void OnDisabled() => Physics?.RemoveBody(this);

    // ---- used by the physics world -------------------------------------------------------------

    internal bool CenterOfMassSet => _centerOfMassSet;

    internal void CreateHandle(Jitter2.World world)
    {
        var h = world.CreateRigidBody();
        h.Tag = this;
        h.Damping = (0f, 0f);
        // Never asleep: wheels push every step and triggers are looked for every step.
        h.DeactivationThreshold = (0f, 0f);
        h.DeactivationTime = TimeSpan.FromDays(365);
        h.MotionType = _kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        h.AffectedByGravity = false;
        h.EnableCcd = _continuous;
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        h.Orientation = rot.ToJ();
        h.Position = (pos + Vector3.Transform(_centerOfMass, rot)).ToJ();
        Handle = h;
        h.AllowedMotion = ToMotionAxes(_constraints);
        if (!_kinematic)
        {
            h.Velocity = _velocity.ToJ();
            h.AngularVelocity = _angularVelocity.ToJ();
        }
        PreviousPosition = CurrentPosition = pos;
        PreviousRotation = CurrentRotation = rot;
        LastGoodCenter = h.Position.ToV();
        LastGoodRotation = rot;
        ApplyMassProperties();
    }

    internal void DropHandle()
    {
        if (Handle == null) return;
        _velocity = Handle.Velocity.ToV();
        _angularVelocity = Handle.AngularVelocity.ToV();
        Handle = null;
    }

    /// <summary>The centroid of the colliders changed (shapes were rebuilt).</summary>
    internal void ShapesRebuilt(Vector3 centroid, in JSymmetricMatrix unitInertia)
    {
        ShapeCentroid = centroid;
        UnitInertia = unitInertia;
        if (!_centerOfMassSet) _centerOfMass = centroid;
        ApplyMassProperties();
    }

    internal JSymmetricMatrix CurrentInertia() =>
        _inertiaSet ? _inertia : JSymmetricMatrix.Multiply(UnitInertia, _mass);

    internal void ApplyMassProperties()
    {
        if (Handle == null) return;
        var inertia = CurrentInertia();
        try
        {
            Handle.SetMassInertia(inertia, _mass);
        }
        catch (ArgumentException)
        {
            var fallback = JSymmetricMatrix.CreateScale(_mass / 6f, _mass / 6f, _mass / 6f);
            Handle.SetMassInertia(fallback, _mass);
        }
    }

    private void SetCenterOfMassInternal(Vector3 value)
    {
        var old = _centerOfMass;
        _centerOfMass = value;
        if (Handle == null || old == value) return;
        // The centre moves inside the body: the object stays where it is, the shapes shift the other way.
        var delta = value - old;
        var rot = Handle.Orientation.ToQ();
        Handle.Position = (Handle.Position.ToV() + Vector3.Transform(delta, rot)).ToJ();
        Physics?.RequestLibraryStep();
        LastGoodCenter += Vector3.Transform(delta, rot);
        Physics?.ShiftShapes(this);
    }

    internal Vector3 InverseInertiaWorld(Vector3 torque)
    {
        if (Handle == null || _kinematic) return Vector3.Zero;
        var inv = Handle.InverseInertia;
        return JitterMath.MulRotated(inv, Handle.Orientation.ToQ(), torque);
    }

    private void ChangeVelocity(Vector3 dv, Vector3 dw)
    {
        if (Handle == null)
        {
            _velocity += dv;
            _angularVelocity += dw;
            return;
        }
        if (dv != Vector3.Zero) Handle.Velocity = (Handle.Velocity.ToV() + dv).ToJ();
        if (dw != Vector3.Zero) Handle.AngularVelocity = (Handle.AngularVelocity.ToV() + dw).ToJ();
    }

    internal void Refuse(string what, string value)
    {
        var name = IsAlive(this) ? Object.Name : "?";
        var log = IsAlive(this) ? World.Log : World.Current?.Log;
        log?.Warning($"RigidBody '{name}': {what} {value} refused; the body keeps its {what} as it was.", this);
    }

    private static MotionAxes ToMotionAxes(BodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & BodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & BodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & BodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & BodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & BodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & BodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
