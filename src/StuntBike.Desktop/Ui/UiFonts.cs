using System.Text;
using Raylib_cs;
using StuntBike.Engine.UI;

namespace StuntBike.Desktop.Ui;

/// <summary>
/// The UI fonts (DejaVu Sans regular and bold) loaded at a few pixel sizes with bilinear filtering; text is
/// drawn from the smallest loaded size at or above the size asked for. Also measures text for the canvas.
/// Text is handed to raylib as cached UTF-8 bytes, so steady frames allocate nothing. The biggest regular size
/// (an atlas of some 3.5 MB) is made only when text that big is first drawn: at the usual window sizes only
/// titles, which are bold, come that big; its font file is kept read for it, so the frame reads no disk.
/// </summary>
internal sealed unsafe class UiFonts : ITextMeasurer
{
    private static readonly int[] Sizes = { 20, 36, 64, 112 };
    private readonly Font[] _regular = new Font[Sizes.Length];
    private readonly Font[] _bold = new Font[Sizes.Length];
    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private int[] _codepoints = [];
    private byte[]? _regularFile;
    private bool _bigRegularTried;
    private bool _loaded;
    private bool _usable;

    public bool Usable => _usable;

    public void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        var dir = Path.Combine(AppContext.BaseDirectory, "Content", "Fonts");
        var codepoints = Codepoints();
        _codepoints = codepoints;
        var regularPath = Path.Combine(dir, "DejaVuSans.ttf");
        for (var i = 0; i < Sizes.Length; i++)
        {
            if (i < Sizes.Length - 1) _regular[i] = Load(regularPath, Sizes[i], codepoints);
            _bold[i] = Load(Path.Combine(dir, "DejaVuSans-Bold.ttf"), Sizes[i], codepoints);
        }
        try
        {
            if (File.Exists(regularPath)) _regularFile = File.ReadAllBytes(regularPath);
        }
        catch (IOException)
        {
        }
        // Until it is made (or when it cannot be), big regular text is drawn from the next size down.
        _regular[^1] = _regular[^2];
        _usable = Raylib.IsFontValid(_regular[0]) && _regular[0].GlyphCount > 1;
        if (!_usable)
        {
            var fallback = Raylib.GetFontDefault();
            for (var i = 0; i < Sizes.Length; i++)
            {
                _regular[i] = fallback;
                _bold[i] = fallback;
            }
            _usable = true;
            _bigRegularTried = true;
        }
    }

    private static Font Load(string path, int size, int[] codepoints)
    {
        if (!File.Exists(path)) return default;
        return Prepared(Raylib.LoadFontEx(path, size, codepoints, codepoints.Length));
    }

    /// <summary>The biggest regular size, made from the kept font file the first time text that big is drawn.</summary>
    private void LoadBigRegular()
    {
        _bigRegularTried = true;
        var file = _regularFile;
        _regularFile = null;
        if (file == null) return;
        var font = Prepared(Raylib.LoadFontFromMemory(".ttf", file, Sizes[^1], _codepoints, _codepoints.Length));
        if (Raylib.IsFontValid(font) && font.GlyphCount > 1) _regular[^1] = font;
    }

    private static Font Prepared(Font font)
    {
        if (!Raylib.IsFontValid(font)) return font;
        DropGlyphBitmaps(font);
        font = WithCoverageAtlas(font);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>
    /// Frees the font's own copy of every glyph's bitmap: text is drawn from the atlas texture and measured from
    /// the glyph metrics, so the bitmaps (several megabytes at the big sizes) serve nothing once the atlas is made.
    /// The pointers are cleared, so unloading the font later frees nothing twice.
    /// </summary>
    private static void DropGlyphBitmaps(Font font)
    {
        if (font.Glyphs == null) return;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            ref var image = ref font.Glyphs[i].Image;
            if (image.Data == null) continue;
            Raylib.MemFree(image.Data);
            image.Data = null;
        }
    }

    /// <summary>
    /// The atlas again as one byte a pixel: raylib keeps it as grey and alpha, two bytes, with the grey all white,
    /// so only the alpha says anything. The new texture samples as white with that alpha, exactly as before (the
    /// atlases of the eight fonts come to some 15 MB as grey and alpha). The font is returned as it was when
    /// the atlas cannot be read back or made.
    /// </summary>
    private static Font WithCoverageAtlas(Font font)
    {
        var texture = font.Texture;
        if (texture.Format != PixelFormat.UncompressedGrayAlpha || texture.Mipmaps != 1) return font;
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            if (image.Data == null || image.Format != PixelFormat.UncompressedGrayAlpha
                || image.Width != texture.Width || image.Height != texture.Height)
                return font;
            var pixels = texture.Width * texture.Height;
            var source = (byte*)image.Data;
            var coverage = new byte[pixels];
            for (var i = 0; i < pixels; i++)
            {
                // A grey that is not white would be lost: keep raylib's atlas then.
                if (source[2 * i] != 255) return font;
                coverage[i] = source[2 * i + 1];
            }
            var id = Rendering.GlCalls.CreateCoverageTexture(texture.Width, texture.Height, coverage);
            if (id == 0) return font;
            Raylib.UnloadTexture(texture);
            font.Texture.Id = id;
            font.Texture.Format = PixelFormat.UncompressedGrayscale;
            return font;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2026, 0x2022, 0x2190, 0x2191, 0x2192, 0x2193, 0x00D7, 0x2013, 0x2014, 0x20AC });
        return list.ToArray();
    }

    public Font Pick(float pixelSize, bool bold)
    {
        if (!bold && !_bigRegularTried && pixelSize > Sizes[^2]) LoadBigRegular();
        var set = bold ? _bold : _regular;
        for (var i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize) return set[i];
        return set[^1];
    }

    /// <summary>The atlas text of this size would be drawn from as things stand (makes no font; for grouping draws).</summary>
    public uint AtlasOf(float pixelSize, bool bold)
    {
        var set = bold ? _bold : _regular;
        for (var i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize) return set[i].Texture.Id;
        return set[^1].Texture.Id;
    }

    public static float Spacing(float pixelSize) => 0f;

    /// <summary>Null-terminated UTF-8 of a string, cached by string.</summary>
    public byte[] Utf8(string s)
    {
        if (_utf8.TryGetValue(s, out var b)) return b;
        if (_utf8.Count > 4000) _utf8.Clear();
        b = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, b, 0);
        _utf8[s] = b;
        return b;
    }

    public void DrawText(string text, System.Numerics.Vector2 pos, float pixelSize, bool bold, Color color)
    {
        var font = Pick(pixelSize, bold);
        var bytes = Utf8(text);
        fixed (byte* p = bytes) Raylib.DrawTextEx(font, (sbyte*)p, pos, pixelSize, Spacing(pixelSize), color);
    }

    public float MeasurePixels(string text, float pixelSize, bool bold)
    {
        var font = Pick(pixelSize, bold);
        var bytes = Utf8(text);
        fixed (byte* p = bytes) return Raylib.MeasureTextEx(font, (sbyte*)p, pixelSize, Spacing(pixelSize)).X;
    }

    /// <summary>Canvas measure: width at a font size in the same units (measured at 36 px and scaled).</summary>
    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (!_usable || text.Length == 0) return 0f;
        const float at = 36f;
        var font = Pick(at, bold);
        var max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        Span<byte> buffer = max <= 1024 ? stackalloc byte[max] : new byte[max];
        var n = Encoding.UTF8.GetBytes(text, buffer);
        buffer[n] = 0;
        fixed (byte* p = buffer) return Raylib.MeasureTextEx(font, (sbyte*)p, at, 0f).X * fontSize / at;
    }
}
