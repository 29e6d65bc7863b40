namespace StuntBike.Engine.UI;

/// <summary>
/// How many straight pieces a round edge needs: as few as keep the chord within a quarter of a pixel of the
/// true arc, so a small corner is not cut into as many triangles as a big disc (every triangle costs a software
/// rasteriser its setup and binning on the drawing thread).
/// </summary>
public static class ArcSteps
{
    /// <summary>Greatest distance, in pixels, between an arc and the chords drawn for it.</summary>
    public const float Tolerance = 0.25f;

    /// <summary>Pieces for <paramref name="degrees"/> of an arc of <paramref name="radius"/> pixels, between <paramref name="least"/> and <paramref name="most"/>.</summary>
    public static int For(float radius, float degrees, int least, int most)
    {
        if (!(radius > Tolerance)) return least;
        var step = 2f * MathF.Acos(1f - Tolerance / radius);
        var pieces = (int)MathF.Ceiling(MathF.Abs(degrees) * (MathF.PI / 180f) / step);
        return Math.Clamp(pieces, least, Math.Max(least, most));
    }

    /// <summary>
    /// Pieces for each corner of a rounded rectangle drawn with at most <paramref name="most"/>; the corner radius is
    /// <paramref name="roundness"/> times half the shorter side. Never fewer than four: the window's shape drawing
    /// takes a count below that as a request to choose its own, coarser one.
    /// </summary>
    public static int Corner(float width, float height, float roundness, int most) =>
        For(roundness * MathF.Min(width, height) * 0.5f, 90f, Math.Min(4, most), most);
}
