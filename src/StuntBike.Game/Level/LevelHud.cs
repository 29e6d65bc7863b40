/*
 * Builds the riding HUD as one tree of UI objects and hands the parts that change later to the
 * game controller and the scene parts. Build lays out the readouts and round buttons first, then
 * BuildControls adds a panel with the steering, lean, pedal and action buttons, and the whole tree
 * is switched off at the end. Nothing here updates a value during play: that goes through the
 * references stored in gc and parts and through the listeners and components attached here. Pieces
 * that depend on the situation, such as warnings, the clock, the other steering layouts and the
 * weapon buttons, start inactive on their own, apart from the hidden root.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.UI;
using StuntBike.Engine.UI.Touch;

namespace StuntBike.Game.Level;

/// <summary>
/// Builds the in-level HUD (<c>gamePlayUI</c>): coins, level number, health, clock, fuel, booster, the round
/// pause / reset / music buttons, and the riding controls of both layouts. Hidden at first; the controller
/// shows it two seconds into the level.
/// </summary>
public static class LevelHud
{
    /// <summary>
    /// Needs a live controller, because the button listeners are bound to its methods here. A
    /// second call would build a second HUD and point the fields of gc and parts at the new one,
    /// leaving the earlier tree in the world with nothing here to remove it.
    /// </summary>
    public static void Build(World world, GameController gc, LevelSceneParts parts)
    {
        // A null parent makes the HUD a root of its own; everything below hangs under it, so one
        // switch on this object shows or hides the lot.
        var hudRect = UiBuilder.Rect(world, null, "gamePlayUI");
        hudRect.Stretch();
        var hud = hudRect.Object;
        gc.gamePlayUI = hud;

        // Top left: pause, coins, level.
        var pause = UiTheme.RoundButton(world, hud, "Pause Button", UiIcon.Pause, UiTheme.TopLeft, new Vector2(20f, -20f), 72f, UiTheme.Calm);
        pause.OnClick.AddListener(gc.PuseMethod);
        // The HUD's buttons keep out of the keyboard focus: while riding, the arrow keys steer.
        pause.Navigable = false;
        parts.PauseButton = pause;

        // Offsets count inwards from the anchored corner, so the top row is a sum: pause covers 20
        // to 92, coins 108 to 308, and the level pill starts at 320. Widening one pill means
        // moving those after it.
        var coins = UiTheme.PillAt(world, hud, "Coins", UiTheme.TopLeft, new Vector2(108f, -28f), new Vector2(200f, 56f));
        var coinIcon = UiBuilder.Icon(world, coins.Object, "Coin Icon", UiIcon.Coin, new Vector2(40f, 40f), UiTheme.Gold);
        coinIcon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(40f, 40f));
        gc.coinsText = UiTheme.Text(world, coins.Object, "coinsText", "0", new Vector2(0f, 0.5f), new Vector2(58f, 0f), new Vector2(132f, 48f), 32f, UiTheme.Gold, bold: true);
        gc.coinsText.Alignment = TextAlign.Left;
        // Shrinking with wrapping off keeps a long coin count on one line inside its 132 units
        // instead of breaking it in two.
        gc.coinsText.ShrinkToFit = true;
        gc.coinsText.Wrap = false;

        var level = UiTheme.PillAt(world, hud, "Level", UiTheme.TopLeft, new Vector2(320f, -28f), new Vector2(150f, 56f));
        var caption = UiTheme.Text(world, level.Object, "Caption", "LEVEL", new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(70f, 40f), 20f, UiTheme.Muted, bold: true);
        caption.Alignment = TextAlign.Left;
        gc.levelNo = UiTheme.Text(world, level.Object, "levelNo", "1", new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(60f, 48f), 34f, UiTheme.Ink, bold: true);
        gc.levelNo.Alignment = TextAlign.Right;

        // Fuel under the coins.
        var fuel = UiTheme.PillAt(world, hud, "Fuel", UiTheme.TopLeft, new Vector2(20f, -104f), new Vector2(250f, 44f));
        var can = UiBuilder.Icon(world, fuel.Object, "Fuel Icon", UiIcon.FuelCan, new Vector2(30f, 30f), UiTheme.Fuel);
        can.Rect.Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(30f, 30f));
        // The gauge runs from 0 to 100 and starts full, so whatever writes to gc.fuelSlider has to
        // use that scale, not 0 to 1.
        var fuelSlider = UiBuilder.Slider(world, fuel.Object, "fuelSlider", new Vector2(180f, 14f), 0f, 100f, 100f);
        fuelSlider.Rect.Place(new Vector2(0f, 0.5f), new Vector2(54f, 0f), new Vector2(180f, 14f));
        // A slider serves as a plain gauge here: it takes no input, and both disabled tints are
        // set to white so that being non-interactable does not dim it.
        fuelSlider.Interactable = false;
        fuelSlider.DisabledTint = UiColor.White;
        fuelSlider.DisabledGroupTint = UiColor.White;
        // The drag handle would suggest that the gauge can be moved. Both this step and the
        // recolouring below are skipped when the slider has no such part.
        if (fuelSlider.HandleRect != null) fuelSlider.HandleRect.Object.SetActive(false);
        if (fuelSlider.FillRect?.Object.GetComponent<Image>() is { } fuelFill) fuelFill.Color = UiTheme.Fuel;
        gc.fuelSlider = fuelSlider;
        var lowFuel = UiTheme.Text(world, hud, "lowFueltext", "LOW FUEL!", UiTheme.TopLeft, new Vector2(24f, -152f), new Vector2(240f, 36f), 26f, UiTheme.Danger, bold: true);
        lowFuel.Alignment = TextAlign.Left;
        Pulse(lowFuel.Object);
        // The controller receives the object and not the text, since the warning is switched on
        // and off as a whole while its wording stays the same.
        lowFuel.Object.SetActive(false);
        gc.lowFueltext = lowFuel.Object;

        // Top centre: health and the clock.
        var health = UiTheme.PillAt(world, hud, "Health", UiTheme.Top, new Vector2(0f, -24f), new Vector2(340f, 48f));
        var heart = UiBuilder.Icon(world, health.Object, "Heart", UiIcon.Heart, new Vector2(34f, 34f), UiTheme.Health);
        heart.Rect.Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(34f, 34f));
        var bar = UiTheme.Bar(world, health.Object, "Health Bar", new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(270f, 24f), UiTheme.Health);
        // The tag sits on the bar's own object, not on the pill around it, so a lookup by tag
        // reaches the bar directly.
        bar.Object.Tag = "health";
        gc.HealthBar = bar;

        var timer = UiTheme.PillAt(world, hud, "Timer", UiTheme.Top, new Vector2(0f, -80f), new Vector2(170f, 54f));
        // Minutes and seconds are separate texts centred 36 to either side of the colon, so each
        // can be rewritten without shifting the others.
        parts.TimerMinutes = UiTheme.Text(world, timer.Object, "minutes", "00", UiTheme.Centre, new Vector2(-36f, 0f), new Vector2(64f, 48f), 36f, UiTheme.Ink, bold: true);
        UiTheme.Text(world, timer.Object, "Colon", ":", UiTheme.Centre, Vector2.Zero, new Vector2(20f, 48f), 36f, UiTheme.Ink, bold: true);
        parts.TimerSeconds = UiTheme.Text(world, timer.Object, "seconds", "00", UiTheme.Centre, new Vector2(36f, 0f), new Vector2(64f, 48f), 36f, UiTheme.Ink, bold: true);
        // Being a child of the clock, the warning needs two switches: its own object and the timer
        // panel must both be active before it shows. Its offset of -40 from the bottom edge hangs
        // it below the pill.
        var hurry = UiTheme.Text(world, timer.Object, "outofTimeText", "HURRY UP!", UiTheme.Bottom, new Vector2(0f, -40f), new Vector2(260f, 40f), 30f, UiTheme.Danger, bold: true);
        Pulse(hurry.Object);
        hurry.Object.SetActive(false);
        parts.TimerWarning = hurry.Object;
        // The clock stays hidden even once the HUD is shown, until its panel is switched on
        // through gc.timerPanel.
        timer.Object.SetActive(false);
        gc.timerPanel = timer.Object;

        // Top right: reset, music, booster.
        var reset = UiTheme.RoundButton(world, hud, "Reset Button", UiIcon.Replay, UiTheme.TopRight, new Vector2(-20f, -20f), 72f, UiTheme.Calm);
        reset.OnClick.AddListener(gc.RestCar);
        reset.Navigable = false;
        var music = UiTheme.RoundButton(world, hud, "Music Button", UiIcon.Speaker, UiTheme.TopRight, new Vector2(-104f, -20f), 72f, UiTheme.Calm);
        music.OnClick.AddListener(gc.PlaySongs);
        music.Navigable = false;

        // The 300 units are shared out from left to right: bolt 12 to 44, bar 50 to 170, and the
        // GET button 184 to 294, measured back from the right edge.
        var booster = UiTheme.PillAt(world, hud, "Booster", UiTheme.TopRight, new Vector2(-20f, -104f), new Vector2(300f, 52f));
        var bolt = UiBuilder.Icon(world, booster.Object, "Bolt", UiIcon.Bolt, new Vector2(32f, 32f), UiTheme.Boost);
        bolt.Rect.Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(32f, 32f));
        gc.boosterFiller = UiTheme.Bar(world, booster.Object, "boosterFiller", new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(120f, 20f), UiTheme.Boost);
        // Unlike fuel, the booster bar starts empty.
        gc.boosterFiller.FillAmount = 0f;
        var get = UiBuilder.Button(world, booster.Object, "Get_boosterButton", "GET", new Vector2(110f, 40f), UiTheme.Primary, UiIcon.Bolt);
        get.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(110f, 40f));
        get.OnClick.AddListener(gc.GetBooster);
        get.Navigable = false;
        gc.Get_boosterButton = get.Object;

        // Bottom centre: the speedometer.
        var speed = UiTheme.PillAt(world, hud, "Speedometer", UiTheme.Bottom, new Vector2(0f, 18f), new Vector2(190f, 64f));
        // The readout sits low on the screen near the touch controls, so the pill and both its
        // texts are left out of pointer hits and cannot swallow a touch.
        speed.RaycastTarget = false;
        var figure = UiTheme.Text(world, speed.Object, "speedText", "0", new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(90f, 56f), 44f, UiTheme.Ink, bold: true);
        figure.Alignment = TextAlign.Right;
        figure.RaycastTarget = false;
        var unit = UiTheme.Text(world, speed.Object, "Unit", "km/h", new Vector2(1f, 0.5f), new Vector2(-16f, -6f), new Vector2(64f, 30f), 22f, UiTheme.Muted, bold: true);
        unit.Alignment = TextAlign.Left;
        unit.RaycastTarget = false;
        var meter = speed.Object.AddComponent<Speedometer>();
        meter.speedText = figure;
        parts.Speedometer = meter;

        // The controls go under the HUD before it is hidden, so they appear and vanish with it.
        BuildControls(world, hud, gc, parts);
        hud.SetActive(false);
    }

    /// <summary>
    /// Builds every steering layout at once and leaves only the two steering buttons active; the
    /// tilt hint, wheel and joystick start hidden. Each layout is handed over as an array, so a
    /// choice of controls comes down to switching groups of objects, and a new control for a layout
    /// must be added to its array or it will not follow the choice.
    /// </summary>
    private static void BuildControls(World world, SceneObject hud, GameController gc, LevelSceneParts parts)
    {
        var panelRect = UiBuilder.Rect(world, hud, "Touch Controls");
        panelRect.Stretch();
        var panel = panelRect.Object;
        panel.AddComponent<TouchControlPanel>();
        panel.AddComponent<OnScreenControlsVisibility>();
        parts.TouchControlsPanel = panel;

        // Steering buttons (button layout) or the tilt hint (tilt layout), bottom left.
        var left = Pedal(world, panel, "Steer Left", Key.None, "Horizontal", -1f, UiIcon.ArrowLeft, "", UiTheme.BottomLeft, new Vector2(30f, 30f), 130f);
        var right = Pedal(world, panel, "Steer Right", Key.None, "Horizontal", 1f, UiIcon.ArrowRight, "", UiTheme.BottomLeft, new Vector2(180f, 30f), 130f);
        gc.ButtonsControl_buttons = new SceneObject?[] { left, right };

        var tilt = UiTheme.PillAt(world, panel, "Tilt Hint", UiTheme.BottomLeft, new Vector2(30f, 60f), new Vector2(280f, 64f));
        var tl = UiBuilder.Icon(world, tilt.Object, "Left", UiIcon.ArrowLeft, new Vector2(36f, 36f), UiColor.White);
        tl.Rect.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(36f, 36f));
        var tr = UiBuilder.Icon(world, tilt.Object, "Right", UiIcon.ArrowRight, new Vector2(36f, 36f), UiColor.White);
        tr.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(36f, 36f));
        UiTheme.Text(world, tilt.Object, "Text", "TILT TO STEER", UiTheme.Centre, Vector2.Zero, new Vector2(180f, 40f), 24f, UiTheme.Ink, bold: true);
        tilt.Object.SetActive(false);
        gc.tiltControl_buttons = new SceneObject?[] { tilt.Object };

        // The steering wheel and the joystick, bottom left, shown instead of the buttons when chosen.
        var wheel = SteeringWheelControl(world, panel);
        // Both stay under the lean buttons (190 up).
        var stick = UiBuilder.TouchStick(world, panel, "Steer Stick", 172f);
        // The limit of 190 holds with little to spare: the joystick reaches 12 + 172 = 184 and the
        // wheel 10 + 176 = 186. Enlarging either one means raising the lean buttons too.
        stick.Rect.Place(UiTheme.BottomLeft, new Vector2(50f, 12f), new Vector2(172f, 172f));
        stick.Object.SetActive(false);
        // The component goes on the HUD root and not on the touch panel, so switching the panel's
        // object off does not switch off the object that carries it.
        var layout = hud.AddComponent<MobileControllerLayout>();
        layout.gameController = gc;
        layout.wheelControls = new SceneObject?[] { wheel };
        layout.joystickControls = new SceneObject?[] { stick.Object };
        parts.ControllerLayout = layout;

        // Lean forward / back, above the steering.
        Pedal(world, panel, "Lean Forward", Key.F, null, 0f, UiIcon.ArrowUp, "", UiTheme.BottomLeft, new Vector2(44f, 190f), 84f);
        Pedal(world, panel, "Lean Back", Key.V, null, 0f, UiIcon.ArrowDown, "", UiTheme.BottomLeft, new Vector2(144f, 190f), 84f);

        // Pedals bottom right, and the action buttons above them.
        Pedal(world, panel, "Gas Pedal", Key.None, "Vertical", 1f, UiIcon.None, "GAS", UiTheme.BottomRight, new Vector2(-30f, 30f), 150f);
        // Gas and brake share the vertical axis as 1 and -1. Gas covers 30 to 180 from the right
        // edge and the brake 200 to 336, which leaves a gap of 20 between the two.
        Pedal(world, panel, "Brake Pedal", Key.None, "Vertical", -1f, UiIcon.None, "BRAKE", UiTheme.BottomRight, new Vector2(-200f, 30f), 136f);

        var boost = Pedal(world, panel, "boosterButton", Key.B, null, 0f, UiIcon.Bolt, "", UiTheme.BottomRight, new Vector2(-44f, 200f), 96f);
        Tint(boost, UiTheme.Boost);
        // Hidden until switched on through gc.boosterButton; the nitro button below works the same
        // way through parts.NitroButton.
        boost.SetActive(false);
        gc.boosterButton = boost;

        var nitro = Pedal(world, panel, "Nitro Button", Key.Digit2, null, 0f, UiIcon.None, "NOS", UiTheme.BottomRight, new Vector2(-160f, 200f), 96f);
        Tint(nitro, UiTheme.Primary);
        nitro.SetActive(false);
        parts.NitroButton = nitro;

        // An ordinary button and not a Pedal, because firing calls controller methods on press and
        // release instead of feeding a key or an axis. The round shape and outline that follow are
        // set by hand for that reason.
        var fire = UiBuilder.Button(world, panel, "shootingBtn", "FIRE", new Vector2(110f, 110f), UiTheme.Danger, UiIcon.None);
        // The exclamation mark only silences the null warning: a button built without an Image
        // would throw on the next line.
        var fireImage = fire.Object.GetComponent<Image>()!;
        fireImage.Shape = ImageShape.Circle;
        fireImage.OutlineWidth = 3f;
        fireImage.OutlineColor = UiColor.White;
        fire.Rect.Place(UiTheme.BottomRight, new Vector2(-276f, 190f), new Vector2(110f, 110f));
        // Pressing runs two listeners, with findVKT registered ahead of Start_Shooting; releasing
        // runs Stop_Shooting. Press and release are used instead of a click so that holding the
        // button has a start and an end.
        fire.OnPressed.AddListener(gc.findVKT);
        fire.OnPressed.AddListener(gc.Start_Shooting);
        fire.OnReleased.AddListener(gc.Stop_Shooting);
        fire.Navigable = false;
        fire.Object.SetActive(false);
        gc.shootingBtn = fire.Object;
    }

    /// <summary>A steering wheel: a ring turned by dragging, with a mark on its rim that shows the turn.</summary>
    private static SceneObject SteeringWheelControl(World world, SceneObject parent)
    {
        // Hub, marker and marker offset are all fractions of this value, so the wheel scales as
        // one piece.
        const float diameter = 176f;
        var rect = UiBuilder.Rect(world, parent, "Steering Wheel", new Vector2(diameter, diameter));
        rect.Place(UiTheme.BottomLeft, new Vector2(48f, 10f), new Vector2(diameter, diameter));
        var ring = rect.Object.AddComponent<Image>();
        ring.Shape = ImageShape.Ring;
        ring.RingThickness = 0.2f;
        ring.Color = new UiColor(1f, 1f, 1f, 0.55f);
        var hub = UiBuilder.Image(world, rect.Object, "Hub", new Vector2(diameter * 0.3f, diameter * 0.3f), new UiColor(1f, 1f, 1f, 0.3f), ImageShape.Circle);
        // Hub and marker ignore the pointer, so a drag that begins on them still reaches the ring
        // underneath.
        hub.RaycastTarget = false;
        var mark = UiBuilder.Image(world, rect.Object, "Marker", new Vector2(diameter * 0.16f, diameter * 0.16f), UiTheme.Primary, ImageShape.Circle);
        mark.RaycastTarget = false;
        // Starts at the top, 0.4 × 176 = 70.4 from the centre. With a radius of about 14 the
        // marker ends near 84.5, just inside the wheel's edge at 88.
        mark.Rect.Position = new Vector2(0f, diameter * 0.4f);
        var wheel = rect.Object.AddComponent<SteeringWheel>();
        wheel.TargetImage = ring;
        wheel.Marker = mark.Rect;
        wheel.PressedTint = new UiColor(1f, 0.8f, 0.3f, 1.6f);
        rect.Object.SetActive(false);
        return rect.Object;
    }

    /// <summary>
    /// Makes a round touch button that works in one of two ways: with a key and a null axis it
    /// stands for that key, as Lean Forward does with F; with Key.None and an axis name it
    /// contributes axisValue, as the gas pedal does with 1 on Vertical. The caption may be empty
    /// when an icon is given. Returns the object, so callers can hide it or store it.
    /// </summary>
    private static SceneObject Pedal(World world, SceneObject parent, string name, Key key, string? axis, float axisValue, UiIcon icon, string caption, Vector2 anchor, Vector2 position, float diameter)
    {
        var button = UiBuilder.TouchButton(world, parent, name, key, diameter, icon, caption);
        button.AxisName = axis;
        button.AxisValue = axisValue;
        button.Rect.Place(anchor, position, new Vector2(diameter, diameter));
        // Captions keep clear of the round edge.
        if (button.Object.Transform.Find("Text")?.Object.GetComponent<UiRect>() is { } text) text.Stretch(diameter * 0.1f, 0f, diameter * 0.1f, 0f);
        return button.Object;
    }

    /// <summary>
    /// Recolours a button at the same 0.55 opacity as the steering wheel's ring, so the track stays
    /// visible through it. A button without an Image is left as it is.
    /// </summary>
    private static void Tint(SceneObject button, UiColor color)
    {
        if (button.GetComponent<Image>() is { } image) image.Color = color.WithAlpha(0.55f);
    }

    /// <summary>
    /// Gives a warning text a repeating change of size. Both callers attach it first and deactivate
    /// the object afterwards, so the effect is in place whenever the warning is switched on.
    /// </summary>
    private static void Pulse(SceneObject obj)
    {
        var pulse = obj.AddComponent<UiAnimator>();
        pulse.Clip = UiClip.Pulse;
        pulse.Duration = 0.8f;
        pulse.PulseAmount = 0.12f;
    }
}
