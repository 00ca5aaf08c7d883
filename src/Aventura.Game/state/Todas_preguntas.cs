/*
 * Keeps the error counters, the star counters, the three shop values and the signed-in student in
 * one component that is shared through a static field and kept across scene loads. Awake claims
 * that field or destroys the newcomer's object, then fills the error counters from the preferences
 * store. Callers reach a counter by question number, or a star field by area name, through methods
 * that return a reference to the field, so a change stays in memory until a save method runs. The
 * error counters and the shop values each have their own load and save pair, while the stars and
 * the student are not stored by this class.
 */
using Aventura.Engine;
using Aventura.Engine.Storage;
using Aventura.Game.platform;

namespace Aventura.Game.state;

/// <summary>
/// The error count of each of the 48 questions, the stars won per area since the game started, the
/// shop's three values and the signed-in student. One live instance survives scene loads.
/// </summary>
public class Todas_preguntas : Component
{
    /// <summary>
    /// Sets the length of the key table and the end of the load and save loops, so it must agree
    /// with the highest case in contador: a larger value alone would make those loops throw.
    /// </summary>
    public const int NumeroPreguntas = 48;

    public int pregunta_1 = 0;
    public int pregunta_2 = 0;
    public int pregunta_3 = 0;
    public int pregunta_4 = 0;
    public int pregunta_5 = 0;
    public int pregunta_6 = 0;
    public int pregunta_7 = 0;
    public int pregunta_8 = 0;
    public int pregunta_9 = 0;
    public int pregunta_10 = 0;
    public int pregunta_11 = 0;
    public int pregunta_12 = 0;
    public int pregunta_13 = 0;
    public int pregunta_14 = 0;
    public int pregunta_15 = 0;
    public int pregunta_16 = 0;
    public int pregunta_17 = 0;
    public int pregunta_18 = 0;
    public int pregunta_19 = 0;
    public int pregunta_20 = 0;
    public int pregunta_21 = 0;
    public int pregunta_22 = 0;
    public int pregunta_23 = 0;
    public int pregunta_24 = 0;
    public int pregunta_25 = 0;
    public int pregunta_26 = 0;
    public int pregunta_27 = 0;
    public int pregunta_28 = 0;
    public int pregunta_29 = 0;
    /// <summary>
    /// Questions 44 to 48 are declared ahead of 30 to 43; this has no effect, since contador picks
    /// each field by its number and not by its position.
    /// </summary>
    public int pregunta_44 = 0;
    public int pregunta_45 = 0;
    public int pregunta_46 = 0;
    public int pregunta_47 = 0;
    public int pregunta_48 = 0;
    public int pregunta_30 = 0;
    public int pregunta_31 = 0;
    public int pregunta_32 = 0;
    public int pregunta_33 = 0;
    public int pregunta_34 = 0;
    public int pregunta_35 = 0;
    public int pregunta_36 = 0;
    public int pregunta_37 = 0;
    public int pregunta_38 = 0;
    public int pregunta_39 = 0;
    public int pregunta_40 = 0;
    public int pregunta_41 = 0;
    public int pregunta_42 = 0;
    public int pregunta_43 = 0;

    /// <summary>
    /// Neither Awake nor the save methods touch these four, so a new live instance starts them at 0
    /// again.
    /// </summary>
    public int estrellas_fundoFierro = 0;
    public int estrellas_PlazaArmas = 0;
    public int estrellas_MolinoSabandia = 0;
    public int estrellas_HospitalGeneral = 0;

    /// <summary>
    /// These stay 0 until cargarTienda is called, because Awake loads only the error counters.
    /// </summary>
    public int valoracion = 0;
    public int interes = 0;
    public int percepcion = 0;

    /// <summary>The signed-in student; id 0 while playing without an account.</summary>
    public LoginResponse user_data = new(0, "", "");

    /// <summary>
    /// Null until Awake runs, then an empty list holder for each instance.
    /// </summary>
    private ListaPreguntas? preguntas;

    public static Todas_preguntas? todas_preguntas;

    internal ListaPreguntas? Preguntas => preguntas;

    /// <summary>
    /// Asks Runtime for the store at each use instead of keeping a reference to it.
    /// </summary>
    private IPreferences Prefs => Runtime.Preferences;

    protected override void Awake()
    {
        preguntas = new ListaPreguntas();
        // The static field can outlive the object it points to, so a dead instance is replaced
        // just as a missing one is.
        if (todas_preguntas == null || !todas_preguntas.IsAlive)
        {
            todas_preguntas = this;
            Runtime.Scenes.DontDestroyOnLoad(gameObject);
        }
        else
        {
            // A second instance gives way to the live one, which keeps its counts, stars and
            // student.
            Runtime.Destroy(gameObject);
        }
        // A key not yet stored gives 0, so a first run starts with no errors.
        cargar_errores_pregunta();
    }

    /// <summary>The counter of question <paramref name="numero"/> (1 to 48).</summary>
    public ref int contador(int numero)
    {
        // Returning the field by reference lets one switch serve both reading and writing:
        // contador(3)++ raises pregunta_3 itself. Numbers such as 0 or 49 throw instead of
        // reaching another counter.
        switch (numero)
        {
            case 1:
                return ref pregunta_1;
            case 2:
                return ref pregunta_2;
            case 3:
                return ref pregunta_3;
            case 4:
                return ref pregunta_4;
            case 5:
                return ref pregunta_5;
            case 6:
                return ref pregunta_6;
            case 7:
                return ref pregunta_7;
            case 8:
                return ref pregunta_8;
            case 9:
                return ref pregunta_9;
            case 10:
                return ref pregunta_10;
            case 11:
                return ref pregunta_11;
            case 12:
                return ref pregunta_12;
            case 13:
                return ref pregunta_13;
            case 14:
                return ref pregunta_14;
            case 15:
                return ref pregunta_15;
            case 16:
                return ref pregunta_16;
            case 17:
                return ref pregunta_17;
            case 18:
                return ref pregunta_18;
            case 19:
                return ref pregunta_19;
            case 20:
                return ref pregunta_20;
            case 21:
                return ref pregunta_21;
            case 22:
                return ref pregunta_22;
            case 23:
                return ref pregunta_23;
            case 24:
                return ref pregunta_24;
            case 25:
                return ref pregunta_25;
            case 26:
                return ref pregunta_26;
            case 27:
                return ref pregunta_27;
            case 28:
                return ref pregunta_28;
            case 29:
                return ref pregunta_29;
            case 30:
                return ref pregunta_30;
            case 31:
                return ref pregunta_31;
            case 32:
                return ref pregunta_32;
            case 33:
                return ref pregunta_33;
            case 34:
                return ref pregunta_34;
            case 35:
                return ref pregunta_35;
            case 36:
                return ref pregunta_36;
            case 37:
                return ref pregunta_37;
            case 38:
                return ref pregunta_38;
            case 39:
                return ref pregunta_39;
            case 40:
                return ref pregunta_40;
            case 41:
                return ref pregunta_41;
            case 42:
                return ref pregunta_42;
            case 43:
                return ref pregunta_43;
            case 44:
                return ref pregunta_44;
            case 45:
                return ref pregunta_45;
            case 46:
                return ref pregunta_46;
            case 47:
                return ref pregunta_47;
            case 48:
                return ref pregunta_48;
            default:
                throw new ArgumentOutOfRangeException(nameof(numero), numero, "Las preguntas van de 1 a 48.");
        }
    }

    // "pregunta_1" … "pregunta_48", made once: the counters are saved at the end of every question.
    private static readonly string[] Claves = [.. Enumerable.Range(0, NumeroPreguntas + 1).Select(n => "pregunta_" + n)];

    /// <summary>
    /// Overwrites all the counters in memory, so counts not yet saved are lost.
    /// </summary>
    public void cargar_errores_pregunta()
    {
        // Starts at 1 because the key table has an unused entry at index 0, which lets Claves[n]
        // match question n without an offset.
        for (var n = 1; n <= NumeroPreguntas; n++)
            contador(n) = Prefs.GetInt(Claves[n], 0);
    }

    public void guardar_errores_pregunta()
    {
        // The group is disposed after the last of the 48 writes, or earlier if one of them throws.
        using (Prefs.BeginGroup())
            for (var n = 1; n <= NumeroPreguntas; n++)
                Prefs.SetInt(Claves[n], contador(n));
    }

    /// <summary>
    /// Call this before guardarTienda on a new instance; otherwise the initial zeros are written
    /// over the stored values.
    /// </summary>
    public void cargarTienda()
    {
        valoracion = Prefs.GetInt("valoracion", 0);
        interes = Prefs.GetInt("interes", 0);
        percepcion = Prefs.GetInt("percepcion", 0);
    }

    public void guardarTienda()
    {
        // Writes the three values as one group, whichever of them changed.
        using (Prefs.BeginGroup())
        {
            Prefs.SetInt("valoracion", valoracion);
            Prefs.SetInt("interes", interes);
            Prefs.SetInt("percepcion", percepcion);
        }
    }

    public void reiniciar_todos_niveles() { }

    /// <summary>The star field of an area name ("fundo", "plaza", "molino", "hospital").</summary>
    public ref int estrellas(string area)
    {
        // The match is exact and case-sensitive, so "Fundo" or null throws. With "plaza" at 0,
        // estrellas("plaza") += 2 leaves estrellas_PlazaArmas at 2, in memory only.
        switch (area)
        {
            case "fundo":
                return ref estrellas_fundoFierro;
            case "plaza":
                return ref estrellas_PlazaArmas;
            case "molino":
                return ref estrellas_MolinoSabandia;
            case "hospital":
                return ref estrellas_HospitalGeneral;
            default:
                throw new ArgumentOutOfRangeException(nameof(area), area, "Área desconocida.");
        }
    }

    /// <summary>The attempts of the questions; nothing adds to it.</summary>
    [Serializable]
    public class ListaPreguntas
    {
        public List<Pregunta> preguntas = [];
    }

    /// <summary>
    /// Plain data for one entry of the list, marked serializable like the class that holds it.
    /// </summary>
    [Serializable]
    public class Pregunta
    {
        public int id_pregunta;
        public int num_intentos;
        public int id_student;

        public Pregunta(int id_pregunta, int num_intentos, int id_student)
        {
            // The parameters share the fields' names, so without "this." each would be assigned to
            // itself and the fields would stay 0.
            this.id_pregunta = id_pregunta;
            this.num_intentos = num_intentos;
            this.id_student = id_student;
        }
    }
}
