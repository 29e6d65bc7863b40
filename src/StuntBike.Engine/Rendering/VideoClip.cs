namespace StuntBike.Engine.Rendering;

/// <summary>
/// A video made in code: a number of frames at a frame rate, each frame drawn by <see cref="DrawFrame"/> on
/// a canvas when it is shown. An asset, shared between copies.
/// </summary>
public sealed class VideoClip
{
    public VideoClip(string name, int frameCount, float frameRate, Action<IVideoCanvas, int> drawFrame)
    {
        ArgumentNullException.ThrowIfNull(drawFrame);
        ArgumentOutOfRangeException.ThrowIfLessThan(frameCount, 1);
        if (!(frameRate > 0f) || !float.IsFinite(frameRate)) throw new ArgumentOutOfRangeException(nameof(frameRate), frameRate, "The frame rate must be positive.");
        Name = name;
        FrameCount = frameCount;
        FrameRate = frameRate;
        DrawFrame = drawFrame;
    }

    public string Name { get; }

    public int FrameCount { get; }

    /// <summary>Frames per second.</summary>
    public float FrameRate { get; }

    /// <summary>Draws frame number i (0 .. FrameCount - 1).</summary>
    public Action<IVideoCanvas, int> DrawFrame { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => FrameCount / FrameRate;
}
