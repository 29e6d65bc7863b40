namespace StuntBike.Engine.Rendering;

/// <summary>
/// A colour of the 3D scene: red, green, blue and alpha from 0 to 1. A value type, so every renderer,
/// light and particle system holds its own colour and a copy of an object recolours independently.
/// </summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba White => new(1f, 1f, 1f);
    public static Rgba Black => new(0f, 0f, 0f);
    public static Rgba Clear => new(0f, 0f, 0f, 0f);
    public static Rgba Gray => new(0.5f, 0.5f, 0.5f);
    public static Rgba Red => new(1f, 0f, 0f);
    public static Rgba Green => new(0f, 1f, 0f);
    public static Rgba Blue => new(0f, 0f, 1f);
    public static Rgba Yellow => new(1f, 0.9215686f, 0.0156863f);
    public static Rgba Cyan => new(0f, 1f, 1f);
    public static Rgba Magenta => new(1f, 0f, 1f);

    /// <summary>From 0..255 channels.</summary>
    public static Rgba FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Rgba WithAlpha(float a) => this with { A = a };

    public static Rgba operator *(Rgba x, Rgba y) => new(x.R * y.R, x.G * y.G, x.B * y.B, x.A * y.A);

    public static Rgba operator *(Rgba x, float s) => new(x.R * s, x.G * s, x.B * s, x.A);

    public static Rgba Lerp(Rgba x, Rgba y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(x.R + (y.R - x.R) * t, x.G + (y.G - x.G) * t, x.B + (y.B - x.B) * t, x.A + (y.A - x.A) * t);
    }

    /// <summary>Channels as 0..255 bytes (clamped; NaN counts as 0).</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round((float.IsFinite(v) ? v : 0f) * 255f), 0, 255);
}
