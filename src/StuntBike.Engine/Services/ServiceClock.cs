using System.Diagnostics;
using StuntBike.Engine.Core;

namespace StuntBike.Engine.Services;

/// <summary>
/// The clock the outside services wait on (ad networks' fill latency, video lengths, retries). <see cref="Real"/>
/// is the wall clock, with each service's waits on a background thread of its own: what a player sees in the
/// window. <see cref="OfFrames"/> follows a world's frames instead: its time is the world's unscaled game time and
/// the services' waiting jobs run on the main thread during the frame they fall due in, in due order, so a
/// headless run with seeded networks does the same things at the same frames every time it is run.
/// </summary>
public sealed class ServiceClock
{
    private readonly World? _world;
    private readonly PriorityQueue<(Action Job, NetworkThread Owner), (double Due, long Seq)> _jobs = new();
    private long _seq;

    private ServiceClock(World? world)
    {
        _world = world;
    }

    /// <summary>Real time; waits run on the services' own threads.</summary>
    public static ServiceClock Real { get; } = new(null);

    /// <summary>A clock that follows <paramref name="world"/>'s frames (game time, jobs run in the frame).</summary>
    public static ServiceClock OfFrames(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var clock = new ServiceClock(world);
        world.AddLateHook(clock.RunDue);
        return clock;
    }

    /// <summary>True when the clock follows a world's frames.</summary>
    public bool FollowsFrames => _world != null;

    /// <summary>Seconds on this clock (only differences mean anything).</summary>
    public double Now => _world != null ? _world.Time.UnscaledTime : Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>The service whose job is running now (frame clock only).</summary>
    internal NetworkThread? Running { get; private set; }

    internal void Schedule(NetworkThread owner, Action job, double delaySeconds) =>
        _jobs.Enqueue((job, owner), (Now + Math.Max(0, delaySeconds), _seq++));

    internal int PendingFor(NetworkThread owner)
    {
        var n = 0;
        foreach (var ((_, o), _) in _jobs.UnorderedItems)
            if (o == owner) n++;
        return n;
    }

    /// <summary>Runs the jobs due by now that were queued before this frame's run began (later ones wait a frame).</summary>
    private void RunDue()
    {
        if (_jobs.Count == 0) return;
        var now = Now;
        var before = _seq;
        while (_jobs.TryPeek(out var item, out var key) && key.Due <= now && key.Seq < before)
        {
            _jobs.Dequeue();
            if (item.Owner.IsStopped) continue;
            Running = item.Owner;
            try
            {
                item.Job();
            }
            catch (Exception e)
            {
                item.Owner.Report(e);
            }
            finally
            {
                Running = null;
            }
        }
    }
}
