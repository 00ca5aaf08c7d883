using Aventura.Engine.Audio;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Gui;
using Aventura.Engine.Input;
using Aventura.Engine.Logging;
using Aventura.Engine.Navigation;
using Aventura.Engine.Net;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Engine.Storage;
using Aventura.Engine.UI;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Aventura.Engine;

/// <summary>What a runtime is made with. Everything but the scene list has a default.</summary>
public sealed class RuntimeOptions
{
    public required SceneList Scenes { get; init; }
    public IConfiguration? Settings { get; init; }
    public IPreferences? Preferences { get; init; }

    /// <summary>The player's own settings, kept apart from the progress.</summary>
    public IPreferences? PlayerSettings { get; init; }
    public ILoggerFactory? LoggerFactory { get; init; }
    public HttpService? Http { get; init; }

    /// <summary>Seeds the runtime's random numbers, so that a test sees the same ones every run; null for a fresh seed.</summary>
    public int? RandomSeed { get; init; }
}

/// <summary>
/// Owns everything game-wide: scenes, time, input, physics, navigation, UI, storage, HTTP and log.
/// A host drives it one frame at a time; nothing here is static, so runtimes can live side by side.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    private readonly List<GameObject> destroyQueue = [];
    private readonly List<Component> componentDestroyQueue = [];
    private readonly bool ownsHttp;

    public GameRuntime(RuntimeOptions options)
    {
        Settings = options.Settings ?? new ConfigurationBuilder().Build();
        var loggers = options.LoggerFactory ?? NullLoggerFactory.Instance;
        Log = new GameLog(loggers.CreateLogger("Aventura"));
        Registry = new ComponentRegistry();
        Tasks = new FrameTaskScheduler(this);
        Scenes = new SceneManager(this, options.Scenes);
        Preferences = options.Preferences ?? new MemoryPreferences();
        PlayerSettings = options.PlayerSettings ?? new MemoryPreferences();
        ownsHttp = options.Http is null;
        Http = options.Http ?? new HttpService(HttpSettings.From(Settings), Log);
        Outbox = new Outbox(Http, Preferences as IOutboxStore ?? new MemoryOutboxStore(), Log);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld(this);
        Ui = new UiSystem(this);
        Gui = new ImGui(this);
        Audio = new AudioSystem();
        Json = new JsonRecords(Log);
        Dialogue = new DialogueBox();
        Random = options.RandomSeed is { } seed ? new Random(seed) : new Random();
    }

    /// <summary>The runtime's random numbers (the order of a question's choices asked again, for one).</summary>
    public Random Random { get; }

    public IConfiguration Settings { get; }
    public GameLog Log { get; }
    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public Screen Screen { get; } = new();
    public SceneManager Scenes { get; }
    public FrameTaskScheduler Tasks { get; }
    public IPreferences Preferences { get; }
    public IPreferences PlayerSettings { get; }
    public HttpService Http { get; }

    /// <summary>Uploads that are kept until a server has them.</summary>
    public Outbox Outbox { get; }
    public JsonRecords Json { get; }
    public FileStore Files { get; } = new();
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }
    public UiSystem Ui { get; }
    public ImGui Gui { get; }
    public AudioSystem Audio { get; }
    public DialogueBox Dialogue { get; }
    internal ComponentRegistry Registry { get; }

    public bool QuitRequested { get; private set; }

    /// <summary>The camera the window draws through: the enabled one with the highest depth.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var cam in Cameras)
                if (cam.IsActiveAndEnabled && (best == null || cam.depth > best.depth))
                    best = cam;
            return best;
        }
    }

    /// <summary>Every live camera of the loaded scenes, so finding the main one does not walk the scene.</summary>
    internal List<Camera> Cameras { get; } = [];

    /// <summary>Asks the host to close the game after this frame.</summary>
    public void Quit()
    {
        Log.Info("Salida del juego solicitada.");
        QuitRequested = true;
    }

    /// <summary>Loads the scene at this position at once, as the first scene of a run.</summary>
    public void Boot(int index = 0) => Scenes.Replace(index);

    /// <summary>
    /// One frame. The order of the moments, written down once:
    /// finished HTTP requests complete; starts; fixed steps (per-step calls, then physics and trigger entry/exit); clicks;
    /// per-frame calls; frame tasks; after-frame calls; the GUI pass; then, at the end of the frame,
    /// destroys, a pending scene load and the asynchronous loads (a new scene's components start
    /// there, before it is first drawn), and the input frame closes.
    /// </summary>
    public void Frame(float deltaSeconds)
    {
        Time.BeginFrame(deltaSeconds);
        Audio.Advance(Time.unscaledTime);
        Http.DeliverCompletions();
        Outbox.Pump(Time.unscaledTime);
        RunStarts();
        while (Time.TakeFixedStep())
        {
            Run<FixedUpdateCall>(Registry.FixedUpdate);
            Physics.Step(Time.fixedDeltaTime);
        }
        Ui.DispatchInput();
        Physics.DispatchClicks();
        Run<UpdateCall>(Registry.Update);
        Tasks.ResumeAll();
        Run<LateUpdateCall>(Registry.LateUpdate);
        Gui.BeginPass();
        Run<GuiCall>(Registry.Gui);
        Gui.EndPass();
        EndOfFrame();
        Input.EndFrame();
    }

    private void RunStarts()
    {
        Registry.RefreshIfDirty();
        if (Registry.ToStart.Count == 0)
            return;
        // A start may create components; they start on the next frame.
        var batch = Registry.ToStart.ToArray();
        Registry.ToStart.Clear();
        foreach (var c in batch)
        {
            if (c.Started || !c.IsActiveAndEnabled)
                continue;
            c.Started = true;
            c.RefreshRuns();
            Invoke(c, Moments.Start);
        }
        Registry.MarkDirty();
    }

    private interface IMomentCall
    {
        void Call(Component c);
    }

    private readonly struct UpdateCall : IMomentCall
    {
        public void Call(Component c) => c.CallUpdate();
    }

    private readonly struct FixedUpdateCall : IMomentCall
    {
        public void Call(Component c) => c.CallFixedUpdate();
    }

    private readonly struct LateUpdateCall : IMomentCall
    {
        public void Call(Component c) => c.CallLateUpdate();
    }

    private readonly struct GuiCall : IMomentCall
    {
        public void Call(Component c) => c.CallGui();
    }

    // Specialised per moment, so each pass is a plain loop of virtual calls. The try block sits outside
    // the loop, in a method of its own: with the loop inside it, the JIT left the loop's own steps (reading
    // the list, the moment's call) out of line, about half the pass. After an exception the pass logs it
    // and goes on with the next component.
    private void Run<TCall>(List<Component> list)
        where TCall : struct, IMomentCall
    {
        Registry.RefreshIfDirty();
        // Changes during the pass only mark the registry; the list stays as it is until the next pass.
        var next = 0;
        var calling = 0;
        while (next < list.Count)
        {
            try
            {
                next = RunFrom<TCall>(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list), next, ref calling);
            }
            catch (Exception e)
            {
                Log.Exception(e, list[calling]);
                next = calling + 1;
            }
        }
    }

    /// <summary>Calls the moment on every running component from <paramref name="from"/> on; <paramref name="calling"/> names the one being called.</summary>
    private static int RunFrom<TCall>(Span<Component> components, int from, ref int calling)
        where TCall : struct, IMomentCall
    {
        for (var i = from; i < components.Length; i++)
        {
            var c = components[i];
            if (!c.Runs)
                continue;
            calling = i;
            default(TCall).Call(c);
        }
        return components.Length;
    }

    /// <summary>Calls one moment of one component; an exception is logged and the loop goes on.</summary>
    internal void Invoke(Component c, Moments moment, Collider? other = null)
    {
        try
        {
            c.Call(moment, other);
        }
        catch (Exception e)
        {
            Log.Exception(e, c);
        }
    }

    /// <summary>Tells every live component of an object about a collider entering or leaving its volume.</summary>
    internal void SendTrigger(GameObject target, Collider other, bool enter)
    {
        var moment = enter ? Moments.TriggerEnter : Moments.TriggerExit;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Overrides & moment) != 0 && c.IsActiveAndEnabled)
                Invoke(c, moment, other);
        }
    }

    internal void SendMouseDown(GameObject target)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Overrides & Moments.MouseDown) != 0 && c.IsActiveAndEnabled)
                Invoke(c, Moments.MouseDown);
        }
    }

    internal void Awaken(Component c)
    {
        if (c.Awoken)
            return;
        c.Awoken = true;
        Registry.MarkDirty();
        Invoke(c, Moments.Awake);
    }

    /// <summary>Creation of every component of a freshly built scene, before any of them starts.</summary>
    internal void AwakeScene(Scene scene)
    {
        var objects = scene.AllObjects.ToArray();
        foreach (var go in objects)
        {
            var components = go.Components.ToArray();
            foreach (var c in components)
                Awaken(c);
        }
        ApplyDestroys();
    }

    /// <summary>Creates an object in the active scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null) =>
        Scenes.Active.CreateObject(name, parent);

    /// <summary>Destroys an object and its children at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go.Destroyed || go.DestroyPending)
            return;
        go.DestroyPending = true;
        go.RefreshRuns();
        destroyQueue.Add(go);
        Registry.MarkDirty();
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public void Destroy(Component c)
    {
        if (c.Destroyed || componentDestroyQueue.Contains(c))
            return;
        componentDestroyQueue.Add(c);
    }

    private void EndOfFrame()
    {
        ApplyDestroys();
        // A new scene starts before the frame ends, so the first picture of it is already set up.
        if (Scenes.EndOfFrame())
            RunStarts();
        ApplyDestroys();
    }

    private void ApplyDestroys()
    {
        if (destroyQueue.Count == 0 && componentDestroyQueue.Count == 0)
            return;
        var components = componentDestroyQueue.ToArray();
        componentDestroyQueue.Clear();
        foreach (var c in components)
            DestroyComponentNow(c);
        var objects = destroyQueue.ToArray();
        destroyQueue.Clear();
        foreach (var go in objects)
            DestroyNow(go);
        Registry.RemoveDestroyed();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed)
            return;
        c.Destroyed = true;
        c.RefreshRuns();
        if (c.Awoken)
            Invoke(c, Moments.Destroy);
        c.gameObject.Detach(c);
        Physics.Forget(c);
    }

    private void DestroyNow(GameObject go)
    {
        if (go.Destroyed)
            return;
        foreach (var child in go.transform.Children.ToArray())
            DestroyNow(child.gameObject);
        go.Destroyed = true;
        foreach (var c in go.Components.ToArray())
            DestroyComponentNow(c);
        go.transform.DetachFromParentForDestroy();
        go.Scene.Remove(go);
    }

    /// <summary>Destroys every object of a scene at once, as a load replaces it.</summary>
    internal void DestroyScene(Scene scene)
    {
        // Taking each object out of the scene's lists one by one costs the square of their number.
        scene.Closing = true;
        try
        {
            foreach (var go in scene.RootObjects.ToArray())
                DestroyNow(go);
        }
        finally
        {
            scene.Closing = false;
            scene.SweepDestroyed();
        }
        Registry.RemoveDestroyed();
    }

    public void Dispose()
    {
        DestroyScene(Scenes.Active);
        DestroyScene(Scenes.Kept);
        Tasks.Clear();
        if (ownsHttp)
            Http.Dispose();
        Preferences.Dispose();
        PlayerSettings.Dispose();
    }
}
