using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.UI;
using Aventura.Game.scenario;

namespace Aventura.Content.Building;

public sealed partial class Level
{
    /// <summary>How near the player comes before the data of a question are written over their things.</summary>
    public const float DataReach = 26f;

    /// <summary>Writes a datum of a question over its thing (a weight on a sack, a number on a chart), seen from nearby.</summary>
    public Image Datum(Vector3 point, string text, int fontSize = 20) => Tag(point, text, Palette.Card, fontSize, reach: DataReach);

    /// <summary>
    /// Writes a word over a point of the level, as the chart boards ask their callers to; seen from
    /// <paramref name="reach"/> metres, so boards standing one after another do not write over each other.
    /// </summary>
    public Action<Vector3, string> Writer(int fontSize = 20, float reach = 32f) => (point, text) => Tag(point, text, Palette.Card, fontSize, reach: reach);

    /// <summary>
    /// A question asked by walking: three arches across the street, each with an answer over it, and the
    /// prompt before them. Passing under an arch runs its trigger, which <paramref name="attach"/> puts on
    /// the arch's volume, told whether that answer is the right one.
    /// </summary>
    public void WalkInChoice(float along, string prompt, IReadOnlyList<(string Text, bool Right)> answers, Action<GameObject, bool> attach)
    {
        Tag(At(along - 3f) + new Vector3(0, 3f, 0), prompt, Ui.Tint(Area.Accent, 0.5f), 20, reach: 24f, rank: LabelRank.Enunciado);
        for (var i = 0; i < answers.Count; i++)
        {
            var side = (answers.Count - 1) / 2f * 3.8f - i * 3.8f;
            var arch = World.Group(Scene, "Arco " + answers[i].Text, At(along, side));
            foreach (var z in new[] { -1f, 1f })
                World.Block(Scene, "Poste", new Vector3(0, 1.2f, z), new Vector3(0.25f, 2.4f, 0.25f), Area.Wall, parent: arch, solid: true);
            World.Block(Scene, "Dintel", new Vector3(0, 2.5f, 0), new Vector3(0.3f, 0.3f, 2.3f), Area.Roof, parent: arch);
            Tag(At(along, side) + new Vector3(0, 3.1f, 0), answers[i].Text, Palette.Card, 22, reach: 24f);
            attach(Volume("Arco " + answers[i].Text, At(along, side), new Vector3(0.8f, 2f, 1.6f)), answers[i].Right);
            if (i == answers.Count / 2)
                Guide(arch, along, GuideStep.Choice);
        }
        // From the prompt to the arches the prompt and its answers are the question on screen.
        AttachFocus(Volume("Pregunta por arcos", At(along - 2f), new Vector3(5f, 3f, HalfWidth * 2f)));
    }

    /// <summary>The farm's walk-in answers: the right arch runs the block "correcto", the others "error".</summary>
    public void FarmAnswer(GameObject volume, bool right)
    {
        var answer = volume.AddComponent<respuesta>();
        answer.fc = Chart;
        answer.tipo_Dato = right ? "correcto" : "basura";
    }

    /// <summary>The hospital's walk-in answers, the same two blocks through the hospital's trigger.</summary>
    public void HospitalAnswer(GameObject volume, bool right)
    {
        var answer = volume.AddComponent<ejercicios_Hospital>();
        answer.conversacion = Chart;
        answer.tipo_dato = right ? "correcto" : "error";
    }
}
