using System.Text.Json.Serialization;

namespace Aventura.Game.net;

/// <summary>
/// A wrong answer of a student: the question's number and what its option shows, a misconception or,
/// when <see cref="desliz"/> is true, a slip. A misconception goes without the member "desliz".
/// </summary>
[Serializable]
public class Respuesta
{
    public int idP;
    public int idQ;
    public string tag;

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public bool desliz;

    public Respuesta(int idP, int idQ, string tag, bool desliz = false)
    {
        this.idP = idP;
        this.idQ = idQ;
        this.tag = tag;
        this.desliz = desliz;
    }
}
