/*
 * Boots the scenario menu without a window and checks that its badges, bridges and captions follow
 * the progress stored on the device. Tests that need earlier progress fill a Device before the
 * game starts, then run frames and read the scene's objects. In the esenario_ keys 1 marks a
 * completed level and 2 an open one, which BadgeOn sees as a check and as no badge. The padlock
 * tests also compare the saved record of what the child last saw in the menu.
 */
using Aventura.Engine.Physics;
using Aventura.Engine.UI;

namespace Aventura.Content.Tests;

[Collection(GameCollection.Name)]
public class MenuTests
{
    /// <summary>
    /// Null means the badge is hidden, since the picture is read from the first child only while
    /// the badge is active. A badge missing from the scene throws instead, so a renamed object
    /// cannot pass for a hidden one.
    /// </summary>
    private static Sprite? BadgeOn(Engine.Hosting.HeadlessHost host, string letter)
    {
        var badge = host.Runtime.Scenes.Active.FindIncludingInactive("Insignia_" + letter)!;
        return badge.activeSelf ? badge.transform.FirstChild!.gameObject.GetComponent<Image>()!.sprite : null;
    }

    [Theory]
    [InlineData("_Menu_esenarios")]
    [InlineData("analisis_sucesos")]
    [InlineData("FundoFierro_Mapa_1")]
    public void Loading_the_menu_or_a_level_after_the_analysis_of_events_writes_no_warning(string scene)
    {
        var device = new Device();
        // Finished positions are separated by slashes and a leading zero does not count: this
        // reads as 16 and 4.
        device.SetString("nivelTerminados", "016/4/");
        using var host = Game.Start(device);
        host.Boot(scene);
        host.Run(60);
        // Whatever is neither Info nor Debug counts, so errors fail the test as well as warnings.
        var warnings = host.Runtime.Log.Lines.Where(l => l.Level != Engine.Logging.LogLevelKind.Info && l.Level != Engine.Logging.LogLevelKind.Debug).Select(l => l.Text).ToList();
        Assert.True(warnings.Count == 0, string.Join("\n", warnings));
    }

    [Fact]
    public void On_a_fresh_device_the_later_levels_show_padlocks_and_every_bridge_stays_up()
    {
        using var host = Game.Start();
        host.Boot("_Menu_esenarios");
        host.Run(60);
        // Nine of the twelve badges are padlocks. The other three, a, g and q, belong to the first
        // cathedral, farm and mill levels, which are open from the start.
        foreach (var letter in "bcdhiorsn")
            Assert.Same(Art.Padlock, BadgeOn(host, letter.ToString()));
        foreach (var letter in "agq")
            Assert.Null(BadgeOn(host, letter.ToString()));
        // Bridges are recognised by their Rigidbody alone, so a body added to anything else in the
        // menu changes the count of 11.
        var bridges = host.Runtime.Scenes.Active.AllObjects.Select(o => o.GetComponent<Rigidbody>()).OfType<Rigidbody>().ToList();
        Assert.Equal(11, bridges.Count);
        Assert.All(bridges, b => Assert.True(b.isKinematic && b.position.Y > 1f));
    }

    [Fact]
    public void A_completed_farm_level_shows_its_check_opens_the_next_and_lowers_its_bridge_onto_the_abutments()
    {
        var device = new Device();
        device.SetInt("esenario_fundo_1", 1);
        device.SetInt("esenario_fundo_2", 2);
        using var host = Game.Start(device);
        host.Boot("_Menu_esenarios");
        var bridge = host.Runtime.Scenes.Active.Find("Puente Fundo Fierro 1")!.GetComponent<Rigidbody>()!;
        host.Run(120);
        Assert.Same(Art.Check, BadgeOn(host, "g"));
        Assert.Null(BadgeOn(host, "h"));
        Assert.Same(Art.Padlock, BadgeOn(host, "i"));
        Assert.False(bridge.isKinematic);
        // Landed on the abutments (tops at 0.05) and stopped there, not in the water.
        Assert.InRange(bridge.position.Y, 0.1f, 0.2f);
        // Farm 2 is open (2) but not completed (1), so its bridge must stay up.
        Assert.True(host.Runtime.Scenes.Active.Find("Puente Fundo Fierro 2")!.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Equal("puente", host.Runtime.Audio.LastClip);
    }

    [Fact]
    public void The_padlock_a_level_opened_is_seen_opening_once_when_its_area_is_shown()
    {
        var device = new Device();
        device.SetInt("esenario_fundo_1", 1);
        device.SetInt("esenario_fundo_2", 2);
        // The child saw the menu last with farm level 2 still locked.
        device.SetString(Building.PadlockOpening.ClaveVistos, "200000000000");
        using var host = Game.Start(device);
        host.Boot("_Menu_esenarios");
        var heard = new List<string>();
        // Subscribed before the first frames run, so a click that came too early, with the farm
        // still closed, would be caught.
        host.Runtime.Audio.Played += heard.Add;
        host.Run(60);
        var opening = host.Runtime.Scenes.Active.Find("Candados que se abren")!.GetComponent<Building.PadlockOpening>()!;
        Assert.Equal(0, opening.Abiertos);
        Assert.DoesNotContain(Building.Sounds.Candado, heard);

        host.Click("cargar_esenario_fundo");
        host.Run(10);
        // The padlock is on the button again, shaking, with its click.
        Assert.Same(Art.Padlock, BadgeOn(host, "h"));
        Assert.Contains(Building.Sounds.Candado, heard);
        host.Run(90);
        Assert.Equal(1, opening.Abiertos);
        Assert.Null(BadgeOn(host, "h"));
        // One digit per level, farm first, with the same values as the esenario_ keys. Farm 2 went
        // from 0 to 2, which is the one opening counted; farm 1 went from 2 to 1, which opens no
        // padlock.
        Assert.Equal("120000000000", device.GetString(Building.PadlockOpening.ClaveVistos));
    }

    [Fact]
    public void A_first_visit_opens_no_padlock_and_remembers_what_it_saw()
    {
        var device = new Device();
        // Farm 2 is open but no record of an earlier visit exists, so there is nothing to compare
        // with: the state is saved without an opening.
        device.SetInt("esenario_fundo_2", 2);
        using var host = Game.Start(device);
        host.Boot("_Menu_esenarios");
        host.Run(30);
        host.Click("cargar_esenario_fundo");
        host.Run(60);
        Assert.Equal(0, host.Runtime.Scenes.Active.Find("Candados que se abren")!.GetComponent<Building.PadlockOpening>()!.Abiertos);
        Assert.Equal("020000000000", device.GetString(Building.PadlockOpening.ClaveVistos));
    }

    [Theory]
    [InlineData("Molino_ecuaciones", "Molinol_Mapa_1")]
    [InlineData("Molino_3", "Molinol_Mapa_3")]
    [InlineData("Hospital_interpretacion_grafico", "interpretacion_grafico")]
    [InlineData("Fundo_Comparacion", "FundoFierro_Mapa_1")]
    public void A_level_button_reads_the_title_its_level_shows(string button, string level)
    {
        using var host = Game.Start();
        host.Boot("_Menu_esenarios");
        host.Run(2);
        // Read before the next Boot, which makes the level the active scene.
        var caption = host.Runtime.Scenes.Active.FindIncludingInactive(button)!.transform.Find("Nombre")!.gameObject.GetComponent<Text>()!.text;
        host.Boot(level);
        host.Run(2);
        var title = host.Runtime.Scenes.Active.FindIncludingInactive("Cartel")!.transform.Find("Nivel")!.gameObject.GetComponent<Text>()!.text;
        Assert.Equal(title, caption);
    }
}
