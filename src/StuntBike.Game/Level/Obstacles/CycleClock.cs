namespace StuntBike.Game.Level.Obstacles;

/// <summary>
/// The timing of a moving piece that goes there and back: a whole cycle of <see cref="Period"/> seconds with a rest
/// of <see cref="Pause"/> at each end, moving eased between the rests. <see cref="Position"/> is 0 at the first
/// end and 1 at the other.
/// </summary>
public readonly record struct CycleClock(float Period, float Pause, float Phase)
{
    /// <summary>0..1 at <paramref name="seconds"/> since the level started.</summary>
    public float Position(double seconds)
    {
        if (!(Period > 0f)) return 0f;
        var t = (float)((seconds / Period + Phase) % 1.0);
        if (t < 0f) t += 1f;
        var pause = Math.Clamp(Pause / Period, 0f, 0.49f);
        var move = 0.5f - pause;
        // [0, pause): at the first end; then moving; [0.5, 0.5 + pause): at the other end; then back.
        if (t < pause) return 0f;
        if (t < 0.5f) return Smooth((t - pause) / move);
        if (t < 0.5f + pause) return 1f;
        return 1f - Smooth((t - 0.5f - pause) / move);
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
