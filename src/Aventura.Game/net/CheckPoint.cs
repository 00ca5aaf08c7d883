using System.Collections;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Physics;
using Aventura.Game.platform;
using Aventura.Game.state;

namespace Aventura.Game.net;

/// <summary>
/// A checkpoint volume: counts the completed levels, saves the question counters, can start the
/// level's "inicio" block, and makes sure the store knows the player. A signed-in student's count of
/// doors is also sent to the progress service, so the teacher can follow it.
/// </summary>
public class CheckPoint : Component
{
    public int y;
    public Flowchart? fc;

    private string json_data = "";
    private int id_student;
    private string filePath = "";
#pragma warning disable CS0414 // the uploads build their addresses from the settings
    private string Url = "";
#pragma warning restore CS0414
    private int contador;

    private GameConfig config = null!;

    internal int Contador => contador;
    internal int IdStudent => id_student;

    protected override void Awake()
    {
        config = GameConfig.From(Runtime);
        filePath = config.PlayerDataFile;
        // The file is an installer's choice and usually absent: the uploads name the signed-in student.
        // Only a file that is there and cannot be read is worth a line.
        if (!Runtime.Files.Exists(filePath))
            return;
        try
        {
            json_data = Runtime.Files.ReadAllText(filePath);
            id_student = Runtime.Json.FromJson<LoginResponse>(json_data).id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Warning($"No se pudo leer el archivo del jugador \"{filePath}\": {e.Message}");
            id_student = 0;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        contador = 0;
        if (Runtime.Scenes.FindWithTag("Jugador") == null || !other.gameObject.CompareTag("Jugador"))
            return;
        var e = EstadoJuego.estadoJuego!;
        int[] estados =
        [
            e.esenario_catedral_1, e.esenario_catedral_2, e.esenario_catedral_3,
            e.esenario_fundo_1, e.esenario_fundo_2, e.esenario_fundo_3,
            e.esenario_molino_1, e.esenario_molino_2, e.esenario_molino_3,
            e.esenario_hospital_1, e.esenario_hospital_2,
        ];
        foreach (var estado in estados)
            if (estado == 1)
                contador++;
        Runtime.Log.Info("Guardando Puertas " + contador);
        var registro = Todas_preguntas.todas_preguntas!;
        registro.guardar_errores_pregunta();
        registro.cargar_errores_pregunta();
        if (y == 1)
            fc!.ExecuteBlock("inicio");
        if (e.varon == null || !e.varon.IsAlive)
            e.varon = Runtime.Scenes.FindWithTag("Jugador");

        var alumno = registro.user_data.id;
        if (alumno != 0)
        {
            StartTask(SubirPuertas(Runtime.Json.ToJson(new Avance(alumno, contador))));
            if (ProgressUpload.LevelStates(Runtime, e) is { } niveles)
                StartTask(SubirProgreso(niveles));
        }
    }

    /// <summary>Marks this checkpoint as passed for scene data that looks for the tag.</summary>
    public void cambiar_tag() => gameObject.tag = "Finish";

    private IEnumerator SubirPreguntas(string json) => ProgressUpload.Send(Runtime, "/v1/intentos", json);

    private IEnumerator SubirProgreso(string json) => ProgressUpload.Send(Runtime, "/v1/progreso", json);

    private IEnumerator SubirPuertas(string json) => ProgressUpload.Send(Runtime, "/v1/avance", json, ProgressUpload.Saved + " LAS PUERTAS");
}
