using System.Collections;

namespace Aventura.Engine;

/// <summary>Something a frame task can yield and stay suspended on until it completes.</summary>
public interface IFrameWait
{
    bool KeepWaiting { get; }
}

/// <summary>Suspends a frame task for seconds of game time; zero resumes on the next frame.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Suspends a frame task for seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A routine resumed once per frame, after the per-frame calls, until it ends.</summary>
public sealed class FrameTask : IFrameWait
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal float WakeAt = float.NegativeInfinity;
    internal bool WakeOnUnscaled;
    internal IFrameWait? Waiting;

    internal FrameTask(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Component Owner { get; }
    internal int StartFrame;
    public bool IsRunning { get; internal set; } = true;
    public bool KeepWaiting => IsRunning;

    public void Stop() => IsRunning = false;
}

/// <summary>Runs the frame tasks of all components.</summary>
public sealed class FrameTaskScheduler
{
    private readonly GameRuntime runtime;
    private readonly List<FrameTask> tasks = [];
    private readonly List<FrameTask> started = [];

    internal FrameTaskScheduler(GameRuntime runtime) => this.runtime = runtime;

    public int Count => tasks.Count + started.Count;

    internal FrameTask Start(Component owner, IEnumerator routine)
    {
        var task = new FrameTask(owner, routine) { StartFrame = runtime.Time.frameCount };
        // Like a direct call: the routine runs to its first wait right away.
        Advance(task);
        if (task.IsRunning)
            started.Add(task);
        return task;
    }

    internal void StopAll(Component owner)
    {
        foreach (var t in tasks)
            if (t.Owner == owner)
                t.IsRunning = false;
        foreach (var t in started)
            if (t.Owner == owner)
                t.IsRunning = false;
    }

    /// <summary>Resumes every task whose wait is over. Tasks of inactive objects stay paused.</summary>
    internal void ResumeAll()
    {
        var time = runtime.Time;
        // Tasks started between frames resume on this one; tasks started during this frame wait for the next.
        for (var i = 0; i < started.Count; i++)
            if (started[i].StartFrame < time.frameCount)
            {
                tasks.Add(started[i]);
                started.RemoveAt(i--);
            }
        var write = 0;
        for (var i = 0; i < tasks.Count; i++)
        {
            var task = tasks[i];
            if (task.IsRunning && !task.Owner.IsAlive)
                task.IsRunning = false;
            if (task.IsRunning && task.Owner.IsActiveAndEnabled && Ready(task, time))
                Advance(task);
            if (task.IsRunning)
                tasks[write++] = task;
        }
        tasks.RemoveRange(write, tasks.Count - write);
        if (started.Count > 0)
        {
            tasks.AddRange(started);
            started.Clear();
        }
    }

    internal void Clear()
    {
        tasks.Clear();
        started.Clear();
    }

    private static bool Ready(FrameTask task, GameTime time)
    {
        if (task.Waiting != null)
        {
            if (task.Waiting.KeepWaiting)
                return false;
            task.Waiting = null;
        }
        var now = task.WakeOnUnscaled ? time.unscaledTime : time.time;
        return now >= task.WakeAt;
    }

    private void Advance(FrameTask task)
    {
        while (task.IsRunning)
        {
            var routine = task.Stack.Peek();
            bool moved;
            try
            {
                moved = routine.MoveNext();
            }
            catch (Exception e)
            {
                runtime.Log.Exception(e, task.Owner);
                task.IsRunning = false;
                return;
            }
            if (!moved)
            {
                task.Stack.Pop();
                if (task.Stack.Count == 0)
                {
                    task.IsRunning = false;
                    return;
                }
                continue;
            }
            switch (routine.Current)
            {
                case null:
                    task.WakeAt = float.NegativeInfinity;
                    return;
                case WaitForSeconds w:
                    task.WakeOnUnscaled = false;
                    task.WakeAt = runtime.Time.time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    task.WakeOnUnscaled = true;
                    task.WakeAt = runtime.Time.unscaledTime + w.Seconds;
                    return;
                case IEnumerator nested:
                    task.Stack.Push(nested);
                    continue;
                case IFrameWait wait:
                    task.WakeAt = float.NegativeInfinity;
                    task.Waiting = wait;
                    return;
                default:
                    task.WakeAt = float.NegativeInfinity;
                    return;
            }
        }
    }
}
