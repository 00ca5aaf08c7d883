using Aventura.Engine.Physics;
using Aventura.Engine.UI;

namespace Aventura.Content.Tests;

[Collection(GameCollection.Name)]
public class MenuTests
{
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
        device.SetString("nivelTerminados", "016/4/");
        using var host = Game.Start(device);
        host.Boot(scene);
        host.Run(60);
        var warnings = host.Runtime.Log.Lines.Where(l => l.Level != Engine.Logging.LogLevelKind.Info && l.Level != Engine.Logging.LogLevelKind.Debug).Select(l => l.Text).ToList();
        Assert.True(warnings.Count == 0, string.Join("\n", warnings));
    }

    [Fact]
    public void On_a_fresh_device_the_later_levels_show_padlocks_and_every_bridge_stays_up()
    {
        using var host = Game.Start();
        host.Boot("_Menu_esenarios");
        host.Run(60);
        foreach (var letter in "bcdhiorsn")
            Assert.Same(Art.Padlock, BadgeOn(host, letter.ToString()));
        foreach (var letter in "agq")
            Assert.Null(BadgeOn(host, letter.ToString()));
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
        Assert.True(host.Runtime.Scenes.Active.Find("Puente Fundo Fierro 2")!.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Equal("puente", host.Runtime.Audio.LastClip);
    }
}
