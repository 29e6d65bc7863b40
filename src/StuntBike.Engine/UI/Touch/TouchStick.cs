using System.Numerics;

namespace StuntBike.Engine.UI.Touch;

/// <summary>
/// An on-screen stick bound to two axes of <see cref="TouchControls"/> ("Horizontal" and "Vertical" unless
/// set): pressing or dragging on it deflects it towards the pointer, measured from its centre in halves of
/// its width and height and kept within length 1; releasing centres it. <see cref="Knob"/> follows the
/// deflection.
/// </summary>
public sealed class TouchStick : UiControl, IPointerPressHandler, IPointerDragHandler, IPointerReleaseHandler
{
    private Vector2 _applied;
    private string? _appliedX;
    private string? _appliedY;
    private int _generation;

    public string HorizontalAxis { get; set; } = "Horizontal";

    public string VerticalAxis { get; set; } = "Vertical";

    /// <summary>Deflections shorter than this read 0.</summary>
    public float DeadZone { get; set; } = 0.05f;

    public UiRect? Knob { get; set; }

    /// <summary>The current deflection, x right and y up, length at most 1.</summary>
    public Vector2 Deflection { get; private set; }

    public void OnPointerPressed(PointerEvent e)
    {
        if (!Usable) return;
        IsPressed = true;
        ApplyLook();
        Follow(e.Position);
    }

    public void OnPointerDragged(PointerEvent e)
    {
        if (IsPressed && Usable) Follow(e.Position);
    }

    public void OnPointerReleased(PointerEvent e)
    {
        if (!IsPressed) return;
        IsPressed = false;
        Set(Vector2.Zero);
        ApplyLook();
    }

    protected override void CancelPress()
    {
        base.CancelPress();
        Set(Vector2.Zero);
    }

    private void Follow(Vector2 screen)
    {
        var rect = Rect;
        if (!rect.ScreenPointToLocal(screen, out var local)) return;
        var size = rect.LocalSize;
        if (size.X <= 0f || size.Y <= 0f) return;
        var fromCentre = local + (rect.Pivot - new Vector2(0.5f, 0.5f)) * size;
        var d = new Vector2(2f * fromCentre.X / size.X, 2f * fromCentre.Y / size.Y);
        if (d.Length() > 1f) d = Vector2.Normalize(d);
        if (d.Length() < DeadZone) d = Vector2.Zero;
        Set(d);
    }

    private void Set(Vector2 d)
    {
        Deflection = d;
        if (Object.IsDestroyed) return;
        var controls = TouchControls.Of(World);
        if (controls.Generation == _generation)
        {
            if (_appliedX != null) controls.AddToAxis(_appliedX, -_applied.X);
            if (_appliedY != null) controls.AddToAxis(_appliedY, -_applied.Y);
        }
        _generation = controls.Generation;
        _appliedX = HorizontalAxis;
        _appliedY = VerticalAxis;
        _applied = d;
        controls.AddToAxis(_appliedX, d.X);
        controls.AddToAxis(_appliedY, d.Y);
        if (Knob is { } knob && !knob.IsDestroyed)
        {
            var size = Rect.LocalSize;
            knob.AnchorMin = new Vector2(0.5f, 0.5f);
            knob.AnchorMax = new Vector2(0.5f, 0.5f);
            knob.Position = new Vector2(d.X * size.X * 0.5f, d.Y * size.Y * 0.5f);
        }
    }
}
