/*
 * Feeds the line breaker and the overlap audit made-up widths and rectangles, so that no window or
 * font is needed. The audit tests record texts in drawing order and close each frame with
 * EndFrame. The frame count then grows by one for a frame with a clash, and it carries over from
 * frame to frame within a test.
 */
using Aventura.Desktop.Drawing;
using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Engine.UI;

namespace Aventura.Desktop.Tests;

/// <summary>How texts are broken into lines and how the overlap audit judges texts drawn in one frame.</summary>
public class TextOnScreenTests
{
    /// <summary>
    /// Ten units a character makes widths easy to count by hand.
    /// </summary>
    private static float Measure(string s) => s.Length * 10f;

    /// <summary>
    /// In the second row "resta: 23 − 8." needs 140 units and the line has 130, so breaking at the
    /// last space that fits would leave "8." alone. The whole expression, 70 units, has to move to
    /// the next line.
    /// </summary>
    [Theory]
    [InlineData("La molinera vendió maíz en el mercado. ¿Qué número va en (□ − 12 = 30)?", 200f, "(□ − 12 = 30)?")]
    [InlineData("Si falta un sumando, resta: 23 − 8.", 130f, "23 − 8.")]
    [InlineData("Piensa en □ + 8 = 23 antes de contestar", 160f, "□ + 8 = 23")]
    [InlineData("Cada bolsa tiene 42 ÷ 6 kilos de harina", 120f, "42 ÷ 6")]
    public void An_expression_is_never_broken_across_two_lines(string text, float width, string expression)
    {
        var lines = TextLayout.Wrap(text, width, Measure);
        Assert.Contains(lines, l => l.Contains(expression, StringComparison.Ordinal));
        Assert.All(lines, l => Assert.True(Measure(l) <= width, $"\"{l}\" is wider than {width}"));
        // Line breaks use up spaces, so the texts are compared without them: no other character
        // may be lost, added or moved.
        Assert.Equal(text.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
    }

    [Fact]
    public void An_expression_wider_than_the_line_is_cut_at_a_space_of_its_own()
    {
        // The expression is 130 units wide and cannot fit in 60. Joining the pieces with single
        // spaces must restore it, so no number or sign is cut in two.
        var lines = TextLayout.Wrap("(□ − 12 = 30)", 60f, Measure);
        Assert.All(lines, l => Assert.True(Measure(l) <= 60f));
        Assert.Equal("(□ − 12 = 30)", string.Join(" ", lines));
    }

    [Fact]
    public void Two_texts_over_each_other_count_one_frame_each_frame_they_do()
    {
        var audit = new OverlapAudit();
        // The name covers 500 to 620 across and 100 to 130 down; the datum starts at 510 and 110,
        // so they share 110 by 20 units.
        var name = new Rect(500, 100, 120, 30);
        var datum = new Rect(510, 110, 150, 30);
        for (var frame = 0; frame < 3; frame++)
        {
            audit.Text(name, name, null, null, "Doña Marta");
            audit.Text(datum, datum, null, null, "Canela: 12,35 l");
            audit.EndFrame();
        }
        audit.Text(name, name, null, null, "Doña Marta");
        // Moved down by 40, the datum starts at 150, below the name's end at 130, so this fourth
        // frame adds nothing.
        audit.Text(datum.Offset(0, 40), datum.Offset(0, 40), null, null, "Canela: 12,35 l");
        audit.EndFrame();
        Assert.Equal(3, audit.Frames);
        Assert.Contains(audit.Pairs, p => p.Contains("Doña Marta", StringComparison.Ordinal) && p.Contains("3 fotogramas", StringComparison.Ordinal));
    }

    [Fact]
    public void A_text_under_a_card_drawn_later_counts_but_texts_of_one_card_or_one_window_do_not()
    {
        var audit = new OverlapAudit();
        Transform? card = null, row = null;
        var list = new SceneList().Add("Prueba", s =>
        {
            card = s.CreateObject("Tarjeta").transform;
            row = s.CreateObject("Fila", card).transform;
        });
        // Booting builds the scene and so sets card and row, which must happen before they are
        // handed to the audit.
        using var host = new HeadlessHost(new RuntimeOptions { Scenes = list }).Boot(0);
        // The title and a button inside the same card: one piece of the screen.
        audit.Text(new Rect(10, 10, 200, 30), new Rect(0, 0, 400, 200), card, null, "Tienda");
        // The button's text does cross the title, but its row is a child of the card, and that
        // makes them one piece.
        audit.Text(new Rect(20, 20, 100, 30), new Rect(15, 15, 120, 40), row, null, "Comprar");
        // Two captions of one GUI window.
        var window = new Rect(600, 0, 300, 300);
        audit.Text(new Rect(610, 10, 200, 30), new Rect(610, 10, 200, 30), null, window, "ok");
        audit.Text(new Rect(615, 15, 200, 30), new Rect(615, 15, 200, 30), null, window, "Aviso");
        audit.EndFrame();
        Assert.Equal(0, audit.Frames);

        // A tag of the world, then the dialogue box drawn over it: its glyphs are under the box.
        audit.Text(new Rect(300, 500, 120, 30), new Rect(300, 500, 120, 30), null, null, "45 kg");
        // The box spans 160 to 1120 across and 430 to 700 down, so it covers the whole tag. Its
        // window is a new object that the tag does not share.
        audit.Text(new Rect(160, 430, 960, 270), new Rect(160, 430, 960, 270), null, new object(), "Tío Lucho: ¿Cuál pesa más?");
        audit.EndFrame();
        Assert.Equal(1, audit.Frames);
    }

    [Fact]
    public void Texts_under_a_veil_over_the_screen_are_behind_it_and_only_the_texts_over_it_are_compared()
    {
        var audit = new OverlapAudit();
        var menuLine = new Rect(40, 120, 260, 24);
        var settings = new Rect(180, 130, 660, 500);
        // The menu's line, then the settings drawn over it on a veil: the line is not read while they are open.
        audit.Text(menuLine, menuLine, null, null, "Comparar, repartir y medir");
        // The order matters: the veil hides what was recorded before it in the frame. Without it
        // the menu line, 40 to 300 across and 120 to 144 down, would clash with the settings,
        // which start at 180 and 130.
        audit.Veil();
        audit.Text(new Rect(200, 140, 200, 30), settings, null, "ajustes", "Ajustes");
        audit.Text(new Rect(200, 200, 120, 24), settings, null, "ajustes", "Música");
        audit.EndFrame();
        Assert.Equal(0, audit.Frames);

        // Two texts over the veil still may not cover each other.
        audit.Veil();
        // Neither text names a card or window, so nothing excuses their overlap, and the veil lies
        // under both.
        audit.Text(new Rect(200, 140, 200, 30), new Rect(200, 140, 200, 30), null, null, "Ajustes");
        audit.Text(new Rect(210, 145, 200, 30), new Rect(210, 145, 200, 30), null, null, "Pausa");
        audit.EndFrame();
        Assert.Equal(1, audit.Frames);
    }
}
