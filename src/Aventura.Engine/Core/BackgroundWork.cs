namespace Aventura.Engine;

/// <summary>
/// Slow work (hashing, parsing a large file) run off the frame loop's thread. A frame task yields it and
/// resumes on the frame loop's thread once it is done, as it does for an HTTP request; the work must not touch
/// scene objects.
/// </summary>
public sealed class BackgroundWork<T> : IFrameWait
{
    private readonly Task<T> task;

    public BackgroundWork(Func<T> work) => task = Task.Run(work);

    public bool isDone => task.IsCompleted;

    public bool KeepWaiting => !task.IsCompleted;

    /// <summary>The work's result; rethrows what the work threw. Read it once <see cref="isDone"/>.</summary>
    public T Result => task.GetAwaiter().GetResult();
}
