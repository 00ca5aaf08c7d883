using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.UI;

namespace Aventura.Content.Building;

/// <summary>What cheers the child on: praise for right answers, sparks for coins, the card that ends the level.</summary>
public sealed partial class Level
{
    private readonly List<int> questionNumbers = [];

    /// <summary>The praise over the screen's top and the chimes of right and wrong answers.</summary>
    private void Cheers()
    {
        var card = Ui.Panel(Hud, "Elogio", Anchors.At(0.5f, 0f, 320f, 64f, 0f, 22f), Palette.Gold, radius: 20f);
        var text = Ui.Label(card.transform, "Texto", "", Anchors.Fill(10f, 0f, 10f, 4f), 30, Palette.Ink, TextAnchor.MiddleCenter, bold: true);
        var praise = Scene.CreateObject("Elogios").AddComponent<Praise>();
        praise.fc = Chart;
        praise.correcto = Sounds.Clip(Sounds.Correcto);
        praise.incorrecto = Sounds.Clip(Sounds.Incorrecto);
        praise.tarjeta = card.gameObject;
        praise.texto = text;
    }

    /// <summary>The card that ends the level, after the star panel: stars, coins, right at the first try, what opens.</summary>
    private void Summary(GameObject starPanel, GameObject[] earned)
    {
        var card = Ui.Panel(Hud, "Resumen", Anchors.At(0.5f, 0f, 560f, 250f, 0f, 20f));
        Ui.Rect(card.transform, "Cinta", Anchors.Row(0f, 10f, 40f), Ui.Shade(Area.Accent, 0.85f), 5f);
        Ui.Label(card.transform, "Titulo", "¡Nivel superado!", Anchors.Row(18f, 38f, 24f), 30, alignment: TextAnchor.MiddleCenter, bold: true);
        var stars = new GameObject[3];
        for (var i = 0; i < 3; i++)
        {
            var at = Anchors.At(0.5f, 0f, 54f, 54f, (i - 1) * 64f, 60f);
            Ui.Picture(card.transform, "Hueco_" + (i + 1), Art.StarSlot, at);
            stars[i] = Ui.Picture(card.transform, "Ganada_" + (i + 1), Art.Star, at).gameObject;
        }
        var coins = Ui.Label(card.transform, "Monedas", "", Anchors.Row(122f, 30f, 24f), 22, Palette.Ink, TextAnchor.MiddleCenter, bold: true);
        var right = Ui.Label(card.transform, "Aciertos", "", Anchors.Row(154f, 30f, 24f), 20, Palette.SoftInk, TextAnchor.MiddleCenter);
        var next = Ui.Label(card.transform, "Siguiente", "", Anchors.Row(190f, 44f, 24f), 20, Ui.Shade(Area.Accent, 0.6f), TextAnchor.MiddleCenter, bold: true);
        // On an object of its own, always running: the card itself stays hidden until the stars are given.
        var holder = Scene.CreateObject("Fin del nivel").AddComponent<LevelSummary>();
        holder.fc = Chart;
        holder.panel = starPanel;
        holder.llenas = earned;
        holder.preguntas = questionNumbers;
        holder.escena = Plan.Name;
        holder.tarjeta = card.gameObject;
        holder.cartel = Hud.Find("Cartel")?.gameObject;
        holder.estrellas = stars;
        holder.monedas = coins;
        holder.aciertos = right;
        holder.siguiente = next;
        holder.fin = Sounds.Clip(Sounds.FinNivel);
        Scene.CreateObject("Alegria").AddComponent<HappyPose>().panel = starPanel;
    }

    /// <summary>The coin's sparks and chime as it is picked up.</summary>
    private static void Sparkles(GameObject coin) => coin.AddComponent<Sparkle>().clip = Sounds.Clip(Sounds.Recoger);
}
