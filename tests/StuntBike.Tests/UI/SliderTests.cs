/*
 * Checks how a slider turns pointer positions and assignments from code into a clamped value, and
 * when it tells its listeners. Setup builds a world with one slider running from 0 to 10 and
 * standing at 5, records its change events in a list and runs a frame. The tests then press, move
 * and release through the fixture, which runs a frame per call, so asserts can follow directly.
 * The recorded list shows what was notified, which the value alone cannot.
 */
using System.Numerics;
using StuntBike.Engine.UI;

namespace StuntBike.Tests.UI;

public class SliderTests
{
    private static (UiFixture f, Slider slider, List<float> seen) Setup(int width = 1280, int height = 720)
    {
        var f = new UiFixture(width, height);
        // 400 units wide, centred: spans x 440..840 at the design size.
        var slider = UiBuilder.Slider(f.World, null, "Volume", new Vector2(400, 20), min: 0f, max: 10f, value: 5f);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        f.Host.Frame();
        return (f, slider, seen);
    }

    [Theory]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0.9f, 9f)]
    [InlineData(-0.5f, 0f)]   // dragged beyond the left end
    [InlineData(1.7f, 10f)]   // dragged beyond the right end
    public void Drag_moves_the_value_to_the_pointed_place_and_stops_at_the_ends(float fraction, float expected)
    {
        var (f, slider, seen) = Setup();
        // The centre maps to 0.5 of the range, which is the starting 5, so any later change comes
        // from the drag and not from the press.
        f.Down(slider.Rect.ScreenPointAt(0.5f, 0.5f));
        Assert.Equal(5f, slider.Value, 3);
        f.Move(slider.Rect.ScreenPointAt(fraction, 0.5f));
        f.Up();
        Assert.Equal(expected, slider.Value, 3);
        Assert.Equal(expected, seen[^1], 3);
        // Fill and handle are placed by anchors, so both must equal the normalized value: 2.5 of
        // 10 puts them at 0.25.
        Assert.Equal(slider.NormalizedValue, slider.FillRect!.AnchorMax.X, 3);
        Assert.Equal(slider.NormalizedValue, slider.HandleRect!.AnchorMin.X, 3);
    }

    [Fact]
    public void Pressing_on_the_track_jumps_there_and_dragging_off_the_slider_keeps_following()
    {
        var (f, slider, _) = Setup();
        f.Down(new Vector2(540, 360));          // a quarter along: 440 + 100
        Assert.Equal(2.5f, slider.Value, 3);
        f.Move(new Vector2(740, 100));          // far above the slider, three quarters along
        Assert.Equal(7.5f, slider.Value, 3);
        f.Up();
        f.Move(new Vector2(440, 360));          // released: moving no longer drags
        Assert.Equal(7.5f, slider.Value, 3);
    }

    [Fact]
    public void Window_resized_mid_drag_keeps_following_in_the_new_layout()
    {
        var (f, slider, _) = Setup();
        f.Down(slider.Rect.ScreenCenter);
        f.Canvas.SetScreenSize(1920, 1080);
        // The point is computed after the resize, so 0.8 of the new width must give 8; a mapping
        // kept from the press would miss it.
        f.Move(slider.Rect.ScreenPointAt(0.8f, 0.5f));
        Assert.Equal(8f, slider.Value, 3);
        f.Canvas.SetScreenSize(0, -5);          // a minimised window: sizes below 1 are taken as 1
        f.Move(new Vector2(3000, 3000));
        f.Up();
        Assert.InRange(slider.Value, 0f, 10f);
    }

    [Fact]
    public void Value_from_code_is_clamped_and_notifies_only_on_change()
    {
        var (_, slider, seen) = Setup();
        slider.Value = 42f;
        slider.Value = 10f;
        slider.Value = float.NaN;
        slider.Value = -1f;
        slider.SetValueWithoutNotify(3f);
        // 42 clamps to 10 and notifies, the repeated 10 is silent, NaN and -1 together add a
        // single 0, and the silent setter adds nothing.
        Assert.Equal(new[] { 10f, 0f }, seen);
        Assert.Equal(3f, slider.Value);
        slider.MaxValue = 2f;                   // a narrower range pulls the value in
        Assert.Equal(2f, slider.Value);
    }

    [Fact]
    public void Listener_that_sets_the_value_again_does_not_recurse()
    {
        var (_, slider, seen) = Setup();
        // Without a guard the nested assignments would climb one by one to the maximum and fill
        // the list with 1 to 10. The inner value is kept, but not announced.
        slider.OnValueChanged.AddListener(v => slider.Value = v + 1f);
        slider.Value = 1f;
        Assert.Equal(new[] { 1f }, seen);
        Assert.Equal(2f, slider.Value);
    }

    [Fact]
    public void Non_interactable_slider_does_not_move()
    {
        var (f, slider, seen) = Setup();
        slider.Interactable = false;
        f.Down(slider.Rect.ScreenPointAt(0.1f, 0.5f));
        f.Move(slider.Rect.ScreenPointAt(0.9f, 0.5f));
        f.Up();
        Assert.Equal(5f, slider.Value);
        Assert.Empty(seen);
    }
}
