/*
 * Checks which contact calls objects receive, how often and with what data, and what rays hit.
 * Most tests put a ContactLog on both partners, let the rig run, and compare the recorded lines,
 * so a missing, doubled or misnamed call shows up at once. Gate supplies the trigger volume shared
 * by the trigger tests; the collision tests use the rig's ground instead. The ray tests need no
 * stepping: they place colliders and query them directly.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;

namespace StuntBike.Tests.Physics;

public sealed class ContactTests
{
    /// <summary>
    /// Builds a trigger 4 m wide and high, centred at height 5 and z = 10, with its thickness along
    /// z. The default of 0.5 spans z = 9.75 to 10.25, so a body at height 5 without gravity passes
    /// straight through when it moves along z.
    /// </summary>
    private static (PhysicsRig Rig, ContactLog Gate, BoxCollider Volume) Gate(float thickness = 0.5f)
    {
        var rig = new PhysicsRig();
        var gate = new SceneObject(rig.World, "Gate") { Tag = "Point" };
        gate.Transform.Position = new Vector3(0, 5f, 10f);
        var volume = gate.AddComponent<BoxCollider>();
        volume.Size = new Vector3(4f, 4f, thickness);
        volume.IsTrigger = true;
        return (rig, gate.AddComponent<ContactLog>(), volume);
    }

    /// <summary>
    /// At 150 m/s the 0.4 m bike overlaps the 0.5 m volume for only 0.9 / 150 = 6 ms, so looking at
    /// poses between steps alone could miss the crossing.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(60f)]
    [InlineData(150f)]
    public void BodyCrossingATriggerIsReportedOnceAndNotPushed(float speed)
    {
        var (rig, gateLog, _) = Gate();
        var bike = rig.Box(new Vector3(0, 5f, 0), new Vector3(0.4f, 0.4f, 0.4f), 100f, "Bike");
        bike.Object.Tag = "Player";
        bike.UseGravity = false;
        bike.Velocity = new Vector3(0, 0, speed);
        var bikeLog = bike.Object.AddComponent<ContactLog>();
        // Enough time for 30 m plus half a second more, which takes the bike well past the gate at
        // any of the speeds: 15.5 s at 2 m/s, 0.7 s at 150 m/s.
        rig.Run(30f / speed + 0.5f);

        Assert.Equal(["enter Bike", "exit Bike"], gateLog.Lines);
        Assert.Equal(["enter Gate", "exit Gate"], bikeLog.Lines);
        // With gravity off, nothing but a push from the trigger could change the speed.
        Assert.Equal(speed, bike.Velocity.Z, 3);
        Assert.True(bike.Transform.Position.Z > 20f);
    }

    [Fact]
    public void BodyStayingInATriggerEntersOnce()
    {
        var (rig, gateLog, _) = Gate(3f);
        // The crate starts at the centre of a volume reaching from z = 8.5 to 11.5, so entering is
        // reported even though no boundary was crossed.
        var box = rig.Box(new Vector3(0, 5f, 10f), new Vector3(0.5f, 0.5f, 0.5f), 1f, "Crate");
        box.UseGravity = false;
        rig.Run(2f);
        Assert.Equal(["enter Crate"], gateLog.Lines);
        // A jump far away must end the overlap just as moving out would.
        box.Transform.Position = new Vector3(0, 50f, 10f);
        rig.Run(0.1f);
        Assert.Equal(["enter Crate", "exit Crate"], gateLog.Lines);
    }

    [Fact]
    public void KinematicBodyStillEntersTriggers()
    {
        var (rig, gateLog, _) = Gate();
        var held = rig.Box(new Vector3(0, 5f, 0), Vector3.One, 1f, "Held");
        held.IsKinematic = true;
        rig.Run(0.1f);
        // The first run settles the body outside the gate; this single move then places it in the
        // middle of the volume.
        held.MovePosition(new Vector3(0, 5f, 10f));
        rig.Run(0.1f);
        Assert.Equal(["enter Held"], gateLog.Lines);
        Assert.Equal(new Vector3(0, 5f, 10f), held.Transform.Position);
    }

    /// <summary>
    /// A kinematic piece (a sliding platform, a turning bar) running into a crate resting on the ground: both
    /// hear of the hit once, as with any collision, and the crate is pushed.
    /// </summary>
    [Theory]
    [InlineData("slides")]
    [InlineData("turns")]
    public void KinematicBodyMovingIntoADynamicOneReportsTheHitToBoth(string motion)
    {
        var rig = new PhysicsRig();
        rig.Ground();
        var crate = rig.Box(new Vector3(0, 0.5f, 0), Vector3.One, 50f, "Crate");
        var crateLog = crate.Object.AddComponent<ContactLog>();
        var bar = rig.Box(new Vector3(-3f, 0.5f, 0), new Vector3(0.3f, 0.3f, 0.3f), 500f, "Bar");
        bar.IsKinematic = true;
        bar.UseGravity = false;
        var arm = bar.Object.GetComponent<BoxCollider>()!;
        // The arm is 5 m long and its centre is shifted by half of that, so it reaches from the
        // body's origin along z and swings about one end when turned.
        arm.Size = new Vector3(0.3f, 0.3f, 5f);
        arm.Center = new Vector3(0, 0, 2.5f);
        // Sliding starts from x = -3 and heads for the crate. Turning needs the pivot beside the
        // crate instead, so that the arm starts clear of it and sweeps across.
        if (motion == "turns") bar.Transform.Position = new Vector3(2f, 0.5f, -1.5f);
        var barLog = bar.Object.AddComponent<ContactLog>();
        rig.Run(0.5f);
        // No contact may exist before the motion starts, or the hit counted later would not come
        // from it.
        Assert.DoesNotContain("hit Bar", crateLog.Lines);
        var start = crate.Transform.Position;
        var turn = 0f;
        rig.Host.BeforeFrame += _ =>
        {
            if (motion == "slides") bar.MovePosition(bar.Transform.Position + new Vector3(0.04f, 0, 0));
            else bar.MoveRotation(Transform.FromEuler(0f, turn -= 2f, 0f));
        };
        rig.Run(2f);

        // The crate rests on the ground and may land on it again after the push, so those lines
        // are left out. The bar hangs clear of the ground, so its own log is compared whole.
        Assert.Equal(["hit Bar"], crateLog.Lines.Where(l => l != "hit Ground"));
        Assert.Equal(["hit Crate"], barLog.Lines);
        Assert.True(Vector3.Distance(start, crate.Transform.Position) > 0.3f, $"the crate stayed at {crate.Transform.Position}");
    }

    [Fact]
    public void ChildColliderReportsToItsObjectAndToItsBody()
    {
        var (rig, gateLog, _) = Gate();
        var root = new SceneObject(rig.World, "Bike") { Tag = "Player" };
        root.Transform.Position = new Vector3(0, 5f, 0);
        var rb = root.AddComponent<RigidBody>();
        rb.UseGravity = false;
        // The only collider sits on the child, while the body and its tag belong to the root.
        var frame = root.CreateChild("Frame", new Vector3(0, 0.5f, 0));
        frame.AddComponent<BoxCollider>();
        var rootLog = root.AddComponent<ContactLog>();
        var frameLog = frame.AddComponent<ContactLog>();
        rb.Velocity = new Vector3(0, 0, 20f);
        rig.Run(1f);
        // The volume sees the body's object (its tag is what the game checks); both objects of the body hear of it.
        Assert.Equal(["enter Bike", "exit Bike"], gateLog.Lines);
        Assert.Equal(["enter Gate", "exit Gate"], rootLog.Lines);
        Assert.Equal(["enter Gate", "exit Gate"], frameLog.Lines);
    }

    [Fact]
    public void DisabledTriggerReportsNothing()
    {
        var (rig, gateLog, volume) = Gate();
        volume.Enabled = false;
        var box = rig.Box(new Vector3(0, 5f, 0), Vector3.One, 1f, "Crate");
        box.UseGravity = false;
        box.Velocity = new Vector3(0, 0, 10f);
        // At 10 m/s for 2 s the box travels 20 m, right through the gate at z = 10, so an empty
        // log is due to the disabled volume and not to a missed path.
        rig.Run(2f);
        Assert.Empty(gateLog.Lines);
    }

    [Fact]
    public void CollisionIsReportedOnceToBothWithTheOtherAndTheNormal()
    {
        var rig = new PhysicsRig();
        var ground = rig.Ground();
        ground.Object.Tag = "hurdel";
        var groundLog = ground.Object.AddComponent<ContactLog>();
        var ball = new SceneObject(rig.World, "Ball");
        ball.Transform.Position = new Vector3(0, 3f, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = ball.AddComponent<RigidBody>();
        var ballLog = ball.AddComponent<ContactLog>();
        rig.Run(3f);

        // The ball lies on the ground for most of the three seconds, yet a lasting contact counts
        // as one hit.
        Assert.Equal(["hit Ground"], ballLog.Lines);
        Assert.Equal(["hit Ball"], groundLog.Lines);
        var c = ballLog.LastCollision!;
        Assert.Equal("hurdel", c.Other.Tag);
        // The normal points from the other object towards the one receiving the call, so the two
        // sides get opposite directions.
        Assert.True(c.Normal.Y > 0.9f, $"normal {c.Normal} should point up, from the ground to the ball");
        Assert.True(groundLog.LastCollision!.Normal.Y < -0.9f);
        // It arrived falling from 2.5 m: about sqrt(2 g h) downwards.
        Assert.InRange(c.RelativeVelocity.Y, -7.6f, -6.4f);
        Assert.InRange(c.Point.Y, -0.1f, 0.1f);

        // Rolled into another solid: a new contact, reported once (the knock may make it hop off the ground).
        var wall = new SceneObject(rig.World, "Wall");
        wall.Transform.Position = new Vector3(3f, 1f, 0);
        wall.AddComponent<BoxCollider>();
        // The wall's near face is at x = 2.5 and the ball's radius is 0.5, so it has about 2 m to
        // go and arrives after a third of a second.
        rb.Velocity = new Vector3(6f, 0, 0);
        rig.Run(1f);
        // Only the wall hits are counted, since a hop could add another ground line at the end;
        // the wall must still come second, after the first landing.
        Assert.Equal(1, ballLog.Count("hit Wall"));
        Assert.Equal("hit Wall", ballLog.Lines[1]);
    }

    /// <summary>
    /// A touch that comes apart within the step it was made in (a bouncing ball, a frame scraping a crest): the point
    /// and normal are those of that touch. Read from a contact slot that held nothing, they came out as whatever
    /// memory was there (zero in a fresh process, huge or NaN later), and a rider was thrown off by a touch of a
    /// few km/h.
    /// </summary>
    [Theory]
    [InlineData("ball", 0f)]
    [InlineData("box", 0f)]
    [InlineData("box", 25f)]
    public void A_touch_that_comes_apart_at_once_reports_its_own_point_and_normal(string kind, float tilt)
    {
        var rig = new PhysicsRig();
        var ground = rig.Ground();
        // Full bounciness on both sides makes the touch part again at once, which is the case
        // under test. A tilt of 25 degrees about z lands the box on an edge instead of a face.
        ground.Bounciness = 1f;
        var o = new SceneObject(rig.World, "Drop");
        o.Transform.Position = new Vector3(0, 4f, 0);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt * MathF.PI / 180f);
        Collider shape = kind == "ball" ? o.AddComponent<SphereCollider>() : o.AddComponent<BoxCollider>();
        shape.Bounciness = 1f;
        var rb = o.AddComponent<RigidBody>();
        // Falling a further 3.5 m from this speed gives sqrt(144 + 2 * 9.81 * 3.5), about 14.6 m/s
        // at the ground, inside the 20 m/s allowed below.
        rb.Velocity = new Vector3(0, -12f, 0);
        var log = o.AddComponent<ContactLog>();
        var hits = new List<Collision>();
        rig.Host.BeforeFrame += _ =>
        {
            // The log holds only the newest collision, so it is sampled before each frame.
            // Comparing references tells a new hit from the same one seen again, even when the
            // values are equal.
            if (log.LastCollision is { } c && (hits.Count == 0 || !ReferenceEquals(hits[^1], c))) hits.Add(c);
        };
        rig.Run(2f);

        // Without a recorded hit the loop below would check nothing and pass.
        Assert.NotEmpty(hits);
        foreach (var c in hits)
        {
            // The length test rejects a zero normal, and a NaN one too, because comparisons with
            // NaN are false.
            Assert.True(MathF.Abs(c.Normal.Length() - 1f) < 1e-3f && c.Normal.Y > 0.9f, $"normal {c.Normal}");
            Assert.InRange(c.Point.Y, -0.1f, 0.1f);
            Assert.InRange(c.RelativeVelocity.Y, -20f, 0f);
        }
    }

    [Fact]
    public void ContactHandlerThatThrowsIsLoggedAndTheOtherSideStillHears()
    {
        var rig = new PhysicsRig();
        var ground = rig.Ground();
        // The throwing handler shares its object with a ContactLog, so the test covers a neighbour
        // on the same object as well as the other side.
        ground.Object.AddComponent<Thrower>();
        var groundLog = ground.Object.AddComponent<ContactLog>();
        var box = rig.Box(new Vector3(0, 2f, 0), Vector3.One, 1f, "Crate");
        var boxLog = box.Object.AddComponent<ContactLog>();
        rig.Run(2f);
        Assert.Equal(["hit Crate"], groundLog.Lines);
        Assert.Equal(["hit Ground"], boxLog.Lines);
        Assert.True(rig.World.Log.Contains(LogLevel.Exception, "bad handler"));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnCollisionEntered(Collision collision) => throw new InvalidOperationException("bad handler");
    }

    [Fact]
    public void RayHitsTheNearestSolidColliderPastTriggers()
    {
        var rig = new PhysicsRig();
        SceneObject Block(string name, float z, bool trigger)
        {
            var o = new SceneObject(rig.World, name);
            o.Transform.Position = new Vector3(0, 1f, z);
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = trigger;
            return o;
        }
        Block("Far", 9f, false);
        Block("Near", 5f, false);
        Block("Volume", 2f, true);
        // The ray starts inside this box, so the body is passed to Raycast as the one to ignore.
        var shooter = rig.Box(new Vector3(0, 1f, 0), new Vector3(0.5f, 0.5f, 0.5f), 1f, "Shooter");
        shooter.UseGravity = false;

        Assert.True(rig.Physics.Raycast(new Vector3(0, 1f, 0), Vector3.UnitZ, 100f, out var hit, shooter));
        Assert.Equal("Near", hit.Object.Name);
        // The near block is centred at z = 5 and is 1 m deep, so its front face lies at 4.5. The
        // trigger at z = 2 is in the way but does not count.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 1f, 4.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);

        // Without ignoring its own body the caster sees itself first.
        Assert.True(rig.Physics.Raycast(new Vector3(0, 1f, -2f), Vector3.UnitZ, 100f, out hit));
        // This ray starts at z = -2 and meets the shooter, centred on zero, before any of the
        // blocks.
        Assert.Equal("Shooter", hit.Object.Name);
        // Too short a ray hits nothing; so does one pointing away.
        Assert.False(rig.Physics.Raycast(new Vector3(0, 1f, 0), Vector3.UnitZ, 4f, out _, shooter));
        Assert.False(rig.Physics.Raycast(new Vector3(0, 1f, 0), -Vector3.UnitZ, 100f, out _, shooter));
        // Direction need not be of unit length.
        Assert.True(rig.Physics.Raycast(new Vector3(0, 1f, 0), Vector3.UnitZ * 7f, 100f, out hit, shooter));
        // Distance is measured in metres and not in multiples of the direction given, which would
        // have been 4.5 / 7 = 0.64.
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    /// <summary>
    /// A row gives the shape, the x and z of a ray cast straight down, and the height where it
    /// should land. The capsule's height of 3 includes its caps, so the straight part reaches 1 m
    /// each way. Lying along z it is 0.5 high at z = 0.8, but z = 1.2 is 0.2 into the cap, where
    /// the height is sqrt(0.25 - 0.04) = 0.458.
    /// </summary>
    [Theory]
    [InlineData("capsule", 0f, 0f, 1.5f)]
    [InlineData("capsule along z", 0f, 0.8f, 0.5f)]
    [InlineData("capsule along z", 0f, 1.2f, 0.458f)]
    [InlineData("cylinder", 0.25f, 0f, 1f)]
    [InlineData("sphere", 0f, 0f, 0.7f)]
    [InlineData("wedge", 0f, -0.5f, 0.5f)]
    [InlineData("scaled box", 0f, 0f, 1.5f)]
    public void RayFindsEachShapeWhereItsSizesPutIt(string kind, float x, float z, float expectedY)
    {
        var rig = new PhysicsRig();
        var o = new SceneObject(rig.World, kind);
        switch (kind)
        {
            case "capsule":
            case "capsule along z":
                var cap = o.AddComponent<CapsuleCollider>();
                cap.Radius = 0.5f;
                cap.Height = 3f;
                if (kind == "capsule along z") cap.Axis = ColliderAxis.Z;
                break;
            case "cylinder":
                var cyl = o.AddComponent<CylinderCollider>();
                cyl.Height = 2f;
                // The ray at x = 0.25 lies just inside this radius and still meets the flat top,
                // half the height above the centre.
                cyl.Radius = 0.3f;
                break;
            case "sphere":
                var sph = o.AddComponent<SphereCollider>();
                sph.Radius = 0.5f;
                // The shifted centre adds to the radius: 0.2 + 0.5 = 0.7.
                sph.Center = new Vector3(0, 0.2f, 0);
                break;
            case "wedge":
                // The top slopes down as z grows, which is why z = -0.5 gives a height of +0.5; a
                // wedge facing the other way would give -0.5.
                o.AddComponent<ConvexHullCollider>().Points = ConvexHullCollider.Wedge(new Vector3(2f, 2f, 2f));
                break;
            case "scaled box":
                // The collider keeps its own size and takes the object's scale, so a 1 m box
                // reaches 3 / 2 = 1.5 upwards.
                o.Transform.LocalScale = new Vector3(1f, 3f, 1f);
                o.AddComponent<BoxCollider>();
                break;
        }
        Assert.True(rig.Physics.Raycast(new Vector3(x, 10f, z), -Vector3.UnitY, 20f, out var hit));
        Assert.Equal(expectedY, hit.Point.Y, 2);
        // From the side the same shape is missed just past its edge.
        Assert.False(rig.Physics.Raycast(new Vector3(x + 5f, 10f, z), -Vector3.UnitY, 20f, out _));
    }
}
