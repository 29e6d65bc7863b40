/*
 * Polls raylib once per Feed call and writes what it finds into the world's InputState. Feed
 * settles focus and the gamepad first, then fills _padKeys from the pad's buttons, so the keyboard
 * pass can merge both sources into one state per key; the mouse comes last. A press is passed on
 * as down before the current state is written, so a short tap is not lost. Feed empties raylib's
 * queue of key presses, so other code asks PressedThisFrame instead, after Feed has run in that
 * frame.
 */
using System.Numerics;
using Raylib_cs;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;

namespace StuntBike.Desktop;

/// <summary>
/// Copies the keyboard, mouse and first connected gamepad into a world's input each frame. Gamepads may come
/// and go at any time: the first available one is used and each change is logged once.
/// </summary>
internal sealed class InputFeeder
{
    private const float StickDeadZone = 0.15f;

    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    /// <summary>
    /// Must stay below KeyMap: static fields are initialised in textual order, and BuildReverseMap
    /// walks KeyMap, which would still be null if this came first.
    /// </summary>
    private static readonly Dictionary<int, Key> ByRaylibKey = BuildReverseMap();

    /// <summary>Gamepad buttons and the keys they press.</summary>
    private static readonly (GamepadButton Button, Key Key)[] PadMap =
    [
        (GamepadButton.RightFaceDown, Key.Space),
        (GamepadButton.RightFaceRight, Key.Backspace),
        (GamepadButton.RightFaceLeft, Key.R),
        (GamepadButton.RightFaceUp, Key.F),
        (GamepadButton.MiddleRight, Key.Escape),
        (GamepadButton.MiddleLeft, Key.Tab),
        (GamepadButton.LeftFaceUp, Key.Up),
        (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.LeftFaceLeft, Key.Left),
        (GamepadButton.LeftFaceRight, Key.Right),
        (GamepadButton.RightTrigger2, Key.W),
        (GamepadButton.LeftTrigger2, Key.S),
        (GamepadButton.RightTrigger1, Key.LeftShift),
        (GamepadButton.LeftTrigger1, Key.LeftControl),
    ];

    /// <summary>
    /// Indexed by (int)Key and rebuilt in each Feed, so a released button or a lost pad leaves no
    /// key held.
    /// </summary>
    private readonly bool[] _padKeys = new bool[(int)Key.Count];
    /// <summary>
    /// Filled from the keyboard only; a gamepad button does not make PressedThisFrame true.
    /// </summary>
    private readonly bool[] _pressedNow = new bool[(int)Key.Count];

    /// <summary>Whether the key went down since the last <see cref="Feed"/> (for the host's own shortcuts).</summary>
    public bool PressedThisFrame(Key key) => key > Key.None && key < Key.Count && _pressedNow[(int)key];
    /// <summary>
    /// Raylib's index of the pad in use, or -1 for none.
    /// </summary>
    private int _gamepad = -1;
    private QuickClickWatcher? _quickClicks;
    private bool _quickClicksTried;
    private bool _firstPointer = true;
    private bool _hadFocus = true;

    public void Feed(World world)
    {
        var input = world.Input;

        // Focus lost: whatever was held is released, so no key sticks down.
        var focused = Raylib.IsWindowFocused();
        // Runs only on the frame where focus goes, not on each frame without it.
        if (!focused && _hadFocus) input.ReleaseAll();
        _hadFocus = focused;

        UpdateGamepad(world);
        Array.Clear(_padKeys);
        var stick = Vector2.Zero;
        if (_gamepad >= 0)
        {
            foreach (var (button, key) in PadMap)
                if (Raylib.IsGamepadButtonDown(_gamepad, button)) _padKeys[(int)key] = true;
            var x = Raylib.GetGamepadAxisMovement(_gamepad, GamepadAxis.LeftX);
            var y = Raylib.GetGamepadAxisMovement(_gamepad, GamepadAxis.LeftY);
            // Raylib's vertical axis grows downwards, so it is negated: a stick pushed fully up
            // reads -1 and is passed on as +1.
            stick = new Vector2(DeadZone(x), -DeadZone(y));
        }
        // Set without a pad too, so the stick falls back to zero when the pad is unplugged.
        input.SetStick(stick);
        input.GamepadConnected = _gamepad >= 0;

        Array.Clear(_pressedNow);
        // A key pressed and released between two frames still counts as pressed in this one: raylib
        // queues every press, even one whose release came in the same poll.
        for (var i = 0; i < 32; i++)
        {
            var pressed = Raylib.GetKeyPressed();
            if (pressed == 0) break;
            if (ByRaylibKey.TryGetValue(pressed, out var k))
            {
                // The KeyMap loop below then writes the real state, so a tap that is already over
                // gives down and then up within one Feed.
                input.SetKey(k, true);
                _pressedNow[(int)k] = true;
            }
        }
        foreach (var (key, rk) in KeyMap)
        {
            if (Raylib.IsKeyPressed(rk))
            {
                input.SetKey(key, true);
                _pressedNow[(int)key] = true;
            }
            // With both sources held, letting go of one keeps the key down. Pad keys reach the
            // input only through this loop, so a key added to PadMap must be in KeyMap as well.
            input.SetKey(key, Raylib.IsKeyDown(rk) || _padKeys[(int)key]);
        }

        var pos = Raylib.GetMousePosition();
        if (float.IsFinite(pos.X) && float.IsFinite(pos.Y))
        {
            if (_firstPointer)
            {
                // The first finite position is warped to; the flag stays set until one arrives.
                input.WarpPointer(pos);
                _firstPointer = false;
            }
            else
            {
                input.SetPointerPosition(pos);
            }
        }
        SetButton(input, PointerButton.Left, MouseButton.Left);
        SetButton(input, PointerButton.Right, MouseButton.Right);
        SetButton(input, PointerButton.Middle, MouseButton.Middle);
        // Clicks that came and went between two frames, which raylib cannot see.
        if (!_quickClicksTried)
        {
            // Set before the attempt, so a start that fails is not tried again every frame.
            _quickClicksTried = true;
            _quickClicks = QuickClickWatcher.TryStart(world.Log);
        }
        try { _quickClicks?.Feed(input); }
        catch (Exception e)
        {
            // After a failure the watcher stays off for good, since _quickClicksTried remains
            // true; the other input carries on.
            world.Log.Exception(e, "quick clicks");
            _quickClicks?.Dispose();
            _quickClicks = null;
        }
        var wheel = Raylib.GetMouseWheelMove();
        // NaN also passes the test against zero, hence the finite check.
        if (wheel != 0 && float.IsFinite(wheel)) input.AddScroll(wheel);
    }

    private static void SetButton(InputState input, PointerButton b, MouseButton m)
    {
        // Press first, real state second: the other way round, the button could be left down after
        // its release.
        if (Raylib.IsMouseButtonPressed(m)) input.SetPointerButton(b, true);
        input.SetPointerButton(b, Raylib.IsMouseButtonDown(m));
    }

    private void UpdateGamepad(World world)
    {
        // A pad in use is kept while it stays available, even if one with a lower index appears.
        if (_gamepad >= 0 && Raylib.IsGamepadAvailable(_gamepad)) return;
        if (_gamepad >= 0)
        {
            world.Log.Warning($"Gamepad {_gamepad} was unplugged.");
            _gamepad = -1;
        }
        // Also runs straight after an unplug, so another pad can take over in the same frame. With
        // none found, _gamepad stays -1 and the next Feed looks again.
        for (var i = 0; i < 4; i++)
        {
            if (!Raylib.IsGamepadAvailable(i)) continue;
            _gamepad = i;
            world.Log.Debug($"Gamepad {i} connected: {Raylib.GetGamepadName_(i)}");
            return;
        }
    }

    private static float DeadZone(float v)
    {
        // MathF.Sign throws on NaN, so this check has to come first.
        if (!float.IsFinite(v)) return 0f;
        var a = MathF.Abs(v);
        if (a < StickDeadZone) return 0f;
        // Rescales what lies beyond the dead zone to 0..1, so the value does not jump at its edge:
        // 0.575 gives (0.575 - 0.15) / 0.85 = 0.5, and -0.575 gives -0.5.
        return MathF.Sign(v) * MathF.Min(1f, (a - StickDeadZone) / (1f - StickDeadZone));
    }

    private static Dictionary<int, Key> BuildReverseMap()
    {
        var map = new Dictionary<int, Key>();
        foreach (var (key, rk) in KeyMap) map[(int)rk] = key;
        return map;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Relies on both enums numbering their letters consecutively: Key.D is A + 3 on either
        // side. The digits and function keys below work alike.
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        list.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        list.Add((Key.RightAlt, KeyboardKey.RightAlt));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Minus, KeyboardKey.Minus));
        list.Add((Key.Equals, KeyboardKey.Equal));
        list.Add((Key.Comma, KeyboardKey.Comma));
        list.Add((Key.Period, KeyboardKey.Period));
        return list.ToArray();
    }
}
