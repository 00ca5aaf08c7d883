namespace Aventura.Game.net;

/// <summary>A wrong answer of a student: the question's number and the misconception its option shows.</summary>
[Serializable]
public class Respuesta
{
    public int idP;
    public int idQ;
    public string tag;

    public Respuesta(int idP, int idQ, string tag)
    {
        this.idP = idP;
        this.idQ = idQ;
        this.tag = tag;
    }
}
