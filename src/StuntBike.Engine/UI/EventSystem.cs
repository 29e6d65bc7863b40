using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;

namespace StuntBike.Engine.UI;

/// <summary>
/// Delivers the pointer (mouse or touch, read from the world's input) to the canvas: each frame it finds the
/// topmost rectangle under the pointer that takes it (<see cref="UiCanvas.HitTest"/>) and calls, on that
/// object or the nearest object above it that has one, the component implementing the handler:
/// <see cref="IPointerPressHandler"/> when the pointer goes down, <see cref="IPointerDragHandler"/> while it
/// moves pressed, <see cref="IPointerReleaseHandler"/> when it comes up (to the component that had the
/// press), <see cref="IPointerClickHandler"/> when it comes up over the same component it went down on, and
/// <see cref="IPointerHoverHandler"/> as it comes and goes. A rectangle on top therefore blocks everything
/// beneath it, whether or not it handles the pointer itself.
/// <para>A scene needs one (<see cref="EnsureExists"/>); without it nothing on the canvas reacts. Only the
/// first enabled event system works. Events are handled once a frame, at the first of: the event system's
/// frame call, or a query of the on-screen controls, so the order of components does not matter.</para>
/// </summary>
public sealed class EventSystem : Behaviour
{
    public const string DefaultObjectName = "EventSystem";

    [NotCopied] private PointerEvent? _event;
    private bool _delivered;
    private long _processedFrame = -1;
    private bool _pressing;
    private Vector2 _lastPosition;
    private Behaviour? _hoverTarget;
    private Behaviour? _releaseTarget;
    private Behaviour? _clickTarget;
    private Behaviour? _dragTarget;

    /// <summary>The pointer button that presses (the primary one: left mouse button or touch).</summary>
    public PointerButton Button { get; set; } = PointerButton.Left;

    /// <summary>The topmost rectangle under the pointer that takes it (null: the pointer is over no UI).</summary>
    public SceneObject? HoveredObject { get; private set; }

    /// <summary>The rectangle the pointer went down on, while it is held.</summary>
    public SceneObject? PressedObject { get; private set; }

    /// <summary>
    /// Keyboard and gamepad focus on the canvas, run after the pointer in every processed frame. One per world, so
    /// a player on the keyboard keeps a visible focus from one scene to the next.
    /// </summary>
    public FocusNavigator Navigator => World.GetService<FocusNavigator>();

    /// <summary>The pointer is over a rectangle that takes it (a camera drag should leave it alone).</summary>
    public bool IsPointerOverUi => HoveredObject != null;

    /// <summary>The world's working event system, or null.</summary>
    public static EventSystem? Find(World world)
    {
        var active = UiCanvas.Of(world).ActiveEventSystem;
        if (active != null && IsAlive(active) && active.IsActiveAndEnabled) return active;
        return world.FindFirst<EventSystem>();
    }

    /// <summary>Returns the scene's event system, creating an object "EventSystem" with one when there is none.</summary>
    public static EventSystem EnsureExists(World world)
    {
        var found = Find(world);
        if (found != null) return found;
        return new SceneObject(world, DefaultObjectName).AddComponent<EventSystem>();
    }

    /// <summary>
    /// Converts a screen point (window pixels, y down) to a point relative to the rectangle's pivot, x right
    /// and y up, in the rectangle's units; see <see cref="UiRect.ScreenPointToLocal"/>.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(UiRect rect, Vector2 screenPoint, out Vector2 local)
    {
        if (!IsAlive(rect))
        {
            local = Vector2.Zero;
            return false;
        }
        return rect.ScreenPointToLocal(screenPoint, out local);
    }

    protected internal override void OnEnabled()
    {
        var canvas = UiCanvas.Of(World);
        var current = canvas.ActiveEventSystem;
        if (current == null || !IsAlive(current) || !current.IsActiveAndEnabled) canvas.ActiveEventSystem = this;
    }

    protected internal override void OnDisabled()
    {
        CancelPress();
        SetHover(null, null);
        var canvas = UiCanvas.Of(World);
        if (canvas.ActiveEventSystem == this) canvas.ActiveEventSystem = null;
    }

    protected internal override void OnFrame() => Process();

    /// <summary>Handles this frame's pointer, then its navigation keys (once a frame; later calls in the same frame do nothing).</summary>
    public void Process()
    {
        var frame = Time.FrameCount;
        if (frame == _processedFrame || !IsActiveAndEnabled) return;
        // The canvas reads the input also while a full-screen layer has it: the layer's buttons are the topmost.
        using var reading = World.Input.ReadForUi();
        _delivered = false;
        ProcessPointer();
        if (_processedFrame != frame) return;
        var canvas = UiCanvas.Of(World);
        // A click may have opened or closed a panel: the navigator sees the canvas as it is now.
        if (_delivered) canvas.BuildDrawList();
        Navigator.Process(canvas, World.Input, Time.UnscaledDeltaTime);
    }

    private void ProcessPointer()
    {
        var frame = Time.FrameCount;
        if (frame == _processedFrame || !IsActiveAndEnabled) return;
        var canvas = UiCanvas.Of(World);
        if (canvas.ActiveEventSystem != this)
        {
            var current = canvas.ActiveEventSystem;
            if (current != null && IsAlive(current) && current.IsActiveAndEnabled) return;
            canvas.ActiveEventSystem = this;
        }
        _processedFrame = frame;
        var e = _event ??= new PointerEvent();
        var input = World.Input;
        var pos = input.PointerPosition;

        canvas.BuildDrawList();
        var hit = canvas.HitTest(pos);
        var hitObject = hit?.Object;
        e.Position = pos;
        e.Button = Button;
        e.CurrentObject = hitObject;
        e.Delta = Vector2.Zero;

        SetHover(hitObject, FindHandler<IPointerHoverHandler>(hitObject));

        if (input.GetPointerDown(Button) && !_pressing)
        {
            _pressing = true;
            PressedObject = hitObject;
            _lastPosition = pos;
            e.PressPosition = pos;
            e.PressedObject = hitObject;
            e.Dragging = false;
            var press = FindHandler<IPointerPressHandler>(hitObject);
            _releaseTarget = FindHandler<IPointerReleaseHandler>(hitObject);
            _clickTarget = FindHandler<IPointerClickHandler>(hitObject);
            _dragTarget = FindHandler<IPointerDragHandler>(hitObject);
            if (press != null) Call(press, static (h, ev) => ((IPointerPressHandler)h).OnPointerPressed(ev), e);
        }

        if (!_pressing) return;

        if (pos != _lastPosition)
        {
            e.Delta = pos - _lastPosition;
            e.Dragging = true;
            _lastPosition = pos;
            if (_dragTarget != null && IsAlive(_dragTarget) && _dragTarget.IsActiveAndEnabled)
                Call(_dragTarget, static (h, ev) => ((IPointerDragHandler)h).OnPointerDragged(ev), e);
        }

        // Up this frame, or the button is no longer held at all (focus lost): the press ends here.
        if (input.GetPointerUp(Button) || !input.GetPointer(Button))
        {
            var release = _releaseTarget;
            var click = _clickTarget;
            _pressing = false;
            _releaseTarget = null;
            _clickTarget = null;
            _dragTarget = null;
            PressedObject = null;
            if (release != null && IsAlive(release))
                Call(release, static (h, ev) => ((IPointerReleaseHandler)h).OnPointerReleased(ev), e);
            if (click != null && IsAlive(click) && click.IsActiveAndEnabled && FindHandler<IPointerClickHandler>(hitObject) == click)
                Call(click, static (h, ev) => ((IPointerClickHandler)h).OnPointerClicked(ev), e);
        }
    }

    private void CancelPress()
    {
        if (!_pressing) return;
        var release = _releaseTarget;
        _pressing = false;
        _releaseTarget = null;
        _clickTarget = null;
        _dragTarget = null;
        PressedObject = null;
        if (release != null && IsAlive(release))
        {
            var e = _event ??= new PointerEvent();
            Call(release, static (h, ev) => ((IPointerReleaseHandler)h).OnPointerReleased(ev), e);
        }
    }

    private void SetHover(SceneObject? obj, Behaviour? target)
    {
        HoveredObject = obj;
        if (target == _hoverTarget) return;
        var e = _event ??= new PointerEvent();
        var old = _hoverTarget;
        _hoverTarget = target;
        if (old != null && IsAlive(old)) Call(old, static (h, ev) => ((IPointerHoverHandler)h).OnPointerExited(ev), e);
        if (target != null) Call(target, static (h, ev) => ((IPointerHoverHandler)h).OnPointerEntered(ev), e);
    }

    private void Call(Behaviour target, Action<Behaviour, PointerEvent> call, PointerEvent e)
    {
        _delivered = true;
        try { call(target, e); }
        catch (Exception ex) { World.Log.Exception(ex, target); }
    }

    /// <summary>The first enabled component of a handler kind on the object or the nearest object above it.</summary>
    private static Behaviour? FindHandler<T>(SceneObject? obj) where T : class
    {
        for (var t = obj?.Transform; t != null; t = t.Parent)
        {
            var components = t.Object.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is T && c.IsActiveAndEnabled) return c;
            }
        }
        return null;
    }
}
