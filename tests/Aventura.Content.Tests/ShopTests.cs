/*
 * Plays the scenario menu's shop through a headless host, then checks what the character wears in
 * the levels. Each test prepares a Device with coins, purchases or chosen accessories, starts the
 * game on it, clicks or presses keys, and compares the screen, the stage and the saved values.
 * Purchases are kept in cadenaMenu as a 0 followed by one letter for each accessory, in the order
 * bought; what is worn is saved apart under Vestuario.ClavePuestas. The helpers find a row by its
 * letter and read its texts, and need the shop's scene to be loaded. One test runs a real server
 * to see what leaving the shop sends.
 */
using System.Text.Json;
using Aventura.Content.Building;
using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.platform;
using Aventura.Game.shop;
using Aventura.Game.state;
using Aventura.Server;

namespace Aventura.Content.Tests;

/// <summary>The scenario menu's shop as a child uses it, and the accessories worn afterwards.</summary>
[Collection(GameCollection.Name)]
public class ShopTests
{
    /// <summary>
    /// Starts the game on the given device and server address and lets the menu run a few frames.
    /// The host goes to the caller, who must dispose it; for a restart on the same device that has
    /// to happen before the next host starts.
    /// </summary>
    private static HeadlessHost Menu(Device device, string address)
    {
        var host = Game.StartAt(address, device);
        host.Boot("_Menu_esenarios");
        host.Run(5);
        return host;
    }

    private static void Open(HeadlessHost host)
    {
        host.Click("Tiemda");
        host.Run(3);
    }

    /// <summary>
    /// Reads the text of the widget with this name. The widget must exist and carry a Text itself,
    /// as no search is made among its children; otherwise the test stops with an exception.
    /// </summary>
    private static string Text(HeadlessHost host, string name) => host.Find(name)!.GetComponent<Text>()!.text;

    [Fact]
    public void The_shop_has_at_least_six_accessories_each_sold_under_a_letter_of_its_own_that_is_not_0()
    {
        // A letter is how a purchase is saved and how a row is found, so two accessories under one
        // letter could not be told apart.
        var letters = Characters.Accessories.Select(a => a.Letter).ToList();
        Assert.True(letters.Count >= 6);
        Assert.Equal(letters.Count, letters.Distinct().Count());
        Assert.All(Characters.Accessories, a =>
        {
            // The range leaves out the 0 that opens the saved purchases.
            Assert.InRange(a.Letter, 'a', 'x');
            Assert.True(a.Price > 0 && a.Name.Length > 0 && a.Hint.EndsWith('.'));
            Assert.Contains(a.Place, new[] { "cabeza", "cara", "cuello", "espalda" });
        });
    }

    /// <summary>The shop item of the accessory sold under this letter.</summary>
    private static Comprar_menedas Item(HeadlessHost host, char letter) =>
        Items(host).Single(i => i.transform.parent!.gameObject.name == letter.ToString());

    /// <summary>
    /// Gives the items in the order the scene holds them, which the first shop test compares with
    /// the order of Characters.Accessories.
    /// </summary>
    private static List<Comprar_menedas> Items(HeadlessHost host) =>
        [.. host.Runtime.Scenes.Active.AllObjects.Select(o => o.GetComponent<Comprar_menedas>()).OfType<Comprar_menedas>()];

    /// <summary>What a row says of its accessory: "A la venta", "Es tuya", "La llevas puesta".</summary>
    private static string State(HeadlessHost host, char letter) => Item(host, letter).transform.parent!.Find("Estado")!.gameObject.GetComponent<Text>()!.text;

    /// <summary>The chosen character on the shop's stage.</summary>
    private static Vestuario Stage(HeadlessHost host) =>
        host.Runtime.Scenes.Active.AllObjects.Single(o => o.activeInHierarchy && o.GetComponent<Vestuario>() != null && o.transform.parent?.gameObject.name == "Giro").GetComponent<Vestuario>()!;

    /// <summary>
    /// One long visit with 9 coins: buy the cap for 6, be refused the crown, take the cap off and
    /// put it on by mouse, then do the same by keys. The steps build on each other, so the 3 coins
    /// and the purchases "0a" must stay unchanged from the first purchase to the end.
    /// </summary>
    [Fact]
    public void A_child_sees_every_accessory_buys_one_wears_it_takes_it_off_and_is_told_what_is_missing_for_another()
    {
        var device = new Device();
        device.SetInt("monedas", 9);
        using var host = Menu(device, Game.DeadAddress());
        // Taken before the shop opens, because opening it moves the camera to the stage; closing
        // it must bring the camera back to exactly this place.
        var map = host.Find("Main Camera")!.transform.position;
        Open(host);
        Assert.True(host.IsActive("PanelTienda"));
        Assert.False(host.IsActive("MenuPrincipal"));
        Assert.True(host.IsActive("Cantidad"));
        Assert.True(System.Numerics.Vector3.Distance(host.Find("Main Camera")!.transform.position, ShopWindow.StageAt) < 6f);
        // Every accessory is in the list at once, each with its name, its price and what it is.
        Assert.Equal(Characters.Accessories.Select(a => a.Letter), Items(host).Select(i => i.transform.parent!.gameObject.name[0]));
        // The buttons stay usable even for accessories that 9 coins cannot pay for: the refusal
        // comes as a message after the press.
        Assert.All(Items(host), i => Assert.True(i.gameObject.activeInHierarchy && i.GetComponent<Button>()!.interactable));
        Assert.All(Characters.Accessories, a =>
        {
            var row = Item(host, a.Letter).transform.parent!;
            Assert.Equal(a.Name, row.Find("Nombre")!.gameObject.GetComponent<Text>()!.text);
            Assert.Equal(a.Price, Item(host, a.Letter).Precio);
            Assert.Equal("A la venta", State(host, a.Letter));
            Assert.NotNull(row.Find("Marco")!.Find("Dibujo")!.gameObject.GetComponent<Image>()!.sprite);
        });
        Assert.Equal(("1 de 7", "Gorro de lana"), (Text(host, "Contador"), Text(host, "Vitrina")));
        // The stage shows the accessory on display as if worn, though nothing has been bought yet.
        Assert.Equal("a", Stage(host).Puestas);

        host.Click("Comprar");
        host.Run(2);

        var gorro = Item(host, 'a');
        Assert.Equal("1", gorro.compradoOnoComprado);
        // 9 coins less the cap's price of 6 leave 3. The game's state and the device are both
        // checked, so the purchase is already saved and does not wait for the shop to close.
        Assert.Equal((3, "0a"), (EstadoJuego.estadoJuego!.monedas, device.GetString("cadenaMenu")));
        Assert.Equal("3", Text(host, "Cantidad"));
        Assert.Same(Art.Check, gorro.GetComponent<Image>()!.sprite);
        // A bought accessory can't be bought again: its button shows the check mark and is
        // switched off.
        Assert.False(gorro.GetComponent<Button>()!.interactable);
        // What is bought is put on at once, and the row says so.
        Assert.Equal(("Lo llevas puesto", "a", "a"), (State(host, 'a'), Stage(host).Puestas, device.GetString(Vestuario.ClavePuestas)));

        // The crown is on display and tried on over the cap; Intro tries to buy it.
        for (var i = 0; i < 6; i++)
            host.Click("Siguiente");
        host.Run(2);
        // Six steps on from 1 of 7 reach 7 of 7. Only "g" is on the stage although the cap is
        // still worn, because both go on the head and the one on display takes the place.
        Assert.Equal(("7 de 7", "Corona dorada", "g"), (Text(host, "Contador"), Text(host, "Vitrina"), Stage(host).Puestas));
        host.Press("return");
        host.Run(2);
        // The coins must exceed 25, not just equal it, so 26 are needed: 26 less the 3 she has
        // gives the 23 in the message.
        Assert.Equal("Te faltan 23 monedas: tienes 3 y necesitas más de 25. ¡Responde bien en los niveles para ganar más!", Text(host, "Mensaje"));
        Assert.Equal("0", Item(host, 'g').compradoOnoComprado);
        // A refused purchase takes no coins and adds no letter.
        Assert.Equal((3, "0a"), (device.GetInt("monedas"), device.GetString("cadenaMenu")));
        // The press narrows the button; the row gives it back its width so «Comprar» can be read.
        Assert.Equal(ShopWindow.BuyWidth, Item(host, 'g').GetComponent<Image>()!.sizeDelta.X);

        // The cap's row takes it off, puts it on display and leaves it bought; a second press puts it back on.
        host.Click("Vestir");
        host.Run(2);
        // The cap is on display again but the stage is bare: an accessory she owns and took off is
        // not tried on as an unbought one is. The message about the missing coins has gone too.
        Assert.Equal(("Es tuyo", "", "", "Gorro de lana"), (State(host, 'a'), Stage(host).Puestas, device.GetString(Vestuario.ClavePuestas), Text(host, "Vitrina")));
        Assert.Equal("", Text(host, "Mensaje"));
        host.Click("Vestir");
        host.Run(2);
        Assert.Equal(("Lo llevas puesto", "a"), (State(host, 'a'), Stage(host).Puestas));
        // The keys: down to the glasses, which are tried on over the cap; up and Intro take the cap off.
        host.Press("down");
        host.Run(2);
        // The glasses go on the face and so join the cap instead of replacing it. The letters are
        // sorted before comparing, so the test does not depend on the order in which they were put
        // on.
        Assert.Equal(("Gafas redondas", "ab"), (Text(host, "Vitrina"), string.Concat(Stage(host).Puestas.Order())));
        host.Press("up");
        host.Run(1);
        // On an accessory already bought, Intro puts it on or takes it off; it does not try to buy
        // it again.
        host.Press("return");
        host.Run(2);
        Assert.Equal(("Es tuyo", ""), (State(host, 'a'), device.GetString(Vestuario.ClavePuestas)));
        // Dressing and undressing, by mouse or by key, cost nothing and keep the purchase.
        Assert.Equal((3, "0a"), (device.GetInt("monedas"), device.GetString("cadenaMenu")));

        host.Press("escape");
        host.Run(2);
        Assert.False(host.IsActive("PanelTienda"));
        Assert.True(host.IsActive("MenuPrincipal"));
        Assert.Equal(map, host.Find("Main Camera")!.transform.position);
        // The log holds one mark for each of the seven accessories in list order; only the first,
        // the cap, is 1.
        Assert.True(host.Runtime.Log.Contains("1,0,0,0,0,0,0, 14"));
    }

    /// <summary>
    /// Buys the second accessory with 20 coins, restarts on the same device and opens the shop
    /// again. The glasses cost 8, so 12 coins must be left both before and after the restart.
    /// </summary>
    [Fact]
    public void A_purchase_is_still_bought_after_the_game_restarts_and_is_not_charged_again()
    {
        var device = new Device();
        device.SetInt("monedas", 20);
        using (var first = Menu(device, Game.DeadAddress()))
        {
            Open(first);
            first.Click("Siguiente");
            first.Run(2);
            first.Press("return");
            first.Run(2);
        }
        Assert.Equal((12, "0b"), (device.GetInt("monedas"), device.GetString("cadenaMenu")));

        using var host = Menu(device, Game.DeadAddress());
        Assert.Equal("12", Text(host, "Cantidad"));
        Open(host);
        host.Click("Siguiente");
        host.Run(2);
        // Purchases are matched by letter and not by how many there are: with "0b" saved, the
        // second row is bought and the first is still for sale.
        Assert.Equal(("1", "0"), (Item(host, 'b').compradoOnoComprado, Item(host, 'a').compradoOnoComprado));
        // The wording agrees with the accessory's name, so the glasses take the plural where the
        // cap has "Lo llevas puesto".
        Assert.Equal(("Las llevas puestas", "A la venta"), (State(host, 'b'), State(host, 'a')));
        Assert.Equal("", Text(host, "Mensaje"));
        Assert.Equal((12, "0b"), (device.GetInt("monedas"), device.GetString("cadenaMenu")));
    }

    [Fact]
    public void Opening_the_shop_puts_nothing_on_that_the_child_took_off_before()
    {
        var device = new Device();
        // She owns "c" and "f" but wears only "f". Since a choice is saved, the shop must follow
        // it and leave "c" off.
        device.SetString("cadenaMenu", "0cf");
        device.SetString(Vestuario.ClavePuestas, "f");
        using var host = Menu(device, Game.DeadAddress());
        Open(host);
        host.Run(3);
        Assert.Equal(("Es tuya", "La llevas puesta"), (State(host, 'c'), State(host, 'f')));
        // The cap on display is tried on over what she wears.
        Assert.Equal("af", string.Concat(Stage(host).Puestas.Order()));
        // Trying on changes only the stage; the saved choice still lacks the "a" that the stage
        // shows.
        Assert.Equal("f", device.GetString(Vestuario.ClavePuestas));
    }

    [Fact]
    public async Task Leaving_the_shop_sends_its_purchases_to_the_real_server_for_the_signed_in_student()
    {
        var data = Directory.CreateTempSubdirectory("aventura-server-").FullName;
        await using var server = await ServerHost.StartAsync(data);
        var id = await server.AddStudentAsync("lucia", "clave123");
        var device = new Device();
        device.SetInt("monedas", 30);
        // One purchase from an earlier visit, to see that the upload carries all that is owned and
        // not just what this visit bought.
        device.SetString("cadenaMenu", "0c");
        // The game gets the address without its closing slash, while the sign-in below joins its
        // path straight on to the address that has one.
        using var host = Menu(device, server.BaseAddress.ToString().TrimEnd('/'));
        var signIn = host.Runtime.Http.PostForm(server.BaseAddress + "endpoint/login", [new("username", "lucia"), new("pass", "clave123")]);
        Assert.True(host.Runtime.Http.WaitForCompletion(signIn, TimeSpan.FromSeconds(5)));
        // The request above signs in with the server but bypasses the login scene, so the game is
        // told here who is playing. The id is the one the server gave, under which the upload is
        // looked up later.
        Todas_preguntas.todas_preguntas!.user_data = new LoginResponse(id, "lucia", "ok");
        Open(host);
        host.Click("Comprar");
        host.Run(2);
        host.Click("VolverTienda");
        // Leaving the shop starts the upload and the answer takes real time to arrive, so the
        // store is read only once the log reports it complete.
        Assert.True(host.RunUntilReal(() => host.Runtime.Log.Contains("Form upload complete!")));
        var kept = Assert.Single(await server.Store.ListUploadsAsync(id));
        Assert.Equal("tienda", kept.Kind);
        // One mark for each accessory in list order: the first is the cap bought now, the third is
        // "c" from the earlier visit.
        Assert.Equal("1,0,1,0,0,0,0,", JsonDocument.Parse(kept.Data).RootElement.GetProperty("tienda").GetString());
    }

    /// <summary>
    /// What was bought, in order, what the child chose to wear in the shop (null: a save from before the
    /// shop could take things off, which wears for each place the one bought last), and what is worn.
    /// </summary>
    public static TheoryData<string, string?, string> Purchases =>
        new()
        {
            { "0", null, "" },
            { "0a", null, "a" },
            { "0ad", null, "d" },
            { "0da", null, "a" },
            { "0adb", null, "bd" },
            { "0ef", null, "f" },
            { "0gec", null, "ceg" },
            { "0zz", null, "" },
            { "0ef", "", "" },
            { "0gec", "c", "c" },
            { "0adb", "ab", "ab" },
            { "0a", "af", "a" },
        };

    /// <summary>
    /// Runs each case as Paola in the tutorial, as Juan in the tutorial and as Juan in a level, so
    /// that the rule holds for both characters and in both kinds of scene. In "0da" the cap was
    /// bought after "d" and both are hats, so "a" is worn; in "0a" with "af" chosen, "f" was never
    /// bought and is left out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Purchases))]
    public void What_was_chosen_among_what_was_bought_is_worn_in_the_levels_and_the_square(string bought, string? chosen, string worn)
    {
        foreach (var (scene, puntuacion) in new[] { ("Catedral_tutorial", 0), ("Catedral_tutorial", 1), ("FundoFierro_Mapa_1", 1) })
        {
            var device = new Device();
            device.SetString("cadenaMenu", bought);
            // The key is left unset for null, which differs from saving an empty choice: with
            // "0ef" the first wears "f" and the second nothing.
            if (chosen != null)
                device.SetString(Vestuario.ClavePuestas, chosen);
            device.SetInt("puntuacionMaxima", puntuacion);
            using var host = Game.Start(device);
            host.Boot(scene);
            host.Run(3);
            var player = host.Runtime.Scenes.Active.AllObjects.Single(o => o.activeInHierarchy && o.GetComponent<Vestuario>() != null);
            // A puntuacionMaxima of 1 gives Juan and 0 gives Paola.
            Assert.Equal(puntuacion == 1 ? "Juan" : "Paola", player.name);
            Assert.Equal(worn, string.Concat(player.GetComponent<Vestuario>()!.Puestas.Order()));
            // A hat goes on instead of Juan's cap and over Paola's flower.
            var own = player.transform.Find("Cuerpo")!.Find("Cabeza")!.Find(puntuacion == 1 ? "Gorra" : "Flor")!.gameObject;
            // The letters a, d and g are the hats. The character's own headwear shows only when
            // none of them is worn, so glasses or a cape leave it in place.
            Assert.Equal(!worn.Any(c => c is 'a' or 'd' or 'g'), own.activeSelf);
        }
    }

    [Fact]
    public void The_cape_is_one_curved_sheet_from_the_shoulders_that_swings_back_while_she_walks_and_falls_when_she_stops()
    {
        var device = new Device();
        // No choice is saved, so the cape is worn by the rule that the last one bought for each
        // place goes on.
        device.SetString("cadenaMenu", "0f");
        using var host = Game.Start(device);
        host.Boot("FundoFierro_Mapa_1");
        host.Run(3);
        var player = host.Runtime.Scenes.Active.AllObjects.Single(o => o.activeInHierarchy && o.GetComponent<Vestuario>() != null);
        var cape = player.GetComponent<Vestuario>()!.prendas.Single(p => p.letra == 'f').pieza!;
        var renderers = new List<MeshRenderer>();
        cape.GetComponentsInChildren(renderers);
        var shapes = renderers.Select(r => r.shape).ToList();
        Assert.Contains(MeshShape.Drape, shapes);
        Assert.DoesNotContain(MeshShape.Cube, shapes);
        var flutter = cape.GetComponentInChildren<Flutter>()!;
        // She has not walked yet, so the cape must hang exactly straight; the later checks allow a
        // range because it moves gradually.
        Assert.Equal(0f, flutter.Degrees);

        host.Hold("w");
        host.Run(60);
        // After sixty frames of walking the cape must have swung clearly, yet not so far that it
        // stands out from her back.
        Assert.InRange(flutter.Degrees, 8f, 30f);
        host.Release("w");
        host.Run(90);
        Assert.InRange(flutter.Degrees, -1f, 1f);
    }

    /// <summary>
    /// Tells whether t lies anywhere under the other transform. The climb starts at the parent, so
    /// a transform is not below itself, and it ends with false once the root has been passed.
    /// </summary>
    private static bool Below(Transform t, Transform above)
    {
        for (var p = t.parent; p != null; p = p.parent)
            if (p == above)
                return true;
        return false;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 2160)]
    public void Every_button_of_the_open_shop_is_on_screen_and_clear_of_the_others_but_the_row_it_sits_on(int width, int height)
    {
        using var host = Game.Start(width: width, height: height);
        host.Boot("_Menu_esenarios");
        host.Run(5);
        Open(host);
        // Screen rectangles come from the layout, so it is brought up to date before any is read.
        host.Runtime.Ui.UpdateLayout();
        var buttons = host.Runtime.Scenes.Active.AllObjects
            .Select(o => o.GetComponent<Button>())
            .Where(b => b is { IsShown: true })
            .Select(b => b!)
            .ToList();
        // Guards against an empty or wrong list, with which the checks below would pass without
        // looking at the shop.
        Assert.Contains(buttons, b => b.name == "Siguiente");
        // The menu's card of who plays stays in sight unless the shop's card would cover it; the menu's
        // canvas always holds its full 1280 × 720 units, so at these sizes it never does.
        var player = host.Runtime.Scenes.Active.FindIncludingInactive("Jugador")!.GetComponent<Image>()!;
        var card = host.Find("Tarjeta")!.GetComponent<Image>()!;
        Assert.True(player.gameObject.activeSelf);
        Assert.False(player.IsShown && player.ScreenRect.Overlaps(card.ScreenRect));
        foreach (var b in buttons)
        {
            var r = b.ScreenRect;
            // Half a pixel of tolerance on each side absorbs the rounding of the scaled layout.
            Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f, $"{b.name} at {r} is off a {width}×{height} screen");
        }
        for (var i = 0; i < buttons.Count; i++)
            for (var j = i + 1; j < buttons.Count; j++)
            {
                var (a, c) = (buttons[i], buttons[j]);
                // Each pair is met once, since j starts after i, so nesting is tested both ways
                // round. A button inside a row that is itself a button overlaps it by design and
                // is passed over.
                if (Below(a.transform, c.transform) || Below(c.transform, a.transform))
                    continue;
                Assert.False(a.ScreenRect.Overlaps(c.ScreenRect), $"{a.name} overlaps {c.name}");
            }
        host.Click("VolverTienda");
        host.Run(2);
        // Closing the shop must leave the player's card active in the menu.
        Assert.True(player.gameObject.activeSelf);
    }
}
