using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Aventura.Engine.Rendering.Color;

namespace Aventura.Desktop.Drawing;

/// <summary>Draws the meshes of the active and kept scenes through the runtime's main camera.</summary>
internal sealed class SceneRenderer : IDisposable
{
    // The same light as a Light component left at its defaults, from the front left above.
    private static readonly SceneLighting DefaultLight = new(
        Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.4f)),
        new Vector3(1f, 0.96f, 0.88f) * 0.6f,
        new Vector3(0.50f, 0.53f, 0.60f),
        new Vector3(0.30f, 0.28f, 0.26f)
    );

    private readonly ShapeMeshes shapes = new();
    private readonly LitShader shader = new();
    private readonly MeshBatches batches;
    private readonly WorldParts parts;
    private readonly bool merge;
    private readonly bool cull;
    private readonly bool bySize;
    private readonly List<DrawItem> opaque = [];
    private readonly List<DrawItem> transparent = [];
    private Material material;

    /// <param name="cull">Whether what lies wholly outside the camera's view is skipped.</param>
    /// <param name="bySize">Whether round shapes small on screen are drawn with their lighter meshes.</param>
    public SceneRenderer(bool merge = true, int trianglesPerPart = 0, bool cull = true, bool bySize = true)
    {
        this.merge = merge;
        this.cull = cull;
        this.bySize = bySize;
        batches = new MeshBatches(shapes);
        parts = WorldParts.ForThisRenderer(trianglesPerPart);
        material = LoadMaterialDefault();
        if (shader.Valid)
            material.Shader = shader.Shader;
    }

    public bool ShaderValid => shader.Valid;

    /// <summary>Objects drawn in the last frame.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Triangles handed to the graphics driver in the last frame.</summary>
    public int LastTriangleCount { get; private set; }

    /// <summary>The corners the merged meshes hold in the graphics driver now.</summary>
    public int HeldCorners => batches.HeldCorners;

    /// <summary>The colour behind the world: the main camera's background, else a plain sky.</summary>
    public static Raylib_cs.Color Background(GameRuntime runtime) =>
        ToRay(runtime.MainCamera?.backgroundColor ?? EngineColor.Hex("#9fd3f0"));

    public unsafe void Draw(GameRuntime runtime, int width, int height)
    {
        var camera = runtime.MainCamera;
        LastDrawCount = 0;
        LastTriangleCount = 0;
        if (camera == null)
            return;
        var lighting = DefaultLight;
        // Without the lit shader a vertex colour would be lost: every mesh is drawn on its own then.
        if (shader.Valid && merge)
            batches.Prepare(runtime.Scenes.Active);
        opaque.Clear();
        transparent.Clear();
        Collect(runtime.Scenes.Active, ref lighting, out var foundLight);
        Collect(runtime.Scenes.Kept, ref lighting, out _, foundLight);

        var eye = camera.transform.position;
        var view = ViewMatrices.View(eye, camera.transform.rotation);
        var projection = ViewMatrices.Projection(
            camera.fieldOfView,
            (float)width / Math.Max(1, height),
            camera.nearClipPlane,
            camera.farClipPlane
        );
        var volume = new ViewVolume(
            eye,
            camera.transform.rotation,
            camera.fieldOfView,
            (float)width / Math.Max(1, height),
            MathF.Max(camera.nearClipPlane, 1e-3f),
            MathF.Max(camera.farClipPlane, MathF.Max(camera.nearClipPlane, 1e-3f) * 1.01f)
        );
        var sky = camera.backgroundColor;
        shader.SetFrame(lighting, eye, new Vector3(sky.r, sky.g, sky.b), camera.farClipPlane * 0.45f, camera.farClipPlane);

        ViewMatrices.BeginWorld(projection, view);

        material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        parts.StartFrame();
        var pixelsPerUnit = height * 0.5f / MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * 0.5f * Angles.Deg2Rad);
        batches.Draw(material, parts, volume, eye, pixelsPerUnit, cull, bySize);
        var drawn = batches.LastDrawCount;
        foreach (var item in opaque)
            drawn += Submit(item, volume, eye, pixelsPerUnit);
        // What is out of view is neither sorted nor drawn.
        var kept = 0;
        for (var i = 0; i < transparent.Count; i++)
            if (Seen(transparent[i], volume))
                transparent[kept++] = transparent[i];
        transparent.RemoveRange(kept, transparent.Count - kept);
        if (transparent.Count > 0)
        {
            foreach (ref var item in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(transparent))
                item.Distance = Vector3.DistanceSquared(item.World.Translation, eye);
            transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DisableDepthMask();
            foreach (var item in transparent)
                drawn += Submit(item, volume, eye, pixelsPerUnit);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        LastDrawCount = drawn;
        LastTriangleCount += batches.LastTriangleCount;

        ViewMatrices.EndWorld();
    }

    /// <summary>The box round the item in the world.</summary>
    private (Vector3 Low, Vector3 High) WorldBox(in DrawItem item)
    {
        var (min, max) = shapes.Extent(item.Shape);
        return ViewVolume.Carry(min, max, item.World);
    }

    private bool Seen(in DrawItem item, in ViewVolume volume) => !cull || Seen(WorldBox(item), volume);

    private bool Seen((Vector3 Low, Vector3 High) box, in ViewVolume volume) => !cull || volume.Sees(box.Low, box.High);

    /// <summary>Draws the item if it may show in the view, lighter if it is round and small on screen; the draw calls made.</summary>
    private unsafe int Submit(in DrawItem item, in ViewVolume volume, Vector3 eye, float pixelsPerUnit)
    {
        var box = WorldBox(item);
        if (!Seen(box, volume))
            return 0;
        var detail = bySize && shapes.IsRound(item.Shape)
            ? ShapeMeshes.DetailFor(MeshBatches.LargestSide(item.World), MeshBatches.Distance(eye, box.Low, box.High), pixelsPerUnit)
            : 0;
        var mesh = shapes[item.Shape, detail];
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRay(item.Color);
        var model = shapes.Local(item.Shape) * item.World;
        // raylib's matrices are column-vector ones: the transpose of System.Numerics' row-vector form.
        DrawMesh(mesh, material, Matrix4x4.Transpose(model));
        parts.Handed(mesh.TriangleCount);
        LastTriangleCount += mesh.TriangleCount;
        return 1;
    }

    private void Collect(Scene scene, ref SceneLighting lighting, out bool foundLight, bool haveLight = false)
    {
        foundLight = haveLight;
        var objects = scene.AllObjects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.activeInHierarchy)
                continue;
            var components = go.Components;
            for (var c = 0; c < components.Count; c++)
            {
                switch (components[c])
                {
                    case MeshRenderer { enabled: true, Batch: null } mr:
                        var color = mr.color;
                        if (color.a <= 0.001f)
                            break;
                        var item = new DrawItem(mr.shape, go.transform.LocalToWorld, color);
                        (color.a < 0.999f ? transparent : opaque).Add(item);
                        break;
                    case WalkPose { enabled: true }:
                        AddShadow(go.transform);
                        break;
                    case Light { enabled: true } light when !foundLight:
                        foundLight = true;
                        lighting = new SceneLighting(
                            light.transform.forward,
                            new Vector3(light.color.r, light.color.g, light.color.b) * light.intensity,
                            new Vector3(light.skyAmbient.r, light.skyAmbient.g, light.skyAmbient.b),
                            new Vector3(light.groundAmbient.r, light.groundAmbient.g, light.groundAmbient.b)
                        );
                        break;
                }
            }
        }
    }

    /// <summary>
    /// A soft round shadow on the ground under a character: anything that walks (doors and gates
    /// have animators too, but no feet), whose object's origin is at its feet. Three stacked discs make the edge soft.
    /// </summary>
    private void AddShadow(Aventura.Engine.Transform t)
    {
        var scale = t.lossyScale;
        var radius = 0.42f * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        var feet = t.position + new Vector3(0f, 0.015f, 0f);
        for (var ring = 0; ring < 3; ring++)
        {
            var r = radius * (1f - ring * 0.22f);
            var world = Matrix4x4.CreateScale(2f * r, 0.002f, 2f * r) * Matrix4x4.CreateTranslation(feet + new Vector3(0f, ring * 0.002f, 0f));
            transparent.Add(new DrawItem(MeshShape.Cylinder, world, new EngineColor(0.05f, 0.08f, 0.05f, 0.14f)));
        }
    }

    public static Raylib_cs.Color ToRay(EngineColor c) =>
        new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public unsafe void Dispose()
    {
        // The material would unload our shader itself; give it back the default first so each is unloaded once.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        UnloadMaterial(material);
        batches.Dispose();
        shader.Dispose();
        shapes.Dispose();
    }

    private struct DrawItem(MeshShape shape, Matrix4x4 world, EngineColor color)
    {
        public MeshShape Shape = shape;
        public Matrix4x4 World = world;
        public EngineColor Color = color;
        public float Distance;
    }
}
