/*
 * Drives the login form from the button press to its outcome: a stored user record and a change of
 * scene, or a message that clears itself. BuildForm creates the form when the host loads the
 * scene, SignIn fills it and presses the button, and RunUntilReal runs frames until the answer has
 * been handled. OnlineFixture supplies the game and a real server; a test that needs a particular
 * answer or a dead port passes another address to online.Game.
 */
using Aventura.Engine;
using Aventura.Engine.UI;
using Aventura.Game.net;
using Aventura.Game.platform;
using Aventura.Game.state;

namespace Aventura.Game.Tests.net;

[Collection(SingletonCollection.Name)]
public class LoginTests
{
    private sealed record Form(Login Login, InputField User, InputField Password, Text Message);

    /// <summary>
    /// BuildForm sets this while the scene loads, so SignIn and the assertions may use it only
    /// after online.Game has returned.
    /// </summary>
    private static Form? form;

    private static void BuildForm(Scene s)
    {
        var login = s.CreateObject("Login").AddComponent<Login>();
        login.username = s.CreateObject("Usuario").AddComponent<InputField>();
        login.password = s.CreateObject("Clave").AddComponent<InputField>();
        login.mensajes = s.CreateObject("Mensajes").AddComponent<Text>();
        form = new Form(login, login.username, login.password, login.mensajes);
    }

    /// <summary>
    /// The button only starts the request. The result arrives in later frames, so a caller has to
    /// run the host before checking anything.
    /// </summary>
    private static void SignIn(string user, string password)
    {
        form!.User.text = user;
        form.Password.text = password;
        form.Login.LoginButton();
    }

    [Fact]
    public async Task A_registered_student_signs_in_and_goes_to_character_selection()
    {
        await using var online = await OnlineFixture.StartAsync();
        var id = await online.Server.AddStudentAsync("ana", "secreto1");
        using var host = online.Game(BuildForm);
        SignIn("ana", "secreto1");
        // The scene changes only after the answer is accepted, so once it is active the stored id
        // and name can be read.
        Assert.True(host.RunUntilReal(() => host.Runtime.Scenes.Active.name == "_Seleccion_perosonaje"));
        Assert.Equal(id, Todas_preguntas.todas_preguntas!.user_data.id);
        Assert.Equal("ana", Todas_preguntas.todas_preguntas.user_data.name);
    }

    [Fact]
    public async Task A_wrong_password_shows_usuario_no_registrado_for_two_seconds()
    {
        await using var online = await OnlineFixture.StartAsync();
        await online.Server.AddStudentAsync("ana", "secreto1");
        using var host = online.Game(BuildForm);
        SignIn("ana", "otra");
        // "Entrando…" is the text shown while the request is under way, so the wait must skip it
        // as well as the empty text to reach the final message.
        Assert.True(host.RunUntilReal(() => form!.Message.text is not ("" or "Entrando…")));
        Assert.Equal("Usuario no registrado", form!.Message.text);
        Assert.Null(Todas_preguntas.todas_preguntas!.user_data.name);
        // 1.9 seconds stops just short of the two-second limit and the further 0.2 passes it,
        // which pins the duration from both sides.
        host.RunSeconds(1.9f);
        Assert.Equal("Usuario no registrado", form.Message.text);
        host.RunSeconds(0.2f);
        Assert.Equal("", form.Message.text);
        Assert.Equal("prueba", host.Runtime.Scenes.Active.name);
    }

    [Fact]
    public async Task A_server_that_is_down_shows_error_en_la_conexion_for_three_seconds_and_keeps_the_record()
    {
        await using var online = await OnlineFixture.StartAsync();
        // A port that nothing listens on: take one from the OS and close it again.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var host = online.Game(BuildForm, $"http://127.0.0.1:{port}");
        var before = Todas_preguntas.todas_preguntas!.user_data;
        // Even empty fields lead to a connection attempt, as the connection error below shows.
        SignIn("", "");
        Assert.True(host.RunUntilReal(() => form!.Message.text is not ("" or "Entrando…")));
        Assert.Equal("error en la conexión", form!.Message.text);
        // Comparing references shows that the record was not replaced, not even by one with equal
        // values.
        Assert.Same(before, Todas_preguntas.todas_preguntas.user_data);
        host.RunSeconds(2.9f);
        Assert.Equal("error en la conexión", form.Message.text);
        host.RunSeconds(0.2f);
        Assert.Equal("", form.Message.text);
    }

    /// <summary>
    /// A null storedId means the old record object must stay in place; a number means a new record
    /// with that id and no name. The status is judged before the body, so the 500 row fails despite
    /// its valid user. With status 200, an answer without a name still replaces the record:
    /// {"id":5} leaves id 5, and text that is not a JSON object leaves id 0.
    /// </summary>
    public static TheoryData<int, string, string, int?> Answers =>
        new()
        {
            { 500, """{"id":5,"name":"Ana"}""", "error en la conexión", null },
            // The server's sign-in throttle: the child is told to wait, not that the network failed.
            { 429, "demasiados intentos", "Demasiados intentos: espera un minuto", null },
            { 200, """{"id":5}""", "Usuario no registrado", 5 },
            { 200, "", "Usuario no registrado", 0 },
            { 200, "<html>no</html>", "Usuario no registrado", 0 },
            { 200, "[1,2]", "Usuario no registrado", 0 },
        };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task Odd_answers_show_only_the_two_sign_in_messages(int status, string body, string message, int? storedId)
    {
        await using var online = await OnlineFixture.StartAsync();
        using var server = new ScriptedServer((_, _, _) => (status, body));
        using var host = online.Game(BuildForm, server.Address);
        var before = Todas_preguntas.todas_preguntas!.user_data;
        SignIn("ana", "x");
        Assert.True(host.RunUntilReal(() => form!.Message.text is not ("" or "Entrando…")));
        Assert.Equal(message, form!.Message.text);
        var now = Todas_preguntas.todas_preguntas.user_data;
        if (storedId is null)
            Assert.Same(before, now);
        else
            Assert.Equal((storedId.Value, null), (now.id, now.name));
        Assert.Equal("prueba", host.Runtime.Scenes.Active.name);
    }

    /// <summary>
    /// Acceptance depends on the name being present, not on it having text: "" signs in, while the
    /// same answer without a name is refused in the rows above. The extra "state" field does no
    /// harm.
    /// </summary>
    public static TheoryData<string, int, string> AcceptedAnswers =>
        new()
        {
            { """{"id":9,"name":""}""", 9, "" },
            { """{"id":9,"name":"Ana","state":"activo"}""", 9, "Ana" },
        };

    [Theory]
    [MemberData(nameof(AcceptedAnswers))]
    public async Task An_answer_with_a_name_signs_in_even_when_the_name_is_empty(string body, int id, string name)
    {
        await using var online = await OnlineFixture.StartAsync();
        using var server = new ScriptedServer((_, _, _) => (200, body));
        using var host = online.Game(BuildForm, server.Address);
        SignIn("ana", "x");
        Assert.True(host.RunUntilReal(() => host.Runtime.Scenes.Active.name == "_Seleccion_perosonaje"));
        var stored = Todas_preguntas.todas_preguntas!.user_data;
        Assert.Equal((id, name), (stored.id, stored.name));
        Assert.Equal("", form!.Message.text);
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out_while_frames_go_on()
    {
        await using var online = await OnlineFixture.StartAsync();
        using var server = new ScriptedServer(
            (_, _, _) =>
            {
                // The delay must outlast the client's timeout. If the late "{}" were accepted, it
                // would show "Usuario no registrado" for want of a name, so the connection error
                // below proves that the timeout came first.
                Thread.Sleep(4000);
                return (200, "{}");
            }
        );
        using var host = online.Game(BuildForm, server.Address);
        SignIn("ana", "x");
        var frames = host.Frames;
        Assert.True(host.RunUntilReal(() => form!.Message.text is not ("" or "Entrando…"), seconds: 6));
        Assert.Equal("error en la conexión", form!.Message.text);
        // More than ten frames during the wait show that the request does not block the game loop.
        Assert.True(host.Frames - frames > 10);
    }

    /// <summary>
    /// A record and an outbox owner with id 31 stand for the earlier sign-in. PlayFree must clear
    /// both, or later play would still count as that student's.
    /// </summary>
    [Fact]
    public async Task Playing_without_an_account_after_a_sign_in_plays_as_no_one()
    {
        await using var online = await OnlineFixture.StartAsync();
        using var host = online.Game(BuildForm);
        Todas_preguntas.todas_preguntas!.user_data = new Aventura.Game.platform.LoginResponse(31, "ana", "ok");
        host.Runtime.Outbox.Owner = 31;
        form!.Login.PlayFree();
        // A plain Run is enough here, with no wait in real time, because playing without an
        // account does not depend on a server's answer.
        host.Run();
        Assert.Equal("_Seleccion_perosonaje", host.Runtime.Scenes.Active.name);
        var record = Todas_preguntas.todas_preguntas!.user_data;
        Assert.Equal(0, record.id);
        Assert.True(string.IsNullOrEmpty(record.name));
        Assert.Equal(0, host.Runtime.Outbox.Owner);
    }
}
