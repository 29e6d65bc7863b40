using System.Numerics;

namespace StuntBike.Engine.Input;

/// <summary>
/// What the player does with keyboard, pointer and gamepad, as the game reads it in a frame. A host writes
/// raw states whenever it learns of them; <see cref="BeginFrame"/> (run by the world at the start of every
/// frame) turns them into this frame's view: keys held, pressed this frame, released this frame, and the
/// named axes.
/// <para>Axes: "Horizontal" (A/D, Left/Right, gamepad stick x) and "Vertical" (W/S, Up/Down, stick y)
/// ramp towards their key target at 3 units a second and snap through zero when reversed, like an engine
/// axis; a gamepad stick is taken as it is when it is further out than the keys. "Mouse X" and
/// "Mouse Y" are the pointer's movement this frame (pixels × 0.1, y up), "Mouse ScrollWheel" the wheel
/// this frame (one notch = 0.1), "Tilt" the device tilt (on a desktop the stick or the arrow keys).</para>
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.Count;
    private readonly bool[] _rawDown = new bool[KeyCount];
    private readonly bool[] _rawPressed = new bool[KeyCount];
    private readonly bool[] _rawReleased = new bool[KeyCount];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
    private readonly bool[] _rawPointer = new bool[3];
    private readonly bool[] _rawPointerPressed = new bool[3];
    private readonly bool[] _rawPointerReleased = new bool[3];
    private readonly bool[] _pointer = new bool[3];
    private readonly bool[] _pointerPressed = new bool[3];
    private readonly bool[] _pointerReleased = new bool[3];
    private readonly Dictionary<string, float> _extraAxes = new(StringComparer.Ordinal);
    private Vector2 _rawPointerPos;
    private Vector2 _pointerDeltaAccum;
    private float _scrollAccum;
    private float _horizontal;
    private float _vertical;
    private Vector2 _stick;

    /// <summary>Axis ramp speed in units per second.</summary>
    public float AxisSensitivity { get; set; } = 3f;

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public float Scroll { get; private set; }

    public bool GamepadConnected { get; set; }

    /// <summary>The gamepad's left stick this frame, each axis in [-1, 1], y up (zero without a gamepad).</summary>
    public Vector2 Stick => _stick;

    /// <summary>Some key went down this frame (keyboard or gamepad button).</summary>
    public bool AnyKeyDown { get; private set; }

    // ---- host side ----------------------------------------------------------------------------------

    public void SetKey(Key key, bool down)
    {
        var i = (int)key;
        if (i <= 0 || i >= KeyCount) return;
        if (down && !_rawDown[i]) _rawPressed[i] = true;
        if (!down && _rawDown[i]) _rawReleased[i] = true;
        _rawDown[i] = down;
    }

    public void SetPointerPosition(Vector2 position)
    {
        _pointerDeltaAccum += position - _rawPointerPos;
        _rawPointerPos = position;
    }

    /// <summary>Moves the pointer without counting it as mouse movement (a host's first reading).</summary>
    public void WarpPointer(Vector2 position) => _rawPointerPos = position;

    public void SetPointerButton(PointerButton button, bool down)
    {
        var i = (int)button;
        if (down && !_rawPointer[i]) _rawPointerPressed[i] = true;
        if (!down && _rawPointer[i]) _rawPointerReleased[i] = true;
        _rawPointer[i] = down;
    }

    /// <summary>Adds wheel movement in notches (positive away from the player).</summary>
    public void AddScroll(float notches) => _scrollAccum += notches;

    /// <summary>The gamepad's left stick, each axis in [-1, 1], y up.</summary>
    public void SetStick(Vector2 stick) => _stick = Vector2.Clamp(stick, -Vector2.One, Vector2.One);

    /// <summary>Sets the raw value of any other named axis (for example "Tilt" from a sensor).</summary>
    public void SetAxis(string name, float value) => _extraAxes[name] = value;

    /// <summary>Forgets every held key and button (the window lost focus).</summary>
    public void ReleaseAll()
    {
        for (var i = 1; i < KeyCount; i++) SetKey((Key)i, false);
        for (var i = 0; i < 3; i++) SetPointerButton((PointerButton)i, false);
        _stick = Vector2.Zero;
    }

    // ---- frame --------------------------------------------------------------------------------------

    /// <summary>Makes the raw states of the last frame this frame's view.</summary>
    public void BeginFrame(float unscaledDeltaTime)
    {
        var anyDown = false;
        for (var i = 0; i < KeyCount; i++)
        {
            anyDown |= _rawPressed[i];
            _pressed[i] = _rawPressed[i];
            _released[i] = _rawReleased[i];
            // A tap inside one frame still reads held for that frame.
            _held[i] = _rawDown[i] || _rawPressed[i];
            _rawPressed[i] = false;
            _rawReleased[i] = false;
        }
        AnyKeyDown = anyDown;
        for (var i = 0; i < 3; i++)
        {
            _pointerPressed[i] = _rawPointerPressed[i];
            _pointerReleased[i] = _rawPointerReleased[i];
            _pointer[i] = _rawPointer[i] || _rawPointerPressed[i];
            _rawPointerPressed[i] = false;
            _rawPointerReleased[i] = false;
        }
        PointerPosition = _rawPointerPos;
        PointerDelta = _pointerDeltaAccum;
        _pointerDeltaAccum = Vector2.Zero;
        Scroll = _scrollAccum;
        _scrollAccum = 0;

        var step = AxisSensitivity * unscaledDeltaTime;
        _horizontal = Ramp(_horizontal, KeyTarget(Key.D, Key.Right, Key.A, Key.Left), step);
        _vertical = Ramp(_vertical, KeyTarget(Key.W, Key.Up, Key.S, Key.Down), step);
    }

    private float KeyTarget(Key pos1, Key pos2, Key neg1, Key neg2)
    {
        var v = 0f;
        if (_held[(int)pos1] || _held[(int)pos2]) v += 1f;
        if (_held[(int)neg1] || _held[(int)neg2]) v -= 1f;
        return v;
    }

    private static float Ramp(float current, float target, float step)
    {
        // Reversing snaps through zero, as an engine axis does.
        if (target != 0 && MathF.Sign(target) != MathF.Sign(current) && current != 0) current = 0;
        if (current < target) return MathF.Min(target, current + step);
        if (current > target) return MathF.Max(target, current - step);
        return current;
    }

    // ---- game side ----------------------------------------------------------------------------------

    public bool GetKey(Key key) => key > Key.None && key < Key.Count && _held[(int)key];

    public bool GetKeyDown(Key key) => key > Key.None && key < Key.Count && _pressed[(int)key];

    public bool GetKeyUp(Key key) => key > Key.None && key < Key.Count && _released[(int)key];

    public bool GetPointer(PointerButton button) => _pointer[(int)button];

    public bool GetPointerDown(PointerButton button) => _pointerPressed[(int)button];

    public bool GetPointerUp(PointerButton button) => _pointerReleased[(int)button];

    public float GetAxis(string name) => name switch
    {
        "Horizontal" => Pick(_horizontal, _stick.X),
        "Vertical" => Pick(_vertical, _stick.Y),
        "Mouse X" => PointerDelta.X * 0.1f,
        "Mouse Y" => -PointerDelta.Y * 0.1f,
        "Mouse ScrollWheel" => Scroll * 0.1f,
        "Tilt" => _extraAxes.TryGetValue("Tilt", out var tilt) ? tilt : Pick(_horizontal, _stick.X),
        _ => _extraAxes.TryGetValue(name, out var v) ? v : 0f,
    };

    /// <summary>An axis without ramping: -1, 0 or 1 from the keys, or the stick's value.</summary>
    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => Pick(KeyTarget(Key.D, Key.Right, Key.A, Key.Left), _stick.X),
        "Vertical" => Pick(KeyTarget(Key.W, Key.Up, Key.S, Key.Down), _stick.Y),
        _ => GetAxis(name),
    };

    private static float Pick(float keys, float stick) => MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
}
