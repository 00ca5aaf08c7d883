/*
 * Checks the component that posts form data on a key press, and the configured addresses of two
 * local services. Start boots a one-scene game from a settings dictionary and runs a frame, and
 * the scripted server records what the game then sends.
 */
using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Engine.Storage;
using Aventura.Game.net;
using Aventura.Game.platform;
using Microsoft.Extensions.Configuration;

namespace Aventura.Game.Tests.net;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which the game's static singletons need.
/// </summary>
[Collection(SingletonCollection.Name)]
public class PostDataTests
{
    private static HeadlessHost Start(Dictionary<string, string?> settings, Action<Scene> build)
    {
        var list = new SceneList().Add(
            "prueba",
            s =>
            {
                // The singletons go in before the objects under test.
                Device.WithSingletons(s);
                build(s);
            }
        );
        var config = new ConfigurationBuilder().AddInMemoryCollection(settings).Build();
        var host = new HeadlessHost(new RuntimeOptions { Scenes = list, Preferences = new MemoryPreferences(), Settings = config });
        host.Boot();
        host.Run();
        return host;
    }

    [Fact]
    public void Every_press_of_R_posts_eight_coins_and_eight_attempts_to_the_data_post_address()
    {
        using var server = new ScriptedServer((_, _, _) => (200, "ok"));
        using var host = Start(new() { ["Servicios:DatosLocales"] = server.Address + "/Zendari/datos.php" }, s => s.CreateObject("Datos").AddComponent<PostData>());
        // Press, hold and press again make three key-downs; the hold spans three frames yet must
        // add a single request.
        host.Press("r");
        host.Run(3);
        host.Hold("r");
        host.Run(3);
        host.Release("r");
        host.Run();
        host.Press("r");
        host.Run();
        // Three presses: a key held down for frames counts once.
        Assert.True(host.RunUntilReal(() => server.Requests.Count == 3));
        Assert.All(server.Requests, r => Assert.Equal(("POST", "/Zendari/datos.php", "Monedas=8&Intentos=8"), r));
        // The log is counted as well, so a press that logs twice but posts once would fail.
        Assert.Equal(3, host.Runtime.Log.Lines.Count(l => l.Text == "Enviando Datos"));
    }

    [Fact]
    public void The_two_local_addresses_are_settings_with_the_local_machine_as_default()
    {
        // An empty configuration forces both defaults.
        var defaults = GameConfig.From(new ConfigurationBuilder().Build());
        Assert.Equal("http://localhost/Zendari/datos.php", defaults.DataPost);
        Assert.Equal("http://localhost/zendari/Controllers/Functions/updateScore.php", defaults.ScoreUpdate);

        Catedral_pregunta? holder = null;
        using var host = Start(new() { ["Servicios:Puntuacion"] = "http://puntos.example/p.php" }, s => holder = s.CreateObject("Catedral").AddComponent<Catedral_pregunta>());
        // The address is only read back from the component; the test makes no request to it.
        Assert.Equal("http://puntos.example/p.php", holder!.Direccion);
    }
}
