using Aventura.Content.Building;
using Aventura.Engine.Hosting;
using Aventura.Engine.UI;

namespace Aventura.Content.Tests;

[Collection(GameCollection.Name)]
public class WorldTagTests
{
    public static TheoryData<string> Levels => [.. LevelTitles.All.Select(l => l.Scene)];

    // A tag is left out for the frame when it cannot slide fully into the screen near its point, so a
    // tag as wide as most of a small screen would hardly ever be read.
    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_tag_of_a_level_is_narrow_enough_to_slide_into_a_small_screen(string level)
    {
        using var host = Game.Start();
        host.Boot(level);
        host.Run(2);
        var tags = host.Runtime.Scenes.Active.AllObjects
            .Select(o => o.GetComponent<WorldLabel>())
            .OfType<WorldLabel>()
            .Select(l => (Text: l.GetComponentInChildren<Text>()!.text, Width: l.GetComponent<Widget>()!.sizeDelta.X))
            .ToList();
        Assert.NotEmpty(tags);
        var wide = tags.Where(t => t.Width > Level.TagLineWidth).ToList();
        Assert.True(wide.Count == 0, string.Join("; ", wide.Select(t => $"{t.Width:0} wide: {t.Text}")));
    }

    [Fact]
    public void A_long_advice_goes_on_short_lines_and_keeps_its_sums_whole()
    {
        using var host = Game.Start();
        host.Boot("Molinol_Mapa_1");
        host.Run(2);
        var advice = host.Runtime.Scenes.Active.AllObjects
            .Select(o => o.GetComponent<WorldLabel>()?.GetComponentInChildren<Text>()?.text)
            .OfType<string>()
            .Single(t => t.StartsWith("En □ + 5 = 12", StringComparison.Ordinal));
        var lines = advice.Split('\n');
        Assert.InRange(lines.Length, 2, 3);
        Assert.Contains(lines, l => l.Contains("□ + 5 = 12", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("7 + 5 = 12", StringComparison.Ordinal));
    }
}
