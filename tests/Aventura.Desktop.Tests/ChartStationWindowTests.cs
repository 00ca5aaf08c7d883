using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Aventura.Desktop.Tests;

/// <summary>
/// The charts of hospital level 2 built in the real window with the mouse only: the pointer on a row's
/// arrow and a click, as many as the row needs, then a click on the bell; wrong at the first ring, put
/// right, and right at the second. What the game kept to send tells both checks.
/// </summary>
public class ChartStationWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("aventura-charts-").FullName;

    /// <summary>From the start of the level to the question's first pad, each dialogue line gone on past.</summary>
    private const string ToTheBreakfast = "1.0 hold w\n5 continue\n5.5 continue\n6 continue\n7.45 release w\n";

    /// <summary>Past the breakfast chart, the scale question answered and the pharmacy, to the pets' first pad.</summary>
    private const string ToThePets = "1.0 hold w\n5 continue\n5.5 continue\n6 continue\n11.5 continue\n12.0 answer \"9\"\n12.5 continue\n15.6 continue\n17.3 continue\n17.8 continue\n18.3 continue\n19.68 release w\n";

    public static TheoryData<int, string, string[], string[], string> Stations =>
        new()
        {
            // The naranja one short at the first ring.
            { 17, ToTheBreakfast, ["Sube manzana*6", "Sube plátano*5", "Baja plátano*1", "Sube naranja*8"], ["Sube naranja*1"], "dibuja la barra más alta o más baja que su dato" },
            // A paw print for every dog at the first ring, though each is worth 2.
            { 19, ToThePets, ["Sube perros*8", "Sube gatos*3", "Sube conejos*2"], ["Baja perros*4"], "no usa la clave: dibuja un símbolo por cada mascota" },
        };

    [Theory]
    [MemberData(nameof(Stations))]
    public void A_chart_built_with_clicks_on_its_arrows_is_checked_by_a_click_on_its_bell(int question, string walk, string[] first, string[] mend, string tag)
    {
        var (wrong, right) = (Path.Combine(folder, "mal.png"), Path.Combine(folder, "bien.png"));
        var script = new StringBuilder(walk);
        var at = float.Parse(walk.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1].Split(' ')[0], CultureInfo.InvariantCulture) + 0.3f;
        void Line(string command, float after = 0.1f)
        {
            script.Append(CultureInfo.InvariantCulture, $"{at:0.00} {command}\n");
            at += after;
        }
        void Clicks(IEnumerable<string> rows)
        {
            foreach (var row in rows)
            {
                var (name, times) = (row[..row.IndexOf('*')], int.Parse(row[(row.IndexOf('*') + 1)..], CultureInfo.InvariantCulture));
                for (var i = 0; i < times; i++)
                    Line($"clickon \"{name}\"");
            }
        }
        Clicks(first);
        Line($"clickon \"Campana {question}\"", 0.4f);
        Line($"screenshot \"{wrong}\"", 0.2f);
        Line("continue", 0.3f);
        Clicks(mend);
        Line($"clickon \"Campana {question}\"", 0.4f);
        Line($"screenshot \"{right}\"", 0.2f);
        Line("continue", 0.5f);
        Line("quit");
        File.WriteAllText(Path.Combine(folder, "guion.txt"), script.ToString());

        var data = Path.Combine(folder, "datos");
        var frames = ((int)((at + 2f) * 60f)).ToString(CultureInfo.InvariantCulture);
        // Unpaced: the fixed step keeps the script as it is, and the run does not wait for the wall clock on a busy machine.
        var result = GameProcess.Run(output, "--scene", "Hospital_Mapa_2", "--script", Path.Combine(folder, "guion.txt"), "--frames", frames, "--unpaced", $"--Data:Folder={data}", "--Servicios:Servidor=http://127.0.0.1:9");
        if (result == null)
            return;

        Assert.Equal(0, result.ExitCode);
        // Every click found its thing on the screen.
        Assert.DoesNotContain("Guion, ", result.Output, StringComparison.Ordinal);
        // With no server to take them, the uploads wait in the outbox: the first ring's misconception, then the
        // question's end with one error (sent as its count plus one) once the second ring found the chart right.
        var sent = Outbox(data);
        Assert.Contains($"{{\"idP\":0,\"idQ\":{question},\"tag\":\"{tag}\"}}", sent);
        Assert.Contains($"idP=0&idQ={question}&Counter=2", sent);
        Assert.True(File.Exists(wrong) && File.Exists(right), "no picture of the two rings");
    }

    private static List<string> Outbox(string data)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(data, "preferencias.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT body FROM outbox ORDER BY id";
        using var reader = command.ExecuteReader();
        var bodies = new List<string>();
        while (reader.Read())
            bodies.Add(Encoding.UTF8.GetString((byte[])reader[0]));
        return bodies;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException) { }
    }
}
