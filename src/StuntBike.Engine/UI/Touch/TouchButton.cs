using StuntBike.Engine.Input;

namespace StuntBike.Engine.UI.Touch;

/// <summary>
/// An on-screen button bound to a virtual key of <see cref="TouchControls"/>: the key is held from the
/// pointer's press until its release (or until the button is hidden or disabled). It can also push a
/// named axis by <see cref="AxisValue"/> while held (an on-screen pedal for "Vertical").
/// </summary>
public sealed class TouchButton : UiControl, IPointerPressHandler, IPointerReleaseHandler
{
    private bool _holding;
    private string? _heldAxis;
    private float _heldAxisValue;
    private Key _heldKey;
    private int _generation;

    public Key Key { get; set; } = Key.None;

    /// <summary>An axis pushed while held (null: none).</summary>
    public string? AxisName { get; set; }

    public float AxisValue { get; set; } = 1f;

    public void OnPointerPressed(PointerEvent e)
    {
        if (!Usable || _holding) return;
        var controls = TouchControls.Of(World);
        _holding = true;
        IsPressed = true;
        _heldKey = Key;
        _generation = controls.Generation;
        controls.Press(_heldKey);
        if (!string.IsNullOrEmpty(AxisName))
        {
            _heldAxis = AxisName;
            _heldAxisValue = AxisValue;
            controls.AddToAxis(_heldAxis, _heldAxisValue);
        }
        ApplyLook();
    }

    public void OnPointerReleased(PointerEvent e)
    {
        Let();
        ApplyLook();
    }

    protected override void CancelPress()
    {
        Let();
        base.CancelPress();
    }

    private void Let()
    {
        if (!_holding) return;
        _holding = false;
        IsPressed = false;
        var controls = TouchControls.Of(World);
        if (controls.Generation != _generation)
        {
            _heldAxis = null;
            return;
        }
        controls.Release(_heldKey);
        if (_heldAxis != null) controls.AddToAxis(_heldAxis, -_heldAxisValue);
        _heldAxis = null;
    }
}
