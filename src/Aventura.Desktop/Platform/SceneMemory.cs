namespace Aventura.Desktop.Platform;

/// <summary>
/// Gives back the memory a scene change leaves behind. A level's loading leaves its garbage in the managed
/// heap's youngest generation, and in a level that allocates nothing per frame no collection ever comes to
/// free it: it stays resident for the whole level, on top of the frames the driver draws. So before the
/// first frame of a new scene a full collection runs and the heap's emptied regions go back to the system.
/// After that frame (which has unloaded the last scene's meshes), the C heap hands back what it then
/// holds free: the last scene's buffers and its larger frames. The process's very first frame is shown
/// first and collected after, so the start waits for no collection.
/// </summary>
internal sealed class SceneMemory(Action collect, Action giveBack)
{
    private object? collected;
    private object? givenBack;
    private bool shown;

    /// <summary>
    /// The collections and the C heap of this process. The collections run on Linux only, where they were
    /// measured: under Wine, a full collection at the first scene change made the Windows build stop with an
    /// internal runtime error while the runtime freed a dynamic method's code (not with the runtime's
    /// write-xor-execute mapping turned off), and that build's memory was never the figure to lower.
    /// </summary>
    public static SceneMemory ForThisProcess() =>
        OperatingSystem.IsLinux()
            ? new(() => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true), NativeHeap.GiveBack)
            : new(static () => { }, NativeHeap.GiveBack);

    /// <summary>Before a frame of <paramref name="scene"/> is drawn.</summary>
    public void BeforeDraw(object scene)
    {
        if (!shown || ReferenceEquals(collected, scene))
            return;
        collected = scene;
        collect();
    }

    /// <summary>After a frame of <paramref name="scene"/> is shown.</summary>
    public void AfterDraw(object scene)
    {
        if (!shown)
        {
            shown = true;
            collected = givenBack = scene;
            collect();
            return;
        }
        if (ReferenceEquals(givenBack, scene))
            return;
        givenBack = scene;
        giveBack();
    }
}
