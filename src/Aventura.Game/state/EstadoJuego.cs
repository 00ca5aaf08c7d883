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
        esenario_fundo_1 = Prefs.GetInt("esenario_fundo_1", 0);
        esenario_fundo_2 = Prefs.GetInt("esenario_fundo_2", 0);
        esenario_fundo_3 = Prefs.GetInt("esenario_fundo_3", 0);
        esenario_hospital_1 = Prefs.GetInt("esenario_hospital_1", 0);
        esenario_hospital_2 = Prefs.GetInt("esenario_hospital_2", 0);
        esenario_catedral_1 = Prefs.GetInt("esenario_catedral_1", 0);
        esenario_catedral_2 = Prefs.GetInt("esenario_catedral_2", 0);
        esenario_catedral_3 = Prefs.GetInt("esenario_catedral_3", 0);
        esenario_catedral_4 = Prefs.GetInt("esenario_catedral_4", 0);
        esenario_molino_1 = Prefs.GetInt("esenario_molino_1", 0);
        esenario_molino_2 = Prefs.GetInt("esenario_molino_2", 0);
        esenario_molino_3 = Prefs.GetInt("esenario_molino_3", 0);
    }

    public void guardar_checks_CAndados()
    {
        using (Prefs.BeginGroup())
        {
            Prefs.SetInt("esenario_fundo_1", esenario_fundo_1);
            Prefs.SetInt("esenario_fundo_2", esenario_fundo_2);
            Prefs.SetInt("esenario_fundo_3", esenario_fundo_3);
            Prefs.SetInt("esenario_hospital_1", esenario_hospital_1);
            Prefs.SetInt("esenario_hospital_2", esenario_hospital_2);
            Prefs.SetInt("esenario_catedral_1", esenario_catedral_1);
            Prefs.SetInt("esenario_catedral_2", esenario_catedral_2);
            Prefs.SetInt("esenario_catedral_3", esenario_catedral_3);
            Prefs.SetInt("esenario_catedral_4", esenario_catedral_4);
            Prefs.SetInt("esenario_molino_1", esenario_molino_1);
            Prefs.SetInt("esenario_molino_2", esenario_molino_2);
            Prefs.SetInt("esenario_molino_3", esenario_molino_3);
        }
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
        Efundo = Prefs.GetInt("Efundo", 0);
        Eplaza = Prefs.GetInt("Eplaza", 0);
        Ehospital = Prefs.GetInt("Ehospital", 0);
        Emolino = Prefs.GetInt("Emolino", 0);
        Mfundo = Prefs.GetInt("Mfundo", 0);
        Mplaza = Prefs.GetInt("Mplaza", 0);
        Mhospital = Prefs.GetInt("Mhospital", 0);
        Mmolino = Prefs.GetInt("Mmolino", 0);
    }

    public void guardarMonedasEstrellasNivel()
    {
        using (Prefs.BeginGroup())
        {
            Prefs.SetInt("Efundo", Efundo);
            Prefs.SetInt("Eplaza", Eplaza);
            Prefs.SetInt("Ehospital", Ehospital);
            Prefs.SetInt("Emolino", Emolino);
            Prefs.SetInt("Mfundo", Mfundo);
            Prefs.SetInt("Mplaza", Mplaza);
            Prefs.SetInt("Mhospital", Mhospital);
            Prefs.SetInt("Mmolino", Mmolino);
        }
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
        switch (posicion)
        {
            case 4:
                esenario_fundo_1 = 1;
                esenario_fundo_2 = 2;
                break;
            case 5:
                esenario_fundo_2 = 1;
                esenario_fundo_3 = 2;
                break;
            case 6:
                esenario_fundo_3 = 1;
                break;
            case 7:
                esenario_hospital_1 = 1;
                esenario_hospital_2 = 2;
                break;
            case 8:
                esenario_hospital_2 = 1;
                break;
            case 9:
                esenario_catedral_1 = 1;
                esenario_catedral_2 = 2;
                break;
            case 10:
                esenario_catedral_2 = 1;
                esenario_catedral_3 = 2;
                break;
            case 11:
                esenario_catedral_3 = 1;
                esenario_catedral_4 = 2;
                break;
            case 12:
                esenario_catedral_4 = 1;
                break;
            case 13:
                esenario_molino_1 = 1;
                esenario_molino_2 = 2;
                break;
            case 14:
                esenario_molino_2 = 1;
                esenario_molino_3 = 2;
                break;
            case 15:
                esenario_molino_3 = 1;
                break;
        }
    }

    /// <summary>The level state of the padlocked level at scene position N, or 0 for any other position.</summary>
    public int estado_nivel(int posicion) =>
        posicion switch
        {
            4 => esenario_fundo_1,
            5 => esenario_fundo_2,
            6 => esenario_fundo_3,
            7 => esenario_hospital_1,
            8 => esenario_hospital_2,
            9 => esenario_catedral_1,
            10 => esenario_catedral_2,
            11 => esenario_catedral_3,
            12 => esenario_catedral_4,
            13 => esenario_molino_1,
            14 => esenario_molino_2,
            15 => esenario_molino_3,
            _ => 0,
        };
}
