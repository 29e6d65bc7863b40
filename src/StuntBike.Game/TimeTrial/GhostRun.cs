namespace StuntBike.Game.TimeTrial;

/// <summary>
/// A recorded run: which level (its key and content fingerprint) and bike, its time, the times at each
/// checkpoint passed, and the bike's and rider's pose at every physics step (<see cref="GhostPose.FloatsPerFrame"/>
/// floats a step, laid out by <see cref="GhostPose"/>).
/// </summary>
public sealed class GhostRun
{
    public string LevelKey { get; init; } = "";
    public string LevelHash { get; init; } = "";
    public int BikeIndex { get; init; }
    public int TimeMs { get; init; }
    public int[] SplitsMs { get; init; } = Array.Empty<int>();
    public float[] Frames { get; init; } = Array.Empty<float>();

    public int FrameCount => Frames.Length / GhostPose.FloatsPerFrame;

    /// <summary>The floats of frame <paramref name="index"/> (clamped to the recorded frames).</summary>
    public ReadOnlySpan<float> Frame(int index)
    {
        var n = FrameCount;
        if (n == 0) return ReadOnlySpan<float>.Empty;
        var i = Math.Clamp(index, 0, n - 1);
        return new ReadOnlySpan<float>(Frames, i * GhostPose.FloatsPerFrame, GhostPose.FloatsPerFrame);
    }
}
