using Aventura.Content;
using Aventura.Desktop;
using Aventura.Desktop.Platform;
using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Engine.Logging;
using Aventura.Engine.Settings;
using Aventura.Engine.Storage;
using Microsoft.Extensions.Logging;

WindowsConsole.JoinParent();
NativeHeap.Tune();

HostOptions options;
InputScript? script = null;
try
{
    options = HostOptions.Parse(args);
    if (options.ScriptPath != null)
        script = InputScript.Load(options.ScriptPath);
}
catch (Exception e) when (e is ArgumentException or FormatException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(HostOptions.Usage);
    return 2;
}

if (options.Version)
{
    Console.WriteLine($"Aventura {BuildVersion.Text}");
    return 0;
}

// The graphics driver is loaded while the settings are read, before the window asks for it.
GraphicsDriverPreload.Start();
// The pictures need no window: they are painted while the window opens.
_ = Task.Run(Art.PaintAhead);
var settings = GameSettings.Load(options.SettingsArgs);
// Logging, the saves and the scene list need no window: they are made while the window opens.
var prepared = Task.Run(() =>
{
    var loggers = GameLogging.CreateFactory(settings);
    var preferences = SqlitePreferences.Open(settings, new GameLog(loggers.CreateLogger("Aventura.Preferencias")));
    var playerSettings = SqlitePreferences.OpenPlayerSettings(settings, new GameLog(loggers.CreateLogger("Aventura.Ajustes")));
    var runtime = new GameRuntime(
        new RuntimeOptions
        {
            Scenes = GameScenes.Build(),
            Settings = settings,
            LoggerFactory = loggers,
            Preferences = preferences,
            PlayerSettings = playerSettings,
        }
    );
    // The first scene needs no window either: it is built at the size the window is asked for.
    var (width, height) = GameWindow.RequestedSize(settings);
    return (loggers, runtime, first: FirstScene.Start(runtime, options.StartScene, width, height));
});
try
{
    using var window = GameWindow.Open(settings, () => (prepared.Result.runtime, prepared.Result.first), options, script, paced: !options.Unpaced);
    return window?.Run() ?? 1;
}
finally
{
    var (loggers, runtime, _) = prepared.Result;
    runtime.Dispose();
    loggers.Dispose();
}
