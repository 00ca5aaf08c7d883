using Aventura.Content.Scenes.Hospital;
using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Game.net;
using Aventura.Game.scenario;
using Aventura.Game.state;

namespace Aventura.Content.Tests;

/// <summary>The chart the child builds in hospital level 2, played headless: bars raised from their pads, the bell checks.</summary>
[Collection(GameCollection.Name)]
public class ChartStationTests
{
    private static (HeadlessHost Host, ConstruirGrafico Station) Boot()
    {
        var host = Game.Start();
        host.Boot(HospitalMapa2Scene.Name);
        host.RunClean();
        return (host, host.FindComponent<ConstruirGrafico>()!);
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

    private static void Bell(HeadlessHost host)
    {
        host.Runtime.Scenes.Active.Find("Tocar la campana")!.GetComponent<Campana>()!.Tocar();
        host.Run(3);
    }

    [Fact]
    public void Raising_each_bar_to_its_datum_and_ringing_the_bell_ends_the_question_without_an_error()
    {
        var (host, station) = Boot();
        using var _ = host;
        var fc = host.FindComponent<Aventura.Engine.Dialogue.Flowchart>()!;
        Press(host, station, 0, 6);
        Press(host, station, 1, 5);
        Press(host, station, 1, 1, up: false);
        Press(host, station, 2, 12);
        // The naranja's bar stops at the top of the chart.
        Assert.Equal([6, 4, 10], station.Alturas);
        Press(host, station, 2, 1, up: false);

        Bell(host);
        Assert.Equal("¡Muy bien! Cada barra llega a su dato, y la de la naranja es la más alta.", host.Runtime.Dialogue.Text);
        host.AdvanceDialogue();
        host.Run(3);
        Assert.True(station.Terminado);
        Assert.Equal(0, fc.GetIntegerVariable("contador_error_17"));
        Assert.Equal(0, Todas_preguntas.todas_preguntas!.pregunta_17);
        Assert.False(host.Runtime.Scenes.Active.FindIncludingInactive("Pregunta_17")!.GetComponent<Aventura.Engine.Physics.BoxCollider>()!.enabled);
        // Done is done: the bell rings no more, the bars move no more.
        Bell(host);
        Press(host, station, 0, 1);
        Assert.False(host.Runtime.Dialogue.IsOpen);
        Assert.Equal([6, 4, 9], station.Alturas);
    }

    public static TheoryData<int[], string, string> Wrong =>
        new()
        {
            { [6, 4, 7], "La naranja la pidieron 9 pacientes: tu barra llega a 7. ¡Arréglala y toca otra vez la campana!", "dibuja la barra más alta o más baja que su dato" },
            { [6, 0, 9], "El plátano lo pidieron 4 pacientes, y su barra está sin dibujar. ¡Súbela hasta 4!", "deja una barra sin dibujar" },
            { [9, 4, 9], "La manzana la pidieron 6 pacientes: tu barra llega a 9. ¡Arréglala y toca otra vez la campana!", "dibuja el dato de otra barra" },
        };

    [Theory]
    [MemberData(nameof(Wrong))]
    public void Each_check_with_a_wrong_bar_names_it_counts_an_error_and_reports_its_misconception(int[] heights, string said, string tag)
    {
        var (host, station) = Boot();
        using var _ = host;
        var fc = host.FindComponent<Aventura.Engine.Dialogue.Flowchart>()!;
        var heard = new List<(string Block, string? Tag)>();
        fc.Chosen += c => heard.Add((c.Block, c.Tag));
        for (var i = 0; i < 3; i++)
            Press(host, station, i, heights[i]);

        Bell(host);
        Assert.Equal(said, host.Runtime.Dialogue.Text);
        host.AdvanceDialogue();
        host.Run(3);
        Bell(host);
        host.AdvanceDialogue();
        host.Run(3);

        Assert.False(station.Terminado);
        Assert.Equal(2, fc.GetIntegerVariable("contador_error_17"));
        Assert.Equal([("Pregunta_17", tag), ("Pregunta_17", tag)], heard);
        Assert.Equal(17, RegistroRespuestas.NumeroPregunta(["Pregunta_17"]));
    }
}
