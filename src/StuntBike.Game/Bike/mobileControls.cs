using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;

namespace StuntBike.Game.Bike;

/// <summary>
/// Twin on-screen joysticks with named buttons, writing the rider-input record from pointer events. The right
/// stick (pointer right of the screen's middle) gives throttle/brake and steer; the left stick (left of the
/// middle, low on the screen) gives the rider's lean. The buttons are found by the name of the object under the
/// pointer: "Button_X" rear brake, "Button_R" restart, "Button_Rf" full restart, "Button_E" stability mode
/// toggle, "Button_rev" reverse request; "Stick" is a joystick background. Lifting the pointer centres both
/// knobs and clears every input except the stability mode.
/// <para>The joystick backgrounds have their pivot at their lower-right corner, so that a local point divided by
/// the size runs from (−1, 0) to (0, 1) across the background.</para>
/// </summary>
public sealed class mobileControls : Behaviour, IPointerDragHandler, IPointerPressHandler, IPointerReleaseHandler
{
    public const string StickName = "Stick";

    /// <summary>Only this low on the screen (pixels above the bottom edge) does the left half drive the lean stick.</summary>
    public const float LeftStickReach = 170f;

    public Image? bgImgJoyRight;
    public Image? bgImgJoyLeft;
    public Image? joystickImg;
    public Image? joystickImgLeft;
    public Vector3 inputVector;
    public Vector3 inputVectorLeft;
    public SceneObject? ctrlHub;
    public controlHub? outsideControls;

    protected override void OnFirstFrame()
    {
        outsideControls = controlHub.Find(World, out ctrlHub);
        if (outsideControls == null)
            World.Log.Error("mobileControls: no \"gameScenario\" object with a controlHub in the scene; the joysticks drive nothing.", this);
        joystickImg = FirstChildImage(bgImgJoyRight);
        joystickImgLeft = FirstChildImage(bgImgJoyLeft);
    }

    private static Image? FirstChildImage(Image? background)
    {
        if (background == null || background.Transform.ChildCount == 0) return null;
        return background.Transform.GetChild(0).Object.GetComponent<Image>();
    }

    public void OnPointerDragged(PointerEvent e)
    {
        var hub = outsideControls;
        if (hub == null) return;
        var canvas = UiCanvas.Of(World);
        var pos = e.Position;
        if (pos.X > canvas.ScreenWidth / 2)
        {
            if (!Deflect(bgImgJoyRight, joystickImg, pos, out var d)) return;
            inputVector = d;
            hub.Vertical = d.Z;
            hub.Horizontal = d.X;
        }
        else if (pos.X < canvas.ScreenWidth / 2 && canvas.ScreenHeight - pos.Y < LeftStickReach)
        {
            if (!Deflect(bgImgJoyLeft, joystickImgLeft, pos, out var d)) return;
            inputVectorLeft = d;
            hub.VerticalMassShift = d.Z;
            hub.HorizontalMassShift = d.X;
        }
    }

    public void OnPointerPressed(PointerEvent e)
    {
        var hub = outsideControls;
        if (hub == null) return;
        switch (e.CurrentObject?.Name)
        {
            case StickName: OnPointerDragged(e); break;
            case "Button_X": hub.rearBrakeOn = true; break;
            case "Button_R": hub.restartBike = true; break;
            case "Button_Rf": hub.fullRestartBike = true; break;
            case "Button_E": hub.ESPMode = !hub.ESPMode; break;
            case "Button_rev": hub.reverse = true; break;
        }
    }

    public void OnPointerReleased(PointerEvent e)
    {
        inputVector = Vector3.Zero;
        inputVectorLeft = Vector3.Zero;
        PlaceKnob(joystickImg, bgImgJoyRight, Vector3.Zero);
        PlaceKnob(joystickImgLeft, bgImgJoyLeft, Vector3.Zero);
        var hub = outsideControls;
        if (hub == null) return;
        hub.rearBrakeOn = false;
        hub.restartBike = false;
        hub.fullRestartBike = false;
        hub.reverse = false;
        hub.Vertical = 0f;
        hub.Horizontal = 0f;
        hub.VerticalMassShift = 0f;
        hub.HorizontalMassShift = 0f;
    }

    /// <summary>The deflection of a stick towards a screen point; false when the point is not on the background's plane.</summary>
    private static bool Deflect(Image? background, Image? knob, Vector2 screen, out Vector3 deflection)
    {
        deflection = Vector3.Zero;
        if (background == null || !IsAlive(background)) return false;
        var rect = background.Rect;
        if (!EventSystem.ScreenPointToLocalPointInRectangle(rect, screen, out var local)) return false;
        var size = rect.LocalSize;
        if (!(size.X > 0f) || !(size.Y > 0f)) return false;
        deflection = BikeRules.StickDeflection(local, size);
        PlaceKnob(knob, background, deflection);
        return true;
    }

    private static void PlaceKnob(Image? knob, Image? background, Vector3 d)
    {
        if (knob == null || background == null || !IsAlive(knob) || !IsAlive(background)) return;
        var size = background.Rect.LocalSize;
        var r = knob.Rect;
        r.AnchorMin = new Vector2(0.5f, 0.5f);
        r.AnchorMax = new Vector2(0.5f, 0.5f);
        r.Position = new Vector2(d.X * size.X * 0.5f, d.Z * size.Y * 0.5f);
    }
}
