namespace StuntBike.Engine.UI;

/// <summary>
/// A control the player works with the pointer: it has an interactable flag and looks (normal, hovered,
/// pressed, disabled) applied as a tint to its <see cref="TargetImage"/> (its own image unless set), and
/// a disabled control dims everything in its rectangle.
/// </summary>
public abstract class UiControl : Core.Behaviour, IPointerHoverHandler
{
    private bool _interactable = true;

    /// <summary>False: the control ignores the pointer (it still blocks what lies beneath) and looks disabled.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) CancelPress();
            ApplyLook();
        }
    }

    public Image? TargetImage { get; set; }

    /// <summary>
    /// Whether keyboard and gamepad focus can land here (<see cref="FocusNavigator"/>). Buttons, toggles and
    /// sliders take focus unless this is cleared (a HUD button that must not steal the arrow keys from riding);
    /// hold-to-act on-screen controls never do.
    /// </summary>
    public bool Navigable { get; set; } = true;

    /// <summary>
    /// Where the focus starts when this control's screen or panel appears (for example the first level of a
    /// list rather than the back arrow above it); without one, the first control in reading order.
    /// </summary>
    public bool DefaultFocus { get; set; }

    public UiColor NormalTint { get; set; } = UiColor.White;

    public UiColor HoverTint { get; set; } = new(0.92f, 0.92f, 0.92f);

    public UiColor PressedTint { get; set; } = new(0.72f, 0.72f, 0.72f);

    public UiColor DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 0.75f);

    /// <summary>Multiplied into the whole rectangle while not interactable (dims labels and icons too).</summary>
    public UiColor DisabledGroupTint { get; set; } = new(0.8f, 0.8f, 0.8f, 0.6f);

    public bool IsHovered { get; private set; }

    public bool IsPressed { get; protected set; }

    /// <summary>The rectangle this control fills (added when missing).</summary>
    public UiRect Rect => UiRect.Of(Object);

    /// <summary>True when the pointer should work the control now.</summary>
    protected bool Usable => _interactable && IsActiveAndEnabled;

    protected internal override void OnCreated()
    {
        UiRect.Of(Object);
        TargetImage ??= Object.GetComponent<Image>();
    }

    protected internal override void OnEnabled() => ApplyLook();

    protected internal override void OnDisabled()
    {
        CancelPress();
        IsHovered = false;
        ApplyLook();
    }

    /// <summary>A press in progress ends without effect (the control was disabled or hidden).</summary>
    protected virtual void CancelPress() => IsPressed = false;

    public void OnPointerEntered(PointerEvent e)
    {
        IsHovered = true;
        ApplyLook();
    }

    public void OnPointerExited(PointerEvent e)
    {
        IsHovered = false;
        ApplyLook();
    }

    /// <summary>Puts the look of the current state on the target image and the rectangle.</summary>
    protected void ApplyLook()
    {
        var image = TargetImage;
        var tint = !_interactable ? DisabledTint : IsPressed ? PressedTint : IsHovered ? HoverTint : NormalTint;
        if (image != null) image.Tint = tint;
        if (Object.GetComponent<UiRect>() is { } rect) rect.Tint = _interactable ? UiColor.White : DisabledGroupTint;
    }
}
