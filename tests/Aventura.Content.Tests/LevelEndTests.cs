namespace Aventura.Content.Tests;

/// <summary>The end of a level on a narrow screen: the star panel and the summary card are not drawn over the level's title plate.</summary>
[Collection(GameCollection.Name)]
public class LevelEndTests
{
    [Fact]
    public void The_star_panel_takes_the_title_plates_place_and_it_stays_away_for_the_summary()
    {
        using var host = Game.Start(width: 1024, height: 768);
        host.Boot("interpretacion_grafico");
        host.RunClean(5);
        var scene = host.Runtime.Scenes.Active;
        Assert.NotNull(scene.Find("Cartel"));

        var panel = scene.FindIncludingInactive("PanelEstrellas")!;
        panel.SetActive(true);
        host.Run(2);
        Assert.Null(scene.Find("Cartel"));
        panel.SetActive(false);
        host.Run(2);
        Assert.NotNull(scene.Find("Resumen"));
        Assert.Null(scene.Find("Cartel"));
    }
}
