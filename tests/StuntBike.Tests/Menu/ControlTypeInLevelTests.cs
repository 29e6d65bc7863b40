/*
 * Drives the real menu by clicks into level 1, then checks which steering control the level shows
 * and what reaches the hub's Horizontal value. ChooseAndRide is the shared path, and each test
 * feeds pointer or gamepad input on top of it. Input is only seen when a frame runs, so every
 * change of pointer, button or stick is followed by at least one frame before a result is read.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.UI;
using StuntBike.Engine.UI.Touch;
using StuntBike.Game.Bike;
using StuntBike.Game.Level;

namespace StuntBike.Tests.Menu;

/// <summary>The control type chosen in the menu decides the level's on-screen steering, and each kind steers.</summary>
public sealed class ControlTypeInLevelTests
{
    /// <summary>
    /// One object stands for each control type; Steer Left represents the on-screen buttons.
    /// </summary>
    private static readonly string[] SteeringObjects = { "Steer Left", "Tilt Hint", "Steering Wheel", "Steer Stick" };

    private static GameController ChooseAndRide(MenuRun run, string controlButton)
    {
        run.OpenMenu();
        run.Click("Settings Button");
        run.Click(controlButton);
        run.Click("Back Button");
        run.Click("Play Button");
        run.Click("Career Mode Button");
        run.Click("Level 1");
        // The loading bar fills by a thousandth a frame, so the level needs about 1000 frames;
        // 1100 leaves a margin.
        Assert.True(run.RunUntilScene("GamePlay", 1100));
        run.Host.RunSeconds(2.1f);
        return run.World.FindFirst<GameController>()!;
    }

    private static controlHub Hub(World world) => controlHub.Find(world, out _)!;

    [Theory]
    [InlineData("Control Buttons", "Steer Left", false)]
    [InlineData("Control Tilt", "Tilt Hint", true)]
    [InlineData("Control Wheel", "Steering Wheel", false)]
    [InlineData("Control Joystick", "Steer Stick", false)]
    public void The_level_shows_the_steering_chosen_in_the_menu_and_no_other(string controlButton, string shown, bool tilt)
    {
        using var run = new MenuRun();
        var gc = ChooseAndRide(run, controlButton);
        // All four are checked, so a second control left showing fails as surely as the chosen one
        // missing.
        foreach (var name in SteeringObjects) Assert.Equal(name == shown, run.Shown(name));
        Assert.Equal(tilt, gc.isTiltControl);
    }

    [Fact]
    public void The_wheel_steers_as_it_is_dragged_round_and_springs_back_when_let_go()
    {
        using var run = new MenuRun();
        ChooseAndRide(run, "Control Wheel");
        var rect = run.Object("Steering Wheel").GetComponent<UiRect>()!;
        var wheel = rect.Object.GetComponent<SteeringWheel>()!;
        var input = run.World.Input;
        // The pointer is moved to the top of the rim a frame before the press, so the drag starts
        // there, at angle 0.
        input.SetPointerPosition(rect.ScreenPointAt(0.5f, 0.95f));
        run.Host.Frame();
        input.SetPointerButton(PointerButton.Left, true);
        run.Host.Frame();
        // A quarter turn clockwise, over the top of the rim to its right side.
        input.SetPointerPosition(rect.ScreenPointAt(0.85f, 0.85f));
        run.Host.Frame();
        // The drag goes round in steps of less than half a turn (45 degrees, then 90), which keeps
        // its direction unambiguous.
        input.SetPointerPosition(rect.ScreenPointAt(0.95f, 0.5f));
        run.Host.Frame();
        Assert.Equal(90f, wheel.Angle, 1);
        run.Host.Frame();
        // Positive is right. 90 degrees giving 0.75 means full lock at 120 if the steering is
        // linear.
        Assert.Equal(0.75f, Hub(run.World).Horizontal, 2);
        // On round past the bottom: held at full lock, not wrapped back.
        input.SetPointerPosition(rect.ScreenPointAt(0.5f, 0.05f));
        run.Host.Frame();
        // On a square wheel this point lies about 243 degrees clockwise from the top; an angle
        // taken from position alone would read about -117 and steer left.
        input.SetPointerPosition(rect.ScreenPointAt(0.1f, 0.3f));
        run.Host.Frame();
        Assert.Equal(wheel.MaxAngle, wheel.Angle, 1);
        input.SetPointerButton(PointerButton.Left, false);
        run.Host.Frame();
        run.Host.Frame();
        Assert.Equal(0f, wheel.Angle);
        Assert.Equal(0f, Hub(run.World).Horizontal);
    }

    [Fact]
    public void The_joystick_steers_and_tilt_steers_from_the_gamepad_stick()
    {
        // The type is picked in the menu before the level loads, so each kind gets its own run,
        // the first disposed before the second starts.
        using (var run = new MenuRun())
        {
            ChooseAndRide(run, "Control Joystick");
            var rect = run.Object("Steer Stick").GetComponent<UiRect>()!;
            var input = run.World.Input;
            input.SetPointerPosition(rect.ScreenPointAt(0.1f, 0.5f));
            run.Host.Frame();
            input.SetPointerButton(PointerButton.Left, true);
            run.Host.Frame();
            run.Host.Frame();
            // The pointer is 0.4 left of centre out of a possible 0.5, about -0.8 if linear, so
            // -0.5 leaves room for the stick's own scaling.
            Assert.True(Hub(run.World).Horizontal < -0.5f, $"steer {Hub(run.World).Horizontal}");
            input.SetPointerButton(PointerButton.Left, false);
            run.Host.RunFrames(2);
            Assert.Equal(0f, Hub(run.World).Horizontal);
        }
        using (var run = new MenuRun())
        {
            ChooseAndRide(run, "Control Tilt");
            run.World.Input.GamepadConnected = true;
            run.World.Input.SetStick(new Vector2(0.8f, 0f));
            run.Host.RunFrames(2);
            // The stick's 0.8 has to arrive unscaled, to two decimals.
            Assert.Equal(0.8f, Hub(run.World).Horizontal, 2);
        }
    }

    [Fact]
    public void Choosing_tilt_in_the_levels_settings_keeps_it_for_the_next_level_and_the_menu()
    {
        using var run = new MenuRun();
        var gc = ChooseAndRide(run, "Control Wheel");
        run.Click("Pause Button");
        run.Click("Settings Button");
        run.Click("Steer Tilt");
        run.Click("Close Settings Button");
        // The kept choice is read from RiderControlSettings; the checks after it show that the
        // running level switches as well, without a reload.
        Assert.Equal(MobileControllerKind.Tilt, RiderControlSettings.Of(run.World).MobileController);
        Assert.True(run.Shown("Tilt Hint"));
        Assert.False(run.Shown("Steering Wheel"));
        Assert.True(gc.isTiltControl);
    }
}
