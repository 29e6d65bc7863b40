namespace StuntBike.Engine.Rendering;

/// <summary>
/// The part of the window a camera draws into, as fractions of the window: x and y from the bottom-left
/// corner, width and height, each 0..1. <see cref="Full"/> is the whole window.
/// </summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static ViewportRect Full => new(0f, 0f, 1f, 1f);

    /// <summary>The rectangle cut to the window (0..1 on both axes); an empty or NaN rectangle stays empty.</summary>
    public ViewportRect Clamped()
    {
        static float C(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
        var x0 = C(X);
        var y0 = C(Y);
        var x1 = C(X + Width);
        var y1 = C(Y + Height);
        return new ViewportRect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }
}
