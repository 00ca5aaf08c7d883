using Aventura.Engine.UI;

namespace Aventura.Content.Tests;

[Collection(GameCollection.Name)]
public class LayoutTests
{
    public static TheoryData<string, int, int> Screens
    {
        get
        {
            var data = new TheoryData<string, int, int>();
            foreach (var scene in new[] { "_login", "_Seleccion_perosonaje", "_Menu_esenarios", "Catedral_Mapa_2" })
                foreach (var (w, h) in new[] { (320, 240), (1024, 768), (1280, 720), (2560, 1080), (3840, 2160) })
                    data.Add(scene, w, h);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_button_stays_on_screen_and_clear_of_the_others(string scene, int width, int height)
    {
        using var host = Game.Start(width: width, height: height);
        host.Boot(scene);
        host.Run(2);
        host.Runtime.Ui.UpdateLayout();
        var screen = new Rect(0, 0, width, height);
        var buttons = host.Runtime.Scenes.Active.AllObjects
            .Select(o => o.GetComponent<Button>())
            .Where(b => b is { IsShown: true })
            .Select(b => (b!.name, b.ScreenRect))
            .ToList();
        Assert.NotEmpty(buttons);
        foreach (var (name, r) in buttons)
        {
            Assert.True(r.width > 0 && r.height > 0, $"{name} has no size");
            Assert.True(r.xMin >= screen.xMin - 0.5f && r.yMin >= -0.5f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f, $"{name} at {r} is off a {width}×{height} screen");
        }
        for (var i = 0; i < buttons.Count; i++)
            for (var j = i + 1; j < buttons.Count; j++)
                Assert.False(buttons[i].ScreenRect.Overlaps(buttons[j].ScreenRect), $"{buttons[i].name} overlaps {buttons[j].name}");
    }
}
