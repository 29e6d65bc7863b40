using StuntBike.Engine.Core;
using StuntBike.Game.Bike;
using StuntBike.Game.Bots;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Data;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;
using StuntBike.Tests.Storage;
using Xunit.Abstractions;

namespace StuntBike.Tests.Run;

/// <summary>
/// Every level of the game's own files is ridden by the bot, along the level's track and through the on-screen
/// controls, from the spawn point to the level complete panel without coming off once, on the cheapest bike the
/// level is made for and within its time budget where it has one: each gap, ramp, hurdle, bend and moving piece
/// can be taken with what that bike can do. Each level's bot time is printed. The levels are split over four
/// classes so that xunit rides them side by side.
/// </summary>
public abstract class AllLevelsRideTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ITestOutputHelper _out;

    protected AllLevelsRideTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Frames of 0.04 s: two physics steps of 0.02 s each, so the bike's physics is exactly what it is at any
    /// frame rate, and the bot looks and steers 25 times a second (a slow screen); it halves the frame work of
    /// these long rides.
    /// </summary>
    public const float FrameTime = 0.04f;

    /// <summary>The level numbers (from 0) of the game's level list, <paramref name="part"/> of four.</summary>
    public static IEnumerable<object[]> Levels(int part)
    {
        var count = LevelLoader.LoadFolder(LevelLoader.DefaultFolder, new Log()).Count;
        for (var i = part; i < count; i += 4) yield return new object[] { i };
    }

    protected void Ride(int level)
    {
        var slot = LevelLoader.LoadFolder(LevelLoader.DefaultFolder, new Log())[level];
        Assert.True(slot.Available, string.Join(" ", slot.Problems));
        var data = slot.Data!;
        var bike = data.Bikes is { Count: > 0 } bikes ? bikes.Min() : 0;

        var world = GameSetup.CreateWorld(_folder.File($"prefs{level}.dat"));
        var prefs = world.Services.Get<SavedState>();
        prefs.GameMode = GameMode.Level;
        prefs.CurrentLevel = level;
        prefs.UnlockLevel = level;
        prefs.SelectedCar = bike;
        var host = new HeadlessHost(world, FrameTime);
        var ride = LevelRide.Start(host);
        Assert.Equal(bike, ride.Controller.BikeIndex);

        var finished = ride.RideToFinish(data.TimeBudget is > 0f and var t ? t : 240f);
        _out.WriteLine($"level {level + 1} \"{data.Name}\" on bike {bike}: bot time {ride.FinishTime:0.0} s" + (data.TimeBudget is > 0f ? $" (budget {data.TimeBudget:0} s)" : ""));

        Assert.True(finished, $"level {level + 1}: the bike stopped at {ride.BikePosition} after {ride.Bot.Restarts} restarts");
        Assert.Equal(0, ride.Bot.Restarts);
        if (data.TimeBudget is > 0f) Assert.True(ride.FinishTime < data.TimeBudget, $"level {level + 1} took {ride.FinishTime:0.0} s of its {data.TimeBudget} s");
        var gc = ride.Controller;
        Assert.False(gc.LevelComplete!.ActiveSelf);
        host.RunSeconds(3.05f);
        Assert.True(gc.LevelComplete.ActiveSelf);
        Assert.False(gc.levelFailPanel!.ActiveSelf);
        Assert.Equal(level + 1, prefs.UnlockLevel);
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    public void Dispose() => _folder.Dispose();
}

[Collection("Level rides")]
public sealed class AllLevelsRideFirstTests(ITestOutputHelper output) : AllLevelsRideTests(output)
{
    [Theory]
    [MemberData(nameof(Levels), 0)]
    public void Bot_rides_the_level_to_the_complete_panel(int level) => Ride(level);
}

[Collection("Level rides")]
public sealed class AllLevelsRideSecondTests(ITestOutputHelper output) : AllLevelsRideTests(output)
{
    [Theory]
    [MemberData(nameof(Levels), 1)]
    public void Bot_rides_the_level_to_the_complete_panel(int level) => Ride(level);
}

[Collection("Level rides")]
public sealed class AllLevelsRideThirdTests(ITestOutputHelper output) : AllLevelsRideTests(output)
{
    [Theory]
    [MemberData(nameof(Levels), 2)]
    public void Bot_rides_the_level_to_the_complete_panel(int level) => Ride(level);
}

[Collection("Level rides")]
public sealed class AllLevelsRideFourthTests(ITestOutputHelper output) : AllLevelsRideTests(output)
{
    [Theory]
    [MemberData(nameof(Levels), 3)]
    public void Bot_rides_the_level_to_the_complete_panel(int level) => Ride(level);
}

/// <summary>The window's --ride option: no bot set up by hand, only the hook on scene loads.</summary>
public sealed class AutoRiderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    [Fact]
    public void The_auto_rider_rides_each_level_scene_that_starts_until_its_finish()
    {
        var world = GameSetup.CreateWorld(_folder.File("auto.dat"));
        var prefs = world.Services.Get<SavedState>();
        prefs.GameMode = GameMode.Level;
        prefs.CurrentLevel = 0;
        prefs.SelectedCar = 0;
        AutoRider.RideEveryLevel(world);
        var host = new HeadlessHost(world, 1f / 60f);
        world.StartScene(GamePlayScene.BuildIndex);

        var done = host.RunUntil(() => world.FindFirst<LevelFail>() is { isComplete: true }, maxFrames: 60 * 60);

        Assert.True(done, $"the bike stopped at {world.FindFirst<BikeController>()?.Transform.Position}");
    }

    public void Dispose() => _folder.Dispose();
}
