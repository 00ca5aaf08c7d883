using System.Collections;
using Aventura.Engine.Input;
using Aventura.Engine.Physics;

namespace Aventura.Engine;

/// <summary>
/// Base of everything attached to a game object. Override only the moments you need:
/// the runtime calls a moment only on components whose type overrides it.
/// </summary>
public abstract class Component
{
    private bool enabledFlag = true;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public GameRuntime Runtime => gameObject.Runtime;
    public string name => gameObject.name;
    public string tag => gameObject.tag;
    public GameTime Time => Runtime.Time;
    public InputState Input => Runtime.Input;

    internal bool Awoken;
    internal bool Started;
    internal bool Destroyed;
    internal Moments Overrides;

    /// <summary>
    /// Whether the frame loop calls this component: started, enabled, alive and on an active object.
    /// Kept up to date by start, enable, activation and destroy, so the loop reads one flag.
    /// </summary>
    internal bool Runs;

    internal void RefreshRuns()
    {
        Runs = Started && IsActiveAndEnabled;
        RunsChanged();
    }

    /// <summary>After a change of enabled, active or destroyed: for engine parts that keep state about it.</summary>
    private protected virtual void RunsChanged() { }

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value)
                return;
            enabledFlag = value;
            if (gameObject == null)
                return;
            RefreshRuns();
            gameObject.Runtime.Registry.MarkDirty();
        }
    }

    public bool IsActiveAndEnabled =>
        enabledFlag && !Destroyed && gameObject.activeInHierarchy && !gameObject.DestroyPending;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !Destroyed && gameObject.IsAlive;

    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>()
        where T : class => gameObject.GetComponentInChildren<T>();

    public FrameTask StartTask(IEnumerator routine) => Runtime.Tasks.Start(this, routine);

    public void StopAllTasks() => Runtime.Tasks.StopAll(this);

    /// <summary>Creation: called for every component of a new scene before any of them starts.</summary>
    protected virtual void Awake() { }

    protected virtual void Start() { }

    protected virtual void Update() { }

    protected virtual void FixedUpdate() { }

    protected virtual void LateUpdate() { }

    protected virtual void OnTriggerEnter(Collider other) { }

    protected virtual void OnTriggerExit(Collider other) { }

    protected virtual void OnMouseDown() { }

    protected virtual void OnGUI() { }

    protected virtual void OnDestroy() { }

    // The per-frame moments get their own entries so the frame loop can call them without a switch.
    internal void CallUpdate() => Update();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallGui() => OnGUI();

    /// <summary>Calls one moment; the runtime's only way in, so overrides stay protected.</summary>
    internal void Call(Moments moment, Collider? other)
    {
        switch (moment)
        {
            case Moments.Awake:
                Awake();
                break;
            case Moments.Start:
                Start();
                break;
            case Moments.Update:
                Update();
                break;
            case Moments.FixedUpdate:
                FixedUpdate();
                break;
            case Moments.LateUpdate:
                LateUpdate();
                break;
            case Moments.TriggerEnter:
                OnTriggerEnter(other!);
                break;
            case Moments.TriggerExit:
                OnTriggerExit(other!);
                break;
            case Moments.MouseDown:
                OnMouseDown();
                break;
            case Moments.Gui:
                OnGUI();
                break;
            case Moments.Destroy:
                OnDestroy();
                break;
        }
    }

    public override string ToString() => $"{GetType().Name} on '{gameObject?.name}'";
}
