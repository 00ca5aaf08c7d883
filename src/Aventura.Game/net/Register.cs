using Aventura.Engine;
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
        enPantalla.Clear();
        Registrar();
        if (enPantalla.Count > 0 && mensajes != null)
            Aviso.En(mensajes).Mostrar(string.Join("\n", enPantalla), 5f);
    }

    private void Registrar()
    {
        var folder = GameConfig.From(Runtime).AccountsFolder;
        var file = Path.Combine(folder, Username + ".txt");

        var userOk = false;
        if (Username == "")
            Avisar("Username Vacio", "Escribe un nombre de usuario.");
        else if (Username.Contains('/') || Username.Contains('\\'))
            Avisar("Username no puede tener \"/\" ni \"\\\"", "El nombre no puede tener «/» ni «\\».");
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

        form = string.Join(Environment.NewLine, Username, Email, PasswordHash.Create(Password, HashIterations));
        try
        {
            Runtime.Files.WriteAllText(file, form);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error($"No se pudo escribir la cuenta \"{file}\": {e.Message}");
            enPantalla.Add("No se pudo guardar la cuenta en este equipo.");
            return;
        }
        Field(username).text = "";
        Field(email).text = "";
        Field(password).text = "";
        Field(confPassword).text = "";
        Avisar("Registration Complete ", "¡Cuenta creada!");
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
