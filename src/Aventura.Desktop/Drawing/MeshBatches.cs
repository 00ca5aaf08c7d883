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

    private readonly ShapeMeshes shapes;
    private readonly List<Batch> batches = [];
    private Scene? scene;

    public MeshBatches(ShapeMeshes shapes) => this.shapes = shapes;

    /// <summary>Merged meshes drawn in the last frame.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Their triangles.</summary>
    public int LastTriangleCount { get; private set; }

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

    /// <summary>Draws the merged meshes that may show in the camera's view (all of them unless <paramref name="cull"/>).</summary>
    public void Draw(Material material, WorldParts parts, in ViewVolume view, bool cull = true)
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
            DrawMesh(batch.Mesh, material, Matrix4x4.Transpose(model));
            parts.Handed(batch.Mesh.TriangleCount);
            LastDrawCount++;
            LastTriangleCount += batch.Mesh.TriangleCount;
        }
    }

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
                    still.Add(new Placed(mr, go.transform.position, shapes.Shared(mr.shape).Vertices.Length, still.Count));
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
        MergeByPlace(still, 0, still.Count);
        foreach (var group in anchored.Values)
        {
            // A lone part gains nothing from a mesh of its own.
            if (group.Pending.Count > 1)
                Finish(group);
        }
    }

    /// <summary>A still renderer waiting to be merged: where it stands, its corners, and its place in the scene's order.</summary>
    private readonly record struct Placed(MeshRenderer Renderer, Vector3 Position, int Vertices, int Order);

    /// <summary>
    /// Halves the still renderers by place, across the way they spread most, until each half has few enough
    /// corners for one mesh; a mesh then covers one neighbourhood of the level, and the camera skips the
    /// neighbourhoods it does not see. Each mesh keeps the scene's order, so what is drawn first stays first.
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
        if (vertices <= CellVertices || count == 1)
        {
            span.Sort(static (a, b) => a.Order.CompareTo(b.Order));
            var batch = new Batch(null);
            foreach (var p in span)
                batch = Add(batch, p.Renderer);
            Finish(batch);
            return;
        }
        var spread = high - low;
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
        private readonly Dictionary<MeshRenderer, (int Start, int Count)> members = [];
        private readonly List<(int Start, int Count)> released = [];
        private static Vector3[] zeros = [];
        private bool uploaded;

        public readonly List<MeshRenderer> Pending = [];
        public int PendingVertices;
        public Mesh Mesh;
        public Transform? Anchor { get; } = anchor;
        public int Live => members.Count;

        /// <summary>The box round the mesh's corners, in the anchor's axes (the world's for a still mesh).</summary>
        public Vector3 Min { get; private set; }

        public Vector3 Max { get; private set; }

        public unsafe void Upload(ShapeMeshes shapes)
        {
            int total = 0, corners = 0;
            foreach (var mr in Pending)
            {
                var shape = shapes.Shared(mr.shape);
                total += shape.Vertices.Length;
                corners += shape.Indices.Length;
            }
            Mesh = new Mesh(total, corners / 3);
            Mesh.AllocVertices();
            Mesh.AllocNormals();
            Mesh.AllocColors();
            Mesh.AllocIndices();
            var positions = Mesh.VerticesAs<Vector3>();
            var normals = Mesh.NormalsAs<Vector3>();
            var colors = Mesh.ColorsAs<Raylib_cs.Color>();
            var indices = Mesh.IndicesAs<ushort>();
            int at = 0, index = 0;
            var (low, high) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
            foreach (var mr in Pending)
            {
                var shape = shapes.Shared(mr.shape);
                var model = mr.transform.RelativeTo(Anchor);
                Matrix4x4.Invert(model, out var inverse);
                var normalMatrix = Matrix4x4.Transpose(inverse);
                var color = SceneRenderer.ToRay(mr.color);
                for (var v = 0; v < shape.Vertices.Length; v++)
                {
                    positions[at + v] = Vector3.Transform(shape.Vertices[v], model);
                    low = Vector3.Min(low, positions[at + v]);
                    high = Vector3.Max(high, positions[at + v]);
                    normals[at + v] = Vector3.Normalize(Vector3.TransformNormal(shape.Normals[v], normalMatrix));
                    colors[at + v] = color;
                }
                foreach (var i in shape.Indices)
                    indices[index++] = (ushort)(at + i);
                members[mr] = (at, shape.Vertices.Length);
                mr.JoinBatch(this, Anchor);
                at += shape.Vertices.Length;
            }
            Pending.Clear();
            (Min, Max) = (low, high);
            // Dynamic, so that a part taken out can have its corners collapsed in place. The corners in
            // main memory are not needed once the driver has them (raylib looks at the indices to draw).
            UploadMesh(ref Mesh, true);
            MemFree(Mesh.Vertices);
            MemFree(Mesh.Normals);
            MemFree(Mesh.Colors);
            Mesh.Vertices = null;
            Mesh.Normals = null;
            Mesh.Colors = null;
            uploaded = true;
        }

        public void Release(MeshRenderer renderer)
        {
            if (members.Remove(renderer, out var range))
                released.Add(range);
        }

        /// <summary>Collapses the triangles of the parts taken out since the last frame: all their corners at one point.</summary>
        public unsafe void ApplyReleases()
        {
            if (released.Count == 0 || !uploaded)
                return;
            foreach (var (start, count) in released)
            {
                if (zeros.Length < count)
                    zeros = new Vector3[count];
                fixed (Vector3* data = zeros)
                    UpdateMeshBuffer(Mesh, 0, data, count * sizeof(Vector3), start * sizeof(Vector3));
            }
            released.Clear();
        }

        public void Dispose()
        {
            foreach (var mr in members.Keys.ToArray())
                if (ReferenceEquals(mr.Batch, this))
                    mr.LeaveBatch();
            released.Clear();
            if (uploaded)
                UnloadMesh(Mesh);
            uploaded = false;
        }
    }
}
