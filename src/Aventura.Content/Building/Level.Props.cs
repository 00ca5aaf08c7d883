using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.scenario;

namespace Aventura.Content.Building;

/// <summary>The props of a level that work by themselves: explanation pages, a figure that appears, colour tiles, the mill's help signs.</summary>
public sealed partial class Level
{
    /// <summary>A page of an explanation: its title and what it says.</summary>
    public readonly record struct Page(string Title, string Text);

    /// <summary>
    /// A lectern with three pages that open when the player walks up to it; the space bar turns them
    /// (introduction, first example, second example) and closes the last.
    /// </summary>
    public GameObject Pages(float along, Page intro, Page example, Page example2)
    {
        var go = Volume("Explicacion", At(along), new Vector3(1.6f, 3f, HalfWidth * 2f));
        var stand = World.Group(Scene, "Atril", At(along, 3.4f), 90f);
        World.Block(Scene, "Pie", new Vector3(0, 0.6f, 0), new Vector3(0.2f, 1.2f, 0.2f), Palette.DarkWood, parent: stand, solid: true);
        World.Block(Scene, "Libro", new Vector3(0, 1.3f, 0), new Vector3(1.1f, 0.12f, 0.8f), Palette.Card, parent: stand)
            .transform.localEulerAngles = new Vector3(-25f, 0, 0);
        var pages = new[] { intro, example, example2 }
            .Select((p, i) => PageCard(p, i == 2 ? "Pulsa la barra espaciadora para cerrar." : "Pulsa la barra espaciadora para seguir leyendo."))
            .ToArray();
        var lectern = go.AddComponent<Ejercicios>();
        lectern.introducion = pages[0];
        lectern.ejemplo = pages[1];
        lectern.ejemplo_2 = pages[2];
        return go;
    }

    private GameObject PageCard(Page page, string hint)
    {
        var card = Ui.Panel(Hud, "Pagina", Anchors.At(0.5f, 0f, 620f, 250f, 0f, 110f));
        card.gameObject.AddComponent<GiveWay>();
        Ui.Rect(card.transform, "Cinta", Anchors.Row(0f, 10f, 40f), Ui.Shade(Area.Accent, 0.85f), 5f);
        Ui.Label(card.transform, "Titulo", page.Title, Anchors.Row(22f, 40f, 28f), 30, alignment: TextAnchor.MiddleCenter, bold: true);
        Ui.Label(card.transform, "Texto", page.Text, Anchors.Row(68f, 120f, 36f), 23, Palette.Ink, TextAnchor.MiddleCenter);
        Ui.Label(card.transform, "Ayuda", hint, Anchors.RowFromBottom(14f, 30f, 28f), 18, Palette.SoftInk, TextAnchor.MiddleCenter);
        card.gameObject.SetActive(false);
        return card.gameObject;
    }

    /// <summary>A spot on the street that makes <paramref name="figure"/> appear, with a chime, as the player steps on it.</summary>
    public Ejercicio_1 Reveal(float along, GameObject figure)
    {
        var go = Volume("Aparece la figura", At(along), new Vector3(1.2f, 3f, HalfWidth * 2f));
        Sounds.Source(go, Sounds.Correcto);
        var spot = go.AddComponent<Ejercicio_1>();
        spot.figura = figure;
        spot.clip = Sounds.Clip(Sounds.Correcto);
        figure.SetActive(false);
        return spot;
    }

    /// <summary>
    /// The last stretch before the exit: a rope across the street that falls when the player passes the
    /// bell post, and a sign over the gate that lights up, saying which way the next level is.
    /// </summary>
    public void WayOut(float along)
    {
        var go = Volume("Campana de salida", At(along), new Vector3(1.2f, 3f, HalfWidth * 2f));
        World.Block(Scene, "Poste de la campana", At(along, -4.6f) + new Vector3(0, 1.2f, 0), new Vector3(0.2f, 2.4f, 0.2f), Palette.DarkWood, solid: true);
        World.Block(Scene, "Campanita", At(along, -4.6f) + new Vector3(0, 2.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), Palette.Gold, MeshShape.Cone);
        var rope = World.Group(Scene, "Cordon", At(along + 1.4f));
        foreach (var z in new[] { -2.2f, 2.2f })
            World.Block(Scene, "Poste", new Vector3(0, 0.5f, z), new Vector3(0.16f, 1f, 0.16f), Palette.Gold, MeshShape.Cylinder, rope);
        World.Block(Scene, "Cuerda", new Vector3(0, 0.85f, 0), new Vector3(0.08f, 0.08f, 4.4f), Palette.Danger, parent: rope);
        var sign = World.Group(Scene, "Siguiente nivel", At(along + 4f) + new Vector3(0, 5.4f, 0));
        World.Block(Scene, "Flecha", Vector3.Zero, new Vector3(0.5f, 0.9f, 0.5f), Palette.Secondary, MeshShape.Cone, sign)
            .transform.localEulerAngles = new Vector3(180f, 0, 0);
        Tag(At(along + 4f) + new Vector3(0, 6.3f, 0), "¡Por aquí al mapa!", Palette.Secondary, 20, shownWith: sign.gameObject, rank: LabelRank.Nombre);
        sign.gameObject.SetActive(false);
        Sounds.Source(go, Sounds.Puerta);
        var point = go.AddComponent<Sonido>();
        point.clip = Sounds.Clip(Sounds.Puerta);
        point.siguiente_nivel = sign.gameObject;
        point.eliminar = rope.gameObject;
    }

    /// <summary>A row of stone tiles across the street that take a colour, each once, when stepped on.</summary>
    public void Tiles(float along, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var z = (i - (count - 1) / 2f) * 2.2f;
            var tile = World.Block(Scene, "Baldosa", At(along, z) + new Vector3(0, 0.05f, 0), new Vector3(1.8f, 0.05f, 1.8f), Palette.Card);
            // The tile is its own volume: two units tall over its thin slab, so the player walks into it.
            var box = tile.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.center = new Vector3(0, 20f, 0);
            box.size = new Vector3(1f, 40f, 1f);
            var p4 = tile.AddComponent<p_4>();
            p4.color = i % 4;
            p4.fc = Chart;
        }
    }

    /// <summary>
    /// A help post of the mill: stepping on it puts up a sign with the miller's advice beside the street,
    /// and the post itself goes once the player has passed.
    /// </summary>
    public void Advice(float along, string advice)
    {
        var go = Volume("Consejo", At(along), new Vector3(1.2f, 3f, HalfWidth * 2f));
        var board = World.Group(Scene, "Cartel del consejo", At(along + 4f, -4.2f), 90f);
        World.Block(Scene, "Poste", new Vector3(0, 1f, 0), new Vector3(0.16f, 2f, 0.16f), Palette.DarkWood, parent: board, solid: true);
        World.Block(Scene, "Tabla", new Vector3(0, 2.1f, 0), new Vector3(2.6f, 1f, 0.1f), Palette.Wood, parent: board);
        Tag(At(along + 4f, -4.2f) + new Vector3(0, 3f, 0), advice, Palette.Card, 19, shownWith: board.gameObject, rank: LabelRank.Nombre);
        board.gameObject.SetActive(false);
        var help = go.AddComponent<molino_ayuda>();
        help.fc = Chart;
        help.tipo_dato = "germinacion";
        help.obj = board.gameObject;
    }

    /// <summary>The miller at the mill's gate: walking up to him runs the level's "pregunta" block, his welcome.</summary>
    public void Welcome(float along, string name, Look look)
    {
        var person = Person(name, look, along, 3.6f);
        var go = Volume("Bienvenida", At(along), new Vector3(1.2f, 3f, HalfWidth * 2f));
        Guide(person.transform, along, GuideStep.Talk);
        go.AddComponent<pregunta_molino>().fc = Chart;
    }

    /// <summary>
    /// Someone of the place beside the way with a short story and a little question of their own, none of
    /// the 48: walking past them runs their block <paramref name="block"/> once. Nothing of it is counted or sent.
    /// </summary>
    public GameObject Story(float along, float side, string name, Look look, string block)
    {
        var person = Person(name, look, along, side);
        var talk = Volume("Charla " + name, At(along), new Vector3(1.2f, 3f, HalfWidth * 2f)).AddComponent<Talk>();
        talk.fc = Chart;
        talk.bloque = block;
        Guide(person.transform, along, GuideStep.Talk);
        return person;
    }

    /// <summary>
    /// Walk-in answers told by the flowchart alone: passing under the right arch runs "<paramref name="block"/>_bien",
    /// under another "<paramref name="block"/>_mal", each once. Nothing of it is counted or sent.
    /// </summary>
    public Action<GameObject, bool> ArchAnswers(string block) => (volume, right) =>
    {
        var talk = volume.AddComponent<Talk>();
        talk.fc = Chart;
        talk.bloque = block + (right ? "_bien" : "_mal");
    };
}
