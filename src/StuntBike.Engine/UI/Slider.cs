using System.Numerics;

namespace StuntBike.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set from code or by pressing and dragging
/// along the slider. <see cref="OnValueChanged"/> runs whenever the value actually changes (not when it is
/// set to what it already is). The value is always kept within the range: a drag beyond an end stops at
/// that end. The slider places its <see cref="FillRect"/> (stretched from the start to the value) and its
/// <see cref="HandleRect"/> (centred at the value) inside its rectangle.
/// </summary>
public sealed class Slider : UiControl, IPointerPressHandler, IPointerDragHandler, IPointerReleaseHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _notifying;

    public float MinValue
    {
        get => _min;
        set
        {
            if (!float.IsFinite(value)) return;
            _min = value;
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            if (!float.IsFinite(value)) return;
            _max = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Only whole numbers (the value is rounded).</summary>
    public bool WholeNumbers { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public UiRect? FillRect { get; set; }

    public UiRect? HandleRect { get; set; }

    /// <summary>The value, kept within the range; setting it runs the listeners when it changes.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set
        {
            if (!float.IsNaN(value)) Value = _min + Math.Clamp(value, 0f, 1f) * (_max - _min);
        }
    }

    public UiValueEvent<float> OnValueChanged { get; } = new();

    /// <summary>Sets the value without running the listeners.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value)) return;
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        value = Math.Clamp(value, lo, hi);
        if (WholeNumbers)
        {
            // The whole numbers inside the range; a range with none in it keeps to the one just above lo.
            var first = MathF.Ceiling(lo);
            value = Math.Clamp(MathF.Round(value), first, MathF.Max(first, MathF.Floor(hi)));
        }
        var changed = value != _value;
        _value = value;
        UpdateVisuals();
        // A listener that sets the value again must not start another round of listeners.
        if (changed && notify && !_notifying)
        {
            _notifying = true;
            try { OnValueChanged.Invoke(_value, this); }
            finally { _notifying = false; }
        }
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    /// <summary>Puts the fill and the handle where the value is.</summary>
    public void UpdateVisuals()
    {
        var n = NormalizedValue;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect is { } fill && !fill.IsDestroyed)
        {
            var start = reversed ? 1f - n : 0f;
            var end = reversed ? 1f : n;
            fill.AnchorMin = vertical ? new Vector2(0f, start) : new Vector2(start, 0f);
            fill.AnchorMax = vertical ? new Vector2(1f, end) : new Vector2(end, 1f);
            fill.Position = Vector2.Zero;
            fill.Size = Vector2.Zero;
        }
        if (HandleRect is { } handle && !handle.IsDestroyed)
        {
            var at = reversed ? 1f - n : n;
            var a = vertical ? new Vector2(0.5f, at) : new Vector2(at, 0.5f);
            handle.AnchorMin = a;
            handle.AnchorMax = a;
            handle.Pivot = new Vector2(0.5f, 0.5f);
            handle.Position = Vector2.Zero;
        }
    }

    public void OnPointerPressed(PointerEvent e)
    {
        if (!Usable) return;
        IsPressed = true;
        ApplyLook();
        SetFromPointer(e.Position);
    }

    public void OnPointerDragged(PointerEvent e)
    {
        if (!IsPressed || !Usable) return;
        SetFromPointer(e.Position);
    }

    public void OnPointerReleased(PointerEvent e)
    {
        if (!IsPressed) return;
        IsPressed = false;
        ApplyLook();
    }

    private void SetFromPointer(Vector2 screen)
    {
        var rect = Rect;
        if (!rect.ScreenPointToLocal(screen, out var local)) return;
        var size = rect.LocalSize;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var length = vertical ? size.Y : size.X;
        if (length <= 0f) return;
        // Local points are relative to the pivot: shift to the rectangle's lower-left corner.
        var fromStart = vertical ? local.Y + rect.Pivot.Y * size.Y : local.X + rect.Pivot.X * size.X;
        var f = Math.Clamp(fromStart / length, 0f, 1f);
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) f = 1f - f;
        NormalizedValue = f;
    }
}
