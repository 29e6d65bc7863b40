using Raylib_cs;
using StuntBike.Engine.UI;
using Image = StuntBike.Engine.UI.Image;

namespace StuntBike.Desktop.Ui;

/// <summary>
/// Where a frame's interface paints solid colour (the cards of the panels): whole window pixels, y down,
/// each with its place in the draw list. The 3D view is not shaded there, and a see-through rectangle drawn
/// earlier (the dimmed screen behind a card) is drawn around them, since the card covers both. A software
/// rasteriser pays for every pixel it shades, and a panel's card hides a third of the window.
/// </summary>
internal sealed class OpaqueAreas
{
    /// <summary>Solid areas narrower or lower than this are not worth the extra clears and rectangles.</summary>
    public const int MinSide = 48;

    /// <summary>At most this many areas are kept in a frame (the largest panels come first in practice).</summary>
    public const int MaxAreas = 8;

    private const int MaxPieces = 16;

    private readonly List<(int Index, UiBounds Area)> _areas = new();
    private readonly List<UiBounds> _covered = new();
    private readonly List<UiBounds> _pieces = new();
    private readonly List<UiBounds> _next = new();

    /// <summary>The solid areas of the last <see cref="Collect"/>, in window pixels (y down).</summary>
    public IReadOnlyList<UiBounds> Covered => _covered;

    public void Clear()
    {
        _areas.Clear();
        _covered.Clear();
    }

    /// <summary>Adds the solid core of draw-list entry <paramref name="index"/> when it has one worth keeping.</summary>
    public void Add(int index, Image image, UiBounds b, Color color, float roundness)
    {
        if (_areas.Count >= MaxAreas || color.A != 255) return;
        if (image.Shape is not (ImageShape.Rectangle or ImageShape.RoundedRectangle)) return;
        // The corners of a rounded rectangle are left out: its core is a cross of two rectangles, one pixel in
        // from every edge so no edge pixel the shape might leave uncovered is counted.
        var radius = image.Shape == ImageShape.Rectangle ? 0f : roundness * MathF.Min(b.Width, b.Height) * 0.5f;
        AddCore(index, b.X + radius + 1f, b.Y + 1f, b.XMax - radius - 1f, b.YMax - 1f);
        if (radius >= 1f) AddCore(index, b.X + 1f, b.Y + radius + 1f, b.XMax - 1f, b.YMax - radius - 1f);
    }

    private void AddCore(int index, float x0, float y0, float x1, float y1)
    {
        var l = MathF.Ceiling(x0);
        var t = MathF.Ceiling(y0);
        var r = MathF.Floor(x1);
        var bottom = MathF.Floor(y1);
        if (r - l < MinSide || bottom - t < MinSide || _areas.Count >= MaxAreas) return;
        var area = new UiBounds(l, t, r - l, bottom - t);
        _areas.Add((index, area));
        _covered.Add(area);
    }

    /// <summary>
    /// The parts of rectangle <paramref name="b"/> (drawn at <paramref name="index"/> of the draw list) that no
    /// solid area drawn after it covers; false when nothing later covers any of it (draw it whole).
    /// </summary>
    public bool Uncovered(int index, UiBounds b, out IReadOnlyList<UiBounds> pieces)
    {
        pieces = _pieces;
        _pieces.Clear();
        var any = false;
        for (var a = 0; a < _areas.Count; a++)
        {
            var (at, area) = _areas[a];
            if (at <= index || !Overlaps(b, area)) continue;
            if (!any)
            {
                any = true;
                _pieces.Add(b);
            }
            _next.Clear();
            for (var p = 0; p < _pieces.Count; p++) Subtract(_pieces[p], area, _next);
            _pieces.Clear();
            // Cards side by side would cut it into many pieces: then it is drawn whole.
            if (_next.Count > MaxPieces) return false;
            _pieces.AddRange(_next);
            if (_pieces.Count == 0) break;
        }
        return any;
    }

    private static bool Overlaps(UiBounds a, UiBounds b) =>
        a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>Adds to <paramref name="into"/> the at most four rectangles of <paramref name="r"/> outside <paramref name="cut"/>.</summary>
    private static void Subtract(UiBounds r, UiBounds cut, List<UiBounds> into)
    {
        if (!Overlaps(r, cut))
        {
            into.Add(r);
            return;
        }
        var top = MathF.Max(r.Y, cut.Y);
        var bottom = MathF.Min(r.YMax, cut.YMax);
        if (cut.Y > r.Y) into.Add(new UiBounds(r.X, r.Y, r.Width, cut.Y - r.Y));
        if (cut.YMax < r.YMax) into.Add(new UiBounds(r.X, cut.YMax, r.Width, r.YMax - cut.YMax));
        if (cut.X > r.X) into.Add(new UiBounds(r.X, top, cut.X - r.X, bottom - top));
        if (cut.XMax < r.XMax) into.Add(new UiBounds(cut.XMax, top, r.XMax - cut.XMax, bottom - top));
    }
}
