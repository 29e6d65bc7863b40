using System.Collections.Concurrent;
using StuntBike.Engine.Core;

namespace StuntBike.Engine.Services;

/// <summary>
/// Hands work from other threads to the main thread: <see cref="Post"/> may be called from any thread, and the
/// actions run in order during the next frame update (after the frame calls). An action that throws is logged
/// and the others still run. Nothing is allocated by a frame with nothing queued.
/// </summary>
public sealed class MainThreadExecutor
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly Log _log;
    private int _mainThreadId;

    public MainThreadExecutor(Log log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>Makes an executor whose actions run in each frame of <paramref name="world"/>.</summary>
    public static MainThreadExecutor Attach(World world)
    {
        var executor = new MainThreadExecutor(world.Log);
        world.AddLateHook(executor.RunPendingAction);
        return executor;
    }

    /// <summary>True on the thread that runs the frames.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Actions waiting for the next frame.</summary>
    public int PendingCount => _queue.Count;

    /// <summary>Queues an action for the next frame update; safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>
    /// Runs the actions queued before this call (those queued while it runs wait for the next frame).
    /// Returns how many ran.
    /// </summary>
    public int RunPending()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        var n = _queue.Count;
        var ran = 0;
        for (var i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
            ran++;
            try
            {
                action();
            }
            catch (Exception e)
            {
                _log.Exception(e, "main-thread executor");
            }
        }
        return ran;
    }

    private Action? _runPending;

    private Action RunPendingAction => _runPending ??= () => RunPending();
}
