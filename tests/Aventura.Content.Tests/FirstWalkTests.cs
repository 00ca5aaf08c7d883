/*
 * Checks what the scenario menu recommends for a given list of finished positions. The menu tests
 * write the list to a Device before the host starts, boot the menu and run five frames that must
 * log no error. The last test puts the same kind of list straight to PrimerPaseo.Hecho.
 */
using Aventura.Engine.Storage;
using Aventura.Game.menus;

namespace Aventura.Content.Tests;

/// <summary>On a fresh device the scenario menu offers the tutorial first; once its door is passed, it no longer insists.</summary>
[Collection(GameCollection.Name)]
public class FirstWalkTests
{
    /// <summary>
    /// Position 17 decides these cases. "0171/" contains the digits 17 but names position 171, so
    /// the badge must still show.
    /// </summary>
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
        if (shown)
            Assert.Equal("¿Primera vez? Empieza por el paseo.", host.Find("Ayuda")!.GetComponent<Aventura.Engine.UI.Text>()!.text);
    }

    /// <summary>
    /// Positions 17 and 4 decide the help line: without 17 the walk comes first, even in "04/";
    /// with 17 alone the farm is next; with both the general line returns. In "017/5/" position 5
    /// does not stand in for 4.
    /// </summary>
    [Theory]
    [InlineData("0", "¿Primera vez? Empieza por el paseo.", false)]
    [InlineData("017/", "¡Bien! Ahora ve al Fundo Fierro.", true)]
    [InlineData("017/5/", "¡Bien! Ahora ve al Fundo Fierro.", true)]
    [InlineData("04/017/", "Elige un lugar del pueblo para jugar.", false)]
    [InlineData("04/", "¿Primera vez? Empieza por el paseo.", false)]
    public void After_the_tutorial_the_menu_shows_the_farm_as_what_comes_next_until_its_first_level_is_done(string terminados, string help, bool farmBadge)
    {
        var device = new Device();
        device.SetString("nivelTerminados", terminados);
        using var host = Game.Start(device);
        host.Boot("_Menu_esenarios");
        host.RunClean(5);
        Assert.Equal(help, host.Find("Ayuda")!.GetComponent<Aventura.Engine.UI.Text>()!.text);
        Assert.Equal(farmBadge, host.IsActive("Sigue aqui"));
    }

    /// <summary>
    /// The leading 0 of "017/" does not spoil the entry, but the stray letter in "4x/" does.
    /// </summary>
    [Theory]
    [InlineData("0", 17, false)]
    [InlineData("017/", 17, true)]
    [InlineData("04/17/", 17, true)]
    [InlineData("04/", 4, true)]
    [InlineData("0/4x/", 4, false)]
    public void A_position_counts_as_done_only_when_written_whole(string terminados, int position, bool done) =>
        Assert.Equal(done, PrimerPaseo.Hecho(terminados, position));
}
