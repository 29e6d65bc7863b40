/*
 * Provokes crashes in different ways, by a wall, by a bike left on its side and by setting the
 * flag directly, and checks when the rider is replaced by a ragdoll. The crashed flag comes first
 * and the ragdoll follows on a later step, so the tests step once between the two. A full ride
 * over the ramp is the counter-check that ordinary landings do not set the flag.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;
using StuntBike.Game.Bike;

namespace StuntBike.Tests.Bike;

/// <summary>When the rider comes off: a hard hit or a bike lying over; and what the restart input does then.</summary>
public sealed class RiderThrowOffTests
{
    [Fact]
    public void Riding_into_a_wall_throws_the_rider_off_with_a_ragdoll_in_his_pose()
    {
        using var t = new BikeTrack(withRamp: false);
        var wall = new SceneObject(t.World, "Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 40f);
        // Centred at height 1 and 2 m tall, the wall reaches from 0 to 2, with its near face at
        // 39.5 m.
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 2f, 1f);
        var rider = t.BikeObject.GetComponent<RiderAnimation>()!;
        t.Seconds(1f);
        t.Controls.AddToAxis("Vertical", 1f);
        Assert.True(t.Host.RunUntil(() => t.Bike.crashed, 50 * 20));
        t.Step();
        var ragdoll = t.World.FindWithTag("Ragdoll");
        Assert.NotNull(ragdoll);
        Assert.False(rider.riderBody!.ActiveSelf);
        Assert.True(rider.ragdollLaunched);
        Assert.NotNull(ragdoll!.GetComponent<RigidBody>());
        Assert.True(Vector3.Distance(ragdoll.Transform.Position, rider.riderBody.Transform.Position) < 1.5f);
        // Crashed: the drive is cut even with the throttle open.
        t.Step();
        Assert.Equal(0f, t.Bike.coll_rearWheel!.MotorTorque);

        // Only one ragdoll, however long the bike stays crashed.
        t.Seconds(1f);
        Assert.Single(t.World.FindAllWithTag("Ragdoll"));

        // The restart key puts the rider back and removes the ragdoll.
        t.Controls.AddToAxis("Vertical", -1f);
        t.Controls.Press(StuntBike.Engine.Input.Key.R);
        t.Step();
        t.Controls.Release(StuntBike.Engine.Input.Key.R);
        t.Step();
        Assert.False(t.Bike.crashed);
        Assert.True(rider.riderBody.ActiveSelf);
        Assert.False(rider.ragdollLaunched);
        Assert.Empty(t.World.FindAllWithTag("Ragdoll"));
    }

    [Fact]
    public void A_bike_lying_on_its_side_throws_the_rider_off_after_a_moment()
    {
        using var t = new BikeTrack(withRamp: false);
        t.Seconds(1f);
        var tr = t.BikeObject.Transform;
        // The bike is raised 0.3 m before it is rolled to 88°, giving it room to drop onto its
        // side.
        tr.SetPose(tr.Position + new Vector3(0f, 0.3f, 0f), Transform.FromEuler(0f, 0f, 88f));
        // Five steps on its side are not yet a crash; the bike has to stay down longer.
        t.Step(5);
        Assert.False(t.Bike.crashed);
        t.Seconds(1f);
        Assert.True(t.Bike.crashed);
    }

    [Fact]
    public void Landings_and_riding_do_not_throw_the_rider_off()
    {
        using var t = new BikeTrack();
        t.Seconds(1f);
        t.Controls.AddToAxis("Vertical", 1f);
        Assert.True(t.Host.RunUntil(() => t.FinishLine.Reached, 50 * 30));
        Assert.False(t.Bike.crashed);
    }

    [Fact]
    public void Only_a_bike_tagged_Player_puts_out_a_ragdoll()
    {
        using var t = new BikeTrack(withRamp: false);
        t.BikeObject.Tag = "Untagged";
        t.Seconds(0.5f);
        t.Bike.crashed = true;
        t.Step(3);
        Assert.Null(t.World.FindWithTag("Ragdoll"));
        // The bike is still crashed, so retagging it is enough: the tag is checked again on later
        // steps, and the earlier refusal did not use up the launch.
        t.BikeObject.Tag = "Player";
        t.Step();
        Assert.NotNull(t.World.FindWithTag("Ragdoll"));
    }
}
