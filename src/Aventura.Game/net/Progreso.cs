namespace Aventura.Game.net;

/// <summary>A student's twelve level states in the store's order, as the progress service keeps them for the teacher.</summary>
[Serializable]
public class Progreso
{
    public int id_student;
    public List<int> niveles;

    public Progreso(int id_student, List<int> niveles)
    {
        this.id_student = id_student;
        this.niveles = niveles;
    }
}
