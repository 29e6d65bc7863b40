using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.UI;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.State;

namespace StuntBike.Game.Level;

/// <summary>
/// Shows and hides the on-screen riding controls (the panel it sits on) as the saved setting says
/// (<see cref="SavedState.OnScreenControls"/>): automatic hides them as soon as the player rides with the
/// keyboard or a gamepad and brings them back when the mouse moves or clicks; always and never force them.
/// They fade in and out; a hidden panel takes no clicks (its rectangle is off). Works in real time, so a
/// frozen game does not freeze the fade.
/// </summary>
public sealed class OnScreenControlsVisibility : Behaviour
{
    /// <summary>Seconds a fade takes.</summary>
    public const float FadeSeconds = 0.25f;

    /// <summary>How far the gamepad's stick must be pushed to count as riding with it.</summary>
    public const float StickUse = 0.3f;

    private bool _shown = true;

    /// <summary>Whether the controls are shown or coming in (false: gone or fading out).</summary>
    public bool Shown => _shown;

    protected override void OnEnabled() => Apply(instant: true);

    protected override void OnFrame() => Apply(instant: false);

    /// <summary>Throttle or steering held on the keys or pushed on the stick (also a key held since before the HUD showed).</summary>
    private static bool Riding(InputState input) =>
        MathF.Abs(input.GetAxisRaw("Vertical")) > StickUse || MathF.Abs(input.GetAxisRaw("Horizontal")) > StickUse;

    private void Apply(bool instant)
    {
        var rect = Object.GetComponent<UiRect>();
        if (rect == null) return;
        switch (RunPrefs.Of(World).OnScreenControls)
        {
            case OnScreenControls.Always:
                _shown = true;
                break;
            case OnScreenControls.Never:
                _shown = false;
                break;
            default:
                var input = World.Input;
                if (input.PointerDelta != Vector2.Zero || input.GetPointerDown(PointerButton.Left)) _shown = true;
                else if (input.AnyKeyDown || Riding(input)) _shown = false;
                break;
        }
        var target = _shown ? 1f : 0f;
        var step = instant ? 1f : Time.UnscaledDeltaTime / FadeSeconds;
        rect.Alpha = rect.Alpha < target ? MathF.Min(target, rect.Alpha + step) : MathF.Max(target, rect.Alpha - step);
        rect.Enabled = _shown || rect.Alpha > 0f;
    }
}
