/*
 * Follows the list of shadow foci through a fall on a headless track: one entry while the rider
 * sits on the bike, a second for the ragdoll after the crash, and one again after the restart. The
 * list is fetched once and read after each phase, so the test relies on the service updating that
 * same list in place.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;
using StuntBike.Engine.Rendering;
using StuntBike.Game.Bike;

namespace StuntBike.Tests.Bike;

/// <summary>What casts the sun's real shadow: the bike with its rider, and the rider thrown off in a fall.</summary>
public sealed class BikeShadowCasterTests
{
    [Fact]
    public void The_bike_casts_and_a_thrown_rider_casts_until_the_restart_puts_him_back()
    {
        using var t = new BikeTrack(withRamp: false);
        var wall = new SceneObject(t.World, "Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 40f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 2f, 1f);
        var foci = t.World.GetService<ShadowFocusList>().Foci;
        t.Seconds(1f);
        var bikeFocus = Assert.Single(foci);
        Assert.Same(t.BikeObject, bikeFocus.Object);
        // The rider on the bike is one of its casters.
        var rider = t.BikeObject.GetComponent<RiderAnimation>()!;
        Assert.Contains(rider.riderBody!.GetComponentsInChildren<MeshRenderer>(), r => r.CastShadows);

        t.Controls.AddToAxis("Vertical", 1f);
        // The wall's near face is at z = 39.5, and 50 * 20 frames of 1/50 s leave 20 s to hit it.
        Assert.True(t.Host.RunUntil(() => t.Bike.crashed, 50 * 20));
        t.Step();
        var ragdoll = t.World.FindWithTag("Ragdoll")!;
        Assert.Equal(2, foci.Count);
        Assert.Contains(foci, f => f.Object == ragdoll);
        Assert.Contains(ragdoll.GetComponentsInChildren<MeshRenderer>(), r => r.CastShadows && r.Visible);

        t.Controls.AddToAxis("Vertical", -1f);
        t.Controls.Press(StuntBike.Engine.Input.Key.R);
        t.Step();
        t.Controls.Release(StuntBike.Engine.Input.Key.R);
        t.Step(2);
        Assert.Same(t.BikeObject, Assert.Single(foci).Object);
    }
}
