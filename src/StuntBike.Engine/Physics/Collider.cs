using System.Numerics;
using Jitter2.Collision.Shapes;
using StuntBike.Engine.Core;

namespace StuntBike.Engine.Physics;

/// <summary>
/// A solid shape or a trigger volume. A collider belongs to the nearest rigid body on its object or above it
/// (several colliders make one compound body); with no rigid body it is static and follows its object's
/// transform. A trigger volume never pushes: it reports objects entering and leaving it.
/// </summary>
public abstract class Collider : Behaviour
{
    private Vector3 _center;
    private bool _isTrigger;
    private float _friction = 0.6f;
    private float _bounciness;

    /// <summary>Set by the physics world: the body carrying this collider, null when static.</summary>
    [NotCopied] internal RigidBody? Body;

    /// <summary>The own static body of the physics library while no rigid body carries this collider.</summary>
    [NotCopied] internal Jitter2.Dynamics.RigidBody? StaticHandle;

    /// <summary>The shapes of this collider currently in the physics library.</summary>
    [NotCopied] internal List<RigidBodyShape>? Shapes;

    [NotCopied] internal PhysicsWorld? Physics;
    [NotCopied] internal Transform? CachedTransform;

    internal bool Registered;
    internal bool ShapeDirty = true;
    internal int Id;
    internal long PoseStamp;
    internal long HotUntil;
    internal bool IsHot;
    internal Vector3 BuiltScale;

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => Assign(ref _center, value, JitterMath.IsFinite(value), nameof(Center));
    }

    /// <summary>A trigger reports entries and exits and never pushes; ray casts pass through it.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Coefficient of friction against other colliders (0 slides freely).</summary>
    public float Friction
    {
        get => _friction;
        set => Assign(ref _friction, value, value >= 0f && float.IsFinite(value), nameof(Friction));
    }

    /// <summary>Bounciness 0..1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => Assign(ref _bounciness, value, value >= 0f && value <= 1f, nameof(Bounciness));
    }

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public RigidBody? AttachedBody
    {
        get
        {
            Physics?.Sync();
            return Body;
        }
    }

    /// <summary>The object reported to others in contacts: the body's object, or this collider's own.</summary>
    internal SceneObject ContactObject => Body != null ? Body.Object : Object;

    /// <summary>True for colliders that may only be static (triangle meshes).</summary>
    internal virtual bool StaticOnly => false;

    /// <summary>
    /// Builds the convex shape of this collider in its object's local frame, sizes already multiplied by
    /// <paramref name="scale"/>, centred where <see cref="Center"/> puts it. Null (after a log entry) when the
    /// collider's values make no shape.
    /// </summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation);

    protected internal override void OnEnabled()
    {
        if (Physics == null)
        {
            // A copy of a live collider takes over its value fields: it starts unregistered, with an id of its own.
            Registered = false;
            Id = 0;
            IsHot = false;
        }
        Physics = PhysicsWorld.Of(World);
        Physics.AddCollider(this);
    }

    protected internal override void OnDisabled() => Physics?.RemoveCollider(this);

    /// <summary>The size of the shape changed: it is rebuilt before the next step or ray cast.</summary>
    protected void MarkShapeChanged()
    {
        ShapeDirty = true;
        if (Registered) Physics?.MarkStructureDirty();
    }

    /// <summary>
    /// Takes a new shape or material value and rebuilds the shape, or, when <paramref name="valid"/> is false,
    /// logs the refusal and keeps the old value.
    /// </summary>
    protected void Assign<T>(ref T field, T value, bool valid, string what) where T : struct
    {
        if (!valid)
        {
            RefuseValue(what, value.ToString()!);
            return;
        }
        field = value;
        MarkShapeChanged();
    }

    /// <summary>Takes a new radius or length: it must be a finite number above zero.</summary>
    protected void AssignLength(ref float field, float value, string what) =>
        Assign(ref field, value, value > 0f && float.IsFinite(value), what);

    protected void RefuseValue(string what, string value)
    {
        var name = HasObject ? Object.Name : GetType().Name;
        var log = HasObject ? World.Log : World.Current?.Log;
        log?.Warning($"{GetType().Name} on '{name}': {what} {value} refused; the collider keeps {what} as it was.", this);
    }

    internal bool HasObject => IsAlive(this);

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    internal static Quaternion AxisRotation(ColliderAxis axis) => axis switch
    {
        ColliderAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        ColliderAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal static float AxisScale(Vector3 scale, ColliderAxis axis) => axis switch
    {
        ColliderAxis.X => scale.X,
        ColliderAxis.Z => scale.Z,
        _ => scale.Y,
    };

    internal static float CrossScale(Vector3 scale, ColliderAxis axis) => axis switch
    {
        ColliderAxis.X => MathF.Max(scale.Y, scale.Z),
        ColliderAxis.Z => MathF.Max(scale.X, scale.Y),
        _ => MathF.Max(scale.X, scale.Z),
    };
}
