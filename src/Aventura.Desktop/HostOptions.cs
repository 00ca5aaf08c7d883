using System.Globalization;

namespace Aventura.Desktop;

/// <summary>
/// The window's own options; everything else on the command line goes to the settings.
/// --script FILE, --frames N, --screenshot FILE, --scene NAME|POSITION, --report, --audit-text, --audit-overlap, --version.
/// </summary>
internal sealed record HostOptions
{
    public string? ScriptPath { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }

    /// <summary>A scene to start in instead of the splash, by name or position (for development).</summary>
    public string? StartScene { get; init; }

    /// <summary>Print the start-up time and the peak memory, for the benchmarks.</summary>
    public bool Report { get; init; }

    /// <summary>Note every text drawn outside its room and print the list at the end.</summary>
    public bool AuditText { get; init; }

    /// <summary>Count the frames in which two texts on screen cover each other and print the count at the end.</summary>
    public bool AuditOverlap { get; init; }

    /// <summary>Frames follow each other as fast as they can be drawn (no vsync, no 60 fps cap), for timing them.</summary>
    public bool Unpaced { get; init; }

    /// <summary>Print the version and exit, without opening a window.</summary>
    public bool Version { get; init; }

    /// <summary>The arguments left for the settings.</summary>
    public string[] SettingsArgs { get; init; } = [];

    /// <summary>Scripted and counted runs step a fixed 1/60 s so that they play the same every time.</summary>
    public bool FixedStep => ScriptPath != null || Frames != null;

    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        var rest = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{arg} necesita un valor.");
                return args[++i];
            }

            switch (arg)
            {
                case "--script":
                    options = options with { ScriptPath = Value() };
                    break;
                case "--screenshot":
                    options = options with { ScreenshotPath = Value() };
                    break;
                case "--scene":
                    options = options with { StartScene = Value() };
                    break;
                case "--report":
                    options = options with { Report = true };
                    break;
                case "--unpaced":
                    options = options with { Unpaced = true };
                    break;
                case "--audit-text":
                    options = options with { AuditText = true };
                    break;
                case "--audit-overlap":
                    options = options with { AuditOverlap = true };
                    break;
                case "--version":
                    options = options with { Version = true };
                    break;
                case "--frames":
                    {
                        var text = Value();
                        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                            throw new ArgumentException($"--frames necesita un número entero mayor que cero, no \"{text}\".");
                        options = options with { Frames = n };
                        break;
                    }
                default:
                    rest.Add(arg);
                    break;
            }
        }
        return options with { SettingsArgs = [.. rest] };
    }

    public const string Usage = """
        Aventura [--script ARCHIVO] [--frames N] [--screenshot ARCHIVO.png] [--scene NOMBRE|POSICIÓN] [--report] [--unpaced] [--audit-text] [--audit-overlap] [--version] [--Clave=valor ...]
          --script      entrada programada: una orden por línea, "<segundos> <orden> <argumentos>"
          --frames      termina tras N fotogramas
          --screenshot  guarda una captura al final (o en el último fotograma con --frames)
          --scene       empieza en esa escena en lugar del logo
          --report      escribe el tiempo hasta el primer fotograma, la memoria máxima, las llamadas de dibujo y el tiempo de fotograma
          --unpaced     fotogramas sin espera (sin sincronía vertical ni tope de 60), para medirlos
          --audit-text  al terminar, escribe cada texto que no cupo en su tarjeta
          --audit-overlap  al terminar, escribe en cuántos fotogramas dos textos se taparon
          --version     escribe la versión y termina
        """;
}
