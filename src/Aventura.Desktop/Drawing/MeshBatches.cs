using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Transform = Aventura.Engine.Transform;

namespace Aventura.Desktop.Drawing;

/// <summary>
/// The opaque meshes of a scene merged, when it is first drawn, into a few large meshes, each one draw call:
/// everything that looks still into meshes in world space, and the parts of each moving thing that hang
/// from the same parent (a character's head and face, a limb and its hand) into one mesh that moves with
/// that parent. The colour travels in the vertices, so one mesh holds many colours. Whatever later moves
/// on its own, is switched off, destroyed, or changes colour or shape is taken out of its mesh (its
/// triangles are collapsed) and drawn alone from then on, so the picture stays what it was.
/// </summary>
internal sealed class MeshBatches : IDisposable
{
    // Corners per merged mesh: its triangles index them with 16 bits.
    private const int MaxVertices = 65_000;

    // Corners of one neighbourhood's mesh: small enough that the meshes out of view spare most of the work,
    // large enough that a level stays within a few dozen draw calls.
    private const int CellVertices = 8_000;

    // A neighbourhood's mesh also spans at most this many world units, unless it is small anyway: each one is
    // then near or far as a whole, and the far ones are drawn with lighter round shapes.
    private const float CellSpread = 25f;
    private const int SmallCellVertices = 2_000;

    private readonly ShapeMeshes shapes;
    private readonly List<Batch> batches = [];
    private Scene? scene;

    public MeshBatches(ShapeMeshes shapes) => this.shapes = shapes;

    /// <summary>Merged meshes drawn in the last frame.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Their triangles.</summary>
    public int LastTriangleCount { get; private set; }

    /// <summary>The corners the merged meshes hold in the graphics driver now, over every detail built.</summary>
    public int HeldCorners => batches.Sum(b => b.HeldCorners);

    /// <summary>Merges the meshes of a scene seen for the first time; brings the merged meshes up to date otherwise.</summary>
    public void Prepare(Scene active)
    {
        if (!ReferenceEquals(active, scene))
        {
            Clear();
            scene = active;
            Build(active);
            return;
        }
        foreach (var batch in batches)
            batch.ApplyReleases();
    }

    /// <summary>
    /// Draws the merged meshes that may show in the camera's view (all of them unless <paramref name="cull"/>), each
    /// at the detail its largest round part needs where it is nearest the camera (always fine unless <paramref name="bySize"/>).
    /// </summary>
    /// <param name="pixelsPerUnit">What one world unit spans on screen, in pixels, one unit in front of the camera.</param>
    public void Draw(Material material, WorldParts parts, in ViewVolume view, Vector3 eye, float pixelsPerUnit, bool cull = true, bool bySize = true)
    {
        LastDrawCount = 0;
        LastTriangleCount = 0;
        foreach (var batch in batches)
        {
            if (batch.Live == 0 || batch.Anchor is { } a && !a.gameObject.activeInHierarchy)
                continue;
            var model = batch.Anchor?.LocalToWorld ?? Matrix4x4.Identity;
            var (min, max) = batch.Anchor == null ? (batch.Min, batch.Max) : ViewVolume.Carry(batch.Min, batch.Max, model);
            if (cull && !view.Sees(min, max))
                continue;
            var size = batch.Anchor == null ? batch.RoundSize : batch.RoundSize * LargestSide(model);
            var mesh = batch.At(bySize ? ShapeMeshes.DetailFor(size, Distance(eye, min, max), pixelsPerUnit) : 0);
            DrawMesh(mesh, material, Matrix4x4.Transpose(model));
            parts.Handed(mesh.TriangleCount);
            LastDrawCount++;
            LastTriangleCount += mesh.TriangleCount;
        }
    }

    /// <summary>The longest of the three sides a unit shape takes on under the matrix.</summary>
    public static float LargestSide(Matrix4x4 m) =>
        MathF.Sqrt(MathF.Max(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13, m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23), m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));

    /// <summary>How far a point is from the nearest point of a box; 0 inside it.</summary>
    public static float Distance(Vector3 point, Vector3 min, Vector3 max) =>
        Vector3.Max(Vector3.Max(min - point, point - max), Vector3.Zero).Length();

    private void Build(Scene active)
    {
        var still = new List<Placed>();
        var anchored = new Dictionary<Transform, Batch>();
        var objects = active.AllObjects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.activeInHierarchy)
                continue;
            var components = go.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is not MeshRenderer { enabled: true } mr || mr.Batch != null || mr.color.a < 0.999f)
                    continue;
                if (mr.looksStill)
                {
                    var band = shapes.IsRound(mr.shape) ? SizeBand(LargestSide(go.transform.LocalToWorld)) : SizeBands;
                    still.Add(new Placed(mr, go.transform.position, shapes.Shared(mr.shape).Vertices.Length, still.Count, band));
                    continue;
                }
                // A moving thing's part: merged with its siblings' parts, relative to the parent they hang from,
                // unless the part itself runs or moves every frame.
                if (go.transform.parent is not { } parent || !StandsStillOn(go))
                    continue;
                if (!anchored.TryGetValue(parent, out var group))
                    anchored[parent] = group = new Batch(parent);
                group.Pending.Add(mr);
            }
        }
        // Round parts of like size are merged together, so that a mesh of small ones turns lighter close by
        // and is not held fine by one large one; parts without round shapes go apart.
        still.Sort(static (a, b) => a.Band != b.Band ? a.Band.CompareTo(b.Band) : a.Order.CompareTo(b.Order));
        for (int from = 0, to; from < still.Count; from = to)
        {
            for (to = from; to < still.Count && still[to].Band == still[from].Band; to++) { }
            MergeByPlace(still, from, to - from);
        }
        foreach (var group in anchored.Values)
        {
            // A lone part gains nothing from a mesh of its own.
            if (group.Pending.Count > 1)
                Finish(group);
        }
    }

    /// <summary>A still renderer waiting to be merged: where it stands, its corners, its place in the scene's order and its size band.</summary>
    private readonly record struct Placed(MeshRenderer Renderer, Vector3 Position, int Vertices, int Order, int Band);

    // Round parts by their largest side: under 0.25, 0.5, 1, 2 and 4 world units, and larger.
    private const int SizeBands = 6;

    private static int SizeBand(float side) => side <= 0f ? 0 : Math.Clamp((int)MathF.Floor(MathF.Log2(side / 0.125f)), 0, SizeBands - 1);

    /// <summary>
    /// Halves the still renderers by place, across the way they spread most, until each half has few enough
    /// corners for one mesh and spans a small part of the level; a mesh then covers one neighbourhood, the
    /// camera skips the neighbourhoods it does not see and draws the far ones lighter. Each mesh keeps the scene's order, so what is drawn first stays first.
    /// </summary>
    private void MergeByPlace(List<Placed> still, int start, int count)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(still).Slice(start, count);
        var vertices = 0;
        var (low, high) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        foreach (var p in span)
        {
            vertices += p.Vertices;
            low = Vector3.Min(low, p.Position);
            high = Vector3.Max(high, p.Position);
        }
        if (count == 0)
            return;
        var spread = high - low;
        var compact = vertices <= SmallCellVertices || MathF.Max(spread.X, MathF.Max(spread.Y, spread.Z)) <= CellSpread;
        if (vertices <= CellVertices && compact || count == 1)
        {
            span.Sort(static (a, b) => a.Order.CompareTo(b.Order));
            var batch = new Batch(null);
            foreach (var p in span)
                batch = Add(batch, p.Renderer);
            Finish(batch);
            return;
        }
        var axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Z >= spread.Y ? 2 : 1;
        span.Sort((a, b) => Along(a.Position, axis).CompareTo(Along(b.Position, axis)));
        // Cut where half the corners lie on each side.
        var (half, taken, cut) = (vertices / 2, 0, 0);
        while (cut < count - 1 && taken + span[cut].Vertices <= half)
            taken += span[cut++].Vertices;
        cut = Math.Clamp(cut, 1, count - 1);
        MergeByPlace(still, start, cut);
        MergeByPlace(still, start + cut, count - cut);
    }

    private static float Along(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    /// <summary>Nothing on the object itself runs per frame or is a body: it only rides along with its parent.</summary>
    private static bool StandsStillOn(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is not MeshRenderer && c is not Engine.Physics.Collider)
                return false;
        return true;
    }

    private Batch Add(Batch batch, MeshRenderer mr)
    {
        var vertices = shapes.Shared(mr.shape).Vertices.Length;
        if (batch.PendingVertices + vertices > MaxVertices && batch.Pending.Count > 0)
        {
            Finish(batch);
            batch = new Batch(null);
        }
        batch.Pending.Add(mr);
        batch.PendingVertices += vertices;
        return batch;
    }

    private void Finish(Batch batch)
    {
        if (batch.Pending.Count == 0)
            return;
        batch.Upload(shapes);
        batches.Add(batch);
    }

    private void Clear()
    {
        foreach (var batch in batches)
            batch.Dispose();
        batches.Clear();
        scene = null;
    }

    public void Dispose() => Clear();

    private sealed class Batch(Transform? anchor) : IMeshBatch, IDisposable
    {
        // Where each part's corners lie in the mesh of each detail that is built.
        private readonly Dictionary<MeshRenderer, Range[]> members = [];
        private readonly List<Range[]> released = [];
        private static Vector3[] zeros = [];

        // The parts in the scene's order, and the largest side of each round one (0 for the others).
        private MeshRenderer[] parts = [];
        private float[] partSizes = [];
        private ShapeMeshes? shapes;

        public readonly List<MeshRenderer> Pending = [];
        public int PendingVertices;

        /// <summary>
        /// The parts' fine mesh, and when some are round, the same parts lighter; each one built when it is first
        /// drawn, so a mesh never seen near (or never far) holds no driver memory for that detail.
        /// </summary>
        private readonly Mesh?[] meshes = new Mesh?[ShapeMeshes.Details];

        public bool HasRound { get; private set; }
        public Transform? Anchor { get; } = anchor;
        public int Live => members.Count;

        /// <summary>The box round the corners of all its meshes, in the anchor's axes (the world's for a still mesh).</summary>
        public Vector3 Min { get; private set; } = new(float.MaxValue);

        public Vector3 Max { get; private set; } = new(float.MinValue);

        /// <summary>The largest side of its round parts, in the anchor's units.</summary>
        public float RoundSize { get; private set; }

        public readonly record struct Range(int Start, int Count);

        private int MeshCount => HasRound ? ShapeMeshes.Details : 1;

        /// <summary>The mesh to draw at a detail, built if it is the first time: a mesh without round parts has only its fine one.</summary>
        public Mesh At(int detail)
        {
            detail = HasRound ? detail : 0;
            return meshes[detail] ??= Build(detail);
        }

        /// <summary>The corners of the meshes built so far.</summary>
        public int HeldCorners => meshes.Sum(m => m?.VertexCount ?? 0);

        public void Upload(ShapeMeshes shapes)
        {
            this.shapes = shapes;
            parts = [.. Pending];
            partSizes = new float[parts.Length];
            for (var i = 0; i < parts.Length; i++)
            {
                if (!shapes.IsRound(parts[i].shape))
                    continue;
                HasRound = true;
                partSizes[i] = LargestSide(parts[i].transform.RelativeTo(Anchor));
                RoundSize = MathF.Max(RoundSize, partSizes[i]);
            }
            // The box holds the corners of every detail, built or not, so culling and the choice of detail
            // do not depend on which meshes exist yet.
            var (low, high) = (Min, Max);
            for (var detail = 0; detail < MeshCount; detail++)
            {
                for (var i = 0; i < parts.Length; i++)
                {
                    var model = parts[i].transform.RelativeTo(Anchor);
                    foreach (var v in shapes.Shared(parts[i].shape, ShapeMeshes.PartDetail(detail, partSizes[i], RoundSize)).Vertices)
                    {
                        var at = Vector3.Transform(v, model);
                        low = Vector3.Min(low, at);
                        high = Vector3.Max(high, at);
                    }
                }
            }
            (Min, Max) = (low, high);
            foreach (var mr in parts)
            {
                members[mr] = new Range[ShapeMeshes.Details];
                mr.JoinBatch(this, Anchor);
            }
            Pending.Clear();
        }

        private unsafe Mesh Build(int detail)
        {
            var shapes = this.shapes!;
            int total = 0, corners = 0;
            for (var p = 0; p < parts.Length; p++)
            {
                if (!members.ContainsKey(parts[p]))
                    continue;
                var shape = shapes.Shared(parts[p].shape, ShapeMeshes.PartDetail(detail, partSizes[p], RoundSize));
                total += shape.Vertices.Length;
                corners += shape.Indices.Length;
            }
            var mesh = new Mesh(total, corners / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocColors();
            mesh.AllocIndices();
            var positions = mesh.VerticesAs<Vector3>();
            var normals = mesh.NormalsAs<Vector3>();
            var colors = mesh.ColorsAs<Raylib_cs.Color>();
            var indices = mesh.IndicesAs<ushort>();
            int at = 0, index = 0;
            for (var p = 0; p < parts.Length; p++)
            {
                var mr = parts[p];
                // A part taken out before this detail was first needed is simply left out of it.
                if (!members.TryGetValue(mr, out var ranges))
                    continue;
                var shape = shapes.Shared(mr.shape, ShapeMeshes.PartDetail(detail, partSizes[p], RoundSize));
                var model = mr.transform.RelativeTo(Anchor);
                Matrix4x4.Invert(model, out var inverse);
                var normalMatrix = Matrix4x4.Transpose(inverse);
                var color = SceneRenderer.ToRay(mr.color);
                for (var v = 0; v < shape.Vertices.Length; v++)
                {
                    positions[at + v] = Vector3.Transform(shape.Vertices[v], model);
                    normals[at + v] = Vector3.Normalize(Vector3.TransformNormal(shape.Normals[v], normalMatrix));
                    colors[at + v] = color;
                }
                foreach (var i in shape.Indices)
                    indices[index++] = (ushort)(at + i);
                ranges[detail] = new Range(at, shape.Vertices.Length);
                at += shape.Vertices.Length;
            }
            // Dynamic, so that a part taken out can have its corners collapsed in place. The corners in
            // main memory are not needed once the driver has them (raylib looks at the indices to draw).
            UploadMesh(ref mesh, true);
            MemFree(mesh.Vertices);
            MemFree(mesh.Normals);
            MemFree(mesh.Colors);
            mesh.Vertices = null;
            mesh.Normals = null;
            mesh.Colors = null;
            return mesh;
        }

        public void Release(MeshRenderer renderer)
        {
            if (members.Remove(renderer, out var ranges))
                released.Add(ranges);
        }

        /// <summary>Collapses the triangles of the parts taken out since the last frame: all their corners at one point.</summary>
        public unsafe void ApplyReleases()
        {
            if (released.Count == 0)
                return;
            foreach (var ranges in released)
            {
                for (var detail = 0; detail < ranges.Length; detail++)
                {
                    var (start, count) = ranges[detail];
                    if (meshes[detail] is not { } mesh || count == 0)
                        continue;
                    if (zeros.Length < count)
                        zeros = new Vector3[count];
                    fixed (Vector3* data = zeros)
                        UpdateMeshBuffer(mesh, 0, data, count * sizeof(Vector3), start * sizeof(Vector3));
                }
            }
            released.Clear();
        }

        public void Dispose()
        {
            foreach (var mr in members.Keys.ToArray())
                if (ReferenceEquals(mr.Batch, this))
                    mr.LeaveBatch();
            released.Clear();
            for (var detail = 0; detail < meshes.Length; detail++)
            {
                if (meshes[detail] is { } mesh)
                    UnloadMesh(mesh);
                meshes[detail] = null;
            }
        }
    }
}
