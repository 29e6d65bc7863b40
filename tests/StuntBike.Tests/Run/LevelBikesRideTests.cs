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
/// when it lists none), from the spawn point to the finish, coming off at most once on the way: each gap can be
/// cleared and each bend taken on each bike the level says it is made for (a bike that cannot make a part comes off
/// there again and again and never finishes). The one fall allowed is for the rides that come out differently from
/// run to run by a hair; the cheapest bike of each level rides without any in the all-levels test. Frames of 0.04 s
/// as in the all-levels test.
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
        _out.WriteLine($"level {level + 1} on bike {bike}: bot time {ride.FinishTime:0.0} s, {ride.Bot.Restarts} restarts");

        Assert.True(finished, $"level {level + 1}, bike {bike}: the bike stopped at {ride.BikePosition} after {ride.Bot.Restarts} restarts");
        // A single fall shows as two restarts of the bot (it presses restart once more while the bike is put back).
        Assert.True(ride.Bot.Restarts <= 2, $"level {level + 1}, bike {bike}: finished after {ride.Bot.Restarts} restarts");
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    public void Dispose() => _folder.Dispose();
}
