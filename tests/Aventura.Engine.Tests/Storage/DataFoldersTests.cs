/*
 * Checks where the engine keeps its data and how its settings are layered. The folder test feeds
 * DataFolders.From an in-memory configuration and a dictionary lookup in place of the real
 * environment. The loading tests run GameSettings.Load against a temporary folder, and the
 * layering one also sets real process variables, which it has to clear again.
 */
using Aventura.Engine.Settings;
using Microsoft.Extensions.Configuration;

namespace Aventura.Engine.Tests.Storage;

public sealed class DataFoldersTests
{
    /// <summary>
    /// The columns are the Data:Folder setting, XDG_DATA_HOME, HOME and the expected root. The
    /// setting is used as it stands, while the XDG and home folders get "aventura" added.
    /// </summary>
    public static TheoryData<string?, string?, string?, string> Roots =>
        new()
        {
            { null, "/datos", "/home/ana", "/datos/aventura" },
            { null, null, "/home/ana", "/home/ana/.local/share/aventura" },
            // A relative XDG_DATA_HOME is ignored, as XDG says.
            { null, "datos", "/home/ana", "/home/ana/.local/share/aventura" },
            { "/srv/partidas", "/datos", "/home/ana", "/srv/partidas" },
        };

    [Theory]
    [MemberData(nameof(Roots))]
    public void The_data_folder_follows_the_setting_then_XDG_then_home(
        string? setting,
        string? xdgDataHome,
        string? home,
        string expected
    )
    {
        var settings = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Data:Folder"] = setting })
            .Build();
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };

        var folders = DataFolders.From(settings, name => env.GetValueOrDefault(name));

        Assert.Equal(expected, folders.Root);
        Assert.Equal(Path.Combine(expected, "preferencias.db"), folders.PreferencesFile);
        Assert.Equal(Path.Combine(expected, "logs", "aventura.log"), folders.LogFile);
    }

    [Fact]
    public void Settings_come_from_the_file_then_the_environment_then_the_command_line()
    {
        using var folder = new TempFolder();
        File.WriteAllText(
            folder.File(GameSettings.FileName),
            """{ "Http": { "TimeoutSeconds": 5, "MaxBodyBytes": 10 }, "Servicios": { "Juego": "http://juego" } }"""
        );
        // Environment variables are shared by the whole process, so a fresh GUID keeps these names
        // from meeting another test's.
        var key = $"Prueba{Guid.NewGuid():N}";
        Environment.SetEnvironmentVariable($"AVENTURA_{key}__Entorno", "del entorno");
        Environment.SetEnvironmentVariable($"AVENTURA_{key}__Linea", "del entorno");
        try
        {
            // The AVENTURA_ prefix is dropped and the double underscore becomes the colon of a
            // section, so Linea arrives from both sources and the command line wins.
            // TimeoutSeconds goes from 5 in the file to 2; MaxBodyBytes stays 10.
            var settings = GameSettings.Load(["--Http:TimeoutSeconds=2", $"--{key}:Linea=de la línea"], folder.Root);

            Assert.Equal("2", settings["Http:TimeoutSeconds"]);
            Assert.Equal("10", settings["Http:MaxBodyBytes"]);
            Assert.Equal("http://juego", settings["Servicios:Juego"]);
            Assert.Equal("del entorno", settings[$"{key}:Entorno"]);
            Assert.Equal("de la línea", settings[$"{key}:Linea"]);
        }
        finally
        {
            // Setting null deletes the variable, even when an assertion above has failed.
            Environment.SetEnvironmentVariable($"AVENTURA_{key}__Entorno", null);
            Environment.SetEnvironmentVariable($"AVENTURA_{key}__Linea", null);
        }
    }

    [Fact]
    public void Without_a_settings_file_the_defaults_hold()
    {
        using var folder = new TempFolder();
        // The folder is empty, so loading must accept a missing file.
        var settings = GameSettings.Load([], folder.Root);
        Assert.Equal(
            new Aventura.Engine.Net.HttpSettings(TimeSpan.FromSeconds(15), 1024 * 1024),
            Aventura.Engine.Net.HttpSettings.From(settings)
        );
    }
}
