/*
 * Checks the layer that merges on-screen buttons and sticks with the physical keyboard into one
 * set of virtual keys and axes. Setup puts a button for key X and a stick on a stretched panel and
 * runs a frame, so their rectangles can be pressed by screen position. Tests drive the pointer or
 * keyboard and then read keys and axes back from TouchControls. Most read between frames; the
 * Reader component samples inside each frame instead, which is how the one-frame pressed and
 * released states are pinned down.
 */
using System.Numerics;
using StuntBike.Engine.Input;
using StuntBike.Engine.UI;
using StuntBike.Engine.UI.Touch;

namespace StuntBike.Tests.UI;

public class TouchControlsTests
{
    private static (UiFixture f, TouchControls controls, TouchButton brake, TouchStick stick, UiRect panel) Setup()
    {
        var f = new UiFixture();
        var controls = TouchControls.Of(f.World);
        var panel = UiBuilder.Rect(f.World, null, "ControlPanel");
        // The panel fills the canvas, so the controls anchored below sit in its corners: the
        // button at x 0 and the stick at x 1, each 40 units in from the edges.
        panel.Stretch();
        panel.Object.AddComponent<TouchControlPanel>();
        var brake = UiBuilder.TouchButton(f.World, panel.Object, "Button_X", Key.X, 120f, caption: "X");
        brake.Rect.Place(new Vector2(0f, 0f), new Vector2(40, 40), new Vector2(120, 120));
        var stick = UiBuilder.TouchStick(f.World, panel.Object, "Stick", 200f);
        stick.Rect.Place(new Vector2(1f, 0f), new Vector2(-40, 40), new Vector2(200, 200));
        f.Host.Frame();
        return (f, controls, brake, stick, panel);
    }

    /// <summary>Reads the layer the way a game component does, once in each frame's frame calls.</summary>
    private sealed class Reader : StuntBike.Engine.Core.Behaviour
    {
        public readonly List<(bool Held, bool Down, bool Up)> Frames = new();
        public Key Key;

        protected internal override void OnFrame()
        {
            var c = TouchControls.Of(World);
            // All three states are taken in the same call, so one entry describes one frame and
            // contradictory readings would show up.
            Frames.Add((c.GetKey(Key), c.GetKeyDown(Key), c.GetKeyUp(Key)));
        }
    }

    [Fact]
    public void On_screen_press_reads_pressed_in_exactly_one_frame_and_held_until_released()
    {
        var (f, _, brake, _, _) = Setup();
        // The reader is created before the event system's object would tick it: order must not matter.
        var reader = new StuntBike.Engine.Core.SceneObject(f.World, "Reader").AddComponent<Reader>();
        reader.Key = Key.X;
        f.Host.Frame();
        // Drops the entries from the warm-up frame, so the list begins with the frame of the
        // press.
        reader.Frames.Clear();

        f.Down(brake.Rect.ScreenCenter);
        f.Host.RunFrames(3);
        f.Up();
        f.Host.Frame();

        // Six frames in order: one from the press, three while held, one from the release and one
        // after it. Pressed is true in the first only, released in the fifth only.
        Assert.Equal(new[]
        {
            (true, true, false),
            (true, false, false),
            (true, false, false),
            (true, false, false),
            (false, false, true),
            (false, false, false),
        }, reader.Frames);
    }

    [Fact]
    public void Physical_keyboard_drives_the_same_virtual_key()
    {
        var (f, controls, _, _, _) = Setup();
        f.World.Input.SetKey(Key.Digit2, true);
        f.Host.Frame();
        Assert.True(controls.GetKeyDown(Key.Digit2));
        Assert.True(controls.GetKey(Key.Digit2));
        // The key is still down, so a second frame ends the pressed state but not the held one.
        f.Host.Frame();
        Assert.False(controls.GetKeyDown(Key.Digit2));
        Assert.True(controls.GetKey(Key.Digit2));

        // Takes effect on the next read, with no frame in between, although the physical key is
        // still down.
        controls.KeyboardEnabled = false;
        Assert.False(controls.GetKey(Key.Digit2));
    }

    [Fact]
    public void Stick_drag_sets_the_axes_within_length_one_and_release_centres_them()
    {
        var (f, controls, _, stick, _) = Setup();
        // The stick is 200 across, so its radius is 100; a quarter of the height above centre is
        // 50 units, which gives 0.5.
        f.Down(stick.Rect.ScreenPointAt(0.5f, 0.75f));   // half-way up
        Assert.Equal(0.5f, controls.GetAxis("Vertical"), 3);
        Assert.Equal(0f, controls.GetAxis("Horizontal"), 3);
        f.Move(stick.Rect.ScreenPointAt(3f, 3f));         // far out up-right
        // The pointer is 500 units out on both axes. The deflection is cut to length one with its
        // direction kept, so each axis reads 1/√2, about 0.7071, and not 1.
        Assert.Equal(0.7071f, controls.GetAxis("Vertical"), 3);
        Assert.Equal(0.7071f, controls.GetAxis("Horizontal"), 3);
        Assert.Equal(1f, stick.Deflection.Length(), 3);
        // The knob follows the limited deflection and not the pointer: 0.7071 of the 100 unit
        // radius is about 70.7.
        Assert.Equal(new Vector2(0.7071f * 100f, 0.7071f * 100f).X, stick.Knob!.Position.X, 1);
        f.Up();
        Assert.Equal(0f, controls.GetAxis("Vertical"));
        Assert.Equal(0f, controls.GetAxis("Horizontal"));
    }

    [Fact]
    public void Keyboard_axis_wins_when_it_is_further_out()
    {
        var (f, controls, _, _, _) = Setup();
        f.World.Input.SetKey(Key.W, true);
        // The exact 1 is read only after W has been held for 30 frames, while the untouched stick
        // contributes 0.
        f.Host.RunFrames(30);
        Assert.Equal(1f, controls.GetAxis("Vertical"));
    }

    [Fact]
    public void Hiding_the_panel_lets_go_of_held_keys_and_hides_the_controls()
    {
        var (f, controls, brake, stick, panel) = Setup();
        f.Down(brake.Rect.ScreenCenter);
        Assert.True(controls.GetKey(Key.X));
        // Hidden while the pointer is still down, so the hold has to end without a release on the
        // button.
        controls.HidePanel();
        f.Host.Frame();
        Assert.False(panel.Object.ActiveSelf);
        Assert.False(controls.GetKey(Key.X));
        // This release comes after the hold has already ended. It must not be counted a second
        // time, and showing the panel again must not bring the hold back.
        f.Up();
        controls.ShowPanel();
        f.Host.Frame();
        Assert.True(panel.Object.ActiveSelf);
        Assert.False(controls.GetKey(Key.X));

        // After all that the key still works normally (no stale hold counts).
        f.Down(brake.Rect.ScreenCenter);
        Assert.True(controls.GetKeyDown(Key.X));
        f.Up();
        Assert.False(controls.GetKey(Key.X));
        Assert.Equal(0f, controls.GetScreenAxis("Vertical"));
    }

    [Fact]
    public void Touch_button_can_push_an_axis_while_held()
    {
        var (f, controls, brake, _, _) = Setup();
        brake.AxisName = "Vertical";
        brake.AxisValue = -1f;
        f.Down(brake.Rect.ScreenCenter);
        // Only the button pushes the axis here, so its -1 comes through whole and goes back to 0
        // on release.
        Assert.Equal(-1f, controls.GetAxis("Vertical"));
        f.Up();
        Assert.Equal(0f, controls.GetAxis("Vertical"));
    }

    [Theory]
    [InlineData(Key.None)]
    [InlineData(Key.Count)]
    [InlineData((Key)(-4))]
    public void Keys_out_of_range_read_released_and_are_ignored(Key key)
    {
        var (_, controls, _, _, _) = Setup();
        // None, Count and -4 must be ignored by Press and Release alike; an exception from any of
        // these calls would fail the test too.
        controls.Press(key);
        Assert.False(controls.GetKey(key));
        Assert.False(controls.GetKeyDown(key));
        controls.Release(key);
    }
}
