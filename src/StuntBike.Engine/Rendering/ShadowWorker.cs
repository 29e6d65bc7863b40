namespace StuntBike.Engine.Rendering;

/// <summary>
/// A thread of its own that draws a frame's shadow map while the main thread goes on with the frame:
/// <see cref="Start"/> hands it the work, <see cref="Wait"/> blocks until it is done and gives back what it
/// threw. One piece of work at a time; nothing is allocated per frame.
/// </summary>
public sealed class ShadowWorker : IDisposable
{
    private readonly Action<ShadowDepthRaster, int> _work;
    private readonly Thread _thread;
    private readonly SemaphoreSlim _go = new(0);
    private readonly ManualResetEventSlim _done = new(true);
    private ShadowDepthRaster? _raster;
    private int _jobs;
    private Exception? _failure;
    private volatile bool _stopping;
    private bool _busy;

    public ShadowWorker(Action<ShadowDepthRaster, int> work)
    {
        _work = work;
        _thread = new Thread(Run) { IsBackground = true, Name = "shadow map" };
        _thread.Start();
    }

    /// <summary>Starts drawing <paramref name="jobs"/> casters into <paramref name="raster"/> (the last work must have been waited for).</summary>
    public void Start(ShadowDepthRaster raster, int jobs)
    {
        if (_busy) throw new InvalidOperationException("The shadow map's last work was not waited for.");
        _raster = raster;
        _jobs = jobs;
        _failure = null;
        _busy = true;
        _done.Reset();
        _go.Release();
    }

    /// <summary>Waits for the work started last (at once when there is none); what it threw, or null.</summary>
    public Exception? Wait()
    {
        if (!_busy) return null;
        _done.Wait();
        _busy = false;
        return _failure;
    }

    private void Run()
    {
        while (true)
        {
            _go.Wait();
            if (_stopping) return;
            try
            {
                _work(_raster!, _jobs);
            }
            catch (Exception e)
            {
                _failure = e;
            }
            _done.Set();
        }
    }

    public void Dispose()
    {
        Wait();
        _stopping = true;
        _go.Release();
        _thread.Join(1000);
        _go.Dispose();
        _done.Dispose();
    }
}
