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

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value)
                return;
            enabledFlag = value;
            gameObject?.Runtime.Registry.MarkDirty();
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
    protected internal virtual void Awake() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    protected internal virtual void OnMouseDown() { }

    protected internal virtual void OnGUI() { }

    protected internal virtual void OnDestroy() { }

    public override string ToString() => $"{GetType().Name} on '{gameObject?.name}'";
}
