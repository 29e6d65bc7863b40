using System.Diagnostics;

namespace StuntBike.Engine.Services;

/// <summary>
/// A service's own background thread: runs queued jobs in due order, each after its delay in real seconds.
/// Started on first use; a job that throws is reported and the thread goes on. On a clock that follows the
/// frames (<see cref="ServiceClock.OfFrames"/>) there is no thread: the jobs wait on that clock and run in the frame.
/// </summary>
internal sealed class NetworkThread : IDisposable
{
    private readonly PriorityQueue<Action, (long Due, long Seq)> _jobs = new();
    private readonly object _gate = new();
    private readonly string _name;
    private readonly Action<Exception> _onError;
    private readonly ServiceClock _clock;
    private Thread? _thread;
    private long _seq;
    private bool _stopping;

    public NetworkThread(string name, Action<Exception> onError, ServiceClock? clock = null)
    {
        _name = name;
        _onError = onError;
        _clock = clock ?? ServiceClock.Real;
    }

    public ServiceClock Clock => _clock;

    public bool IsCurrent => _clock.FollowsFrames ? _clock.Running == this : _thread != null && Thread.CurrentThread == _thread;

    internal bool IsStopped
    {
        get
        {
            lock (_gate) return _stopping;
        }
    }

    /// <summary>Reports a job's exception (a failing report must not end the thread).</summary>
    internal void Report(Exception e)
    {
        try
        {
            _onError(e);
        }
        catch (Exception)
        {
        }
    }

    /// <summary>Jobs waiting (tests use it to know the thread has gone quiet).</summary>
    public int Pending
    {
        get
        {
            lock (_gate)
            {
                if (_clock.FollowsFrames) return _stopping ? 0 : _clock.PendingFor(this) + (_clock.Running == this ? 1 : 0);
                return _jobs.Count + (_running ? 1 : 0);
            }
        }
    }

    private bool _running;

    public void Post(Action job, double delaySeconds = 0)
    {
        if (_clock.FollowsFrames)
        {
            lock (_gate)
            {
                if (_stopping) return;
            }
            _clock.Schedule(this, job, delaySeconds);
            return;
        }
        var due = Stopwatch.GetTimestamp() + (long)(Math.Max(0, delaySeconds) * Stopwatch.Frequency);
        lock (_gate)
        {
            if (_stopping) return;
            _jobs.Enqueue(job, (due, _seq++));
            if (_thread == null)
            {
                _thread = new Thread(Loop) { IsBackground = true, Name = _name };
                _thread.Start();
            }
            Monitor.Pulse(_gate);
        }
    }

    private void Loop()
    {
        while (true)
        {
            Action job;
            lock (_gate)
            {
                while (true)
                {
                    if (_stopping) return;
                    if (_jobs.TryPeek(out _, out var key))
                    {
                        var wait = key.Due - Stopwatch.GetTimestamp();
                        if (wait <= 0) break;
                        Monitor.Wait(_gate, TimeSpan.FromSeconds(Math.Min(1.0, (double)wait / Stopwatch.Frequency)));
                    }
                    else Monitor.Wait(_gate);
                }
                job = _jobs.Dequeue();
                _running = true;
            }
            try
            {
                job();
            }
            catch (Exception e)
            {
                Report(e);
            }
            finally
            {
                lock (_gate) _running = false;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            _jobs.Clear();
            Monitor.PulseAll(_gate);
        }
    }
}
