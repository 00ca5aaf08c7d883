namespace Aventura.Engine;

/// <summary>A scene loading in the background; frame tasks can yield it to wait for it.</summary>
public sealed class AsyncSceneLoad : IFrameWait
{
    internal AsyncSceneLoad(int index, int frames)
    {
        Index = index;
        FramesLeft = Math.Max(1, frames);
        TotalFrames = FramesLeft;
    }

    public int Index { get; }
    internal int FramesLeft;
    internal int TotalFrames;

    /// <summary>From 0 when asked to 1 when the scene has replaced the loaded ones.</summary>
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }

    /// <summary>
    /// Unscaled seconds from the request before the scene may replace the loaded ones (a loading screen's
    /// least time on screen). In the window they pass with the wall clock, a long build included; runs that
    /// step a fixed time per frame count them in those steps, so a script plays the same on every machine.
    /// </summary>
    public float minimumSeconds { get; set; }

    internal float RequestedAt;
    public bool KeepWaiting => !isDone;
}
