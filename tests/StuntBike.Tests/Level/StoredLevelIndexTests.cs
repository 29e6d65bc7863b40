using StuntBike.Engine.Core;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Rules;

namespace StuntBike.Tests.Level;

/// <summary>
/// A stored "CurrentLevel" outside the levels (an old or edited save) names one level for the whole run: the
/// level played, the unlock rule, the reward and NEXT LEVEL all use the same clamped index. Ridden by the bot
/// on two short levels whose finish lies 10 m before the edge.
/// </summary>
public sealed class StoredLevelIndexTests
{
    private static readonly string Level =
        "{ \"name\": \"Short\", \"spawn\": {\"at\": [0, 0, 4], \"heading\": 0},"
        + " \"track\": [ {\"kind\": \"platform\", \"at\": [0, 0, 0], \"size\": [8, 1, 40]} ],"
        + " \"items\": [ {\"kind\": \"finish\", \"at\": [0, 0, 30]} ] }";

    [Theory]
    // stored, unlock before, level played, unlock after, career reward, "CurrentLevel" right after NEXT LEVEL, scene NEXT LEVEL leads to
    [InlineData(17, 5, 1, 5, 750, 17, "MainMenu")]
    [InlineData(17, 1, 1, 2, 750, 17, "MainMenu")]
    [InlineData(-3, 0, 0, 1, 500, 1, "GamePlay")]
    public void One_clamped_index_for_play_unlock_reward_and_next_level(int stored, int unlockBefore, int played, int unlockAfter, int reward, int currentAfterNext, string nextScene)
    {
        var run = new LevelRun();
        using var _ = run;
        run.UseLevels(Level, Level);
        run.Prefs.CurrentLevel = stored;
        run.Prefs.UnlockLevel = unlockBefore;
        run.Prefs.SelectedCar = 0;
        run.Prefs.TotalCash = 0;
        var gc = run.StartLevel();
        Assert.Equal(played, gc.LevelIndex);
        Assert.Equal((played + 1).ToString(), gc.levelNo!.Text);

        var spawn = gc.Levels_SpawnPoints[played]!.Transform;
        var bot = new Game.Bots.RideBot(run.World, Game.Bots.RideBot.Straight(spawn.Position, spawn.EulerAngles.Y, 300f));
        void Drive(World w) => bot.Drive();
        run.Host.BeforeFrame += Drive;
        var fail = run.World.FindFirst<LevelFail>()!;
        Assert.True(run.Host.RunUntil(() => fail.isComplete, 30 * 60), $"the bike is at {fail.Transform.Position}");
        run.Host.BeforeFrame -= Drive;
        bot.Release();
        var panel = gc.LevelComplete!;
        Assert.True(run.Host.RunUntil(() => panel.ActiveSelf, 4 * 60));
        var pay = panel.GetComponent<LevelCompleteReward>()!;
        Assert.True(run.Host.RunUntil(() => pay.IsPaid, 30 * 60));

        Assert.Equal(unlockAfter, run.Prefs.UnlockLevel);
        Assert.Equal(reward, pay.CarrierCoins);
        Assert.Equal(reward, run.Prefs.TotalCash);
        Assert.False(run.World.Log.Contains(LogLevel.Warning, "Reward table"));

        run.ClickOn(LevelRun.ButtonIn(panel, "Next Button"));
        Assert.Equal(currentAfterNext, run.Prefs.CurrentLevel);
        Assert.True(run.Host.RunUntil(() => run.World.ActiveSceneName == nextScene && run.World.FindFirst<GameController>() != gc, 40 * 60));
    }
}
