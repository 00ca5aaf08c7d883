using Aventura.Engine;
using Aventura.Engine.UI;

namespace Aventura.Game.puzzles;

/// <summary>Counters the puzzle levels share; the command-sequence puzzle counts its attempts here.</summary>
public class Controladores_generales : Component
{
#pragma warning disable CS0169, CS0649 // kept with the level data; nothing reads them
    private string? filePath;
    private string? jsonString;
#pragma warning restore CS0169, CS0649

    public int contador_monedas = 0;

    /// <summary>Attempts of the command-sequence puzzle: a crash, an error or a second start.</summary>
    public int contador_intentos = 0;

    public int contador_mision = 0;
    public Text? intentos;
    public Text? monedas;
}
