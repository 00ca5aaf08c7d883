using System.Text.Json;
using Aventura.Content.Building;
using Aventura.Engine;
using Aventura.Engine.Hosting;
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

    /// <summary>The shop item of the accessory shown now.</summary>
    private static Comprar_menedas Shown(HeadlessHost host) =>
        host.Runtime.Scenes.Active.AllObjects.Select(o => o.GetComponent<Comprar_menedas>()).OfType<Comprar_menedas>().Single(i => i.gameObject.activeInHierarchy);

    private static string Text(HeadlessHost host, string name) => host.Find(name)!.GetComponent<Text>()!.text;

    [Fact]
    public void The_shop_has_at_least_six_accessories_each_sold_under_a_letter_of_its_own_that_is_not_0()
    {
        var letters = Characters.Accessories.Select(a => a.Letter).ToList();
        Assert.True(letters.Count >= 6);
        Assert.Equal(letters.Count, letters.Distinct().Count());
        Assert.All(Characters.Accessories, a =>
        {
            Assert.InRange(a.Letter, 'a', 'x');
            Assert.True(a.Price > 0 && a.Name.Length > 0 && a.Hint.EndsWith('.'));
            Assert.Contains(a.Place, new[] { "cabeza", "cara", "cuello", "espalda" });
        });
    }

    [Fact]
    public void A_child_buys_an_accessory_sees_the_tick_is_told_what_is_missing_for_another_and_the_teacher_gets_the_purchases()
    {
        var device = new Device();
        device.SetInt("monedas", 9);
        using var host = Menu(device, Game.DeadAddress());
        var map = host.Find("Main Camera")!.transform.position;
        Open(host);
        Assert.True(host.IsActive("PanelTienda"));
        Assert.False(host.IsActive("MenuPrincipal"));
        Assert.True(System.Numerics.Vector3.Distance(host.Find("Main Camera")!.transform.position, ShopWindow.StageAt) < 6f);
        Assert.Equal("1 de 7", Text(host, "Contador"));
        Assert.Equal("Gorro de lana", Shown(host).transform.parent!.Find("Nombre")!.gameObject.GetComponent<Text>()!.text);
        var figure = host.Runtime.Scenes.Active.AllObjects.Single(o => o.activeInHierarchy && o.GetComponent<Vestuario>() is { probador: true });
        Assert.Equal("a", figure.GetComponent<Vestuario>()!.Puestas);

        host.Click("Comprar");
        host.Run(2);

        var gorro = Shown(host);
        Assert.Equal("1", gorro.compradoOnoComprado);
        Assert.Equal((3, "0a"), (EstadoJuego.estadoJuego!.monedas, device.GetString("cadenaMenu")));
        Assert.Equal("3", Text(host, "Cantidad"));
        Assert.Same(Art.Check, gorro.GetComponent<Image>()!.sprite);
        Assert.False(gorro.GetComponent<Button>()!.interactable);
        Assert.True(host.IsActive("Comprado"));

        for (var i = 0; i < 6; i++)
            host.Click("Siguiente");
        host.Run(2);
        Assert.Equal("7 de 7", Text(host, "Contador"));
        Assert.Equal("g", figure.GetComponent<Vestuario>()!.Puestas);
        host.Click("Comprar");
        host.Run(2);
        Assert.Equal("Te faltan 23 monedas: tienes 3 y necesitas más de 25. ¡Responde bien en los niveles para ganar más!", Text(host, "Mensaje"));
        Assert.Equal("0", Shown(host).compradoOnoComprado);
        // The press narrows the button; the card gives it back its width so «Comprar» can be read.
        Assert.Equal(300f, Shown(host).GetComponent<Image>()!.sizeDelta.X);

        host.Click("VolverTienda");
        host.Run(2);
        Assert.False(host.IsActive("PanelTienda"));
        Assert.True(host.IsActive("MenuPrincipal"));
        Assert.Equal(map, host.Find("Main Camera")!.transform.position);
        Assert.True(host.Runtime.Log.Contains("1,0,0,0,0,0,0, 14"));
    }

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
            first.Click("Comprar");
            first.Run(2);
        }
        Assert.Equal((12, "0b"), (device.GetInt("monedas"), device.GetString("cadenaMenu")));

        using var host = Menu(device, Game.DeadAddress());
        Assert.Equal("12", Text(host, "Cantidad"));
        Open(host);
        host.Click("Siguiente");
        host.Run(2);
        Assert.Equal("1", Shown(host).compradoOnoComprado);
        Assert.Equal("", Text(host, "Mensaje"));
        Assert.Equal((12, "0b"), (device.GetInt("monedas"), device.GetString("cadenaMenu")));
    }

    [Fact]
    public async Task Leaving_the_shop_sends_its_purchases_to_the_real_server_for_the_signed_in_student()
    {
        var data = Directory.CreateTempSubdirectory("aventura-server-").FullName;
        await using var server = await ServerHost.StartAsync(data);
        var id = await server.AddStudentAsync("lucia", "clave123");
        var device = new Device();
        device.SetInt("monedas", 30);
        device.SetString("cadenaMenu", "0c");
        using var host = Menu(device, server.BaseAddress.ToString().TrimEnd('/'));
        var signIn = host.Runtime.Http.PostForm(server.BaseAddress + "endpoint/login", [new("username", "lucia"), new("pass", "clave123")]);
        Assert.True(host.Runtime.Http.WaitForCompletion(signIn, TimeSpan.FromSeconds(5)));
        Todas_preguntas.todas_preguntas!.user_data = new LoginResponse(id, "lucia", "ok");
        Open(host);
        host.Click("Comprar");
        host.Run(2);
        host.Click("VolverTienda");
        Assert.True(host.RunUntilReal(() => host.Runtime.Log.Contains("Form upload complete!")));
        var kept = Assert.Single(await server.Store.ListUploadsAsync(id));
        Assert.Equal("tienda", kept.Kind);
        Assert.Equal("1,0,1,0,0,0,0,", JsonDocument.Parse(kept.Data).RootElement.GetProperty("tienda").GetString());
    }

    /// <summary>What was bought, in order, and the letters the character wears: for each place the one bought last.</summary>
    public static TheoryData<string, string> Purchases =>
        new()
        {
            { "0", "" },
            { "0a", "a" },
            { "0ad", "d" },
            { "0da", "a" },
            { "0adb", "bd" },
            { "0ef", "f" },
            { "0gec", "ceg" },
            { "0zz", "" },
        };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void What_was_bought_is_worn_in_the_levels_and_the_square(string bought, string worn)
    {
        foreach (var (scene, puntuacion) in new[] { ("Catedral_tutorial", 0), ("Catedral_tutorial", 1), ("FundoFierro_Mapa_1", 1) })
        {
            var device = new Device();
            device.SetString("cadenaMenu", bought);
            device.SetInt("puntuacionMaxima", puntuacion);
            using var host = Game.Start(device);
            host.Boot(scene);
            host.Run(3);
            var player = host.Runtime.Scenes.Active.AllObjects.Single(o => o.activeInHierarchy && o.GetComponent<Vestuario>() != null);
            Assert.Equal(puntuacion == 1 ? "Juan" : "Paola", player.name);
            Assert.Equal(worn, string.Concat(player.GetComponent<Vestuario>()!.Puestas.Order()));
            // A hat goes on instead of Juan's cap and over Paola's flower.
            var own = player.transform.Find("Cuerpo")!.Find("Cabeza")!.Find(puntuacion == 1 ? "Gorra" : "Flor")!.gameObject;
            Assert.Equal(!worn.Any(c => c is 'a' or 'd' or 'g'), own.activeSelf);
        }
    }
}
