using Aventura.Server;
using Aventura.Server.Panel;
using Aventura.Server.Storage;

namespace Aventura.Panel.Tests;

/// <summary>
/// Weeks of play of a class, sent as the game sends it, level after level in menu order: each question's
/// counter, the wrong options chosen, the coins and stars at the star panel, the level states at the exit.
/// The same seed gives the same class, so a test can check a figure against the uploads that made it.
/// </summary>
public sealed class ClassPlay(ServerHost server, QuestionCatalogue catalogue, int seed)
{
    readonly Random random = new(seed);

    IPanelStore Panel => (IPanelStore)server.Store;

    /// <summary>The uploads sent for each student, in order, so a test can add them up again.</summary>
    public Dictionary<int, List<UploadEntity>> Sent { get; } = [];

    public async Task PlayAsync(int student, int levels, DateTime start, double skill)
    {
        var at = start;
        var coins = 0;
        int[] states = [2, 0, 0, 2, 0, 2, 0, 0, 0, 2, 0, 0];
        var sent = Sent[student] = [];
        async Task Up(string kind, string data)
        {
            at = at.AddMinutes(1 + random.Next(3));
            var upload = new UploadEntity(student, kind, data, at);
            sent.Add(upload);
            await server.Store.AddUploadAsync(upload);
        }
        int[] starFigures = [0, 0, 0, 0], coinFigures = [0, 0, 0, 0];
        foreach (var level in MenuLevels.All.Take(levels))
        {
            if (level.Index > 0 && random.Next(3) == 0)
                at = at.AddDays(1 + random.Next(2));
            var errors = 0;
            foreach (var n in catalogue.InLevel(level.Scene))
            {
                var q = catalogue.Find(n)!;
                var wrong = q.Options.Where(o => o.Tag is not null).ToList();
                var misses = random.NextDouble() < skill ? 0 : 1 + random.Next(2);
                for (var m = 0; m < misses && wrong.Count > 0; m++)
                {
                    var option = wrong[random.Next(wrong.Count)];
                    await Panel.AddRespuestaAsync(new(student, n, option.Tag!, at, option.Slip));
                }
                errors += misses;
                coins += misses == 0 ? 3 : misses == 1 ? 2 : 0;
                await Up("pregunta", $"{{\"idQ\":{n},\"Counter\":{misses + 1}}}");
            }
            coins += 2 + random.Next(4);
            var stars = errors == 0 ? 3 : errors <= 2 ? 2 : 1;
            coinFigures[level.FigureArea] = coins;
            starFigures[level.FigureArea] = stars;
            await Up("monedas", $"{{\"monedas\":\"{string.Join(",", coinFigures)}\"}}");
            await Up("estrellas", $"{{\"estrellas\":\"{string.Join(",", starFigures)}\"}}");
            if (level.Padlock is { } p)
            {
                states[p] = 1;
                if (p + 1 < states.Length && MenuLevels.All[level.Index + 1].Area == level.Area && states[p + 1] == 0)
                    states[p + 1] = 2;
            }
            await Up("progreso", $"{{\"id_student\":{student},\"niveles\":[{string.Join(",", states)}]}}");
        }
    }
}
