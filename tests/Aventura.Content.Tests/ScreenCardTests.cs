using Aventura.Engine;
using Aventura.Engine.UI;

namespace Aventura.Content.Tests;

/// <summary>
/// The cards a level shows over the world (a station's notice, a page, the tutorial board's greeting)
/// keep clear of the cards always on screen (the level's title, the coins, the opening card or the
/// tutorial's step) on a 4:3 screen as on a wide one.
/// </summary>
[Collection(GameCollection.Name)]
public class ScreenCardTests
{
    private static readonly (int Width, int Height)[] Screens = [(1024, 768), (800, 600), (1280, 1024), (1280, 720), (1366, 768), (1920, 1080)];

    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in LevelTitles.All.Select(l => l.Scene).Append("Catedral_tutorial"))
            foreach (var (w, h) in Screens)
                data.Add(scene, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_card_shown_over_the_level_covers_none_of_the_cards_on_screen(string level, int width, int height)
    {
        using var host = Game.Start(width: width, height: height);
        host.Boot(level);
        host.RunClean(5);
        var scene = host.Runtime.Scenes.Active;
        // The summary comes at the end, when the title and the opening card have gone (LevelEndTests).
        var hidden = TopCards(scene).Where(c => !c.gameObject.activeSelf && c.name != "Resumen").ToList();
        Assert.NotEmpty(hidden);
        var faults = new List<string>();
        foreach (var card in hidden)
        {
            card.gameObject.SetActive(true);
            host.Runtime.Ui.UpdateLayout();
            if (card.IsShown && !Veil(card, width, height))
            {
                var r = card.ScreenRect;
                if (r.xMin < -0.5f || r.yMin < -0.5f || r.xMax > width + 0.5f || r.yMax > height + 0.5f)
                    faults.Add($"{card.name} at {r} is off the screen");
                foreach (var other in TopCards(scene).Where(o => o != card && o.IsShown && !Veil(o, width, height)))
                    if (r.Overlaps(other.ScreenRect) && !TakesThePlaceOf(r, other.ScreenRect))
                        faults.Add($"{card.name} at {r} covers {other.name} at {other.ScreenRect}");
            }
            card.gameObject.SetActive(false);
        }
        Assert.True(faults.Count == 0, $"{level} on {width}×{height}:\n" + string.Join("\n", faults));
    }

    /// <summary>The cards of the screen: the first widgets under a canvas of the level (the world's tags have their own canvas).</summary>
    private static List<Image> TopCards(Scene scene) =>
        [
            .. scene.AllObjects
                .Where(o => o.transform.parent?.gameObject.GetComponent<Canvas>() != null && o.GetComponent<WorldLabel>() == null)
                .Select(o => o.GetComponent<Image>())
                .OfType<Image>()
                .Where(i => i.transform.Children.Any(c => c.gameObject.GetComponentInChildren<Text>() != null)),
        ];

    /// <summary>A card set at the very corner of another comes instead of it (the tutorial's next step), not beside it.</summary>
    private static bool TakesThePlaceOf(Rect card, Rect other) => MathF.Abs(card.xMin - other.xMin) < 0.5f && MathF.Abs(card.yMin - other.yMin) < 0.5f;

    /// <summary>A veil over the whole screen (the star panel, the pause) is not a card beside the others.</summary>
    private static bool Veil(Image image, int width, int height) => image.ScreenRect.width * image.ScreenRect.height > 0.5f * width * height;
}
