using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Rendering;

namespace Aventura.Content.Building;

/// <summary>
/// The hospital's furniture and its charts: beds, benches of the waiting room, a reception desk, and
/// the boards that show data (bar charts, a pictogram, a tally, a circle chart). Boards stand on the
/// ground facing +z of their yaw; their numbers and names are written by <paramref name="label"/>
/// callers pass in (a word over a point of the world).
/// </summary>
public static class Clinic
{
    public static readonly Color Bar = Color.Hex("#2a9d8f");
    public static readonly Color BarAlt = Color.Hex("#f4a261");
    private static readonly Color Board = Color.Hex("#fdfcf7");
    private static readonly Color Frame = Color.Hex("#5c607a");
    private static readonly Color Grid = Color.Hex("#d7dde3");
    private static readonly Color Sheet = Color.Hex("#e9f5f3");

    /// <summary>
    /// A bar chart on a framed board, read from left to right: one bar per value with its value on top,
    /// gridlines every <paramref name="step"/> with the scale on the left every <paramref name="labelStep"/>
    /// (every gridline when 0; the base line needs no number), and the names under the bars.
    /// </summary>
    public static Transform BarChart(
        Scene scene,
        string name,
        Vector3 at,
        float yaw,
        IReadOnlyList<(string Name, int Value)> data,
        int step,
        int top,
        Action<Vector3, string> label,
        string title,
        int labelStep = 0
    )
    {
        const float spacing = BarSpacing;
        var width = BarChartWidth(data.Count);
        var board = Easel(scene, name, at, yaw, width, height: 3.8f);
        var baseY = 1.3f;
        var unit = 2.6f / top;
        labelStep = labelStep > 0 ? labelStep : step;
        for (var v = 0; v <= top; v += step)
        {
            World.Block(scene, "Linea", Front(0.35f, baseY + v * unit, 0.07f), new Vector3(width - 1.3f, 0.025f, 0.01f), v == 0 ? Frame : Grid, parent: board);
            if (v > 0 && v % labelStep == 0)
                label(board.TransformPoint(Front(-width / 2f + 0.4f, baseY + v * unit, 0.1f)), Number(v));
        }
        for (var i = 0; i < data.Count; i++)
        {
            var x = -width / 2f + 1.55f + i * spacing;
            var h = data[i].Value * unit;
            World.Block(scene, "Barra " + data[i].Name, Front(x, baseY + h / 2f, 0.14f), new Vector3(0.75f, h, 0.12f), i % 2 == 0 ? Bar : BarAlt, parent: board);
            // High enough over the bar that its card leaves the bar's top clear from a dozen metres away.
            label(board.TransformPoint(Front(x, baseY + h + 0.42f, 0.1f)), Number(data[i].Value));
            label(board.TransformPoint(Front(x, baseY - 0.4f, 0.1f)), data[i].Name);
        }
        label(board.TransformPoint(Front(0, 4.75f, 0.1f)), title);
        return board;
    }

    /// <summary>A pictogram read from left to right: one row per group, its name, then one cross for every patient group; the key under it.</summary>
    public static Transform Pictogram(Scene scene, string name, Vector3 at, float yaw, IReadOnlyList<(string Name, int Count)> rows, Action<Vector3, string> label, string title, string key)
    {
        var width = PictogramWidth(rows.Max(r => r.Count));
        var board = Easel(scene, name, at, yaw, width, 3.2f);
        for (var r = 0; r < rows.Count; r++)
        {
            var y = 3.45f - r * 0.85f;
            label(board.TransformPoint(Front(-width / 2f + 1.15f, y, 0.1f)), rows[r].Name);
            for (var i = 0; i < rows[r].Count; i++)
                Cross(scene, board, Front(-width / 2f + 2.9f + i * 0.55f, y, 0.1f), 0.42f);
        }
        Cross(scene, board, Front(-1.3f, 1.05f, 0.1f), 0.36f);
        label(board.TransformPoint(Front(0.5f, 1.05f, 0.1f)), key);
        label(board.TransformPoint(Front(0, 4.3f, 0.1f)), title);
        return board;
    }

    /// <summary>A tally board read from left to right: per row, its name, groups of four strokes crossed by a fifth, then the loose strokes.</summary>
    public static Transform Tally(Scene scene, string name, Vector3 at, float yaw, IReadOnlyList<(string Name, int Count)> rows, Action<Vector3, string> label, string title)
    {
        var width = TallyWidth(rows.Max(r => r.Count));
        var board = Easel(scene, name, at, yaw, width, 3f);
        for (var r = 0; r < rows.Count; r++)
        {
            var y = 3.3f - r * 0.9f;
            label(board.TransformPoint(Front(-width / 2f + 1f, y, 0.1f)), rows[r].Name);
            var x = -width / 2f + 2.2f;
            for (var i = 0; i < rows[r].Count; i++)
            {
                if (i % 5 == 4)
                {
                    World.Block(scene, "Raya", Front(x - 0.42f, y, 0.09f), new Vector3(0.05f, 1f, 0.01f), Palette.Ink, parent: board)
                        .transform.localEulerAngles = new Vector3(0, 0, -62f);
                    x += 0.35f;
                    continue;
                }
                World.Block(scene, "Palito", Front(x, y, 0.08f), new Vector3(0.05f, 0.6f, 0.01f), Palette.Ink, parent: board);
                x += 0.18f;
            }
        }
        label(board.TransformPoint(Front(0, 4.3f, 0.1f)), title);
        return board;
    }

    /// <summary>A circle chart: sectors drawn as thin wedges, each group in its colour, and on its right the key with each group's name and value.</summary>
    public static Transform CircleChart(Scene scene, string name, Vector3 at, float yaw, IReadOnlyList<(string Name, int Value, Color Color)> parts, Action<Vector3, string> label, string title)
    {
        var board = Easel(scene, name, at, yaw, 5.6f, 3.4f);
        var center = Front(-1f, 2.6f, 0.09f);
        var total = parts.Sum(p => p.Value);
        var start = 0f;
        foreach (var part in parts)
        {
            var sweep = 360f * part.Value / total;
            for (var a = start; a < start + sweep - 0.1f; a += 3f)
            {
                var ray = World.Group(scene, "Sector", center, 0f, board);
                ray.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a * MathF.PI / 180f);
                World.Block(scene, "Rayo", new Vector3(0, 0.55f, 0), new Vector3(0.07f, 1.1f, 0.01f), part.Color, parent: ray);
            }
            start += sweep;
        }
        for (var i = 0; i < parts.Count; i++)
        {
            var y = 3.3f - i * 0.6f;
            // The colour first, then its words far enough to its right that their card leaves it in sight.
            World.Block(scene, "Muestra", Front(0.35f, y, 0.09f), new Vector3(0.3f, 0.3f, 0.01f), parts[i].Color, parent: board);
            label(board.TransformPoint(Front(2.65f, y, 0.1f)), $"{parts[i].Name}: {parts[i].Value}");
        }
        label(board.TransformPoint(Front(0, 4.4f, 0.1f)), title);
        return board;
    }

    /// <summary>
    /// A point of a board in its own frame as the one reading it sees it: x grows to the reader's right.
    /// A board faces +z, so whoever stands in front of it has its +x on their left.
    /// </summary>
    private static Vector3 Front(float x, float y, float z) => new(-x, y, z);

    /// <summary>How wide a bar chart of this many bars stands, so a scene can keep it clear of the way.</summary>
    public static float BarChartWidth(int bars) => 2f + bars * BarSpacing;

    // From bar to bar: room for a day's name under each bar, read from a dozen metres away.
    private const float BarSpacing = 1.25f;

    /// <summary>How wide a tally board stands whose longest row has this many strokes: the names, then the strokes.</summary>
    public static float TallyWidth(int mostStrokes) => Math.Max(3.6f, 2.6f + mostStrokes / 5 * 1.07f + mostStrokes % 5 * 0.18f);

    /// <summary>How wide a pictogram stands whose longest row has this many crosses: the names, then the crosses.</summary>
    public static float PictogramWidth(int mostCrosses) => 3.4f + mostCrosses * 0.55f;

    private static string Number(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A white board on two legs, the frame in the ink of the menus.</summary>
    internal static Transform Easel(Scene scene, string name, Vector3 at, float yaw, float width, float height)
    {
        var board = World.Group(scene, name, at, yaw);
        foreach (var x in new[] { -width / 2f + 0.2f, width / 2f - 0.2f })
            World.Block(scene, "Pata", new Vector3(x, 0.5f, -0.05f), new Vector3(0.14f, 1f, 0.14f), Frame, parent: board, solid: true);
        World.Block(scene, "Marco", new Vector3(0, 0.7f + height / 2f, 0), new Vector3(width + 0.2f, height + 0.2f, 0.1f), Frame, parent: board, solid: true);
        World.Block(scene, "Pizarra", new Vector3(0, 0.7f + height / 2f, 0.05f), new Vector3(width, height, 0.04f), Board, parent: board);
        return board;
    }

    /// <summary>
    /// A pictogram's symbol, about <paramref name="size"/> across, flat on a board: a paw print for "huella",
    /// a cross for "cruz", else a round counter.
    /// </summary>
    public static Transform Symbol(Scene scene, Transform board, string kind, Vector3 at, float size, Color color)
    {
        var symbol = World.Group(scene, "Simbolo " + kind, at, parent: board);
        switch (kind)
        {
            case "huella":
                World.Block(scene, "Almohadilla", new Vector3(0, -size * 0.14f, 0), new Vector3(size * 0.56f, size * 0.46f, 0.03f), color, MeshShape.Sphere, symbol);
                foreach (var (x, y) in new[] { (-0.3f, 0.14f), (-0.1f, 0.3f), (0.1f, 0.3f), (0.3f, 0.14f) })
                    World.Block(scene, "Dedo", new Vector3(x * size, y * size, 0), new Vector3(size * 0.2f, size * 0.24f, 0.03f), color, MeshShape.Sphere, symbol);
                break;
            case "cruz":
                Cross(scene, symbol, Vector3.Zero, size);
                break;
            default:
                World.Block(scene, "Ficha", Vector3.Zero, new Vector3(size * 0.8f, size * 0.8f, 0.03f), color, MeshShape.Sphere, symbol);
                break;
        }
        return symbol;
    }

    private static void Cross(Scene scene, Transform parent, Vector3 at, float size)
    {
        World.Block(scene, "Cruz", at, new Vector3(size, size * 0.32f, 0.02f), Palette.Danger, parent: parent);
        World.Block(scene, "Cruz", at, new Vector3(size * 0.32f, size, 0.02f), Palette.Danger, parent: parent);
    }

    public static Transform Bed(Scene scene, Vector3 at, float yaw)
    {
        var b = World.Group(scene, "Cama", at, yaw);
        World.Block(scene, "Armazon", new Vector3(0, 0.35f, 0), new Vector3(1f, 0.2f, 2f), Color.Hex("#b8c2cc"), parent: b, solid: true);
        World.Block(scene, "Colchon", new Vector3(0, 0.52f, 0), new Vector3(0.95f, 0.16f, 1.95f), Color.White, parent: b);
        World.Block(scene, "Sabana", new Vector3(0, 0.61f, -0.25f), new Vector3(0.97f, 0.04f, 1.4f), Sheet, parent: b);
        World.Block(scene, "Almohada", new Vector3(0, 0.66f, 0.75f), new Vector3(0.7f, 0.14f, 0.35f), Color.White, MeshShape.Capsule, b);
        World.Block(scene, "Cabecera", new Vector3(0, 0.7f, 0.98f), new Vector3(1f, 0.9f, 0.06f), Bar, parent: b);
        return b;
    }

    /// <summary>A row of seats of the waiting room.</summary>
    public static Transform Bench(Scene scene, Vector3 at, float yaw, int seats = 3)
    {
        var b = World.Group(scene, "Asientos", at, yaw);
        for (var i = 0; i < seats; i++)
        {
            var x = (i - (seats - 1) / 2f) * 0.62f;
            World.Block(scene, "Asiento", new Vector3(x, 0.45f, 0), new Vector3(0.55f, 0.08f, 0.5f), i % 2 == 0 ? Bar : BarAlt, parent: b);
            World.Block(scene, "Respaldo", new Vector3(x, 0.75f, -0.23f), new Vector3(0.55f, 0.5f, 0.06f), i % 2 == 0 ? Bar : BarAlt, parent: b);
        }
        World.Block(scene, "Barra", new Vector3(0, 0.22f, 0), new Vector3(seats * 0.62f, 0.44f, 0.3f), Frame, parent: b, solid: true);
        return b;
    }

    public static Transform Desk(Scene scene, Vector3 at, float yaw, string name = "Recepcion")
    {
        var d = World.Group(scene, name, at, yaw);
        World.Block(scene, "Mostrador", new Vector3(0, 0.55f, 0), new Vector3(3f, 1.1f, 0.8f), Color.White, parent: d, solid: true);
        World.Block(scene, "Franja", new Vector3(0, 0.7f, 0.41f), new Vector3(3f, 0.18f, 0.02f), Bar, parent: d);
        World.Block(scene, "Cubierta", new Vector3(0, 1.13f, 0), new Vector3(3.1f, 0.06f, 0.9f), Color.Hex("#8d99ae"), parent: d);
        World.Block(scene, "Pantalla", new Vector3(0.8f, 1.4f, -0.1f), new Vector3(0.55f, 0.4f, 0.05f), Palette.Ink, parent: d);
        return d;
    }

    /// <summary>A potted plant to soften the corners.</summary>
    public static Transform Plant(Scene scene, Vector3 at, AreaPalette area)
    {
        var p = World.Group(scene, "Planta", at);
        World.Block(scene, "Maceta", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), Color.Hex("#c8603e"), MeshShape.Cylinder, p);
        World.Block(scene, "Hojas", new Vector3(0, 0.85f, 0), new Vector3(0.8f, 0.9f, 0.8f), area.Foliage, MeshShape.Sphere, p);
        return p;
    }

    /// <summary>A white die as big as a box, showing the faces 1, 2 and 3 with their dots.</summary>
    public static Transform Die(Scene scene, Vector3 at, float yaw, float size = 0.8f)
    {
        var d = World.Group(scene, "Dado", at, yaw);
        World.Block(scene, "Cubo", new Vector3(0, size / 2f, 0), new Vector3(size, size, size), Color.White, parent: d, solid: true);
        var s = size / 2f + 0.005f;
        var dot = new Vector3(size * 0.16f, size * 0.16f, 0.02f);
        World.Block(scene, "Punto", new Vector3(0, size / 2f, s), dot, Palette.Ink, MeshShape.Sphere, d);
        foreach (var k in new[] { -1f, 1f })
            World.Block(scene, "Punto", new Vector3(k * size * 0.25f, size, k * size * 0.25f), new Vector3(dot.X, 0.02f, dot.Y), Palette.Danger, MeshShape.Sphere, d);
        foreach (var k in new[] { -1f, 0f, 1f })
            World.Block(scene, "Punto", new Vector3(s, size / 2f + k * size * 0.25f, k * size * 0.25f), new Vector3(0.02f, dot.X, dot.Y), Palette.Ink, MeshShape.Sphere, d);
        return d;
    }

    /// <summary>A glass jar of round sweets in two colours.</summary>
    public static Transform Jar(Scene scene, Vector3 at, int first, Color firstColor, int second, Color secondColor)
    {
        var j = World.Group(scene, "Frasco", at);
        World.Block(scene, "Vidrio", new Vector3(0, 0.45f, 0), new Vector3(0.8f, 0.9f, 0.8f), Color.Hex("#d8eef7").WithAlpha(0.55f), MeshShape.Cylinder, j);
        World.Block(scene, "Tapa", new Vector3(0, 0.95f, 0), new Vector3(0.84f, 0.1f, 0.84f), Palette.Danger, MeshShape.Cylinder, j);
        var all = Enumerable.Repeat(firstColor, first).Concat(Enumerable.Repeat(secondColor, second)).ToList();
        // In rings of five, one ring on the other, so that even fifteen stay inside the glass and can be counted.
        for (var i = 0; i < all.Count; i++)
        {
            var a = (i % 5 + (i / 5) * 0.5f) * MathF.PI * 2f / 5f;
            World.Block(scene, "Caramelo", new Vector3(MathF.Cos(a) * 0.24f, 0.1f + i / 5 * 0.17f, MathF.Sin(a) * 0.24f), new Vector3(0.16f, 0.16f, 0.16f), all[i], MeshShape.Sphere, j);
        }
        return j;
    }
}
