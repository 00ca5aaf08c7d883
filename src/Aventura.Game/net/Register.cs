using System.Collections;
using Aventura.Engine;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.menus;
using Aventura.Game.platform;

namespace Aventura.Game.net;

/// <summary>
/// A registration form that keeps an account as a small text file on this machine: user name,
/// e-mail and a salted password hash. Its messages are warnings in the log.
/// </summary>
public class Register : Component
{
    public GameObject? username;
    public GameObject? email;
    public GameObject? password;
    public GameObject? confPassword;

    /// <summary>The panel's message line, where each warning is also told to the player.</summary>
    public Text? mensajes;

    /// <summary>The line's colour for what went wrong and for an account made, set in the scene (unset: the line keeps its own).</summary>
    public Color? colorError;

    public Color? colorBien;

    private string Username = "";
    private string Email = "";
    private string Password = "";
    private string ConfPassword = "";
    private string form = "";
    private bool EmailValid;

    private readonly string[] Characters =
    [
        .. Enumerable.Range('a', 26).Select(c => ((char)c).ToString()),
        .. Enumerable.Range('A', 26).Select(c => ((char)c).ToString()),
        .. Enumerable.Range('1', 9).Select(c => ((char)c).ToString()),
        "0", "_", "-",
    ];

    /// <summary>Iterations of the password hash; lowered only by tests.</summary>
    internal int HashIterations = PasswordHash.Iterations;

    internal string LastForm => form;

    private readonly List<string> enPantalla = [];

    private FrameTask? guardando;

    internal bool Guardando => guardando is { IsRunning: true };

    private InputField Field(GameObject? holder) => holder!.GetComponent<InputField>()!;

    // The form moves the focus itself, so the fields must not move it too.
    protected override void Start()
    {
        foreach (var holder in new[] { username, email, password, confPassword })
            Field(holder).navigateOnTab = false;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown("tab"))
        {
            InputField[] cycle = [Field(username), Field(email), Field(password), Field(confPassword)];
            var focused = Array.FindIndex(cycle, f => f.isFocused);
            if (focused >= 0)
                cycle[(focused + 1) % cycle.Length].ActivateInputField();
        }
        if (Input.GetKeyDown("return") && Username != "" && Email != "" && Password != "" && ConfPassword != "")
            RegisterButton();
        Username = Field(username).text;
        Email = Field(email).text;
        Password = Field(password).text;
        ConfPassword = Field(confPassword).text;
    }

    public void RegisterButton()
    {
        // The account of the last press is still being written.
        if (Guardando)
            return;
        enPantalla.Clear();
        Registrar();
        if (enPantalla.Count > 0 && mensajes != null)
            Decir(colorError);
    }

    private void Decir(Color? color)
    {
        if (color is { } c)
            mensajes!.color = c;
        Aviso.En(mensajes!).Mostrar(string.Join("\n", enPantalla), 5f);
    }

    private void Registrar()
    {
        var folder = GameConfig.From(Runtime).AccountsFolder;
        var file = AccountFile(folder, Username);

        var userOk = false;
        if (Username == "")
            Avisar("Username Vacio", "Escribe un nombre de usuario.");
        else if (Username.Contains('/') || Username.Contains('\\'))
            Avisar("Username no puede tener \"/\" ni \"\\\"", "El nombre no puede tener «/» ni «\\».");
        else if (file is null)
            Avisar("Username no es un nombre de archivo", "Elige otro nombre, sin signos como «:», «*» o «?».");
        else if (Runtime.Files.Exists(file))
            Avisar("Usuario Tomado", "Ese nombre ya existe: elige otro.");
        else
            userOk = true;

        var emailOk = false;
        if (Email == "")
            Avisar("Email Vacio", "Escribe tu correo.");
        else
        {
            EmailValidation();
            if (!EmailValid)
                Avisar("Email is Incorrect", "Revisa el correo: se escribe como nombre@correo.com");
            else if (!Email.Contains('@'))
                Avisar("Email is Incorrect", "Revisa el correo: se escribe como nombre@correo.com");
            else if (Email.Contains('.'))
                emailOk = true;
            else
                enPantalla.Add("Revisa el correo: se escribe como nombre@correo.com");
        }

        var passwordOk = false;
        if (Password == "")
            Avisar("Password Vacio", "Escribe una contraseña.");
        else if (Password.Length <= 5)
            Avisar("Password deberia ser al menos 6 caracteres", "La contraseña necesita al menos 6 caracteres.");
        else
            passwordOk = true;

        if (ConfPassword == "")
        {
            Avisar("Confirm Password Vacio", "Repite la contraseña.");
            return;
        }
        if (ConfPassword != Password)
        {
            Avisar("Password No es el mismo", "Las dos contraseñas no son iguales.");
            return;
        }
        if (!userOk || !emailOk || !passwordOk)
            return;

        guardando = StartTask(Guardar(file!, Username, Email, Password));
    }

    /// <summary>
    /// The hash takes a good part of a second, so it is made off the frame loop; the file is written back on it.
    /// </summary>
    private IEnumerator Guardar(string file, string usuario, string correo, string clave)
    {
        if (mensajes != null)
            mensajes.text = "Creando la cuenta…";
        var iterations = HashIterations;
        var hash = new BackgroundWork<string>(() => PasswordHash.Create(clave, iterations));
        yield return hash;
        enPantalla.Clear();
        var hecha = false;
        if (Runtime.Files.Exists(file))
            Avisar("Usuario Tomado", "Ese nombre ya existe: elige otro.");
        else
            hecha = Escribir(file, string.Join(Environment.NewLine, usuario, correo, hash.Result));
        if (mensajes != null)
            Decir(hecha ? colorBien : colorError);
    }

    /// <summary>Writes the account; false, with a line for the player, when the file cannot be written.</summary>
    private bool Escribir(string file, string texto)
    {
        try
        {
            Runtime.Files.WriteAllText(file, texto);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error($"No se pudo escribir la cuenta \"{file}\": {e.Message}");
            enPantalla.Add("No se pudo guardar la cuenta en este equipo.");
            return false;
        }
        form = texto;
        Field(username).text = "";
        Field(email).text = "";
        Field(password).text = "";
        Field(confPassword).text = "";
        Avisar("Registration Complete ", "¡Cuenta creada!");
        return true;
    }

    /// <summary>
    /// The account file of a user name, or null when the name would not make a file right inside the folder
    /// (a drive such as "C:x", a device name, "..", characters a file name cannot hold).
    /// </summary>
    // Names Windows keeps for devices whatever the extension: "CON.txt" is the console, not a file.
    private static bool WindowsDevice(string name) =>
        name.ToUpperInvariant() is "CON" or "PRN" or "AUX" or "NUL"
        || (name.Length == 4 && name.ToUpperInvariant()[..3] is "COM" or "LPT" && char.IsAsciiDigit(name[3]));

    internal static string? AccountFile(string folder, string name)
    {
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.IndexOfAny(['/', '\\', ':', '*', '?', '"', '<', '>', '|']) >= 0
            || name.Trim() != name || name.TrimEnd('.') != name || name.Any(char.IsControl) || WindowsDevice(name))
            return null;
        var root = Path.GetFullPath(folder);
        var file = Path.GetFullPath(Path.Combine(root, name + ".txt"));
        return Path.GetDirectoryName(file) == Path.TrimEndingDirectorySeparator(root) ? file : null;
    }

    // The log keeps the form's own lines; the player reads them in words of the game.
    private void Avisar(string registro, string mensaje)
    {
        Runtime.Log.Warning(registro);
        enPantalla.Add(mensaje);
    }

    private void EmailValidation()
    {
        var first = Email[..1];
        var last = Email[^1..];
        EmailValid = Characters.Contains(first) && Characters.Contains(last);
    }
}
