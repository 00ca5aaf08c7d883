using System.Diagnostics;
using Aventura.Desktop.Drawing;
using Aventura.Desktop.Platform;
using Aventura.Engine;
using Aventura.Engine.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Aventura.Desktop;

/// <summary>
/// The game's window: each frame reads input, runs one frame of the runtime, draws the world and
/// the overlays, and takes the screenshots asked for. Closes on quit, window close or --frames.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    private const float FixedStep = 1f / 60f;

    private readonly GameRuntime runtime;
    private readonly HostOptions options;
    private readonly ScriptedInput? script;
    private string drawnScene = "";
    private readonly SceneMemory memory = SceneMemory.ForThisProcess();
    private readonly SceneRenderer scene;
    private readonly FontSet fonts;
    private readonly OverlayRenderer overlay;
    private readonly MessageBoxOverlay messageBox;
    private RaylibAudio? audio;
    private RaylibMusic? music;
    private readonly InputFilter filter = new();

    private GameWindow(GameRuntime runtime, HostOptions options, InputScript? inputScript)
    {
        this.runtime = runtime;
        this.options = options;
        script = inputScript == null ? null : new ScriptedInput(runtime, inputScript);
        if (script != null && options.Report)
            script.Clicked = name => Console.WriteLine($"click name={name} ms={SinceStart():F0}");
        // "Window:MergeMeshes=false" draws every mesh on its own: to compare pictures, or on a driver that misdraws merged ones.
        // "Window:SoftwarePartTriangles=50000" hands a software renderer the world in parts: about 25 MB less, slower frames.
        // "Window:CullOutOfView=false" draws what the camera cannot see as well, "Window:DetailBySize=false" every
        // round shape fine however small it is on screen: to compare pictures.
        var parts = int.TryParse(runtime.Settings["Window:SoftwarePartTriangles"], out var t) ? t : 0;
        scene = new SceneRenderer(
            On(runtime.Settings, "Window:MergeMeshes", true),
            parts,
            On(runtime.Settings, "Window:CullOutOfView", true),
            On(runtime.Settings, "Window:DetailBySize", true)
        );
        if (!scene.ShaderValid)
            runtime.Log.Warning("El sombreado de luz no compiló en este equipo; se dibuja sin luz.");
        fonts = new FontSet(runtime.Settings["Window:Font"], runtime.Log);
        overlay = new OverlayRenderer(fonts);
        if (options.AuditText)
            overlay.Painter.Audit = new TextAudit();
        if (options.AuditOverlap)
            overlay.Painter.Overlaps = new OverlapAudit();
        messageBox = new MessageBoxOverlay(fonts);
        runtime.Scenes.LoadFailed += messageBox.Show;
    }

    /// <summary>Opens the window, or returns null (with the reason logged) when no display can be had.</summary>
    public static GameWindow? Open(GameRuntime runtime, HostOptions options, InputScript? script, bool paced = true) =>
        Open(runtime.Settings, () => (runtime, null), options, script, paced);

    /// <summary>
    /// Opens the window from the settings alone, and only then waits for <paramref name="prepared"/>: what the
    /// game needs besides the window (logging, the saves, the scenes, its first scene started with
    /// <see cref="FirstScene.Start"/> at <see cref="RequestedSize"/>) can be made while the window opens.
    /// Without a first scene started ahead, the window starts it when it runs.
    /// </summary>
    public static GameWindow? Open(
        Microsoft.Extensions.Configuration.IConfiguration settings,
        Func<(GameRuntime Runtime, FirstScene? First)> prepared,
        HostOptions options,
        InputScript? script,
        bool paced = true
    )
    {
        using var display = Platform.DisplayCheck.Run();
        if (display.Missing is { } missing)
        {
            prepared().Runtime.Log.Error(missing);
            return null;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        // Multisampling is off unless asked for: with software rendering it costs about 25 MB of memory
        // for edges that look nearly the same at this art's scale.
        if (On(settings, "Window:Antialias", false))
            flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(paced ? flags | ConfigFlags.VSyncHint : flags);
        var (width, height) = RequestedSize(settings);
        InitWindow(width, height, "Aventura");
        var (game, first) = prepared();
        if (!IsWindowReady())
        {
            game.Log.Error("No se pudo abrir la ventana (¿hay pantalla? DISPLAY no está definido o no responde).");
            return null;
        }
        game.Log.Info($"Aventura {BuildVersion.Text} · {BuildVersion.Platform} · {GraphicsInfo.Describe()}");
        SetWindowMinSize(320, 240);
        // Escape belongs to the game (pause menus), not to raylib's quit shortcut.
        SetExitKey(KeyboardKey.Null);
        // Unpaced windows are for the benchmarks, which time the frames themselves.
        SetTargetFPS(paced ? 60 : 0);
        return new GameWindow(game, options, script) { startedAhead = first };
    }

    private FirstScene? startedAhead;
    private int frame;
    private float elapsed;
    private float waitedForServer;
    private const float ScriptWaitsForServerSeconds = 5f;
    private bool screenshotTaken;
    private int mostDrawCalls;
    private readonly List<double> frameMilliseconds = [];
    private readonly List<int> frameTriangles = [];

    /// <summary>A screenshot the next frame takes before it is shown (for the benchmarks).</summary>
    internal string? NextScreenshot { get; set; }

    /// <summary>The scene renderer, for the benchmarks' counts.</summary>
    internal SceneRenderer Scene => scene;

    /// <summary>A window switch from the settings: "true" or "false" in any case, anything else its default.</summary>
    private static bool On(Microsoft.Extensions.Configuration.IConfiguration settings, string key, bool byDefault) =>
        byDefault ? !string.Equals(settings[key], "false", StringComparison.OrdinalIgnoreCase) : string.Equals(settings[key], "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>The size the window is opened at, from the settings ("Window:Width", "Window:Height").</summary>
    public static (int Width, int Height) RequestedSize(Microsoft.Extensions.Configuration.IConfiguration settings) =>
        (Size(settings, "Window:Width", DefaultWidth), Size(settings, "Window:Height", DefaultHeight));

    /// <summary>The first size of the window, from the settings ("Window:Width", "Window:Height").</summary>
    private static int Size(Microsoft.Extensions.Configuration.IConfiguration settings, string key, int fallback) =>
        int.TryParse(settings[key], out var v) ? Math.Clamp(v, 320, 7680) : fallback;

    public int Run()
    {
        if (startedAhead is { } first)
        {
            runtime.Screen.Resize(GetScreenWidth(), GetScreenHeight());
            Started(first);
        }
        else
            Boot();
        while (Step()) { }
        Finish();
        return 0;
    }

    /// <summary>One frame: input, the runtime's frame, drawing, screenshots. False once the run is over.</summary>
    internal bool Step()
    {
        if (WindowShouldClose() || runtime.QuitRequested)
            return false;
        var began = Stopwatch.GetTimestamp();
        if (IsKeyPressed(KeyboardKey.F11))
            runtime.Screen.fullScreen = !runtime.Screen.fullScreen;
        if (runtime.Screen.fullScreen != IsWindowState(ConfigFlags.BorderlessWindowMode))
            ToggleBorderlessWindowed();
        var width = GetScreenWidth();
        var height = GetScreenHeight();
        runtime.Screen.Resize(width, height);

        if (script != null)
            script.BeforeFrame(elapsed);
        else
            PlayerInput.Read(runtime.Input);
        filter.Apply(runtime.Input);
        if (messageBox.Consume(runtime.Input))
            PlayerInput.Clear(runtime.Input, runtime.Input.mousePosition);
        else
            overlay.HandleInput(runtime, filter, width, height);

        var dt = options.FixedStep ? FixedStep : GetFrameTime();
        runtime.Frame(dt);
        script?.AfterFrame();
        music?.Update(runtime.Audio);
        // A script's clock waits while the game waits for the server (up to a few seconds at a time), as the
        // headless playthroughs do, so a slow answer on a busy machine does not leave the script clicking a
        // screen that is not there yet.
        if (runtime.Http.Unanswered > 0 && waitedForServer < ScriptWaitsForServerSeconds)
            waitedForServer += dt;
        else
        {
            waitedForServer = runtime.Http.Unanswered > 0 ? waitedForServer : 0f;
            elapsed += dt;
        }
        frame++;

        var last = options.Frames is { } n && frame >= n;
        memory.BeforeDraw(runtime.Scenes.Active);
        BeginDrawing();
        DrawFrame(width, height);
        foreach (var path in script?.TakeScreenshots() ?? [])
            TakeScreenshot(path);
        if (NextScreenshot is { } asked)
        {
            NextScreenshot = null;
            TakeScreenshot(asked);
        }
        if (last && options.ScreenshotPath != null)
        {
            TakeScreenshot(options.ScreenshotPath);
            screenshotTaken = true;
        }
        EndDrawing();
        mostDrawCalls = Math.Max(mostDrawCalls, scene.LastDrawCount);
        if (options.Report)
        {
            frameMilliseconds.Add(Stopwatch.GetElapsedTime(began).TotalMilliseconds);
            frameTriangles.Add(scene.LastTriangleCount);
        }
        if (frame == 1 && options.Report)
            Console.WriteLine($"first-frame-ms={SinceStart():F0}");
        if (frame == 1)
            OpenAudio();
        memory.AfterDraw(runtime.Scenes.Active);
        if (options.Report && runtime.Scenes.Active.name != drawnScene)
        {
            drawnScene = runtime.Scenes.Active.name;
            Console.WriteLine($"scene-first-frame name={drawnScene} ms={SinceStart():F0}");
            Console.WriteLine($"scene-memory name={drawnScene} so-far-peak-kb={PeakMemory.ReadKilobytes()} parts: " + MemoryReport());
        }
        return !last;
    }

    private static string MemoryReport() => string.Join(", ", MemoryParts.Read().Select(p => $"{p.Part}={p.Kilobytes}"));

    /// <summary>The sound device opens once the first picture is up: nothing is heard before it anyway.</summary>
    private void OpenAudio()
    {
        audio = RaylibAudio.Open(runtime.Log);
        runtime.Audio.Output = audio;
        music = audio == null ? null : new RaylibMusic(runtime.Log);
    }

    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private void Finish()
    {
        if (options.ScreenshotPath != null && !screenshotTaken)
        {
            // The frame that ended the run is gone with its buffer swap: draw it once more to keep it.
            BeginDrawing();
            DrawFrame(GetScreenWidth(), GetScreenHeight());
            TakeScreenshot(options.ScreenshotPath);
            EndDrawing();
        }
        if (options.Report)
        {
            // The triangles handed to the graphics driver in a frame: the middle one of the settled half.
            var triangles = frameTriangles.Skip(frameTriangles.Count / 2).Order().ToList();
            Console.WriteLine($"peak-memory-kb={PeakMemory.ReadKilobytes()} draw-calls={mostDrawCalls}");
            Console.WriteLine($"drawn-triangles={(triangles.Count > 0 ? triangles[triangles.Count / 2] : 0)} merged-corners={scene.HeldCorners}");
            Console.WriteLine("memory-kb " + MemoryReport());
            // The second half of the run: the scene has settled and the first-use work is behind.
            var settled = frameMilliseconds.Skip(frameMilliseconds.Count / 2).Order().ToList();
            if (settled.Count > 0)
                Console.WriteLine(FormattableString.Invariant($"frame-ms={settled[settled.Count / 2]:F2}"));
        }
        if (overlay.Painter.Audit is { } audit)
        {
            Console.WriteLine($"text-audit={audit.Problems.Count}");
            foreach (var problem in audit.Problems.Take(20))
                Console.WriteLine($"text-audit: {problem}");
        }
        if (overlay.Painter.Overlaps is { } overlaps)
        {
            Console.WriteLine($"overlap-audit={overlaps.Frames}");
            foreach (var pair in overlaps.Pairs.Take(20))
                Console.WriteLine($"overlap-audit: {pair}");
        }
    }

    /// <summary>Starts the first scene now, with the window up (for the benchmarks, which make the runtime themselves).</summary>
    internal void Boot()
    {
        // The scene's own load problems are shown once, from what the start kept.
        runtime.Scenes.LoadFailed -= messageBox.Show;
        FirstScene first;
        try
        {
            first = FirstScene.Start(runtime, options.StartScene, GetScreenWidth(), GetScreenHeight());
        }
        finally
        {
            runtime.Scenes.LoadFailed += messageBox.Show;
        }
        Started(first);
    }

    /// <summary>Shows what went wrong starting the first scene, and rasterises its texts side by side while its first frame runs.</summary>
    private void Started(FirstScene first)
    {
        foreach (var problem in first.Problems)
            messageBox.Show(problem);
        var texts = new List<(float, bool)>();
        foreach (var go in runtime.Scenes.Active.AllObjects)
            if (go.activeInHierarchy && go.GetComponent<Aventura.Engine.UI.Text>() is { } text)
                texts.Add((text.PixelFontSize, text.bold));
        fonts.RasteriseAhead(texts);
    }

    private void DrawFrame(int width, int height)
    {
        ClearBackground(SceneRenderer.Background(runtime));
        scene.Draw(runtime, width, height);
        overlay.Draw(runtime, width, height);
        overlay.Painter.Overlaps?.EndFrame();
        messageBox.Draw(width, height);
    }

    private void TakeScreenshot(string path)
    {
        try
        {
            if (Screenshots.Save(path))
                runtime.Log.Info($"Captura guardada: {Path.GetFullPath(path)}");
            else
                runtime.Log.Error($"No se pudo guardar la captura {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            runtime.Log.Error($"No se pudo guardar la captura {path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        runtime.Scenes.LoadFailed -= messageBox.Show;
        runtime.Audio.Output = null;
        music?.Dispose();
        audio?.Dispose();
        overlay.Dispose();
        fonts.Dispose();
        scene.Dispose();
        CloseWindow();
    }
}
