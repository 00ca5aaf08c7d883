namespace Aventura.Game.net;

/// <summary>A student's number of doors passed, as the progress service stores it.</summary>
[Serializable]
public class Avance
{
    public int id_student;
    public int num_puertas;

    public Avance(int id_student, int num_puertas)
    {
        this.id_student = id_student;
        this.num_puertas = num_puertas;
    }
}
