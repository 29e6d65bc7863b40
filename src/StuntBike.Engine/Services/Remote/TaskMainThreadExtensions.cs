namespace StuntBike.Engine.Services;

/// <summary>Continues a task on the main thread, through the main-thread executor.</summary>
public static class TaskMainThreadExtensions
{
    /// <summary>
    /// Runs <paramref name="continuation"/> with the finished task in the frame update after it finishes.
    /// The returned task ends when the continuation has run (faulted if it threw).
    /// </summary>
    public static Task ContinueWithOnMainThread(this Task task, MainThreadExecutor executor, Action<Task> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(executor);
        ArgumentNullException.ThrowIfNull(continuation);
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        task.ContinueWith(t => executor.Post(() =>
        {
            try
            {
                continuation(t);
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
                throw;
            }
        }), TaskScheduler.Default);
        return done.Task;
    }
}
