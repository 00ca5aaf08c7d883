using Aventura.Engine;
using Aventura.Engine.Settings;
using Microsoft.Extensions.Configuration;

namespace Aventura.Game.platform;

/// <summary>
/// The game's own settings: where the two web services live and where its files are.
/// Read from the runtime's configuration ("Servicios:…" and "Archivos:…"), each with a default.
/// "Servicios:DatosLocales" and "Servicios:Puntuacion" are whole addresses, not paths on a service.
/// </summary>
public sealed record GameConfig(
    string GameService,
    string ProgressService,
    string LevelRecordsPath,
    string PlayerDataFile,
    string AccountsFolder,
    string DataPost,
    string ScoreUpdate
)
{
    public const string DefaultService = "http://127.0.0.1:8080";

    /// <summary>The statistics post of the R key: the local machine, default HTTP port.</summary>
    public const string DefaultDataPost = "http://localhost/Zendari/datos.php";

    /// <summary>A score-update address that the cathedral question holds and never calls.</summary>
    public const string DefaultScoreUpdate = "http://localhost/zendari/Controllers/Functions/updateScore.php";

    public static GameConfig From(IConfiguration settings) =>
        new(
            Trim(settings["Servicios:Juego"] ?? ClassServer(settings)),
            Trim(settings["Servicios:Progreso"] ?? ClassServer(settings)),
            settings["Servicios:ConsultaNiveles"] ?? "/v1/student_nivel/{id}",
            settings["Archivos:DatosJugador"] ?? "Assets/Resources/player_data.json",
            settings["Archivos:Cuentas"] ?? DefaultAccountsFolder(settings),
            settings["Servicios:DatosLocales"] ?? DefaultDataPost,
            settings["Servicios:Puntuacion"] ?? DefaultScoreUpdate
        );

    public static GameConfig From(GameRuntime runtime) => From(runtime.Settings);

    /// <summary>An address on the game web service.</summary>
    public string Game(string path) => GameService + path;

    /// <summary>An address on the local progress service.</summary>
    public string Progress(string path) => ProgressService + path;

    /// <summary>The level-records query for a student.</summary>
    public string LevelRecords(int studentId) =>
        Progress(LevelRecordsPath.Replace("{id}", studentId.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    private static string Trim(string address) => address.TrimEnd('/');

    // One server answers both services in a school, so one setting names it; either service may still be set apart.
    private static string ClassServer(IConfiguration settings) =>
        string.IsNullOrWhiteSpace(settings["Servicios:Servidor"]) ? DefaultService : settings["Servicios:Servidor"]!.Trim();

    // The accounts of the local registration live beside the game's other data unless a setting says otherwise.
    private static string DefaultAccountsFolder(IConfiguration settings) =>
        OperatingSystem.IsWindows() ? "C:/Prueba/" : Path.Combine(DataFolders.From(settings).Root, "cuentas");
}
