namespace StuntBike.Engine.Core;

/// <summary>
/// Runs a world without a window: frame by frame with a chosen frame time. Tests and benchmarks drive
/// the same frames as the desktop host.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World? world = null, float frameTime = 1f / 60f)
    {
        World = world ?? new World(randomSeed: 1);
        FrameTime = frameTime;
    }

    public World World { get; }

    public float FrameTime { get; set; }

    /// <summary>Hooks run before every frame (a bot pressing keys, a fake pointer).</summary>
    public event Action<World>? BeforeFrame;

    public void Frame() => Frame(FrameTime);

    public void Frame(float dt)
    {
        BeforeFrame?.Invoke(World);
        World.Tick(dt);
        // No sound device here: the mixer's voices still move on in real time, so one-shots end.
        World.Audio.Advance(dt);
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames for the given number of real seconds.</summary>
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
}
