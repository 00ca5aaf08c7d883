/*
 * Runs the login scene in a headless host and checks what follows a right password, a wrong one
 * and a server that does not answer. Three tests start a ServerHost on a new temporary folder and
 * add the student before the game connects; the fourth points the game at a port that was just
 * closed. StartAt boots the game, SignIn fills in the form, and RunUntilReal steps frames until
 * the reply shows in the scene or the message line. The signed-in student is read from the static
 * Todas_preguntas.todas_preguntas.
 */
using System.Diagnostics;
using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Engine.UI;
using Aventura.Game.state;
using Aventura.Server;
using Microsoft.Extensions.Configuration;

namespace Aventura.Content.Tests;

/// <summary>The real sign-in scene against the real server on a loopback port.</summary>
[Collection(GameCollection.Name)]
public class SignInTests
{
    private static HeadlessHost StartAt(string address)
    {
        // Both services go to the one test server. The 3 second timeout is shorter than the 10
        // seconds RunUntilReal waits by default.
        var settings = new ConfigurationBuilder()
            .AddInMemoryCollection(
                new Dictionary<string, string?>
                {
                    ["Servicios:Juego"] = address,
                    ["Servicios:Progreso"] = address,
                    ["Http:TimeoutSeconds"] = "3",
                }
            )
            .Build();
        var host = new HeadlessHost(new RuntimeOptions { Scenes = GameScenes.Build(), Preferences = new Device(), Settings = settings });
        host.Boot("_login");
        host.Run();
        return host;
    }

    /// <summary>
    /// Steps the game against the wall clock, because the server's reply arrives in real time and a
    /// fixed count of frames could be over before it. The condition is read once more at the end,
    /// so one that comes true on the last frame still counts.
    /// </summary>
    private static bool RunUntilReal(HeadlessHost host, Func<bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds && !condition())
        {
            host.Run();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>
    /// Runs a frame after each field so that the typed text is taken in before the next step. No
    /// frame follows the click: the caller has to run the host.
    /// </summary>
    private static void SignIn(HeadlessHost host, string user, string password)
    {
        host.TypeInto("username", user);
        host.Run();
        host.TypeInto("password", password);
        host.Run();
        host.Click("Entrar");
    }

    [Fact]
    public async Task A_student_types_name_and_password_and_reaches_character_selection()
    {
        var data = Directory.CreateTempSubdirectory("aventura-server-").FullName;
        await using var server = await ServerHost.StartAsync(data);
        var id = await server.AddStudentAsync("lucia", "clave123");
        using var host = StartAt(server.BaseAddress.ToString().TrimEnd('/'));
        SignIn(host, "lucia", "clave123");
        Assert.True(RunUntilReal(host, () => host.ActiveScene() == "_Seleccion_perosonaje"), $"still in {host.ActiveScene()}");
        Assert.Equal(id, Todas_preguntas.todas_preguntas!.user_data.id);
    }

    [Fact]
    public async Task Going_back_after_a_sign_in_and_playing_without_an_account_shows_and_sends_no_student()
    {
        var data = Directory.CreateTempSubdirectory("aventura-server-").FullName;
        await using var server = await ServerHost.StartAsync(data);
        var id = await server.AddStudentAsync("lucia", "clave123");
        using var host = StartAt(server.BaseAddress.ToString().TrimEnd('/'));
        SignIn(host, "lucia", "clave123");
        Assert.True(RunUntilReal(host, () => host.ActiveScene() == "_Seleccion_perosonaje"), $"still in {host.ActiveScene()}");
        // Back to the form and on as a guest: the id of the earlier sign-in must now read 0.
        host.Click("Volver");
        host.Run(3);
        host.Click("JugarSinCuenta");
        host.Run(3);
        host.Click("ElegirPaola");
        Assert.True(RunUntilReal(host, () => host.ActiveScene() == "_Menu_esenarios"), $"still in {host.ActiveScene()}");
        host.Run(5);
        Assert.Equal("Invitado", host.FindComponent<Aventura.Game.menus.JugadorActual>()!.nombre!.text);
        Assert.Equal(0, Todas_preguntas.todas_preguntas!.user_data.id);

        // A result made now is no one's: the server keeps nothing under the student who signed in before.
        var alumno = Todas_preguntas.todas_preguntas!.user_data.id;
        // The id goes both into the form and to the outbox as the owner of the result; here both
        // are 0.
        var request = host.Runtime.Outbox.PostForm(server.BaseAddress + "endpoint", [new("idP", alumno.ToString(System.Globalization.CultureInfo.InvariantCulture)), new("idQ", "3"), new("Counter", "2")], alumno);
        // The post must be finished before the store is read, or an empty list would prove
        // nothing.
        Assert.True(RunUntilReal(host, () => request.isDone));
        Assert.False(request.isHttpError, request.text);
        Assert.Empty(await server.Store.ListUploadsAsync(id));
    }

    [Fact]
    public async Task A_wrong_password_shows_the_message_on_the_form_for_two_seconds()
    {
        var data = Directory.CreateTempSubdirectory("aventura-server-").FullName;
        await using var server = await ServerHost.StartAsync(data);
        await server.AddStudentAsync("lucia", "clave123");
        using var host = StartAt(server.BaseAddress.ToString().TrimEnd('/'));
        var line = host.Find("mensajes")!.GetComponent<Text>()!;
        SignIn(host, "lucia", "otra");
        // Waits past the empty line and the progress text to the final message.
        Assert.True(RunUntilReal(host, () => line.text is not ("" or "Entrando…")));
        Assert.Equal("Usuario no registrado", line.text);
        var password = host.Find("password")!.GetComponent<InputField>()!;
        // One asterisk for each of the four letters of "otra".
        Assert.Equal("****", password.DisplayText);
        // The keys go on to the password: typing mends it without a click.
        Assert.Same(password, host.Runtime.Ui.focusedField);
        host.Type("1");
        host.Run();
        Assert.Equal("otra1", password.text);
        // Just past the two seconds, in game time rather than by the clock.
        host.RunSeconds(2.1f);
        Assert.Equal("", line.text);
        Assert.Equal("_login", host.ActiveScene());
    }

    [Fact]
    public void With_the_server_stopped_the_form_says_error_en_la_conexion_for_three_seconds()
    {
        // Port 0 lets the system pick a free port; once the listener stops, its number serves as
        // an address without a server.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var host = StartAt($"http://127.0.0.1:{port}");
        var line = host.Find("mensajes")!.GetComponent<Text>()!;
        SignIn(host, "lucia", "clave123");
        Assert.True(RunUntilReal(host, () => line.text is not ("" or "Entrando…")));
        Assert.Equal("error en la conexión", line.text);
        // Still there at 2.9 seconds and gone at 3.1, which brackets the three seconds.
        host.RunSeconds(2.9f);
        Assert.Equal("error en la conexión", line.text);
        host.RunSeconds(0.2f);
        Assert.Equal("", line.text);
    }
}
