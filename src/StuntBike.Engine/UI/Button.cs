namespace StuntBike.Engine.UI;

/// <summary>
/// A push button. A click (pointer down and up on it) runs <see cref="OnClick"/>'s listeners once, in the
/// order they were added. <see cref="OnPressed"/> and <see cref="OnReleased"/> are for hold-to-act buttons
/// (brake, fire, boost). A button that is not interactable ignores the pointer and looks disabled.
/// </summary>
public sealed class Button : UiControl, IPointerPressHandler, IPointerReleaseHandler, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public UiEvent OnPressed { get; } = new();

    public UiEvent OnReleased { get; } = new();

    /// <summary>
    /// The "back" button of its screen or panel: Escape (or a gamepad's B) clicks the topmost shown one
    /// (<see cref="FocusNavigator"/>).
    /// </summary>
    public bool IsCancel { get; set; }

    public void OnPointerPressed(PointerEvent e)
    {
        if (!Usable) return;
        IsPressed = true;
        ApplyLook();
        OnPressed.Invoke(this);
    }

    public void OnPointerReleased(PointerEvent e)
    {
        if (!IsPressed) return;
        IsPressed = false;
        ApplyLook();
        OnReleased.Invoke(this);
    }

    public void OnPointerClicked(PointerEvent e)
    {
        if (!Usable) return;
        OnClick.Invoke(this);
    }

    /// <summary>Clicks the button from code (as a pointer click would, only when interactable).</summary>
    public void Click()
    {
        if (Usable) OnClick.Invoke(this);
    }

    protected override void CancelPress()
    {
        if (!IsPressed) return;
        IsPressed = false;
        OnReleased.Invoke(this);
    }
}
