/*
 * Checks how a RigidBody answers forces, torque, drag, constraints, kinematic moves, changes to
 * its centre of mass and interpolation, by comparing stepped motion with numbers worked out by
 * hand. A test builds its own PhysicsRig, sets the body up, runs the world for some frames or
 * seconds, then reads the pose and velocities back. Pushes that must last go through the nested
 * Pusher, which adds them again in each physics step, while single pushes are made by the test
 * itself. Tests about drawn motion pass a frame time that differs from the physics step, so that
 * frames and steps do not line up.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;

namespace StuntBike.Tests.Physics;

public sealed class RigidBodyTests
{
    /// <summary>Pushes its body in every physics step.</summary>
    private sealed class Pusher : Behaviour
    {
        public Vector3 Force;
        public Vector3 Torque;
        /// <summary>
        /// Left unset this is the enum's zero value; TorqueTurnsAsInertiaSays relies on that mode
        /// dividing the torque by the inertia.
        /// </summary>
        public ForceMode Mode;

        /// <summary>
        /// The body is looked up on the Pusher's own object, so the Pusher has to be added to an
        /// object that already carries a RigidBody. A zero vector is skipped, which lets a test
        /// push, twist or do both with the one shared Mode.
        /// </summary>
        protected internal override void OnPhysicsStep()
        {
            var rb = GetComponent<RigidBody>()!;
            if (Force != Vector3.Zero) rb.AddForce(Force, Mode);
            if (Torque != Vector3.Zero) rb.AddTorque(Torque, Mode);
        }
    }

    [Fact]
    public void FallingBodyFollowsGravityAndRestsOnTheGround()
    {
        var rig = new PhysicsRig();
        rig.Ground();
        var box = rig.Box(new Vector3(0, 20f, 0), Vector3.One);
        rig.Run(1f);
        // Free fall: v = g t, and the distance close to g t² / 2 (stepped, so within a step's worth).
        Assert.Equal(-9.81f, box.Velocity.Y, 1);
        // Stepping adds about half a step of extra fall: with 0.02 s steps that is 4.905 + 9.81 ×
        // 0.02 / 2 ≈ 5.0 m, hence a window reaching above the exact 4.905.
        Assert.InRange(20f - box.Transform.Position.Y, 4.8f, 5.1f);
        rig.Run(3f);
        // The ground's top is at 0 and the cube is 1 m high, so its centre rests at 0.5.
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        Assert.True(box.Velocity.Length() < 0.01f);
    }

    /// <summary>
    /// Force divides by the mass, 10 N / 2 kg × 1 s = 5 m/s, while Acceleration ignores it and
    /// gives 10 m/s for 2 kg and 5 kg alike.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 5f)]
    [InlineData(ForceMode.Acceleration, 2f, 10f)]
    [InlineData(ForceMode.Force, 5f, 2f)]
    [InlineData(ForceMode.Acceleration, 5f, 10f)]
    public void SteadyPushForOneSecondChangesVelocityAsNewtonSays(ForceMode mode, float mass, float expected)
    {
        var rig = new PhysicsRig();
        var box = rig.Box(new Vector3(0, 5f, 0), Vector3.One, mass);
        box.UseGravity = false;
        var pusher = box.Object.AddComponent<Pusher>();
        pusher.Force = new Vector3(10f, 0, 0);
        pusher.Mode = mode;
        rig.Run(1f);
        Assert.Equal(expected, box.Velocity.X, 2);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 10f)]
    public void PushAtOnceChangesVelocityAtOnce(ForceMode mode, float mass, float expected)
    {
        var rig = new PhysicsRig();
        var box = rig.Box(new Vector3(0, 5f, 0), Vector3.One, mass);
        box.UseGravity = false;
        rig.Host.Frame();
        // No frame runs between this push and the first assert, so AddForce itself has to change
        // Velocity in these two modes. The second assert, a second later, shows that the push
        // acted once and was not repeated by the steps.
        box.AddForce(new Vector3(10f, 0, 0), mode);
        Assert.Equal(expected, box.Velocity.X, 3);
        rig.Run(1f);
        Assert.Equal(expected, box.Velocity.X, 3);
        Assert.InRange(box.Transform.Position.X, expected * 0.98f, expected * 1.02f);
    }

    [Fact]
    public void TorqueTurnsAsInertiaSays()
    {
        var rig = new PhysicsRig();
        var box = rig.Box(new Vector3(0, 5f, 0), new Vector3(1f, 2f, 3f), 12f);
        box.UseGravity = false;
        // Any angular drag would eat into the spin, and the result below must come from torque and
        // inertia alone: 5 / 10 × 1 s = 0.5 rad/s.
        box.AngularDrag = 0f;
        // A solid box: I_y = m (x² + z²) / 12 = 12 × 10 / 12.
        Assert.Equal(10f, box.InertiaTensor.Y, 2);
        box.Object.AddComponent<Pusher>().Torque = new Vector3(0, 5f, 0);
        rig.Run(1f);
        Assert.Equal(0.5f, box.AngularVelocity.Y, 2);
    }

    [Fact]
    public void DragSlowsAsItsUsualMeaningSays()
    {
        var rig = new PhysicsRig();
        var box = rig.Box(new Vector3(0, 5f, 0), Vector3.One);
        box.UseGravity = false;
        box.Velocity = new Vector3(10f, 0, 0);
        box.AngularVelocity = new Vector3(0, 10f, 0);
        box.Drag = 1f;
        box.AngularDrag = 2f;
        rig.Run(1f);
        // dv/dt = −drag × v: after one second v0 / e (stepped, so a percent or two off).
        Assert.InRange(box.Velocity.X, 10f / MathF.E * 0.98f, 10f / MathF.E * 1.03f);
        // Angular drag is 2, so the spin falls by e² in the same second, from 10 to about 1.35
        // rad/s. The band is wider than for the linear case because the stepping error grows with
        // the drag.
        Assert.InRange(box.AngularVelocity.Y, 10f / (MathF.E * MathF.E) * 0.97f, 10f / (MathF.E * MathF.E) * 1.05f);
    }

    [Fact]
    public void KinematicBodyHoldsItsPoseAndCarriesOthers()
    {
        var rig = new PhysicsRig();
        var shelf = rig.Box(new Vector3(0, 5f, 0), new Vector3(4f, 0.5f, 4f), 50f, "Shelf");
        shelf.IsKinematic = true;
        // A kinematic body must ignore this force: the pose is compared exactly after two seconds,
        // without a tolerance.
        shelf.AddForce(new Vector3(0, 1000f, 0));
        var box = rig.Box(new Vector3(0, 7f, 0), Vector3.One, 10f);
        var pose = shelf.Transform.Position;
        rig.Run(2f);
        Assert.Equal(pose, shelf.Transform.Position);
        Assert.Equal(Quaternion.Identity, shelf.Transform.Rotation);
        // The shelf's top is at 5 + 0.25 and the cube's half height is 0.5, so it rests at 5.75;
        // the band leaves 3 cm for sinking in and 1 cm above.
        Assert.InRange(box.Transform.Position.Y, 5.72f, 5.76f);

        shelf.IsKinematic = false;
        rig.Run(0.5f);
        // Half a second of free fall is about 1.2 m, which takes the shelf from 5 to roughly 3.8.
        Assert.True(shelf.Transform.Position.Y < 4f, "released, it falls");
    }

    [Fact]
    public void KinematicMoveTravelsInOneStep()
    {
        var rig = new PhysicsRig();
        var lift = rig.Box(new Vector3(0, 1f, 0), Vector3.One);
        lift.IsKinematic = true;
        lift.MovePosition(new Vector3(0, 2f, 3f));
        rig.Host.Frame();
        Assert.Equal(new Vector3(0, 2f, 3f), lift.Transform.Position);
        // The second run shows that the move leaves no velocity behind: the lift must stop at its
        // target and not drift past it.
        rig.Run(1f);
        Assert.Equal(new Vector3(0, 2f, 3f), lift.Transform.Position);
    }

    [Theory]
    [InlineData(BodyConstraints.FreezePositionY)]
    [InlineData(BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ)]
    [InlineData(BodyConstraints.FreezeRotation)]
    [InlineData(BodyConstraints.FreezeRotationY)]
    [InlineData(BodyConstraints.FreezeAll)]
    public void FrozenAxesStayFrozen(BodyConstraints frozen)
    {
        var rig = new PhysicsRig();
        var box = rig.Box(new Vector3(1f, 10f, 2f), new Vector3(1f, 2f, 3f), 3f);
        // The constraints are set before the velocities, and the Pusher keeps pushing and twisting
        // on all three axes, so a frozen axis has to resist both the starting motion and a steady
        // load.
        box.Constraints = frozen;
        box.Velocity = new Vector3(2f, 3f, -1f);
        box.AngularVelocity = new Vector3(1f, 2f, 3f);
        var pusher = box.Object.AddComponent<Pusher>();
        pusher.Force = new Vector3(5f, 5f, 5f);
        pusher.Torque = new Vector3(2f, 2f, 2f);
        var start = box.Transform.Position;
        rig.Run(1f);
        var p = box.Transform.Position;
        // A frozen axis must match to four decimals, and a free one must differ at two, so a body
        // that froze too much fails as well. The closest free case is Z: 2 − 1 + (5 / 3) / 2 ≈
        // 1.83, still clearly off its start at 2.
        void Axis(BodyConstraints flag, float before, float after)
        {
            if ((frozen & flag) != 0) Assert.Equal(before, after, 4);
            else Assert.NotEqual(before, after, 2);
        }
        Axis(BodyConstraints.FreezePositionX, start.X, p.X);
        Axis(BodyConstraints.FreezePositionY, start.Y, p.Y);
        Axis(BodyConstraints.FreezePositionZ, start.Z, p.Z);
        // FreezeRotation covers several flags, so the whole mask is compared; testing for any
        // common bit would also let FreezeRotationY in, whose body may still turn about X and Z.
        if ((frozen & BodyConstraints.FreezeRotation) == BodyConstraints.FreezeRotation)
            Assert.Equal(Quaternion.Identity, box.Transform.Rotation);
        if ((frozen & BodyConstraints.FreezeRotationY) != 0) Assert.Equal(0f, box.AngularVelocity.Y, 4);
        else Assert.NotEqual(0f, box.AngularVelocity.Y, 2);
    }

    [Fact]
    public void MovingTheCentreOfMassKeepsInertiaAndDrawnPose()
    {
        var rig = new PhysicsRig(1f / 60f);
        var body = rig.Box(new Vector3(3f, 5f, 1f), new Vector3(1f, 0.5f, 2f), 200f);
        body.UseGravity = false;
        body.Interpolate = true;
        body.Transform.Rotation = Transform.FromEuler(10f, 30f, 5f);
        rig.Run(0.1f);
        var inertia = body.InertiaTensor;
        var pose = body.Transform.Position;
        var rotation = body.Transform.Rotation;

        // What the bike does before its first frame: read the inertia, move the centre, write it back.
        var read = body.InertiaTensor;
        body.CenterOfMass = new Vector3(0.1f, -0.6f, 0.3f);
        // Compared exactly on the next line: neither moving the centre nor writing the tensor back
        // may alter it. The pose is checked before any frame runs, so the move has to leave the
        // transform alone at once.
        body.InertiaTensor = read;
        Assert.Equal(inertia, body.InertiaTensor);
        Assert.Equal(pose, body.Transform.Position);
        rig.Run(0.5f);
        // Without gravity or velocity the body should stay put, so a drift here would mean that
        // the interpolated pose mixes positions taken around the old and the new centre.
        Assert.True(Vector3.Distance(pose, body.Transform.Position) < 1e-4f, $"moved to {body.Transform.Position}");
        Assert.True(Quaternion.Dot(rotation, body.Transform.Rotation) > 0.99999f);

        // The new centre is the real one: a push through it does not turn the body, a push beside it does.
        body.AddForceAtPosition(new Vector3(0, 0, 50f), body.WorldCenterOfMass, ForceMode.Impulse);
        Assert.True(body.AngularVelocity.Length() < 1e-5f);
        var centre = Vector3.Transform(new Vector3(0.1f, -0.6f, 0.3f), body.Transform.Rotation) + body.Transform.Position;
        Assert.True(Vector3.Distance(centre, body.WorldCenterOfMass) < 1e-4f);
        // The transform's origin lies about 0.68 m from the new centre, which gives the same
        // impulse a lever arm.
        body.AddForceAtPosition(new Vector3(0, 0, 50f), body.Transform.Position, ForceMode.Impulse);
        Assert.True(body.AngularVelocity.Length() > 0.01f);
    }

    [Fact]
    public void CentreOfMassMovedEveryStepLeavesTheDrawnMotionSmooth()
    {
        var rig = new PhysicsRig(1f / 60f);
        var body = rig.Box(new Vector3(0, 5f, 0), Vector3.One, 100f);
        body.UseGravity = false;
        body.Interpolate = true;
        body.Velocity = new Vector3(0, 0, 6f);
        rig.Run(0.2f);
        var last = body.Transform.Position.Z;
        for (var i = 0; i < 120; i++)
        {
            // On the first pass the centre jumps 0.2 m along Z, and later by up to 0.04 m a frame.
            // The body itself covers 6 / 60 = 0.1 m a frame, so that first jump showing in the
            // drawn pose would break the band below.
            body.CenterOfMass = new Vector3(0, -0.5f + 0.4f * MathF.Sin(i * 0.3f), 0.2f * MathF.Cos(i * 0.2f));
            rig.Host.Frame();
            var z = body.Transform.Position.Z;
            Assert.InRange(z - last, 0.06f, 0.14f);
            last = z;
        }
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 30f)]
    public void InterpolatedBodyMovesSmoothlyAtAnyFrameRate(float frameTime)
    {
        var rig = new PhysicsRig(frameTime);
        var smooth = rig.Box(new Vector3(0, 5f, 0), Vector3.One, 1f, "Smooth");
        // The control: the same motion without interpolation, 5 m aside so that the two never
        // touch.
        var plain = rig.Box(new Vector3(0, 5f, 5f), Vector3.One, 1f, "Plain");
        foreach (var b in new[] { smooth, plain })
        {
            b.UseGravity = false;
            b.Velocity = new Vector3(3f, 0, 0);
        }
        smooth.Interpolate = true;
        rig.Run(0.2f);
        var expected = 3f * frameTime;
        float lastSmooth = smooth.Transform.Position.X, lastPlain = plain.Transform.Position.X;
        var plainStill = 0;
        var plainJumps = 0;
        for (var i = 0; i < 60; i++)
        {
            rig.Host.Frame();
            var s = smooth.Transform.Position.X;
            Assert.InRange(s - lastSmooth, expected * 0.9f, expected * 1.1f);
            var p = plain.Transform.Position.X;
            // With 0.02 s steps the plain body moves 0.06 m per step. At 1/60 s a frame should
            // cover 0.05 m, so it either stands still or jumps too far; at 1/30 s it moves 0.06 or
            // 0.12 m where 0.1 is due.
            if (p == lastPlain) plainStill++;
            else if (MathF.Abs(p - lastPlain - expected) > expected * 0.1f) plainJumps++;
            lastSmooth = s;
            lastPlain = p;
            // The drawn pose trails the stepped one by at most one step.
            Assert.InRange(smooth.Position.X - s, -1e-4f, 3f * GameTime.FixedStep + 1e-4f);
        }
        // Proves that the frame rate really does show stepping, without which the smooth result
        // would mean little. A frame time equal to the step is let off, since there the plain body
        // advances evenly too.
        if (MathF.Abs(frameTime - GameTime.FixedStep) > 1e-4f) Assert.True(plainStill + plainJumps > 0);
    }

    [Fact]
    public void SettingTheTransformTeleportsTheBody()
    {
        var rig = new PhysicsRig();
        var box = rig.Box(new Vector3(0, 50f, 0), Vector3.One);
        box.Interpolate = true;
        rig.Run(0.5f);
        var v = box.Velocity;
        box.Transform.Position = new Vector3(10f, 100f, -3f);
        rig.Host.Frame();
        // At nearly 5 m/s one step drops it about 0.1 m below 100. A drawn pose blended from the
        // old place near 49 would fall far outside this range.
        Assert.InRange(box.Transform.Position.Y, 99.5f, 100f);
        Assert.Equal(10f, box.Transform.Position.X, 3);
        Assert.True(box.Velocity.Y < v.Y, "it keeps falling from its new place");
        box.Transform.Rotation = Transform.FromEuler(0, 90f, 0);
        rig.Host.Frame();
        Assert.Equal(90f, box.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void ChildCollidersMakeOneCompoundBody()
    {
        var rig = new PhysicsRig();
        rig.Ground();
        var root = new SceneObject(rig.World, "Cart");
        root.Transform.Position = new Vector3(0, 3f, 0);
        var rb = root.AddComponent<RigidBody>();
        rb.Mass = 10f;
        var left = root.CreateChild("Left", new Vector3(-1f, 0, 0)).AddComponent<BoxCollider>();
        var right = root.CreateChild("Right", new Vector3(1f, 0, 0)).AddComponent<SphereCollider>();
        // Matches the half height of the left box, whose size is left at its default, so that the
        // cart can rest level.
        right.Radius = 0.5f;
        rig.Run(3f);
        Assert.Same(rb, left.AttachedBody);
        Assert.Same(rb, right.AttachedBody);
        Assert.Equal(2, rb.AttachedColliders.Count);
        // Resting on a box and a sphere of the same half height: level, half a metre up.
        Assert.Equal(0.5f, root.Transform.Position.Y, 1);
        // The ray goes straight down through the right child, so it must report the sphere as the
        // collider but the root's body as the body.
        Assert.True(rig.Physics.Raycast(new Vector3(1f, 5f, 0), -Vector3.UnitY, 10f, out var hit));
        Assert.Same(right, hit.Collider);
        Assert.Same(rb, hit.Body);
    }
}
