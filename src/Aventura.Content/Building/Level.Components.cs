using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Rendering;
using Aventura.Game.net;
using Aventura.Game.scenario;

namespace Aventura.Content.Building;

/// <summary>Where the game's components go onto the stations the level kit builds.</summary>
public sealed partial class Level
{
    private void AttachQuestion(GameObject volume, string name, Transform marker)
    {
        var question = volume.AddComponent<FundoFierro>();
        question.nombre_pregunta = name;
        question.Nombre = name;
        question.fc = Chart;
        question.rotar_pregunta = marker;
    }

    private void AttachCoin(GameObject volume)
    {
        var coin = volume.AddComponent<Monedas>();
        coin.fc = Chart;
        coin.texto_moneda = CoinLabel;
    }

    private void AttachStars(GameObject volume, string area, GameObject panel, GameObject[] slots)
    {
        volume.AddComponent<GraficoMonedas>().name_ = area;
        volume.AddComponent<GraficoEstrellas>().name_ = area;
        var stars = volume.AddComponent<Estrellas>();
        stars.fc = Chart;
        stars.sc_todo = Todo;
        stars.nombreEsenario = area;
        stars.cambas = panel;
        stars.tx1 = Art.Star;
        stars.estrellas = slots;
    }

    private void AttachMission(GameObject volume, int puzzleScene)
    {
        var mission = volume.AddComponent<Misiones_genrales>();
        mission.numero_esenario = puzzleScene;
        // Left empty: a question listed here would vanish at any key held, the walking keys too.
        mission.preguntas_nivel = [];
    }

    private void AttachDoor(GameObject volume, Transform leaves)
    {
        var animator = volume.AddComponent<Animator>();
        animator.enabled = false;
        var door = volume.AddComponent<Puerta>();
        door.fc = Chart;
        door.animator = animator;
        var chime = volume.AddComponent<DoorChime>();
        chime.animator = animator;
        chime.clip = Sounds.Clip(Sounds.Puerta);
        // Each hinge sits on a jamb; the two turn opposite ways so both leaves open away from the player.
        for (var i = 0; i < leaves.childCount; i++)
        {
            var swing = leaves.GetChild(i).gameObject.AddComponent<MotionPose>();
            swing.turn = new Vector3(0, (i == 0 ? -1f : 1f) * 100f, 0);
            swing.seconds = 1.2f;
        }
    }

    /// <summary>Wrong answers with a tag are kept and sent; every level listens to its flowchart so.</summary>
    private void ListenToAnswers() => Scene.CreateObject("RegistroRespuestas").AddComponent<RegistroRespuestas>().fc = Chart;
}
