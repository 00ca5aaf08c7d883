using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.UI;

namespace Aventura.Content.Building;

/// <summary>What a station is to the guide: the arrow points to each in turn, the opening card counts the questions.</summary>
public enum GuideStep
{
    Mission,
    Question,
    Choice,
    Talk,
    Stars,
    Exit,
}

/// <summary>The guide of a level: the golden arrow that points to the next thing to do, and the card that opens the level.</summary>
public sealed partial class Level
{
    private GuideArrow guide = null!;
    private Text openingText = null!;
    private int questions;
    private float firstQuestion = float.PositiveInfinity;

    /// <summary>The golden arrow, over whichever character was chosen.</summary>
    public GuideArrow Arrow => guide;

    private void GuideAndOpening()
    {
        var go = Scene.CreateObject("Puntero");
        go.transform.position = new Vector3(0, 3.2f, 0);
        PointerArrow.Build(Scene, go.transform);
        guide = go.AddComponent<GuideArrow>();
        guide.paola = Paola.transform;
        guide.juan = Juan.transform;
        guide.plano = Plan.Ground;
        guide.todo = Todo;

        var card = Ui.Panel(Hud, "Que hacer aqui", Anchors.At(0f, 0f, 300f, 118f, 20f, 108f), radius: 18f);
        Ui.Label(card.transform, "Titulo", "Qué hacer aquí", Anchors.Row(10f, 22f, 18f), 16, Palette.Secondary, bold: true);
        openingText = Ui.Label(card.transform, "Texto", "", Anchors.Row(34f, 76f, 18f), 17, Palette.Ink, TextAnchor.UpperLeft);
        guide.tarjeta = card.gameObject;
    }

    /// <summary>Puts a station on the guide's way: the arrow points to it once what comes before is done.</summary>
    public void Guide(Transform target, float along, GuideStep kind)
    {
        guide.pasos.Add(new GuideArrow.Step(target, along, kind == GuideStep.Mission));
        if (kind == GuideStep.Question)
        {
            questions++;
            firstQuestion = MathF.Min(firstQuestion, along);
        }
    }

    /// <summary>The opening card's words, once the level file has placed its stations.</summary>
    private void WriteOpening()
    {
        var asked = questions switch
        {
            0 => "",
            1 => "responde la pregunta, ",
            _ => $"responde las {questions} preguntas, ",
        };
        openingText.text = $"Sigue la flecha dorada: {asked}recoge monedas y cruza el portal del final.";
        guide.hastaDonde = float.IsPositiveInfinity(firstQuestion) ? 12f : firstQuestion - 2.5f;
    }
}
