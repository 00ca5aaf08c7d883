/*
 * Covers collecting coins, earning stars at a panel and sending both figures to the service.
 * RewardLevel supplies the scene, the walker and the counters; StarPanel and Coin add the volumes
 * the walker enters. Entering a panel opens its card and sends the coins, and numeroEstrellas then
 * closes it and sends the stars. The chart tests skip the walking and call _SendData directly to
 * check the text that is built, saved and posted. Preferences are filled before a host starts
 * because the singletons take their figures from them, and the posts are awaited in real time.
 */
using System.Numerics;
using System.Text.Json;
using Aventura.Engine;
using Aventura.Engine.Storage;
using Aventura.Engine.UI;
using Aventura.Game.net;
using Aventura.Game.platform;
using Aventura.Game.state;

namespace Aventura.Game.Tests.net;

[Collection(SingletonCollection.Name)]
public class CoinAndStarTests
{
    private static readonly Vector3 CoinAt = new(0, 0, 0);
    private static readonly Vector3 PanelAt = new(10, 0, 0);
    /// <summary>
    /// One shared instance serves as the panel's star picture, so a slot counts as filled when its
    /// sprite is this one.
    /// </summary>
    private static readonly Sprite Earned = new("estrella", 1, 1, [255, 215, 0, 255]);

    private sealed class Panel
    {
        public Estrellas Stars = null!;
        public GameObject Card = null!;
        public Image[] Slots = [];
    }

    /// <summary>
    /// Puts the two charts on the same object as Estrellas and gives them the same area name, so
    /// one panel reports both its coins and its stars. The card starts hidden and holds the slots
    /// as children; slots sets how many stars it can display, which may be fewer than a test gives.
    /// </summary>
    private static Panel StarPanel(Scene s, RewardLevel level, string area, int slots)
    {
        var p = new Panel();
        p.Stars = RewardLevel.Volume<Estrellas>(s, "Estrellas", PanelAt);
        p.Stars.gameObject.AddComponent<GraficoEstrellas>().name_ = area;
        p.Stars.gameObject.AddComponent<GraficoMonedas>().name_ = area;
        p.Stars.fc = level.Flowchart;
        p.Stars.sc_todo = level.Todo;
        p.Stars.nombreEsenario = area;
        p.Stars.tx1 = Earned;
        p.Card = s.CreateObject("Cambas");
        p.Card.SetActive(false);
        p.Stars.cambas = p.Card;
        p.Slots = [.. Enumerable.Range(0, slots).Select(i => s.CreateObject("Hueco" + i, p.Card.transform).AddComponent<Image>())];
        p.Stars.estrellas = [.. p.Slots.Select(i => i.gameObject)];
        return p;
    }

    private static Monedas Coin(Scene s, RewardLevel level, Text counter)
    {
        var coin = RewardLevel.Volume<Monedas>(s, "Moneda", CoinAt);
        coin.fc = level.Flowchart;
        coin.texto_moneda = counter;
        return coin;
    }

    /// <summary>
    /// The walker enters, leaves and enters again, so a coin still there after the first contact
    /// would be counted twice. From a balance of 7 the player ends at 8, in memory and in the
    /// preferences alike; the lower-case tag "jugador" does not count as the player and leaves 7.
    /// </summary>
    [Theory]
    [InlineData("Jugador", 8, true)]
    [InlineData("jugador", 7, false)]
    [InlineData("Untagged", 7, false)]
    public void A_coin_counts_once_for_the_player_and_is_saved_at_once(string tag, int coins, bool taken)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("monedas", 7);
        var level = new RewardLevel();
        Text counter = null!;
        using var host = RewardLevel.Game(RewardLevel.DeadAddress(), prefs, s =>
        {
            level.Build(s, walkerTag: tag);
            counter = s.CreateObject("Contador").AddComponent<Text>();
            Coin(s, level, counter);
        });
        host.Run();
        Assert.Equal("7", counter.text);
        level.WalkTo(host, CoinAt);
        level.WalkAway(host);
        level.WalkTo(host, CoinAt);
        Assert.Equal((coins, coins), (EstadoJuego.estadoJuego!.monedas, prefs.GetInt("monedas", 0)));
        Assert.Equal(coins.ToString(), counter.text);
        // A taken coin can no longer be found in the scene; one that was refused is still there.
        Assert.Equal(taken, host.Find("Moneda") == null);
        Assert.Equal(taken ? 1 : 0, level.Var("sonidos"));
    }

    /// <summary>Area, stars given, slots of the panel, slots that show the star, the area's star figure in the registry.</summary>
    public static TheoryData<string, int, int, int, int> Given =>
        new()
        {
            { "fundo", 2, 3, 2, 2 },
            { "plaza", 3, 3, 3, 3 },
            { "hospital", 0, 3, 0, 0 },
            { "molino", 5, 3, 3, 5 },
            { "Fundo", 2, 3, 2, -1 },
            { "patio", 1, 3, 1, -1 },
        };

    /// <summary>
    /// Slots limit what is shown but not what is kept: 5 stars for the mill fill 3 slots, yet the
    /// registry holds 5 and the log mentions "huecos". With 2 stars for 3 slots, two are filled and
    /// that line must be absent.
    /// </summary>
    [Theory]
    [MemberData(nameof(Given))]
    public void Stars_given_fill_the_slots_are_kept_for_the_area_and_release_the_player(string area, int given, int slots, int shown, int kept)
    {
        using var server = new ScriptedServer((_, _, _) => (200, "ok"));
        var level = new RewardLevel();
        Panel panel = null!;
        using var host = RewardLevel.Game(server.Address, new MemoryPreferences(), s =>
        {
            level.Build(s);
            panel = StarPanel(s, level, area, slots);
        });
        host.Run();
        level.WalkTo(host, PanelAt);
        Assert.True(panel.Card.activeSelf);
        Assert.Equal(1, level.Var("estrellas"));

        panel.Stars.numeroEstrellas(given);

        Assert.Equal(given, panel.Stars.NumEstrellas);
        Assert.Equal(shown, panel.Slots.Count(i => i.sprite == Earned));
        var r = Todas_preguntas.todas_preguntas!;
        var figures = new Dictionary<string, int>
        {
            ["fundo"] = r.estrellas_fundoFierro,
            ["plaza"] = r.estrellas_PlazaArmas,
            ["hospital"] = r.estrellas_HospitalGeneral,
            ["molino"] = r.estrellas_MolinoSabandia,
        };
        // The figure of the matching area must equal kept and the others must stay 0. "Fundo" and
        // "patio" match none of the four names, so their -1 is never compared and all four figures
        // must be 0.
        foreach (var (name, value) in figures)
            Assert.Equal(name == area ? kept : 0, value);
        // Back at 0, the field no longer holds the player still, and the card and the panel itself
        // are gone from view.
        Assert.Equal(0, level.Todo.accion_detener_personaje);
        Assert.False(panel.Card.activeSelf);
        Assert.False(panel.Stars.gameObject.activeSelf);
        Assert.Equal(given > slots, host.Runtime.Log.Contains("huecos"));
        Assert.True(host.RunUntilReal(() => server.Count("POST", "/endpoint/estrellas") == 1 && server.Count("POST", "/endpoint/monedas") == 1));
    }

    /// <summary>
    /// Leaving without receiving stars keeps the panel active, so the second visit does the whole
    /// entry again: estrella runs twice and two coin posts arrive.
    /// </summary>
    [Fact]
    public void Entering_the_panel_twice_before_the_stars_sends_the_coins_twice_and_runs_estrella_twice()
    {
        using var server = new ScriptedServer((_, _, _) => (200, "ok"));
        var level = new RewardLevel();
        using var host = RewardLevel.Game(server.Address, new MemoryPreferences(), s =>
        {
            level.Build(s);
            StarPanel(s, level, "fundo", 3);
        });
        host.Run();
        level.WalkTo(host, PanelAt);
        level.WalkAway(host);
        level.WalkTo(host, PanelAt);
        Assert.Equal(2, level.Var("estrellas"));
        Assert.True(host.RunUntilReal(() => server.Count("POST", "/endpoint/monedas") == 2));
    }

    /// <summary>The four saved star figures (fundo, plaza, hospital, molino), the area, the registry's stars for it, the text sent.</summary>
    public static TheoryData<int[], string, int, string> StarFigures =>
        new()
        {
            { [2, 3, 1, 0], "plaza", 3, "3,2,0,1" },
            { [2, 3, 1, 0], "molino", 4, "3,2,4,1" },
            { [0, 0, 0, 0], "hospital", 2, "0,0,0,2" },
            { [2, 3, 1, 0], "Plaza", 9, "3,2,0,1" },
        };

    /// <summary>
    /// The saved array follows the order of keys, but the text puts plaza first, then fundo, molino
    /// and hospital: [2, 3, 1, 0] reads "3,2,0,1". Sending for molino with 4 stars in the registry
    /// replaces the third figure and gives "3,2,4,1".
    /// </summary>
    [Theory]
    [MemberData(nameof(StarFigures))]
    public void The_star_figures_go_in_plaza_fundo_molino_hospital_order_and_are_saved(int[] saved, string area, int stars, string sent)
    {
        using var server = new ScriptedServer((_, _, _) => (200, "ok"));
        var prefs = new MemoryPreferences();
        string[] keys = ["Efundo", "Eplaza", "Ehospital", "Emolino"];
        for (var i = 0; i < keys.Length; i++)
            prefs.SetInt(keys[i], saved[i]);
        GraficoEstrellas chart = null!;
        using var host = RewardLevel.Game(server.Address, prefs, s => chart = s.CreateObject("Grafico").AddComponent<GraficoEstrellas>());
        host.Run();
        chart.name_ = area;
        Assert.Equal($"{saved[1]},{saved[0]},{saved[3]},{saved[2]}", chart.datos);
        Todas_preguntas.todas_preguntas!.user_data = new LoginResponse(21, "ana", "ok");
        // The method returns a reference, so this assignment writes into the registry. Lowering
        // the name puts the 9 of the "Plaza" row into the plaza figure, which shows that the chart
        // ignores it because its own name_ does not match, and not because the registry was empty.
        Todas_preguntas.todas_preguntas.estrellas(area.ToLowerInvariant()) = stars;

        chart._SendData();

        Assert.Equal(sent, chart.datos);
        Assert.True(host.Runtime.Log.Contains(sent + " estrellas"));
        var e = EstadoJuego.estadoJuego!;
        // The fallback of -1 makes a key that was not saved differ from a figure of 0.
        Assert.Equal([e.Efundo, e.Eplaza, e.Ehospital, e.Emolino], keys.Select(k => prefs.GetInt(k, -1)));
        Assert.True(host.RunUntilReal(() => server.Requests.Count == 1));
        Assert.Equal(("POST", "/endpoint/estrellas", "userID=21&estrellas=" + Uri.EscapeDataString(sent)), server.Requests[0]);
    }

    /// <summary>
    /// The area's old coin figure is replaced by the whole balance, not increased by a share of it.
    /// With 17 coins and 4 stored for plaza, sending for fundo turns "4,0,0,0" into "4,17,0,0".
    /// Nobody has signed in, so the post carries userID 0, and its commas are sent as %2C.
    /// </summary>
    [Fact]
    public void The_coin_figure_of_an_area_is_the_whole_balance_wherever_it_was_earned()
    {
        using var server = new ScriptedServer((_, _, _) => (200, "ok"));
        var prefs = new MemoryPreferences();
        prefs.SetInt("monedas", 17);
        prefs.SetInt("Mplaza", 4);
        GraficoMonedas chart = null!;
        using var host = RewardLevel.Game(server.Address, prefs, s => chart = s.CreateObject("Grafico").AddComponent<GraficoMonedas>());
        host.Run();
        chart.name_ = "fundo";
        Assert.Equal("4,0,0,0", chart.datos);
        chart._SendData();
        Assert.Equal("4,17,0,0", chart.datos);
        Assert.Equal(17, prefs.GetInt("Mfundo", 0));
        Assert.True(host.RunUntilReal(() => server.Requests.Count == 1));
        Assert.Equal("userID=0&monedas=4%2C17%2C0%2C0", server.Requests[0].Body);
        Assert.False(host.Runtime.Log.Contains("4,17,0,0 estrellas"));
    }

    /// <summary>
    /// Goes through the whole path with a running server and a signed-in student, and ends at the
    /// server's store instead of the request. Hospital is last in the order of the text, so 9 coins
    /// and 2 stars appear in the fourth place.
    /// </summary>
    [Fact]
    public async Task The_server_keeps_the_star_and_coin_figures_of_a_panel_for_the_signed_in_student()
    {
        await using var online = await OnlineFixture.StartAsync();
        var id = await online.Server.AddStudentAsync("ana", "secreto1");
        online.Preferences.SetInt("monedas", 9);
        var level = new RewardLevel();
        Panel panel = null!;
        using var host = online.Game(s =>
        {
            level.Build(s);
            panel = StarPanel(s, level, "hospital", 3);
        });
        host.Run();
        RewardLevel.SignIn(host, online.Address, id, "ana", "secreto1");
        level.WalkTo(host, PanelAt);
        panel.Stars.numeroEstrellas(2);
        // Waiting for two completion lines in the log ensures that both posts were answered before
        // the store is read.
        Assert.True(host.RunUntilReal(() => host.Runtime.Log.Lines.Count(l => l.Text == "Form upload complete!") == 2));
        // The two posts are in flight together, so the server may keep them in either order.
        var kept = (await online.Server.Store.ListUploadsAsync(id)).ToDictionary(u => u.Kind, u => JsonDocument.Parse(u.Data).RootElement);
        Assert.Equal(2, kept.Count);
        Assert.Equal("0,0,0,9", kept["monedas"].GetProperty("monedas").GetString());
        Assert.Equal("0,0,0,2", kept["estrellas"].GetProperty("estrellas").GetString());
    }
}
