/*
 * Holds a colour as four floats that nothing limits on construction, so products may leave 0 to 1;
 * only the conversion to bytes enforces the range. Hex text is read as one packed 32-bit number,
 * then split into channels for the byte factory.
 */
using System.Globalization;

namespace StuntBike.Engine.UI;

/// <summary>A colour with red, green, blue and alpha from 0 to 1.</summary>
public readonly record struct UiColor(float R, float G, float B, float A = 1f)
{
    public static UiColor White => new(1f, 1f, 1f);
    public static UiColor Black => new(0f, 0f, 0f);
    public static UiColor Clear => new(0f, 0f, 0f, 0f);
    public static UiColor Gray => new(0.5f, 0.5f, 0.5f);
    public static UiColor Red => new(0.9f, 0.2f, 0.2f);
    public static UiColor Green => new(0.25f, 0.8f, 0.3f);
    public static UiColor Yellow => new(1f, 0.85f, 0.1f);
    public static UiColor Orange => new(1f, 0.55f, 0.1f);
    public static UiColor Blue => new(0.2f, 0.5f, 0.95f);

    /// <summary>From 0..255 channels.</summary>
    public static UiColor FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#rrggbb" or "#rrggbbaa" (the '#' is optional); an unreadable text gives magenta.</summary>
    public static UiColor FromHex(string hex)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            return new UiColor(1f, 0f, 1f);
        // Six digits carry no alpha, so they move up one byte and get an opaque one: ff8000
        // becomes ff8000ff, and both lengths unpack alike below.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return FromBytes((int)(v >> 24) & 0xFF, (int)(v >> 16) & 0xFF, (int)(v >> 8) & 0xFF, (int)v & 0xFF);
    }

    public UiColor WithAlpha(float a) => this with { A = a };

    public static UiColor operator *(UiColor x, UiColor y) => new(x.R * y.R, x.G * y.G, x.B * y.B, x.A * y.A);

    public static UiColor Lerp(UiColor x, UiColor y, float t)
    {
        // Keeps the result between the two colours: t = 1.5 gives y, not a colour beyond it.
        t = Math.Clamp(t, 0f, 1f);
        return new(x.R + (y.R - x.R) * t, x.G + (y.G - x.G) * t, x.B + (y.B - x.B) * t, x.A + (y.A - x.A) * t);
    }

    /// <summary>Channels as 0..255 bytes (clamped).</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// A NaN or infinite channel becomes 0 before rounding; 0.5 gives 127.5 and then 128, while 1.2
    /// gives 306, clamped to 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round((float.IsFinite(v) ? v : 0f) * 255f), 0, 255);
}
