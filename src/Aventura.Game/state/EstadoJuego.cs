using Aventura.Engine;
using Aventura.Engine.Storage;

namespace Aventura.Game.state;

/// <summary>
/// The player's progress on this device: coins, chosen character, the twelve level states, the log of
/// level exits, the shop letters and the per-area figures. One live instance survives scene loads.
/// </summary>
public class EstadoJuego : Component
{
    private readonly Dictionary<string, int> Menu = new(StringComparer.Ordinal);

#pragma warning disable CS0169, CS0414, CS0649 // kept for the saved layout; nothing reads them
    private string? savedName;
    private int savedHealth = 0;
    private string? loadedName;
    private int loadedHealth = 0;
#pragma warning restore CS0169, CS0414, CS0649

    public int monedas = 0;
    public GameObject? varon;

    /// <summary>The chosen character: 0 the girl (Paola), 1 the boy (Juan).</summary>
    public int puntuacionMaxima = 0;

    public int esenario_fundo_1 = 0;
    public int esenario_fundo_2 = 0;
    public int esenario_fundo_3 = 0;
    public int esenario_hospital_1 = 0;
    public int esenario_hospital_2 = 0;
    public int esenario_catedral_1 = 0;
    public int esenario_catedral_2 = 0;
    public int esenario_catedral_3 = 0;
    public int esenario_catedral_4 = 0;
    public int esenario_molino_1 = 0;
    public int esenario_molino_2 = 0;
    public int esenario_molino_3 = 0;

    /// <summary>"0" then one letter per shop purchase.</summary>
    public string cadenaMenu = "";
    public string ObjetosTienda = "";

    /// <summary>"0" then the scene position of each level exit passed, each followed by "/".</summary>
    public string nivelTerminados = "";

    public static EstadoJuego? estadoJuego;

#pragma warning disable CS0414
    private int cargador_posicion_personaje = 0;
#pragma warning restore CS0414

    public int Efundo = 0;
    public int Eplaza = 0;
    public int Ehospital = 0;
    public int Emolino = 0;
    public int Mfundo = 0;
    public int Mplaza = 0;
    public int Mhospital = 0;
    public int Mmolino = 0;

    private IPreferences Prefs => Runtime.Preferences;

    internal IReadOnlyDictionary<string, int> MenuMap => Menu;

    protected override void Awake()
    {
        if (estadoJuego == null || !estadoJuego.IsAlive)
        {
            estadoJuego = this;
            Runtime.Scenes.DontDestroyOnLoad(gameObject);
        }
        else
        {
            Runtime.Destroy(gameObject);
        }
        Cargar();
        cargar_modedas_copas_medallas();
        function_menu();
    }

    public void Cargar() => puntuacionMaxima = Prefs.GetInt("puntuacionMaxima", 0);

    public void Guardar() => Prefs.SetInt("puntuacionMaxima", puntuacionMaxima);

    public void cargar_modedas_copas_medallas()
    {
        cadenaMenu = Prefs.GetString("cadenaMenu", "0");
        nivelTerminados = Prefs.GetString("nivelTerminados", "0");
        monedas = Prefs.GetInt("monedas", 0);
    }

    public void guardar_modedas_copas_medallas(string letra)
    {
        cadenaMenu += letra;
        using (Prefs.BeginGroup())
        {
            Prefs.SetInt("monedas", monedas);
            Prefs.SetString("cadenaMenu", cadenaMenu);
            Prefs.SetString("nivelTerminados", nivelTerminados);
        }
        cargar_modedas_copas_medallas();
    }

    public void cargar_checks_CAndados()
    {
        for (var i = 0; i < ClavesNiveles.Length; i++)
            Nivel(i) = Prefs.GetInt(ClavesNiveles[i], 0);
    }

    public void guardar_checks_CAndados()
    {
        using (Prefs.BeginGroup())
            for (var i = 0; i < ClavesNiveles.Length; i++)
                Prefs.SetInt(ClavesNiveles[i], Nivel(i));
    }

    /// <summary>The first level of each area available, every other level locked. Does not save.</summary>
    public void reiniciar_niveles()
    {
        esenario_fundo_1 = 2;
        esenario_fundo_2 = 0;
        esenario_fundo_3 = 0;
        esenario_hospital_1 = 2;
        esenario_hospital_2 = 0;
        esenario_catedral_1 = 2;
        esenario_catedral_2 = 0;
        esenario_catedral_3 = 0;
        esenario_catedral_4 = 0;
        esenario_molino_1 = 2;
        esenario_molino_2 = 0;
        esenario_molino_3 = 0;
    }

    public void CargarMonedasEstrellasNivel()
    {
        for (var i = 0; i < ClavesAreas.Length; i++)
            Area(i) = Prefs.GetInt(ClavesAreas[i], 0);
    }

    public void guardarMonedasEstrellasNivel()
    {
        using (Prefs.BeginGroup())
            for (var i = 0; i < ClavesAreas.Length; i++)
                Prefs.SetInt(ClavesAreas[i], Area(i));
    }

    private void function_menu()
    {
        for (var letter = 'a'; letter <= 'x'; letter++)
            Menu.Add(letter.ToString(), 0);
    }

    /// <summary>
    /// The level-state changes of passing the exit door of the level at scene position N:
    /// the level completed, the next one of its area available.
    /// </summary>
    public void aplicar_salida_nivel(int posicion)
    {
        // The analysis-of-events scene has no level state of its own, but it is the way into the
        // hospital: without this nothing but a reset would ever open hospital level 1.
        if (posicion == AnalisisSucesos && esenario_hospital_1 == 0)
            esenario_hospital_1 = 2;
        if (posicion is < 4 or > 15)
            return;
        Nivel(posicion - 4) = 1;
        if (!UltimosDeArea.Contains(posicion))
            Nivel(posicion - 3) = 2;
    }

    /// <summary>
    /// The scene position of the level whose exit makes the level at position N available, or -1 when
    /// nothing does (the first level of an area, which no padlock holds). The same steps as the exit's.
    /// </summary>
    public int nivel_que_abre(int posicion)
    {
        if (posicion == EsenarioHospital1)
            return AnalisisSucesos;
        if (posicion is < 5 or > 15 || UltimosDeArea.Contains(posicion - 1))
            return -1;
        return posicion - 1;
    }

    /// <summary>
    /// A locked level at scene position N becomes available, as if the level before it had been completed;
    /// a completed or available level stays as it is. Does not save. True when the state changed.
    /// </summary>
    public bool abrir_nivel(int posicion)
    {
        if (posicion is < 4 or > 15 || Nivel(posicion - 4) is 1 or 2)
            return false;
        Nivel(posicion - 4) = 2;
        return true;
    }

    private const int EsenarioHospital1 = 7;

    /// <summary>Scene position of "analisis_sucesos", the hospital's unguarded first scene.</summary>
    public const int AnalisisSucesos = 16;

    // The last level of each area (farm, hospital, cathedral, mill) has no next level to open.
    private static readonly int[] UltimosDeArea = [6, 8, 12, 15];

    /// <summary>The level state of the padlocked level at scene position N, or 0 for any other position.</summary>
    public int estado_nivel(int posicion) => posicion is >= 4 and <= 15 ? Nivel(posicion - 4) : 0;

    // The twelve level states in their fixed order (scene positions 4 to 15), each with its key.
    private static readonly string[] ClavesNiveles =
    [
        "esenario_fundo_1", "esenario_fundo_2", "esenario_fundo_3",
        "esenario_hospital_1", "esenario_hospital_2",
        "esenario_catedral_1", "esenario_catedral_2", "esenario_catedral_3", "esenario_catedral_4",
        "esenario_molino_1", "esenario_molino_2", "esenario_molino_3",
    ];

    private ref int Nivel(int i)
    {
        switch (i)
        {
            case 0: return ref esenario_fundo_1;
            case 1: return ref esenario_fundo_2;
            case 2: return ref esenario_fundo_3;
            case 3: return ref esenario_hospital_1;
            case 4: return ref esenario_hospital_2;
            case 5: return ref esenario_catedral_1;
            case 6: return ref esenario_catedral_2;
            case 7: return ref esenario_catedral_3;
            case 8: return ref esenario_catedral_4;
            case 9: return ref esenario_molino_1;
            case 10: return ref esenario_molino_2;
            case 11: return ref esenario_molino_3;
            default: throw new ArgumentOutOfRangeException(nameof(i));
        }
    }

    // The per-area star and coin figures, each with its key, in their load and save order.
    private static readonly string[] ClavesAreas = ["Efundo", "Eplaza", "Ehospital", "Emolino", "Mfundo", "Mplaza", "Mhospital", "Mmolino"];

    private ref int Area(int i)
    {
        switch (i)
        {
            case 0: return ref Efundo;
            case 1: return ref Eplaza;
            case 2: return ref Ehospital;
            case 3: return ref Emolino;
            case 4: return ref Mfundo;
            case 5: return ref Mplaza;
            case 6: return ref Mhospital;
            case 7: return ref Mmolino;
            default: throw new ArgumentOutOfRangeException(nameof(i));
        }
    }
}
