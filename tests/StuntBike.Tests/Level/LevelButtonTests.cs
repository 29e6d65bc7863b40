/*
 * Works the buttons and sliders of a running level and compares the panels, time scale, sound,
 * water and saved state afterwards. Most tests start from RunningLevel, which waits until the HUD
 * can be clicked; those that look at the start itself or call the GameController directly use a
 * plain LevelRun. Pause and the booster offer freeze the level with a TimeScale of 0, and the
 * tests check that leaving them brings it back to 1.
 */
using StuntBike.Engine.Rendering;
using StuntBike.Engine.UI;
using StuntBike.Game.Level;
using StuntBike.Game.State;

namespace StuntBike.Tests.Level;

public class LevelButtonTests
{
    /// <summary>
    /// The callback writes the store before the level starts, because the start is when the
    /// controller reads it. The 2.1 s carry the run past the two seconds after which the HUD
    /// appears. The caller owns the returned run and must dispose of it.
    /// </summary>
    private static LevelRun RunningLevel(Action<SavedState>? prefs = null)
    {
        var run = new LevelRun();
        prefs?.Invoke(run.Prefs);
        run.StartLevel(GameMode.Level);
        run.Host.RunSeconds(2.1f);
        return run;
    }

    [Fact]
    public void Pause_silences_and_freezes_and_resume_gives_full_listener_volume_and_half_music()
    {
        using var run = RunningLevel(p => p.Volume = 0.3f);
        var gc = run.Controller;
        Assert.Equal(0.3f, run.World.Audio.ListenerVolume);

        run.Click("Pause Button");
        Assert.True(gc.pausePanel!.ActiveSelf);
        Assert.Equal(0f, run.World.Time.TimeScale);
        Assert.Equal(0f, run.World.Audio.ListenerVolume);
        Assert.All(gc.audioSources, s => Assert.Equal(0f, s!.Volume));

        // Resume does not go back to the 0.3 from before the pause: the listener gets 1 and each
        // music source 0.5, while the saved volume stays at 0.3.
        run.Click("Resume Button");
        Assert.False(gc.pausePanel.ActiveSelf);
        Assert.Equal(1f, run.World.Time.TimeScale);
        Assert.Equal(1f, run.World.Audio.ListenerVolume);
        // Assert.All passes on an empty array, so this makes sure there are sources to check.
        Assert.True(gc.audioSources.Length >= 2);
        Assert.All(gc.audioSources, s => Assert.Equal(0.5f, s!.Volume));
        Assert.Equal(0.3f, run.Prefs.Volume);
    }

    [Fact]
    public void Settings_open_from_pause_and_the_water_buttons_switch_the_water_quality()
    {
        using var run = RunningLevel();
        var gc = run.Controller;
        var water = gc.water!.GetComponent<WaterSurface>()!;
        run.Click("Pause Button");
        run.Click("Settings Button");
        Assert.True(gc.settingPanel!.ActiveSelf);
        Assert.Equal(0f, run.World.Time.TimeScale);

        run.Click("Water Reflective");
        Assert.Equal(WaterMode.Reflective, water.Mode);
        Assert.Equal(1024, water.ReflectionTextureSize);
        run.Click("Water Simple");
        Assert.Equal(WaterMode.Simple, water.Mode);
        Assert.Equal(512, water.ReflectionTextureSize);

        // The settings were opened from the pause, yet closing them sets the time running again.
        run.Click("Close Settings Button");
        Assert.False(gc.settingPanel.ActiveSelf);
        Assert.Equal(1f, run.World.Time.TimeScale);
    }

    /// <summary>
    /// Only 0 means simple water; the rows with 2 and -1 show that a number outside the two choices
    /// counts as reflective.
    /// </summary>
    [Theory]
    [InlineData(0, WaterMode.Simple, 512)]
    [InlineData(1, WaterMode.Reflective, 1024)]
    [InlineData(2, WaterMode.Reflective, 1024)]
    [InlineData(-1, WaterMode.Reflective, 1024)]
    public void Graphics_index_zero_is_simple_water_and_any_other_reflective(int index, WaterMode mode, int size)
    {
        using var run = new LevelRun();
        var gc = run.StartLevel();
        var water = gc.water!.GetComponent<WaterSurface>()!;
        // Sets the opposite quality first, so the call under test has to make a change and cannot
        // pass on the starting state.
        gc.SetGraphics(index == 0 ? 1 : 0);
        gc.SetGraphics(index);
        Assert.Equal(mode, water.Mode);
        Assert.Equal(size, water.ReflectionTextureSize);
    }

    [Fact]
    public void The_camera_slider_sets_and_saves_the_far_distance_and_the_volume_slider_the_volume()
    {
        using var run = RunningLevel();
        var gc = run.Controller;
        run.Click("Pause Button");
        run.Click("Settings Button");

        run.Click("cameraSlider", 0.25f);
        // The slider runs from 20 to 600, so a click a quarter of the way along gives 20 + 145 =
        // 165. The click may miss by up to 1, so the camera and the store are compared with the
        // slider's own value.
        var expected = 20f + 0.25f * 580f;
        Assert.Equal(expected, gc.cameraSlider!.Value, 1f);
        Assert.Equal(gc.cameraSlider.Value, gc.camera!.FarClip);
        Assert.Equal(gc.cameraSlider.Value, run.Prefs.CameraFar);

        run.Click("voulmeSlider", 0.5f);
        Assert.Equal(0.5f, gc.voulmeSlider!.Value, 0.02f);
        Assert.Equal(gc.voulmeSlider.Value, run.World.Audio.ListenerVolume);
        Assert.Equal(gc.voulmeSlider.Value, run.Prefs.Volume);
    }

    [Fact]
    public void The_tilt_choice_swaps_the_control_layouts()
    {
        using var run = RunningLevel();
        var gc = run.Controller;
        // ActiveSelf reads each object's own switch, so the check does not depend on whether a
        // panel above it is shown.
        Assert.All(gc.ButtonsControl_buttons, o => Assert.True(o!.ActiveSelf));
        Assert.All(gc.tiltControl_buttons, o => Assert.False(o!.ActiveSelf));
        run.Click("Pause Button");
        run.Click("Settings Button");
        run.Click("Steer Tilt");
        Assert.True(gc.isTiltControl);
        Assert.All(gc.ButtonsControl_buttons, o => Assert.False(o!.ActiveSelf));
        Assert.All(gc.tiltControl_buttons, o => Assert.True(o!.ActiveSelf));
        run.Click("Steer Buttons");
        Assert.False(gc.isTiltControl);
        Assert.All(gc.ButtonsControl_buttons, o => Assert.True(o!.ActiveSelf));
    }

    [Fact]
    public void A_booster_bought_with_exactly_500_coins_leaves_none_and_a_full_gauge()
    {
        using var run = RunningLevel(p => p.TotalCash = 500);
        var gc = run.Controller;
        Assert.False(gc.boosterButton!.ActiveSelf);
        // The button that offers a booster can be pressed only while none is held; it is disabled
        // again after the purchase.
        Assert.True(gc.Get_boosterButton!.GetComponent<Button>()!.Interactable);

        run.Click("Get_boosterButton");
        Assert.True(gc.boosterPanel!.ActiveSelf);
        Assert.Equal(0f, run.World.Time.TimeScale);

        run.Click("Buy Booster Button");
        // 500 is exactly the price, so the purchase must go through with nothing left; the next
        // test has one coin less and is refused.
        Assert.Equal(0, run.Prefs.TotalCash);
        Assert.Equal("0", gc.coinsText!.Text);
        Assert.True(run.Prefs.Booter);
        Assert.Equal(1f, run.Prefs.FillAmount);
        Assert.Equal(1f, gc.boosterFiller!.FillAmount);
        Assert.True(gc.boosterButton.ActiveSelf);
        Assert.False(gc.Get_boosterButton.GetComponent<Button>()!.Interactable);
        Assert.False(gc.boosterPanel.ActiveSelf);
        Assert.Equal(1f, run.World.Time.TimeScale);
    }

    [Fact]
    public void Too_few_coins_for_a_booster_show_the_popup_and_change_nothing()
    {
        using var run = RunningLevel(p => p.TotalCash = 499);
        var gc = run.Controller;
        run.Click("Get_boosterButton");
        run.Click("Buy Booster Button");
        Assert.True(gc.notEnoughCoins_Panel!.ActiveSelf);
        Assert.True(gc.notEnoughCoins_Panel.GetComponent<UiAnimator>()!.Enabled);
        Assert.Equal(499, run.Prefs.TotalCash);
        Assert.False(run.Prefs.Booter);
        // The offer stays open beneath the popup, so the player is back at it after OK.
        Assert.True(gc.boosterPanel!.ActiveSelf);
        // Gives the popup's UiAnimator half a second to play before its button is clicked.
        run.Host.RunSeconds(0.5f);
        run.Click("OK Button");
        Assert.False(gc.notEnoughCoins_Panel.ActiveSelf);
    }

    [Fact]
    public void A_held_booster_charge_is_shown_at_the_start()
    {
        using var run = new LevelRun();
        run.Prefs.Booter = true;
        // Written before the start, so the gauge must show 0.4 at once, without a purchase or a
        // frame.
        run.Prefs.FillAmount = 0.4f;
        var gc = run.StartLevel();
        Assert.Equal(0.4f, gc.boosterFiller!.FillAmount);
        Assert.True(gc.boosterButton!.ActiveSelf);
        Assert.False(gc.Get_boosterButton!.GetComponent<Button>()!.Interactable);
    }

    /// <summary>
    /// The unlock goes up by one only when the level played equals it: 2 with 2 gives 3, while
    /// replaying 1 with 3 unlocked leaves 3.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 3)]
    [InlineData(1, 3, 3)]
    [InlineData(5, 5, 6)]
    [InlineData(0, 0, 1)]
    public void Completing_a_level_raises_the_unlock_only_from_the_highest_open_level(int current, int unlock, int expected)
    {
        using var run = new LevelRun();
        run.Prefs.CurrentLevel = current;
        run.Prefs.UnlockLevel = unlock;
        var gc = run.StartLevel();
        // Called directly, so the result does not depend on riding the level to its finish.
        gc.LevelCompleteMethod();
        Assert.Equal(expected, run.Prefs.UnlockLevel);
    }

    [Fact]
    public void Coins_added_by_a_pickup_are_saved_and_shown()
    {
        using var run = RunningLevel(p => p.TotalCash = 250);
        var gc = run.Controller;
        Assert.Equal("250", gc.coinsText!.Text);
        gc.AddCoins(100);
        Assert.Equal(350, run.Prefs.TotalCash);
        Assert.Equal("350", gc.coinsText.Text);
        Assert.Equal(350, gc.Toatalcoins);
    }

    [Fact]
    public void The_music_button_moves_to_the_next_track_and_wraps()
    {
        using var run = RunningLevel();
        var gc = run.Controller;
        Assert.True(gc.audioSources[0]!.Enabled);
        // Presses once for each track, so the last press has to come back to the first: with two
        // tracks the remainders are 1 and then 0.
        for (var press = 1; press <= gc.audioSources.Length; press++)
        {
            run.Click("Music Button");
            var playing = press % gc.audioSources.Length;
            Assert.Equal(playing, gc.musicNo);
            // Checks every source, so that the track just left is switched off as well as the new
            // one on.
            for (var i = 0; i < gc.audioSources.Length; i++) Assert.Equal(i == playing, gc.audioSources[i]!.Enabled);
        }
    }
}
