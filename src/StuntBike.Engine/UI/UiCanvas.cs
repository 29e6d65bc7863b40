using System.Numerics;
using StuntBike.Engine.Core;

namespace StuntBike.Engine.UI;

/// <summary>
/// The screen-space canvas of a world: every <see cref="UiRect"/> is laid out in it. The design size is
/// 1280 × 720 canvas units; the canvas scales that to the window (<see cref="ScreenWidth"/> ×
/// <see cref="ScreenHeight"/> pixels, told by the host) so that anchored rectangles stay right at any size
/// and aspect. Canvas space is y up with (0, 0) at the lower-left corner of the window; screen space is
/// window pixels, y down, as <see cref="StuntBike.Engine.Input.InputState.PointerPosition"/> reports them.
/// <para>Get it with <see cref="Of"/>. Draw order: root rectangles (those without a rectangle above them) by
/// <see cref="UiRect.SortOrder"/>, then those raised when shown (<see cref="UiRect.RaiseWhenShown"/>) by when they
/// were last shown, the others in creation order before them; below each, children in sibling order, so what
/// comes later is drawn on top and takes the pointer first.</para>
/// </summary>
public sealed class UiCanvas
{
    public const float DesignWidth = 1280f;
    public const float DesignHeight = 720f;

    private readonly List<UiRect> _drawList = new();
    private readonly List<UiRect> _roots = new();
    // Every rectangle of the world that has been active once, in no order; the destroyed are dropped as found.
    private readonly List<UiRect> _rects = new();
    private long _raiseStamp;
    private int _screenWidth = (int)DesignWidth;
    private int _screenHeight = (int)DesignHeight;

    public World? World { get; private set; }

    internal long NextRaiseStamp() => ++_raiseStamp;

    /// <summary>The canvas of a world (created on first use).</summary>
    public static UiCanvas Of(World world)
    {
        var canvas = world.GetService<UiCanvas>();
        canvas.World ??= world;
        return canvas;
    }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Fit;

    /// <summary>Window width in pixels (at least 1).</summary>
    public int ScreenWidth => _screenWidth;

    /// <summary>Window height in pixels (at least 1).</summary>
    public int ScreenHeight => _screenHeight;

    /// <summary>Tells the canvas the window's size in pixels; sizes below 1 are taken as 1.</summary>
    public void SetScreenSize(int width, int height)
    {
        _screenWidth = Math.Max(1, width);
        _screenHeight = Math.Max(1, height);
    }

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale => ScaleMode switch
    {
        CanvasScaleMode.MatchHeight => _screenHeight / DesignHeight,
        CanvasScaleMode.MatchWidth => _screenWidth / DesignWidth,
        _ => MathF.Min(_screenWidth / DesignWidth, _screenHeight / DesignHeight),
    };

    /// <summary>Canvas width in canvas units (1280 at the design aspect, more on a wider window).</summary>
    public float Width => _screenWidth / Scale;

    /// <summary>Canvas height in canvas units.</summary>
    public float Height => _screenHeight / Scale;

    /// <summary>Measures text for wrapping; the desktop host installs one that knows its fonts.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>The event system that delivers pointer events (the first enabled one).</summary>
    public EventSystem? ActiveEventSystem { get; internal set; }

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var s = Scale;
        return new Vector2(screen.X / s, (_screenHeight - screen.Y) / s);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var s = Scale;
        return new Vector2(canvas.X * s, _screenHeight - canvas.Y * s);
    }

    /// <summary>A canvas rectangle in window pixels (upper-left corner, y down).</summary>
    public UiBounds CanvasToScreen(UiBounds r)
    {
        var s = Scale;
        return new UiBounds(r.X * s, _screenHeight - r.YMax * s, r.Width * s, r.Height * s);
    }

    /// <summary>
    /// Lays out every shown rectangle and returns them in draw order (back to front). The list is reused:
    /// read it before the next call.
    /// </summary>
    public IReadOnlyList<UiRect> BuildDrawList()
    {
        _drawList.Clear();
        _roots.Clear();
        if (World == null) return _drawList;
        // The roots come from the rectangles themselves, not from a walk over every object of the scene.
        var kept = 0;
        for (var i = 0; i < _rects.Count; i++)
        {
            var rect = _rects[i];
            var o = rect.Object;
            if (rect.IsDestroyed || o.IsDestroyed) continue;
            _rects[kept++] = rect;
            if (!o.ActiveInHierarchy || !rect.Enabled) continue;
            // An object's first rectangle is the one that counts.
            if (o.GetComponent<UiRect>() != rect) continue;
            if (rect.FindParentRect() != null) continue;
            // Insertion by sort order, then by when the root was last raised (never: first), then in the
            // order the objects were made.
            var at = _roots.Count;
            while (at > 0 && After(_roots[at - 1], rect)) at--;
            _roots.Insert(at, rect);
        }
        if (kept < _rects.Count) _rects.RemoveRange(kept, _rects.Count - kept);
        var root = new UiRect.Frame(new UiBounds(0, 0, Width, Height), 1f, Vector2.Zero, 1f, UiColor.White);
        for (var i = 0; i < _roots.Count; i++) AddTree(_roots[i], root);
        return _drawList;
    }

    private static bool After(UiRect a, UiRect b) =>
        a.SortOrder > b.SortOrder || (a.SortOrder == b.SortOrder
            && (a.RaisedStamp > b.RaisedStamp || (a.RaisedStamp == b.RaisedStamp && a.Object.Serial > b.Object.Serial)));

    /// <summary>A rectangle of this canvas's world, from when it is first active (the draw list looks only at these).</summary>
    internal void Register(UiRect rect)
    {
        if (rect.Object.IsTemplate || rect.World != World) return;
        _rects.Add(rect);
    }

    private void AddTree(UiRect rect, in UiRect.Frame parent)
    {
        rect.ResolveIn(parent);
        rect.DrawIndex = _drawList.Count;
        _drawList.Add(rect);
        var frame = rect.Resolved;
        AddChildren(rect.Object.Transform, frame);
    }

    private void AddChildren(Transform t, in UiRect.Frame frame)
    {
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var rect = child.GetComponent<UiRect>();
            if (rect != null)
            {
                if (rect.Enabled) AddTree(rect, frame);
            }
            else
            {
                AddChildren(child.Transform, frame);
            }
        }
    }

    /// <summary>The draw list as the last <see cref="BuildDrawList"/> left it.</summary>
    public IReadOnlyList<UiRect> DrawList => _drawList;

    /// <summary>
    /// The topmost rectangle under a screen point that takes the pointer (an enabled <see cref="UiElement"/>
    /// with <see cref="UiElement.RaycastTarget"/>), from the last draw list; null when none.
    /// </summary>
    public UiRect? HitTest(Vector2 screenPoint)
    {
        var p = ScreenToCanvas(screenPoint);
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var r = _drawList[i];
            if (!r.IsActiveAndEnabled || !r.TakesPointer()) continue;
            if (r.CanvasBounds.Contains(p)) return r;
        }
        return null;
    }

    /// <summary>All rectangles under a screen point, topmost first (for tools and tests).</summary>
    public List<UiRect> HitTestAll(Vector2 screenPoint)
    {
        var hits = new List<UiRect>();
        var p = ScreenToCanvas(screenPoint);
        for (var i = _drawList.Count - 1; i >= 0; i--)
            if (_drawList[i].CanvasBounds.Contains(p)) hits.Add(_drawList[i]);
        return hits;
    }
}
