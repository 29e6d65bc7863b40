using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;

namespace StuntBike.Tests.Physics;

/// <summary>Bodies in free flight take a shortcut through the step; what they meet must still stop them.</summary>
public class FreeFlightTests
{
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
