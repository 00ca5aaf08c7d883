/*
 * Compares the mean frame time of the real game window with that of a minimal drawing loop in the
 * same window. Run opens and warms up the window, then builds a BareLoop, which copies the active
 * scene's meshes, texts and camera once and afterwards redraws that fixed copy. Both save a
 * screenshot before the timed rounds, and the medians of those rounds give the printed ratio. The
 * window must be booted before BareLoop is constructed and must outlive it, since both use the
 * same graphics context.
 */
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
/// loop drawing the same meshes, one draw call each, and the same text with the same shader, through the
/// game's own view and projection, in the same window. Neither is paced: vsync and the 60 fps cap are
/// off. A screenshot of each, side by side in the temporary folder, shows that both draw the same place.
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
        // Runs before the capture below, so BareLoop copies a scene that has already been through
        // 120 frames.
        for (var i = 0; i < Warmup; i++)
            window.Step();

        var bare = new BareLoop(runtime, window);
        for (var i = 0; i < Warmup; i++)
            bare.Frame();
        var shots = Path.Combine(Path.GetTempPath(), "aventura-frame-" + (sceneName ?? "sustituto"));
        bare.Frame(Path.Combine(shots, "bare.png"));
        // The window takes the request on its next step, so the Step call below has to follow it.
        window.NextScreenshot = Path.Combine(shots, "game.png");
        window.Step();

        var game = new List<double>();
        var plain = new List<double>();
        // The two loops take turns within each round, so a slow change in machine speed or
        // temperature affects both sides alike rather than only the one measured last.
        for (var round = 0; round < Rounds; round++)
        {
            game.Add(Time(() => window.Step()));
            plain.Add(Time(() => bare.Frame()));
        }
        // Disposed by hand here because the window is closed at the end of the method, and the
        // meshes, shader and fonts must be released while its graphics context still exists.
        bare.Dispose();
        var g = GameRuns.Median(game);
        var b = GameRuns.Median(plain);
        Console.WriteLine(
            $"frame of {(sceneName ?? "the stand-in town")} ({bare.MeshCount} meshes, {bare.TextCount} texts, {GetScreenWidth()}×{GetScreenHeight()}): "
                + $"game {g:F3} ms ({window.Scene.LastDrawCount} draw calls), bare Raylib-cs loop {b:F3} ms ({bare.MeshCount} draw calls), ratio {g / b:F2} (limit 1.3); medians of {Rounds} rounds of {FramesPerRound} frames"
        );
        Console.WriteLine($"screenshots of the last frame of each: {shots}/game.png, {shots}/bare.png");
    }

    /// <summary>
    /// Returns the mean milliseconds per frame: 400 frames in 800 ms give 2.0. Single slow frames
    /// are averaged in, and the median over rounds is taken by the caller.
    /// </summary>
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
        private readonly Matrix4x4 view;
        private readonly Matrix4x4 projection;
        private readonly Raylib_cs.Color background;
        /// <summary>
        /// Cannot be readonly: Material is a struct, and its Shader is assigned through this field
        /// in the constructor and again in Dispose.
        /// </summary>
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
                // Nearly transparent meshes (alpha 0.001 or less) are left out. The shape's local
                // matrix comes first in the product because System.Numerics multiplies row vectors
                // from the left; the transpose then gives the layout that raylib's DrawMesh
                // expects.
                if (go.GetComponent<MeshRenderer>() is { enabled: true } mr && mr.color.a > 0.001f)
                    meshes.Add((mr.shape, Matrix4x4.Transpose(shapes.Local(mr.shape) * go.transform.LocalToWorld), SceneRenderer.ToRay(mr.color)));
                if (go.GetComponent<Text>() is { } t)
                    texts.Add((t.text, t.ScreenRect.position, t.PixelFontSize, SceneRenderer.ToRay(t.color)));
            }
            // The game's own camera: the same view and projection matrices the scene renderer builds.
            var cam = runtime.MainCamera!;
            var eye = cam.transform.position;
            view = ViewMatrices.View(eye, cam.transform.rotation);
            // Math.Max keeps the aspect ratio from dividing by zero when the height is reported as
            // 0.
            projection = ViewMatrices.Projection(cam.fieldOfView, (float)GetScreenWidth() / Math.Max(1, GetScreenHeight()), cam.nearClipPlane, cam.farClipPlane);
            background = SceneRenderer.Background(runtime);
            var sky = cam.backgroundColor;
            // Set once, as the captured camera does not move; a frame only changes the material
            // colour.
            shader.SetFrame(
                new SceneLighting(Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.4f)), new Vector3(1f, 0.96f, 0.88f) * 0.6f, new Vector3(0.50f, 0.53f, 0.60f), new Vector3(0.30f, 0.28f, 0.26f)),
                eye,
                new Vector3(sky.r, sky.g, sky.b),
                cam.farClipPlane * 0.45f,
                cam.farClipPlane
            );
            _ = window;
        }

        public int MeshCount => meshes.Count;
        public int TextCount => texts.Count;

        public unsafe void Frame(string? screenshot = null)
        {
            BeginDrawing();
            ClearBackground(background);
            // The game's own 3D set-up, so the bare loop sees what the game sees.
            ViewMatrices.BeginWorld(projection, view);
            foreach (var (shape, model, color) in meshes)
            {
                // One material serves all meshes, so its colour has to be written before each
                // DrawMesh call. Maps is a raw pointer, hence the unsafe method.
                material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                DrawMesh(shapes[shape], material, model);
            }
            ViewMatrices.EndWorld();
            // Text positions are screen pixels, so they are drawn after the 3D set-up has ended,
            // which also puts them over the meshes.
            foreach (var (text, position, size, color) in texts)
                fonts.Draw(text, position, size, color);
            // Saved before EndDrawing swaps the buffers, while the finished picture is still in
            // the back buffer.
            if (screenshot != null)
                Aventura.Desktop.Platform.Screenshots.Save(screenshot);
            EndDrawing();
        }

        public unsafe void Dispose()
        {
            // UnloadMaterial also unloads a material's shader unless it is raylib's default one.
            // Putting the default back first leaves the lit shader to be freed once, by
            // shader.Dispose below.
            material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            UnloadMaterial(material);
            shader.Dispose();
            shapes.Dispose();
            fonts.Dispose();
        }
    }
}
