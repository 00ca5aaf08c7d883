/*
 * Checks how GameConfig turns up to three optional address settings into the login and
 * level-record addresses, by building an in-memory configuration from each row of Addresses.
 */
using Aventura.Game.platform;
using Microsoft.Extensions.Configuration;

namespace Aventura.Game.Tests.platform;

public class GameConfigTests
{
    /// <summary>
    /// A service's own setting wins over the shared one, which wins over the local default. In the
    /// fifth row only the game has its own address, so progress still goes to aula. The expected
    /// values also show spaces and a trailing slash removed.
    /// </summary>
    public static TheoryData<string?, string?, string?, string, string> Addresses =>
        new()
        {
            // Servicios:Servidor, Servicios:Juego, Servicios:Progreso, then the two addresses the game uses.
            { null, null, null, "http://127.0.0.1:8080", "http://127.0.0.1:8080" },
            { "http://10.0.0.5:8080/", null, null, "http://10.0.0.5:8080", "http://10.0.0.5:8080" },
            { " http://aula:8080 ", null, null, "http://aula:8080", "http://aula:8080" },
            { "", null, null, "http://127.0.0.1:8080", "http://127.0.0.1:8080" },
            { "http://aula:8080", "https://juego", null, "https://juego", "http://aula:8080" },
            { "http://aula:8080", null, "http://127.0.0.1:9000", "http://aula:8080", "http://127.0.0.1:9000" },
        };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void One_setting_names_the_class_server_for_both_services_unless_one_is_set_apart(
        string? server,
        string? game,
        string? progress,
        string expectedGame,
        string expectedProgress
    )
    {
        var values = new Dictionary<string, string?>();
        // A null leaves the key out altogether, so a missing setting is tested apart from one that
        // is present.
        if (server != null)
            values["Servicios:Servidor"] = server;
        if (game != null)
            values["Servicios:Juego"] = game;
        if (progress != null)
            values["Servicios:Progreso"] = progress;
        var config = GameConfig.From(new ConfigurationBuilder().AddInMemoryCollection(values).Build());
        // The path is appended straight to the address, so a trailing slash left on it would show
        // here as a double one.
        Assert.Equal(expectedGame + "/endpoint/login", config.Game("/endpoint/login"));
        Assert.Equal(expectedProgress + "/v1/student_nivel/7", config.LevelRecords(7));
    }
}
