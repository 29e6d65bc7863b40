using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;
using StuntBike.Game.Bike;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.State;
using StuntBike.Tests.Level;

namespace StuntBike.Tests.Run;

/// <summary>
/// The checkpoint marker is where a respawned bike is placed: it must lie on the road under the gate, at the
/// spawn point's height above it and facing along the track, so the new bike does not drop when it is let go.
/// </summary>
public sealed class CheckpointMarkerTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Passing_a_checkpoint_puts_the_marker_on_the_road_under_the_gate_facing_along_the_track(int level)
    {
        using var run = new LevelRun();
        run.Prefs.CurrentLevel = level;
        var gc = run.StartLevel();
        run.Host.Frame();
        var bike = run.World.FindFirst<LevelFail>()!.Object;
        var physics = PhysicsWorld.Of(run.World);
        var gates = run.World.FindAll<CheckPoint>(includeInactive: false);
        Assert.NotEmpty(gates);
        foreach (var gate in gates)
        {
            var box = gate.GetComponent<BoxCollider>()!;
            gate.OnTriggerEntered(bike);
            var marker = gc.newTransform!.Transform;

            Assert.True(physics.Raycast(marker.Position, -Vector3.UnitY, 3f, out var hit),
                $"no road under the marker at {marker.Position} ({gate.Name} of level {level + 1})");
            Assert.Equal(LevelBuilder.SpawnLift, hit.Distance, 2);
            // Upright, with the gate's heading (the direction the track runs through it).
            Assert.True(Vector3.Dot(marker.Up, Vector3.UnitY) > 0.9999f, $"marker tilted: up {marker.Up}");
            Assert.True(Vector3.Dot(marker.Forward, gate.Transform.Forward) > 0.9999f);
            // The gate still catches a bike from the road up: its volume starts at the road.
            var bottom = gate.Transform.TransformPoint(box.Center - new Vector3(0f, box.Size.Y * 0.5f, 0f)).Y;
            Assert.Equal(hit.Point.Y, bottom, 2);
        }
    }

    [Fact]
    public void A_paid_respawn_at_the_checkpoint_leaves_the_new_bike_on_its_wheels_without_a_drop()
    {
        using var run = new LevelRun();
        run.Prefs.TotalCash = 600;
        var crashed = run.RideIntoTheWaterAfterTheCheckpoint();
        var gc = run.Controller;
        Assert.True(run.Host.RunUntil(() => gc.RespawnPanel!.ActiveSelf, 5 * 60));

        run.Click("Respawn Coins Button");
        var fresh = run.World.FindFirst<LevelFail>()!;
        Assert.NotSame(crashed, fresh);
        var body = fresh.GetComponent<RigidBody>()!;
        Assert.True(run.Host.RunUntil(() => !body.IsKinematic, 60));
        var released = fresh.Transform.Position.Y;
        var lowest = released;
        var fastest = 0f;
        for (var i = 0; i < 120; i++)
        {
            run.Host.Frame();
            lowest = MathF.Min(lowest, fresh.Transform.Position.Y);
            if (i >= 60) fastest = MathF.Max(fastest, MathF.Abs(body.Velocity.Y)); // settled after the first second
        }
        Assert.True(released - lowest < 0.35f, $"released at {released}, sank to {lowest}");
        Assert.True(fastest < 0.5f, $"still moving up or down at {fastest} m/s");
        Assert.InRange(fresh.Transform.Position.Z, 48f, 53f);
        Assert.False(fresh.GetComponent<BikeController>()!.crashed);
    }
}
