/*
 * Runs whole levels headlessly through LevelRun, clicking buttons by object name and feeding keys,
 * pointer and stick into the world's input, then reads back live components and saved preferences.
 * Each test first gets a level under way with RunningLevel; those that change a choice go through
 * OpenSettings, and those about visibility watch the "Touch Controls" rectangle from Pads. Keys
 * and pointer buttons are released by hand between phases, so that one phase's input does not
 * decide the next one's result.
 */
using System.Numerics;
using StuntBike.Engine.Input;
using StuntBike.Engine.Rendering;
using StuntBike.Engine.UI;
using StuntBike.Engine.UI.Touch;
using StuntBike.Game.Level;
using StuntBike.Game.State;

namespace StuntBike.Tests.Level;

/// <summary>
/// The settings panel's choices are kept across runs, and the on-screen riding controls follow the player's
/// device (hidden while riding with keys or a gamepad, back with the mouse) unless a setting forces them.
/// </summary>
public sealed class LevelSettingsTests
{
    /// <summary>
    /// Null makes a fresh run; passing one in starts the level on it instead, which is how a
    /// restarted run is played with its saved choices.
    /// </summary>
    private static LevelRun RunningLevel(LevelRun? run = null)
    {
        run ??= new LevelRun();
        run.StartLevel(GameMode.Level);
        run.Host.RunSeconds(2.1f);
        return run;
    }

    /// <summary>
    /// The settings are reached through the pause button, so a level has to be running, and a test
    /// that wants to ride afterwards must close the panel and then resume.
    /// </summary>
    private static void OpenSettings(LevelRun run)
    {
        run.Click("Pause Button");
        run.Click("Settings Button");
    }

    /// <summary>
    /// A chosen button is told apart only by its image having the theme's primary colour. A
    /// misspelt name throws here instead of reading as unlit.
    /// </summary>
    private static bool Lit(LevelRun run, string button) => run.World.Find(button)!.GetComponent<Image>()!.Color == Game.Level.UiTheme.Primary;

    private static UiRect Pads(LevelRun run) => run.World.Find("Touch Controls")!.GetComponent<UiRect>()!;

    [Fact]
    public void Water_steering_and_screen_pad_choices_are_kept_across_runs()
    {
        var first = RunningLevel();
        OpenSettings(first);
        first.Click("Water Reflective");
        first.Click("Steer Tilt");
        first.Click("Pads On");
        first.Click("Close Settings Button");
        // The restart comes before the first run is disposed, since it is made from that run.
        var second = first.Restart();
        first.Dispose();
        using var _ = second;

        var gc = RunningLevel(second).Controller;
        var water = gc.water!.GetComponent<WaterSurface>()!;
        Assert.Equal(WaterMode.Reflective, water.Mode);
        Assert.Equal(1024, water.ReflectionTextureSize);
        Assert.True(gc.isTiltControl);
        // Tilt steering swaps the two button sets: the steering buttons go inactive and the tilt
        // ones active.
        Assert.All(gc.ButtonsControl_buttons, b => Assert.False(b!.ActiveSelf));
        Assert.All(gc.tiltControl_buttons, b => Assert.True(b!.ActiveSelf));
        Assert.Equal(OnScreenControls.Always, second.Prefs.OnScreenControls);

        OpenSettings(second);
        Assert.True(Lit(second, "Water Reflective"));
        Assert.False(Lit(second, "Water Simple"));
        Assert.True(Lit(second, "Steer Tilt"));
        Assert.True(Lit(second, "Pads On"));
        // And back: the first choices are kept just as well.
        second.Click("Water Simple");
        second.Click("Steer Buttons");
        // The water and controller were fetched before these clicks, so the choices must reach the
        // level already running as well as the preferences.
        Assert.Equal(WaterMode.Simple, water.Mode);
        Assert.Equal(0, second.Prefs.WaterQuality);
        Assert.Equal(MobileControllerKind.TouchButtons, second.Prefs.MobileController);
        Assert.False(gc.isTiltControl);
    }

    [Fact]
    public void Automatic_pads_hide_while_riding_with_the_keyboard_and_come_back_with_the_mouse()
    {
        using var run = RunningLevel();
        var pads = Pads(run);
        var gas = run.World.Find("Gas Pedal")!.GetComponent<UiRect>()!;
        Assert.True(pads.Enabled);
        Assert.Equal(1f, pads.Alpha);

        run.World.Input.SetKey(Key.W, true);
        run.Host.RunSeconds(0.3f);
        // A third of a second or less takes the pads from full alpha to 0 and disabled.
        Assert.False(pads.Enabled);
        Assert.Equal(0f, pads.Alpha);
        // A click where the gas pedal was does not press it while it is gone... the pointer moving there brings it back first.
        run.World.Input.SetKey(Key.W, false);
        // Letting go of the key is not enough: after half a second without pointer use the pads
        // are still gone.
        run.Host.RunSeconds(0.5f);
        Assert.False(pads.Enabled);

        run.World.Input.SetPointerPosition(gas.ScreenCenter);
        // One frame enables the pads again, while the alpha gets a further 0.3 s to climb back to
        // 1.
        run.Host.Frame();
        Assert.True(pads.Enabled);
        run.Host.RunSeconds(0.3f);
        Assert.Equal(1f, pads.Alpha);
        run.World.Input.SetPointerButton(PointerButton.Left, true);
        run.Host.Frame();
        Assert.True(TouchControls.Of(run.World).GetScreenAxis("Vertical") > 0f);
        run.World.Input.SetPointerButton(PointerButton.Left, false);
        run.Host.Frame();

        // A gamepad's stick hides them too.
        run.World.Input.SetStick(new Vector2(0f, 0.8f));
        run.Host.RunSeconds(0.3f);
        Assert.False(pads.Enabled);
    }

    /// <summary>
    /// The flag is both the expected visibility and whether the gas pedal answers a press, through
    /// the same key and then pointer sequence.
    /// </summary>
    [Theory]
    [InlineData("Pads On", true)]
    [InlineData("Pads Off", false)]
    public void A_forced_setting_holds_whatever_the_player_uses(string choice, bool shown)
    {
        using var run = RunningLevel();
        OpenSettings(run);
        run.Click(choice);
        run.Click("Close Settings Button");
        run.Click("Resume Button");
        var pads = Pads(run);
        var gas = run.World.Find("Gas Pedal")!.GetComponent<UiRect>()!;

        run.World.Input.SetKey(Key.W, true);
        run.Host.RunSeconds(0.4f);
        Assert.Equal(shown, pads.Enabled);
        run.World.Input.SetKey(Key.W, false);
        run.World.Input.SetPointerPosition(gas.ScreenCenter);
        run.Host.RunSeconds(0.4f);
        Assert.Equal(shown, pads.Enabled);
        Assert.Equal(shown ? 1f : 0f, pads.Alpha);
        run.World.Input.SetPointerButton(PointerButton.Left, true);
        run.Host.Frame();
        // With "Pads Off" the press lands where the pedal would be and must give no upward axis.
        Assert.Equal(shown, TouchControls.Of(run.World).GetScreenAxis("Vertical") > 0f);
        run.World.Input.SetPointerButton(PointerButton.Left, false);
        run.Host.Frame();
    }
}
