using System.Numerics;

namespace StuntBike.Desktop.Rendering;

/// <summary>
/// Two pictures of a water reflection, drawn in turn. The water shows the one drawn in the last frame,
/// placed with the view it was drawn from, while this frame's is being drawn: a software rasteriser would
/// otherwise have to finish the new reflection before the water could read it, and the calling thread would
/// wait for it. The water surface lies on the mirror plane, so placing the old picture with its own view
/// puts every reflected thing where it was a frame ago (a few pixels at most while the camera moves).
/// </summary>
internal sealed class ReflectionBuffers
{
    private readonly RenderTarget[] _targets = [new(), new()];
    private readonly Matrix4x4[] _viewProj = new Matrix4x4[2];
    private readonly long[] _frame = [-10, -10];
    private readonly float[] _waterY = new float[2];
    private int _current;
    private long _frameNow;

    /// <summary>The picture to draw this frame's reflection into (null when the driver refused one).</summary>
    public RenderTarget? Begin(long frame, int width, int height)
    {
        _frameNow = frame;
        _current ^= 1;
        var t = _targets[_current];
        _frame[_current] = -10;
        return t.Ensure(width, height) ? t : null;
    }

    /// <summary>This frame's picture has been drawn with this (mirrored) view and projection, mirroring at this height.</summary>
    public void Drawn(Matrix4x4 viewProj, float waterY)
    {
        _viewProj[_current] = viewProj;
        _waterY[_current] = waterY;
        _frame[_current] = _frameNow;
    }

    /// <summary>
    /// The picture the water should read and the view it was drawn with: the last frame's when it was drawn
    /// right then, at the same size and water height; this frame's otherwise.
    /// </summary>
    public RenderTarget Sampled(out Matrix4x4 viewProj)
    {
        var previous = _current ^ 1;
        var now = _targets[_current];
        var old = _targets[previous];
        var usable = _frame[previous] == _frameNow - 1 && _frame[_current] == _frameNow
            && old.Width == now.Width && old.Height == now.Height && _waterY[previous] == _waterY[_current];
        var pick = usable ? previous : _current;
        viewProj = _viewProj[pick];
        return _targets[pick];
    }

    public void Unload()
    {
        foreach (var t in _targets) t.Unload();
        _frame[0] = _frame[1] = -10;
    }
}
