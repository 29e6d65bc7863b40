using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;
using StuntBike.Game.Bike;
using StuntBike.Game.Bots;
using StuntBike.Game.Level.Obstacles;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.State;
using Xunit.Abstractions;

namespace StuntBike.Tests.Level;

/// <summary>
/// The moving pieces of a level file on the real physics, ridden by the ride bot: a drawbridge that lifts and
/// lowers, a slab that slides out of the road and back, a seesaw the bike's weight tips, a bar sweeping across
/// the road. The bot waits for the bridge and the slab, and rides the seesaw over its pivot.
/// </summary>
public sealed class MovingObstacleTests
{
    private readonly ITestOutputHelper _out;

    public MovingObstacleTests(ITestOutputHelper output) => _out = output;

    internal const string Course = """
        { "name": "Obstacle Course", "spawn": { "at": [0, 0, 4] },
          "track": [
            { "kind": "platform", "at": [0, 0, 0], "size": [8, 1, 40] },
            { "kind": "drawbridge", "size": [7, 0.6, 12], "period": 10, "pause": 3.5, "phase": 0.3 },
            { "kind": "platform", "size": [8, 1, 30] },
            { "kind": "movingPlatform", "size": [7, 0.6, 10], "to": [9, 0, 82], "period": 10, "pause": 3.5, "phase": 0.25 },
            { "kind": "platform", "size": [8, 1, 30], "kmh": 25 },
            { "kind": "seesaw", "size": [3, 0.4, 14], "tilt": 8, "kmh": 25 },
            { "kind": "platform", "size": [8, 1, 40] } ],
          "items": [
            { "kind": "checkpoint", "on": 2, "along": 10 },
            { "kind": "sweeper", "on": 6, "along": 14, "side": -5.5, "period": 8 },
            { "kind": "finish", "on": 6, "along": 30 } ] }
        """;

    [Fact]
    public void The_bot_times_the_bridge_and_the_sliding_slab_tips_the_seesaw_and_reaches_the_finish()
    {
        using var run = new LevelRun();
        run.UseLevels(Course);
        run.Prefs.GameMode = GameMode.Level;
        run.Prefs.CurrentLevel = 0;
        run.Prefs.SelectedCar = 0;
        var host = new HeadlessHost(run.World, 1f / 60f);
        var ride = LevelRide.Start(host);
        var bridge = run.World.FindFirst<Drawbridge>()!;
        var slab = run.World.FindFirst<MovingPlatform>()!;
        var seesaw = run.World.FindFirst<Seesaw>()!;
        var sweeper = run.World.FindFirst<Sweeper>()!;
        var slabStart = slab.Transform.Position;
        var seesawStart = seesaw.Pitch;
        var seesawLow = seesawStart;
        var sweeperStart = sweeper.Transform.Rotation;
        float highestBridge = 0f, farthestSlab = 0f, seesawTurn = 0f;
        var waited = false;
        host.BeforeFrame += _ =>
        {
            highestBridge = MathF.Max(highestBridge, bridge.Angle);
            farthestSlab = MathF.Max(farthestSlab, Vector3.Distance(slab.Transform.Position, slabStart));
            seesawLow = MathF.Min(seesawLow, seesaw.Pitch);
            seesawTurn = MathF.Max(seesawTurn, MathF.Abs(seesaw.Pitch - seesawStart));
            waited |= ride.Bot.Waiting;
        };

        var finished = ride.RideToFinish(120f);
        _out.WriteLine($"bot time {ride.FinishTime:0.0} s, restarts {ride.Bot.Restarts}, bridge up to {highestBridge:0}°, slab out {farthestSlab:0.0} m, seesaw tipped {seesawTurn:0.0}°");

        Assert.True(finished, $"the bike stopped at {ride.BikePosition} after {ride.Bot.Restarts} restarts");
        Assert.Equal(0, ride.Bot.Restarts);
        Assert.True(waited, "the bot held back for a moving piece");
        Assert.True(highestBridge > 60f, "the bridge lifted");
        Assert.True(farthestSlab > 8f, "the slab slid out of the road");
        // Tipped from 8° up to 8° down under the bike, and never further.
        Assert.Equal(8f, seesawStart, 1);
        Assert.InRange(seesawLow, -9f, -6f);
        Assert.InRange(seesawTurn, 14f, 17f);
        Assert.True(Angle(sweeperStart, sweeper.Transform.Rotation) > 1f, "the bar turns");
        Assert.DoesNotContain(run.World.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void The_sweeping_bar_knocks_a_bike_standing_in_its_way()
    {
        using var run = new LevelRun();
        run.UseLevels(Course);
        run.Prefs.GameMode = GameMode.Level;
        run.Prefs.CurrentLevel = 0;
        var gc = run.StartLevel();
        run.Host.RunSeconds(2.2f);
        var sweeper = run.World.FindFirst<Sweeper>()!;
        var bike = run.World.FindFirst<BikeController>()!;
        // On the road where the bar crosses it, 14 m along the last piece.
        bike.Transform.SetPose(sweeper.GatePoint with { Y = 0.6f }, Quaternion.Identity);
        var before = bike.Transform.Position;
        // One whole turn of the bar (8 s) and a little more.
        run.Host.RunSeconds(9f);
        Assert.True(Vector3.Distance(before, bike.Transform.Position) > 0.5f, "the bar pushed the bike");
        // Pushed along the bar's sweep (it turns from +z towards +x: on the road's side of the post it moves to -z).
        Assert.True(bike.Transform.Position.Z < before.Z - 0.5f, $"pushed from {before} to {bike.Transform.Position}");
    }

    [Fact]
    public void The_sweeping_bar_costs_the_bike_a_fifth_of_its_health_once_a_run()
    {
        using var run = new LevelRun();
        run.UseLevels(Course);
        run.Prefs.GameMode = GameMode.Level;
        run.Prefs.CurrentLevel = 0;
        run.StartLevel();
        run.Host.RunSeconds(2.2f);
        var sweeper = run.World.FindFirst<Sweeper>()!;
        var bike = run.World.FindFirst<BikeController>()!;
        var health = run.World.FindWithTag("health")!.GetComponent<StuntBike.Engine.UI.Image>()!;
        Assert.Equal(1f, health.FillAmount);
        bike.Transform.SetPose(sweeper.GatePoint with { Y = 0.6f }, Quaternion.Identity);
        var before = bike.Transform.Position;
        // Two whole turns of the bar: it meets the bike (wherever it was pushed to) and hurts it only once.
        run.Host.RunSeconds(17f);
        Assert.True(Vector3.Distance(before, bike.Transform.Position) > 0.5f, "the bar pushed the bike");
        Assert.Equal(0.8f, health.FillAmount, 3);
        Assert.Equal(SceneObject.Untagged, sweeper.Object.Tag);
        Assert.Contains(run.World.Log.Entries, e => e.Message == "collied with hurdel");
    }

    private static float Angle(Quaternion a, Quaternion b)
    {
        var d = MathF.Abs(Quaternion.Dot(a, b));
        return 2f * MathF.Acos(Math.Clamp(d, -1f, 1f)) * 180f / MathF.PI;
    }
}
