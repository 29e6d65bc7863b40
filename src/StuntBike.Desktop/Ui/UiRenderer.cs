using System.Numerics;
using Raylib_cs;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using Image = StuntBike.Engine.UI.Image;

namespace StuntBike.Desktop.Ui;

/// <summary>
/// Draws the world's user interface over the 3D view: tells the canvas the window size, lays it out and
/// draws every shown rectangle back to front (images: shapes, icons, textures, fills; labels: wrapped,
/// aligned text with outline or shadow, clipped to the label).
/// </summary>
public static class UiRenderer
{
    private static readonly UiFonts Fonts = new();
    private static readonly Dictionary<string, Texture2D?> Textures = new(StringComparer.Ordinal);
    private static readonly OpaqueAreas Opaque = new();
    private static readonly UiDrawOrder Order = new();
    private static readonly List<(int Rect, Behaviour Widget)> Pieces = new();

    /// <summary>
    /// The shapes' program: the vertex colour alone. Raylib's own program reads a white texture for every
    /// pixel of a shape, which a software rasteriser pays for in full.
    /// </summary>
    private const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private static Shader _plain;
    private static bool _plainLoaded;
    private static bool _plainOn;
    private static World? _laidOut;
    private static IReadOnlyList<UiRect> _list = [];

    /// <summary>
    /// Lays out the world's interface for this frame (the next <see cref="Draw"/> draws this layout) and
    /// returns where it will paint solid colour, in window pixels (y down): the 3D view need not be shaded there.
    /// </summary>
    public static IReadOnlyList<UiBounds> Layout(World world)
    {
        var canvas = UiCanvas.Of(world);
        canvas.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Fonts.EnsureLoaded();
        if (!ReferenceEquals(canvas.TextMeasurer, Fonts)) canvas.TextMeasurer = Fonts;
        _list = canvas.BuildDrawList();
        _laidOut = world;
        FindOpaque(world, _list, canvas.Scale);
        return Opaque.Covered;
    }

    public static void Draw(World world)
    {
        if (!ReferenceEquals(_laidOut, world)) Layout(world);
        _laidOut = null;
        var canvas = UiCanvas.Of(world);
        var list = _list;
        var pixelsPerUnit = canvas.Scale;
        try
        {
            Plan(world, list, pixelsPerUnit);
            var order = Order.Order();
            for (var n = 0; n < order.Count; n++)
            {
                var (i, widget) = Pieces[order[n]];
                var rect = list[i];
                var b = rect.ScreenBounds;
                switch (widget)
                {
                    case Image image:
                        try { DrawImage(world, image, rect, b, pixelsPerUnit, i); }
                        catch (Exception e) { world.Log.Exception(e, image); image.Enabled = false; }
                        break;
                    case Label label:
                        try { DrawLabel(canvas, label, rect, b, pixelsPerUnit); }
                        catch (Exception e) { world.Log.Exception(e, label); label.Enabled = false; }
                        break;
                }
            }
            DrawFocusRing(canvas, pixelsPerUnit);
        }
        finally
        {
            Textured();
            _list = [];
            Pieces.Clear();
            Order.Clear();
        }
    }

    /// <summary>
    /// The frame's pieces (every shown image and label) with the area each may paint, put in an order that
    /// keeps shapes and textured pieces together where they do not overlap (see <see cref="UiDrawOrder"/>).
    /// </summary>
    private static void Plan(World world, IReadOnlyList<UiRect> list, float ppu)
    {
        Pieces.Clear();
        Order.Clear();
        var screen = new UiBounds(0f, 0f, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        for (var i = 0; i < list.Count; i++)
        {
            var rect = list[i];
            if (rect.EffectiveAlpha <= 0.003f) continue;
            var b = rect.ScreenBounds;
            var zoom = rect.EffectiveScale * ppu;
            var components = rect.Object.Components;
            for (var k = 0; k < components.Count; k++)
            {
                switch (components[k])
                {
                    case Image image when image.IsActiveAndEnabled:
                    {
                        if (!Paints(image, rect, b)) break;
                        var texture = image.TexturePath is { Length: > 0 } path ? Texture(world, path) : null;
                        // Outlines and lines may reach past the rectangle by their width.
                        var area = Grow(b, image.OutlineWidth * zoom + 2f);
                        if (!OnScreen(area, screen)) break;
                        Order.Add(area, texture is not null, texture is { } t ? (int)t.Id : 0);
                        Pieces.Add((i, image));
                        break;
                    }
                    case Label label when label.IsActiveAndEnabled:
                    {
                        if (label.Text.Length == 0 || b.Width < 1f || b.Height < 1f) break;
                        var area = Grow(b, LabelMargin(label, zoom));
                        if (!OnScreen(area, screen)) break;
                        // Grouped by the atlas of the label's own size (a label that shrinks may draw from a smaller one).
                        Order.Add(area, true, (int)Fonts.AtlasOf(label.FontSize * zoom, label.Bold));
                        Pieces.Add((i, label));
                        break;
                    }
                }
            }
        }
    }

    /// <summary>False for an image that would paint nothing (too small, see-through without an outline, empty fill).</summary>
    private static bool Paints(Image image, UiRect rect, UiBounds b)
    {
        if (b.Width < 0.5f || b.Height < 0.5f) return false;
        if (image.FillMethod != FillMethod.None && image.FillAmount <= 0f) return false;
        return image.OutlineWidth > 0f || ToColor(image.Color, image.Tint * rect.EffectiveTint, rect.EffectiveAlpha).A > 0;
    }

    private static bool OnScreen(UiBounds a, UiBounds screen) =>
        a.XMax > screen.X && a.X < screen.XMax && a.YMax > screen.Y && a.Y < screen.YMax;

    private static UiBounds Grow(UiBounds b, float by) => new(b.X - by, b.Y - by, b.Width + 2f * by, b.Height + 2f * by);

    /// <summary>How far a label's outline and shadow may paint outside its rectangle, in window pixels.</summary>
    private static float LabelMargin(Label label, float zoom) =>
        (label.OutlineWidth + MathF.Max(MathF.Abs(label.ShadowOffset.X), MathF.Abs(label.ShadowOffset.Y))) * zoom + 2f;

    /// <summary>Shapes from here on are drawn with the plain colour program (text and pictures switch back).</summary>
    private static void Plain()
    {
        if (_plainOn) return;
        if (!_plainLoaded)
        {
            _plainLoaded = true;
            _plain = Raylib.LoadShaderFromMemory(null, PlainFragment);
        }
        if (!Raylib.IsShaderValid(_plain)) return;
        Raylib.BeginShaderMode(_plain);
        _plainOn = true;
    }

    /// <summary>Back to raylib's own program, for text and pictures.</summary>
    private static void Textured()
    {
        if (!_plainOn) return;
        Raylib.EndShaderMode();
        _plainOn = false;
    }

    /// <summary>The solid cores of the plain, fully opaque rectangles of the draw list (see <see cref="OpaqueAreas"/>).</summary>
    private static void FindOpaque(World world, IReadOnlyList<UiRect> list, float ppu)
    {
        Opaque.Clear();
        for (var i = 0; i < list.Count; i++)
        {
            var rect = list[i];
            if (rect.EffectiveAlpha < 0.999f) continue;
            var b = rect.ScreenBounds;
            if (b.Width < OpaqueAreas.MinSide || b.Height < OpaqueAreas.MinSide) continue;
            var components = rect.Object.Components;
            for (var k = 0; k < components.Count; k++)
            {
                if (components[k] is not Image { IsActiveAndEnabled: true } image || image.TexturePath is { Length: > 0 }) continue;
                if (image.FillMethod != FillMethod.None && image.FillAmount < 1f) continue;
                var color = ToColor(image.Color, image.Tint * rect.EffectiveTint, rect.EffectiveAlpha);
                Opaque.Add(i, image, b, color, Roundness(image, b, rect.EffectiveScale * ppu));
            }
        }
    }

    private static float Roundness(Image image, UiBounds b, float zoom) =>
        image.Shape == ImageShape.Rectangle ? 0f : Math.Clamp(2f * image.CornerRadius * zoom / MathF.Min(b.Width, b.Height), 0f, 1f);

    private static readonly Color FocusOuter = new(20, 24, 36, 200);
    private static readonly Color FocusInner = new(255, 214, 64, 255);

    /// <summary>The keyboard / gamepad focus: a bright ring just outside the focused control.</summary>
    private static void DrawFocusRing(UiCanvas canvas, float ppu)
    {
        var nav = canvas.ActiveEventSystem?.Navigator;
        if (nav is not { FocusVisible: true, Focused: { } focused }) return;
        if (!focused.IsActiveAndEnabled || !focused.Object.ActiveInHierarchy) return;
        Plain();
        var b = focused.Rect.ScreenBounds;
        if (b.Width < 1f || b.Height < 1f) return;
        var gap = MathF.Max(3f, 5f * ppu);
        var width = MathF.Max(2f, 4f * ppu);
        // A slider's target image is its knob: the ring goes round the whole slider instead.
        var image = focused is Slider ? null : focused.TargetImage ?? focused.Object.GetComponent<Image>();
        if (image is { Shape: ImageShape.Circle or ImageShape.Ring })
        {
            var c = new Vector2(b.X + b.Width * 0.5f, b.Y + b.Height * 0.5f);
            var r = MathF.Min(b.Width, b.Height) * 0.5f + gap;
            Arc(c, r, r + width + 2f, 0f, 360f, FocusOuter);
            Arc(c, r, r + width, 0f, 360f, FocusInner);
            return;
        }
        var rec = new Rectangle(b.X - gap, b.Y - gap, b.Width + 2f * gap, b.Height + 2f * gap);
        var radius = image is { Shape: ImageShape.RoundedRectangle } ? image.CornerRadius * focused.Rect.EffectiveScale * ppu + gap : gap;
        var roundness = Math.Clamp(2f * radius / MathF.Min(rec.Width, rec.Height), 0f, 1f);
        var outer = new Rectangle(rec.X - 2f, rec.Y - 2f, rec.Width + 4f, rec.Height + 4f);
        Raylib.DrawRectangleRoundedLinesEx(outer, roundness, ArcSteps.Corner(outer.Width, outer.Height, roundness, 12), width + 4f, FocusOuter);
        Raylib.DrawRectangleRoundedLinesEx(rec, roundness, ArcSteps.Corner(rec.Width, rec.Height, roundness, 12), width, FocusInner);
    }

    private static Color ToColor(UiColor c, UiColor tint, float alpha)
    {
        var m = c * tint;
        var (r, g, bl, a) = (m with { A = m.A * alpha }).ToBytes();
        return new Color(r, g, bl, a);
    }

    // ---- images ---------------------------------------------------------------------------------

    private static void DrawImage(World world, Image image, UiRect rect, UiBounds b, float ppu, int index)
    {
        if (b.Width < 0.5f || b.Height < 0.5f) return;
        var color = ToColor(image.Color, image.Tint * rect.EffectiveTint, rect.EffectiveAlpha);
        if (color.A == 0 && image.OutlineWidth <= 0f) return;
        var zoom = rect.EffectiveScale * ppu;
        var fill = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
        if (fill <= 0f) return;

        if (image.TexturePath is { Length: > 0 } path && Texture(world, path) is { } tex)
        {
            Textured();
            DrawTexture(image, tex, b, color, fill);
            return;
        }
        Plain();

        var clipped = false;
        if (fill < 1f && image.FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            var c = FillClip(image, b, fill);
            Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
            clipped = true;
        }
        try
        {
            var radial = fill < 1f && image.FillMethod == FillMethod.Radial;
            var (start, end) = radial ? Sweep(image, fill) : (0f, 360f);
            var centre = new Vector2(b.X + b.Width * 0.5f, b.Y + b.Height * 0.5f);
            var radius = MathF.Min(b.Width, b.Height) * 0.5f;
            var rec = new Rectangle(b.X, b.Y, b.Width, b.Height);
            switch (image.Shape)
            {
                case ImageShape.Rectangle:
                case ImageShape.RoundedRectangle:
                {
                    var roundness = Roundness(image, b, zoom);
                    if (radial)
                    {
                        // A sector big enough to cover the rectangle, cut to it.
                        Raylib.BeginScissorMode((int)b.X, (int)b.Y, (int)MathF.Ceiling(b.Width), (int)MathF.Ceiling(b.Height));
                        Arc(centre, 0f, MathF.Sqrt(b.Width * b.Width + b.Height * b.Height) * 0.5f + 1f, start, end, color);
                        Raylib.EndScissorMode();
                        break;
                    }
                    if (roundness > 0f) Raylib.DrawRectangleRounded(rec, roundness, ArcSteps.Corner(rec.Width, rec.Height, roundness, 10), color);
                    else if (color.A < 255 && Opaque.Uncovered(index, b, out var pieces))
                    {
                        // A see-through rectangle under a card (the dimmed screen): only around the card.
                        for (var p = 0; p < pieces.Count; p++)
                            Raylib.DrawRectangleRec(new Rectangle(pieces[p].X, pieces[p].Y, pieces[p].Width, pieces[p].Height), color);
                    }
                    else Raylib.DrawRectangleRec(rec, color);
                    if (image.OutlineWidth > 0f)
                    {
                        var oc = ToColor(image.OutlineColor, rect.EffectiveTint, rect.EffectiveAlpha);
                        if (roundness > 0f) Raylib.DrawRectangleRoundedLinesEx(rec, roundness, ArcSteps.Corner(rec.Width, rec.Height, roundness, 10), image.OutlineWidth * zoom, oc);
                        else Raylib.DrawRectangleLinesEx(rec, image.OutlineWidth * zoom, oc);
                    }
                    break;
                }
                case ImageShape.Circle:
                    if (MathF.Abs(b.Width - b.Height) < 1f || radial) Arc(centre, 0f, radius, start, end, color);
                    else Raylib.DrawEllipse((int)centre.X, (int)centre.Y, b.Width * 0.5f, b.Height * 0.5f, color);
                    if (image.OutlineWidth > 0f)
                    {
                        var w = image.OutlineWidth * zoom;
                        Arc(centre, radius - w, radius, 0f, 360f, ToColor(image.OutlineColor, rect.EffectiveTint, rect.EffectiveAlpha));
                    }
                    break;
                case ImageShape.Ring:
                {
                    var inner = radius * (1f - Math.Clamp(image.RingThickness, 0.01f, 1f));
                    Arc(centre, inner, radius, start, end, color);
                    break;
                }
                case ImageShape.Icon:
                {
                    var s = MathF.Min(b.Width, b.Height);
                    IconPainter.Draw(image.Icon, centre.X - s * 0.5f, centre.Y - s * 0.5f, s, color);
                    break;
                }
            }
        }
        finally
        {
            if (clipped) Raylib.EndScissorMode();
        }
    }

    /// <summary>
    /// A ring (or, with <paramref name="inner"/> 0, a disc) between two angles in degrees (screen: 0 right,
    /// growing clockwise). Drawn by raylib's own sector and ring, which go into the batch as quads like the
    /// rectangles, so shapes of both kinds share one draw call.
    /// </summary>
    private static void Arc(Vector2 c, float inner, float outer, float start, float end, Color color)
    {
        if (end < start) (start, end) = (end, start);
        var span = MathF.Min(end - start, 360f);
        if (span <= 0f || outer <= 0f) return;
        var segments = ArcSteps.For(outer, span, 4, (int)MathF.Ceiling(span / 360f * MathF.Max(24f, MathF.Min(120f, outer * 0.8f))));
        if (inner <= 0f) Raylib.DrawCircleSector(c, outer, start, start + span, segments, color);
        else Raylib.DrawRing(c, inner, outer, start, start + span, segments, color);
    }

    /// <summary>The part of the rectangle a horizontal or vertical fill shows, in window pixels.</summary>
    private static UiBounds FillClip(Image image, UiBounds b, float fill)
    {
        if (image.FillMethod == FillMethod.Horizontal)
        {
            var w = b.Width * fill;
            return image.FillOrigin == FillOrigin.Right ? new UiBounds(b.XMax - w, b.Y, w, b.Height) : new UiBounds(b.X, b.Y, w, b.Height);
        }
        var h = b.Height * fill;
        // Screen y grows downwards: a fill from the bottom keeps the lower part.
        return image.FillOrigin == FillOrigin.Top ? new UiBounds(b.X, b.Y, b.Width, h) : new UiBounds(b.X, b.YMax - h, b.Width, h);
    }

    /// <summary>Start and end angles (degrees, screen: 0 right, growing clockwise) of a radial fill.</summary>
    private static (float Start, float End) Sweep(Image image, float fill)
    {
        var origin = image.FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => 90f,
            FillOrigin.Left => 180f,
            _ => -90f,
        };
        var span = 360f * fill;
        return image.FillClockwise ? (origin, origin + span) : (origin - span, origin);
    }

    private static Texture2D? Texture(World world, string path)
    {
        if (Textures.TryGetValue(path, out var t)) return t;
        var full = Path.IsPathRooted(path) ? path : Path.Combine(AppContext.BaseDirectory, path);
        Texture2D? result = null;
        if (File.Exists(full))
        {
            var tex = Raylib.LoadTexture(full);
            if (Raylib.IsTextureValid(tex))
            {
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                result = tex;
            }
        }
        if (result == null) world.Log.Warning($"UI texture '{path}' could not be loaded; drawing the shape instead.");
        Textures[path] = result;
        return result;
    }

    private static void DrawTexture(Image image, Texture2D tex, UiBounds b, Color color, float fill)
    {
        var dst = b;
        if (image.PreserveAspect && tex.Height > 0 && b.Height > 0)
        {
            var ta = tex.Width / (float)tex.Height;
            var ba = b.Width / b.Height;
            dst = ta > ba
                ? new UiBounds(b.X, b.Y + (b.Height - b.Width / ta) * 0.5f, b.Width, b.Width / ta)
                : new UiBounds(b.X + (b.Width - b.Height * ta) * 0.5f, b.Y, b.Height * ta, b.Height);
        }
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        if (fill < 1f && image.FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            var c = FillClip(image, dst, fill);
            var fx = (c.X - dst.X) / dst.Width;
            var fy = (c.Y - dst.Y) / dst.Height;
            src = new Rectangle(fx * tex.Width, fy * tex.Height, c.Width / dst.Width * tex.Width, c.Height / dst.Height * tex.Height);
            dst = c;
        }
        Raylib.DrawTexturePro(tex, src, new Rectangle(dst.X, dst.Y, dst.Width, dst.Height), Vector2.Zero, 0f, color);
    }

    // ---- labels ---------------------------------------------------------------------------------

    private static void DrawLabel(UiCanvas canvas, Label label, UiRect rect, UiBounds b, float ppu)
    {
        if (label.Text.Length == 0 || b.Width < 1f || b.Height < 1f) return;
        Textured();
        var size = rect.LocalSize;
        var lines = TextLayout.Lines(label, size.X, size.Y, canvas.TextMeasurer, out var fontSize);
        var zoom = rect.EffectiveScale * ppu;
        var px = fontSize * zoom;
        if (px < 3f) return;
        var lineStep = px * label.LineSpacing;
        var blockHeight = px + (lines.Count - 1) * lineStep;
        var align = label.Alignment;
        var top = align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => b.Y,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => b.YMax - blockHeight,
            _ => b.Y + (b.Height - blockHeight) * 0.5f,
        };
        var color = ToColor(label.Color, rect.EffectiveTint, rect.EffectiveAlpha);
        var outline = label.OutlineWidth > 0f ? ToColor(label.OutlineColor, rect.EffectiveTint, rect.EffectiveAlpha) : default;
        var shadow = label.ShadowOffset != Vector2.Zero ? ToColor(label.ShadowColor, rect.EffectiveTint, rect.EffectiveAlpha) : default;
        var margin = LabelMargin(label, zoom);
        // Text that stays inside its rectangle needs no clip: a clip change hands the batch over.
        var clip = top < b.Y || top + blockHeight > b.YMax;
        for (var i = 0; i < lines.Count && !clip; i++)
        {
            if (lines[i].Length == 0) continue;
            var (x, w) = LineSpan(lines[i], align, b, px, label.Bold);
            clip = x < b.X || x + w > b.XMax;
        }
        if (clip) Raylib.BeginScissorMode((int)(b.X - margin), (int)(b.Y - margin), (int)(b.Width + 2 * margin), (int)(b.Height + 2 * margin));
        try
        {
            for (var i = 0; i < lines.Count; i++)
            {
                var line = lines[i];
                if (line.Length == 0) continue;
                var (x, _) = LineSpan(line, align, b, px, label.Bold);
                var pos = new Vector2(MathF.Round(x), MathF.Round(top + i * lineStep));
                if (shadow.A > 0) Fonts.DrawText(line, pos + label.ShadowOffset * zoom, px, label.Bold, shadow);
                if (outline.A > 0)
                {
                    var o = MathF.Max(1f, label.OutlineWidth * zoom);
                    for (var dx = -1; dx <= 1; dx++)
                        for (var dy = -1; dy <= 1; dy++)
                            if (dx != 0 || dy != 0) Fonts.DrawText(line, pos + new Vector2(dx * o, dy * o), px, label.Bold, outline);
                }
                Fonts.DrawText(line, pos, px, label.Bold, color);
            }
        }
        finally
        {
            if (clip) Raylib.EndScissorMode();
        }
    }

    /// <summary>Left edge and width of a line of text in its rectangle, in window pixels.</summary>
    private static (float X, float Width) LineSpan(string line, TextAlign align, UiBounds b, float px, bool bold)
    {
        var w = Fonts.MeasurePixels(line, px, bold);
        var x = align switch
        {
            TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => b.X,
            TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => b.XMax - w,
            _ => b.X + (b.Width - w) * 0.5f,
        };
        return (x, w);
    }
}
