/*
 * Plays the whole game against a real server, from sign-in through every level in padlock order,
 * and checks the result in each place that keeps it. The device's state, the menu badges, the
 * uploaded answers and stars, and the teacher's class page must all agree with the list in
 * LevelPlaythroughTests. ClassPageAsync adds a teacher and a class around the student who played
 * and fetches the page over HTTP.
 */
using System.Net;
using System.Text.RegularExpressions;
using Aventura.Engine.UI;
using Aventura.Game.state;
using Aventura.Server.Security;
using Aventura.Server.Storage;

namespace Aventura.Content.Tests.Playthroughs;

[Collection(GameCollection.Name)]
public class AllLevelsPlaythroughTests
{
    /// <summary>The letters of the level badges of the menu: farm, hospital, cathedral, mill.</summary>
    private const string Badges = "ghinoabcdqrs";

    [Fact]
    public async Task Every_level_played_in_padlock_order_from_a_fresh_device_leaves_every_padlock_open_and_every_check_shown()
    {
        await using var game = await Playthrough.StartAsync();
        game.Play(["entrar", .. Playthrough.InPadlockOrder]);

        Assert.Equal("_Menu_esenarios", game.Host.ActiveScene());
        var estado = EstadoJuego.estadoJuego!;
        Assert.All(Enumerable.Range(4, 12), position => Assert.Equal(1, estado.estado_nivel(position)));
        // Both sides are sorted, so the order of play does not matter, but a position recorded
        // twice fails. For example "016/4/" becomes "4/16/"; empty pieces and a plain 0 are
        // dropped.
        Assert.Equal(string.Concat(LevelPlaythroughTests.Levels.Select(l => l.Position).Order().Select(p => p + "/")), string.Concat(estado.nivelTerminados.Split('/').Where(s => s.Length > 0).Select(int.Parse).Where(p => p > 0).Order().Select(p => p + "/")));

        game.Host.Run(120);
        foreach (var letter in Badges)
        {
            var badge = game.Host.Runtime.Scenes.Active.FindIncludingInactive("Insignia_" + letter)!;
            Assert.True(badge.activeSelf, $"badge {letter} is hidden");
            Assert.Same(Art.Check, badge.transform.FirstChild!.gameObject.GetComponent<Image>()!.sprite);
        }
        // The counter includes the right answer: a question missed twice is expected with 3.
        // Sorted pairs are compared whole, so a missing or repeated upload fails too.
        var expected = LevelPlaythroughTests.Levels.SelectMany(l => l.Questions).Select(q => (q.Numero, q.Errors + 1)).Order();
        var counts = await game.UploadsAsync("pregunta");
        Assert.Equal(expected, counts.Select(u => (u.GetProperty("idQ").GetInt32(), u.GetProperty("Counter").GetInt32())).Order());

        // The teacher reads every level completed, the last one included, on the class page.
        var page = await ClassPageAsync(game);
        Assert.Contains("data-etiqueta=\"Niveles completados\">13 de 13</td>", page);
        var stars = await game.UploadsAsync("estrellas");
        Assert.Equal(13, stars.Count);
    }

    /// <summary>The class page of a teacher whose class holds the playthrough's student, as the browser gets it.</summary>
    private static async Task<string> ClassPageAsync(Playthrough game)
    {
        var panel = (IPanelStore)game.Server.Store;
        var teacher = await panel.AddTeacherAsync("maestra", new PasswordHasher(1000).Hash("pizarra-azul"), DateTime.UtcNow);
        var cls = await panel.AddClassAsync(teacher, "4.º A");
        await panel.AddClassStudentAsync(cls, game.StudentId);
        // The cookie container carries the form's cookie and then the session from one request to
        // the next. Redirects are not followed, so the sign-in answer itself can be checked.
        using var http = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false })
        {
            BaseAddress = game.Server.BaseAddress,
        };
        // The sign-in form has a hidden anti-forgery token that must be posted back together with
        // its cookie, so the page is fetched first.
        var token = Regex.Match(await http.GetStringAsync("/panel/entrar"), "name=\"__RequestVerificationToken\" value=\"([^\"]+)\"").Groups[1].Value;
        using (var signIn = await http.PostAsync("/panel/entrar", new FormUrlEncodedContent(
            [new("usuario", "maestra"), new("clave", "pizarra-azul"), new("__RequestVerificationToken", token)])))
            Assert.Equal(HttpStatusCode.Redirect, signIn.StatusCode);
        return await http.GetStringAsync($"/panel/clases/{cls}");
    }
}
