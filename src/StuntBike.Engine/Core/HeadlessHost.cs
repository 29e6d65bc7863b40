namespace StuntBike.Engine.Core;

/// <summary>
/// Runs a world without a window: the same loop as the desktop host (<see cref="GameLoop"/>) with a clock
/// that gives every frame <see cref="FrameTime"/> at once instead of waiting for it, no drawing and no sound
/// device (the mixer still moves on by the frame time, so one-shots end). Tests and benchmarks drive the
/// same frames as the window.
/// </summary>
public sealed class HeadlessHost : GameLoop
{
    public HeadlessHost(World? world = null, float frameTime = 1f / 60f)
        : base(world ?? new World(randomSeed: 1))
    {
        FrameTime = frameTime;
    }

    public float FrameTime { get; set; }

    /// <summary>Runs one world frame of <see cref="FrameTime"/>.</summary>
    public void Frame() => Frame(FrameTime);

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames for the given number of seconds of the host's clock.</summary>
    public void RunSeconds(float seconds)
    {
        var n = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        RunFrames(n);
    }

    /// <summary>Runs frames until the condition holds; false when it still fails after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>
    /// When set, each frame's sound is mixed (stereo, interleaved) and added here instead of only moving the
    /// mixer on: what a player would have heard, for tests that listen to a whole run.
    /// </summary>
    public List<float>? Recording { get; set; }

    private float[] _mixBuffer = [];
    private double _framesOwed;

    protected override float NextFrameTime() => FrameTime;

    protected override void PumpAudio(float dt)
    {
        if (Recording == null)
        {
            base.PumpAudio(dt);
            return;
        }
        _framesOwed += dt * (double)World.Audio.OutputSampleRate;
        var frames = (int)_framesOwed;
        _framesOwed -= frames;
        if (frames <= 0) return;
        if (_mixBuffer.Length < frames * 2) _mixBuffer = new float[frames * 2];
        var span = _mixBuffer.AsSpan(0, frames * 2);
        World.Audio.Mix(span, 2);
        foreach (var v in span) Recording.Add(v);
    }
}
