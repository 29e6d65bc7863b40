using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Game.Bots;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;
using StuntBike.Tests.Storage;

namespace StuntBike.Tests.Run;

/// <summary>
/// Level 1 ridden to the finish by the bot; while the complete panel still counts its reward the player clicks
/// one of its buttons by screen position: the next scene comes in with the balance the panel started from (the
/// count stopped there), and a panel left after its count ended has paid in full.
/// </summary>
[Collection("Level rides")]
public sealed class LeavingTheRewardTests : IDisposable
{
    private readonly TempFolder _folder = new();

    [Theory]
    [InlineData("Replay Button", false)]
    [InlineData("Next Button", false)]
    [InlineData("Home Button", false)]
    [InlineData("Replay Button", true)]
    public void A_button_of_the_complete_panel_pressed_during_the_count_leaves_without_the_reward(string button, bool waitForTheEnd)
    {
        var world = GameSetup.CreateWorld(_folder.File("prefs.dat"));
        var prefs = world.Services.Get<SavedState>();
        prefs.GameMode = GameMode.Level;
        prefs.CurrentLevel = 0;
        prefs.SelectedCar = 0;
        var host = new HeadlessHost(world, AllLevelsRideTests.FrameTime);
        var ride = LevelRide.Start(host);
        var gc = ride.Controller;
        Assert.True(ride.RideToFinish(60f), $"the bike stopped at {ride.BikePosition}");
        var panel = gc.LevelComplete!;
        Assert.True(host.RunUntil(() => panel.ActiveSelf, 200));
        var reward = panel.GetComponent<LevelCompleteReward>()!;
        var before = prefs.TotalCash;
        if (waitForTheEnd) Assert.True(host.RunUntil(() => reward.IsPaid, 20000), "the count never ended");
        else
        {
            Assert.True(host.RunUntil(() => reward.earndCoins!.Text != "0", 400), "the count never started");
            Assert.False(reward.IsPaid);
        }

        var target = StuntBike.Tests.Level.LevelRun.ButtonIn(panel, button).Rect.ScreenCenter;
        world.Input.SetPointerPosition(target);
        host.Frame();
        world.Input.SetPointerButton(PointerButton.Left, true);
        host.Frame();
        world.Input.SetPointerButton(PointerButton.Left, false);
        host.Frame();
        Assert.True(gc.loadingPanel!.ActiveSelf, button + " did not start a load");
        Assert.True(host.RunUntil(() => world.FindFirst<GameController>() != gc || world.ActiveSceneName != GamePlayScene.SceneName, 3000), "the next scene never came in");

        var paid = reward.CarrierCoins;
        Assert.True(paid > 0);
        Assert.Equal(waitForTheEnd ? before + paid : before, prefs.TotalCash);
    }

    public void Dispose() => _folder.Dispose();
}
