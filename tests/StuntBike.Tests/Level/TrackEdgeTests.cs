using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.UI.Touch;
using StuntBike.Game.Bike;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Data;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;
using StuntBike.Tests.Storage;

namespace StuntBike.Tests.Level;

/// <summary>
/// A bike that ends up at the side of the road facing the water, its front wheel over the edge: on an open edge
/// it must not hang there (its frame on the corner, held by friction against its own reverse drive), and a walled
/// edge turns it back with both wheels on the road so that reverse frees it.
/// </summary>
public sealed class TrackEdgeTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private (World World, HeadlessHost Host) Start(IReadOnlyList<LoadedLevel>? levels = null)
    {
        var world = GameSetup.CreateWorld(_folder.File("prefs.dat"));
        if (levels != null) world.RegisterScene(GamePlayScene.BuildIndex, GamePlayScene.SceneName, w => GamePlayScene.Build(w, levels));
        var prefs = world.Services.Get<SavedState>();
        prefs.GameMode = GameMode.Level;
        prefs.CurrentLevel = 0;
        prefs.SelectedCar = 0;
        var host = new HeadlessHost(world, 1f / 60f);
        world.StartScene(GamePlayScene.BuildIndex);
        host.RunSeconds(2.5f);
        return (world, host);
    }

    /// <summary>Puts the bike at <paramref name="x"/> on the road, facing +x (the right-hand side), lets it settle, then holds Z and the gas for three seconds.</summary>
    private static BikeController PinAndReverse(World world, HeadlessHost host, float x, float z, out float settledX)
    {
        var bike = world.FindFirst<BikeController>()!;
        bike.Transform.SetPose(new Vector3(x, 0.6f, z), Transform.FromEuler(0f, 90f, 0f));
        host.RunSeconds(0.4f);
        settledX = bike.Transform.Position.X;
        var controls = TouchControls.Of(world);
        controls.Press(Key.Z);
        controls.AddToAxis("Vertical", 1f);
        host.RunSeconds(3f);
        return bike;
    }

    [Fact]
    public void A_bike_with_its_front_wheel_over_an_open_edge_goes_over_instead_of_hanging_on_the_corner()
    {
        // Level 1's road is 8 m wide (x -4..4): at x 3.5 facing +x the front wheel is over the edge.
        var (world, host) = Start();
        var bike = PinAndReverse(world, host, 3.5f, 20f, out _);
        var fail = world.FindFirst<LevelFail>()!;
        // Freed one way or the other: backed onto the road, or over the edge and into the water.
        var x = bike.Transform.Position.X;
        Assert.True(fail.isFail || x < 2.5f, $"the bike still hangs on the edge at {bike.Transform.Position}, tilted {bike.Transform.EulerAngles}");
        Assert.True(fail.isFail, "it went over the edge into the water");
        Assert.Contains(world.Log.Entries, e => e.Message.Contains("hung on an open edge"));
    }

    [Fact]
    public void A_bike_riding_along_near_an_open_edge_is_left_alone()
    {
        var (world, host) = Start();
        var bike = world.FindFirst<BikeController>()!;
        bike.Transform.SetPose(new Vector3(3.2f, 0.6f, 8f), Quaternion.Identity);
        TouchControls.Of(world).AddToAxis("Vertical", 0.6f);
        host.RunSeconds(2.5f);
        Assert.False(world.FindFirst<LevelFail>()!.isFail);
        Assert.InRange(bike.Transform.Position.X, 2.5f, 3.9f);
        Assert.DoesNotContain(world.Log.Entries, e => e.Message.Contains("hung on an open edge"));
    }

    [Fact]
    public void A_walled_edge_stops_the_bike_with_both_wheels_on_the_road_and_reverse_backs_it_away()
    {
        var data = LevelLoader.Parse("""
            { "name": "Walled", "spawn": { "at": [0, 0, 4] },
              "track": [ { "kind": "platform", "at": [0, 0, 0], "size": [8, 1, 60], "edges": "wall" } ],
              "items": [ { "kind": "checkpoint", "at": [0, 0, 30] }, { "kind": "finish", "at": [0, 0, 50] } ] }
            """, out var problems);
        Assert.Empty(problems);
        var (world, host) = Start(new[] { new LoadedLevel("walled.json", data!) });
        var bike = world.FindFirst<BikeController>()!;
        // Ride at the barrier across the road, then hold Z with the gas.
        bike.Transform.SetPose(new Vector3(-1f, 0.6f, 20f), Transform.FromEuler(0f, 90f, 0f));
        var controls = TouchControls.Of(world);
        controls.AddToAxis("Vertical", 0.6f);
        host.RunSeconds(2f);
        var stopped = bike.Transform.Position.X;
        Assert.InRange(stopped, 1.5f, 3.7f);
        Assert.True(bike.coll_frontWheel!.IsGrounded && bike.coll_rearWheel!.IsGrounded, "both wheels stay on the road at the barrier");
        controls.AddToAxis("Vertical", -0.6f);
        controls.Press(Key.Z);
        controls.AddToAxis("Vertical", 1f);
        host.RunSeconds(3f);
        Assert.True(bike.Transform.Position.X < stopped - 1f, $"reverse moved the bike from {stopped} to {bike.Transform.Position.X}");
        Assert.False(world.FindFirst<LevelFail>()!.isFail);
    }

    public void Dispose() => _folder.Dispose();
}
