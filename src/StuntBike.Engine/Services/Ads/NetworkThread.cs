using System.Diagnostics;

namespace StuntBike.Engine.Services;

/// <summary>
/// A service's own background thread: runs queued jobs in due order, each after its delay in real seconds.
/// Started on first use; a job that throws is reported and the thread goes on.
/// </summary>
internal sealed class NetworkThread : IDisposable
{
    private readonly PriorityQueue<Action, (long Due, long Seq)> _jobs = new();
    private readonly object _gate = new();
    private readonly string _name;
    private readonly Action<Exception> _onError;
    private Thread? _thread;
    private long _seq;
    private bool _stopping;

    public NetworkThread(string name, Action<Exception> onError)
    {
        _name = name;
        _onError = onError;
    }

    public bool IsCurrent => _thread != null && Thread.CurrentThread == _thread;

    /// <summary>Jobs waiting (tests use it to know the thread has gone quiet).</summary>
    public int Pending
    {
        get
        {
            lock (_gate) return _jobs.Count + (_running ? 1 : 0);
        }
    }

    private bool _running;

    public void Post(Action job, double delaySeconds = 0)
    {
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
                try
                {
                    _onError(e);
                }
                catch (Exception)
                {
                    // A failing report must not end the thread.
                }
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
