namespace Aventura.Game.net;

/// <summary>A practice question answered after a wrong answer: the question's number and the wrong answers it took.</summary>
[Serializable]
public class Practica
{
    public int idP;
    public int idQ;
    public int errores;

    public Practica(int idP, int idQ, int errores)
    {
        this.idP = idP;
        this.idQ = idQ;
        this.errores = errores;
    }
}
