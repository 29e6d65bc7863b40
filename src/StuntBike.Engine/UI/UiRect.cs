using System.Numerics;
using StuntBike.Engine.Core;

namespace StuntBike.Engine.UI;

/// <summary>
/// A rectangle of the canvas on a scene object: the object's widgets (<see cref="Image"/>, <see cref="Label"/>,
/// <see cref="Button"/>...) fill it. It is placed inside the nearest rectangle above it in the object tree
/// (or the whole canvas): <see cref="AnchorMin"/> and <see cref="AnchorMax"/> are fractions of that parent
/// rectangle (0, 0 its lower-left, 1, 1 its upper-right corner); <see cref="Size"/> is added to the span
/// between the anchors (equal anchors: it is the size; stretched anchors: a negative size insets);
/// <see cref="Pivot"/> is the fraction of this rectangle that sits at the anchor point moved by
/// <see cref="Position"/>. Units are canvas units (design 1280 × 720), y up.
/// <para>The object's active flag shows and hides the rectangle and everything below it; sibling order
/// decides what lies on top (later on top). <see cref="Scale"/> (about the pivot) and <see cref="Alpha"/>
/// apply to the children too; animators use them.</para>
/// </summary>
public sealed class UiRect : Behaviour
{
    private float _alpha = 1f;
    private float _scale = 1f;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, canvas units.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Size added to the anchor span, canvas units.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Uniform scale about the pivot (children scale with it); negative or non-finite values are taken as 0 or refused.</summary>
    public float Scale
    {
        get => _scale;
        set { if (float.IsFinite(value)) _scale = MathF.Max(0f, value); }
    }

    /// <summary>Opacity 0..1, multiplied into everything drawn here and below.</summary>
    public float Alpha
    {
        get => _alpha;
        set { if (!float.IsNaN(value)) _alpha = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>A colour multiplied into everything drawn here and below (controls use it for their disabled look).</summary>
    public UiColor Tint { get; set; } = UiColor.White;

    /// <summary>Order of root rectangles: higher draws on top. Ignored below a root.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// A root that comes on top of the other roots of its <see cref="SortOrder"/> each time it is shown, so
    /// that of several panels of one layer the one opened last is drawn on top and takes the pointer
    /// (whatever order they were made in). Roots without it keep their creation order, beneath those raised.
    /// </summary>
    public bool RaiseWhenShown { get; set; }

    /// <summary>When this root was last raised (0: never); orders roots of one sort order.</summary>
    internal long RaisedStamp { get; private set; }

    protected internal override void OnCreated() => UiCanvas.Of(World).Register(this);

    protected internal override void OnEnabled()
    {
        if (RaiseWhenShown) RaisedStamp = UiCanvas.Of(World).NextRaiseStamp();
    }

    /// <summary>Position in the last draw list (higher is on top).</summary>
    public int DrawIndex { get; internal set; } = -1;

    // ---- placement helpers ----------------------------------------------------------------------

    /// <summary>Anchors to one point of the parent (e.g. (1, 1) upper-right) with the pivot at the same fraction.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        Position = position;
        Size = size;
        return this;
    }

    /// <summary>Anchors to one point of the parent with its own pivot.</summary>
    public UiRect Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        Position = position;
        Size = size;
        return this;
    }

    /// <summary>Stretches over the parent with insets (canvas units) on each side.</summary>
    public UiRect Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Size = new Vector2(-(left + right), -(bottom + top));
        Position = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>The rectangle of an object, added when it has none (widgets and controls fill one).</summary>
    internal static UiRect Of(SceneObject obj) => obj.GetComponent<UiRect>() ?? obj.AddComponent<UiRect>();

    /// <summary>Moves this object to the end of its parent's children: drawn above its siblings.</summary>
    public void BringToFront()
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        Transform.SetParent(null, keepWorldPose: false);
        Transform.SetParent(parent, keepWorldPose: false);
    }

    // ---- resolved geometry ----------------------------------------------------------------------

    /// <summary>A placement frame: a rectangle in local units and the map local → canvas (canvas = Origin + Zoom × local).</summary>
    internal readonly record struct Frame(UiBounds Local, float Zoom, Vector2 Origin, float Alpha, UiColor Tint);

    internal Frame Resolved;

    /// <summary>The rectangle on the canvas as laid out by the last draw list (y up).</summary>
    public UiBounds CanvasBounds
    {
        get
        {
            var f = Resolved;
            return new UiBounds(f.Origin.X + f.Zoom * f.Local.X, f.Origin.Y + f.Zoom * f.Local.Y, f.Zoom * f.Local.Width, f.Zoom * f.Local.Height);
        }
    }

    /// <summary>The rectangle in window pixels (upper-left corner, y down) as laid out by the last draw list.</summary>
    public UiBounds ScreenBounds => UiCanvas.Of(World).CanvasToScreen(CanvasBounds);

    /// <summary>Opacity including every rectangle above, as laid out by the last draw list.</summary>
    public float EffectiveAlpha => Resolved.Alpha;

    /// <summary>Tint including every rectangle above, as laid out by the last draw list.</summary>
    public UiColor EffectiveTint => Resolved.Tint;

    /// <summary>Canvas units per local unit here (the product of the scales above and here).</summary>
    public float EffectiveScale => Resolved.Zoom;

    /// <summary>Width and height in local units (unscaled), as laid out by the last draw list.</summary>
    public Vector2 LocalSize => Resolved.Local.Size;

    /// <summary>The nearest enabled rectangle above this one in the object tree.</summary>
    public UiRect? FindParentRect()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var r = t.Object.GetComponent<UiRect>();
            if (r != null && r.Enabled) return r;
        }
        return null;
    }

    internal void ResolveIn(in Frame parent)
    {
        var p = parent.Local;
        var aMin = new Vector2(p.X + AnchorMin.X * p.Width, p.Y + AnchorMin.Y * p.Height);
        var aMax = new Vector2(p.X + AnchorMax.X * p.Width, p.Y + AnchorMax.Y * p.Height);
        var size = Vector2.Max(Vector2.Zero, aMax - aMin + Size);
        var pivotPoint = Vector2.Lerp(aMin, aMax, Pivot) + Position;
        var min = pivotPoint - Pivot * size;
        var local = new UiBounds(min.X, min.Y, size.X, size.Y);
        var zoom = parent.Zoom * _scale;
        var origin = parent.Origin + parent.Zoom * (1f - _scale) * pivotPoint;
        Resolved = new Frame(local, zoom, origin, parent.Alpha * _alpha, parent.Tint * Tint);
    }

    /// <summary>Lays out this rectangle now from the canvas down (not from the last draw list).</summary>
    internal Frame ResolveNow()
    {
        var parent = FindParentRect();
        Frame frame;
        if (parent == null)
        {
            var canvas = UiCanvas.Of(World);
            frame = new Frame(new UiBounds(0, 0, canvas.Width, canvas.Height), 1f, Vector2.Zero, 1f, UiColor.White);
        }
        else
        {
            parent.ResolveNow();
            frame = parent.Resolved;
        }
        ResolveIn(frame);
        return Resolved;
    }

    /// <summary>
    /// Converts a screen point (window pixels, y down) to a point of this rectangle's own space: relative to
    /// its pivot, x right and y up, in its local units (so dividing by <see cref="LocalSize"/> gives fractions
    /// of the rectangle). False when the rectangle has been scaled to nothing or is not in a world.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        local = Vector2.Zero;
        if (!IsAlive(this) || !float.IsFinite(screenPoint.X) || !float.IsFinite(screenPoint.Y)) return false;
        var f = ResolveNow();
        if (f.Zoom <= 1e-6f) return false;
        var canvasPoint = UiCanvas.Of(World).ScreenToCanvas(screenPoint);
        var inFrame = (canvasPoint - f.Origin) / f.Zoom;
        var pivotPoint = f.Local.Min + Pivot * f.Local.Size;
        local = inFrame - pivotPoint;
        return true;
    }

    /// <summary>The point of this rectangle at fractions (0..1, y up) in window pixels; for clicking in tests and tools.</summary>
    public Vector2 ScreenPointAt(float fx, float fy)
    {
        var f = ResolveNow();
        var canvasPoint = f.Origin + f.Zoom * new Vector2(f.Local.X + fx * f.Local.Width, f.Local.Y + fy * f.Local.Height);
        return UiCanvas.Of(World).CanvasToScreen(canvasPoint);
    }

    /// <summary>The centre of this rectangle in window pixels.</summary>
    public Vector2 ScreenCenter => ScreenPointAt(0.5f, 0.5f);

    internal bool TakesPointer()
    {
        var components = Object.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is UiElement e && e.RaycastTarget && e.IsActiveAndEnabled) return true;
        return false;
    }
}
