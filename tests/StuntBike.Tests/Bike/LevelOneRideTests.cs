/*
 * Rides the first level headlessly, once per bike index: the saved state picks mode, level and
 * bike, then the ride runs at 60 frames a second until the finish or the limit of 120.
 */
using StuntBike.Engine.Core;
using StuntBike.Game.Bots;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;
using StuntBike.Tests.Storage;

namespace StuntBike.Tests.Bike;

/// <summary>The bot rides level 1 of the game's own level files to the finish, on every bike of the garage.</summary>
public sealed class LevelOneRideTests : IDisposable
{
    private readonly TempFolder _folder = new();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Bot_rides_level_1_to_the_finish(int bike)
    {
        var world = GameSetup.CreateWorld(_folder.File($"prefs{bike}.dat"));
        var prefs = world.Services.Get<SavedState>();
        // These choices go into the saved state before LevelRide.Start, so the ride begins with
        // them already in place.
        prefs.GameMode = GameMode.Level;
        prefs.CurrentLevel = 0;
        prefs.SelectedCar = bike;
        var host = new HeadlessHost(world, 1f / 60f);
        var ride = LevelRide.Start(host);
        var finished = ride.RideToFinish(120f);
        Assert.True(finished, $"bike {bike} stopped at {ride.BikePosition} after {ride.Bot.Restarts} restarts");
        // Reaching the finish is not enough: a ride that needed a restart, or that logged an
        // exception on the way, still fails.
        Assert.Equal(0, ride.Bot.Restarts);
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    public void Dispose() => _folder.Dispose();
}
