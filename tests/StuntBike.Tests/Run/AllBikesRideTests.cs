using StuntBike.Engine.Core;
using StuntBike.Game.Bike;
using StuntBike.Game.Bots;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;
using StuntBike.Tests.Storage;

namespace StuntBike.Tests.Run;

/// <summary>
/// Every bike of the garage past the first rides levels 2 to 6 of the game's own files with the bot at a 60 Hz
/// screen, from the spawn point to the finish without coming off once: each bike's jumps land, its slaloms and bends
/// can be taken (level 1 on every bike and the first bike on every level have their own tests).
/// </summary>
public sealed class AllBikesRideTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public static TheoryData<int, int> BikesAndLevels()
    {
        var data = new TheoryData<int, int>();
        var bikes = BikeCatalog.LoadDesigns(new Log()).Count;
        for (var bike = 1; bike < bikes; bike++)
            for (var level = 1; level < LevelCount(); level++)
                data.Add(bike, level);
        return data;
    }

    /// <summary>Levels 2 to 6 (the first level has its own test for every bike).</summary>
    private static int LevelCount() => 6;

    [Theory]
    [MemberData(nameof(BikesAndLevels))]
    public void The_bot_rides_the_level_to_its_finish_on_the_bike(int bike, int level)
    {
        var world = GameSetup.CreateWorld(_folder.File($"prefs{bike}-{level}.dat"));
        var prefs = world.Services.Get<SavedState>();
        prefs.GameMode = GameMode.Level;
        prefs.CurrentLevel = level;
        prefs.UnlockLevel = level;
        prefs.SelectedCar = bike;
        var host = new HeadlessHost(world, 1f / 60f);
        var ride = LevelRide.Start(host);

        var finished = ride.RideToFinish(240f);

        Assert.True(finished, $"bike {bike}, level {level + 1}: the bike stopped at {ride.BikePosition} after {ride.Bot.Restarts} restarts");
        Assert.Equal(0, ride.Bot.Restarts);
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    public void Dispose() => _folder.Dispose();
}
