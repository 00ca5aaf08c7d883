using Aventura.Engine.Storage;
using Aventura.Game.menus;

namespace Aventura.Content.Tests;

/// <summary>On a fresh device the scenario menu offers the tutorial first; once its door is passed, it no longer insists.</summary>
[Collection(GameCollection.Name)]
public class FirstWalkTests
{
    [Theory]
    [InlineData("0", true)]
    [InlineData("04/", true)]
    [InlineData("04/017/", false)]
    [InlineData("017/", false)]
    [InlineData("0171/", true)]
    public void The_tutorial_badge_shows_until_the_tutorial_is_done(string terminados, bool shown)
    {
        var device = new Device();
        device.SetString("nivelTerminados", terminados);
        using var host = Game.Start(device);
        host.Boot("_Menu_esenarios");
        host.RunClean(5);
        Assert.Equal(shown, host.IsActive("Empieza aqui"));
        Assert.Equal(shown ? "¿Primera vez? Empieza por el paseo." : "Elige un lugar del pueblo para jugar.", host.Find("Ayuda")!.GetComponent<Aventura.Engine.UI.Text>()!.text);
    }

    [Theory]
    [InlineData("0", 17, false)]
    [InlineData("017/", 17, true)]
    [InlineData("04/17/", 17, true)]
    [InlineData("04/", 4, true)]
    [InlineData("0/4x/", 4, false)]
    public void A_position_counts_as_done_only_when_written_whole(string terminados, int position, bool done) =>
        Assert.Equal(done, PrimerPaseo.Hecho(terminados, position));
}
