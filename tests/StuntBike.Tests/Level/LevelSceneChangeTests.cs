/*
 * Follows the ways out of a level: home, next level, replay, and the menu's way in, each through
 * the loading panel to the scene that comes after. The tests start a level with LevelRun, press
 * the real buttons and run frames until the scene or its controller changes. The last test checks
 * that a changed value gets from memory to the saved file.
 */
using StuntBike.Game.State;

namespace StuntBike.Tests.Level;

public class LevelSceneChangeTests
{
    [Fact]
    public void Home_waits_for_a_full_loading_bar_before_the_menu_comes_in()
    {
        using var run = new LevelRun();
        var gc = run.StartLevel();
        run.Host.RunSeconds(2.1f);
        run.Click("Pause Button");
        run.Click("Home Button");
        Assert.True(gc.loadingPanel!.ActiveSelf);
        // Pausing had stopped game time; going home has to start it again.
        Assert.Equal(1f, run.World.Time.TimeScale);

        var bar = gc.loadingImg!;
        var frames = 0;
        // The frame limit ends the loop if the scene never changes, and the name check after it
        // then fails.
        while (run.World.ActiveSceneName == "GamePlay" && frames < 3000)
        {
            // Read before the frame, because the frame that brings in the menu takes the level and
            // its bar away.
            var fillBefore = bar.FillAmount;
            run.Host.Frame();
            frames++;
            if (run.World.ActiveSceneName != "GamePlay") Assert.True(fillBefore > 0.998f, $"the menu came in with the bar at {fillBefore}");
        }
        Assert.Equal("MainMenu", run.World.ActiveSceneName);
        // The bar fills by a thousandth a frame: the change takes about a thousand frames.
        Assert.InRange(frames, 990, 1020);
    }

    [Fact]
    public void Home_in_the_first_two_seconds_still_reaches_the_menu()
    {
        using var run = new LevelRun();
        var gc = run.StartLevel();
        run.Host.Frame();
        // Called directly after a single frame, while the level is still in its opening seconds.
        gc.Home();
        Assert.True(run.Host.RunUntil(() => run.World.ActiveSceneName == "MainMenu", 1500));
    }

    /// <summary>
    /// Indices count from 0, so 19 is the last of twenty levels: it goes to the menu and the stored
    /// index stays 19.
    /// </summary>
    [Theory]
    [InlineData(0, "GamePlay", 1)]
    [InlineData(4, "GamePlay", 5)]
    [InlineData(18, "GamePlay", 19)]
    [InlineData(19, "MainMenu", 19)]
    public void Next_level_raises_the_current_level_or_goes_home_after_the_last(int current, string scene, int after)
    {
        using var run = new LevelRun();
        run.Prefs.CurrentLevel = current;
        var gc = run.StartLevel();
        run.Host.RunSeconds(2.1f);
        // Shows the panel directly, which spares riding the level to its finish.
        gc.LevelComplete!.SetActive(true);
        run.Click("Next Button");
        Assert.True(gc.loadingPanel!.ActiveSelf);
        Assert.Equal(after, run.Prefs.CurrentLevel);
        // The next level has the same scene name, so only a different controller object tells that
        // it was built anew.
        Assert.True(run.Host.RunUntil(() => run.World.ActiveSceneName != "GamePlay" || run.World.FindFirst<StuntBike.Game.Level.GameController>() != gc, 1500));
        Assert.Equal(scene, run.World.ActiveSceneName);
        Assert.Equal(after, run.Prefs.CurrentLevel);
        // The label counts from 1: after index 4 the stored level is 5 and the label reads 6.
        if (scene == "GamePlay") Assert.Equal((after + 1).ToString(), run.Controller.levelNo!.Text);
    }

    [Fact]
    public void Replay_from_the_failed_panel_builds_the_same_level_again()
    {
        using var run = new LevelRun();
        run.Prefs.CurrentLevel = 1;
        var gc = run.StartLevel();
        run.Host.RunSeconds(2.1f);
        gc.levelFailPanel!.SetActive(true);
        run.Click("Replay Button");
        Assert.True(run.Host.RunUntil(() => run.World.FindFirst<StuntBike.Game.Level.GameController>() != gc, 1500));
        Assert.Equal("GamePlay", run.World.ActiveSceneName);
        Assert.Equal("2", run.Controller.levelNo!.Text);
    }

    [Fact]
    public void The_menu_buttons_start_level_mode_and_free_mode()
    {
        using var run = new LevelRun();
        run.Prefs.Privacy = true;
        run.World.StartScene(0);
        Assert.True(run.Host.RunUntil(() => run.World.ActiveSceneName == "MainMenu", 600));
        run.Host.Frame();
        run.Click("Play Button");
        run.Click("Free Mode Button");
        Assert.True(run.Host.RunUntil(() => run.World.ActiveSceneName == "GamePlay", 1100));
        Assert.Equal(GameMode.Free, run.Prefs.GameMode);
        // Free mode leaves this unset, whereas a career level fills it, as checked below.
        Assert.Null(run.Controller.Newplayer);

        run.World.StartScene(1);
        run.Host.Frame();
        run.Click("Play Button");
        run.Click("Career Mode Button");
        run.Click("Level 1");
        Assert.True(run.Host.RunUntil(() => run.World.ActiveSceneName == "GamePlay", 1100));
        Assert.Equal(GameMode.Level, run.Prefs.GameMode);
        Assert.NotNull(run.Controller.Newplayer);
    }

    [Fact]
    public void Saved_values_reach_the_disk_from_the_end_of_the_frame_that_changed_them()
    {
        using var run = new LevelRun();
        var gc = run.StartLevel();
        run.Host.Frame();
        // Lets any save from the first frame finish, so the write awaited later is the one with
        // the coins.
        run.Prefs.Store.WaitForBackgroundWrite();
        run.Prefs.Store.SaveInterval = TimeSpan.Zero; // no pause since the last save: the next frame end saves
        gc.AddCoins(100);
        run.Host.Frame();
        run.Prefs.Store.WaitForBackgroundWrite();
        // A second store opened on the file proves the value is on disk and not only in the
        // running game's memory.
        Assert.Equal(100, new StuntBike.Engine.Storage.PrefsStore(run.PrefsPath).GetInt(PrefsKeys.TotalCash));
    }
}
