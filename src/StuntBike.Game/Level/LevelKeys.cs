using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.UI;

namespace StuntBike.Game.Level;

/// <summary>
/// The level scene's own keys: Escape or P (a gamepad's Start) presses the HUD's pause button whenever that
/// button could be clicked (riding, nothing in front of it), and P closes the pause panel again (its RESUME, when nothing lies over it). Escape on an
/// open panel is the focus navigator's "back" (the panel's cancel button, RESUME on the pause panel), so one
/// press never pauses and resumes at once.
/// </summary>
public sealed class LevelKeys : Behaviour
{
    public GameController? gameController;
    public Button? pauseButton;

    protected override void OnFrame()
    {
        var input = World.Input;
        var escape = input.GetKeyDown(Key.Escape);
        var p = input.GetKeyDown(Key.P);
        if (!escape && !p) return;

        var events = EventSystem.Find(World);
        if (events == null) return;
        events.Process();
        if (events.Navigator.BackHandledThisFrame) return;

        var gc = gameController;
        if (p && gc?.pausePanel is { ActiveInHierarchy: true } panel)
        {
            // P resumes only from the pause panel itself, not through the settings lying over it.
            foreach (var b in panel.GetComponentsInChildren<Button>())
                if (b.IsCancel && CanBeClicked(b)) b.Click();
            return;
        }
        if (pauseButton != null && CanBeClicked(pauseButton)) pauseButton.Click();
    }

    private bool CanBeClicked(Button button)
    {
        if (!IsAlive(button) || !button.IsActiveAndEnabled || !button.Interactable) return false;
        var canvas = UiCanvas.Of(World);
        var hit = canvas.HitTest(button.Rect.ScreenCenter);
        for (var t = hit?.Object.Transform; t != null; t = t.Parent)
            if (t.Object == button.Object) return true;
        return false;
    }
}
