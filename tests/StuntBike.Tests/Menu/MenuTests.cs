/*
 * Exercises the main menu through clicks and key presses, checking the visible screens together
 * with the state they write to the saved store, the audio mixer and the rider control settings.
 * Tests that depend on stored values set them either before OpenMenu, to see what the menu makes
 * of them at start, or after it, to see what a screen reads when it is opened. Small helpers find
 * the menu controller, press a key for one frame and compare a mode button with its lock.
 */
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.UI;
using StuntBike.Engine.UI.Touch;
using StuntBike.Game.Level;
using StuntBike.Game.Menu;
using StuntBike.Game.State;

namespace StuntBike.Tests.Menu;

/// <summary>The main menu: screens, volume, control type, modes and their locks, quitting.</summary>
public sealed class MenuTests
{
    /// <summary>
    /// Looks the controller up in the current scene, so it has to be called after OpenMenu, and
    /// again if the scene is restarted.
    /// </summary>
    private static MenuController Menu(MenuRun run) => run.World.FindFirst<MenuController>()!;

    [Fact]
    public void The_main_screen_buttons_open_their_screens_and_escape_goes_back()
    {
        using var run = new MenuRun();
        run.OpenMenu();
        var menu = Menu(run);
        Assert.Equal(MenuController.MainScreen, menu.CurrentScreen);
        (string Button, string Screen)[] cases =
        {
            ("Play Button", "Mode Screen"),
            ("Garage Button", "Garage Screen"),
            ("Settings Button", "Settings Screen"),
        };
        // Each round ends on the main screen, which is where the next button has to be found.
        foreach (var (button, screen) in cases)
        {
            run.Click(button);
            Assert.True(run.Shown(screen), $"{button} opened no {screen}");
            Assert.False(run.Shown("Main Screen"));
            run.Click("Back Button");
            Assert.True(run.Shown("Main Screen"), $"back from {screen}");
        }

        // Keys: Escape steps back from the level list to the modes, and on to the main screen.
        run.Click("Play Button");
        run.Click("Career Mode Button");
        Assert.True(run.Shown("Level Screen"));
        PressKey(run, Key.Escape);
        Assert.True(run.Shown("Mode Screen"));
        PressKey(run, Key.Escape);
        Assert.True(run.Shown("Main Screen"));
        // The main screen is the last step: a further Escape must leave it shown and not close it.
        PressKey(run, Key.Escape);
        Assert.True(run.Shown("Main Screen"));
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another. Without the release frame, a second
    /// press of the same key would look like one long hold.
    /// </summary>
    private static void PressKey(MenuRun run, Key key)
    {
        run.World.Input.SetKey(key, true);
        run.Host.Frame();
        run.World.Input.SetKey(key, false);
        run.Host.Frame();
    }

    [Theory]
    [InlineData(5)]
    [InlineData(99)]
    [InlineData(-1)]
    public void Set_screens_outside_the_list_leaves_no_screen_active(int index)
    {
        using var run = new MenuRun();
        run.OpenMenu();
        var menu = Menu(run);
        menu.SetScreens(index);
        Assert.All(menu.allScreens, s => Assert.False(s!.ActiveSelf));
        // A valid index afterwards must bring back exactly one screen, so an index outside the
        // list does no lasting harm.
        menu.SetScreens(MenuController.SettingsScreen);
        Assert.Single(menu.allScreens, s => s!.ActiveSelf);
    }

    [Fact]
    public void A_fresh_install_starts_at_full_volume_and_a_volume_of_0_3_is_kept_over_a_menu_restart()
    {
        using var run = new MenuRun();
        run.OpenMenu();
        run.Click("Settings Button");
        var slider = (Slider)run.Object("Volume Slider").GetComponent<Slider>()!;
        Assert.Equal(1f, slider.Value);
        Assert.Equal(1f, run.World.Audio.ListenerVolume);

        // Clicks at 30 percent of the slider's width. The value is compared to two decimals
        // because it comes from a screen position; the checks after it use the slider's real value
        // and are exact.
        run.Click("Volume Slider", 0.3f, 0.5f);
        Assert.Equal(0.3f, slider.Value, 2);
        Assert.Equal(slider.Value, run.World.Audio.ListenerVolume);
        Assert.Equal(slider.Value, run.Prefs.Volume);
        var stored = slider.Value;

        // Puts the mixer back to full, so the reopened menu can only pass by applying the stored
        // volume again.
        run.World.Audio.ListenerVolume = 1f;
        run.OpenMenu();
        Assert.Equal(stored, run.World.Audio.ListenerVolume);
        run.Click("Settings Button");
        Assert.Equal(stored, run.Object("Volume Slider").GetComponent<Slider>()!.Value);
    }

    /// <summary>
    /// The 7 expected for tilt and joystick is the value put into the store at the start, meaning
    /// that those two leave it untouched. Touch buttons write 0 and the wheel writes 2.
    /// </summary>
    [Theory]
    [InlineData("Control Buttons", MobileControllerKind.TouchButtons, 0)]
    [InlineData("Control Tilt", MobileControllerKind.Tilt, 7)]
    [InlineData("Control Wheel", MobileControllerKind.SteeringWheel, 2)]
    [InlineData("Control Joystick", MobileControllerKind.Joystick, 7)]
    public void The_control_type_goes_to_the_kit_settings_and_only_touch_and_wheel_are_stored(string button, MobileControllerKind kind, int stored)
    {
        using var run = new MenuRun();
        run.Prefs.Control = 7;
        // Starts from a kind other than the one under test, so the check fails if the click does
        // nothing.
        RiderControlSettings.Of(run.World).MobileController = kind == MobileControllerKind.TouchButtons ? MobileControllerKind.Joystick : MobileControllerKind.TouchButtons;
        run.OpenMenu();
        run.Click("Settings Button");
        run.Click(button);
        Assert.Equal(kind, RiderControlSettings.Of(run.World).MobileController);
        Assert.Equal(stored, run.Prefs.Control);
        // The choice is lit, the others not.
        foreach (var other in new[] { "Control Buttons", "Control Tilt", "Control Wheel", "Control Joystick" })
            Assert.Equal(other == button, run.Object(other).GetComponent<Image>()!.OutlineWidth > 3f);
        // An index outside the four changes nothing.
        Menu(run).SetMobileController(4);
        Assert.Equal(kind, RiderControlSettings.Of(run.World).MobileController);
        Assert.Equal(stored, run.Prefs.Control);
    }

    [Fact]
    public void Free_ride_stores_mode_1_and_loads_the_level_scene_at_once_career_stores_2_and_opens_the_level_list()
    {
        using var run = new MenuRun();
        run.OpenMenu();
        run.Click("Play Button");
        run.Click("Career Mode Button");
        Assert.Equal(GameMode.Level, run.Prefs.GameMode);
        Assert.Equal(2, run.Prefs.Mode);
        Assert.True(run.Shown("Level Screen"));
        Assert.False(run.Shown("Level Loading Panel"));
        // Career must wait for a level to be picked, so 30 frames go by to show that no scene load
        // was started behind the list.
        run.Host.RunFrames(30);
        Assert.Equal("MainMenu", run.Scene);

        run.Click("Back Button");
        run.Click("Free Mode Button");
        Assert.Equal(GameMode.Free, run.Prefs.GameMode);
        Assert.Equal(1, run.Prefs.Mode);
        Assert.True(run.Shown("Level Loading Panel"));
        // Free ride uses the same loading panel as the levels, with this text in place of a level
        // number.
        Assert.Equal("FREE RIDE", run.Object("Level Number").GetComponent<Label>()!.Text);
        Assert.True(run.RunUntilScene("GamePlay", 1100));
        Assert.Null(run.World.FindFirst<GameController>()!.Newplayer);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void The_mode_locks_follow_the_stored_mode_flags(int career, int trial)
    {
        using var run = new MenuRun();
        run.OpenMenu();
        // Set after the menu's own opening of modes, as an older store could hold them.
        run.Prefs.Store.SetInt(PrefsKeys.CarriermMode, career);
        run.Prefs.Store.SetInt(PrefsKeys.TimeTraimMode, trial);
        run.Click("Play Button");
        // The flags were changed after the menu had opened, so this passes only if the locks are
        // refreshed when the mode screen is shown.
        AssertMode(run, "Career Mode Button", career == 1);
        AssertMode(run, "Time Trial Mode Button", trial == 1);
    }

    /// <summary>
    /// The button's state and its lock are separate objects that have to agree: open means
    /// clickable with the lock hidden, closed means the reverse.
    /// </summary>
    private static void AssertMode(MenuRun run, string button, bool open)
    {
        var obj = run.Object(button);
        Assert.Equal(open, obj.GetComponent<Button>()!.Interactable);
        Assert.Equal(!open, obj.Transform.Find("Lock")!.Object.ActiveSelf);
    }

    /// <summary>
    /// The rows with 2 and 3 sit on either side of the limit, and 9 shows that time trial stays
    /// open beyond it.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(9, true)]
    public void Career_is_open_from_the_start_and_time_trial_after_three_finished_levels(int unlock, bool trialOpen)
    {
        using var run = new MenuRun();
        run.Prefs.UnlockLevel = unlock;
        run.OpenMenu();
        // Opening the menu is what sets these flags from the unlock level; the test itself only
        // wrote UnlockLevel.
        Assert.True(run.Prefs.CarriermMode);
        Assert.Equal(trialOpen, run.Prefs.TimeTraimMode);
        run.Click("Play Button");
        AssertMode(run, "Career Mode Button", true);
        AssertMode(run, "Time Trial Mode Button", trialOpen);
        if (!trialOpen)
        {
            // A click on the locked button must be ignored, leaving the mode screen where it was.
            run.Click("Time Trial Mode Button");
            Assert.True(run.Shown("Mode Screen"));
            return;
        }
        run.Click("Time Trial Mode Button");
        Assert.True(run.Shown("Level Screen"));
        // Time trial shares GameMode.Level with career, so only the stored Mode tells them apart:
        // 3 here and 2 for career.
        Assert.Equal(GameMode.Level, run.Prefs.GameMode);
        Assert.Equal(3, run.Prefs.Mode);
    }

    [Fact]
    public void Quit_ends_the_app_with_the_store_saved()
    {
        using var run = new MenuRun();
        run.OpenMenu();
        run.Click("Settings Button");
        // Moves the volume away from its initial 1, so the value looked for on disk differs from
        // that of a fresh install.
        run.Click("Volume Slider", 0.5f, 0.5f);
        run.Click("Back Button");
        run.Click("Quit Button");
        Assert.True(run.World.QuitRequested);
        // Opens a second store on the same path, which reads what was written to disk and not the
        // values the running game holds in memory.
        Assert.Equal(run.Prefs.Volume, new StuntBike.Engine.Storage.PrefsStore(run.PrefsPath).GetFloat(PrefsKeys.Volume));
    }
}
