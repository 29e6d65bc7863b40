using StuntBike.Engine.Core;
using StuntBike.Game.Bots;
using StuntBike.Game.Level.Data;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;
using StuntBike.Tests.Storage;

namespace StuntBike.Tests.Run;

/// <summary>
/// The last level ridden to its end by the bot, set up as the window's ride option sets it up (level mode, the
/// level stored, the first bike, nothing unlocked): the complete panel's REWARD row ends on the career reward of
/// the level's own file and the balance grows by it. A stored level past the last one plays and pays the last.
/// </summary>
[Collection("Level rides")]
public sealed class LastLevelRewardTests : IDisposable
{
    private readonly TempFolder _folder = new();

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void The_last_level_ridden_to_the_end_pays_its_career_reward_on_the_panel(int pastTheLast)
    {
        var levels = LevelLoader.LoadFolder(LevelLoader.DefaultFolder, new Log());
        var last = levels.Count - 1;
        var expected = levels[last].Data!.Rewards!.Career!.Value;
        Assert.True(expected > 0);

        var world = GameSetup.CreateWorld(_folder.File("prefs.dat"));
        var prefs = world.Services.Get<SavedState>();
        prefs.GameMode = GameMode.Level;
        prefs.CurrentLevel = last + pastTheLast;
        prefs.SelectedCar = 0;
        var host = new HeadlessHost(world, AllLevelsRideTests.FrameTime);
        var ride = LevelRide.Start(host);
        Assert.Equal(last, ride.Controller.PlayedLevel);
        Assert.True(ride.RideToFinish(200f), $"the bike stopped at {ride.BikePosition}");

        var panel = ride.Controller.LevelComplete!;
        Assert.True(host.RunUntil(() => panel.ActiveSelf, 200));
        var reward = panel.GetComponent<LevelCompleteReward>()!;
        var before = prefs.TotalCash;
        Assert.True(host.RunUntil(() => reward.IsPaid, 20000), "the count never ended");
        Assert.Equal(expected.ToString(), reward.earndCoins!.Text);
        Assert.Equal((before + expected).ToString(), reward.totalCoinsText!.Text);
        Assert.Equal(before + expected, prefs.TotalCash);
    }

    public void Dispose() => _folder.Dispose();
}
