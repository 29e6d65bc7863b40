using System.Numerics;
using StuntBike.Engine.Input;

namespace StuntBike.Engine.UI;

/// <summary>
/// Keyboard and gamepad work on the canvas: a focus that moves between the shown controls and presses them.
/// Every scene gets it through its <see cref="EventSystem"/>, which runs it once a frame after the pointer.
/// <list type="bullet">
/// <item>Which controls: every active, interactable, <see cref="UiControl.Navigable"/> button, toggle and slider
/// that the pointer could click now (nothing lies over its centre). A modal panel's dimmer therefore keeps the
/// focus inside the panel with no set-up at all.</item>
/// <item>Moving: the arrow keys (a gamepad's d-pad) and the gamepad's stick move to the nearest control in that
/// direction, by the controls' positions on the screen; held, they repeat. Tab / Shift+Tab go through the
/// controls in reading order (top to bottom, left to right). On a focused slider, the arrows along it change
/// its value instead.</item>
/// <item>Pressing: Enter or Space (a gamepad's A) clicks the focused button or flips the focused toggle.</item>
/// <item>Back: Escape or Backspace (a gamepad's B and Start) clicks the topmost shown button marked
/// <see cref="Button.IsCancel"/>; <see cref="BackHandledThisFrame"/> tells other key handlers it was used.</item>
/// </list>
/// The focus is shown (<see cref="FocusVisible"/>, drawn as a ring by the host) from the first key press and
/// hidden again when the mouse moves or clicks. When the focused control goes away (a panel closed, another
/// opened, a new scene) the control marked <see cref="UiControl.DefaultFocus"/>, or else the first in reading
/// order, takes the focus. One navigator serves a world across its scenes.
/// </summary>
public sealed class FocusNavigator
{
    /// <summary>Seconds a held direction waits before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.12f;

    /// <summary>How far the stick must be pushed to count as a direction.</summary>
    public const float StickThreshold = 0.5f;

    private readonly List<UiControl> _candidates = new();
    private Vector2 _heldDirection;
    private float _repeatTimer;

    /// <summary>The control that has the keyboard focus (null: none); valid as of the last processed frame.</summary>
    public UiControl? Focused { get; private set; }

    /// <summary>The focus is shown: the player works the canvas with keys or a gamepad.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Escape or Backspace pressed this frame clicked a cancel button.</summary>
    public bool BackHandledThisFrame { get; private set; }

    /// <summary>Enter, Space or a direction key was used on the focus this frame.</summary>
    public bool KeysHandledThisFrame { get; private set; }

    /// <summary>Puts the focus on a control (shown from now on when the player uses keys).</summary>
    public void Focus(UiControl? control) => Focused = control;

    /// <summary>The controls the focus can reach now, in reading order (for tools and tests; the list is reused).</summary>
    public IReadOnlyList<UiControl> Reachable => _candidates;

    internal void Process(UiCanvas canvas, InputState input, float unscaledDeltaTime)
    {
        BackHandledThisFrame = false;
        KeysHandledThisFrame = false;

        // The mouse takes over: the ring goes away until a key is pressed again.
        if (input.PointerDelta != Vector2.Zero || input.GetPointerDown(PointerButton.Left) || input.GetPointerDown(PointerButton.Right))
            FocusVisible = false;

        Collect(canvas);
        if (Focused != null && !_candidates.Contains(Focused)) Focused = null;

        var direction = ReadDirection(input, unscaledDeltaTime);
        var tab = input.GetKeyDown(Key.Tab);
        var submit = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space);
        var back = input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Backspace);
        if (input.AnyKeyDown || direction != Vector2.Zero) FocusVisible = true;

        if (back && ClickCancel())
        {
            BackHandledThisFrame = true;
            return;
        }

        if (_candidates.Count == 0) return;
        if (Focused == null && FocusVisible)
        {
            // A new set of controls (a panel opened): its default or first one takes the focus; a direction or Tab
            // only shows it. Enter presses a control marked as the default at once (the player sees ACCEPT, PLAY or
            // RESUME marked and expects Enter to press it), and only shows any other.
            Focused = DefaultControl();
            if (direction != Vector2.Zero || tab || submit) KeysHandledThisFrame = true;
            if (submit && direction == Vector2.Zero && !tab && Focused.DefaultFocus) Press(Focused);
            return;
        }
        if (Focused == null) return;

        if (tab)
        {
            var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            var i = _candidates.IndexOf(Focused);
            Focused = _candidates[(i + (shift ? -1 : 1) + _candidates.Count) % _candidates.Count];
            KeysHandledThisFrame = true;
        }
        else if (direction != Vector2.Zero)
        {
            KeysHandledThisFrame = true;
            if (!(Focused is Slider slider && Step(slider, direction))) Move(direction);
        }
        else if (submit)
        {
            KeysHandledThisFrame = true;
            Press(Focused);
        }
    }

    private UiControl DefaultControl()
    {
        for (var i = 0; i < _candidates.Count; i++)
            if (_candidates[i].DefaultFocus) return _candidates[i];
        return _candidates[0];
    }

    private void Collect(UiCanvas canvas)
    {
        _candidates.Clear();
        var list = canvas.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var components = list[i].Object.Components;
            for (var k = 0; k < components.Count; k++)
            {
                if (components[k] is not UiControl c || c is not (Button or Toggle or Slider)) continue;
                if (!c.Navigable || !c.Interactable || !c.IsActiveAndEnabled) continue;
                if (!CanBeClicked(canvas, c)) continue;
                _candidates.Add(c);
            }
        }
        // Reading order: rows from the top (a few units of slack for a row), then left to right.
        _candidates.Sort(static (a, b) =>
        {
            var pa = a.Rect.CanvasBounds.Center;
            var pb = b.Rect.CanvasBounds.Center;
            if (MathF.Abs(pa.Y - pb.Y) > 8f) return pb.Y.CompareTo(pa.Y);
            return pa.X.CompareTo(pb.X);
        });
    }

    /// <summary>What lies over the control's centre is the control itself or something inside it.</summary>
    private static bool CanBeClicked(UiCanvas canvas, UiControl c)
    {
        var rect = c.Rect;
        var bounds = rect.CanvasBounds;
        if (bounds.Width <= 0f || bounds.Height <= 0f) return false;
        var hit = canvas.HitTest(canvas.CanvasToScreen(bounds.Center));
        for (var t = hit?.Object.Transform; t != null; t = t.Parent)
            if (t.Object == c.Object) return true;
        return false;
    }

    private Vector2 ReadDirection(InputState input, float dt)
    {
        // Canvas directions: y up.
        var wanted = Vector2.Zero;
        if (input.GetKey(Key.Up)) wanted = Vector2.UnitY;
        else if (input.GetKey(Key.Down)) wanted = -Vector2.UnitY;
        else if (input.GetKey(Key.Left)) wanted = -Vector2.UnitX;
        else if (input.GetKey(Key.Right)) wanted = Vector2.UnitX;
        else
        {
            var s = input.Stick;
            if (MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) >= StickThreshold)
                wanted = MathF.Abs(s.Y) >= MathF.Abs(s.X) ? new Vector2(0f, MathF.Sign(s.Y)) : new Vector2(MathF.Sign(s.X), 0f);
        }

        if (wanted == Vector2.Zero)
        {
            _heldDirection = Vector2.Zero;
            return Vector2.Zero;
        }
        if (wanted != _heldDirection)
        {
            _heldDirection = wanted;
            _repeatTimer = RepeatDelay;
            return wanted;
        }
        _repeatTimer -= dt;
        if (_repeatTimer > 0f) return Vector2.Zero;
        _repeatTimer += RepeatInterval;
        if (_repeatTimer < 0f) _repeatTimer = RepeatInterval;
        return wanted;
    }

    /// <summary>To the nearest control whose centre lies in the direction; sideways distance counts double.</summary>
    private void Move(Vector2 direction)
    {
        var from = Focused!.Rect.CanvasBounds.Center;
        UiControl? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (c == Focused) continue;
            var d = c.Rect.CanvasBounds.Center - from;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best != null) Focused = best;
    }

    /// <summary>Arrows along a focused slider move its value by a twentieth of the range (or one whole step).</summary>
    private static bool Step(Slider slider, Vector2 direction)
    {
        var horizontal = slider.Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var along = horizontal ? direction.X : direction.Y;
        if (along == 0f) return false;
        if (slider.Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) along = -along;
        var range = MathF.Abs(slider.MaxValue - slider.MinValue);
        var step = slider.WholeNumbers ? MathF.Max(1f, MathF.Round(range / 20f)) : range / 20f;
        slider.Value += MathF.Sign(slider.MaxValue - slider.MinValue) * along * step;
        return true;
    }

    private static void Press(UiControl control)
    {
        switch (control)
        {
            case Button b:
                b.Click();
                break;
            case Toggle t:
                t.IsOn = !t.IsOn;
                break;
        }
    }

    private bool ClickCancel()
    {
        Button? top = null;
        for (var i = 0; i < _candidates.Count; i++)
            if (_candidates[i] is Button { IsCancel: true } b && (top == null || b.Rect.DrawIndex > top.Rect.DrawIndex))
                top = b;
        if (top == null) return false;
        top.Click();
        return true;
    }
}
