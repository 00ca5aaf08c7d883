namespace Aventura.Engine;

/// <summary>
/// Loads scenes from the scene list. Immediate loads replace the active scene at the end of the
/// frame; asynchronous loads progress over a few frames and then do the same.
/// </summary>
public sealed class SceneManager
{
    private readonly GameRuntime runtime;
    private readonly List<AsyncSceneLoad> asyncLoads = [];
    private readonly Dictionary<string, double> buildSeconds = new(StringComparer.Ordinal);
    private readonly System.Diagnostics.Stopwatch wall = System.Diagnostics.Stopwatch.StartNew();
    private int pendingIndex = -1;

    internal SceneManager(GameRuntime runtime, SceneList list)
    {
        this.runtime = runtime;
        List = list;
        Kept = new Scene(runtime, "DontDestroyOnLoad", "DontDestroyOnLoad", -1);
        Active = new Scene(runtime, "", "", -1);
    }

    public SceneList List { get; }

    /// <summary>The scene of the objects kept across loads.</summary>
    public Scene Kept { get; }
    public Scene Active { get; private set; }
    public int ActiveIndex => Active.buildIndex;

    /// <summary>Frames an asynchronous load takes before its scene replaces the loaded ones.</summary>
    public int AsyncLoadFrames { get; set; } = 3;

    /// <summary>Raised with a clear message when a name or position is not in the scene list.</summary>
    public event Action<string>? LoadFailed;

    public bool LoadScene(string nameOrPath) => Queue(Resolve(nameOrPath));

    public bool LoadScene(int index) => Queue(Check(index));

    public AsyncSceneLoad? LoadSceneAsync(string nameOrPath) => QueueAsync(Resolve(nameOrPath), AsyncLoadFrames);

    public AsyncSceneLoad? LoadSceneAsync(int index) => QueueAsync(Check(index), AsyncLoadFrames);

    /// <summary>
    /// An asynchronous load that replaces the scene at the end of the frame <paramref name="frames"/> from now:
    /// 1 builds it at the end of this frame, so its first picture is the next one drawn.
    /// </summary>
    public AsyncSceneLoad? LoadSceneAsync(string nameOrPath, int frames) => QueueAsync(Resolve(nameOrPath), frames);

    /// <summary>
    /// Wall-clock seconds the last build of this scene took in this run (its builder and the creation of
    /// its components), or null when it has not been built yet: what a loading screen can expect.
    /// </summary>
    public double? LastBuildSeconds(string nameOrPath)
    {
        var index = List.Find(nameOrPath);
        return index >= 0 && buildSeconds.TryGetValue(List[index].Name, out var s) ? s : null;
    }

    /// <summary>Moves a root object to the kept scene so that loads leave it alone.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.transform.root.gameObject;
        if (root.Scene != Kept)
            root.Scene.MoveTo(root, Kept);
    }

    public GameObject? Find(string name) => Active.Find(name) ?? Kept.Find(name);

    public GameObject? FindWithTag(string tag) => Active.FindWithTag(tag) ?? Kept.FindWithTag(tag);

    public void FindAllWithTag(string tag, List<GameObject> into)
    {
        Active.FindAllWithTag(tag, into);
        Kept.FindAllWithTag(tag, into);
    }

    private int Resolve(string nameOrPath)
    {
        var index = List.Find(nameOrPath);
        if (index < 0)
            Fail($"No se encontró la escena \"{nameOrPath}\" en la lista de escenas.");
        return index;
    }

    private int Check(int index)
    {
        if (index < 0 || index >= List.Count)
        {
            Fail($"No hay ninguna escena en la posición {index} de la lista de escenas ({List.Count} escenas).");
            return -1;
        }
        return index;
    }

    private void Fail(string message)
    {
        runtime.Log.Error(message);
        LoadFailed?.Invoke(message);
    }

    private bool Queue(int index)
    {
        if (index < 0)
            return false;
        pendingIndex = index;
        return true;
    }

    private AsyncSceneLoad? QueueAsync(int index, int frames)
    {
        if (index < 0)
            return null;
        var load = new AsyncSceneLoad(index, frames) { RequestedAt = runtime.Time.unscaledTime };
        asyncLoads.Add(load);
        return load;
    }

    /// <summary>Applies a pending immediate load, or advances the asynchronous ones; true when a scene was replaced.</summary>
    internal bool EndOfFrame()
    {
        if (pendingIndex >= 0)
        {
            var index = pendingIndex;
            pendingIndex = -1;
            Replace(index);
            return true;
        }
        for (var i = 0; i < asyncLoads.Count; i++)
        {
            var load = asyncLoads[i];
            load.FramesLeft = Math.Max(0, load.FramesLeft - 1);
            load.progress = 0.9f * (load.TotalFrames - load.FramesLeft) / load.TotalFrames;
            if (load.FramesLeft > 0 || runtime.Time.unscaledTime - load.RequestedAt < load.minimumSeconds - 1e-4f)
                continue;
            asyncLoads.RemoveAt(i);
            Replace(load.Index);
            load.progress = 1f;
            load.isDone = true;
            return true;
        }
        return false;
    }

    /// <summary>Loads a scene at once; used by hosts to start the game and by tests.</summary>
    internal void Replace(int index)
    {
        var entry = List[index];
        var started = wall.Elapsed.TotalSeconds;
        runtime.DestroyScene(Active);
        var scene = new Scene(runtime, entry.Name, entry.Path, index);
        Active = scene;
        scene.Building = true;
        try
        {
            entry.Build(scene);
        }
        catch (Exception e)
        {
            runtime.Log.Error($"La escena \"{entry.Name}\" no se pudo construir: {e}");
        }
        finally
        {
            scene.Building = false;
        }
        runtime.AwakeScene(scene);
        var seconds = wall.Elapsed.TotalSeconds - started;
        buildSeconds[entry.Name] = seconds;
        runtime.Log.Info($"Escena cargada: {entry.Name} ({index}) en {seconds * 1000:F0} ms");
    }
}
