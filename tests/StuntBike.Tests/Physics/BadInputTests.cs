/*
 * Feeds zero, negative, NaN, infinite and degenerate values to bodies, wheels and colliders, and
 * checks that the simulation carries on. Each test builds its own PhysicsRig, lets it run where a
 * settled state is needed, makes the bad write, then steps further. The common rule is that a
 * refused value leaves the previous one in force and puts a warning in the world's log. Two cases
 * go beyond refused values: a finite force that blows up inside the step, and a wheel that has no
 * body to carry.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;

namespace StuntBike.Tests.Physics;

public sealed class BadInputTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void BodyRefusesAMassThatIsNotPositive(float mass)
    {
        var rig = new PhysicsRig();
        var box = rig.Box(new Vector3(0, 5f, 0), Vector3.One, 3f);
        box.Mass = mass;
        // The mass given to Box survives, so a refused write neither clears the value nor clamps
        // it.
        Assert.Equal(3f, box.Mass);
        Assert.True(rig.World.Log.Contains(LogLevel.Warning, "Mass"));
        rig.Run(0.5f);
        Assert.True(float.IsFinite(box.Transform.Position.Y));
    }

    /// <summary>
    /// A row pairs the property name expected in the warning with the bad write. Where a value has
    /// several parts only one of them is bad, so a refusal can be traced to that part.
    /// </summary>
    public static TheoryData<string, Action<WheelCollider>> BadWheelValues => new()
    {
        { "Radius", w => w.Radius = 0f },
        { "Radius", w => w.Radius = -0.3f },
        { "Mass", w => w.Mass = 0f },
        { "SuspensionSpring", w => w.SuspensionSpring = new JointSpring(-100f, 4500f, 0.5f) },
        { "SuspensionSpring", w => w.SuspensionSpring = new JointSpring(35000f, float.NaN, 0.5f) },
        { "SuspensionSpring", w => w.SuspensionSpring = new JointSpring(35000f, 4500f, 1.5f) },
        { "SidewaysFriction", w => w.SidewaysFriction = new WheelFrictionCurve(0f, 1f, 0.5f, 0.75f, 1f) },
        { "ForwardFriction", w => w.ForwardFriction = new WheelFrictionCurve(0.4f, 1f, 0.8f, 0.5f, -1f) },
        { "MotorTorque", w => w.MotorTorque = float.NaN },
        { "SteerAngle", w => w.SteerAngle = float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(BadWheelValues))]
    public void WheelRefusesBadValuesAndKeepsRiding(string what, Action<WheelCollider> spoil)
    {
        var rig = new PhysicsRig();
        rig.Ground();
        var car = rig.Car(new Vector3(0, 0.78f, 0));
        rig.Run(2f);
        // Two seconds let the suspension settle, so this is the resting height. It must still hold
        // to three decimals after the bad writes.
        var y = car.Body.Transform.Position.Y;
        foreach (var w in car.Wheels) spoil(w);
        Assert.True(rig.World.Log.Contains(LogLevel.Warning, what));
        // Logged once per wheel, not once per step.
        rig.Run(2f);
        // Four wheels with one bad write each give four entries, counted after two more seconds of
        // stepping.
        Assert.Equal(4, rig.World.Log.Entries.Count(e => e.Message.Contains(what)));
        Assert.Equal(y, car.Body.Transform.Position.Y, 3);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
    }

    [Fact]
    public void LimpSpringIsAllowedAndLetsTheBodySink()
    {
        var rig = new PhysicsRig();
        rig.Ground();
        var car = rig.Car(new Vector3(0, 0.78f, 0));
        rig.Run(1f);
        var y = car.Body.Transform.Position.Y;
        // Zero is the edge of the allowed range: a negative spring is refused, while this one is
        // kept without a warning. The damper stays at 4500, so the car sinks rather than being
        // held up.
        foreach (var w in car.Wheels) w.SuspensionSpring = new JointSpring(0f, 4500f, 0.5f);
        rig.Run(2f);
        Assert.Equal(0f, car.Wheels[0].SuspensionSpring.Spring);
        Assert.False(rig.World.Log.Contains(LogLevel.Warning, "SuspensionSpring"));
        Assert.True(car.Body.Transform.Position.Y < y - 0.2f, "with no spring it drops onto its body");
    }

    [Fact]
    public void NonFiniteVelocityForceAndPoseAreRefused()
    {
        var rig = new PhysicsRig();
        var box = rig.Box(new Vector3(0, 5f, 0), Vector3.One);
        rig.Run(0.2f);
        // Six bad writes follow, one for each way in. The count at the end expects at least one
        // warning or worse for each of them.
        box.Velocity = new Vector3(float.NaN, 0, 0);
        box.AngularVelocity = new Vector3(0, float.PositiveInfinity, 0);
        box.AddForce(new Vector3(0, float.NaN, 0));
        box.AddTorque(new Vector3(float.NaN, 0, 0), ForceMode.Impulse);
        box.CenterOfMass = new Vector3(float.NaN, 0, 0);
        box.Transform.Position = new Vector3(0, float.NaN, 0);
        rig.Run(0.2f);
        var p = box.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
        // The box falls for 0.4 s in all, about 0.5 * 9.81 * 0.16 = 0.78 m, so it should be near
        // 4.2. The range shows that it kept falling and was not moved by the refused pose.
        Assert.InRange(p.Y, 4f, 5f);
        Assert.True(JitterFinite(box.Velocity) && JitterFinite(box.AngularVelocity));
        Assert.True(rig.World.Log.Entries.Count(e => e.Level >= LogLevel.Warning) >= 6);
    }

    /// <summary>
    /// One NaN or infinite component is enough to fail. Comparing with NaN would not do, since NaN
    /// is not equal even to itself.
    /// </summary>
    private static bool JitterFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Fact]
    public void ExplodingBodyIsPutBackAndTheWorldGoesOn()
    {
        var rig = new PhysicsRig();
        var wild = rig.Box(new Vector3(0, 10f, 0), Vector3.One, 1f, "Wild");
        var calm = rig.Box(new Vector3(5f, 10f, 0), Vector3.One, 1f, "Calm");
        rig.Run(0.1f);
        var before = wild.Transform.Position;
        // The force is finite, so a check for NaN or infinity lets it in. The trouble comes in the
        // step, where a speed of this size overflows a float once it is squared.
        wild.AddForce(new Vector3(3e36f, 0, 0));
        rig.Host.Frame();
        Assert.True(rig.World.Log.Contains(LogLevel.Error, "Wild"));
        // The pose was read one frame earlier, so the tolerance allows for the little that the box
        // falls in a single step.
        Assert.True(Vector3.Distance(before, wild.Transform.Position) < 0.1f, $"reset to {wild.Transform.Position}");
        Assert.Equal(Vector3.Zero, wild.Velocity);
        // Together with the 0.1 s and the single frame before, this gives the fall time used for
        // the calm box, whose bounds come to about 7.99 and 8.23 m.
        rig.Run(0.5f);
        Assert.True(wild.Transform.Position.Y < before.Y, "it falls on from there");
        // The other body fell on undisturbed: 0.62 s of free fall from 10 m.
        Assert.InRange(calm.Transform.Position.Y, 10f - 4.905f * 0.64f * 0.64f, 10f - 4.905f * 0.6f * 0.6f);
    }

    [Fact]
    public void WheelWithNoBodySaysSoOnceAndDoesNothing()
    {
        var rig = new PhysicsRig();
        rig.Ground();
        var o = new SceneObject(rig.World, "LoneWheel");
        o.Transform.Position = new Vector3(0, 0.75f, 0);
        var w = o.AddComponent<WheelCollider>();
        w.MotorTorque = 100f;
        rig.Run(1f);
        // Cleared before the body arrives, so that the wheel does not drive it away while the test
        // checks that it is carried.
        w.MotorTorque = 0f;
        Assert.False(w.IsGrounded);
        Assert.Null(w.AttachedBody);
        // A whole second of steps yields one message, so the complaint is not repeated per step.
        Assert.Equal(1, rig.World.Log.Entries.Count(e => e.Message.Contains("LoneWheel") && e.Message.Contains("no rigid body")));
        // Given a body, it starts carrying it.
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 100f;
        rig.Run(0.3f);
        // The wheel was added first and still finds the body, so the link is not fixed at the
        // moment the wheel is created.
        Assert.Same(rb, w.AttachedBody);
        Assert.True(w.IsGrounded);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("hull")]
    [InlineData("mesh")]
    public void ColliderRefusesShapesWithNoVolume(string kind)
    {
        var rig = new PhysicsRig();
        var o = new SceneObject(rig.World, "Thing");
        switch (kind)
        {
            // A box with one side of zero is flat, however large the other two are.
            case "box": o.AddComponent<BoxCollider>().Size = new Vector3(1f, 0f, 1f); break;
            case "sphere": o.AddComponent<SphereCollider>().Radius = -1f; break;
            // Four distinct points, but all at y = 0, so their hull is a flat square without
            // volume.
            case "hull": o.AddComponent<ConvexHullCollider>().Points = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(1, 0, 1)]; break;
            // The third index points past the two vertices given, so no triangle can be built.
            case "mesh": o.AddComponent<MeshCollider>().SetTriangles([new(0, 0, 0), new(1, 0, 0)], [0, 1, 2]); break;
        }
        Assert.True(rig.World.Log.Contains(LogLevel.Warning, "refused"));
        rig.Run(0.1f);
        // What stays is the previous, sound shape (the meshes: none).
        var hit = rig.Physics.Raycast(new Vector3(0.2f, 5f, 0.2f), -Vector3.UnitY, 10f, out _);
        Assert.Equal(kind != "mesh", hit);
    }
}
