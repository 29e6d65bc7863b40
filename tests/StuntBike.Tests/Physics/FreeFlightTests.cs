using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;

namespace StuntBike.Tests.Physics;

/// <summary>
/// Bodies in free flight take a shortcut through the step; what they meet must still stop them, and the shortcut
/// must come out as the library's own step to the last bit (whether it is taken depends on the broad phase's table
/// of pairs, which is not the same from process to process).
/// </summary>
public class FreeFlightTests
{
    [Theory]
    [InlineData(0f)]      // no turn at all
    [InlineData(0.02f)]   // a turn so small that the rotation takes its series near zero
    [InlineData(3f)]
    [InlineData(40f)]
    public void The_shortcut_moves_bodies_exactly_as_the_library_step_does(float spin)
    {
        var (withShortcut, taken) = Flight(spin, freeSteps: true);
        var (libraryOnly, none) = Flight(spin, freeSteps: false);

        Assert.True(taken > 40, $"the shortcut was taken in only {taken} steps");
        Assert.Equal(0, none);
        Assert.Equal(withShortcut.Count, libraryOnly.Count);
        for (var i = 0; i < withShortcut.Count; i++)
            Assert.True(withShortcut[i] == libraryOnly[i], $"the poses part after step {i}");
    }

    /// <summary>
    /// A box tossed up spinning that lands on the ground and bounces, a second tumbling high above all the time, and
    /// a kinematic box standing still in the air; the bits of every pose and velocity after each step.
    /// </summary>
    private static (List<ulong> Steps, long FreeSteps) Flight(float spin, bool freeSteps)
    {
        var rig = new PhysicsRig();
        rig.Physics.FreeSteps = freeSteps;
        rig.Ground();
        var tossed = rig.Box(new Vector3(0, 1, 0), new Vector3(0.8f, 0.4f, 1.6f), 20f);
        tossed.Velocity = new Vector3(1, 6, 2);
        tossed.AngularVelocity = new Vector3(0.3f, 1f, -0.6f) * spin;
        var high = rig.Box(new Vector3(20, 50, 0), Vector3.One, 5f);
        high.UseGravity = false;
        high.Velocity = new Vector3(0, 0, 3);
        high.AngularVelocity = new Vector3(-0.5f, 0.2f, 0.9f) * spin;
        var still = rig.Box(new Vector3(-20, 10, 0), Vector3.One, 5f);
        still.IsKinematic = true;
        var steps = new List<ulong>();
        for (var i = 0; i < 200; i++)
        {
            rig.Host.Frame();
            var h = 14695981039346656037UL;
            foreach (var b in rig.Physics.Bodies)
            {
                var (p, q, v, w) = (b.Position, b.Rotation, b.Velocity, b.AngularVelocity);
                foreach (var f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z, w.X, w.Y, w.Z })
                    h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
            }
            steps.Add(h);
        }
        Assert.True(tossed.Transform.Position.Y < 1f, "the tossed box came down");
        return (steps, rig.Physics.FreeStepCount);
    }

    [Fact]
    public void A_wall_moved_into_the_path_of_a_coasting_body_stops_it()
    {
        var rig = new PhysicsRig();
        var box = rig.Box(new Vector3(0, 5, 0), Vector3.One, 10f);
        box.UseGravity = false;
        box.Velocity = new Vector3(0, 0, 5);
        var wall = new SceneObject(rig.World, "Wall");
        wall.Transform.Position = new Vector3(0, 5, -50);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 1);
        rig.Run(1f);
        Assert.InRange(box.Transform.Position.Z, 4.5f, 5.5f); // coasting freely at 5 m/s

        wall.Transform.Position = new Vector3(0, 5, 10); // a static that moves, into the body's path
        rig.Run(3f);
        Assert.True(box.Transform.Position.Z < 9.6f, $"the body went through the wall to z = {box.Transform.Position.Z}");
        Assert.True(box.Velocity.Z < 1f);
    }

    [Fact]
    public void A_copy_of_a_live_body_has_physics_of_its_own()
    {
        var rig = new PhysicsRig();
        rig.Ground();
        var original = rig.Box(new Vector3(0, 0.5f, 0), Vector3.One, 5f);
        rig.Run(0.5f);

        var copy = rig.World.Instantiate(original.Object, new Vector3(3, 2, 0), Quaternion.Identity);
        rig.Run(2f);
        var body = copy.GetComponent<RigidBody>()!;
        Assert.NotSame(original, body);
        Assert.InRange(copy.Transform.Position.Y, 0.4f, 0.6f); // landed on the ground, not through it
        Assert.InRange(original.Transform.Position.Y, 0.4f, 0.6f);
        Assert.InRange(copy.Transform.Position.X, 2.9f, 3.1f);
    }
}
