/*
 * Tests the account registration form from key press or button to the file on disk. Start builds a
 * scene with four input fields, a message label and the form, and stores them in the test's own
 * fields; Fill types into them and RegisterButton submits. A refused form is judged by its
 * warnings, its on-screen text and the absence of files. An accepted one hashes the password in
 * the background, so those tests run frames until Guardando falls or the file appears.
 */
using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Engine.Logging;
using Aventura.Engine.UI;
using Aventura.Game.net;
using Microsoft.Extensions.Configuration;

namespace Aventura.Game.Tests.net;

/// <summary>
/// Shares the singleton collection, so it does not run beside other tests that use the game's
/// static state.
/// </summary>
[Collection(SingletonCollection.Name)]
public class RegisterTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has an accounts folder of its
    /// own. Nothing here creates it: it appears only if the form writes an account.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "aventura-reg-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// This and the controls below are null until Start has booted the scene, whose builder assigns
    /// them.
    /// </summary>
    private Register form = null!;
    private InputField user = null!, email = null!, password = null!, confirm = null!;
    private Text message = null!;

    private static readonly Aventura.Engine.Rendering.Color Bad = Aventura.Engine.Rendering.Color.Hex("#b23a48");
    private static readonly Aventura.Engine.Rendering.Color Good = Aventura.Engine.Rendering.Color.Hex("#1d6e64");

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Must run before Fill or any use of the form. The returned host belongs to the caller, who
    /// disposes it.
    /// </summary>
    private HeadlessHost Start()
    {
        var settings = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Archivos:Cuentas"] = folder })
            .Build();
        var list = new SceneList().Add(
            "registro",
            s =>
            {
                Device.WithSingletons(s);
                InputField Field(string n) => s.CreateObject(n).AddComponent<InputField>();
                (user, email, password, confirm) = (Field("usuario"), Field("correo"), Field("clave"), Field("confirmar"));
                form = s.CreateObject("registro").AddComponent<Register>();
                (form.username, form.email, form.password, form.confPassword) = (user.gameObject, email.gameObject, password.gameObject, confirm.gameObject);
                form.mensajes = message = s.CreateObject("mensajes").AddComponent<Text>();
                form.colorError = Bad;
                form.colorBien = Good;
                // Few rounds keep the hash quick; the test that needs a slow one raises the number
                // after Start.
                form.HashIterations = 1000;
            }
        );
        var host = new HeadlessHost(new RuntimeOptions { Scenes = list, Settings = settings });
        host.Boot();
        // One frame lets the components start before a test touches them.
        host.Run();
        return host;
    }

    /// <summary>
    /// Keeps the log's order, which the refused-form test compares exactly.
    /// </summary>
    private static string[] Warnings(HeadlessHost host) =>
        [.. host.Runtime.Log.Lines.Where(l => l.Level == LogLevelKind.Warning).Select(l => l.Text)];

    /// <summary>
    /// Replaces all four texts, then runs a frame so the form is submitted with the new values in
    /// place.
    /// </summary>
    private void Fill(HeadlessHost host, string u, string e, string p, string c)
    {
        (user.text, email.text, password.text, confirm.text) = (u, e, p, c);
        host.Run();
    }

    /// <summary>
    /// Columns are username, email, password, confirmation, the warnings in order and the text on
    /// screen. An empty form reports all four faults, one per line; each later row breaks a single
    /// rule. For example "12345" is one character short of six, and the bad emails start with a
    /// dot, end with "@", lack the "@" or lack a dot in the domain.
    /// </summary>
    public static TheoryData<string, string, string, string, string[], string> Forms =>
        new()
        {
            {
                "", "", "", "", ["Username Vacio", "Email Vacio", "Password Vacio", "Confirm Password Vacio"],
                "Escribe un nombre de usuario.\nEscribe tu correo.\nEscribe una contraseña.\nRepite la contraseña."
            },
            { "ana", "ana@escuela.pe", "12345", "12345", ["Password deberia ser al menos 6 caracteres"], "La contraseña necesita al menos 6 caracteres." },
            { "ana", ".ana@escuela.pe", "123456", "123456", ["Email is Incorrect"], Correo },
            { "ana", "ana@escuela.pe@", "123456", "123456", ["Email is Incorrect"], Correo },
            { "ana", "ana.escuela.pe", "123456", "123456", ["Email is Incorrect"], Correo },
            // The form logs nothing for a missing dot, but the child still has to be told.
            { "ana", "ana@escuela", "123456", "123456", [], Correo },
            { "ana", "ana@escuela.pe", "123456", "1234567", ["Password No es el mismo"], "Las dos contraseñas no son iguales." },
            { "../ana", "ana@escuela.pe", "123456", "123456", ["Username no puede tener \"/\" ni \"\\\""], "El nombre no puede tener «/» ni «\\»." },
        };

    private const string Correo = "Revisa el correo: se escribe como nombre@correo.com";

    [Theory]
    [MemberData(nameof(Forms))]
    public void A_refused_form_warns_in_order_and_writes_no_file(string u, string e, string p, string c, string[] warnings, string screen)
    {
        using var host = Start();
        Fill(host, u, e, p, c);
        form.RegisterButton();
        Assert.Equal(warnings, Warnings(host));
        Assert.Equal(screen, message.text);
        Assert.False(host.Runtime.Log.Contains("Registration Complete"));
        // Passes when the folder is missing or holds no file. The existence test comes first
        // because enumerating a missing folder throws.
        Assert.False(Directory.Exists(folder) && Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Any());
    }

    [Theory]
    [InlineData("C:x")]
    [InlineData("C:")]
    [InlineData("..")]
    [InlineData("ana:b")]
    [InlineData("CON")]
    [InlineData("lpt1")]
    [InlineData("ana.")]
    [InlineData(" ana")]
    [InlineData("a*b")]
    public void A_name_that_is_not_a_file_right_in_the_accounts_folder_is_refused(string name)
    {
        using var host = Start();
        Fill(host, name, "ana@escuela.pe", "123456", "123456");
        form.RegisterButton();
        // Extra frames give a wrongly started save the chance to show itself before the disk is
        // checked.
        host.Run(3);
        Assert.Equal(["Username no es un nombre de archivo"], Warnings(host));
        Assert.Equal("Elige otro nombre, sin signos como «:», «*» o «?».", message.text);
        Assert.False(Directory.Exists(folder) && Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Any());
        // Looks beside the accounts folder too, where a name that escaped it could land.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(folder)!, name + ".txt")));
    }

    [Theory]
    [InlineData("ana")]
    [InlineData("José Pérez")]
    [InlineData("ana_2-b")]
    public void A_plain_name_makes_its_file_inside_the_accounts_folder(string name)
    {
        // Calls the path function directly, with no game; the result is expected as a full path,
        // with spaces and accents kept.
        Assert.Equal(Path.Combine(Path.GetFullPath(folder), name + ".txt"), Register.AccountFile(folder, name));
    }

    [Fact]
    public void The_hash_is_made_off_the_frame_loop_so_the_press_returns_at_once_and_the_file_follows()
    {
        using var host = Start();
        // Makes the hash slow enough for the checks right after the press to see it still running.
        form.HashIterations = 2_000_000;
        Fill(host, "ana", "ana@escuela.pe", "123456", "123456");
        form.RegisterButton();

        Assert.True(form.Guardando);
        Assert.Equal("Creando la cuenta…", message.text);
        Assert.False(File.Exists(Path.Combine(folder, "ana.txt")));
        // A second press during the save must do nothing: the single warning asserted at the end
        // would otherwise have company.
        form.RegisterButton();
        // The wait is longer than the default of 10 seconds because of the raised round count.
        Assert.True(host.RunUntilReal(() => !form.Guardando, seconds: 60));
        Assert.True(File.Exists(Path.Combine(folder, "ana.txt")));
        Assert.Equal("¡Cuenta creada!", message.text);
        Assert.Single(Warnings(host), "Registration Complete ");
    }

    [Fact]
    public void A_good_form_writes_the_account_with_a_hash_clears_the_fields_and_a_second_time_is_taken()
    {
        using var host = Start();
        Fill(host, "ana", "ana@escuela.pe", "123456", "123456");
        form.RegisterButton();
        Assert.True(host.RunUntilReal(() => !form.Guardando));
        Assert.Contains("Registration Complete ", Warnings(host));
        Assert.Equal("¡Cuenta creada!", message.text);
        Assert.Equal(Good, message.color);
        var lines = File.ReadAllText(Path.Combine(folder, "ana.txt")).Split(Environment.NewLine);
        // Exactly three parts means name, email and hash with no line break after the last.
        Assert.Equal(3, lines.Length);
        Assert.Equal(["ana", "ana@escuela.pe"], lines[..2]);
        Assert.DoesNotContain("123456", lines[2]);
        // The hash is checked through Verify rather than against a fixed text.
        Assert.True(PasswordHash.Verify("123456", lines[2]));
        // The joined text is empty only if all four fields are.
        Assert.Equal("", user.text + email.text + password.text + confirm.text);

        Fill(host, "ana", "otra@escuela.pe", "abcdef", "abcdef");
        form.RegisterButton();
        // Read with no frame in between: a taken name is refused during the press itself, before
        // any background save begins.
        Assert.False(form.Guardando);
        Assert.Contains("Usuario Tomado", Warnings(host));
        Assert.Equal("Ese nombre ya existe: elige otro.", message.text);
        Assert.Equal(Bad, message.color);
    }

    [Fact]
    public void Return_registers_only_with_every_field_filled_and_tab_cycles_the_focus()
    {
        using var host = Start();
        Fill(host, "ana", "", "123456", "123456");
        host.Press("return");
        host.Run();
        // With the email empty, Return does not submit at all, so not even the "Email Vacio"
        // warning of the button appears.
        Assert.Empty(Warnings(host));

        user.ActivateInputField();
        // Starts from the username, so the last step checks the wrap from the confirmation back to
        // it.
        foreach (var expected in new[] { email, password, confirm, user })
        {
            host.Press("tab");
            host.Run();
            // A second frame lets the focus change settle before it is read.
            host.Run();
            Assert.True(expected.isFocused, $"{expected.name} should have the focus");
        }

        Fill(host, "ana", "ana@escuela.pe", "123456", "123456");
        host.Press("return");
        host.Run();
        // The file follows some frames after the key, since the hash is made in the background.
        Assert.True(host.RunUntilReal(() => File.Exists(Path.Combine(folder, "ana.txt"))));
    }
}
