/*
 * Drives the pause and settings panels of a running level through simulated keys and checks which
 * panel reacts, where the focus goes and whether game time stands still. Each test starts from
 * RunningLevel and sends keys with Tap, which runs the frames the game needs to notice them. The
 * panels are then read from the level's controller and the focus from the event system's
 * navigator.
 */
using StuntBike.Engine.Input;
using StuntBike.Game.State;

namespace StuntBike.Tests.Level;

/// <summary>Pause and the panels worked from the keyboard and gamepad, by real key presses in the running level.</summary>
public class LevelKeyTests
{
    /// <summary>
    /// Runs the level a little past its first two seconds before any key is sent. The caller owns
    /// the run and must dispose it.
    /// </summary>
    private static LevelRun RunningLevel()
    {
        var run = new LevelRun();
        run.StartLevel(GameMode.Level);
        run.Host.RunSeconds(2.1f);
        return run;
    }

    /// <summary>
    /// Holds the key for one frame and lets it go in the next. Without the second frame the same
    /// key could not count as a new press in a following Tap.
    /// </summary>
    private static void Tap(LevelRun run, Key key)
    {
        run.World.Input.SetKey(key, true);
        run.Host.Frame();
        run.World.Input.SetKey(key, false);
        run.Host.Frame();
    }

    [Theory]
    [InlineData(Key.Escape, Key.Escape)]
    [InlineData(Key.P, Key.P)]
    [InlineData(Key.Escape, Key.Backspace)]   // gamepad Start, then B
    public void One_key_pauses_and_the_next_resumes(Key pause, Key resume)
    {
        using var run = RunningLevel();
        var gc = run.Controller;
        Tap(run, pause);
        Assert.True(gc.pausePanel!.ActiveSelf);
        Assert.Equal(0f, run.World.Time.TimeScale);
        run.Host.RunFrames(5);
        Assert.True(gc.pausePanel.ActiveSelf);    // one press, one pause: not resumed in the same or next frame

        Tap(run, resume);
        Assert.False(gc.pausePanel.ActiveSelf);
        Assert.Equal(1f, run.World.Time.TimeScale);
        run.Host.RunFrames(5);
        Assert.False(gc.pausePanel.ActiveSelf);
    }

    [Fact]
    public void After_escape_the_focus_is_on_resume_and_enter_presses_it_down_then_enter_opens_settings()
    {
        using var run = RunningLevel();
        var gc = run.Controller;
        Tap(run, Key.Escape);
        var nav = Engine.UI.EventSystem.Find(run.World)!.Navigator;
        Assert.Equal("Resume Button", nav.Focused?.Object.Name);
        Assert.True(nav.FocusVisible);

        Tap(run, Key.Down);
        Assert.Equal("Settings Button", nav.Focused?.Object.Name);
        Tap(run, Key.Enter);
        Assert.True(gc.settingPanel!.ActiveSelf);
        // Settings lies over the pause panel: the focus is in it, and Escape closes it (DONE), not the pause.
        Assert.Equal("voulmeSlider", nav.Focused?.Object.Name);
        Tap(run, Key.Escape);
        Assert.False(gc.settingPanel.ActiveSelf);
        Assert.True(gc.pausePanel!.ActiveSelf);

        Tap(run, Key.Up);
        Assert.Equal("Resume Button", nav.Focused?.Object.Name);
        Tap(run, Key.Enter);
        Assert.False(gc.pausePanel.ActiveSelf);
        Assert.Equal(1f, run.World.Time.TimeScale);
    }

    [Fact]
    public void While_riding_the_arrow_keys_and_enter_press_no_hud_button()
    {
        using var run = RunningLevel();
        var gc = run.Controller;
        // The music number is kept to show afterwards that no key reached the music button.
        var music = gc.musicNo;
        foreach (var key in new[] { Key.Up, Key.Left, Key.Enter, Key.Tab, Key.Space, Key.Enter })
            Tap(run, key);
        Assert.Null(Engine.UI.EventSystem.Find(run.World)!.Navigator.Focused);
        Assert.False(gc.pausePanel!.ActiveSelf);
        Assert.False(gc.boosterPanel!.ActiveSelf);
        Assert.Equal(music, gc.musicNo);
    }

    [Fact]
    public void P_on_the_settings_over_the_pause_panel_leaves_both_open()
    {
        using var run = RunningLevel();
        var gc = run.Controller;
        Tap(run, Key.P);
        // Opens the settings by pointer, so the second P meets both panels open with time already
        // stopped.
        run.Click("Settings Button");
        Assert.True(gc.settingPanel!.ActiveSelf);
        Tap(run, Key.P);
        Assert.True(gc.settingPanel.ActiveSelf);
        Assert.True(gc.pausePanel!.ActiveSelf);
        Assert.Equal(0f, run.World.Time.TimeScale);
    }
}
