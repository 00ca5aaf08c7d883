namespace Aventura.Engine.Rendering;

/// <summary>The simple shapes the window can draw. Each is unit-sized and centred on its object.</summary>
public enum MeshShape
{
    /// <summary>1 × 1 × 1.</summary>
    Cube,

    /// <summary>Diameter 1.</summary>
    Sphere,

    /// <summary>Diameter 1, height 1 along y.</summary>
    Cylinder,

    /// <summary>Height 1 along y, diameter 0.5: two hemispheres of radius 0.25 joined by a cylinder.</summary>
    Capsule,

    /// <summary>Base diameter 1 at y = −0.5, tip at y = +0.5.</summary>
    Cone,

    /// <summary>1 × 1 in x and z, facing +y, seen from above only.</summary>
    Plane,

    /// <summary>
    /// A wedge 1 × 1 × 1: a triangle in x and z with its tip at z = +0.5 and its base along z = −0.5,
    /// 1 thick along y. Flattened, it is the head of an arrow pointing +z.
    /// </summary>
    Prism,

    /// <summary>
    /// A curved sheet, seen from both sides: half of the side of a truncated cone, 1 high along y, a half
    /// circle of diameter 0.5 at the top (y = +0.5) widening to diameter 1 at the bottom (y = −0.5). It
    /// bulges towards −z and is open towards +z, its two edges in the plane z = 0, and it falls in shallow
    /// folds that deepen towards the bottom edge: cloth hanging round a back, a hood, an awning.
    /// </summary>
    Drape,
}

/// <summary>
/// A group of renderers that the window draws as one merged mesh. It is told when one of them stops
/// standing still (it moves, is switched off, destroyed, or changes colour or shape), and from then on
/// that renderer is drawn on its own.
/// </summary>
public interface IMeshBatch
{
    void Release(MeshRenderer renderer);
}

/// <summary>Draws its object as a coloured shape scaled by the transform.</summary>
public sealed class MeshRenderer : Component
{
    private MeshShape shapeValue = MeshShape.Cube;
    private Color colorValue = Color.White;

    public MeshShape shape
    {
        get => shapeValue;
        set
        {
            if (value == shapeValue)
                return;
            shapeValue = value;
            LeaveBatch();
        }
    }

    /// <summary>This renderer's own material colour; changing it touches no other object.</summary>
    public Color color
    {
        get => colorValue;
        set
        {
            if (value == colorValue)
                return;
            colorValue = value;
            LeaveBatch();
        }
    }

    /// <summary>Set by the window when drawing; null until then.</summary>
    public object? DrawCache;

    /// <summary>The merged mesh this renderer is drawn in, or null when it is drawn on its own.</summary>
    public IMeshBatch? Batch { get; private set; }

    /// <summary>The transform the merged mesh moves with (null: the world); the renderer's place is fixed relative to it.</summary>
    public Transform? BatchAnchor { get; private set; }

    /// <summary>
    /// Puts the renderer in a merged mesh drawn relative to <paramref name="anchor"/> (one of its parents, or
    /// null for the world): the anchor and what is above it may move; a change below it, on the renderer's
    /// own transform, colour, shape or switches, takes the renderer out again.
    /// </summary>
    public void JoinBatch(IMeshBatch batch, Transform? anchor = null)
    {
        if (Batch != null || !IsActiveAndEnabled)
            return;
        Batch = batch;
        BatchAnchor = anchor;
        for (var t = transform; t != null && t != anchor; t = t.parent)
            t.BatchedBelow++;
    }

    /// <summary>Takes the renderer out of its merged mesh, if it is in one, and tells the mesh.</summary>
    public void LeaveBatch()
    {
        var batch = Batch;
        if (batch == null)
            return;
        Batch = null;
        for (var t = transform; t != null && t != BatchAnchor; t = t.parent)
            t.BatchedBelow--;
        BatchAnchor = null;
        batch.Release(this);
    }

    /// <summary>
    /// Whether the renderer looks as if it will stand still, so that drawing it in a merged mesh pays:
    /// switched on, opaque, and nothing on its object or above it is a body, an agent, or runs every frame.
    /// Only a guess: whatever later moves it still takes it out of its mesh.
    /// </summary>
    public bool looksStill
    {
        get
        {
            if (!IsActiveAndEnabled || Batch != null || colorValue.a < 0.999f)
                return false;
            for (var t = transform; t != null; t = t.parent)
            {
                var components = t.gameObject.Components;
                for (var i = 0; i < components.Count; i++)
                {
                    var c = components[i];
                    if ((c.Overrides & (Moments.Update | Moments.FixedUpdate | Moments.LateUpdate)) != 0 || c is Physics.Rigidbody or Physics.CharacterController or Navigation.NavMeshAgent)
                        return false;
                }
            }
            return true;
        }
    }

    private protected override void RunsChanged()
    {
        if (!IsActiveAndEnabled)
            LeaveBatch();
    }
}
