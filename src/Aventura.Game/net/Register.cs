using Aventura.Engine;
using Aventura.Engine.UI;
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
        var folder = GameConfig.From(Runtime).AccountsFolder;
        var file = Path.Combine(folder, Username + ".txt");

        var userOk = false;
        if (Username == "")
            Runtime.Log.Warning("Username Vacio");
        else if (Username.Contains('/') || Username.Contains('\\'))
            Runtime.Log.Warning("Username no puede tener \"/\" ni \"\\\"");
        else if (Runtime.Files.Exists(file))
            Runtime.Log.Warning("Usuario Tomado");
        else
            userOk = true;

        var emailOk = false;
        if (Email == "")
            Runtime.Log.Warning("Email Vacio");
        else
        {
            EmailValidation();
            if (!EmailValid)
                Runtime.Log.Warning("Email is Incorrect");
            else if (!Email.Contains('@'))
                Runtime.Log.Warning("Email is Incorrect");
            else if (Email.Contains('.'))
                emailOk = true;
        }

        var passwordOk = false;
        if (Password == "")
            Runtime.Log.Warning("Password Vacio");
        else if (Password.Length <= 5)
            Runtime.Log.Warning("Password deberia ser al menos 6 caracteres");
        else
            passwordOk = true;

        if (ConfPassword == "")
        {
            Runtime.Log.Warning("Confirm Password Vacio");
            return;
        }
        if (ConfPassword != Password)
        {
            Runtime.Log.Warning("Password No es el mismo");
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
            return;
        }
        Field(username).text = "";
        Field(email).text = "";
        Field(password).text = "";
        Field(confPassword).text = "";
        Runtime.Log.Warning("Registration Complete ");
    }

    private void EmailValidation()
    {
        var first = Email[..1];
        var last = Email[^1..];
        EmailValid = Characters.Contains(first) && Characters.Contains(last);
    }
}
