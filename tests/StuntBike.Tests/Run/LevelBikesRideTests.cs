using StuntBike.Engine.Core;
using StuntBike.Game.Bike;
using StuntBike.Game.Bots;
using StuntBike.Game.Level.Data;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;
using StuntBike.Tests.Storage;
using Xunit.Abstractions;

namespace StuntBike.Tests.Run;

/// <summary>
/// Every level of the game's own files is ridden by the bot on every bike its <c>bikes</c> field lists (all bikes
/// when it lists none), from the spawn point to the finish without coming off once: each gap can be cleared and
/// each bend taken on each bike the level says it is made for. Frames of 0.04 s as in the all-levels test.
/// </summary>
[Collection("Level bike rides")]
public sealed class LevelBikesRideTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ITestOutputHelper _out;

    public LevelBikesRideTests(ITestOutputHelper output) => _out = output;

    public static TheoryData<int, int> LevelsAndBikes()
    {
        var data = new TheoryData<int, int>();
        var bikes = BikeCatalog.LoadDesigns(new Log()).Count;
        var levels = LevelLoader.LoadFolder(LevelLoader.DefaultFolder, new Log());
        for (var level = 0; level < levels.Count; level++)
        {
            if (levels[level].Data is not { } file) continue;
            var listed = file.Bikes is { Count: > 0 } b ? b : Enumerable.Range(0, bikes).ToList();
            foreach (var bike in listed.Where(b => b >= 0 && b < bikes).Distinct().Order())
                data.Add(level, bike);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndBikes))]
    public void The_bot_rides_the_level_to_its_finish_on_each_bike_it_lists(int level, int bike)
    {
        var world = GameSetup.CreateWorld(_folder.File($"prefs{level}-{bike}.dat"));
        var prefs = world.Services.Get<SavedState>();
        prefs.GameMode = GameMode.Level;
        prefs.CurrentLevel = level;
        prefs.UnlockLevel = level;
        prefs.SelectedCar = bike;
        var host = new HeadlessHost(world, AllLevelsRideTests.FrameTime);
        var ride = LevelRide.Start(host);
        Assert.Equal(bike, ride.Controller.BikeIndex);

        var finished = ride.RideToFinish(240f);
        _out.WriteLine($"level {level + 1} on bike {bike}: bot time {ride.FinishTime:0.0} s");

        Assert.True(finished, $"level {level + 1}, bike {bike}: the bike stopped at {ride.BikePosition} after {ride.Bot.Restarts} restarts");
        Assert.Equal(0, ride.Bot.Restarts);
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    public void Dispose() => _folder.Dispose();
}
