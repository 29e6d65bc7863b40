/*
 * Drives buttons through the whole pointer path: pointer state goes into the world's input, a
 * frame lets the event system find the topmost element under it, and the button then changes its
 * look and calls its listeners. Setup gives a fresh world, a button right of and below the centre,
 * and a list that its two listeners write to, so one click adds two entries. After the fixture's
 * Click, Down, Move and Up the result can be checked at once, while tests that set World.Input
 * directly must run the frames themselves.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;

namespace StuntBike.Tests.UI;

public class ButtonTests
{
    private static (UiFixture f, Button button, List<string> calls) Setup()
    {
        var f = new UiFixture();
        var button = UiBuilder.Button(f.World, null, "Play", "PLAY", new Vector2(240, 80));
        button.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(100, -50), new Vector2(240, 80));
        var calls = new List<string>();
        button.OnClick.AddListener(() => calls.Add("first"));
        button.OnClick.AddListener(() => calls.Add("second"));
        return (f, button, calls);
    }

    [Fact]
    public void Click_at_centre_runs_each_listener_once_in_order()
    {
        var (f, button, calls) = Setup();
        // 1280x720: centre (640, 360) moved right 100 and down 50 (y up in canvas space).
        Assert.Equal(new Vector2(740, 410), button.Rect.ScreenCenter);
        f.Click(new Vector2(740, 410));
        // Three more frames show that a finished click is not delivered again.
        f.Host.RunFrames(3);
        Assert.Equal(new[] { "first", "second" }, calls);
    }

    /// <summary>
    /// The button covers x 620..860 and y 370..450 on screen, so each point misses it by 5 pixels.
    /// </summary>
    [Theory]
    [InlineData(615, 410)]  // just left of the button
    [InlineData(740, 455)]  // just below
    public void Click_beside_the_button_does_nothing(float x, float y)
    {
        var (f, _, calls) = Setup();
        f.Click(new Vector2(x, y));
        Assert.Empty(calls);
    }

    [Fact]
    public void Non_interactable_button_ignores_the_click_and_looks_disabled()
    {
        var (f, button, calls) = Setup();
        button.Interactable = false;
        // This click also leaves the pointer resting on the button, which the hover checks below
        // rely on.
        f.Click(button.Rect);
        Assert.Empty(calls);
        Assert.Equal(button.DisabledTint, button.TargetImage!.Tint);
        Assert.Equal(button.DisabledGroupTint, button.Rect.Tint);

        // Hover is tracked even while the button is disabled, so the hover tint must come back as
        // soon as Interactable is set, with no frame or pointer move in between.
        button.Interactable = true;
        Assert.True(button.IsHovered);                     // the pointer is still over it
        Assert.Equal(button.HoverTint, button.TargetImage.Tint);
        Assert.Equal(UiColor.White, button.Rect.Tint);
        f.Click(button.Rect);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void Open_panel_on_top_blocks_the_button_beneath_and_closing_it_frees_it()
    {
        var (f, button, calls) = Setup();
        var panel = UiBuilder.Panel(f.World, null, "PausePanel");
        var resume = UiBuilder.Button(f.World, panel.Object, "Resume", "RESUME", new Vector2(200, 70));
        // RESUME covers y 175..245, well clear of PLAY at 370..450, so it is the panel itself that
        // stops the click on PLAY.
        resume.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(200, 70));
        var resumed = 0;
        resume.OnClick.AddListener(() => resumed++);

        f.Click(button.Rect);
        Assert.Empty(calls);
        f.Click(resume.Rect);
        Assert.Equal(1, resumed);

        panel.Object.SetActive(false);
        f.Click(button.Rect);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void Later_sibling_is_on_top_and_bring_to_front_reorders()
    {
        var f = new UiFixture();
        var root = UiBuilder.Rect(f.World, null, "Root");
        root.Stretch();
        // Neither button is placed, so both cover the point (640, 360) and sibling order alone
        // decides which one gets the click.
        var a = UiBuilder.Button(f.World, root.Object, "A", "A", new Vector2(200, 200));
        var b = UiBuilder.Button(f.World, root.Object, "B", "B", new Vector2(200, 200));
        var hits = new List<string>();
        a.OnClick.AddListener(() => hits.Add("A"));
        b.OnClick.AddListener(() => hits.Add("B"));
        f.Click(new Vector2(640, 360));
        a.Rect.BringToFront();
        f.Click(new Vector2(640, 360));
        Assert.Equal(new[] { "B", "A" }, hits);
    }

    [Fact]
    public void Press_on_the_button_and_release_elsewhere_is_no_click_but_does_release()
    {
        var (f, button, calls) = Setup();
        var presses = new List<string>();
        button.OnPressed.AddListener(() => presses.Add("down"));
        button.OnReleased.AddListener(() => presses.Add("up"));
        f.Down(button.Rect.ScreenCenter);
        Assert.True(button.IsPressed);
        // The pointer leaves before the release. The pressed button must still hear of the
        // release, or it would stay pressed, but it must not count a click.
        f.Move(new Vector2(10, 10));
        f.Up();
        Assert.Empty(calls);
        Assert.Equal(new[] { "down", "up" }, presses);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Tap_inside_one_frame_still_clicks()
    {
        var (f, button, calls) = Setup();
        // Press and release are both set before the frame runs, so the pointer button is already
        // up when the frame reads it. The click survives only if the input remembers the changes
        // and not just the last state.
        f.World.Input.SetPointerPosition(button.Rect.ScreenCenter);
        f.World.Input.SetPointerButton(StuntBike.Engine.Input.PointerButton.Left, true);
        f.World.Input.SetPointerButton(StuntBike.Engine.Input.PointerButton.Left, false);
        f.Host.Frame();
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void Throwing_listener_is_logged_and_the_next_still_runs()
    {
        var (f, button, calls) = Setup();
        // Setup's two listeners are removed first, so the list can hold only what is added after
        // the throwing one.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => calls.Add("after"));
        f.Click(button.Rect);
        Assert.Equal(new[] { "after" }, calls);
        Assert.True(f.World.Log.Contains(LogLevel.Exception, "boom"));
    }

    [Fact]
    public void Hover_gives_the_hover_look_and_leaving_restores_it()
    {
        var (f, button, _) = Setup();
        f.Move(button.Rect.ScreenCenter);
        Assert.True(button.IsHovered);
        Assert.Equal(button.HoverTint, button.TargetImage!.Tint);
        Assert.True(f.Events.IsPointerOverUi);
        f.Move(new Vector2(5, 5));
        Assert.False(button.IsHovered);
        Assert.Equal(button.NormalTint, button.TargetImage.Tint);
    }

    [Fact]
    public void Without_an_event_system_nothing_reacts_and_ensure_creates_one_named_EventSystem()
    {
        // A bare host is used here because UiFixture comes with an event system of its own.
        var host = new HeadlessHost(new World(randomSeed: 1));
        var button = UiBuilder.Button(host.World, null, "B", "B", new Vector2(200, 100));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.World.Input.SetPointerPosition(new Vector2(640, 360));
        host.World.Input.SetPointerButton(StuntBike.Engine.Input.PointerButton.Left, true);
        host.Frame();
        host.World.Input.SetPointerButton(StuntBike.Engine.Input.PointerButton.Left, false);
        host.Frame();
        Assert.Equal(0, clicks);

        var es = EventSystem.EnsureExists(host.World);
        Assert.Equal("EventSystem", es.Object.Name);
        Assert.Same(es, EventSystem.EnsureExists(host.World));
        host.World.Input.SetPointerButton(StuntBike.Engine.Input.PointerButton.Left, true);
        host.Frame();
        host.World.Input.SetPointerButton(StuntBike.Engine.Input.PointerButton.Left, false);
        host.Frame();
        // Only the second press counts: the one made before the event system existed is not
        // replayed.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Copied_button_calls_the_copy_of_its_listener_component()
    {
        var f = new UiFixture();
        var template = f.World.CreateTemplate("Popup");
        template.AddComponent<UiRect>().Size = new Vector2(300, 300);
        var counter = template.AddComponent<ClickCounter>();
        var b = template.CreateChild("Ok");
        b.AddComponent<UiRect>().Size = new Vector2(100, 50);
        b.AddComponent<Image>();
        var button = b.AddComponent<Button>();
        // Count is passed as a method group, so the delegate holds the template's counter as its
        // target. Instantiate has to point the copied listener at the copy's own component;
        // otherwise the click would raise the template's count.
        button.OnClick.AddListener(counter.Count);

        var copy = f.World.Instantiate(template);
        f.Click(copy.Transform.Find("Ok")!.Object.GetComponent<UiRect>()!);
        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.Clicks);
        Assert.Equal(0, counter.Clicks);
    }

    private sealed class ClickCounter : Behaviour
    {
        public int Clicks;

        public void Count() => Clicks++;
    }
}
