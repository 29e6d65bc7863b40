using StuntBike.Engine.Core;
using StuntBike.Engine.Input;

namespace StuntBike.Engine.UI.Touch;

/// <summary>
/// The touch-controls layer of a world: virtual keys and named axes ("Vertical", "Horizontal", any other)
/// that on-screen controls (<see cref="TouchButton"/>, <see cref="TouchStick"/>) drive, combined with the
/// physical keyboard and the world's axes when <see cref="KeyboardEnabled"/> is set. The virtual keys are the
/// <see cref="Key"/> values (the digit 2, B, F, V, E, Q, Z, X, R, Right Shift, C...).
/// <para>Queries: <see cref="GetKey"/> (held this frame), <see cref="GetKeyDown"/> (went down this frame: true
/// in exactly one frame per press), <see cref="GetKeyUp"/>, <see cref="GetAxis"/> (−1..1). The first query of
/// a frame makes the event system handle that frame's pointer first, so an on-screen press is seen in the
/// frame it happens whatever the order of components.</para>
/// <para>The on-screen control panels (objects with a <see cref="TouchControlPanel"/>) are shown and hidden with
/// <see cref="ShowPanel"/> and <see cref="HidePanel"/>; hiding releases every on-screen key and stick.</para>
/// </summary>
public sealed class TouchControls
{
    private const int KeyCount = (int)Key.Count;
    private readonly int[] _holds = new int[KeyCount];
    private readonly bool[] _rawPressed = new bool[KeyCount];
    private readonly bool[] _rawReleased = new bool[KeyCount];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private long _frame = -1;
    private bool _panelVisible = true;

    /// <summary>Counts <see cref="ReleaseAll"/> calls: a control that pressed before the last one must not release again.</summary>
    public int Generation { get; private set; }

    public World? World { get; private set; }

    /// <summary>The touch-controls layer of a world (created on first use).</summary>
    public static TouchControls Of(World world)
    {
        var controls = world.GetService<TouchControls>();
        if (controls.World == null) controls.Attach(world);
        return controls;
    }

    // Kept out of Of: a lambda there capturing the local would cost an allocation on every call.
    private void Attach(World world)
    {
        World = world;
        world.SceneChanging += _ => ReleaseAll();
    }

    /// <summary>The physical keyboard and the world's axes drive the same virtual keys and axes (a desktop).</summary>
    public bool KeyboardEnabled { get; set; } = true;

    /// <summary>Whether the on-screen control panels are shown.</summary>
    public bool PanelVisible
    {
        get => _panelVisible;
        set { if (value) ShowPanel(); else HidePanel(); }
    }

    // ---- queries --------------------------------------------------------------------------------

    public bool GetKey(Key key)
    {
        if (!Valid(key) || Captured) return false;
        EnsureFrame();
        return _held[(int)key] || (KeyboardEnabled && World != null && World.Input.GetKey(key));
    }

    public bool GetKeyDown(Key key)
    {
        if (!Valid(key) || Captured) return false;
        EnsureFrame();
        return _pressed[(int)key] || (KeyboardEnabled && World != null && World.Input.GetKeyDown(key));
    }

    public bool GetKeyUp(Key key)
    {
        if (!Valid(key) || Captured) return false;
        EnsureFrame();
        return _released[(int)key] || (KeyboardEnabled && World != null && World.Input.GetKeyUp(key));
    }

    /// <summary>An axis in −1..1: the on-screen value, or the keyboard's when that is further out.</summary>
    public float GetAxis(string name)
    {
        if (Captured) return 0f;
        EnsureFrame();
        var screen = GetScreenAxis(name);
        if (!KeyboardEnabled || World == null) return screen;
        var keys = Math.Clamp(World.Input.GetAxis(name), -1f, 1f);
        return MathF.Abs(keys) > MathF.Abs(screen) ? keys : screen;
    }

    /// <summary>Only the on-screen part of an axis.</summary>
    public float GetScreenAxis(string name) => !Captured && _axes.TryGetValue(name, out var v) ? Math.Clamp(v, -1f, 1f) : 0f;

    /// <summary>A full-screen layer has the world's input (<see cref="InputState.Captured"/>): the controls read nothing.</summary>
    private bool Captured => World != null && World.Input.Blocked;

    // ---- on-screen sources ----------------------------------------------------------------------

    /// <summary>An on-screen control starts holding a key (several may hold the same key).</summary>
    public void Press(Key key)
    {
        if (!Valid(key)) return;
        var i = (int)key;
        if (_holds[i] == 0) _rawPressed[i] = true;
        _holds[i]++;
    }

    /// <summary>An on-screen control stops holding a key.</summary>
    public void Release(Key key)
    {
        if (!Valid(key)) return;
        var i = (int)key;
        if (_holds[i] == 0) return;
        _holds[i]--;
        if (_holds[i] == 0) _rawReleased[i] = true;
    }

    /// <summary>Adds an on-screen control's share to an axis (a stick sets its change, a pedal +1 then −1).</summary>
    public void AddToAxis(string name, float amount)
    {
        if (!float.IsFinite(amount)) return;
        _axes[name] = (_axes.TryGetValue(name, out var v) ? v : 0f) + amount;
    }

    /// <summary>Lets go of every on-screen key and axis.</summary>
    public void ReleaseAll()
    {
        Generation++;
        for (var i = 0; i < KeyCount; i++)
        {
            if (_holds[i] > 0) _rawReleased[i] = true;
            _holds[i] = 0;
        }
        _axes.Clear();
    }

    // ---- the control panel ----------------------------------------------------------------------

    public void ShowPanel()
    {
        _panelVisible = true;
        if (World == null) return;
        foreach (var p in World.FindAll<TouchControlPanel>(includeInactive: true)) p.Object.SetActive(true);
    }

    public void HidePanel()
    {
        _panelVisible = false;
        if (World == null) return;
        foreach (var p in World.FindAll<TouchControlPanel>(includeInactive: true)) p.Object.SetActive(false);
        ReleaseAll();
    }

    // ---- frame ----------------------------------------------------------------------------------

    private void EnsureFrame()
    {
        if (World == null) return;
        var frame = World.Time.FrameCount;
        if (frame == _frame) return;
        _frame = frame;
        EventSystem.Find(World)?.Process();
        for (var i = 0; i < KeyCount; i++)
        {
            _pressed[i] = _rawPressed[i];
            _released[i] = _rawReleased[i];
            // A tap that went down and up since the last frame still reads held for one frame.
            _held[i] = _holds[i] > 0 || _rawPressed[i];
            _rawPressed[i] = false;
            _rawReleased[i] = false;
        }
    }

    private static bool Valid(Key key) => key > Key.None && key < Key.Count;
}
