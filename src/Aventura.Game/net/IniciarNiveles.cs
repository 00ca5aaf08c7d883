using System.Collections;
using System.Globalization;
using System.Text;
using Aventura.Engine;
using Aventura.Engine.UI;
using Aventura.Game.menus;
using Aventura.Game.platform;
using Aventura.Game.state;

namespace Aventura.Game.net;

/// <summary>
/// Asks the local progress service for the student's level records and lets the student use the level
/// buttons they open: as many as there are records, from the first, or, when the answer says its records name
/// their levels, the button of each record's level. A level opened that way without the level before it (the
/// one whose exit opens it) is made available on this device, so its padlock opens. A student the service
/// does not know gets a first record.
/// </summary>
public class IniciarNiveles : Component
{
    public List<Button> botones = [];

    /// <summary>The scene list position of each button's level, in the order of <see cref="botones"/>; set in the scene.</summary>
    public List<int> posiciones = [];

    /// <summary>Run once the records have made a level available, so the menu shows its padlocks again; set in the scene.</summary>
    public Action? candadosAbiertos;

    /// <summary>The menu's message line, which says why a level button the records closed does nothing; set in the scene.</summary>
    public Text? aviso;

    public const string NivelNoAbierto = "Este nivel todavía está cerrado. Pregúntale a tu profe.";

    private string id_student = "";
#pragma warning disable CS0414 // not read: the records come from the service, not from a file
    private string filePath = "";
#pragma warning restore CS0414
    private string Url = "";

    private GameConfig config = null!;

    protected override void Awake()
    {
        config = GameConfig.From(Runtime);
        var id = Todas_preguntas.todas_preguntas!.user_data.id;
        id_student = id.ToString(CultureInfo.InvariantCulture);
        Url = config.LevelRecords(id);
        StartTask(ProcesarConsulta(Url));
        foreach (var boton in botones)
            boton.onRefused.AddListener(() =>
            {
                if (aviso != null)
                    Aviso.En(aviso).Mostrar(NivelNoAbierto, 3f);
            });
    }

    private IEnumerator ProcesarConsulta(string url)
    {
        var request = Runtime.Http.Get(url);
        yield return request;
        if (request.isNetworkError || request.isHttpError)
        {
            Runtime.Log.Info(request.error ?? "");
            yield break;
        }
        for (var i = 0; i < botones.Count; i++)
            bloquear(i);
        if (request.text == "no-game")
        {
            Runtime.Log.Info("EL Usuario es Nuevo");
            CrearNivelNuevo();
            yield break;
        }
        ProcesarJson(request.text);
    }

    private void ProcesarJson(string jsonString)
    {
        var respuesta = Runtime.Json.FromJson<Niveles>(jsonString);
        if (respuesta.niveles is null)
        {
            Runtime.Log.Error("La respuesta de niveles no tiene la lista \"niveles\".");
            return;
        }
        if (respuesta.porNivel != 1)
        {
            for (var i = 0; i < respuesta.niveles.Count && i < botones.Count; i++)
                desbloquear(i);
            return;
        }
        var abiertos = new HashSet<int>();
        foreach (var nivel in respuesta.niveles)
        {
            if (nivel is null || nivel.nivelId < 1 || nivel.nivelId > botones.Count)
                continue;
            desbloquear(nivel.nivelId - 1);
            abiertos.Add(nivel.nivelId - 1);
        }
        AbrirSinElAnterior(abiertos);
    }

    // An open level whose level before it is closed to the student could never be reached by playing: it is available at once.
    private void AbrirSinElAnterior(HashSet<int> abiertos)
    {
        if (posiciones.Count != botones.Count || EstadoJuego.estadoJuego is not { } estado)
            return;
        var posicionesAbiertas = abiertos.Select(b => posiciones[b]).ToHashSet();
        // The saved states, not whatever the live store holds: they are what the padlocks show and what is saved back.
        estado.cargar_checks_CAndados();
        var cambio = false;
        foreach (var boton in abiertos)
        {
            var anterior = estado.nivel_que_abre(posiciones[boton]);
            if (anterior >= 0 && !posicionesAbiertas.Contains(anterior))
                cambio |= estado.abrir_nivel(posiciones[boton]);
        }
        if (!cambio)
            return;
        estado.guardar_checks_CAndados();
        candadosAbiertos?.Invoke();
    }

    private void CrearNivelNuevo()
    {
        if (!int.TryParse(id_student, NumberStyles.Integer, CultureInfo.InvariantCulture, out var studentId))
        {
            Runtime.Log.Error($"El número del estudiante no es un entero: \"{id_student}\"");
            return;
        }
        var json = Runtime.Json.ToJson(new NivelNuevo(0, 0, 1, studentId));
        StartTask(CrearNivel(json));
    }

    private IEnumerator CrearNivel(string json)
    {
        var request = Runtime.Http.Put(
            config.Progress("/v1/student_nivel"),
            Encoding.UTF8.GetBytes(json),
            [new("Content-Type", "application/json")]
        );
        yield return request;
        if (request.isNetworkError)
        {
            Runtime.Log.Info(request.error ?? "");
            yield break;
        }
        if (request.isHttpError)
            yield break;
        if (request.text == "ok")
            StartTask(ProcesarConsulta(Url));
        foreach (var boton in botones)
            boton.onRefused.AddListener(() =>
            {
                if (aviso != null)
                    Aviso.En(aviso).Mostrar(NivelNoAbierto, 3f);
            });
    }

    private void bloquear(int pos) => botones[pos].interactable = false;

    private void desbloquear(int pos) => botones[pos].interactable = true;

    [Serializable]
    public class Niveles
    {
        public List<Nivel>? niveles;

        /// <summary>1 when each record's nivelId names its level button (1 the first); otherwise only their number counts.</summary>
        public int porNivel;
    }

    [Serializable]
    public class Nivel
    {
        public int id_student_nivel;
        public int intents;
        public int coins;
        public int nivelId;
        public int studentId;
    }

    [Serializable]
    public class NivelNuevo
    {
        public int intents;
        public int coins;
        public int nivelId;
        public int studentId;

        public NivelNuevo(int intents, int coins, int nivelId, int studentId)
        {
            this.intents = intents;
            this.coins = coins;
            this.nivelId = nivelId;
            this.studentId = studentId;
        }
    }
}
