using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.net;

namespace Aventura.Content.Building;

/// <summary>The stations of a level's street: questions, coins, the mission, the star panel, the checkpoint and the exit.</summary>
public sealed partial class Level
{
    /// <summary>
    /// A question: a golden question mark spinning over a stone pedestal, and a volume across the whole
    /// street so the player cannot pass without being asked. The object is named "Pregunta_N", as the
    /// flowchart block of the question (also "Pregunta_N") finds it to call <c>FIN</c>.
    /// </summary>
    public GameObject Question(int number, float along, float side = 2.6f)
    {
        var name = "Pregunta_" + number;
        questionNumbers.Add(number);
        var go = Volume(name, At(along), new Vector3(2.2f, 3f, HalfWidth * 2f));
        var pedestal = World.Group(Scene, "Pedestal", At(along, side));
        World.Block(Scene, "Base", new Vector3(0, 0.45f, 0), new Vector3(1.1f, 0.9f, 1.1f), Palette.Stone, MeshShape.Cylinder, pedestal, solid: true);
        World.Block(Scene, "Losa", new Vector3(0, 0.95f, 0), new Vector3(1.4f, 0.1f, 1.4f), Ui.Shade(Palette.Stone, 0.9f), MeshShape.Cylinder, pedestal);
        var marker = QuestionMark(Scene, go.transform, At(along, side) + new Vector3(0, 2.2f, 0));
        AttachQuestion(go, name, marker);
        AttachFocus(go);
        Guide(marker, along, GuideStep.Question);
        PracticeSpot(number, along);
        return go;
    }

    /// <summary>
    /// A pixel question mark in gold, stood up so that its own z axis is the world's vertical: the
    /// question turns it about that axis.
    /// </summary>
    internal static Transform QuestionMark(Scene scene, Transform parent, Vector3 position)
    {
        var mark = scene.CreateObject("Signo", parent).transform;
        mark.position = position;
        mark.localEulerAngles = new Vector3(-90f, 0, 0);
        var gold = Palette.Gold;
        var edge = Color.Hex("#b7791f");
        // Rows from the bottom (y) and columns from the left (x) of a 3 × 5 glyph; the gap leaves the dot apart.
        // The glyph stands in the marker's y–z plane, so it faces along x, down the street.
        foreach (var (x, y) in new[] { (-1, 4), (0, 4), (1, 4), (1, 3), (0, 2), (1, 2), (0, 1), (0, -1) })
            World.Block(scene, "Pixel", new Vector3(0, x * 0.36f, (y - 1.5f) * 0.36f), new Vector3(0.36f, 0.3f, 0.36f), y == -1 ? edge : gold, parent: mark);
        return mark;
    }

    /// <summary>A row of coins along the street, each to be picked up by walking into it.</summary>
    public IReadOnlyList<GameObject> Coins(float from, int count, float side = 0f, float spacing = 1.6f)
    {
        var coins = new List<GameObject>();
        for (var i = 0; i < count; i++)
        {
            var at = At(from + i * spacing, side);
            var go = Volume("Moneda", at, new Vector3(0.9f, 1.6f, 0.9f));
            var disc = World.Block(Scene, "Disco", new Vector3(0, 1.1f, 0), new Vector3(0.7f, 0.12f, 0.7f), Palette.Gold, MeshShape.Cylinder, go.transform);
            disc.transform.position = at + new Vector3(0, 1.1f, 0);
            disc.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            var spin = World.Group(Scene, "Giro", Vector3.Zero, 0f, go.transform);
            spin.position = at + new Vector3(0, 1.1f, 0);
            spin.localEulerAngles = new Vector3(-90f, 0, 0);
            disc.transform.SetParent(spin);
            spin.gameObject.AddComponent<Spin>().degreesPerSecond = 120f;
            // Before the coin itself, which goes as it is picked up.
            Sparkles(go);
            AttachCoin(go);
            coins.Add(go);
        }
        return coins;
    }

    /// <summary>
    /// The star panel: an arch with a big star over the street; walking under it opens the panel of three
    /// star slots, and the level's "estrella" block gives the stars the errors of the level earn.
    /// </summary>
    public GameObject StarPanel(float along, string area)
    {
        var go = Volume("Estrellas", At(along), new Vector3(2f, 3f, HalfWidth * 2f));
        var arch = World.Group(Scene, "Arco de estrellas", At(along));
        foreach (var z in new[] { -HalfWidth + 0.6f, HalfWidth - 0.6f })
            World.Block(Scene, "Pilar", new Vector3(0, 2f, z), new Vector3(0.7f, 4f, 0.7f), Area.Wall, parent: arch, solid: true);
        World.Block(Scene, "Dintel", new Vector3(0, 4.2f, 0), new Vector3(0.9f, 0.5f, HalfWidth * 2f - 0.5f), Area.Roof, parent: arch);
        var star = World.Group(Scene, "Estrella", new Vector3(0, 5.4f, 0), 90f, arch);
        StarShape(Scene, star, Palette.Gold);

        var panel = Ui.Rect(Hud, "PanelEstrellas", Anchors.Fill(), Palette.Veil);
        var card = Ui.Panel(panel.transform, "Tarjeta", Anchors.At(0.5f, 0f, 560f, 250f, 0f, 60f));
        Ui.Label(card.transform, "Titulo", "Tus estrellas", Anchors.Row(22f, 40f, 24f), 30, alignment: TextAnchor.MiddleCenter, bold: true);
        var slots = new GameObject[3];
        for (var i = 0; i < 3; i++)
        {
            var at = Anchors.At(0.5f, 0f, 110f, 110f, (i - 1) * 130f, 90f);
            slots[i] = Ui.Picture(card.transform, "Estrella_" + (i + 1), Art.StarSlot, at).gameObject;
            // Shown by the "estrella" block while it tells the player the stars, before the panel records them and closes.
            Ui.Picture(card.transform, "Llena_" + (i + 1), Art.Star, at).gameObject.SetActive(false);
        }
        panel.gameObject.SetActive(false);
        AttachStars(go, area, panel.gameObject, slots);
        Summary(panel.gameObject, [.. Enumerable.Range(1, 3).Select(i => card.transform.Find("Llena_" + i)!.gameObject)]);
        Guide(star, along, GuideStep.Stars);
        return go;
    }

    /// <summary>Five points of a flat star built from two turned boxes per point, facing the street.</summary>
    private static void StarShape(Scene scene, Transform star, Color color)
    {
        for (var k = 0; k < 5; k++)
        {
            var arm = World.Group(scene, "Punta", Vector3.Zero, 0f, star);
            arm.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, k * 2f * MathF.PI / 5f);
            World.Block(scene, "Rayo", new Vector3(0, 0.45f, 0), new Vector3(0.42f, 0.9f, 0.2f), color, parent: arm);
        }
        World.Block(scene, "Centro", Vector3.Zero, new Vector3(0.8f, 0.8f, 0.22f), color, MeshShape.Cylinder, star)
            .transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
    }

    /// <summary>A flag on a post beside the street; passing it saves the question registry and counts the doors.</summary>
    public CheckPoint Checkpoint(float along, float side = -4.2f)
    {
        var go = Volume("CheckPoint", At(along), new Vector3(1.6f, 3f, HalfWidth * 2f));
        var post = World.Group(Scene, "Bandera", At(along, side));
        World.Block(Scene, "Asta", new Vector3(0, 1.6f, 0), new Vector3(0.12f, 3.2f, 0.12f), Palette.Ink, MeshShape.Cylinder, post, solid: true);
        World.Block(Scene, "Tela", new Vector3(0.55f, 2.8f, 0), new Vector3(1f, 0.65f, 0.05f), Palette.Secondary, parent: post);
        World.Block(Scene, "Base", new Vector3(0, 0.1f, 0), new Vector3(0.7f, 0.2f, 0.7f), Palette.Stone, MeshShape.Cylinder, post);
        var point = go.AddComponent<CheckPoint>();
        point.fc = Chart;
        return point;
    }

    /// <summary>
    /// The mission board, in its bay beside the way a little ahead of the start, turned to the player
    /// coming: stepping onto its mat arms it, and holding the space bar then opens the puzzle scene
    /// <paramref name="puzzleScene"/>. The bay keeps the mat off the way, so nobody arms it by chance.
    /// </summary>
    public GameObject Mission(string puzzleScene, string title, string text) => Mission(Scene.Runtime.Scenes.List.Find(puzzleScene), title, text);

    /// <summary>The mission board opening the scene at a scene list position; a negative one opens nothing.</summary>
    public GameObject Mission(int puzzleScene, string title, string text)
    {
        var bay = GroundPlan.MissionBay;
        var middle = (bay.From + bay.To) / 2f;
        var at = At(middle, bay.Side * (HalfWidth + bay.Depth / 2f));
        var go = Volume("Mision", at, new Vector3(bay.To - bay.From - 0.4f, 3f, bay.Depth - 0.4f));
        var mat = World.Block(Scene, "Alfombra", at + new Vector3(0, 0.05f, 0), new Vector3(bay.To - bay.From - 0.6f, 0.04f, bay.Depth - 0.8f), Area.Accent);
        var back = At(middle, bay.Side * (HalfWidth + bay.Depth - 0.5f));
        // Its face to the start, where the player first sees it from.
        var yaw = MathF.Atan2(-back.X, -back.Z) * 180f / MathF.PI;
        var board = World.Group(Scene, "Tablero de mision", back, yaw);
        foreach (var x in new[] { -1.3f, 1.3f })
            World.Block(Scene, "Pata", new Vector3(x, 1.1f, 0), new Vector3(0.16f, 2.2f, 0.16f), Palette.DarkWood, parent: board, solid: true);
        World.Block(Scene, "Tabla", new Vector3(0, 2f, 0), new Vector3(3f, 1.8f, 0.14f), Palette.Wood, parent: board, solid: true);
        // A little grid of arrows on the board: the kind of program the puzzle asks for.
        for (var i = 0; i < 4; i++)
            World.Block(Scene, "Casilla", new Vector3(-1f + i * 0.66f, 2f, 0.08f), new Vector3(0.52f, 0.52f, 0.02f), i % 2 == 0 ? Palette.Secondary : Palette.Primary, parent: board);
        Tag(back + new Vector3(0, 3.4f, 0), "Misión", Ui.Tint(Area.Accent, 0.5f), 20, reach: 40f, rank: LabelRank.Nombre);
        Beyond(go, mat, board.gameObject);
        Card(go, "Aviso mision", title, text);
        AttachMission(go, puzzleScene);
        Guide(go.transform, middle, GuideStep.Mission);
        return go;
    }

    /// <summary>
    /// The exit: a gateway at the end of the street with two wooden leaves. It opens when the level's
    /// "estrella" block has given the stars; walking through it records the level and returns to the menu.
    /// </summary>
    public GameObject Exit(float along)
    {
        var gate = World.Group(Scene, "Portal", At(along));
        foreach (var z in new[] { -2.2f, 2.2f })
            World.Block(Scene, "Jamba", new Vector3(0, 2f, z), new Vector3(1f, 4f, 1f), Area.Wall, parent: gate, solid: true);
        World.Block(Scene, "Dintel", new Vector3(0, 4.3f, 0), new Vector3(1.2f, 0.6f, 5.4f), Area.Roof, parent: gate);
        foreach (var z in new[] { -HalfWidth + 1.1f, HalfWidth - 1.1f })
            World.Block(Scene, "Muro del portal", new Vector3(0, 1.5f, z), new Vector3(0.8f, 3f, 2.2f), Area.Wall, parent: gate, solid: true);
        // Past the leaves: a closed door is solid, and the player steps in only once it has opened.
        var go = Volume("PuertaSalida", At(along + 1.3f), new Vector3(1.4f, 3f, 3.4f));
        var leaves = World.Group(Scene, "Hojas", Vector3.Zero, 0f, go.transform);
        leaves.position = At(along);
        foreach (var side in new[] { -1f, 1f })
        {
            var hinge = World.Group(Scene, "Bisagra", new Vector3(0, 0, side * 1.7f), 0f, leaves);
            World.Block(Scene, "Hoja", new Vector3(0, 1.7f, -side * 0.85f), new Vector3(0.16f, 3.4f, 1.7f), Palette.DarkWood, parent: hinge, solid: true);
            World.Block(Scene, "Tirador", new Vector3(-0.1f, 1.6f, -side * 1.45f), new Vector3(0.08f, 0.3f, 0.08f), Palette.Gold, parent: hinge);
        }
        AttachDoor(go, leaves);
        Guide(gate, along + 3f, GuideStep.Exit);
        return go;
    }

    /// <summary>Someone of the town standing beside the street, turned to the player coming up it, with their name over them.</summary>
    public GameObject Person(string name, Look look, float along, float side)
    {
        var person = Characters.Townsperson(Scene, name, look);
        person.transform.position = At(along, side);
        person.transform.eulerAngles = new Vector3(0, side > 0 ? -135f : -45f, 0);
        var folk = person.AddComponent<Townsfolk>();
        folk.nombre = name;
        Plaza.Solid(Scene, person.transform, new Vector3(0, 1f, 0), new Vector3(0.8f, 2f, 0.8f));
        var tag = Tag(At(along, side) + new Vector3(0, folk.alturaRotulo, 0), name, Ui.Tint(Area.Accent, 0.5f), 18, reach: 22f, rank: LabelRank.Nombre);
        folk.rotulo = tag.GetComponent<WorldLabel>();
        return person;
    }

    /// <summary>A wooden signpost beside the street with its words written over it.</summary>
    public void Signpost(float along, float side, string text)
    {
        var post = World.Group(Scene, "Letrero", At(along, side), 90f);
        World.Block(Scene, "Poste", new Vector3(0, 1f, 0), new Vector3(0.16f, 2f, 0.16f), Palette.DarkWood, parent: post, solid: true);
        World.Block(Scene, "Tabla", new Vector3(0, 1.9f, 0), new Vector3(2.2f, 0.7f, 0.1f), Palette.Wood, parent: post);
        Tag(At(along, side) + new Vector3(0, 2.6f, 0), text, Palette.Card, 20, rank: LabelRank.Nombre);
    }

    /// <summary>A word or a length written over a point of the level, on a small card that faces the player.</summary>
    public Image Tag(Vector3 point, string text, Color card, int fontSize = 22, float reach = 32f, GameObject? shownWith = null, LabelRank rank = LabelRank.Dato)
    {
        // A long text goes on a few short lines: one wide line would not fit beside the screen's edge and be left out.
        var lines = TextLayout.Wrap(text, TagLineWidth - 24f, line => line.Length * fontSize * 0.55f);
        text = string.Join('\n', lines);
        var width = 24f + lines.Max(l => l.Length) * fontSize * 0.55f;
        var height = (lines.Count * 1.2f - 0.2f) * fontSize + 18f;
        var at = new Anchors(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
        var plate = Ui.Panel(Labels, "Rotulo", at, card, radius: 10f);
        Ui.Label(plate.transform, "Texto", text, Anchors.Fill(8f, 0f, 8f, 3f), fontSize, Ui.Ink(card), TextAnchor.MiddleCenter, bold: true).wrap = false;
        ReadNotClicked(plate);
        var label = plate.gameObject.AddComponent<WorldLabel>();
        label.punto = point;
        label.alcance = reach;
        label.si = shownWith;
        label.rango = rank;
        // Only data make a question's figure: not names, nor the prompts and offers written over the street.
        if (rank == LabelRank.Dato)
            NoteFigure(point);
        return plate;
    }

    /// <summary>The widest a tag's line may be, in canvas units: a third of the screen's width or so.</summary>
    public const float TagLineWidth = 460f;

    /// <summary>
    /// A word over a thing, or a card that says what to do, is read and not clicked: a click on it goes on
    /// to the thing under it (a chart's arrow, a bell).
    /// </summary>
    private static void ReadNotClicked(Image panel)
    {
        var widgets = new List<Widget>();
        panel.gameObject.GetComponentsInChildren(widgets);
        foreach (var widget in widgets)
            widget.raycastTarget = false;
    }

    /// <summary>
    /// A card of the screen shown while the player stands in the volume <paramref name="volume"/>: across the
    /// top, or, beside something the child looks at while the card shows (a chart being built), in the top
    /// left corner under the level's title, where it covers less of the middle of the screen.
    /// </summary>
    public GameObject Card(GameObject volume, string name, string title, string text, bool aside = false)
    {
        var card = aside
            ? Ui.Panel(Hud, name, Anchors.At(0f, 0f, 380f, 118f, 24f, 108f))
            : Ui.Panel(Hud, name, Anchors.At(0.5f, 0f, 640f, 130f, 0f, 110f));
        Ui.Label(card.transform, "Titulo", title, Anchors.Row(12f, 36f, 20f), aside ? 24 : 28, alignment: TextAnchor.MiddleCenter, bold: true);
        Ui.Label(card.transform, "Texto", text, Anchors.Row(aside ? 48f : 54f, 64f, aside ? 20f : 28f), aside ? 19 : 21, Palette.SoftInk, TextAnchor.MiddleCenter);
        ReadNotClicked(card);
        card.gameObject.AddComponent<GiveWay>();
        volume.AddComponent<Notice>().aviso = card.gameObject;
        return card.gameObject;
    }

    /// <summary>
    /// A figure painted on the ground beside the street, with each side's length written at its middle:
    /// the corners go round the figure, <paramref name="lengths"/>[i] is the side from corner i to i + 1.
    /// Rectangles in <paramref name="fill"/> (centre and size) colour its inside.
    /// </summary>
    public GameObject Figure(Vector3 origin, IReadOnlyList<Vector2> corners, IReadOnlyList<string> lengths, Color color, IReadOnlyList<(Vector2 Center, Vector2 Size)> fill)
    {
        var group = World.Group(Scene, "Figura", origin);
        foreach (var (c, s) in fill)
            World.Block(Scene, "Relleno", new Vector3(c.X, 0.06f, c.Y), new Vector3(s.X, 0.03f, s.Y), Ui.Tint(color, 0.55f), parent: group);
        var middle = corners.Aggregate(Vector2.Zero, (a, b) => a + b) / corners.Count;
        for (var i = 0; i < corners.Count; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Count];
            var mid = (a + b) / 2f;
            var yaw = MathF.Atan2(b.X - a.X, b.Y - a.Y) * 180f / MathF.PI;
            World.Block(Scene, "Lado", new Vector3(mid.X, 0.1f, mid.Y), new Vector3(0.14f, 0.08f, Vector2.Distance(a, b) + 0.14f), color, parent: group, yaw: yaw);
            var outward = Vector2.Normalize(mid - middle) * 0.6f;
            if (i < lengths.Count && lengths[i].Length > 0)
                Tag(origin + new Vector3(mid.X + outward.X, 0.4f, mid.Y + outward.Y), lengths[i], Palette.Card, 20, reach: 26f, shownWith: group.gameObject);
        }
        return group.gameObject;
    }

    /// <summary>
    /// A figure given in metres, drawn at <paramref name="scale"/> level units a metre with its middle at
    /// <paramref name="along"/>, <paramref name="side"/>; its sides keep their lengths in metres written on them.
    /// </summary>
    public GameObject Drawn(float along, float side, float scale, IReadOnlyList<Vector2> metres, IReadOnlyList<string> lengths, Color color, IReadOnlyList<(Vector2 Center, Vector2 Size)>? fillMetres = null, bool grid = false)
    {
        var middle = (new Vector2(metres.Min(c => c.X), metres.Min(c => c.Y)) + new Vector2(metres.Max(c => c.X), metres.Max(c => c.Y))) / 2f;
        Vector2 Place(Vector2 m) => (m - middle) * scale;
        var fill = (fillMetres ?? []).Select(f => (Place(f.Center), f.Size * scale)).ToList();
        var figure = Figure(At(along, side), [.. metres.Select(Place)], lengths, color, fill);
        if (grid)
            foreach (var (c, s) in fill)
                Grid(figure.transform, c, s, scale, Ui.Shade(Ui.Tint(color, 0.55f), 0.85f));
        return figure;
    }

    /// <summary>The lines of the square metres inside a filled rectangle, so the child can count them.</summary>
    private void Grid(Transform figure, Vector2 center, Vector2 size, float cell, Color color)
    {
        for (var x = -size.X / 2f + cell; x < size.X / 2f - cell / 2f; x += cell)
            World.Block(Scene, "Linea", new Vector3(center.X + x, 0.085f, center.Y), new Vector3(0.04f, 0.02f, size.Y), color, parent: figure);
        for (var z = -size.Y / 2f + cell; z < size.Y / 2f - cell / 2f; z += cell)
            World.Block(Scene, "Linea", new Vector3(center.X, 0.085f, center.Y + z), new Vector3(size.X, 0.02f, 0.04f), color, parent: figure);
    }

    /// <summary>A rectangle of <paramref name="width"/> along the street and <paramref name="depth"/> across it, corners from the near left.</summary>
    public GameObject Rectangle(Vector3 center, float width, float depth, string widthText, string depthText, Color color)
    {
        var (w, d) = (width / 2f, depth / 2f);
        return Figure(
            center,
            [new(-w, -d), new(w, -d), new(w, d), new(-w, d)],
            [widthText, depthText, "", ""],
            color,
            [(Vector2.Zero, new Vector2(width, depth))]
        );
    }

    /// <summary>An invisible trigger volume standing on the ground at <paramref name="foot"/>.</summary>
    public GameObject Volume(string name, Vector3 foot, Vector3 size)
    {
        var go = Scene.CreateObject(name);
        go.transform.position = foot + new Vector3(0, size.Y / 2f, 0);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return go;
    }
}
