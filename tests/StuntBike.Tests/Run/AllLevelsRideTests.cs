using StuntBike.Engine.Core;
using StuntBike.Game.Bike;
using StuntBike.Game.Bots;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.Level;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;
using StuntBike.Tests.Storage;

namespace StuntBike.Tests.Run;

/// <summary>
/// Every level of the game's own files is ridden by the bot on the easiest bike, along the level's track and
/// through the on-screen controls, from the spawn point to the level complete panel without coming off once:
/// each gap, ramp, hurdle and bend can be taken with what that bike can do.
/// </summary>
public sealed class AllLevelsRideTests : IDisposable
{
    private readonly TempFolder _folder = new();

    [Theory]
    [InlineData(0, 40f)]
    [InlineData(1, 40f)]
    [InlineData(2, 40f)]
    [InlineData(3, 55f)]
    [InlineData(4, 40f)]
    [InlineData(5, 40f)]
    public void Bot_rides_the_level_to_the_complete_panel_on_the_rookie_bike(int level, float cruiseKmh)
    {
        var world = GameSetup.CreateWorld(_folder.File($"prefs{level}.dat"));
        var prefs = world.Services.Get<SavedState>();
        prefs.GameMode = GameMode.Level;
        prefs.CurrentLevel = level;
        prefs.UnlockLevel = level;
        prefs.SelectedCar = 0;
        var host = new HeadlessHost(world, 1f / 60f);
        var ride = LevelRide.Start(host);
        ride.Bot.CruiseKmh = cruiseKmh;

        var finished = ride.RideToFinish(90f);

        Assert.True(finished, $"level {level + 1}: the bike stopped at {ride.BikePosition} after {ride.Bot.Restarts} restarts");
        Assert.Equal(0, ride.Bot.Restarts);
        var gc = ride.Controller;
        Assert.False(gc.LevelComplete!.ActiveSelf);
        host.RunSeconds(3.05f);
        Assert.True(gc.LevelComplete.ActiveSelf);
        Assert.False(gc.levelFailPanel!.ActiveSelf);
        Assert.Equal(level + 1, prefs.UnlockLevel);
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void The_auto_rider_rides_each_level_scene_that_starts_until_its_finish()
    {
        // The window's --ride option: no bot set up by hand, only the hook on scene loads.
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
