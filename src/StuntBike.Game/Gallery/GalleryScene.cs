/*
 * Builds the whole gallery in code through one entry point, which lays a background, a title and a
 * status line and then fills three columns and the touch area. The status label is made first
 * because the button and toggle listeners write to it. Behaviour lives in listeners that capture
 * local widgets, so nothing is kept in static fields; the state shared beyond the widgets is the
 * world's time scale and its touch controls. Three parentless layers stack by sort order: the
 * background, the touch panel at 5 and the popup blocker at 10. Positions are hand-worked numbers
 * that depend on each other within a column.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.UI;
using StuntBike.Engine.UI.Touch;

namespace StuntBike.Game.Gallery;

/// <summary>
/// A scene that shows every kind of widget of the UI toolkit, all of them live: buttons (plain, with icons,
/// disabled), a toggle that enables the disabled button, a slider driving a bar, a gauge and a label, images
/// of every shape and fill, the icon set, wrapped and cut text, a popup that pops in over everything (and
/// blocks it) even with the time scale at 0, and the on-screen riding controls with a readout.
/// </summary>
public static class GalleryScene
{
    public const string SceneName = "Gallery";

    public static void Build(World world)
    {
        // Ensures the world has an event system before any widget that relies on pointer events is
        // built.
        EventSystem.EnsureExists(world);
        var bg = UiBuilder.Panel(world, null, "Background", UiColor.FromHex("#1b2230"));

        var title = UiBuilder.Label(world, bg.Object, "Title", "StuntBike UI gallery", new Vector2(700, 56), 40f);
        // Starting 14 below the top edge and 56 high, the title ends at 70, just where the columns
        // begin.
        title.Rect.Place(new Vector2(0f, 1f), new Vector2(30, -14), new Vector2(700, 56));
        title.Alignment = TextAlign.Left;
        title.Bold = true;
        title.ShadowOffset = new Vector2(2, 3);

        var status = UiBuilder.Label(world, bg.Object, "Status", "Click something", new Vector2(520, 40), 24f, UiColor.Yellow);
        status.Rect.Place(new Vector2(1f, 1f), new Vector2(-30, -22), new Vector2(520, 40));
        status.Alignment = TextAlign.Right;

        BuildControls(world, bg.Object, status);
        BuildImages(world, bg.Object);
        BuildText(world, bg.Object);
        BuildTouch(world, bg.Object);
    }

    /// <summary>
    /// Makes a faint, full-height backdrop pinned to the parent's left edge and returns its rect,
    /// whose object the callers use as parent. The x values and widths passed in must not overlap:
    /// 30 + 360 ends at 390, the next starts at 410 and ends at 840, the last starts at 860.
    /// </summary>
    private static UiRect Column(World world, SceneObject parent, string name, float x, float width)
    {
        var col = UiBuilder.Panel(world, parent, name, new UiColor(1f, 1f, 1f, 0.05f));
        col.Shape = ImageShape.RoundedRectangle;
        col.CornerRadius = 16f;
        // The backdrop is decoration, so it is kept out of pointer hit tests.
        col.RaycastTarget = false;
        col.Rect.AnchorMin = new Vector2(0f, 0f);
        col.Rect.AnchorMax = new Vector2(0f, 1f);
        col.Rect.Pivot = new Vector2(0f, 0.5f);
        col.Rect.Position = new Vector2(x, -10f);
        // With the vertical anchors at 0 and 1 the height is relative to the parent: 120 less than
        // it. Shifted down by 10 about its middle, the column leaves 70 free at the top and 50 at
        // the bottom.
        col.Rect.Size = new Vector2(width, -120f);
        return col.Rect;
    }

    /// <summary>
    /// Fills the first column and wires its listeners, then builds the popup, which hangs outside
    /// the column. Widgets stack in the order they pass through Row, so moving one of those calls
    /// moves the widget on screen.
    /// </summary>
    private static void BuildControls(World world, SceneObject root, Label status)
    {
        var col = Column(world, root, "Controls", 30f, 360f);
        var y = -20f;
        // Places a widget at the running offset, then lowers that offset by h, which covers the
        // widget and the gap after it. PLAY sits at -20 and takes 84, so LOCKED lands at -104 and
        // the toggle at -188. The widget keeps the size it was built with.
        UiRect Row(UiRect r, float h)
        {
            r.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, y), r.Size);
            y -= h;
            return r;
        }

        var play = UiBuilder.Button(world, col.Object, "PlayButton", "PLAY", new Vector2(300, 70), icon: UiIcon.Play);
        Row(play.Rect, 84f);
        // Captured by the listener, so the count lives as long as the button does; the increment
        // comes first, so the first click reads "1x".
        var clicks = 0;
        play.OnClick.AddListener(() => status.Text = $"PLAY clicked {++clicks}x");

        var disabled = UiBuilder.Button(world, col.Object, "LockedButton", "LOCKED", new Vector2(300, 70), UiColor.FromHex("#3c8df0"), UiIcon.Lock);
        Row(disabled.Rect, 84f);
        disabled.Interactable = false;
        disabled.OnClick.AddListener(() => status.Text = "LOCKED button clicked");

        var toggle = UiBuilder.Toggle(world, col.Object, "UnlockToggle", "Unlock the blue button", new Vector2(300, 44));
        Row(toggle.Rect, 62f);
        // The toggle holds a direct reference to the locked button, so that button has to be built
        // before this listener.
        toggle.OnValueChanged.AddListener(on =>
        {
            disabled.Interactable = on;
            status.Text = on ? "Blue button unlocked" : "Blue button locked";
        });

        var valueLabel = UiBuilder.Label(world, col.Object, "SliderValue", "Volume 0.50", new Vector2(300, 30), 22f);
        Row(valueLabel.Rect, 36f);
        valueLabel.Alignment = TextAlign.Left;
        // The start value 0.5 is repeated by hand in the label text above and the bar fill below,
        // since the listener that links them is added later and runs on changes. Change all three
        // together.
        var slider = UiBuilder.Slider(world, col.Object, "VolumeSlider", new Vector2(280, 18), 0f, 1f, 0.5f);
        Row(slider.Rect, 50f);
        var bar = UiBuilder.Image(world, col.Object, "Bar", new Vector2(300, 24), UiColor.Orange, ImageShape.RoundedRectangle);
        Row(bar.Rect, 44f);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.5f;
        bar.CornerRadius = 12f;
        slider.OnValueChanged.AddListener(v =>
        {
            valueLabel.Text = $"Volume {v:0.00}";
            bar.FillAmount = v;
        });

        var iconRow = UiBuilder.Rect(world, col.Object, "IconButtons", new Vector2(300, 70));
        Row(iconRow, 84f);
        var icons = new[] { UiIcon.Pause, UiIcon.Home, UiIcon.Replay, UiIcon.Gear };
        for (var i = 0; i < icons.Length; i++)
        {
            // A fresh local per pass, so each listener reports its own icon. Capturing i instead
            // would share one variable, which is 4 after the loop and past the end of the array.
            var icon = icons[i];
            var b = UiBuilder.Button(world, iconRow.Object, icon + "Button", "", new Vector2(66, 66), UiColor.FromHex("#4a5670"), icon);
            // Buttons 66 wide at a step of 78 fill the 300-wide row exactly: the last starts at
            // 234 and ends at 300.
            b.Rect.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(i * 78f, 0f), new Vector2(66, 66));
            b.OnClick.AddListener(() => status.Text = $"{icon} clicked");
        }

        var popupButton = UiBuilder.Button(world, col.Object, "PopupButton", "POPUP (paused)", new Vector2(300, 60), UiColor.FromHex("#9b59d0"));
        Row(popupButton.Rect, 74f);

        // The popup: a full-screen blocker with a dialog that pops in in real time while the game is paused.
        var blocker = UiBuilder.Panel(world, null, "PopupBlocker", new UiColor(0f, 0f, 0f, 0.55f));
        // Above the touch panel's 5, so the open popup also covers the riding controls.
        blocker.Rect.SortOrder = 10;
        var dialog = UiBuilder.Panel(world, blocker.Object, "Dialog", UiColor.FromHex("#263042"));
        dialog.Shape = ImageShape.RoundedRectangle;
        dialog.CornerRadius = 24f;
        dialog.OutlineWidth = 3f;
        dialog.OutlineColor = UiColor.Yellow;
        dialog.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 330));
        var pop = dialog.Object.AddComponent<UiAnimator>();
        pop.Clip = UiClip.PopIn;
        pop.Duration = 0.4f;
        var msg = UiBuilder.Label(world, dialog.Object, "Message", "Not enough coins!\nThe game is paused (time scale 0); this popup and its ring still animate.", Vector2.Zero, 26f);
        msg.Rect.Stretch(30, 120, 160, 30);
        var ring = UiBuilder.Image(world, dialog.Object, "Countdown", new Vector2(110, 110), UiColor.Green, ImageShape.Ring);
        ring.Rect.Place(new Vector2(1f, 1f), new Vector2(-30, -40), new Vector2(110, 110));
        ring.FillMethod = FillMethod.Radial;
        ring.FillOrigin = FillOrigin.Top;
        ring.RingThickness = 0.3f;
        var ringAnim = ring.Object.AddComponent<UiAnimator>();
        ringAnim.Clip = UiClip.EmptyRing;
        ringAnim.Duration = 5f;
        // The ring repeats its 5 seconds as a display only; no listener here closes the popup when
        // it runs out.
        ringAnim.Loop = true;
        var close = UiBuilder.Button(world, dialog.Object, "CloseButton", "CLOSE", new Vector2(220, 64), UiColor.Red, UiIcon.Close);
        close.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(220, 64));
        // Hidden once the dialog is complete, so the gallery starts with the popup closed and the
        // time scale untouched.
        blocker.Object.SetActive(false);
        // Anchored to the column's bottom rather than passed through Row, so it does not shift the
        // running offset.
        AddHideButton(world, col.Object, status);
        // Opening and closing must stay a pair: this stops game time, and the close button's
        // listener is what starts it again in this scene.
        popupButton.OnClick.AddListener(() =>
        {
            world.Time.TimeScale = 0f;
            blocker.Object.SetActive(true);
            status.Text = "Popup open, time scale 0";
        });
        close.OnClick.AddListener(() =>
        {
            // Sets 1 outright rather than the value from before the popup, so any other time scale
            // in force at opening is lost.
            world.Time.TimeScale = 1f;
            blocker.Object.SetActive(false);
            status.Text = "Popup closed";
        });
    }

    /// <summary>
    /// Fills the middle column from the top down with shapes, fill samples and the icon grid, and
    /// pins the coin and its amount to the bottom. The grid grows downwards with the number of
    /// icons, towards that bottom row.
    /// </summary>
    private static void BuildImages(World world, SceneObject root)
    {
        var col = Column(world, root, "Images", 410f, 430f);
        var shapes = new (string Name, ImageShape Shape, UiColor Color)[]
        {
            ("Rectangle", ImageShape.Rectangle, UiColor.Blue),
            ("Rounded", ImageShape.RoundedRectangle, UiColor.Green),
            ("Circle", ImageShape.Circle, UiColor.Orange),
            ("Ring", ImageShape.Ring, UiColor.Red),
        };
        for (var i = 0; i < shapes.Length; i++)
        {
            var s = shapes[i];
            var img = UiBuilder.Image(world, col.Object, s.Name, new Vector2(80, 80), s.Color, s.Shape);
            // A step of 100 puts the 80-wide shapes at 20, 120, 220 and 320, ending at 400 inside
            // the 430-wide column.
            img.Rect.Place(new Vector2(0f, 1f), new Vector2(20 + i * 100f, -20), new Vector2(80, 80));
            img.CornerRadius = 20f;
        }

        // Fills: radial gauge animated in real time, horizontal from the right, vertical from the bottom, a pie.
        var gauge = UiBuilder.Image(world, col.Object, "RadialGauge", new Vector2(90, 90), UiColor.Yellow, ImageShape.Ring);
        gauge.Rect.Place(new Vector2(0f, 1f), new Vector2(20, -120), new Vector2(90, 90));
        gauge.FillMethod = FillMethod.Radial;
        gauge.FillOrigin = FillOrigin.Top;
        gauge.RingThickness = 0.35f;
        var fillAnim = gauge.Object.AddComponent<UiAnimator>();
        fillAnim.Clip = UiClip.FillRing;
        fillAnim.Duration = 3f;
        fillAnim.Loop = true;
        var pie = UiBuilder.Image(world, col.Object, "Pie", new Vector2(90, 90), UiColor.Blue, ImageShape.Circle);
        pie.Rect.Place(new Vector2(0f, 1f), new Vector2(125, -120), new Vector2(90, 90));
        pie.FillMethod = FillMethod.Radial;
        // Runs the 70% slice the other way round from the clockwise setting, to show that
        // direction as well.
        pie.FillClockwise = false;
        pie.FillAmount = 0.7f;
        var hbar = UiBuilder.Image(world, col.Object, "FromRight", new Vector2(90, 40), UiColor.Green, ImageShape.RoundedRectangle);
        hbar.Rect.Place(new Vector2(0f, 1f), new Vector2(230, -120), new Vector2(90, 40));
        hbar.FillMethod = FillMethod.Horizontal;
        hbar.FillOrigin = FillOrigin.Right;
        hbar.FillAmount = 0.6f;
        var vbar = UiBuilder.Image(world, col.Object, "Vertical", new Vector2(40, 90), UiColor.Red, ImageShape.RoundedRectangle);
        vbar.Rect.Place(new Vector2(0f, 1f), new Vector2(340, -120), new Vector2(40, 90));
        vbar.FillMethod = FillMethod.Vertical;
        vbar.FillOrigin = FillOrigin.Bottom;
        vbar.FillAmount = 0.4f;
        // Out-of-range fills are clamped: -3 shows nothing, 7 shows all.
        var clampedEmpty = UiBuilder.Image(world, col.Object, "FillMinus3", new Vector2(90, 16), UiColor.Yellow);
        clampedEmpty.Rect.Place(new Vector2(0f, 1f), new Vector2(230, -172), new Vector2(90, 16));
        clampedEmpty.FillMethod = FillMethod.Horizontal;
        clampedEmpty.FillAmount = -3f;
        // The outline marks the bar's box, which would otherwise leave nothing to see at an empty
        // fill.
        clampedEmpty.OutlineWidth = 1f;
        clampedEmpty.OutlineColor = UiColor.Gray;
        var clampedFull = UiBuilder.Image(world, col.Object, "Fill7", new Vector2(90, 16), UiColor.Yellow);
        clampedFull.Rect.Place(new Vector2(0f, 1f), new Vector2(230, -194), new Vector2(90, 16));
        clampedFull.FillMethod = FillMethod.Horizontal;
        clampedFull.FillAmount = 7f;

        // The icon set.
        var all = Enum.GetValues<UiIcon>();
        // Counts tiles placed, not enum entries, so skipping None leaves no gap in the grid.
        var n = 0;
        foreach (var icon in all)
        {
            if (icon == UiIcon.None) continue;
            // Six tiles to a row: the eighth tile has n = 7, giving column 1 and row 1, so it sits
            // at (86, -301). The sixth column ends at 20 + 5 × 66 + 60 = 410, still inside the
            // column.
            var x = n % 6;
            var yy = n / 6;
            var tile = UiBuilder.Image(world, col.Object, icon + "Tile", new Vector2(60, 60), new UiColor(1f, 1f, 1f, 0.08f), ImageShape.RoundedRectangle);
            tile.Rect.Place(new Vector2(0f, 1f), new Vector2(20 + x * 66f, -235 - yy * 66f), new Vector2(60, 60));
            tile.RaycastTarget = false;
            // Icons without a case of their own come out white.
            var color = icon switch
            {
                UiIcon.Coin or UiIcon.Star or UiIcon.Bolt => UiColor.Yellow,
                UiIcon.Heart or UiIcon.Close => UiColor.Red,
                UiIcon.FuelCan => UiColor.Orange,
                UiIcon.Check => UiColor.Green,
                _ => UiColor.White,
            };
            UiBuilder.Icon(world, tile.Object, "Icon", icon, new Vector2(44, 44), color);
            n++;
        }

        var pulse = UiBuilder.Icon(world, col.Object, "PulsingCoin", UiIcon.Coin, new Vector2(70, 70), UiColor.Yellow);
        pulse.Rect.Place(new Vector2(0f, 0f), new Vector2(30, 20), new Vector2(70, 70));
        var pulseAnim = pulse.Object.AddComponent<UiAnimator>();
        pulseAnim.Clip = UiClip.Pulse;
        pulseAnim.Duration = 0.8f;
        pulseAnim.PulseAmount = 0.15f;
        var coins = UiBuilder.Label(world, col.Object, "Coins", "12500", new Vector2(200, 60), 44f, UiColor.Yellow);
        coins.Rect.Place(new Vector2(0f, 0f), new Vector2(115, 25), new Vector2(200, 60));
        coins.Alignment = TextAlign.Left;
        coins.Bold = true;
        coins.OutlineWidth = 2f;
    }

    /// <summary>
    /// Fills the last column with labels at fixed offsets, each clearing the one above: the heading
    /// ends at -82, the next line starts at -84 and ends at -114, and the wrapped text starts at
    /// -116. A taller label means moving those below it.
    /// </summary>
    private static void BuildText(World world, SceneObject root)
    {
        var col = Column(world, root, "Texts", 860f, 390f);
        var big = UiBuilder.Label(world, col.Object, "Big", "LEVEL 7", new Vector2(350, 70), 56f, UiColor.White);
        big.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(350, 70));
        big.Bold = true;
        big.OutlineWidth = 3f;
        big.OutlineColor = UiColor.FromHex("#c0392b");
        var sizes = UiBuilder.Label(world, col.Object, "Sizes", "Small 14 · Body 20 · Title 30", new Vector2(350, 30), 20f, UiColor.Gray);
        sizes.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -84), new Vector2(350, 30));
        var wrapped = UiBuilder.Label(world, col.Object, "Wrapped",
            "collects and uses data about you to enable core gameplay, fulfil your purchases, tailor your game experince, improve your games, and provide you with customer service. To help support our games, we ask you for consent for the collection and sharing of data about your ad personalization and measurements by our ad partners; this text is far too long for its box and is cut.",
            new Vector2(350, 150), 18f);
        wrapped.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -116), new Vector2(350, 150));
        wrapped.Alignment = TextAlign.TopLeft;
        var frame = UiBuilder.Image(world, wrapped.Object, "Frame", Vector2.Zero, UiColor.Clear);
        // Negative insets push the frame 6 outside the text box on each side. It then reaches down
        // to -272, leaving 4 before the next label at -276.
        frame.Rect.Stretch(-6, -6, -6, -6);
        frame.OutlineWidth = 1f;
        frame.OutlineColor = new UiColor(1f, 1f, 1f, 0.3f);
        frame.RaycastTarget = false;
        var shrink = UiBuilder.Label(world, col.Object, "Shrunk", "This long sentence shrinks to fit its one line", new Vector2(350, 34), 30f, UiColor.Green);
        shrink.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -276), new Vector2(350, 34));
        // Wrapping is off so that the sentence has to fit by getting smaller instead of breaking
        // into more lines.
        shrink.Wrap = false;
        shrink.ShrinkToFit = true;
    }

    /// <summary>
    /// Places the readout on the background and the riding controls on a layer of their own, all
    /// measured from the bottom right corner. The readout starts at 196, above the top button row,
    /// which ends at 110 + 62 = 172, and the stick, which ends at 180.
    /// </summary>
    private static void BuildTouch(World world, SceneObject root)
    {
        // The lower part of the right-hand column: readout on top, stick and key buttons below it.
        var readout = UiBuilder.Label(world, root, "Readout", "", new Vector2(370, 96), 18f, UiColor.White);
        readout.Rect.Place(new Vector2(1f, 0f), new Vector2(-40, 196), new Vector2(370, 96));
        readout.Alignment = TextAlign.TopLeft;
        // The readout component does nothing while its target is null, so this assignment is what
        // makes it start writing.
        readout.Object.AddComponent<GalleryReadout>().Target = readout;

        var panel = UiBuilder.Rect(world, null, "TouchControlPanel");
        panel.Stretch();
        // Puts the riding controls over the background but under the popup blocker at 10.
        panel.SortOrder = 5;
        panel.Object.AddComponent<TouchControlPanel>();

        var stick = UiBuilder.TouchStick(world, panel.Object, "Stick", 150f);
        stick.Rect.Place(new Vector2(1f, 0f), new Vector2(-250, 30), new Vector2(150, 150));
        // Each entry has either a caption or an icon. The keys used here are also in the readout's
        // own list, which is how their presses show up there.
        var keys = new (Key Key, string Caption, UiIcon Icon)[]
        {
            (Key.Digit2, "2", UiIcon.None), (Key.B, "", UiIcon.Bolt), (Key.X, "X", UiIcon.None),
            (Key.Z, "Z", UiIcon.None), (Key.R, "", UiIcon.Replay), (Key.C, "C", UiIcon.None),
        };
        for (var i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            var b = UiBuilder.TouchButton(world, panel.Object, "Button_" + k.Key, k.Key, 62f, k.Icon, k.Caption);
            // Three to a row, filled from the right and from the bottom up: i = 4 gives column 1
            // and row 1, so R sits at (-110, 110). The leftmost button reaches 180 + 62 = 242 from
            // the right edge, 8 short of the stick at 250.
            b.Rect.Place(new Vector2(1f, 0f), new Vector2(-40 - (i % 3) * 70f, 30 + (i / 3) * 80f), new Vector2(62, 62));
        }
    }

    /// <summary>
    /// Adds the switch to the controls column rather than to the touch panel, so it does not vanish
    /// with the controls it hides and can bring them back.
    /// </summary>
    private static void AddHideButton(World world, SceneObject column, Label status)
    {
        var hide = UiBuilder.Button(world, column, "HideControls", "Hide touch controls", new Vector2(300, 50), UiColor.FromHex("#4a5670"));
        hide.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(300, 50));
        hide.OnClick.AddListener(() =>
        {
            var c = TouchControls.Of(world);
            // Flipped before the status text is chosen, so the text names the new state.
            c.PanelVisible = !c.PanelVisible;
            status.Text = c.PanelVisible ? "Touch controls shown" : "Touch controls hidden";
        });
    }
}
