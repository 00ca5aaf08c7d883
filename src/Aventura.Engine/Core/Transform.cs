/*
 * Keeps the parent and child links between game objects and converts between local and world
 * space. Position, rotation and scale are stored in local form; world values are computed on each
 * read by climbing the parents, and the world setters convert back to local. Local changes pass
 * through setters that ignore an equal value and otherwise take the renderers on and below this
 * transform out of their merged meshes. SetParent keeps the links on both sides, the scene's root
 * list and the active state in step.
 */
using System.Numerics;

namespace Aventura.Engine;

/// <summary>Position, rotation and scale of a game object, relative to its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Transform? parentTransform;

    internal Transform(GameObject owner) => gameObject = owner;

    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;

    /// <summary>How many renderers drawn in a merged mesh sit on this transform or under it; they leave it when it moves.</summary>
    internal int BatchedBelow;

    public GameObject gameObject { get; }

    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            if (value == localPositionValue)
                return;
            localPositionValue = value;
            Moved();
        }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            // Compared component by component: q and -q describe the same rotation but count as a
            // change here.
            if (value == localRotationValue)
                return;
            localRotationValue = value;
            Moved();
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            if (value == localScaleValue)
                return;
            localScaleValue = value;
            Moved();
        }
    }

    private void Moved()
    {
        if (BatchedBelow > 0)
            ReleaseBatched();
    }

    /// <summary>Takes every renderer on this transform and under it out of its merged mesh: they no longer stand still.</summary>
    internal void ReleaseBatched()
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Rendering.MeshRenderer renderer)
                renderer.LeaveBatch();
        // The count is read again on each pass, so the walk stops once it reaches 0, and branches
        // with nothing batched are not entered.
        for (var i = 0; i < children.Count && BatchedBelow > 0; i++)
            if (children[i].BatchedBelow > 0)
                children[i].ReleaseBatched();
    }

    public Transform? parent => parentTransform;
    public IReadOnlyList<Transform> Children => children;

    /// <summary>The same list, typed for the engine's per-frame loops (no interface call per item).</summary>
    internal List<Transform> ChildList => children;
    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Transform? FirstChild => children.Count > 0 ? children[0] : null;

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform != null)
                t = t.parentTransform;
            return t;
        }
    }

    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parentTransform)
            return;
        // Climbs from the new parent to its root; meeting this transform means a cycle, which
        // would make the world getters recurse without end. The check comes before any change, so
        // a throw leaves the tree as it was.
        for (var p = newParent; p != null; p = p.parentTransform)
            if (p == this)
                throw new InvalidOperationException($"'{gameObject.name}' cannot become its own descendant.");
        // World values depend on the parent, so they must be read before the link changes.
        var worldPos = position;
        var worldRot = rotation;
        // Needed even though the setters release too: with keepWorld false no local value changes,
        // yet the object may still move in the world.
        if (BatchedBelow > 0)
            ReleaseBatched();
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
        gameObject.Scene.SetRoot(gameObject, newParent == null);
        gameObject.Runtime.Registry.NoteChange();
        // Scale is not compensated: localScale stays, so the world size follows the new parent's
        // scale.
        if (keepWorld)
        {
            position = worldPos;
            rotation = worldRot;
        }
        gameObject.RefreshActive();
    }

    /// <summary>
    /// Cuts the link and nothing else: the object is not listed as a scene root, its world pose is
    /// not kept and its active state is not refreshed.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        parentTransform?.children.Remove(this);
        parentTransform = null;
    }

    public Vector3 position
    {
        get => parentTransform == null ? localPosition : parentTransform.TransformPoint(localPosition);
        set => localPosition = parentTransform == null ? value : parentTransform.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parentTransform == null ? localRotation : Quaternion.Normalize(parentTransform.rotation * localRotation);
        // Takes the parent's rotation off the left side. Under a parent turned 90 degrees about Y,
        // a world rotation of 120 degrees about Y is stored as a local 30.
        set =>
            localRotation =
                parentTransform == null
                    ? Quaternion.Normalize(value)
                    : Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * value);
    }

    /// <summary>World Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 eulerAngles
    {
        get => Angles.ToEuler(rotation);
        set => rotation = Angles.FromEuler(value);
    }

    public Vector3 localEulerAngles
    {
        get => Angles.ToEuler(localRotation);
        set => localRotation = Angles.FromEuler(value);
    }

    /// <summary>
    /// Multiplies axis by axis and ignores rotation between the levels, so under a turned child
    /// with an unevenly scaled parent it only approximates what LocalToWorld does.
    /// </summary>
    public Vector3 lossyScale => parentTransform == null ? localScale : parentTransform.lossyScale * localScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>Local-to-world matrix (row vectors, as System.Numerics multiplies).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            // With row vectors the leftmost matrix applies first: scale, then rotation, then
            // translation, then the parent's matrix.
            var local =
                Matrix4x4.CreateScale(localScale)
                * Matrix4x4.CreateFromQuaternion(localRotation)
                * Matrix4x4.CreateTranslation(localPosition);
            return parentTransform == null ? local : local * parentTransform.LocalToWorld;
        }
    }

    /// <summary>
    /// This transform's matrix into the space of <paramref name="ancestor"/> (one of its parents, or null
    /// for the world): what <see cref="LocalToWorld"/> would be if that ancestor stood at the origin.
    /// </summary>
    public Matrix4x4 RelativeTo(Transform? ancestor)
    {
        var local =
            Matrix4x4.CreateScale(localScale)
            * Matrix4x4.CreateFromQuaternion(localRotation)
            * Matrix4x4.CreateTranslation(localPosition);
        // The ancestor's own matrix is left out. If the given transform is not above this one, the
        // climb ends at the root and the result equals LocalToWorld.
        return parentTransform == null || parentTransform == ancestor ? local : local * parentTransform.RelativeTo(ancestor);
    }

    /// <summary>
    /// Scale, then rotate, then move: at position (10,0,0), unrotated with scale 2, local (1,0,0)
    /// becomes (12,0,0).
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) =>
        position + Vector3.Transform(local * lossyScale, rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var scale = lossyScale;
        var v = Vector3.Transform(world - position, Quaternion.Inverse(rotation));
        // Undoes TransformPoint in reverse order. An axis with scale 0 has no inverse, so it
        // yields 0 instead of infinity or NaN.
        return new Vector3(
            scale.X == 0 ? 0 : v.X / scale.X,
            scale.Y == 0 ? 0 : v.Y / scale.Y,
            scale.Z == 0 ? 0 : v.Z / scale.Z
        );
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public Vector3 InverseTransformDirection(Vector3 world) =>
        Vector3.Transform(world, Quaternion.Inverse(rotation));

    /// <summary>Rotates by Euler degrees, about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        // In a quaternion product the right factor applies first, so delta on the right turns
        // about the object's own axes and delta on the left about the world's.
        var delta = Angles.FromEuler(eulerDegrees);
        if (relativeToSelf)
            localRotation = Quaternion.Normalize(localRotation * delta);
        else
            rotation = Quaternion.Normalize(delta * rotation);
    }

    public void Rotate(float x, float y, float z, bool relativeToSelf = true) =>
        Rotate(new Vector3(x, y, z), relativeToSelf);

    /// <summary>Rotates about a world axis through a world point, moving and turning the object.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        // A near-zero axis cannot be normalized without producing NaN, so the call does nothing.
        if (axis.LengthSquared() < 1e-12f)
            return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Angles.Deg2Rad);
        // Turns the offset from the point, then the object by the same angle. About the origin and
        // the Y axis, 90 degrees takes (1,0,0) to (0,0,-1).
        position = point + Vector3.Transform(position - point, q);
        rotation = Quaternion.Normalize(q * rotation);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        // A target at the object's own position gives no direction, so the rotation stays.
        if (dir.LengthSquared() < 1e-12f)
            return;
        rotation = Angles.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>
    /// The own-axes form turns delta but does not scale it, so its length is in world units.
    /// </summary>
    public void Translate(Vector3 delta, bool relativeToSelf = true) =>
        position += relativeToSelf ? TransformDirection(delta) : delta;

    /// <summary>
    /// Looks at direct children, active or not, and returns the first match in list order.
    /// </summary>
    public Transform? Find(string childName)
    {
        foreach (var c in children)
            if (c.gameObject.name == childName)
                return c;
        return null;
    }
}
