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
/// <para>A full-screen layer over the game (an ad) can take all input (<see cref="Captured"/>): from the moment it
/// does until the first frame after it lets go, the game reads no key, button, stick, axis, pointer button,
/// pointer movement or wheel; only the UI event system, which works the layer's own buttons, reads on. What was
/// held while the layer had the input stays the layer's: a key held through its end is no fresh press, and it
/// reads up (its release too is the layer's) until it is pressed again.</para>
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
    // What the game reads: the views above less what a layer's hold left behind.
    private readonly bool[] _gameHeld = new bool[KeyCount];
    private readonly bool[] _gamePressed = new bool[KeyCount];
    private readonly bool[] _gameReleased = new bool[KeyCount];
    private readonly bool[] _gamePointer = new bool[3];
    private readonly bool[] _gamePointerPressed = new bool[3];
    private readonly bool[] _gamePointerReleased = new bool[3];
    private readonly bool[] _swallowed = new bool[KeyCount];
    private readonly bool[] _pointerSwallowed = new bool[3];
    private bool _stickSwallowed;
    private bool _captured;
    private bool _capturedFrame;
    private int _uiReads;
    private bool _anyKeyDown;
    private Vector2 _pointerDelta;
    private float _scroll;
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

    public Vector2 PointerDelta => Blocked ? Vector2.Zero : _pointerDelta;

    public float Scroll => Blocked ? 0f : _scroll;

    public bool GamepadConnected { get; set; }

    /// <summary>The gamepad's left stick this frame, each axis in [-1, 1], y up (zero without a gamepad).</summary>
    public Vector2 Stick => Blocked || (_stickSwallowed && !Raw) ? Vector2.Zero : _stick;

    /// <summary>Some key went down this frame (keyboard or gamepad button).</summary>
    public bool AnyKeyDown => !Blocked && _anyKeyDown;

    /// <summary>
    /// A full-screen layer over the game has all input (see the class notes). Set, it holds at once; cleared, the
    /// game reads again from the next frame, less what was held meanwhile.
    /// </summary>
    public bool Captured
    {
        get => _captured;
        set
        {
            _captured = value;
            if (value) _capturedFrame = true;
        }
    }

    /// <summary>
    /// The UI event system reads inside this while it handles a frame, and so sees the input while a layer has it
    /// (the layer's buttons are on the canvas too, over everything else, so nothing beneath can be reached).
    /// </summary>
    internal UiReading ReadForUi()
    {
        _uiReads++;
        return new UiReading(this);
    }

    internal readonly struct UiReading(InputState input) : IDisposable
    {
        public void Dispose() => input._uiReads--;
    }

    /// <summary>A layer has the input and the reader is not the UI: the read sees nothing.</summary>
    internal bool Blocked => _capturedFrame && _uiReads == 0;

    /// <summary>The UI reads while a layer has the input: it sees the keys as they are.</summary>
    private bool Raw => _capturedFrame && _uiReads > 0;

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
        _anyKeyDown = anyDown;
        for (var i = 0; i < 3; i++)
        {
            _pointerPressed[i] = _rawPointerPressed[i];
            _pointerReleased[i] = _rawPointerReleased[i];
            _pointer[i] = _rawPointer[i] || _rawPointerPressed[i];
            _rawPointerPressed[i] = false;
            _rawPointerReleased[i] = false;
        }
        PointerPosition = _rawPointerPos;
        _pointerDelta = _pointerDeltaAccum;
        _pointerDeltaAccum = Vector2.Zero;
        _scroll = _scrollAccum;
        _scrollAccum = 0;

        // A frame that starts with a layer holding the input is all the layer's; so is everything held then,
        // until it is let go.
        _capturedFrame = _captured;
        GameView(_held, _pressed, _released, _swallowed, _gameHeld, _gamePressed, _gameReleased, _capturedFrame);
        GameView(_pointer, _pointerPressed, _pointerReleased, _pointerSwallowed, _gamePointer, _gamePointerPressed, _gamePointerReleased, _capturedFrame);
        var stickOut = _stick.LengthSquared() > 0.04f;
        if (_capturedFrame) _stickSwallowed = stickOut;
        else if (!stickOut) _stickSwallowed = false;

        var step = AxisSensitivity * unscaledDeltaTime;
        if (_capturedFrame)
        {
            // The axes start from rest after a layer's hold, as if the keys had been let go.
            _horizontal = _vertical = 0f;
            return;
        }
        _horizontal = Ramp(_horizontal, KeyTarget(Key.D, Key.Right, Key.A, Key.Left), step);
        _vertical = Ramp(_vertical, KeyTarget(Key.W, Key.Up, Key.S, Key.Down), step);
    }

    private static void GameView(bool[] held, bool[] pressed, bool[] released, bool[] swallowed, bool[] gameHeld, bool[] gamePressed, bool[] gameReleased, bool captured)
    {
        for (var i = 0; i < held.Length; i++)
        {
            var wasSwallowed = swallowed[i];
            if (captured) swallowed[i] = held[i];
            else if (!held[i]) swallowed[i] = false;
            // Pressed again within one frame after a release that came in the gap: a fresh press.
            if (!captured && wasSwallowed && pressed[i] && released[i]) swallowed[i] = false;
            gameHeld[i] = !captured && held[i] && !swallowed[i];
            gamePressed[i] = !captured && pressed[i] && !swallowed[i];
            gameReleased[i] = !captured && released[i] && !wasSwallowed;
        }
    }

    private float KeyTarget(Key pos1, Key pos2, Key neg1, Key neg2)
    {
        var v = 0f;
        if (_gameHeld[(int)pos1] || _gameHeld[(int)pos2]) v += 1f;
        if (_gameHeld[(int)neg1] || _gameHeld[(int)neg2]) v -= 1f;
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

    public bool GetKey(Key key) => Read(key, _held, _gameHeld);

    public bool GetKeyDown(Key key) => Read(key, _pressed, _gamePressed);

    public bool GetKeyUp(Key key) => Read(key, _released, _gameReleased);

    public bool GetPointer(PointerButton button) => Read(button, _pointer, _gamePointer);

    public bool GetPointerDown(PointerButton button) => Read(button, _pointerPressed, _gamePointerPressed);

    public bool GetPointerUp(PointerButton button) => Read(button, _pointerReleased, _gamePointerReleased);

    private bool Read(Key key, bool[] raw, bool[] game)
    {
        if (key <= Key.None || key >= Key.Count || Blocked) return false;
        return Raw ? raw[(int)key] : game[(int)key];
    }

    private bool Read(PointerButton button, bool[] raw, bool[] game)
    {
        if (Blocked) return false;
        return Raw ? raw[(int)button] : game[(int)button];
    }

    public float GetAxis(string name) => Blocked ? 0f : name switch
    {
        "Horizontal" => Pick(_horizontal, Stick.X),
        "Vertical" => Pick(_vertical, Stick.Y),
        "Mouse X" => PointerDelta.X * 0.1f,
        "Mouse Y" => -PointerDelta.Y * 0.1f,
        "Mouse ScrollWheel" => Scroll * 0.1f,
        "Tilt" => _extraAxes.TryGetValue("Tilt", out var tilt) ? tilt : Pick(_horizontal, Stick.X),
        _ => _extraAxes.TryGetValue(name, out var v) ? v : 0f,
    };

    /// <summary>An axis without ramping: -1, 0 or 1 from the keys, or the stick's value.</summary>
    public float GetAxisRaw(string name) => Blocked ? 0f : name switch
    {
        "Horizontal" => Pick(KeyTarget(Key.D, Key.Right, Key.A, Key.Left), Stick.X),
        "Vertical" => Pick(KeyTarget(Key.W, Key.Up, Key.S, Key.Down), Stick.Y),
        _ => GetAxis(name),
    };

    private static float Pick(float keys, float stick) => MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
}
