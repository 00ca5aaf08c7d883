namespace Aventura.Game.platform;

/// <summary>The student record the game web service answers a sign-in with.</summary>
[Serializable]
public class LoginResponse
{
    public int id;
    public string? name;
    public string? state;

    public LoginResponse(int id, string? name, string? state)
    {
        this.id = id;
        this.name = name;
        this.state = state;
    }
}
