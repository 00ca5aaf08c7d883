/*
 * Exercises the shop, the figure's wardrobe and the purchase statistics in a headless host with
 * preferences kept in memory. Shop.Build makes the menu scene and Start runs it once, so
 * components have read the saved state before a test acts. The preferences hold the balance under
 * "monedas" and the purchases under "cadenaMenu", a "0" followed by one letter per purchase.
 * Figure and Dressed do the same for the wardrobe, whose choice has its own key. Starting a second
 * host on the same preferences stands for a restart.
 */
using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Hosting;
using Aventura.Engine.Storage;
using Aventura.Engine.UI;
using Aventura.Game.net;
using Aventura.Game.platform;
using Aventura.Game.shop;
using Aventura.Game.state;
using Aventura.Game.Tests.net;

namespace Aventura.Game.Tests.shop;

/// <summary>
/// The tests read the static EstadoJuego.estadoJuego and Todas_preguntas.todas_preguntas, so they
/// share a collection, whose tests xUnit does not run in parallel.
/// </summary>
[Collection(SingletonCollection.Name)]
public class ShopTests
{
    private static readonly Sprite Tick = new("tick", 1, 1, [0, 200, 0, 255]);
    /// <summary>
    /// The width must differ from 50, the narrowed width, or the change would not show.
    /// </summary>
    private static readonly Vector2 Wide = new(220f, 64f);

    /// <summary>The menu object with the shop and its statistics, a flowchart tagged "fc" that counts its blocks, and one button per item.</summary>
    private sealed class Shop
    {
        /// <summary>
        /// Null until Build has run inside the host's scene callback.
        /// </summary>
        public Tienda Tienda = null!;
        public GraficoTieda Chart = null!;
        public Flowchart Flowchart = null!;
        public GameObject Panel = null!;
        public GameObject Main = null!;
        public GameObject References = null!;
        /// <summary>
        /// Kept in the order of the items given to Build, so an index here matches the test's own
        /// list.
        /// </summary>
        public List<Comprar_menedas> Items = [];

        /// <summary>
        /// Each block only adds one to its own variable, so reading the variable tells how often
        /// the block ran. The flowchart's monedas counts block runs and is not the coin balance of
        /// the same name in the preferences.
        /// </summary>
        public const string Yaml = """
            variables: { menus: 0, monedas: 0, sinDinero: 0 }
            blocks:
              menu:
                - add: { var: menus, value: 1 }
              moneda:
                - add: { var: monedas, value: 1 }
              noDinero:
                - add: { var: sinDinero, value: 1 }
            """;

        /// <summary>
        /// Wires the scene by hand. Each item is a holder named after its letter, with a button
        /// under it and the price as text under the button.
        /// </summary>
        public void Build(Scene s, params (string Parent, string Price)[] items)
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var menu = s.CreateObject("MAINMENU", canvas.transform);
            menu.tag = "MAINMENU";
            Tienda = menu.AddComponent<Tienda>();
            Chart = menu.AddComponent<GraficoTieda>();
            var chart = s.CreateObject("Flowchart");
            chart.tag = "fc";
            Flowchart = chart.AddComponent<Flowchart>();
            Flowchart.yaml = Yaml;
            Tienda.fc = Flowchart;
            Tienda.img = Tick;
            Tienda.text_monedas = s.CreateObject("Monedas", canvas.transform).AddComponent<Text>();
            Main = s.CreateObject("MenuPrincipal", canvas.transform);
            References = s.CreateObject("Referencias", canvas.transform);
            // Open from the start: an item starts, and so reads the saved purchases, once it is first shown.
            Panel = s.CreateObject("PanelTienda", canvas.transform);
            Tienda.MenuPrincipal = Main;
            Tienda.Refrencias = References;
            foreach (var (parent, price) in items)
            {
                // The holder's name is the letter that a purchase appends to "cadenaMenu".
                var holder = s.CreateObject(parent, Panel.transform);
                var button = s.CreateObject("Comprar", holder.transform);
                button.AddComponent<Image>().sizeDelta = Wide;
                button.AddComponent<Button>();
                Items.Add(button.AddComponent<Comprar_menedas>());
                // The price is plain text, which lets a test offer one that is not a number.
                s.CreateObject("moneda", button.transform).AddComponent<Text>().text = price;
            }
            // The holders go in, not the buttons, so stepping through the row hides an item
            // together with its button. Both lists are filled after the loop because they need all
            // the items.
            Tienda.accesorios = [.. Items.Select(i => i.transform.parent!.gameObject)];
            Chart.sc_comprarMonedas = [.. Items];
        }

        public Image Face(int i) => Items[i].GetComponent<Image>()!;

        public int Count(string variable) => Flowchart.GetIntegerVariable(variable);
    }

    /// <summary>
    /// Without an address it uses RewardLevel.DeadAddress, for tests that expect no answer from a
    /// server. The one run at the end lets the components start, so callers can use the shop at
    /// once.
    /// </summary>
    private static HeadlessHost Start(MemoryPreferences prefs, Shop shop, string? address = null, params (string Parent, string Price)[] items) =>
        RewardLevel.Game(address ?? RewardLevel.DeadAddress(), prefs, s => shop.Build(s, items)).Also(h => h.Run());

    public static TheoryData<int, int, bool, int> Purchases =>
        new()
        {
            { 10, 10, false, 10 },
            { 11, 10, true, 1 },
            { 9, 10, false, 9 },
            { 0, 0, false, 0 },
            { 1, 0, true, 1 },
        };

    /// <summary>
    /// The comparison is strict: 10 coins do not buy a price of 10, 11 do and leave 1, and with no
    /// coins even a price of 0 is refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_needs_more_coins_than_the_price(int balance, int price, bool bought, int left)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("monedas", balance);
        var shop = new Shop();
        using var host = Start(prefs, shop, null, ("b", price.ToString()));
        // The saved balance is on screen before anything is bought.
        Assert.Equal(balance.ToString(), shop.Tienda.text_monedas!.text);

        shop.Items[0].Comprar("");

        Assert.Equal(bought ? "1" : "0", shop.Items[0].compradoOnoComprado);
        // The balance in memory and the saved one must agree. The default of -1 would reveal a key
        // that was never written.
        Assert.Equal((left, left), (EstadoJuego.estadoJuego!.monedas, prefs.GetInt("monedas", -1)));
        // A refused purchase must leave the key absent, not written as a bare "0", so presence is
        // tested apart from the value.
        Assert.Equal(bought ? "0b" : null, prefs.HasKey("cadenaMenu") ? prefs.GetString("cadenaMenu", "") : null);
        Assert.Equal(bought ? Tick : null, shop.Face(0).sprite);
        Assert.Equal(left.ToString(), shop.Tienda.text_monedas.text);
        // Pressed or bought, the button narrows; its height stays.
        Assert.Equal(new Vector2(50f, Wide.Y), shop.Face(0).sizeDelta);
        // The coin block runs on both outcomes, the one for too little money only on a refusal.
        Assert.Equal((1, bought ? 0 : 1), (shop.Count("monedas"), shop.Count("sinDinero")));
    }

    /// <summary>
    /// With "0bb" saved, "b" counts as bought however often it appears and "a" does not. The item
    /// named "0" matches the leading "0" that each saved text starts with.
    /// </summary>
    [Fact]
    public void Items_bought_in_an_earlier_run_show_as_bought_without_a_charge_and_the_default_marks_an_item_named_0()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("monedas", 30);
        prefs.SetString("cadenaMenu", "0bb");
        var shop = new Shop();
        using var host = Start(prefs, shop, null, ("a", "5"), ("b", "7"), ("0", "3"));
        Assert.Equal(["0", "1", "1"], shop.Items.Select(i => i.compradoOnoComprado));
        Assert.Equal([null, Tick, Tick], shop.Items.Select((_, i) => shop.Face(i).sprite));
        Assert.Equal([Wide.X, 50f, 50f], shop.Items.Select((_, i) => shop.Face(i).sizeDelta.X));
        // Restoring a purchase takes no coins and, as the next check shows, plays no coin block.
        Assert.Equal(30, EstadoJuego.estadoJuego!.monedas);
        Assert.Equal(0, shop.Count("monedas"));
    }

    /// <summary>
    /// Buys the item for 12 out of 20 coins, closes the host and opens another on the same
    /// preferences, which must show 8 coins and the item as bought.
    /// </summary>
    [Fact]
    public void A_purchase_is_still_there_after_a_restart_and_is_not_charged_again()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("monedas", 20);
        var first = new Shop();
        // The first host has to be disposed before the second starts, as only the preferences may
        // carry over.
        using (Start(prefs, first, null, ("a", "5"), ("c", "12")))
            first.Items[1].Comprar("");
        Assert.Equal((8, "0c"), (prefs.GetInt("monedas", 0), prefs.GetString("cadenaMenu", "")));

        var again = new Shop();
        using var host = Start(prefs, again, null, ("a", "5"), ("c", "12"));
        Assert.Equal(["0", "1"], again.Items.Select(i => i.compradoOnoComprado));
        Assert.Equal(8, EstadoJuego.estadoJuego!.monedas);
        Assert.Equal("8", again.Tienda.text_monedas!.text);
        Assert.Equal("0c", prefs.GetString("cadenaMenu", ""));
    }

    /// <summary>
    /// Nothing stops a second purchase of the same item: 20 - 4 - 4 = 12 coins, and the letter is
    /// appended twice.
    /// </summary>
    [Fact]
    public void Buying_an_item_again_charges_it_again_and_appends_its_letter_again()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("monedas", 20);
        var shop = new Shop();
        using var host = Start(prefs, shop, null, ("d", "4"));
        shop.Items[0].Comprar("");
        shop.Items[0].Comprar("");
        Assert.Equal((12, "0dd"), (prefs.GetInt("monedas", 0), prefs.GetString("cadenaMenu", "")));
    }

    /// <summary>
    /// The rows cover a name of two letters, an empty name, a price that is not a number and a
    /// negative price.
    /// </summary>
    [Theory]
    [InlineData("ab", "5")]
    [InlineData("", "5")]
    [InlineData("e", "cinco")]
    [InlineData("e", "-5")]
    public void An_item_with_a_wrong_name_or_price_is_never_sold_and_says_why_in_the_log(string parent, string price)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("monedas", 20);
        // The name is already in the saved purchases, so the unchanged text also shows that
        // nothing was appended to it.
        prefs.SetString("cadenaMenu", "0" + parent);
        var shop = new Shop();
        using var host = Start(prefs, shop, null, (parent, price));
        shop.Items[0].Comprar("");
        Assert.Equal((20, "0" + parent), (prefs.GetInt("monedas", 0), prefs.GetString("cadenaMenu", "")));
        Assert.Contains(host.Runtime.Log.Lines, l => l.Level == Aventura.Engine.Logging.LogLevelKind.Error && l.Text.Contains("no se puede comprar"));
    }

    /// <summary>Accessories in the row, the steps taken ('r' right, 'l' left), the index shown after each step.</summary>
    public static TheoryData<int, string, int[]> Steps =>
        new()
        {
            { 3, "rrrr", [1, 2, 0, 1] },
            { 3, "llll", [2, 1, 0, 2] },
            { 5, "l", [2] },
            { 6, "rrrrrr", [1, 2, 3, 4, 5, 0] },
            { 6, "lrl", [2, 3, 2] },
            { 2, "l", [1] },
        };

    /// <summary>
    /// Right wraps to 0 after the last accessory. Left from 0 goes to index 2 even in a row of five
    /// or six, and to 1 when there are only two.
    /// </summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void The_arrows_step_through_the_accessories_and_the_left_one_wraps_to_the_third(int count, string steps, int[] shown)
    {
        var shop = new Shop();
        // Names the items a, b, c and so on, each with a valid price, so the row's length is the
        // only thing that varies.
        using var host = Start(new MemoryPreferences(), shop, null, [.. Enumerable.Range(0, count).Select(i => (((char)('a' + i)).ToString(), "1"))]);
        for (var k = 0; k < steps.Length; k++)
        {
            if (steps[k] == 'r')
                shop.Tienda.ChangeAcesorios_Derecha();
            else
                shop.Tienda.ChangeAcesorios_Izquierda();
            Assert.Equal(shown[k], shop.Tienda.Mostrado);
            // Exactly one accessory may be active after each step, so the one shown before must
            // have been hidden.
            Assert.Equal([.. Enumerable.Range(0, count).Select(i => i == shown[k])], shop.Tienda.accesorios.Select(a => a.activeSelf));
        }
        // Each arrow press runs the menu block once, wrapping or not.
        Assert.Equal(steps.Length, shop.Count("menus"));
    }

    /// <summary>
    /// Choosing the accessory already on display, as in the row 0 to 0, still counts as a choice
    /// and runs the menu block.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 3)]
    [InlineData(2, 1)]
    public void A_row_of_the_list_puts_its_accessory_on_display_and_an_index_off_the_row_changes_nothing(int from, int to)
    {
        var shop = new Shop();
        using var host = Start(new MemoryPreferences(), shop, null, ("a", "1"), ("b", "1"), ("c", "1"), ("d", "1"));
        shop.Tienda.ElegirAccesorio(from);
        // Read after the first choice, so only the second one is measured.
        var cues = shop.Count("menus");
        shop.Tienda.ElegirAccesorio(to);
        Assert.Equal(to, shop.Tienda.Mostrado);
        Assert.Equal([.. Enumerable.Range(0, 4).Select(i => i == to)], shop.Tienda.accesorios.Select(a => a.activeSelf));
        Assert.Equal(cues + 1, shop.Count("menus"));

        // With four accessories, 4 is just past the end and -1 just before the start. Neither may
        // move the display or run the block.
        shop.Tienda.ElegirAccesorio(4);
        shop.Tienda.ElegirAccesorio(-1);
        Assert.Equal((to, cues + 1), (shop.Tienda.Mostrado, shop.Count("menus")));
    }

    /// <summary>A figure with a hat and a cap for the head, glasses and a cape; each piece shown when worn.</summary>
    private static Vestuario Figure(Scene s)
    {
        var figure = s.CreateObject("Figura");
        var wardrobe = figure.AddComponent<Vestuario>();
        // The figure's own cap, listed as covered by each piece for the head and by no other.
        var own = s.CreateObject("Gorra propia", figure.transform);
        // Two of the four pieces share the place "cabeza", which the tests need to see one replace
        // the other.
        foreach (var (letter, place) in new[] { ('a', "cabeza"), ('b', "cara"), ('d', "cabeza"), ('f', "espalda") })
        {
            var piece = s.CreateObject("Accesorio " + letter, figure.transform);
            // Pieces start hidden, so a visible one was put on by the wardrobe.
            piece.SetActive(false);
            wardrobe.prendas.Add(new Vestuario.Prenda { letra = letter, lugar = place, pieza = piece, tapa = place == "cabeza" ? [own] : [] });
        }
        return wardrobe;
    }

    /// <summary>
    /// Starts a host with only the figure and hands back its wardrobe after one run, when the saved
    /// choice has been applied. The caller must dispose the host.
    /// </summary>
    private static HeadlessHost Dressed(MemoryPreferences prefs, out Vestuario wardrobe)
    {
        // A lambda cannot capture an out parameter, so the wardrobe passes through this local.
        Vestuario? made = null;
        var host = RewardLevel.Game(RewardLevel.DeadAddress(), prefs, s => made = Figure(s)).Also(h => h.Run());
        wardrobe = made!;
        return host;
    }

    /// <summary>
    /// Sorted, so tests compare which letters are worn and not the order they were put on.
    /// </summary>
    private static string Shown(Vestuario w) => string.Concat(w.Puestas.Order());

    /// <summary>
    /// Relies on the first piece being the hat 'a', whose covered list holds the cap.
    /// </summary>
    private static GameObject Cap(Vestuario w) => w.prendas[0].tapa[0];

    /// <summary>The purchases, the choice saved (null: a save from before anything could be taken off), what is worn.</summary>
    public static TheoryData<string, string?, string> Choices =>
        new()
        {
            { "0", null, "" },
            { "0ad", null, "d" },
            { "0da", null, "a" },
            { "0adbf", null, "bdf" },
            { "0abf", "", "" },
            { "0abf", "f", "f" },
            { "0abd", "ab", "ab" },
            // Letters that were never bought, or that the shop does not sell, are not worn.
            { "0a", "adf", "a" },
            { "0ab", "zb", "b" },
            // Two things for one place: the one put on last.
            { "0ad", "da", "a" },
        };

    /// <summary>
    /// An absent choice and an empty one differ: "0abf" without a key wears everything bought, with
    /// an empty text nothing. Where two pieces share a place the later letter wins, so "0adbf"
    /// gives b, d and f.
    /// </summary>
    [Theory]
    [MemberData(nameof(Choices))]
    public void The_figure_wears_what_was_chosen_among_what_was_bought_and_an_old_save_wears_everything_bought(string bought, string? chosen, string worn)
    {
        var prefs = new MemoryPreferences();
        prefs.SetString("cadenaMenu", bought);
        // Null leaves the key out altogether, which is how an old save is imitated.
        if (chosen != null)
            prefs.SetString(Vestuario.ClavePuestas, chosen);
        using var host = Dressed(prefs, out var wardrobe);
        Assert.Equal(worn, Shown(wardrobe));
        // With nothing being tried on, the chosen letters and the worn ones must be the same.
        Assert.Equal(worn, string.Concat(wardrobe.Elegidas.Order()));
        // A hat covers the figure's own cap.
        Assert.Equal(!worn.Any(c => c is 'a' or 'd'), Cap(wardrobe).activeSelf);
        // Loading must not rewrite the choice: a missing key stays missing, and letters that were
        // ignored stay in the text.
        Assert.Equal(chosen, prefs.HasKey(Vestuario.ClavePuestas) ? prefs.GetString(Vestuario.ClavePuestas, "") : null);
        Assert.Equal(bought, prefs.GetString("cadenaMenu", ""));
    }

    /// <summary>
    /// Follows one set of preferences through four hosts, so each step depends on what the one
    /// before it saved.
    /// </summary>
    [Fact]
    public void A_bought_accessory_is_taken_off_and_put_on_again_without_a_charge_and_the_choice_outlives_a_restart()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("monedas", 7);
        prefs.SetString("cadenaMenu", "0abf");
        using (var host = Dressed(prefs, out var wardrobe))
        {
            Assert.Equal("abf", Shown(wardrobe));
            wardrobe.Quitar('f');
            // The first removal writes the choice key, which did not exist until now. The default
            // "?" would show if it were still missing.
            Assert.Equal(("ab", "ab"), (Shown(wardrobe), prefs.GetString(Vestuario.ClavePuestas, "?")));
            wardrobe.Quitar('a');
            Assert.True(Cap(wardrobe).activeSelf);
            // A hat not bought is not put on; one bought takes the place of the one worn there.
            wardrobe.Poner('d');
            // 'd' is not among the purchases "0abf", so the request is ignored and only 'b'
            // remains.
            Assert.Equal("b", Shown(wardrobe));
            wardrobe.Poner('a');
            wardrobe.Poner('f');
            wardrobe.Quitar('b');
            Assert.Equal("af", Shown(wardrobe));
            Assert.False(Cap(wardrobe).activeSelf);
        }
        // Dressing and undressing leave both the coins and the list of purchases as they were.
        Assert.Equal((7, "0abf"), (prefs.GetInt("monedas", 0), prefs.GetString("cadenaMenu", "")));

        using (var again = Dressed(prefs, out var wardrobe))
            Assert.Equal("af", Shown(wardrobe));

        // Adds 'd' to the purchases by hand, so the same request that was ignored before now
        // replaces 'a' on the head.
        prefs.SetString("cadenaMenu", "0abfd");
        using (var bought = Dressed(prefs, out var wardrobe))
        {
            wardrobe.Poner('d');
            Assert.Equal("df", Shown(wardrobe));
            wardrobe.Quitar('d');
            wardrobe.Quitar('f');
            // Taking off the last piece saves an empty text and does not remove the key.
            Assert.Equal(("", ""), (Shown(wardrobe), prefs.GetString(Vestuario.ClavePuestas, "?")));
        }
        // The figure stays bare after a restart although four pieces are bought, because the empty
        // choice was saved.
        using (var bare = Dressed(prefs, out var wardrobe))
            Assert.Equal("", Shown(wardrobe));
    }

    /// <summary>
    /// 'd' was never bought, yet it can be tried on: it covers 'a' on screen while the chosen
    /// letters remain "ab".
    /// </summary>
    [Fact]
    public void Trying_on_shows_an_accessory_in_the_place_of_the_one_worn_there_and_saves_nothing()
    {
        var prefs = new MemoryPreferences();
        prefs.SetString("cadenaMenu", "0ab");
        prefs.SetString(Vestuario.ClavePuestas, "ab");
        using var host = Dressed(prefs, out var wardrobe);
        wardrobe.Probar('d');
        Assert.Equal("bd", Shown(wardrobe));
        Assert.Equal("ab", string.Concat(wardrobe.Elegidas.Order()));
        // A new trial ends the previous one, so 'a' comes back as 'f' appears.
        wardrobe.Probar('f');
        Assert.Equal("abf", Shown(wardrobe));
        // Null ends the trial and returns the figure to its chosen pieces.
        wardrobe.Probar(null);
        Assert.Equal("ab", Shown(wardrobe));
        Assert.Equal(("ab", "0ab"), (prefs.GetString(Vestuario.ClavePuestas, ""), prefs.GetString("cadenaMenu", "")));
    }

    [Fact]
    public void Opening_and_closing_the_shop_swaps_it_with_the_main_menu()
    {
        var shop = new Shop();
        using var host = Start(new MemoryPreferences(), shop);
        // Build leaves the panel open, so it is closed here for the opening to be visible.
        shop.Panel.SetActive(false);
        // Switched on so that going back can be seen to hide it.
        shop.References.SetActive(true);
        shop.Tienda.tienda(shop.Panel);
        Assert.Equal((true, false), (shop.Panel.activeSelf, shop.Main.activeSelf));
        shop.Tienda.atras_1(shop.Panel);
        Assert.Equal((false, true, false), (shop.Panel.activeSelf, shop.Main.activeSelf, shop.References.activeSelf));
        Assert.Equal(2, shop.Count("menus"));
    }

    /// <summary>
    /// Checks the figures before and after they are computed: the chart begins with SinCompras, and
    /// sending replaces it with a flag for each of the three items.
    /// </summary>
    [Fact]
    public void The_shop_figures_are_one_flag_and_a_comma_per_item_and_are_sent_with_the_student()
    {
        using var server = new ScriptedServer((_, _, _) => (200, "ok"));
        var prefs = new MemoryPreferences();
        prefs.SetInt("monedas", 9);
        var shop = new Shop();
        using var host = Start(prefs, shop, server.Address, ("a", "3"), ("b", "4"), ("c", "5"));
        Assert.Equal(GraficoTieda.SinCompras, shop.Chart.datos);
        Assert.Equal(24, shop.Chart.datos.Split(',').Length);
        Assert.Same(shop.Chart, shop.Items[0].Estadistica);
        // The id 4 given here is the userID expected in the posted form.
        Todas_preguntas.todas_preguntas!.user_data = new LoginResponse(4, "ana", "ok");
        // Costs 4 of the 9 coins, so the purchase succeeds and the middle flag becomes 1.
        shop.Items[1].Comprar("");

        shop.Chart._SendData();

        Assert.Equal("0,1,0,", shop.Chart.datos);
        Assert.True(host.Runtime.Log.Contains("0,1,0, 6"));
        // The post completes in real time, so the host keeps running until the server has received
        // it.
        Assert.True(host.RunUntilReal(() => server.Requests.Count == 1));
        // The commas arrive as %2C because the form value is percent-encoded.
        Assert.Equal(("POST", "/endpoint/tienda", "userID=4&tienda=0%2C1%2C0%2C"), server.Requests[0]);
    }

    /// <summary>
    /// The server answers 400 with a text of its own, and both that text and the connection message
    /// must reach the log.
    /// </summary>
    [Fact]
    public void A_refused_shop_post_logs_the_error_and_the_answer()
    {
        using var server = new ScriptedServer((_, _, _) => (400, "tienda mal formada"));
        var shop = new Shop();
        using var host = Start(new MemoryPreferences(), shop, server.Address, ("a", "3"));
        shop.Chart._SendData();
        Assert.True(host.RunUntilReal(() => host.Runtime.Log.Contains("tienda mal formada")));
        Assert.True(host.Runtime.Log.Contains("no hay conexion = "));
        // The figures are computed even though the post is refused. Removing each "0," must leave
        // nothing, as no item was bought.
        Assert.Equal("", shop.Chart.datos.Replace("0,", ""));
    }

    /// <summary>
    /// Reading an empty list replaces the starting text with an empty one.
    /// </summary>
    [Fact]
    public void No_items_give_the_empty_text()
    {
        var shop = new Shop();
        using var host = Start(new MemoryPreferences(), shop);
        shop.Chart.readArray();
        Assert.Equal("", shop.Chart.datos);
    }
}

/// <summary>
/// Lets Start and Dressed build a host and run it in a single expression.
/// </summary>
internal static class HostExtensions
{
    /// <summary>
    /// Runs the action first and then returns the same host, so the caller receives it already
    /// started and still owns its disposal.
    /// </summary>
    public static HeadlessHost Also(this HeadlessHost host, Action<HeadlessHost> act)
    {
        act(host);
        return host;
    }
}
