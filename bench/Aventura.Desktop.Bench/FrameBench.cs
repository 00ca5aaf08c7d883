using System.Diagnostics;
using System.Numerics;
using Aventura.Content;
using Aventura.Desktop.Drawing;
using Aventura.Engine;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Aventura.Desktop.Bench;

/// <summary>
/// One frame of the game's window (input, the runtime's frame, drawing) against a bare Raylib-cs
/// loop drawing the same meshes and the same text with the same shader, in the same window.
/// Neither is paced: vsync and the 60 fps cap are off.
/// </summary>
internal static class FrameBench
{
    private const int Warmup = 120;
    private const int FramesPerRound = 400;
    private const int Rounds = 5;

    public static void Run(string[] args)
    {
        var sceneName = args.Length > 0 ? args[0] : null;
        var list = sceneName == null ? new SceneList().Add("Sustituto", StandInScene.Build) : GameScenes.Build();
        using var runtime = new GameRuntime(new RuntimeOptions { Scenes = list });
        var options = new HostOptions { StartScene = sceneName };
        using var window = GameWindow.Open(runtime, options, null, paced: false)
            ?? throw new InvalidOperationException("no window: run under a display (xvfb-run)");
        window.Boot();
        for (var i = 0; i < Warmup; i++)
            window.Step();

        var bare = new BareLoop(runtime, window);
        for (var i = 0; i < Warmup; i++)
            bare.Frame();

        var game = new List<double>();
        var plain = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            game.Add(Time(() => window.Step()));
            plain.Add(Time(bare.Frame));
        }
        bare.Dispose();
        var g = GameRuns.Median(game);
        var b = GameRuns.Median(plain);
        Console.WriteLine(
            $"frame of {(sceneName ?? "the stand-in town")} ({bare.MeshCount} meshes, {bare.TextCount} texts, {GetScreenWidth()}×{GetScreenHeight()}): "
                + $"game {g:F3} ms, bare Raylib-cs loop {b:F3} ms, ratio {g / b:F2} (limit 1.3); medians of {Rounds} rounds of {FramesPerRound} frames"
        );
    }

    private static double Time(Action frame)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < FramesPerRound; i++)
            frame();
        return watch.Elapsed.TotalMilliseconds / FramesPerRound;
    }

    /// <summary>The same meshes, colours and texts, captured once, drawn the plainest way raylib allows.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly List<(MeshShape Shape, Matrix4x4 Model, Raylib_cs.Color Color)> meshes = [];
        private readonly List<(string Text, Vector2 Position, float Size, Raylib_cs.Color Color)> texts = [];
        private readonly ShapeMeshes shapes = new();
        private readonly LitShader shader = new();
        private readonly FontSet fonts;
        private readonly Camera3D camera;
        private readonly Raylib_cs.Color background;
        private Material material;

        public BareLoop(GameRuntime runtime, GameWindow window)
        {
            fonts = new FontSet(null, runtime.Log);
            material = LoadMaterialDefault();
            material.Shader = shader.Shader;
            foreach (var go in runtime.Scenes.Active.AllObjects)
            {
                if (!go.activeInHierarchy)
                    continue;
                if (go.GetComponent<MeshRenderer>() is { } mr)
                    meshes.Add((mr.shape, Matrix4x4.Transpose(shapes.Local(mr.shape) * go.transform.LocalToWorld), SceneRenderer.ToRay(mr.color)));
                if (go.GetComponent<Text>() is { } t)
                    texts.Add((t.text, t.ScreenRect.position, t.PixelFontSize, SceneRenderer.ToRay(t.color)));
            }
            var cam = runtime.MainCamera!;
            // raylib's world is right-handed: mirror x so the picture matches the game's.
            var mirror = new Vector3(-1, 1, 1);
            camera = new Camera3D(cam.transform.position * mirror, (cam.transform.position + cam.transform.forward) * mirror, Vector3.UnitY, cam.fieldOfView, CameraProjection.Perspective);
            background = SceneRenderer.Background(runtime);
            shader.SetFrame(
                new SceneLighting(Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.4f)), new Vector3(0.6f), new Vector3(0.5f), new Vector3(0.3f)),
                camera.Position,
                Vector3.One,
                200f,
                500f
            );
            _ = window;
        }

        public int MeshCount => meshes.Count;
        public int TextCount => texts.Count;

        public void Frame()
        {
            BeginDrawing();
            ClearBackground(background);
            BeginMode3D(camera);
            foreach (var (shape, model, color) in meshes)
            {
                unsafe
                {
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                }
                DrawMesh(shapes[shape], material, model);
            }
            EndMode3D();
            foreach (var (text, position, size, color) in texts)
                fonts.Draw(text, position, size, color);
            EndDrawing();
        }

        public unsafe void Dispose()
        {
            material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            UnloadMaterial(material);
            shader.Dispose();
            shapes.Dispose();
            fonts.Dispose();
        }
    }
}
