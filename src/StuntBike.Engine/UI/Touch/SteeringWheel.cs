using System.Numerics;

namespace StuntBike.Engine.UI.Touch;

/// <summary>
/// An on-screen steering wheel bound to one axis of <see cref="TouchControls"/> ("Horizontal" unless set):
/// pressing on it grabs the rim where the pointer is, dragging round the centre turns it (clockwise is
/// right, up to <see cref="MaxAngle"/> either way), and releasing lets it spring back to straight. The axis
/// reads the angle over <see cref="MaxAngle"/>, −1..1. <see cref="Marker"/> rides on the rim at the angle,
/// so the turn can be seen.
/// </summary>
public sealed class SteeringWheel : UiControl, IPointerPressHandler, IPointerDragHandler, IPointerReleaseHandler
{
    private float _grab;
    private float _applied;
    private string? _appliedAxis;
    private int _generation;

    public string Axis { get; set; } = "Horizontal";

    /// <summary>Degrees the wheel turns either way at full lock.</summary>
    public float MaxAngle { get; set; } = 120f;

    /// <summary>A small mark on the rim that shows the turn (its distance from the centre is kept).</summary>
    public UiRect? Marker { get; set; }

    /// <summary>The turn in degrees, clockwise positive, within ±<see cref="MaxAngle"/>.</summary>
    public float Angle { get; private set; }

    /// <summary>The axis value the wheel gives now.</summary>
    public float Value => MaxAngle > 0f ? Math.Clamp(Angle / MaxAngle, -1f, 1f) : 0f;

    public void OnPointerPressed(PointerEvent e)
    {
        if (!Usable) return;
        if (!PointerAngle(e.Position, out _grab)) return;
        IsPressed = true;
        ApplyLook();
    }

    public void OnPointerDragged(PointerEvent e)
    {
        if (!IsPressed || !Usable || !PointerAngle(e.Position, out var now)) return;
        var delta = now - _grab;
        // The shorter way round: crossing the bottom of the wheel is not a full turn back.
        if (delta > 180f) delta -= 360f;
        if (delta < -180f) delta += 360f;
        _grab = now;
        SetAngle(Math.Clamp(Angle + delta, -MaxAngle, MaxAngle));
    }

    public void OnPointerReleased(PointerEvent e)
    {
        if (!IsPressed) return;
        IsPressed = false;
        SetAngle(0f);
        ApplyLook();
    }

    protected override void CancelPress()
    {
        base.CancelPress();
        SetAngle(0f);
    }

    /// <summary>The pointer's direction from the wheel's centre, degrees clockwise from straight up; false at the very centre.</summary>
    private bool PointerAngle(Vector2 screen, out float degrees)
    {
        degrees = 0f;
        var rect = Rect;
        if (!rect.ScreenPointToLocal(screen, out var local)) return false;
        var fromCentre = local + (rect.Pivot - new Vector2(0.5f, 0.5f)) * rect.LocalSize;
        if (fromCentre.LengthSquared() < 1f) return false;
        degrees = MathF.Atan2(fromCentre.X, fromCentre.Y) * (180f / MathF.PI);
        return true;
    }

    private void SetAngle(float degrees)
    {
        Angle = degrees;
        if (Object.IsDestroyed) return;
        var controls = TouchControls.Of(World);
        if (controls.Generation == _generation && _appliedAxis != null) controls.AddToAxis(_appliedAxis, -_applied);
        _generation = controls.Generation;
        _appliedAxis = Axis;
        _applied = Value;
        controls.AddToAxis(_appliedAxis, _applied);
        if (Marker is { } marker && !marker.IsDestroyed)
        {
            var radius = marker.Position.Length();
            if (radius < 1f) radius = Rect.LocalSize.Y * 0.4f;
            var r = degrees * (MathF.PI / 180f);
            marker.AnchorMin = new Vector2(0.5f, 0.5f);
            marker.AnchorMax = new Vector2(0.5f, 0.5f);
            marker.Position = new Vector2(MathF.Sin(r), MathF.Cos(r)) * radius;
        }
    }
}
