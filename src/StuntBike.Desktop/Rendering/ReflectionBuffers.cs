using System.Diagnostics;
using System.Numerics;

namespace StuntBike.Desktop.Rendering;

/// <summary>
/// Two pictures of a water reflection, drawn in turn. The water shows the one drawn at the end of the last
/// frame, placed with the view it was drawn from, and the next one is drawn into the other picture at the end
/// of this frame: a software rasteriser would otherwise have to finish the new reflection before the water
/// could read it (the calling thread waiting for it), and it starts on the views themselves sooner. The water surface lies on the mirror plane, so placing the old picture with its own view
/// puts every reflected thing where it was a frame ago (a few pixels at most while the camera moves).
/// A picture is redrawn at most <see cref="RefreshRate"/> times a real second: at a display's usual 60 Hz
/// that is every frame, and faster frames show the latest picture once more, placed the same way.
/// </summary>
internal sealed class ReflectionBuffers
{
    /// <summary>Most pictures drawn in a second of real time.</summary>
    public const double RefreshRate = 70.0;

    /// <summary>A picture more frames old than this is not shown (the next one is always drawn before).</summary>
    private const int MaxFramesOld = 4;

    private static readonly long RefreshTicks = (long)(Stopwatch.Frequency / RefreshRate);

    private readonly RenderTarget[] _targets = [new(), new()];
    private readonly Matrix4x4[] _viewProj = new Matrix4x4[2];
    private readonly long[] _frame = [-10, -10];
    private readonly long[] _stamp = new long[2];
    private readonly float[] _waterY = new float[2];
    private int _current;
    private long _frameNow;

    /// <summary>
    /// The latest picture drawn in an earlier frame and the view it was drawn with, when there is one at
    /// this size and water height (the water reads it while the next one is drawn into the other picture).
    /// </summary>
    public bool TryLatest(long frame, int width, int height, float waterY, out RenderTarget target, out Matrix4x4 viewProj)
    {
        target = _targets[_current];
        viewProj = _viewProj[_current];
        var age = frame - _frame[_current];
        return age >= 1 && age <= MaxFramesOld && target.Width == width && target.Height == height && _waterY[_current] == waterY;
    }

    /// <summary>
    /// Whether a new picture should be drawn in this frame (at <paramref name="stamp"/>, a
    /// <see cref="Stopwatch"/> time stamp): the latest is a refresh interval old, or about to be too many frames old.
    /// </summary>
    public bool Due(long frame, long stamp) =>
        stamp - _stamp[_current] >= RefreshTicks || frame - _frame[_current] >= MaxFramesOld - 1;

    /// <summary>
    /// The picture to draw a new reflection into for <paramref name="frame"/> (at <paramref name="stamp"/>):
    /// not the one drawn last (null when the driver refused one).
    /// </summary>
    public RenderTarget? Begin(long frame, long stamp, int width, int height)
    {
        _current ^= 1;
        var t = _targets[_current];
        _frame[_current] = -10;
        _stamp[_current] = stamp;
        _frameNow = frame;
        return t.Ensure(width, height) ? t : null;
    }

    /// <summary>The picture from <see cref="Begin"/> has been drawn with this (mirrored) view and projection, mirroring at this height.</summary>
    public void Drawn(Matrix4x4 viewProj, float waterY)
    {
        _viewProj[_current] = viewProj;
        _waterY[_current] = waterY;
        _frame[_current] = _frameNow;
    }

    public void Unload()
    {
        foreach (var t in _targets) t.Unload();
        _frame[0] = _frame[1] = -10;
    }
}
