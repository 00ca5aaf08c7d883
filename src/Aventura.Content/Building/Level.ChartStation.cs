using System.Globalization;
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
    /// <summary>Along the street, how long a bar's pad is, and the gap between pads.</summary>
    public const float PadLength = 1.6f, PadGap = 0.4f;

    /// <summary>
    /// A chart the child builds for catalogue question <paramref name="number"/> (a "grafico"): an
    /// empty bar chart on an easel beside the street, one pad on the street in front of each bar
    /// from <paramref name="along"/> on (standing on it, E raises the bar and Q lowers it; the arrows
    /// on the easel do the same with a click), and a bell after the last pad that checks the chart.
    /// The question's marker, before the pads, says what to do.
    /// </summary>
    public ConstruirGrafico? ChartStation(int number, float along, string title)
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
        var name = "Grafico_" + number;
        var n = p.barras.Count;
        var width = 1.6f + n * 1.1f;
        var middle = along + (n * (PadLength + PadGap) - PadGap) / 2f;
        var board = Clinic.Easel(Scene, name, At(middle, -3.9f), -90f, width, 3.2f);
        var station = board.gameObject.AddComponent<ConstruirGrafico>();
        const float baseY = 1.1f, tall = 2.3f;
        var unit = tall / p.maximo;
        var label = Writer(18);
        for (var v = 0; v <= p.maximo; v += p.escala)
        {
            World.Block(Scene, "Linea", new Vector3(0.3f, baseY + v * unit, 0.07f), new Vector3(width - 1.2f, 0.025f, 0.01f), v == 0 ? Palette.Ink : Palette.CardEdge, parent: board);
            label(board.TransformPoint(new Vector3(-width / 2f + 0.35f, baseY + v * unit, 0.1f)), v.ToString(CultureInfo.InvariantCulture));
        }
        var bars = new Transform[n];
        var values = new Text[n];
        for (var i = 0; i < n; i++)
        {
            var b = p.barras[i];
            var x = -width / 2f + 1.3f + i * 1.1f;
            var color = i % 2 == 0 ? Clinic.Bar : Clinic.BarAlt;
            bars[i] = World.Block(Scene, "Barra " + b.nombre, new Vector3(x, baseY + 0.01f, 0.14f), new Vector3(0.6f, 0.02f, 0.12f), color, parent: board).transform;
            label(board.TransformPoint(new Vector3(x, baseY - 0.28f, 0.1f)), b.nombre);
            foreach (var (up, y) in new[] { (true, 0.75f), (false, 0.45f) })
            {
                var arrow = World.Block(Scene, up ? "Sube " + b.nombre : "Baja " + b.nombre, new Vector3(x, y, 0.14f), new Vector3(0.36f, 0.24f, 0.1f), up ? Palette.Primary : Palette.Secondary, parent: board, solid: true);
                var flecha = arrow.AddComponent<FlechaBarra>();
                (flecha.grafico, flecha.barra, flecha.sube) = (station, i, up);
                label(board.TransformPoint(new Vector3(x, y, 0.22f)), up ? "▲" : "▼");
            }
            var pad = At(along + i * (PadLength + PadGap) + PadLength / 2f);
            World.Block(Scene, "Almohadilla " + b.nombre, pad + new Vector3(0, 0.05f, 0), new Vector3(PadLength, 0.06f, 2.4f), color);
            Tag(pad + new Vector3(0, 0.5f, 0), b.nombre, Palette.Card, 18, reach: 20f);
            var volume = Volume("Almohadilla " + b.nombre, pad, new Vector3(PadLength, 2f, 2.4f));
            var step = volume.AddComponent<AlmohadillaBarra>();
            (step.grafico, step.barra) = (station, i);
            Card(volume, "Aviso " + b.nombre, $"La barra de {b.nombre}", "Pulsa E para subirla y Q para bajarla.");
            values[i] = Tag(board.TransformPoint(new Vector3(x, baseY + tall + 0.3f, 0.1f)), "0", Palette.Gold, 18, reach: 20f).GetComponentInChildren<Text>()!;
        }
        label(board.TransformPoint(new Vector3(0, 3.95f, 0.1f)), title);
        station.nombres = [.. p.barras.Select(b => b.nombre)];
        station.datos = [.. p.barras.Select(b => b.valor)];
        station.frases = [.. p.barras.Select(b => b.dato)];
        station.tags = [.. p.opciones.Skip(1).Select(o => o.Etiqueta!)];
        (station.escala, station.maximo, station.altoPorUnidad) = (p.escala, p.maximo, unit);
        (station.barras, station.valores) = (bars, values);

        // The bell, after the last pad: standing by it, E (or a click) rings it and the chart is checked.
        var bellAt = At(along + n * (PadLength + PadGap) + 0.8f);
        var bell = World.Group(Scene, "Soporte de la campana", bellAt + new Vector3(0, 0, -2.2f));
        World.Block(Scene, "Poste", new Vector3(0, 0.8f, 0), new Vector3(0.14f, 1.6f, 0.14f), Palette.DarkWood, parent: bell, solid: true);
        var cup = World.Block(Scene, "Campana", new Vector3(0, 1.75f, 0), new Vector3(0.55f, 0.5f, 0.55f), Palette.Gold, MeshShape.Cylinder, bell, solid: true);
        Tag(bellAt + new Vector3(0, 2.5f, -2.2f), "Campana", Palette.Card, 18, reach: 20f);
        var ring = Volume("Tocar la campana", bellAt, new Vector3(1.4f, 2f, 2.4f));
        var campana = ring.AddComponent<Campana>();
        (campana.fc, campana.grafico, campana.bloque) = (Chart, station, "Pregunta_" + number);
        var click = cup.AddComponent<Campana>();
        (click.fc, click.grafico, click.bloque) = (Chart, station, campana.bloque);
        Card(ring, "Aviso campana", "La campana", "Pulsa E para tocarla y revisar tu gráfico.");
        return station;
    }
}
