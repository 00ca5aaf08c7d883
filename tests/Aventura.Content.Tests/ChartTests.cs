using System.Numerics;
using Aventura.Content.Building;
using Aventura.Content.Scenes.Hospital;
using Aventura.Engine.UI;

namespace Aventura.Content.Tests;

/// <summary>
/// The hospital's charts are read from where their questions are asked: walking up the path (+x), the
/// reader's right is −z, so what comes first on a chart must stand further to +z.
/// </summary>
[Collection(GameCollection.Name)]
public class ChartTests
{
    /// <summary>Every word written over the level, by its text, with the points it is written at.</summary>
    private static ILookup<string, Vector3> Words(string scene)
    {
        using var host = Game.Start();
        host.Boot(scene);
        host.Run(2);
        return host.Runtime.Scenes.Active.AllObjects
            .Select(o => o.GetComponent<WorldLabel>())
            .Where(l => l != null)
            .ToLookup(l => l!.GetComponentInChildren<Text>()!.text, l => l!.punto);
    }

    [Fact]
    public void The_vaccination_chart_runs_from_monday_on_the_left_to_friday_on_the_right_with_each_day_s_number_on_its_bar()
    {
        var words = Words(InterpretacionGraficoScene.Name);
        var days = InterpretacionGraficoScene.Vacunas.Select(v => Assert.Single(words[v.Dia[..3]])).ToList();
        for (var i = 1; i < days.Count; i++)
            Assert.True(days[i].Z < days[i - 1].Z, $"{InterpretacionGraficoScene.Vacunas[i].Dia} is not to the right of the day before");
        foreach (var ((_, ninos), day) in InterpretacionGraficoScene.Vacunas.Zip(days))
            Assert.Contains(words[ninos.ToString(System.Globalization.CultureInfo.InvariantCulture)], p => MathF.Abs(p.Z - day.Z) < 0.01f && p.Y > day.Y);
        // The scale stands on the left of the first bar.
        Assert.All(words["15"].Where(p => MathF.Abs(p.Z - days[2].Z) > 0.01f), p => Assert.True(p.Z > days[0].Z));
    }

    [Fact]
    public void The_pictogram_s_names_stand_left_of_their_crosses_with_room_for_the_name()
    {
        using var host = Game.Start();
        host.Boot(InterpretacionGraficoScene.Name);
        host.Run(2);
        var board = host.Runtime.Scenes.Active.Find("Pictograma de salas")!.transform;
        var crosses = host.Runtime.Scenes.Active.AllObjects
            .Where(o => o.name == "Cruz" && o.transform.parent == board)
            .Select(o => o.transform.position)
            .ToList();
        var words = host.Runtime.Scenes.Active.AllObjects
            .Select(o => o.GetComponent<WorldLabel>())
            .Where(l => l != null)
            .ToLookup(l => l!.GetComponentInChildren<Text>()!.text, l => l!.punto);
        foreach (var (sala, cruces) in InterpretacionGraficoScene.Salas)
        {
            var name = Assert.Single(words[sala]);
            var row = crosses.Where(c => MathF.Abs(c.Y - name.Y) < 0.05f).ToList();
            // Two bars make a cross.
            Assert.Equal(cruces * 2, row.Count);
            // The name's card reaches at most 1 m to its right at reading distance; the first cross stands beyond.
            Assert.All(row, c => Assert.True(name.Z - c.Z > 1.2f, $"a cross of {sala} is under its name"));
        }
    }

    [Fact]
    public void The_board_of_hospital_level_2_writes_its_scale_far_enough_apart_that_the_numbers_do_not_pile_up()
    {
        using var host = Game.Start();
        host.Boot(HospitalMapa2Scene.Name);
        host.Run(2);
        var board = host.Runtime.Scenes.Active.Find("Grafico de pacientes")!.transform.position;
        var numbers = host.Runtime.Scenes.Active.AllObjects
            .Select(o => o.GetComponent<WorldLabel>())
            .Where(l => l != null && MathF.Abs(l.punto.X - board.X) < 0.3f && int.TryParse(l.GetComponentInChildren<Text>()!.text, out _))
            .Select(l => l!.punto)
            .ToList();
        // The scale is the column furthest to the reader's left (+z).
        var left = numbers.Max(p => p.Z);
        var scale = numbers.Where(p => MathF.Abs(p.Z - left) < 0.01f).Select(p => p.Y).Order().ToList();
        Assert.InRange(scale.Count, 3, 6);
        Assert.All(scale.Zip(scale.Skip(1)), pair => Assert.True(pair.Second - pair.First >= 0.5f, "two numbers of the scale less than half a metre apart"));
        Assert.True(Clinic.BarChartWidth(3) / 2f < 3.4f - 0.5f, "the chart reaches into the middle of the path");
    }
}
