using StuntBike.Engine.Core;

namespace StuntBike.Engine.UI;

/// <summary>An on/off switch: a click flips <see cref="IsOn"/> and runs <see cref="OnValueChanged"/> with the new value; <see cref="Checkmark"/> is shown while on.</summary>
public sealed class Toggle : UiControl, IPointerPressHandler, IPointerReleaseHandler, IPointerClickHandler
{
    private bool _isOn;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>An object shown while the toggle is on (a tick, a knob on the right...).</summary>
    public SceneObject? Checkmark { get; set; }

    public UiValueEvent<bool> OnValueChanged { get; } = new();

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        var changed = value != _isOn;
        _isOn = value;
        if (Checkmark != null && SceneObject.IsAlive(Checkmark)) Checkmark.SetActive(value);
        if (changed && notify) OnValueChanged.Invoke(value, this);
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        if (Checkmark != null && SceneObject.IsAlive(Checkmark)) Checkmark.SetActive(_isOn);
    }

    public void OnPointerPressed(PointerEvent e)
    {
        if (!Usable) return;
        IsPressed = true;
        ApplyLook();
    }

    public void OnPointerReleased(PointerEvent e)
    {
        if (!IsPressed) return;
        IsPressed = false;
        ApplyLook();
    }

    public void OnPointerClicked(PointerEvent e)
    {
        if (Usable) IsOn = !_isOn;
    }
}
