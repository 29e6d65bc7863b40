/*
 * Checks that clips and rectangle placement end up as the right scales, fills and screen
 * positions, in a headless fixture stepped by hand. Rect.Place takes one vector as both the anchor
 * in the parent and the element's own pivot. Offsets are canvas units with y up, while
 * ScreenBounds and pointer positions are pixels with y down, so the tests convert through the
 * canvas scale. Rect.Scale ties the two halves together: the pop-in clip drives it, and layout and
 * hit testing follow it.
 */
using System.Numerics;
using StuntBike.Engine.UI;

namespace StuntBike.Tests.UI;

public class AnimatorAndLayoutTests
{
    [Fact]
    public void Animator_plays_in_real_time_at_time_scale_zero()
    {
        var f = new UiFixture();
        f.World.Time.TimeScale = 0f;
        var popup = UiBuilder.Panel(f.World, null, "NotEnoughCoins");
        popup.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        var pop = popup.Object.AddComponent<UiAnimator>();
        pop.Clip = UiClip.PopIn;
        pop.Duration = 0.5f;
        var finished = 0;
        pop.OnFinished.AddListener(() => finished++);

        // No frame has run yet, so the clip's first pose must already apply; otherwise the popup
        // could show at full size before it pops in.
        Assert.Equal(0f, popup.Rect.Scale);
        f.Host.RunSeconds(0.25f);
        Assert.InRange(popup.Rect.Scale, 0.5f, 1.2f);
        // 0.25 + 0.5 = 0.75 s overruns the 0.5 s clip, so the scale must settle on exactly 1 and
        // the end event must not repeat.
        f.Host.RunSeconds(0.5f);
        Assert.Equal(1f, popup.Rect.Scale);
        Assert.False(pop.IsPlaying);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Ring_fills_over_its_duration_and_restarts_when_enabled_again()
    {
        var f = new UiFixture();
        f.World.Time.TimeScale = 0f;
        var ring = UiBuilder.Image(f.World, null, "Ring", new Vector2(100, 100), UiColor.White, ImageShape.Ring);
        ring.FillMethod = FillMethod.Radial;
        var anim = ring.Object.AddComponent<UiAnimator>();
        anim.Clip = UiClip.FillRing;
        anim.Duration = 2f;
        f.Host.RunSeconds(1f);
        Assert.Equal(1f, ring.Rect.Scale);          // choosing the ring clip undid the default pop-in
        Assert.Equal(0.5f, ring.FillAmount, 1);
        f.Host.RunSeconds(1.5f);
        Assert.Equal(1f, ring.FillAmount);

        // Toggling Enabled rewinds at once: the fill drops from 1 to 0 with no frame in between.
        anim.Enabled = false;
        anim.Enabled = true;
        Assert.Equal(0f, ring.FillAmount);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2400, 1080)]   // a wide phone
    [InlineData(1024, 768)]    // a 4:3 tablet
    public void Corner_anchored_rects_stay_in_their_corners_at_any_size(int w, int h)
    {
        var f = new UiFixture(w, h);
        var pause = UiBuilder.Button(f.World, null, "Pause", "", new Vector2(80, 80), icon: UiIcon.Pause);
        pause.Rect.Place(new Vector2(1f, 1f), new Vector2(-20, -20), new Vector2(80, 80));
        var coins = UiBuilder.Label(f.World, null, "Coins", "100", new Vector2(200, 50));
        coins.Rect.Place(new Vector2(0f, 1f), new Vector2(20, -20), new Vector2(200, 50));
        f.Host.Frame();
        var scale = f.Canvas.Scale;
        var p = pause.Rect.ScreenBounds;
        Assert.Equal(w - 20 * scale, p.XMax, 2);
        // The offset of -20 points down in canvas space, which becomes +20 from the top edge on
        // screen.
        Assert.Equal(20 * scale, p.Y, 2);
        Assert.Equal(80 * scale, p.Width, 2);
        var c = coins.Rect.ScreenBounds;
        Assert.Equal(20 * scale, c.X, 2);
        Assert.Equal(20 * scale, c.Y, 2);
        Assert.True(p.X >= c.XMax, "the pause button overlaps the coin label");
    }

    [Fact]
    public void Screen_point_to_local_point_gives_pivot_relative_units_with_y_up()
    {
        // A joystick background anchored to the lower-right corner with its pivot there, as twin sticks use it:
        // (2 x / width + 1, 2 y / height - 1) spans -1..1 over the rectangle.
        var f = new UiFixture(1920, 1080);
        var bg = UiBuilder.Image(f.World, null, "JoyRight", new Vector2(300, 300), UiColor.White, ImageShape.Circle);
        bg.Rect.Place(new Vector2(1f, 0f), Vector2.Zero, new Vector2(300, 300));
        // The canvas scale is 1.5 at this size, so the 300-unit square covers 450 pixels and its
        // top right corner lies 300 units straight above the pivot.
        Assert.True(EventSystem.ScreenPointToLocalPointInRectangle(bg.Rect, new Vector2(1920, 1080 - 450), out var topRight));
        Assert.Equal(new Vector2(0f, 300f), topRight);
        Assert.True(bg.Rect.ScreenPointToLocal(new Vector2(1920 - 225, 1080 - 225), out var centre));
        Assert.Equal(-150f, centre.X, 2);
        Assert.Equal(150f, centre.Y, 2);
        var d = new Vector2(2f * centre.X / 300f + 1f, 2f * centre.Y / 300f - 1f);
        Assert.Equal(Vector2.Zero, d);

        Assert.False(bg.Rect.ScreenPointToLocal(new Vector2(float.NaN, 3), out _));
        // A scale of zero squashes the rectangle to a point, so no local position can be worked
        // back from a pixel and the call must return false.
        bg.Rect.Scale = 0f;
        Assert.False(bg.Rect.ScreenPointToLocal(new Vector2(1900, 1000), out _));
    }

    [Fact]
    public void Scaled_parent_scales_its_children_about_its_pivot()
    {
        var f = new UiFixture();
        var panel = UiBuilder.Panel(f.World, null, "Panel");
        panel.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var ok = UiBuilder.Button(f.World, panel.Object, "Ok", "OK", new Vector2(100, 50));
        ok.Rect.Place(new Vector2(1f, 0f), Vector2.Zero, new Vector2(100, 50));
        panel.Rect.Scale = 0.5f;
        f.Host.Frame();
        var b = ok.Rect.ScreenBounds;
        // The panel shrinks to x 540..740, y 260..460 (canvas, y up); the button sits in its lower-right corner.
        Assert.Equal(new UiBounds(690, 435, 50, 25), b);
        var clicks = 0;
        ok.OnClick.AddListener(() => clicks++);
        // At full scale the button would cover x 740..840 and y 510..560, so this click lands only
        // if hit testing uses the scaled bounds.
        f.Click(new Vector2(715, 447));
        Assert.Equal(1, clicks);
    }
}
