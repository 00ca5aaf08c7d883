using System.Numerics;
using Aventura.Content.Building;
using Aventura.Content.Scenes.Hospital;
using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Game.net;
using Aventura.Game.scenario;
using Aventura.Game.state;

namespace Aventura.Content.Tests;

/// <summary>
/// The charts the child builds in hospital level 2, played headless: the breakfast bars and the pets'
/// pictogram raised from their pads, the bell checks.
/// </summary>
[Collection(GameCollection.Name)]
public class ChartStationTests
{
    private static (HeadlessHost Host, ConstruirGrafico Station) Boot(int question = 17)
    {
        var host = Game.Start();
        host.Boot(HospitalMapa2Scene.Name);
        host.RunClean();
        return (host, host.Runtime.Scenes.Active.Find("Grafico_" + question)!.GetComponent<ConstruirGrafico>()!);
    }

    /// <summary>What a press on a bar's pad or arrow does: one step up (or down), <paramref name="times"/> times.</summary>
    private static void Press(HeadlessHost host, ConstruirGrafico station, int bar, int times, bool up = true)
    {
        for (var i = 0; i < times; i++)
            if (up)
                station.Subir(bar);
            else
                station.Bajar(bar);
        host.Run(2);
    }

    private static void Bell(HeadlessHost host, ConstruirGrafico station)
    {
        host.Runtime.Scenes.Active.AllObjects.Select(o => o.GetComponent<Campana>()).First(c => c?.grafico == station)!.Tocar();
        host.Run(3);
    }

    /// <summary>The bell rung on a chart that is right: its line said, the chart done, the question ended without an error.</summary>
    private static void RingRight(HeadlessHost host, ConstruirGrafico station, int question, string said)
    {
        Bell(host, station);
        Assert.Equal(said, host.Runtime.Dialogue.Text);
        host.AdvanceDialogue();
        host.Run(3);
        Assert.True(station.Terminado);
        Assert.Equal(0, host.FindComponent<Aventura.Engine.Dialogue.Flowchart>()!.GetIntegerVariable("contador_error_" + question));
        Assert.False(host.Runtime.Scenes.Active.FindIncludingInactive("Pregunta_" + question)!.GetComponent<Aventura.Engine.Physics.BoxCollider>()!.enabled);
    }

    [Fact]
    public void Raising_each_bar_to_its_datum_and_ringing_the_bell_ends_the_question_without_an_error()
    {
        var (host, station) = Boot();
        using var _ = host;
        Press(host, station, 0, 6);
        Press(host, station, 1, 5);
        Press(host, station, 1, 1, up: false);
        Press(host, station, 2, 12);
        // The naranja's bar stops at the top of the chart.
        Assert.Equal([6, 4, 10], station.Alturas);
        Press(host, station, 2, 1, up: false);

        RingRight(host, station, 17, "¡Muy bien! Cada barra llega a su dato, y la de la naranja es la más alta.");
        Assert.Equal(0, Todas_preguntas.todas_preguntas!.pregunta_17);
        // Done is done: the bell rings no more, the bars move no more.
        Bell(host, station);
        Press(host, station, 0, 1);
        Assert.False(host.Runtime.Dialogue.IsOpen);
        Assert.Equal([6, 4, 9], station.Alturas);
    }

    public static TheoryData<int, int[], string, string> Wrong =>
        new()
        {
            { 17, [6, 4, 7], "La naranja la pidieron 9 pacientes: tu barra llega a 7. ¡Arréglala y toca otra vez la campana!", "dibuja la barra más alta o más baja que su dato" },
            { 17, [6, 0, 9], "El plátano lo pidieron 4 pacientes, y su barra está sin dibujar. ¡Súbela hasta 4!", "deja una barra sin dibujar" },
            { 17, [9, 4, 9], "La manzana la pidieron 6 pacientes: tu barra llega a 9. ¡Arréglala y toca otra vez la campana!", "dibuja el dato de otra barra" },
            // The pictogram: presses count symbols, each worth 2 pets.
            { 19, [4, 3, 1], "Hay 4 conejos: tu fila tiene 1 huella, que vale 2. ¡Arréglala y toca otra vez la campana!", "dibuja más o menos símbolos de los que pide su dato" },
            { 19, [8, 3, 2], "Hay 8 perros, pero cada huella vale 2: tus 8 huellas valen 16. ¡Arréglala y toca otra vez la campana!", "no usa la clave: dibuja un símbolo por cada mascota" },
            { 19, [4, 0, 2], "Hay 6 gatos, y su fila está vacía. ¡Ponle sus huellas y toca otra vez la campana!", "deja una fila del pictograma sin dibujar" },
            { 19, [3, 3, 2], "Hay 8 perros: tu fila tiene 3 huellas, que valen 6. ¡Arréglala y toca otra vez la campana!", "dibuja más o menos símbolos de los que pide su dato" },
        };

    [Theory]
    [MemberData(nameof(Wrong))]
    public void Each_check_with_a_wrong_row_names_it_counts_an_error_and_reports_its_misconception(int question, int[] presses, string said, string tag)
    {
        var (host, station) = Boot(question);
        using var _ = host;
        var fc = host.FindComponent<Aventura.Engine.Dialogue.Flowchart>()!;
        var heard = new List<(string Block, string? Tag)>();
        fc.Chosen += c => heard.Add((c.Block, c.Tag));
        for (var i = 0; i < 3; i++)
            Press(host, station, i, presses[i]);

        Bell(host, station);
        Assert.Equal(said, host.Runtime.Dialogue.Text);
        host.AdvanceDialogue();
        host.Run(3);
        Bell(host, station);
        host.AdvanceDialogue();
        host.Run(3);

        Assert.False(station.Terminado);
        Assert.Equal(2, fc.GetIntegerVariable("contador_error_" + question));
        Assert.Equal([("Pregunta_" + question, tag), ("Pregunta_" + question, tag)], heard);
        Assert.Equal(question, RegistroRespuestas.NumeroPregunta(["Pregunta_" + question]));
    }

    [Fact]
    public void The_pictogram_shows_one_symbol_for_each_press_and_ends_its_question_when_every_row_is_right()
    {
        var (host, station) = Boot(19);
        using var _ = host;
        Assert.All(station.simbolos, row => Assert.DoesNotContain(row, s => s.activeSelf));
        Press(host, station, 0, 5);
        Press(host, station, 0, 1, up: false);
        Press(host, station, 1, 3);
        Press(host, station, 2, 2);
        // Each symbol is worth 2 pets: the rows reach the tally's 8, 6 and 4.
        Assert.Equal([8, 6, 4], station.Alturas);
        Assert.Equal([4, 3, 2], station.simbolos.Select(row => row.Count(s => s.activeSelf)));

        RingRight(host, station, 19, "¡Muy bien! Como cada huella vale 2, pusiste la mitad de huellas que de mascotas.");
        // The other station is untouched.
        Assert.False(host.Runtime.Scenes.Active.Find("Grafico_17")!.GetComponent<ConstruirGrafico>()!.Terminado);
    }

    [Fact]
    public void Nurse_Mario_s_tally_shows_in_strokes_the_data_the_pictogram_is_checked_against()
    {
        var (host, station) = Boot(19);
        using var _ = host;
        var tally = host.Runtime.Scenes.Active.Find("Conteo de mascotas")!.transform;
        var rows = host.Runtime.Scenes.Active.AllObjects
            .Where(o => o.transform.parent == tally && o.name is "Palito" or "Raya")
            .GroupBy(o => MathF.Round(o.transform.localPosition.Y, 2))
            .OrderByDescending(g => g.Key)
            .Select(g => g.Count());
        Assert.Equal(station.datos, rows);
    }

    /// <summary>Every word written on a station's board (not on its pads in the middle of the path), with the point it is written at.</summary>
    private static List<(string Text, Vector3 At)> WordsOn(HeadlessHost host, Transform board) =>
        [.. host.Runtime.Scenes.Active.AllObjects
            .Select(o => o.GetComponent<Aventura.Engine.UI.WorldLabel>())
            .Where(l => l != null && MathF.Abs(Vector3.Dot(l.punto - board.position, board.forward)) < 0.3f && Vector3.Distance(l.punto with { Y = 0f }, board.position with { Y = 0f }) < 5f)
            .Select(l => (l!.GetComponentInChildren<Aventura.Engine.UI.Text>()!.text, l.punto))];

    /// <summary>How far to the right of the board's middle a point stands, as its reader sees it.</summary>
    private static float ReadersRight(Transform board, Vector3 point) => Vector3.Dot(point - board.position, -board.right);

    [Fact]
    public void The_breakfast_chart_reads_from_left_to_right_with_its_scale_apart_and_stands_clear_of_its_marker()
    {
        var (host, station) = Boot(17);
        using var _ = host;
        var board = station.transform;
        var words = WordsOn(host, board);
        // The first bar stands furthest to its reader's left, and walking on along the pads is reading on.
        var names = station.nombres.Select(n => ReadersRight(board, Assert.Single(words, w => w.Text == n).At)).ToList();
        Assert.Equal(names.Order(), names);
        var scale = words.Where(w => int.TryParse(w.Text, out int _) && ReadersRight(board, w.At) < names[0]).Select(w => w.At.Y).Order().ToList();
        Assert.InRange(scale.Count, 3, 6);
        Assert.All(scale.Zip(scale.Skip(1)), pair => Assert.True(pair.Second - pair.First >= 0.45f, "two numbers of the scale less than 0.45 m apart"));
        // Each bar's buttons stand in a band of their own under its name, not beside it.
        foreach (var (name, i) in station.nombres.Select((n, i) => (n, i)))
        {
            var arrows = new[] { "Sube ", "Baja " }.Select(k => host.Runtime.Scenes.Active.Find(k + name)!.transform.position.Y);
            Assert.All(arrows, y => Assert.True(Assert.Single(words, w => w.Text == name).At.Y - y >= 0.35f, $"the buttons of {name} crowd its name"));
        }
        // The question is read at the marker with the empty chart ahead, not behind the marker's question mark:
        // the mark stands across the path from the chart, and the chart a few steps on.
        var marker = host.Runtime.Scenes.Active.FindIncludingInactive("Pregunta_17")!.transform.position;
        var mark = host.Runtime.Scenes.Active.AllObjects.Where(o => o.name == "Pedestal").Select(o => o.transform.position).MinBy(p => Vector3.Distance(p, marker));
        Assert.True(board.position.X - marker.X >= 6f, $"the chart stands {board.position.X - marker.X:0.0} m past its marker");
        Assert.True(MathF.Sign(mark.Z) == -MathF.Sign(board.position.Z), $"the marker's question mark at {mark.Z:0.0} m stands on the chart's side of the path");
    }

    [Fact]
    public void Each_bar_of_the_breakfast_chart_stands_right_behind_its_pad()
    {
        var (host, station) = Boot(17);
        using var _ = host;
        foreach (var (name, bar) in station.nombres.Zip(station.barras))
        {
            var pad = host.Runtime.Scenes.Active.AllObjects.Single(o => o.name == "Almohadilla " + name && o.GetComponent<AlmohadillaBarra>() != null).transform.position;
            Assert.True(MathF.Abs(bar.position.X - pad.X) < 0.05f, $"the bar of {name} stands at {bar.position.X:0.00} m along the path, its pad at {pad.X:0.00} m");
        }
    }

    [Theory]
    [InlineData(17)]
    [InlineData(19)]
    public void A_station_s_board_stands_between_its_pads_and_the_wall_with_every_button_in_reach(int question)
    {
        var (host, station) = Boot(question);
        using var _ = host;
        var frame = station.transform.Find("Marco")!;
        var buttons = station.nombres.SelectMany(n => new[] { "Sube " + n, "Baja " + n }).Select(b => host.Runtime.Scenes.Active.Find(b)!.transform).ToList();
        // The board and its buttons (all solid) stand beside the path: a player on a pad's edge has room to stand.
        foreach (var part in buttons.Append(frame))
        {
            var across = Enumerable.Range(0, 8).Select(i => part.TransformPoint(new Vector3(i % 2 - 0.5f, (i / 2) % 2 - 0.5f, i / 4 - 0.5f)).Z).ToList();
            var clear = across.Min() >= Level.PadHalfWidth + 0.299f || across.Max() <= -Level.PadHalfWidth - 0.299f;
            Assert.True(clear, $"{part.gameObject.name} of question {question} reaches from {across.Min():0.00} m to {across.Max():0.00} m across the path; its pads end at ±{Level.PadHalfWidth:0.00} m");
        }
        // And every button stands inside the room, not in its wall, where a click would meet the wall first.
        foreach (var button in buttons)
        {
            var z = button.position.Z;
            Assert.True(MathF.Abs(z) < Level.HalfWidth - 0.2f, $"{button.gameObject.name} stands at {z:0.00} m, in the wall at ±{Level.HalfWidth:0.00} m");
        }
    }

    [Fact]
    public void On_a_pad_many_presses_of_E_and_Q_build_the_bar_and_never_turn_the_camera_nor_the_way_w_walks()
    {
        var (host, station) = Boot(17);
        using var _ = host;
        var player = host.Runtime.Scenes.Active.FindWithTag("Jugador")!;
        var pad = host.Runtime.Scenes.Active.AllObjects.Single(o => o.name == "Almohadilla manzana" && o.GetComponent<AlmohadillaBarra>() != null).transform.position;
        player.GetComponent<Aventura.Engine.Physics.Rigidbody>()!.MovePosition(pad with { Y = 0f });
        host.Run(5);
        // Each press turns a camera left to itself by a degree or two: sixty of them, a quarter and more.
        for (var i = 0; i < 60; i++)
        {
            host.Press(i % 3 == 1 ? "q" : "e");
            host.Run(2);
        }
        Assert.Equal(station.maximo, station.Alturas[0]);
        Assert.Equal(0, player.GetComponent<Aventura.Game.player.Personaje>()!.posicion_camera);
        var before = player.transform.position;
        host.Hold("w");
        host.Run(20);
        host.Release("w");
        Assert.True(player.transform.position.X - before.X > 0.5f && MathF.Abs(player.transform.position.Z - before.Z) < 0.05f, $"w walked from {before} to {player.transform.position}");
    }
}
