/*
 * Plays whole sessions through the real scenes: menu clicks choose a mode and level, a bot rides
 * level 1 to its end, and the saved state is then checked. Both tests share the ride helper, which
 * must be called once the GamePlay scene is active and returns with the complete panel showing.
 */
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.Bots;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.Level;
using StuntBike.Game.Menu;

namespace StuntBike.Tests.Menu;

/// <summary>The whole road of a first session, by clicks and the ride bot only.</summary>
public sealed class MenuRoadTests
{
    [Fact]
    public void First_launch_to_level_1_finished_and_home_again_opens_level_2_in_the_list()
    {
        using var run = new MenuRun();
        run.AcceptAndReachMenu();
        run.Click("Play Button");
        run.Click("Career Mode Button");
        var list = run.World.FindFirst<LevelSelection>()!;
        Assert.False(list.Levels[1]!.GetComponent<Button>()!.Interactable);
        run.Click("Level 1");
        Assert.True(run.RunUntilScene("GamePlay", 1100));

        RideLevelOneToTheCompletePanel(run);
        Assert.Equal(1, run.Prefs.UnlockLevel);

        run.Click("Home Button");
        Assert.True(run.RunUntilScene("MainMenu", 1100));
        run.Host.Frame();
        run.Click("Play Button");
        run.Click("Career Mode Button");
        // Fetched again because the menu scene was started anew; the earlier reference belongs to
        // the menu that was left.
        list = run.World.FindFirst<LevelSelection>()!;
        Assert.True(list.Levels[1]!.GetComponent<Button>()!.Interactable);
        Assert.False(list.tLevels_lock[1]!.ActiveSelf);
        Assert.False(list.Levels[2]!.GetComponent<Button>()!.Interactable);
        Assert.DoesNotContain(run.World.Log.Entries, e => e.Level is LogLevel.Exception or LogLevel.Error);
    }

    [Fact]
    public void A_time_trial_run_keeps_mode_3_so_the_complete_panel_pays_from_the_time_trial_table()
    {
        using var run = new MenuRun();
        run.Prefs.Privacy = true;
        // Three finished levels are what opens time trial; with fewer, the mode button below would
        // be locked.
        run.Prefs.UnlockLevel = 3;
        run.Prefs.Store.SetInt(StuntBike.Game.State.PrefsKeys.CurrentLevelCarrierMode, 4);
        run.OpenMenu();
        run.Click("Play Button");
        run.Click("Time Trial Mode Button");
        run.Click("Level 1");
        Assert.True(run.RunUntilScene("GamePlay", 1100));
        var gc = RideLevelOneToTheCompletePanel(run);
        Assert.Equal(3, run.Prefs.Mode);
        Assert.Equal(0, run.Prefs.CurrentLevelTimeTrail);
        // The career position was set to 4 beforehand, so a time trial run that wrote to the
        // career key would show up here.
        Assert.Equal(4, run.Prefs.CurrentLevelCarrierMode);
        var reward = gc.LevelComplete!.GetComponent<LevelCompleteReward>()!;
        Assert.True(run.Host.RunUntil(() => reward.IsPaid, 60 * 60));
        Assert.Equal(900 + reward.timeTrailCoins, run.Prefs.TotalCash);
    }

    /// <summary>
    /// Steers by feeding the bot before each frame until the bike reports completion, then waits
    /// for the panel, which may come some frames later. Both waits are limited by a frame count, so
    /// a stuck bike fails the test instead of hanging it.
    /// </summary>
    private static GameController RideLevelOneToTheCompletePanel(MenuRun run)
    {
        var gc = run.World.FindFirst<GameController>()!;
        var spawn = gc.Levels_SpawnPoints[0]!.Transform;
        var bot = new RideBot(run.World, RideBot.Straight(spawn.Position, spawn.EulerAngles.Y, 400f));
        RideBot? riding = bot;
        void Drive(World _) => riding?.Drive();
        run.Host.BeforeFrame += Drive;
        var bike = run.World.FindFirst<LevelFail>()!;
        Assert.True(run.Host.RunUntil(() => bike.isComplete, 120 * 60), $"the bike stopped at {bike.Transform.Position}");
        // Lets go of the controls before the hook is removed, so no input from the bot stays held
        // while the panel comes up.
        bot.Release();
        riding = null;
        run.Host.BeforeFrame -= Drive;
        Assert.True(run.Host.RunUntil(() => gc.LevelComplete!.ActiveSelf, 5 * 60));
        return gc;
    }
}
