using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.UI;

namespace StuntBike.Tests.UI;

/// <summary>Keyboard and gamepad focus on the canvas, worked by real key presses through the world's input.</summary>
public class FocusNavigatorTests
{
    /// <summary>
    /// A 2 × 2 grid of buttons (top row A B, bottom row C D) that count their clicks, plus an optional
    /// modal panel (a full-screen dimmer with OK and a cancel button) shown over them.
    /// </summary>
    private sealed class Screen
    {
        public readonly UiFixture F = new();
        public readonly Dictionary<string, int> Clicks = new();
        public readonly Dictionary<string, Button> Buttons = new();
        public readonly SceneObject Modal;

        public Screen()
        {
            Add(null, "A", new Vector2(-150, 80));
            Add(null, "B", new Vector2(150, 80));
            Add(null, "C", new Vector2(-150, -80));
            Add(null, "D", new Vector2(150, -80));
            var shade = UiBuilder.Panel(F.World, null, "Modal", new UiColor(0, 0, 0, 0.5f));
            shade.Rect.Stretch();
            shade.Rect.SortOrder = 10;
            Modal = shade.Object;
            Add(Modal, "OK", new Vector2(0, 60));
            Add(Modal, "Back", new Vector2(0, -60)).IsCancel = true;
            Modal.SetActive(false);
            F.Host.Frame();
        }

        private Button Add(SceneObject? parent, string name, Vector2 at)
        {
            var b = UiBuilder.Button(F.World, parent, name, name, new Vector2(200, 80));
            b.Rect.Place(new Vector2(0.5f, 0.5f), at, new Vector2(200, 80));
            Clicks[name] = 0;
            b.OnClick.AddListener(() => Clicks[name]++);
            Buttons[name] = b;
            return b;
        }

        public FocusNavigator Nav => F.Events.Navigator;

        public string? Focused => Nav.Focused?.Object.Name;

        /// <summary>A key pressed in one frame and released in the next, as a player taps it.</summary>
        public void Tap(Key key)
        {
            F.World.Input.SetKey(key, true);
            F.Host.Frame();
            F.World.Input.SetKey(key, false);
            F.Host.Frame();
        }
    }

    [Fact]
    public void First_key_shows_the_focus_on_the_first_control_then_arrows_move_by_screen_position()
    {
        var s = new Screen();
        Assert.False(s.Nav.FocusVisible);
        s.Tap(Key.Down);                      // the first press only shows the focus
        Assert.True(s.Nav.FocusVisible);
        Assert.Equal("A", s.Focused);

        var path = new List<string?>();
        foreach (var key in new[] { Key.Right, Key.Down, Key.Left, Key.Up, Key.Up, Key.Left })
        {
            s.Tap(key);
            path.Add(s.Focused);
        }
        // Up from A and Left from A find nothing: the focus stays.
        Assert.Equal(new[] { "B", "D", "C", "A", "A", "A" }, path);
        Assert.All(s.Clicks.Values, c => Assert.Equal(0, c));
    }

    [Theory]
    [InlineData(true, 1)]    // a marked default (ACCEPT, PLAY, RESUME): the first Enter presses it
    [InlineData(false, 0)]   // no marked default: the first Enter only shows where the focus is
    public void The_first_enter_on_a_new_screen_presses_its_marked_default(bool marked, int clicks)
    {
        var s = new Screen();
        s.Buttons["D"].DefaultFocus = marked;
        s.Tap(Key.Enter);
        Assert.True(s.Nav.FocusVisible);
        Assert.Equal(marked ? "D" : "A", s.Focused);
        Assert.Equal(clicks, s.Clicks[marked ? "D" : "A"]);
        Assert.Equal(clicks, s.Clicks.Values.Sum());
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]   // a gamepad's A
    public void Enter_or_space_clicks_the_focused_button_once(Key key)
    {
        var s = new Screen();
        s.Tap(Key.Right);
        s.Tap(Key.Right);
        Assert.Equal("B", s.Focused);
        s.Tap(key);
        Assert.Equal(1, s.Clicks["B"]);
        Assert.Equal(0, s.Clicks["A"]);
    }

    [Fact]
    public void Tab_goes_through_in_reading_order_and_shift_tab_back()
    {
        var s = new Screen();
        s.Tap(Key.Tab);
        var order = new List<string?> { s.Focused };
        for (var i = 0; i < 4; i++)
        {
            s.Tap(Key.Tab);
            order.Add(s.Focused);
        }
        Assert.Equal(new[] { "A", "B", "C", "D", "A" }, order);
        s.F.World.Input.SetKey(Key.LeftShift, true);
        s.Tap(Key.Tab);
        Assert.Equal("D", s.Focused);
    }

    [Fact]
    public void An_open_modal_keeps_the_focus_inside_and_escape_clicks_its_cancel_button()
    {
        var s = new Screen();
        s.Tap(Key.Right);
        s.Tap(Key.Right);
        Assert.Equal("B", s.Focused);
        s.Modal.SetActive(true);
        s.F.Host.Frame();
        // B is covered by the dimmer: the panel's first button takes the focus.
        Assert.Equal("OK", s.Focused);
        Assert.Equal(new[] { "OK", "Back" }, s.Nav.Reachable.Select(c => c.Object.Name));
        s.Tap(Key.Down);
        Assert.Equal("Back", s.Focused);
        s.Tap(Key.Up);
        s.Tap(Key.Escape);
        Assert.Equal(1, s.Clicks["Back"]);
        Assert.Equal(0, s.Clicks["OK"]);
        Assert.Equal(0, s.Clicks["B"]);
    }

    [Fact]
    public void A_default_control_takes_the_focus_first_when_its_panel_opens()
    {
        var s = new Screen();
        s.Buttons["Back"].DefaultFocus = true;
        s.Tap(Key.Tab);
        Assert.Equal("A", s.Focused);
        s.Modal.SetActive(true);
        s.F.Host.Frame();
        Assert.Equal("Back", s.Focused);
        s.Modal.SetActive(false);
        s.F.Host.Frame();
        Assert.Equal("A", s.Focused);
    }

    [Fact]
    public void Escape_without_a_cancel_button_is_left_to_the_game()
    {
        var s = new Screen();
        s.F.World.Input.SetKey(Key.Escape, true);
        s.F.Host.Frame();
        Assert.False(s.Nav.BackHandledThisFrame);
        Assert.All(s.Clicks.Values, c => Assert.Equal(0, c));
    }

    [Fact]
    public void Gamepad_stick_moves_once_per_push_and_repeats_while_held()
    {
        var s = new Screen();
        s.Tap(Key.Enter);                    // shows the focus on A without clicking it
        Assert.Equal(0, s.Clicks["A"]);
        s.F.World.Input.SetStick(new Vector2(0.9f, 0f));
        s.F.Host.Frame();
        Assert.Equal("B", s.Focused);
        s.F.World.Input.SetStick(Vector2.Zero);
        s.F.Host.Frame();
        s.F.World.Input.SetStick(new Vector2(0f, -0.8f));
        s.F.Host.Frame();
        Assert.Equal("D", s.Focused);
        s.F.World.Input.SetStick(new Vector2(-0.3f, 0f));   // under the threshold
        s.F.Host.RunFrames(5);
        Assert.Equal("D", s.Focused);

        // Held: one move, then a repeat after the delay (60 frames a second).
        s.F.World.Input.SetStick(new Vector2(-1f, 0f));
        s.F.Host.Frame();
        Assert.Equal("C", s.Focused);
        s.F.World.Input.SetStick(new Vector2(0f, 1f));
        s.F.Host.Frame();
        Assert.Equal("A", s.Focused);
        s.F.World.Input.SetKey(Key.Down, true);
        s.F.Host.RunFrames(20);                               // 0.33 s: no repeat yet
        Assert.Equal("C", s.Focused);
    }

    [Fact]
    public void Mouse_movement_hides_the_focus_and_hidden_or_disabled_buttons_are_skipped()
    {
        var s = new Screen();
        s.Tap(Key.Tab);
        Assert.True(s.Nav.FocusVisible);
        s.F.Move(new Vector2(10, 10));
        Assert.False(s.Nav.FocusVisible);

        s.Buttons["B"].Interactable = false;
        s.Buttons["C"].Object.SetActive(false);
        s.Buttons["D"].Navigable = false;
        s.Tap(Key.Tab);
        Assert.Equal(new[] { "A" }, s.Nav.Reachable.Select(c => c.Object.Name));
        s.Tap(Key.Right);
        Assert.Equal("A", s.Focused);
    }

    [Fact]
    public void Arrows_along_a_focused_slider_change_its_value_and_across_it_move_on()
    {
        var s = new Screen();
        var slider = UiBuilder.Slider(s.F.World, null, "Volume", new Vector2(300, 20), 0f, 1f, 0.5f);
        slider.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 250), new Vector2(300, 20));
        s.F.Host.Frame();
        s.Tap(Key.Tab);
        Assert.Equal("Volume", s.Focused);       // topmost, so first in reading order
        s.Tap(Key.Right);
        s.Tap(Key.Right);
        Assert.Equal(0.6f, slider.Value, 4);
        s.Tap(Key.Left);
        Assert.Equal(0.55f, slider.Value, 4);
        // Held for a second: one step at once, then repeats at 0.4, 0.52, 0.64, 0.76 and 0.88 s.
        s.F.World.Input.SetKey(Key.Left, true);
        s.F.Host.RunFrames(60);
        s.F.World.Input.SetKey(Key.Left, false);
        s.F.Host.Frame();
        Assert.Equal(0.25f, slider.Value, 3);
        s.Tap(Key.Down);
        Assert.Equal("A", s.Focused);
    }
}
