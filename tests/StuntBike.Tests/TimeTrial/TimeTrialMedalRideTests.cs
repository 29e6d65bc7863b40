using StuntBike.Engine.Core;
using StuntBike.Game.Bots;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Data;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;
using StuntBike.Game.TimeTrial;
using StuntBike.Tests.Storage;
using Xunit.Abstractions;

namespace StuntBike.Tests.TimeTrial;

/// <summary>
/// The time trial of every level of the game's own files, ridden by the bot on the cheapest bike the level is
/// made for from the moment the countdown lets it go: it finishes and earns at least bronze, so the medal times
/// ask for riding a player can do. Each level's time and medal are printed.
/// </summary>
public sealed class TimeTrialMedalRideTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _folder = new();

    public static IEnumerable<object[]> Levels()
    {
        var count = LevelLoader.LoadFolder(LevelLoader.DefaultFolder, new Log()).Count;
        for (var i = 0; i < count; i++) yield return new object[] { i };
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_ride_bot_earns_at_least_bronze(int level)
    {
        var data = LevelLoader.LoadFolder(LevelLoader.DefaultFolder, new Log())[level].Data!;
        var bike = data.Bikes is { Count: > 0 } bikes ? bikes.Min() : 0;
        var world = GameSetup.CreateWorld(_folder.File($"prefs{level}.dat"));
        var prefs = world.Services.Get<SavedState>();
        prefs.GameMode = GameMode.Level;
        prefs.Mode = TimeTrialRun.TimeTrialMode;
        prefs.CurrentLevel = level;
        prefs.UnlockLevel = level;
        prefs.SelectedCar = bike;
        var host = new HeadlessHost(world, 0.04f);
        world.StartScene(GamePlayScene.BuildIndex);
        var trial = TimeTrialRun.Find(world)!;
        var bot = LevelRide.BotFor(world, world.FindFirst<GameController>()!);
        // Like a player, the bot waits for GO.
        host.BeforeFrame += _ => { if (trial.Phase == 1) bot.Drive(); };
        var bikeNow = world.FindFirst<StuntBike.Game.Bike.BikeController>()!;
        Assert.True(host.RunUntil(() => trial.Phase == 2, 300 * 25), $"level {level + 1}: no finish, the bike stopped at {bikeNow.Transform.Position}");
        bot.Release();
        output.WriteLine($"level {level + 1} \"{data.Name}\" on bike {bike}: {TimeTrialRun.Format(trial.FinishMs)} {trial.FinishMedal} ({trial.Medals}), {bot.Restarts} restarts");
        Assert.True(trial.FinishMedal >= Medal.Bronze, $"level {level + 1}: {TimeTrialRun.Format(trial.FinishMs)} earns no medal ({trial.Medals})");
    }

    public void Dispose() => _folder.Dispose();
}
