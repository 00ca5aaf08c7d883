using System.Numerics;
using Aventura.Content.Preguntas;
using Aventura.Engine;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.scenario;

namespace Aventura.Content.Building;

public sealed partial class Level
{
    /// <summary>Along the street, how long a row's pad is, and the gap between pads.</summary>
    public const float PadLength = 1.6f, PadGap = 0.4f;

    /// <summary>How near the player comes before a station's words are written: from its marker on, not from the station before.</summary>
    public const float StationReach = 16f;

    /// <summary>
    /// The least room between two numbers of a station's scale, so that they read as a column and not a heap
    /// from where the camera keeps the whole board in view, at the largest text too; a line is drawn at every step.
    /// </summary>
    public const float ScaleGap = 1f;

    /// <summary>
    /// A chart the child builds for catalogue question <paramref name="number"/> (a "grafico"): the empty
    /// chart on an easel beside the street (a bar chart, or a pictogram's rows), one pad on the street for
    /// each row from <paramref name="along"/> on (standing on it, E adds a step and Q takes one off; the
    /// arrows on the easel do the same with a click), and a bell after the last pad that checks the chart.
    /// The question's marker, before the pads, says what to do.
    /// </summary>
    public ConstruirGrafico? ChartStation(int number, float along, string title) => ApartFromFigures(() => BuildChartStation(number, along, title));

    private ConstruirGrafico? BuildChartStation(int number, float along, string title)
    {
        Pregunta p;
        try
        {
            p = Catalogo.Cargar().Single(q => q.numero == number && q.tipo == Pregunta.Grafico);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or InvalidOperationException)
        {
            // Without its data the station is left out; the flowchart then says which object its check misses.
            Scene.Runtime.Log.Error($"La estación del gráfico de la pregunta {number} no se construye: {e.Message}");
            return null;
        }
        var n = p.barras.Count;
        var middle = along + (n * (PadLength + PadGap) - PadGap) / 2f;
        var face = p.dibujo == Pregunta.Pictograma ? PictogramFace(p, middle, title) : BarFace(p, along, title);
        var station = face.Station;
        station.nombres = [.. p.barras.Select(b => b.nombre)];
        station.datos = [.. p.barras.Select(b => b.valor)];
        station.frases = [.. p.barras.Select(b => b.dato)];
        var wrong = p.opciones.Where(o => o.falla != null).ToList();
        station.fallas = [.. wrong.Select(o => o.falla!)];
        station.tags = [.. wrong.Select(o => o.Etiqueta!)];
        (station.escala, station.maximo) = (p.escala, p.maximo);

        for (var i = 0; i < n; i++)
        {
            var b = p.barras[i];
            var pad = At(along + i * (PadLength + PadGap) + PadLength / 2f);
            World.Block(Scene, "Almohadilla " + b.nombre, pad + new Vector3(0, 0.05f, 0), new Vector3(PadLength, 0.06f, PadHalfWidth * 2f), RowColor(i));
            Tag(pad + new Vector3(0, 0.5f, 0), b.nombre, Palette.Card, 18, reach: StationReach);
            var volume = Volume("Almohadilla " + b.nombre, pad, new Vector3(PadLength, 2f, PadHalfWidth * 2f));
            var step = volume.AddComponent<AlmohadillaBarra>();
            (step.grafico, step.barra, step.giro) = (station, i, Rig.Orbit);
            Card(volume, "Aviso " + b.nombre, $"La {face.Row} de {b.nombre}", face.Help, aside: true);
            HoldInView(volume, station.transform, face);
        }

        // The bell, after the last pad: standing by it, E (or a click) rings it and the chart is checked. It
        // stands on the left, past the end of a bar chart's board and across from a pictogram's, so that from
        // the pads the board never hides it.
        var bellAt = At(along + n * (PadLength + PadGap) + 0.8f);
        var bell = World.Group(Scene, "Soporte de la campana", bellAt + new Vector3(0, 0, BellSide));
        World.Block(Scene, "Poste", new Vector3(0, 0.8f, 0), new Vector3(0.14f, 1.6f, 0.14f), Palette.DarkWood, parent: bell, solid: true);
        var cup = World.Block(Scene, "Campana " + number, new Vector3(0, 1.75f, 0), new Vector3(0.55f, 0.5f, 0.55f), Palette.Gold, MeshShape.Cylinder, bell, solid: true);
        Tag(bellAt + new Vector3(0, 2.5f, BellSide), "Campana", Palette.Card, 18, reach: StationReach);
        var ring = Volume("Tocar la campana", bellAt, new Vector3(1.4f, 2f, 2.4f));
        var campana = ring.AddComponent<Campana>();
        (campana.fc, campana.grafico, campana.bloque, campana.giro) = (Chart, station, "Pregunta_" + number, Rig.Orbit);
        var click = cup.AddComponent<Campana>();
        (click.fc, click.grafico, click.bloque) = (Chart, station, campana.bloque);
        Card(ring, "Aviso campana", "La campana", "Pulsa E para tocarla y revisar tu gráfico.", aside: true);
        HoldInView(ring, station.transform, face);
        return station;
    }

    /// <summary>
    /// While the child stands in <paramref name="place"/> (a pad, the bell), the camera keeps the whole board
    /// in view, seen from its front, and her there with it, whether a line is open or not; walking off the
    /// station gives the view back.
    /// </summary>
    private static void HoldInView(GameObject place, Transform board, ChartFace face)
    {
        // The board with the words written a little in front of it, and the child where she stands, head to feet.
        var corners = new[] { -1f, 1f }.SelectMany(x => new[] { 0f, 0.7f + face.Height + 0.75f }.SelectMany(y => new[] { -0.2f, 0.3f }.Select(z => board.TransformPoint(new Vector3(x * (face.Width / 2f + 0.1f), y, z)))));
        var at = place.transform.position with { Y = 0f };
        var room = new[] { at - new Vector3(0.4f, 0f, 0.4f), at + new Vector3(0.4f, 1.9f, 0.4f) };
        var focus = place.AddComponent<QuestionFocus>();
        (focus.figura, focus.cara, focus.sostenido) = (Bounds.FromMinMax(corners.Concat(room).Aggregate(Vector3.Min), corners.Concat(room).Aggregate(Vector3.Max)), board, true);
    }

    /// <summary>What a station's face gives the rest of it: the chart component, what a row is called, what its pads say, and its board's size.</summary>
    private sealed record ChartFace(ConstruirGrafico Station, string Row, string Help, float Width, float Height);

    /// <summary>Rows alternate two colours, on the chart and on their pads, so each pad points to its row.</summary>
    private static Color RowColor(int row) => row % 2 == 0 ? Clinic.Bar : Clinic.BarAlt;

    /// <summary>Across the street, how far a station's pads reach from the middle.</summary>
    public const float PadHalfWidth = 1.2f;

    /// <summary>Across the street, where a station's bell stands: to the left of the pads' line.</summary>
    public const float BellSide = 2f;

    /// <summary>How far a station's board stands beyond its pads, so that a player on a pad's edge never bumps into it.</summary>
    public const float BoardClearance = 0.4f;

    /// <summary>Across the street, where a bar chart's board stands along its pads, on the left, facing them.</summary>
    public const float BarBoardSide = 2f;

    /// <summary>
    /// The easel of a pictogram, on the right of the street facing the player who comes, its near edge just
    /// clear of the pads; a chart is laid out narrow enough to stand within the room's walls.
    /// </summary>
    private Transform StationBoard(Pregunta p, float middle, float width, float height) =>
        Clinic.Easel(Scene, "Grafico_" + p.numero, At(middle, -(PadHalfWidth + BoardClearance + width / 2f)), -90f, width, height);

    /// <summary>A point of a station's board as its reader sees it: x to the right, y up, z out of the board.</summary>
    private static Vector3 OnBoard(float x, float y, float z) => new(-x, y, z);

    /// <summary>
    /// The pair of buttons of a row, drawn on the board rather than written (so that no word crowds the
    /// chart): a key with its sign, ▲ or + to add a step, ▼ or − to take one off; a click presses it.
    /// </summary>
    private void RowArrows(ConstruirGrafico station, Transform board, int row, string name, Vector3 up, Vector3 down, bool signs)
    {
        foreach (var (sube, at) in new[] { (true, up), (false, down) })
        {
            var key = World.Block(Scene, (sube ? "Sube " : "Baja ") + name, at, new Vector3(0.34f, 0.3f, 0.08f), sube ? Palette.Primary : Palette.Secondary, parent: board, solid: true);
            var flecha = key.AddComponent<FlechaBarra>();
            (flecha.grafico, flecha.barra, flecha.sube) = (station, row, sube);
            var mark = at + new Vector3(0, 0, 0.05f);
            if (signs)
            {
                World.Block(Scene, "Signo", mark, new Vector3(0.2f, 0.05f, 0.02f), Color.White, parent: board);
                if (sube)
                    World.Block(Scene, "Signo", mark, new Vector3(0.05f, 0.2f, 0.02f), Color.White, parent: board);
                continue;
            }
            // A wedge stood up on the board, its tip up for ▲ and down for ▼.
            World.Block(Scene, "Flecha", mark, new Vector3(0.2f, 0.02f, 0.18f), Color.White, MeshShape.Prism, board)
                .transform.localEulerAngles = new Vector3(sube ? -90f : 90f, 0f, 0f);
        }
    }

    /// <summary>
    /// An empty bar chart along the pads, on the left of the street and facing them, each bar right behind
    /// its pad (so its name has a pad's length of room): the scale on the left, a bar of each datum with its
    /// value over it, its name under the base line and its buttons ▼▲ side by side under the name, each in
    /// a band of its own. Walking on along the pads is reading the chart from left to right.
    /// </summary>
    private ChartFace BarFace(Pregunta p, float along, string title)
    {
        var n = p.barras.Count;
        const float spacing = PadLength + PadGap, scale = 1.6f, end = 0.8f, arrowsY = 1.0f, namesY = 1.42f, baseY = 1.75f, tall = 2.3f;
        var width = scale + (n - 1) * spacing + end;
        var center = along + PadLength / 2f - scale + width / 2f;
        var board = Clinic.Easel(Scene, "Grafico_" + p.numero, At(center, BarBoardSide), 180f, width, 3.9f);
        var station = board.gameObject.AddComponent<ConstruirGrafico>();
        var unit = tall / p.maximo;
        var label = Writer(18, StationReach);
        // A line at every step; a number only every few, as many steps as keep the numbers apart.
        var labelStep = p.escala * (int)MathF.Ceiling(ScaleGap / (p.escala * unit));
        for (var v = 0; v <= p.maximo; v += p.escala)
        {
            World.Block(Scene, "Linea", OnBoard(0.3f, baseY + v * unit, 0.07f), new Vector3(width - 1.2f, 0.025f, 0.01f), v == 0 ? Palette.Ink : Palette.CardEdge, parent: board);
            if (v % labelStep == 0)
                label(board.TransformPoint(OnBoard(-width / 2f + 0.35f, baseY + v * unit, 0.1f)), v.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        var bars = new Transform[n];
        var values = new Text[n];
        for (var i = 0; i < n; i++)
        {
            var b = p.barras[i];
            var x = -width / 2f + scale + i * spacing;
            bars[i] = World.Block(Scene, "Barra " + b.nombre, OnBoard(x, baseY + 0.01f, 0.14f), new Vector3(0.9f, 0.02f, 0.12f), RowColor(i), parent: board).transform;
            label(board.TransformPoint(OnBoard(x, namesY, 0.1f)), b.nombre);
            RowArrows(station, board, i, b.nombre, OnBoard(x + 0.2f, arrowsY, 0.1f), OnBoard(x - 0.2f, arrowsY, 0.1f), signs: false);
            values[i] = Tag(board.TransformPoint(OnBoard(x, baseY + tall + 0.3f, 0.1f)), "0", Palette.Gold, 18, reach: StationReach).GetComponentInChildren<Text>()!;
        }
        label(board.TransformPoint(OnBoard(0, 0.7f + 3.9f + 0.35f, 0.1f)), title);
        (station.barras, station.valores, station.altoPorUnidad) = (bars, values, unit);
        return new ChartFace(station, "barra", "E sube la barra y Q la baja. Con W pasas a la siguiente.", width, 3.9f);
    }

    /// <summary>
    /// An empty pictogram: a row for each datum with its name on the left, room for a symbol per step of
    /// the scale, its arrows + and − on the right, and the key under the rows. A row shows no number: the
    /// child counts the symbols with the key.
    /// </summary>
    private ChartFace PictogramFace(Pregunta p, float middle, string title)
    {
        var n = p.barras.Count;
        var steps = p.maximo / p.escala;
        const float names = 1.3f, spacing = 0.27f, keys = 0.8f, rowHeight = 0.8f;
        var width = names + steps * spacing + keys;
        var height = 1.2f + n * rowHeight;
        var board = StationBoard(p, middle, width, height);
        var station = board.gameObject.AddComponent<ConstruirGrafico>();
        var label = Writer(18, StationReach);
        var top = 0.7f + height - 0.5f;
        var symbols = new GameObject[n][];
        for (var i = 0; i < n; i++)
        {
            var b = p.barras[i];
            var y = top - i * rowHeight;
            label(board.TransformPoint(OnBoard(-width / 2f + names / 2f, y, 0.1f)), b.nombre);
            World.Block(Scene, "Linea", OnBoard(0f, y - rowHeight / 2f, 0.07f), new Vector3(width - 0.3f, 0.02f, 0.01f), Palette.CardEdge, parent: board);
            symbols[i] = new GameObject[steps];
            for (var k = 0; k < steps; k++)
                symbols[i][k] = Clinic.Symbol(Scene, board, p.simbolo, OnBoard(-width / 2f + names + (k + 0.5f) * spacing, y, 0.1f), 0.24f, RowColor(i)).gameObject;
            var x = width / 2f - keys / 2f;
            RowArrows(station, board, i, b.nombre, OnBoard(x + 0.2f, y, 0.1f), OnBoard(x - 0.2f, y, 0.1f), signs: true);
        }
        var keyY = 0.7f + 0.45f;
        Clinic.Symbol(Scene, board, p.simbolo, OnBoard(-1.5f, keyY, 0.1f), 0.3f, Palette.Ink);
        label(board.TransformPoint(OnBoard(0.3f, keyY, 0.1f)), p.clave);
        label(board.TransformPoint(OnBoard(0, 0.7f + height + 0.35f, 0.1f)), title);
        (station.simbolos, station.simbolo, station.simbolosNombre) = (symbols, p.simbolo, p.simbolos);
        return new ChartFace(station, "fila", $"Pulsa E para agregar {p.simbolos} y Q para quitar {p.simbolos}.", width, height);
    }
}
