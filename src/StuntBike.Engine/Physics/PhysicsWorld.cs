using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using StuntBike.Engine.Core;

namespace StuntBike.Engine.Physics;

/// <summary>
/// The rigid-body simulation of one world, on the Jitter2 library. Created when the first body, collider or
/// wheel is enabled (or by <see cref="Of"/>), stepped by the world inside each fixed step after the
/// components' per-step calls: wheels cast their rays and push, the bodies step, their poses go to the
/// transforms, then trigger and collision entries are raised on the components of both objects.
/// At the end of each frame interpolated bodies are drawn between their last two steps.
/// </summary>
public sealed class PhysicsWorld : IPhysicsSimulation
{
    private const float ExplodedSpeed = 1e5f;
    private const float ExplodedDistance = 1e6f;

    private readonly Jitter2.World _jitter;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _hotStatics = new();
    private long _stepCount;
    private const int HotSteps = 100;
    private readonly List<WheelCollider> _wheels = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly List<IDynamicTreeProxy> _queryHits = new();
    private readonly List<RigidBodyShape> _scratchShapes = new();
    private readonly List<Arbiter> _arbiters = new();
    private Dictionary<long, ContactPair> _triggers = new();
    private Dictionary<long, ContactPair> _triggersBefore = new();
    private readonly List<ContactPair> _passedTriggers = new();
    private Dictionary<long, ContactPair> _contacts = new();
    private Dictionary<long, ContactPair> _contactsBefore = new();
    private readonly List<(int Kind, ContactPair Pair)> _events = new();
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private Jitter2.Dynamics.RigidBody? _rayIgnore;
    private bool _structureDirty;
    private int _libraryStepsDue;
    private const int LibraryStepsAfterChange = 2;
    private long _tidyTreeUntil;
    private const int TidyTreeSteps = 250;
    private int _nextId = 1;
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    private PhysicsWorld(World world)
    {
        World = world;
        _jitter = new Jitter2.World
        {
            // Bodies of ours never sleep (see the body's deactivation settings); static ones do, so the
            // library leaves a big track alone while one bike rides it.
            AllowDeactivation = true,
            SubstepCount = 2,
            BroadPhaseFilter = new TriggerPairFilter(),
            NarrowPhaseFilter = new TriangleEdgeCollisionFilter(),
            // Gravity is ours, applied with the other forces at the start of the step, so that a body held by
            // its springs rests with no velocity at all (the library would add it once per substep).
            Gravity = JVector.Zero,
            // Contacts are solved in the order of their shapes, not in the order they were found: the broad phase
            // finds them in the order of its table of pairs, whose slots hang on a hash seeded anew in every
            // process, so the same ride would part from run to run by a rounding step.
            SolveMode = Jitter2.SolveMode.Deterministic,
        };
        _rayFilter = RayFilter;
        world.AddFrameEndHook(OnFrameEnd);
        PhysicsWarmUp.Start();
    }

    /// <summary>The physics of a world, created (and set as the world's simulation) on first use.</summary>
    public static PhysicsWorld Of(World world)
    {
        if (world.Physics is PhysicsWorld existing) return existing;
        if (world.Physics != null) throw new InvalidOperationException("The world already runs another physics simulation.");
        var created = new PhysicsWorld(world);
        world.Physics = created;
        return created;
    }

    public World World { get; }

    /// <summary>Gravity in m/s², (0, −9.81, 0) unless changed.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                World.Log.Warning($"Physics: gravity {value} refused.");
                return;
            }
            _gravity = value;
        }
    }

    public IReadOnlyList<RigidBody> Bodies => _bodies;

    /// <summary>
    /// Casts a ray and reports the nearest solid collider it meets within <paramref name="maxDistance"/>
    /// metres; trigger volumes are passed through, and so are the colliders of <paramref name="ignore"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, RigidBody? ignore = null)
    {
        hit = default;
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || direction.LengthSquared() < 1e-12f || !(maxDistance > 0f))
            return false;
        Sync();
        var dir = Vector3.Normalize(direction);
        _rayIgnore = ignore?.Handle;
        var limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        var found = _jitter.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), limit, _rayFilter, null, out var proxy, out var normal, out var lambda);
        _rayIgnore = null;
        if (!found || proxy is not IColliderShape owner) return false;
        hit = new RaycastHit(origin + dir * lambda, normal.ToV(), lambda, owner.Owner);
        return true;
    }

    private bool RayFilter(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape cs && !cs.Owner.IsTrigger && (_rayIgnore == null || ((RigidBodyShape)proxy).RigidBody != _rayIgnore);

    // ---- the step ---------------------------------------------------------------------------------

    public void Step(float dt)
    {
        if (!(dt > 0f)) return;
        Sync();
        FollowStatics();

        for (var i = 0; i < _bodies.Count; i++) BeforeStep(_bodies[i], dt);

        for (var i = 0; i < _bodies.Count; i++) _bodies[i].GroundedWheels = 0;
        for (var i = 0; i < _wheels.Count; i++) Guard(_wheels[i], static (w, p, _) => w.Probe(p), dt);
        for (var i = 0; i < _wheels.Count; i++) Guard(_wheels[i], static (w, _, d) => w.ApplyForces(d), dt);

        for (var i = 0; i < _bodies.Count; i++) ApplyPending(_bodies[i], dt, _gravity);
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b.StepStartVelocity = b.Handle!.Velocity.ToV();
            b.StepStartAngularVelocity = b.Handle.AngularVelocity.ToV();
        }

        var free = FreeSteps && CanStepFree();
        if (!free) _tidyTreeUntil = _stepCount + TidyTreeSteps;
        // The broad phase keeps regrouping its tree a few leaves a step; a tree of still statics gains nothing
        // from that, so it is done only while shapes are built, moved or touching, and for a while after.
        var tidy = _stepCount < _tidyTreeUntil;
        var tree = _jitter.DynamicTree;
        if (tree.EnableAutomaticOptimization != tidy) tree.EnableAutomaticOptimization = tidy;
        if (free)
        {
            StepFree(dt);
            FreeStepCount++;
        }
        else _jitter.Step(dt, false);
        if (_libraryStepsDue > 0) _libraryStepsDue--;

        // Contacts are read before the bodies are settled: placing a kinematic body on its target discards the
        // library's contacts of that body, and with them its touches of the bodies it pushed in this step.
        FindContacts();
        for (var i = 0; i < _bodies.Count; i++) AfterStep(_bodies[i]);

        FindTriggers();
        QueueNewContacts();
        RaiseEvents();
    }


    /// <summary>
    /// The library's step looks at every slot of its table of nearby shape pairs, some 16 µs even with an empty
    /// table. While no two shapes are near each other (a bike on its wheels with its frame clear of the track,
    /// bodies in flight) there is nothing for its solver to do: the bodies just move on with their velocities,
    /// which <see cref="StepFree"/> does the way the library would. Any change made from outside (a teleport, a
    /// static collider moved, bodies or shapes added, motion settings changed) runs the library's own step first,
    /// so it can wake what was moved and find the new pairs.
    /// </summary>
    private bool CanStepFree()
    {
        if (_libraryStepsDue > 0 || _jitter.DynamicTree.HashSetInfo.Item2 != 0) return false;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var h = b.Handle!;
            if (!h.IsActive || h.Contacts.Count != 0 || h.Constraints.Count != 0 || h.AllowedMotion != MotionAxes.All
                || h.EnableGyroscopicForces)
                return false;
            if (h.MotionType != MotionType.Dynamic && (b.HasMoveTarget || h.Velocity != JVector.Zero || h.AngularVelocity != JVector.Zero))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Moves the bodies on with their velocities in the library's substeps (its per-substep change of velocity is
    /// zero: our forces are already in the velocities), refreshes their world inertia and lets the broad phase update the shapes' bounds and find
    /// the pairs that have come near. Every number comes out as the library's own step would make it, to the
    /// last bit, with the library's own rotation and inertia arithmetic in the same order: which of the two
    /// steps runs must never change a ride (it depends on the broad phase's table of pairs, whose slots are
    /// placed by a hash seeded differently in every process).
    /// </summary>
    private void StepFree(float dt)
    {
        var substeps = _jitter.SubstepCount;
        var h = dt / substeps;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].Handle!;
            if (body.MotionType == MotionType.Static) continue;
            ref var d = ref body.Data;
            var dynamic = d.MotionType == MotionType.Dynamic;
            // With no change of angular velocity per substep (ours: always) the turn of the first substep is the
            // turn of every substep, to the bit (adding a zero changes a -0 to +0 once, and nothing after that).
            var steady = !dynamic || d.DeltaAngularVelocity == JVector.Zero;
            var turn = JQuaternion.Identity;
            for (var s = 0; s < substeps; s++)
            {
                if (dynamic)
                {
                    d.AngularVelocity += d.DeltaAngularVelocity;
                    d.Velocity += d.DeltaVelocity;
                }
                if (s == 0 || !steady) turn = MathHelper.RotationQuaternion(d.AngularVelocity, h);
                d.Position += d.Velocity * h;
                d.Orientation = JQuaternion.Normalize(turn * d.Orientation);
            }
            if (!dynamic) continue;
            var inverseInertia = body.InverseInertia;
            var r = JMatrix.CreateFromQuaternion(d.Orientation);
            JSymmetricMatrix.Transform(inverseInertia, r, out d.InverseInertiaWorld);
        }
        _jitter.DynamicTree.Update(false, dt);
    }

    /// <summary>Whether steps with nothing near may be taken by <see cref="StepFree"/> (on; tests compare).</summary>
    internal bool FreeSteps { get; set; } = true;

    /// <summary>The steps taken by <see cref="StepFree"/> so far.</summary>
    internal long FreeStepCount { get; private set; }

    /// <summary>Something was changed from outside the step: the next steps are the library's own.</summary>
    internal void RequestLibraryStep() => _libraryStepsDue = LibraryStepsAfterChange;

    private void Guard(WheelCollider wheel, Action<WheelCollider, PhysicsWorld, float> action, float dt)
    {
        try
        {
            action(wheel, this, dt);
        }
        catch (Exception e)
        {
            World.Log.Exception(e, wheel);
        }
    }

    private void BeforeStep(RigidBody b, float dt)
    {
        var h = b.Handle!;
        if (Stamp(b.Transform) != b.PoseStamp) TeleportFromTransform(b);
        if (b.IsKinematic && b.HasMoveTarget)
        {
            // Travel to the target in this step, so what is in the way is pushed and triggers see the path.
            var target = b.MoveTargetPosition + Vector3.Transform(b.CenterOfMass, b.MoveTargetRotation);
            h.Velocity = ((target - h.Position.ToV()) / dt).ToJ();
            var dq = b.MoveTargetRotation * Quaternion.Conjugate(h.Orientation.ToQ());
            if (dq.W < 0f) dq = -dq;
            var angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
            var axis = new Vector3(dq.X, dq.Y, dq.Z);
            h.AngularVelocity = axis.LengthSquared() > 1e-12f ? (Vector3.Normalize(axis) * (angle / dt)).ToJ() : JVector.Zero;
        }
        b.StepStartCenter = h.Position;
        b.StepStartRotation = h.Orientation;
    }

    private static void ApplyPending(RigidBody b, float dt, Vector3 gravity)
    {
        var h = b.Handle!;
        if (b.IsKinematic)
        {
            ClearPending(b);
            return;
        }
        var v = h.Velocity.ToV();
        var w = h.AngularVelocity.ToV();
        var v0 = v;
        var w0 = w;
        if (b.UseGravity) b.PendingAcceleration += gravity;
        if (b.PendingForce != Vector3.Zero || b.PendingAcceleration != Vector3.Zero)
            v += (b.PendingForce / b.Mass + b.PendingAcceleration) * dt;
        if (b.PendingTorque != Vector3.Zero || b.PendingAngularAcceleration != Vector3.Zero)
            w += (b.InverseInertiaWorld(b.PendingTorque) + b.PendingAngularAcceleration) * dt;
        if (b.Drag > 0f) v /= 1f + b.Drag * dt;
        if (b.AngularDrag > 0f) w /= 1f + b.AngularDrag * dt;
        if (v != v0) h.Velocity = v.ToJ();
        if (w != w0) h.AngularVelocity = w.ToJ();
        ClearPending(b);
    }

    private static void ClearPending(RigidBody b)
    {
        b.PendingForce = Vector3.Zero;
        b.PendingAcceleration = Vector3.Zero;
        b.PendingTorque = Vector3.Zero;
        b.PendingAngularAcceleration = Vector3.Zero;
    }

    private void AfterStep(RigidBody b)
    {
        var h = b.Handle!;
        var p = h.Position.ToV();
        var q = h.Orientation.ToQ();
        var v = h.Velocity.ToV();
        var w = h.AngularVelocity.ToV();
        if (!JitterMath.IsFinite(p) || !JitterMath.IsFinite(q) || !JitterMath.IsFinite(v) || !JitterMath.IsFinite(w)
            || v.LengthSquared() > ExplodedSpeed * ExplodedSpeed || w.LengthSquared() > ExplodedSpeed * ExplodedSpeed
            || p.LengthSquared() > ExplodedDistance * ExplodedDistance)
        {
            World.Log.Error($"RigidBody '{b.Object.Name}' blew up (pose or velocity out of range); reset to its last good pose.", b);
            p = b.LastGoodCenter;
            q = b.LastGoodRotation;
            h.Position = p.ToJ();
            h.Orientation = q.ToJ();
            RequestLibraryStep();
            if (!b.IsKinematic)
            {
                h.Velocity = JVector.Zero;
                h.AngularVelocity = JVector.Zero;
            }
        }
        q = Quaternion.Normalize(q);
        if (b.IsKinematic && b.HasMoveTarget)
        {
            b.HasMoveTarget = false;
            q = b.MoveTargetRotation;
            p = b.MoveTargetPosition + Vector3.Transform(b.CenterOfMass, q);
            h.Position = p.ToJ();
            h.Orientation = q.ToJ();
            RequestLibraryStep();
            h.Velocity = JVector.Zero;
            h.AngularVelocity = JVector.Zero;
        }
        b.LastGoodCenter = p;
        b.LastGoodRotation = q;
        var objectPosition = p - Vector3.Transform(b.CenterOfMass, q);
        b.PreviousPosition = b.CurrentPosition;
        b.PreviousRotation = b.CurrentRotation;
        b.CurrentPosition = objectPosition;
        b.CurrentRotation = q;
        b.Transform.SetPose(objectPosition, q);
        b.PoseStamp = Stamp(b.Transform);
    }

    /// <summary>Draws interpolated bodies between their last two steps; notices transforms set by hand.</summary>
    private void OnFrameEnd()
    {
        var f = World.Time.StepFraction;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Handle == null) continue;
            if (Stamp(b.Transform) != b.PoseStamp)
            {
                TeleportFromTransform(b);
                continue;
            }
            if (!b.Interpolate) continue;
            var pos = Vector3.Lerp(b.PreviousPosition, b.CurrentPosition, f);
            var rot = Quaternion.Slerp(b.PreviousRotation, b.CurrentRotation, f);
            b.Transform.SetPose(pos, rot);
            b.PoseStamp = Stamp(b.Transform);
        }
    }

    /// <summary>The object's transform was set from outside: the body jumps there, keeping its velocity.</summary>
    internal void TeleportFromTransform(RigidBody b)
    {
        var h = b.Handle;
        if (h == null) return;
        var t = b.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        if (!JitterMath.IsFinite(pos) || !JitterMath.IsFinite(rot))
        {
            World.Log.Error($"RigidBody '{b.Object.Name}': non-finite pose {pos} {rot} refused; the body stays at its last good pose.", b);
            t.SetPose(b.CurrentPosition, b.CurrentRotation);
            b.PoseStamp = Stamp(t);
            return;
        }
        rot = Quaternion.Normalize(rot);
        h.Orientation = rot.ToJ();
        h.Position = (pos + Vector3.Transform(b.CenterOfMass, rot)).ToJ();
        RequestLibraryStep();
        b.PreviousPosition = b.CurrentPosition = pos;
        b.PreviousRotation = b.CurrentRotation = rot;
        b.LastGoodCenter = h.Position.ToV();
        b.LastGoodRotation = rot;
        b.HasMoveTarget = false;
        b.StepStartCenter = h.Position;
        b.StepStartRotation = h.Orientation;
        b.PoseStamp = Stamp(t);
    }

    /// <summary>A number that changes whenever this transform or one above it is set.</summary>
    private static long Stamp(Transform t)
    {
        long s = 0;
        for (Transform? x = t; x != null; x = x.Parent) s += x.Version;
        return s;
    }

    /// <summary>
    /// Static colliders follow their transforms. A static that was just built or has just moved is looked at
    /// every step; the others (a track that lies still) a sixteenth at a time, so a big track costs little.
    /// </summary>
    private void FollowStatics()
    {
        _stepCount++;
        var slice = (int)(_stepCount & 15);
        for (var i = slice; i < _statics.Count; i += 16) FollowStatic(_statics[i]);
        for (var i = _hotStatics.Count - 1; i >= 0; i--)
        {
            var c = _hotStatics[i];
            FollowStatic(c);
            if (c.HotUntil >= _stepCount) continue;
            // Still for a while: back to a sixteenth of the steps.
            c.IsHot = false;
            _hotStatics[i] = _hotStatics[^1];
            _hotStatics.RemoveAt(_hotStatics.Count - 1);
        }
        if (_structureDirty) Sync();
    }

    private void FollowStatic(Collider c)
    {
        var h = c.StaticHandle;
        if (h == null) return;
        var t = c.CachedTransform!;
        var stamp = t.Parent == null ? t.Version : Stamp(t);
        if (stamp == c.PoseStamp) return;
        c.PoseStamp = stamp;
        MakeHot(c);
        if (Collider.Abs(t.LossyScale) != c.BuiltScale)
        {
            c.ShapeDirty = true;
            _structureDirty = true;
            return;
        }
        h.Position = t.Position.ToJ();
        h.Orientation = t.Rotation.ToJ();
        RequestLibraryStep();
    }

    /// <summary>A static just built or moved is looked at every step for a while.</summary>
    private void MakeHot(Collider c)
    {
        c.HotUntil = _stepCount + HotSteps;
        if (c.IsHot) return;
        c.IsHot = true;
        _hotStatics.Add(c);
    }

    // ---- triggers and contacts ----------------------------------------------------------------------

    private void FindTriggers()
    {
        (_triggers, _triggersBefore) = (_triggersBefore, _triggers);
        _triggers.Clear();
        _passedTriggers.Clear();
        for (var bi = 0; bi < _bodies.Count; bi++)
        {
            var b = _bodies[bi];
            var h = b.Handle;
            if (h == null || b.Colliders == null || b.Colliders.Count == 0) continue;
            var shapes = h.Shapes;
            if (shapes.Count == 0) continue;
            var box = shapes[0].WorldBoundingBox;
            for (var s = 1; s < shapes.Count; s++)
            {
                var sb = shapes[s].WorldBoundingBox;
                JBoundingBox.CreateMerged(box, sb, out box);
            }
            var travel = h.Position - b.StepStartCenter;
            var back = new JBoundingBox(box.Min - travel, box.Max - travel);
            JBoundingBox.CreateMerged(box, back, out var swept);
            _queryHits.Clear();
            _jitter.DynamicTree.Query(_queryHits, swept);
            var moved = travel.LengthSquared() > 1e-8f;
            for (var qi = 0; qi < _queryHits.Count; qi++)
            {
                if (_queryHits[qi] is not IColliderShape os) continue;
                var oc = os.Owner;
                if (oc.Body == b) continue;
                var otherShape = (RigidBodyShape)_queryHits[qi];
                var otherBody = otherShape.RigidBody;
                if (otherBody == null) continue;
                // Pairs of two moving bodies are looked at once, from the body with the smaller id.
                if (oc.Body != null && oc.Body.Id < b.Id) continue;
                for (var s = 0; s < shapes.Count; s++)
                {
                    var mine = shapes[s];
                    var mc = ((IColliderShape)mine).Owner;
                    if (!mc.IsTrigger && !oc.IsTrigger) continue;
                    var trigger = oc.IsTrigger ? oc : mc;
                    var other = ReferenceEquals(trigger, oc) ? mc : oc;
                    var key = Key(trigger.Id, EntityId(other));
                    if (_triggers.ContainsKey(key)) continue;
                    var oo = otherBody.Orientation;
                    var op = otherBody.Position;
                    var ho = h.Orientation;
                    var hp = h.Position;
                    if (NarrowPhase.Overlap(mine, otherShape, ho, oo, hp, op))
                    {
                        _triggers[key] = new ContactPair(trigger, other, hp.ToV(), Vector3.Zero, Vector3.Zero);
                        continue;
                    }
                    if (!moved) continue;
                    // Fast bodies: did the shape cross the volume during the step?
                    var so = b.StepStartRotation;
                    var sp = b.StepStartCenter;
                    var zero = JVector.Zero;
                    if (NarrowPhase.Sweep(mine, otherShape, so, oo, sp, op, travel, zero, out var pa, out _, out _, out var lambda)
                        && lambda >= 0f && lambda <= 1f)
                        _passedTriggers.Add(new ContactPair(trigger, other, pa.ToV(), Vector3.Zero, Vector3.Zero));
                }
            }
        }
        foreach (var pair in _triggers)
            if (!_triggersBefore.ContainsKey(pair.Key)) _events.Add((0, pair.Value));
        foreach (var pair in _triggersBefore)
            if (!_triggers.ContainsKey(pair.Key)) _events.Add((1, pair.Value));
        for (var i = 0; i < _passedTriggers.Count; i++)
        {
            var p = _passedTriggers[i];
            var key = Key(p.A.Id, EntityId(p.B));
            if (_triggers.ContainsKey(key) || _triggersBefore.ContainsKey(key)) continue;
            var duplicate = false;
            for (var j = 0; j < i; j++)
                if (Key(_passedTriggers[j].A.Id, EntityId(_passedTriggers[j].B)) == key) duplicate = true;
            if (duplicate) continue;
            _events.Add((0, p));
            _events.Add((1, p));
        }
    }

    private void FindContacts()
    {
        (_contacts, _contactsBefore) = (_contactsBefore, _contacts);
        _contacts.Clear();
        for (var bi = 0; bi < _bodies.Count; bi++)
        {
            var h = _bodies[bi].Handle;
            if (h == null || h.Contacts.Count == 0) continue;
            // In the order of their shapes: the body's set of contacts is in the order the library found them
            // (see the solve mode), and the first contact of two objects is the one reported.
            _arbiters.Clear();
            foreach (var arbiter in h.Contacts) _arbiters.Add(arbiter);
            if (_arbiters.Count > 1) _arbiters.Sort(ByShapes);
            for (var ai = 0; ai < _arbiters.Count; ai++)
            {
                var arbiter = _arbiters[ai];
                ref var data = ref arbiter.Handle.Data;
                // The low four bits are the contact slots still held after the step, the next four the slots held
                // as the step ended (a touch that came apart within the step has only those): the point is taken
                // from those, never from a slot that holds nothing (its memory is left from whatever was there).
                var slots = data.UsageMask & ContactData.MaskContactAll;
                if (slots == 0) slots = (data.UsageMask >> 4) & ContactData.MaskContactAll;
                if (slots == 0) continue;
                if (!_shapeOwners.TryGetValue(data.Key.Key1, out var ca) || !_shapeOwners.TryGetValue(data.Key.Key2, out var cb)) continue;
                if (ca.IsTrigger || cb.IsTrigger) continue;
                var ea = EntityId(ca);
                var eb = EntityId(cb);
                if (ea == eb) continue;
                var key = ea < eb ? Key(ea, eb) : Key(eb, ea);
                if (_contacts.ContainsKey(key)) continue;
                ref var contact = ref data.Contact0;
                if ((slots & ContactData.MaskContact0) == 0)
                {
                    if ((slots & ContactData.MaskContact1) != 0) contact = ref data.Contact1;
                    else if ((slots & ContactData.MaskContact2) != 0) contact = ref data.Contact2;
                    else contact = ref data.Contact3;
                }
                var b1 = arbiter.Body1;
                var b2 = arbiter.Body2;
                var point = (b1.Position + contact.RelativePosition1).ToV();
                var normal = contact.Normal.ToV();
                var rel = ApproachVelocity(b1, point) - ApproachVelocity(b2, point);
                // The shape with the first key belongs to the first body.
                var first = ReferenceEquals(ShapeBody(ca), b1) ? ca : cb;
                var second = ReferenceEquals(first, ca) ? cb : ca;
                _contacts[key] = new ContactPair(first, second, point, normal, rel);
            }
        }
    }

    private static readonly Comparison<Arbiter> ByShapes = static (a, b) =>
    {
        var ka = a.Handle.Data.Key;
        var kb = b.Handle.Data.Key;
        return ka.Key1 != kb.Key1 ? ka.Key1.CompareTo(kb.Key1) : ka.Key2.CompareTo(kb.Key2);
    };

    private void QueueNewContacts()
    {
        foreach (var pair in _contacts)
            if (!_contactsBefore.ContainsKey(pair.Key)) _events.Add((2, pair.Value));
    }

    /// <summary>The velocity of a body's point as the step began (before the contact stopped it).</summary>
    private static Vector3 ApproachVelocity(Jitter2.Dynamics.RigidBody h, Vector3 point) =>
        h.Tag is RigidBody rb
            ? rb.StepStartVelocity + Vector3.Cross(rb.StepStartAngularVelocity, point - rb.StepStartCenter.ToV())
            : Vector3.Zero;

    private static Jitter2.Dynamics.RigidBody? ShapeBody(Collider c) => c.Body?.Handle ?? c.StaticHandle;

    private void RaiseEvents()
    {
        if (_events.Count == 0) return;
        // Handlers may change the scene (even the physics): work on what was found in this step.
        for (var i = 0; i < _events.Count; i++)
        {
            var (kind, pair) = _events[i];
            var a = pair.A;
            var b = pair.B;
            if (!Behaviour.IsAlive(a) || !Behaviour.IsAlive(b)) continue;
            var aObject = a.ContactObject;
            var bObject = b.ContactObject;
            switch (kind)
            {
                case 0:
                    Deliver(a, 0, bObject, null);
                    Deliver(b, 0, aObject, null);
                    break;
                case 1:
                    Deliver(a, 1, bObject, null);
                    Deliver(b, 1, aObject, null);
                    break;
                default:
                    // The normal points from A to B: for A it comes from the other object towards... B, so flip.
                    Deliver(a, 2, bObject, new Collision(bObject, pair.Point, -pair.Normal, pair.RelativeVelocity));
                    Deliver(b, 2, aObject, new Collision(aObject, pair.Point, pair.Normal, -pair.RelativeVelocity));
                    break;
            }
        }
        _events.Clear();
    }

    /// <summary>Calls a contact hook on the components of the collider's object and of its body's object.</summary>
    private void Deliver(Collider receiver, int kind, SceneObject other, Collision? collision)
    {
        var own = receiver.Object;
        DeliverTo(own, kind, other, collision);
        var body = receiver.Body;
        if (body != null && Behaviour.IsAlive(body) && body.Object != own) DeliverTo(body.Object, kind, other, collision);
    }

    private void DeliverTo(SceneObject target, int kind, SceneObject other, Collision? collision)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Live || c.IsDestroyed) continue;
            try
            {
                switch (kind)
                {
                    case 0: c.OnTriggerEntered(other); break;
                    case 1: c.OnTriggerExited(other); break;
                    default: c.OnCollisionEntered(collision!); break;
                }
            }
            catch (Exception e)
            {
                World.Log.Exception(e, c);
            }
        }
    }

    private static long Key(int a, int b) => ((long)a << 32) | (uint)b;

    private static int EntityId(Collider c) => c.Body?.Id ?? c.Id;

    // ---- structure: bodies, colliders, wheels ------------------------------------------------------

    internal void MarkStructureDirty() => _structureDirty = true;

    internal void AddBody(RigidBody b)
    {
        if (b.Handle != null) return;
        if (b.Id == 0) b.Id = _nextId++;
        b.Colliders ??= new List<Collider>();
        b.CreateHandle(_jitter);
        b.PoseStamp = Stamp(b.Transform);
        b.ShapesDirty = true;
        _bodies.Add(b);
        _structureDirty = true;
    }

    internal void RemoveBody(RigidBody b)
    {
        if (b.Handle == null) return;
        _bodies.Remove(b);
        var h = b.Handle;
        if (b.Colliders != null)
        {
            foreach (var c in b.Colliders)
            {
                ForgetShapes(c);
                c.Body = null;
                c.ShapeDirty = true;
            }
            b.Colliders.Clear();
        }
        b.DropHandle();
        _jitter.Remove(h);
        Forget(b.Id);
        _structureDirty = true;
    }

    internal void AddCollider(Collider c)
    {
        if (c.Registered) return;
        if (c.Id == 0) c.Id = _nextId++;
        c.Registered = true;
        c.ShapeDirty = true;
        _colliders.Add(c);
        _structureDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _colliders.Remove(c);
        Detach(c);
        Forget(c.Id);
        _structureDirty = true;
    }

    internal void AddWheel(WheelCollider w)
    {
        if (w.Registered) return;
        w.Registered = true;
        _wheels.Add(w);
        _structureDirty = true;
    }

    internal void RemoveWheel(WheelCollider w)
    {
        if (!w.Registered) return;
        w.Registered = false;
        w.Body = null;
        _wheels.Remove(w);
    }

    /// <summary>Drops the contacts of a removed body or collider without raising exits.</summary>
    private void Forget(int id)
    {
        foreach (var k in _triggers.Keys)
            if ((int)(k >> 32) == id || (int)k == id) _triggers.Remove(k);
        foreach (var k in _contacts.Keys)
            if ((int)(k >> 32) == id || (int)k == id) _contacts.Remove(k);
    }

    /// <summary>Attaches new colliders to their bodies, rebuilds changed shapes and finds the wheels' bodies.</summary>
    internal void Sync()
    {
        if (!_structureDirty) return;
        _structureDirty = false;
        RequestLibraryStep();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var body = FindBody(c.Object);
            if (body != null && c.StaticOnly)
            {
                if (!c.ShapeDirty && c.Body == null && c.StaticHandle == null) continue;
                Detach(c);
                c.ShapeDirty = false;
                World.Log.Warning($"{c.GetType().Name} on '{c.Object.Name}' is static only and lies under the rigid body '{body.Object.Name}'; it is ignored.", c);
                continue;
            }
            if (body == c.Body && !c.ShapeDirty) continue;
            Detach(c);
            c.ShapeDirty = false;
            if (body != null)
            {
                c.Body = body;
                body.Colliders!.Add(c);
                body.ShapesDirty = true;
            }
            else
            {
                BuildStatic(c);
            }
        }
        for (var i = 0; i < _bodies.Count; i++)
            if (_bodies[i].ShapesDirty) RebuildBody(_bodies[i]);
        for (var i = 0; i < _wheels.Count; i++) _wheels[i].Body = FindBody(_wheels[i].Object);
    }

    private static RigidBody? FindBody(SceneObject o)
    {
        for (Transform? t = o.Transform; t != null; t = t.Parent)
        {
            var components = t.Object.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is RigidBody rb && rb.Handle != null && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    private void Detach(Collider c)
    {
        ForgetShapes(c);
        if (c.Body != null)
        {
            c.Body.Colliders?.Remove(c);
            c.Body.ShapesDirty = true;
            _structureDirty = true;
            c.Body = null;
        }
        if (c.StaticHandle != null)
        {
            _jitter.Remove(c.StaticHandle);
            c.StaticHandle = null;
            _statics.Remove(c);
            if (c.IsHot)
            {
                c.IsHot = false;
                _hotStatics.Remove(c);
            }
        }
    }

    private void ForgetShapes(Collider c)
    {
        if (c.Shapes == null) return;
        foreach (var s in c.Shapes) _shapeOwners.Remove(s.ShapeId);
        c.Shapes.Clear();
    }

    private void BuildStatic(Collider c)
    {
        var t = c.Transform;
        var scale = Collider.Abs(t.LossyScale);
        c.BuiltScale = scale;
        c.PoseStamp = Stamp(t);
        _scratchShapes.Clear();
        if (c is MeshCollider mesh)
        {
            mesh.CreateTriangles(scale, _scratchShapes);
        }
        else
        {
            var inner = c.CreateShape(scale, out var offset, out var rotation);
            if (inner != null) _scratchShapes.Add(new ColliderShape(inner, offset.ToJ(), JitterMath.Rotation(rotation), c));
        }
        if (_scratchShapes.Count == 0) return;
        var h = _jitter.CreateRigidBody();
        h.Tag = c;
        h.MotionType = MotionType.Static;
        h.Position = t.Position.ToJ();
        h.Orientation = t.Rotation.ToJ();
        h.Friction = c.Friction;
        h.Restitution = c.Bounciness;
        c.Shapes ??= new List<RigidBodyShape>();
        foreach (var s in _scratchShapes)
        {
            h.AddShape(s, MassInertiaUpdateMode.Preserve);
            c.Shapes.Add(s);
            _shapeOwners[s.ShapeId] = c;
        }
        _scratchShapes.Clear();
        c.StaticHandle = h;
        c.CachedTransform = t;
        _statics.Add(c);
        MakeHot(c);
    }

    /// <summary>Rebuilds a body's shapes from its colliders, its centroid and its inertia per unit mass.</summary>
    private void RebuildBody(RigidBody b)
    {
        b.ShapesDirty = false;
        var h = b.Handle!;
        h.ClearShapes(MassInertiaUpdateMode.Preserve);
        var bt = b.Transform;
        var bodyPos = bt.Position;
        var bodyRot = bt.Rotation;
        var inv = Quaternion.Conjugate(bodyRot);
        float totalMass = 0f;
        var moment = Vector3.Zero;
        var inertiaAtOrigin = JSymmetricMatrix.Zero;
        float friction = 0f, bounce = 0f;
        _scratchShapes.Clear();
        foreach (var c in b.Colliders!)
        {
            ForgetShapes(c);
            var ct = c.Transform;
            var scale = Collider.Abs(ct.LossyScale);
            c.BuiltScale = scale;
            var inner = c.CreateShape(scale, out var offset, out var rotation);
            if (inner == null) continue;
            var relPos = Vector3.Transform(ct.Position - bodyPos, inv);
            var relRot = Quaternion.Normalize(inv * ct.Rotation);
            var frameTranslation = (relPos + Vector3.Transform(offset, relRot)).ToJ();
            var shape = new ColliderShape(inner, frameTranslation, JitterMath.Rotation(relRot * rotation), c)
            {
                FrameTranslation = frameTranslation,
            };
            if (!c.IsTrigger)
            {
                shape.CalculateMassInertia(out var inertia, out var com, out var mass);
                if (mass > 0f && float.IsFinite(mass))
                {
                    totalMass += mass;
                    moment += com.ToV() * mass;
                    inertiaAtOrigin = JSymmetricMatrix.Add(inertiaAtOrigin, inertia);
                }
                friction = MathF.Max(friction, c.Friction);
                bounce = MathF.Max(bounce, c.Bounciness);
            }
            (c.Shapes ??= new List<RigidBodyShape>()).Add(shape);
            _scratchShapes.Add(shape);
        }

        var centroid = Vector3.Zero;
        var unit = JSymmetricMatrix.CreateScale(1f / 6f, 1f / 6f, 1f / 6f);
        if (totalMass > 0f)
        {
            centroid = moment / totalMass;
            // Move the inertia from the origin to the centroid (parallel axes), then per unit mass.
            var d = centroid;
            var shift = new JSymmetricMatrix(
                totalMass * (d.Y * d.Y + d.Z * d.Z), -totalMass * d.X * d.Y, -totalMass * d.X * d.Z,
                totalMass * (d.X * d.X + d.Z * d.Z), -totalMass * d.Y * d.Z,
                totalMass * (d.X * d.X + d.Y * d.Y));
            var atCentroid = JSymmetricMatrix.Subtract(inertiaAtOrigin, shift);
            unit = JSymmetricMatrix.Multiply(atCentroid, 1f / totalMass);
            if (!(unit.M11 > 0f && unit.M22 > 0f && unit.M33 > 0f)) unit = JSymmetricMatrix.CreateScale(1f / 6f, 1f / 6f, 1f / 6f);
        }
        b.ShapesRebuilt(centroid, unit);

        var comJ = b.CenterOfMass.ToJ();
        foreach (var s in _scratchShapes)
        {
            var cs = (ColliderShape)s;
            cs.Translation = cs.FrameTranslation - comJ;
            h.AddShape(s, MassInertiaUpdateMode.Preserve);
            _shapeOwners[s.ShapeId] = cs.Owner;
        }
        _scratchShapes.Clear();
        h.Friction = friction > 0f ? friction : 0.6f;
        h.Restitution = bounce;
        // The object stays where it is; the centre of mass may have moved inside it.
        h.Position = (b.CurrentPosition + Vector3.Transform(b.CenterOfMass, b.CurrentRotation)).ToJ();
        b.LastGoodCenter = h.Position.ToV();
        b.StepStartCenter = h.Position;
    }

    /// <summary>The centre of mass of a body moved: its shapes shift to keep their place in the object.</summary>
    internal void ShiftShapes(RigidBody b)
    {
        var h = b.Handle;
        if (h == null) return;
        RequestLibraryStep();
        var comJ = b.CenterOfMass.ToJ();
        var shapes = h.Shapes;
        for (var i = 0; i < shapes.Count; i++)
            if (shapes[i] is ColliderShape cs) cs.Translation = cs.FrameTranslation - comJ;
        b.StepStartCenter = h.Position;
    }
}
