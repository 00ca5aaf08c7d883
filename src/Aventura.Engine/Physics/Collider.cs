using System.Numerics;

namespace Aventura.Engine.Physics;

/// <summary>
/// Base of the shapes physics knows. A collider with a rigid body, character controller or navigation
/// agent on its object or a parent moves with it and is checked every fixed step; any other collider is
/// static: placed once, and placed again only when its own settings change or when
/// <see cref="SyncTransform"/> or <see cref="PhysicsWorld.SyncTransforms"/> is called.
/// Give anything a script moves a kinematic <see cref="Rigidbody"/>.
/// </summary>
public abstract class Collider : Component
{
    private bool trigger;

    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value)
                return;
            trigger = value;
            Changed();
        }
    }

    /// <summary>The nearest rigid body on this object or a parent.</summary>
    public Rigidbody? attachedRigidbody => Registered ? Body : PhysicsWorld.FindBody(gameObject);

    /// <summary>World-space box around the collider as it stands now.</summary>
    public Bounds bounds => ComputeShape().Bounds;

    /// <summary>The point of the collider nearest to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => ShapeMath.ClosestPoint(ComputeShape(), point);

    /// <summary>Places a static collider again after its object was moved by hand.</summary>
    public void SyncTransform()
    {
        if (Registered)
            Runtime.Physics.Resync(this);
    }

    internal abstract WorldShape ComputeShape();

    protected void Changed()
    {
        if (Registered && gameObject != null)
            Runtime.Physics.Resync(this);
    }

    /// <summary>Sets a shape setting and tells the world the shape changed.</summary>
    protected void Set<T>(ref T field, T value)
    {
        field = value;
        Changed();
    }

    protected sealed override void Awake() => Runtime.Physics.Add(this);

    // Bookkeeping of the world; one collider belongs to one runtime.
    internal int Id;
    internal bool Registered;
    internal bool IsMoving;
    internal Rigidbody? Body;
    internal WorldShape Shape;
    internal int ListIndex = -1;
    internal bool PendingSync;

    /// <summary>Whether this collider was last placed as a solid static one, the kind the walkable grid is made of.</summary>
    internal bool PlacedSolid;
    internal int QueryStamp;
    internal bool InHash;
    internal bool InBigList;
    internal Int3 HashMin;
    internal Int3 HashMax;
}
