/*
 * Tests how tags pinned to points of the world, and cards of the screen, are kept from covering
 * each other. Some tests call LabelLayout.Solve with hand-made tags and read its list of moves,
 * where zero keeps a tag in its wanted place, another vector shifts it and null leaves it out. The
 * others boot a scene, let the UI lay it out and compare the resulting ScreenRects. There the
 * dialogue and FocusArea also decide who gets a place, so a test sets them before it asks for a
 * new layout.
 */
using System.Numerics;
using Aventura.Engine.Physics;
using Aventura.Engine.UI;

namespace Aventura.Engine.Tests.UI;

public class LabelLayoutTests
{
    private static readonly Rect Screen = new(0f, 0f, 1280f, 720f);

    /// <summary>Two tags of the world on a canvas, both pinned at the same point of the screen.</summary>
    private static (Image First, Image Second, Image Card) TwoTagsAndACard(Scene s, Vector2 at, Rect card)
    {
        // Tags and card are on separate canvases, so the layout has to look beyond the tags' own
        // canvas to keep them off the card.
        var tags = s.Canvas("Rotulos", 4);
        Image Tag(string name)
        {
            // Both plates get the same place. With the values the test passes, it also lies inside
            // the card, so neither tag can stay where it is.
            var plate = s.Add<Image>(name, tags, at.X, at.Y, 160, 36);
            s.CreateObject("Texto", plate.transform).AddComponent<Text>().text = name;
            plate.gameObject.AddComponent<WorldLabel>();
            return plate;
        }
        var first = Tag("Canela: 12,35 l");
        var second = Tag("Doña Marta");
        var hud = s.Canvas("Hud", 5);
        var cardImage = s.Add<Image>("Cartel", hud, card.x, card.y, card.width, card.height);
        s.CreateObject("Titulo", cardImage.transform).AddComponent<Text>().text = "Nivel 1: Comparación";
        return (first, second, cardImage);
    }

    [Fact]
    public void Tags_pinned_to_one_spot_are_drawn_apart_and_off_the_cards_of_the_screen()
    {
        (Image First, Image Second, Image Card) w = (null!, null!, null!);
        using var host = UiScenes.Booted(s => w = TwoTagsAndACard(s, new Vector2(40, 30), new Rect(20, 20, 330, 76)));
        var drawn = new List<Widget>();
        host.Runtime.Ui.CollectDrawList(drawn);

        // Both tags must be drawn: a tag that was left out would prove nothing about keeping
        // apart.
        Assert.Contains(w.First, drawn);
        Assert.Contains(w.Second, drawn);
        Assert.False(w.First.ScreenRect.Overlaps(w.Second.ScreenRect), $"{w.First.ScreenRect} covers {w.Second.ScreenRect}");
        Assert.False(w.First.ScreenRect.Overlaps(w.Card.ScreenRect));
        Assert.False(w.Second.ScreenRect.Overlaps(w.Card.ScreenRect));
        // Each tag's text moves with its plate.
        var text = w.First.GetComponentInChildren<Text>()!;
        Assert.Equal(w.First.ScreenRect.center, text.ScreenRect.center);
    }

    [Fact]
    public void A_tag_keeps_out_of_the_dialogue_box_while_it_is_open()
    {
        Image? tag = null;
        using var host = UiScenes.Booted(s =>
        {
            tag = s.Add<Image>("Dato", s.Canvas("Rotulos"), 600, 500, 160, 36);
            s.CreateObject("Texto", tag.transform).AddComponent<Text>().text = "45 kg";
            tag.gameObject.AddComponent<WorldLabel>();
        });
        // The tag, at (600, 500) and 160 by 36, lies wholly inside this area.
        var box = new Rect(160, 430, 960, 270);
        // Setting the area reserves nothing by itself; it counts once a dialogue is open.
        host.Runtime.Dialogue.ScreenArea = box;
        host.Runtime.Ui.UpdateLayout();
        Assert.True(tag!.ScreenRect.Overlaps(box), "the dialogue box is closed: the tag stays where its point is");

        var chart = host.Runtime.Scenes.Active.CreateObject("Flowchart").AddComponent<Aventura.Engine.Dialogue.Flowchart>();
        // Confirms that the dialogue did open, since the checks below depend on it.
        Assert.NotNull(host.Runtime.Dialogue.TryOpen(chart, "Tío Lucho", "¿Cuál pesa más?", null, 0f));
        host.Runtime.Ui.UpdateLayout();
        Assert.True(tag.IsShown);
        Assert.False(tag.ScreenRect.Overlaps(box), $"{tag.ScreenRect} is under the dialogue box");
        // y grows downwards, so this puts the tag above the box: its top goes from 500 to 394 or
        // less.
        Assert.True(tag.ScreenRect.yMax <= box.yMin);
    }

    [Fact]
    public void The_open_questions_data_keep_their_place_and_a_name_gives_way()
    {
        var layout = new LabelLayout();
        using var host = UiScenes.Booted(_ => { });
        // Solve takes its rectangles from the Tag values, but each Tag also needs a real
        // WorldLabel, and for that a scene must exist.
        var datum = Label(host, new Vector3(10, 2, 0), LabelRank.Dato);
        var name = Label(host, new Vector3(30, 2, 0), LabelRank.Nombre);
        var prompt = Label(host, new Vector3(30, 3, 0), LabelRank.Enunciado);
        // The tags all want this one rectangle, so a zero move shows which of them won it.
        var at = new Rect(500, 200, 200, 40);
        // A Tag holds the label, its wanted rectangle, whether it is in the figure of the open
        // question, its rank and its distance. The moves come back in the order of the tags given,
        // and each call to Solve fills the list afresh.
        var moves = new List<Vector2?>();

        // The name is nearer, but the datum is inside the figure of the question being asked.
        layout.Solve([new(name, at, false, LabelRank.Nombre, 5f), new(datum, at, true, LabelRank.Dato, 20f)], [], Screen, moves);
        Assert.Equal(Vector2.Zero, moves[1]);
        // A null would pass too: the name may be shifted or left out, but it may not keep the
        // spot.
        Assert.NotEqual(Vector2.Zero, moves[0]);

        // Outside any figure a question's prompt keeps its place before a datum, and the datum before a name.
        layout.Solve([new(name, at, false, LabelRank.Nombre, 5f), new(datum, at, false, LabelRank.Dato, 9f), new(prompt, at, false, LabelRank.Enunciado, 30f)], [], Screen, moves);
        // The distances 5, 9 and 30 run against the ranks, so the farthest tag winning shows that
        // rank goes before nearness.
        Assert.Equal(Vector2.Zero, moves[2]);
        // The datum loses the spot but must still be given another one near it.
        Assert.NotNull(moves[1]);
        Assert.NotEqual(Vector2.Zero, moves[1]);
    }

    [Fact]
    public void Laying_out_the_same_tags_frame_after_frame_allocates_nothing()
    {
        var layout = new LabelLayout();
        using var host = UiScenes.Booted(_ => { });
        // The rectangles are 180 wide and only 10 apart, so they all overlap and the solver has
        // real work to do. The ranks go round the values 0 to 2, and the first tag alone counts as
        // inside the figure.
        var tags = Enumerable.Range(0, 6)
            .Select(i => new LabelLayout.Tag(Label(host, new Vector3(i, 0, 0), (LabelRank)(i % 3)), new Rect(500 + 10 * i, 300, 180, 36), i == 0, (LabelRank)(i % 3), i))
            .ToList();
        List<Rect> fixedTexts = [new Rect(20, 20, 300, 60)];
        var moves = new List<Vector2?>();
        // The first rounds let the solver's buffers and the list of moves grow to their size, so
        // that the count below sees the steady state.
        for (var i = 0; i < 3; i++)
            layout.Solve(tags, fixedTexts, Screen, moves);
        // The counter belongs to this thread, so tests running on other threads do not add to it.
        // Over 100 rounds even one small object per call would show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            layout.Solve(tags, fixedTexts, Screen, moves);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_tag_with_no_free_place_near_its_point_is_left_out_and_no_two_placed_tags_meet()
    {
        var layout = new LabelLayout();
        using var host = UiScenes.Booted(_ => { });
        // Forty tags want the same rectangle, more than can find room near it.
        var tags = Enumerable.Range(0, 40)
            .Select(i => new LabelLayout.Tag(Label(host, new Vector3(i, 0, 0), LabelRank.Dato), new Rect(600, 300, 180, 36), false, LabelRank.Dato, i))
            .ToList();
        var moves = new List<Vector2?>();
        layout.Solve(tags, [], Screen, moves);

        // Pairs each tag with its move, drops those left out and shifts the wanted rectangle of
        // the rest to where it ends up.
        var placed = tags.Zip(moves).Where(p => p.Second != null).Select(p => p.First.Wanted.Offset(p.Second!.Value.X, p.Second.Value.Y)).ToList();
        // At least two must be placed, or the check of pairs would be empty, and at least one must
        // be left out.
        Assert.InRange(placed.Count, 2, 39);
        // Starting j after i compares each pair once and no rectangle with itself.
        for (var i = 0; i < placed.Count; i++)
            for (var j = i + 1; j < placed.Count; j++)
                Assert.False(placed[i].Overlaps(placed[j]), $"{placed[i]} meets {placed[j]}");
        Assert.All(placed, r => Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= 1280 && r.yMax <= 720));
    }

    [Fact]
    public void A_tag_in_the_open_questions_figure_is_placed_first_by_the_ui()
    {
        Image? near = null, far = null;
        using var host = UiScenes.Booted(s =>
        {
            // Both tags want the same place on the screen, but their points are 20 units apart in
            // the world, so an area of the world can hold one without the other.
            var canvas = s.Canvas("Rotulos");
            near = s.Add<Image>("Nombre", canvas, 600, 300, 160, 36);
            near.gameObject.AddComponent<WorldLabel>().punto = new Vector3(0, 2, 0);
            far = s.Add<Image>("Dato", canvas, 600, 300, 160, 36);
            far.gameObject.AddComponent<WorldLabel>().punto = new Vector3(20, 2, 0);
        });
        var wanted = new Rect(600, 300, 160, 36);
        host.Runtime.Ui.UpdateLayout();
        // With no figure in focus, the first tag keeps the place.
        Assert.Equal(wanted, near!.ScreenRect);

        // The area surrounds the point of "far", (20, 2, 0), and is well away from that of "near",
        // so the place must change hands.
        host.Runtime.Ui.FocusArea = new Bounds(new Vector3(20, 1, 0), new Vector3(4, 4, 4));
        host.Runtime.Ui.UpdateLayout();
        Assert.Equal(wanted, far!.ScreenRect);
        Assert.False(near.ScreenRect.Overlaps(far.ScreenRect));
    }

    [Fact]
    public void While_a_question_about_a_figure_is_asked_the_data_of_other_figures_wait_and_names_stay()
    {
        Image? mine = null, other = null, name = null;
        Aventura.Engine.Dialogue.Flowchart? chart = null;
        using var host = UiScenes.Booted(s =>
        {
            // The three tags are far apart on the screen, so one that is missing was held back by
            // the question and not by a lack of room. The first has its point inside the focus
            // area set below; the other two are outside it and differ in rank.
            var canvas = s.Canvas("Rotulos");
            mine = s.Add<Image>("Dato", canvas, 100, 100, 160, 36);
            mine.gameObject.AddComponent<WorldLabel>().punto = new Vector3(20, 2, 0);
            other = s.Add<Image>("Otro dato", canvas, 600, 300, 160, 36);
            other.gameObject.AddComponent<WorldLabel>().punto = new Vector3(40, 2, 0);
            name = s.Add<Image>("Nombre", canvas, 900, 300, 160, 36);
            var label = name.gameObject.AddComponent<WorldLabel>();
            label.punto = new Vector3(40, 2, 3);
            label.rango = LabelRank.Nombre;
            chart = s.CreateObject("Flowchart").AddComponent<Aventura.Engine.Dialogue.Flowchart>();
            // The block has a single line to say, so the dialogue stays open until Continue and is
            // over after it.
            chart.yaml = "blocks:\n  Pregunta:\n    - say: { who: Ana, text: ¿Cuántos hay? }\n";
        });
        List<Widget> Drawn()
        {
            // A new list for every call keeps widgets of an earlier frame out of the checks.
            var drawn = new List<Widget>();
            host.Runtime.Ui.CollectDrawList(drawn);
            return drawn;
        }
        host.Runtime.Ui.FocusArea = new Bounds(new Vector3(20, 1, 0), new Vector3(4, 4, 4));
        // The focus area alone hides nothing: the other figure's datum waits only while the
        // question is being asked.
        Assert.Contains(other!, Drawn());

        chart!.ExecuteBlock("Pregunta");
        host.Run();
        var asked = Drawn();
        Assert.Contains(mine!, asked);
        Assert.Contains(name!, asked);
        Assert.DoesNotContain(other!, asked);

        host.Runtime.Dialogue.Continue();
        host.Run();
        // The focus area is still set here, so it is the end of the dialogue that brings the datum
        // back.
        Assert.Contains(other!, Drawn());
    }

    /// <summary>A card of the screen with a line of text on it; <paramref name="anchorX"/> 0.5 centres it across the top.</summary>
    private static Image Card(Scene s, Transform canvas, string name, float anchorX, float x, float y, float w, float h)
    {
        var card = s.CreateObject(name, canvas).AddComponent<Image>();
        // Anchor y 0 is the top edge. With anchorX 0.5, x is an offset from the centred place, and
        // with 0 it is the distance from the left.
        card.Place(new Vector2(anchorX, 0f), new Vector2(x, y), new Vector2(w, h));
        s.Add<Text>("Texto", card.transform, 10, 10, w - 20, 30).text = name;
        return card;
    }

    private static Transform PixelCanvas(Scene s, string name, int order)
    {
        var canvas = s.Canvas(name, order);
        var c = canvas.gameObject.GetComponent<Canvas>()!;
        // One unit of the canvas is then one pixel at any window size, so tests with other screen
        // sizes can compare ScreenRects with the numbers they gave.
        c.scaleMode = CanvasScaleMode.ConstantPixelSize;
        return canvas;
    }

    [Fact]
    public void A_card_that_gives_way_slides_clear_of_the_corner_card_and_the_tags_keep_off_it()
    {
        Image corner = null!, notice = null!, tag = null!;
        using var host = UiScenes.Booted(
            s =>
            {
                var hud = PixelCanvas(s, "Hud", 5);
                corner = Card(s, hud, "Qué hacer aquí", 0f, 20, 108, 300, 118);
                notice = Card(s, hud, "Tablero de la misión", 0.5f, 0, 110, 560, 130);
                notice.gameObject.AddComponent<GiveWay>();
                // The tag starts on top of the notice and would still be under it after a short
                // slide to the right, so it has to take account of where the notice ends up.
                tag = s.Add<Image>("Dato", PixelCanvas(s, "Rotulos", 4), 700, 150, 160, 36);
                s.CreateObject("Texto", tag.transform).AddComponent<Text>().text = "45 kg";
                tag.gameObject.AddComponent<WorldLabel>();
            },
            width: 1024,
            height: 768
        );
        // The centred x is (1024 - 560) / 2 = 232, while the corner card reaches to 320, so the
        // two overlap by 88 pixels.
        var centred = new Rect(232, 110, 560, 130);
        host.Runtime.Ui.UpdateLayout();

        Assert.False(notice.ScreenRect.Overlaps(corner.ScreenRect), $"{notice.ScreenRect} covers {corner.ScreenRect}");
        // Only the card with GiveWay moves; the corner card keeps its place.
        Assert.Equal(corner.ScreenRect, new Rect(20, 108, 300, 118));
        // The least move: along the top, beside the corner card, rather than down the screen.
        Assert.Equal(centred.y, notice.ScreenRect.y);
        // To be clear of 320 and still fit in 1024, the left edge has to lie between 320 and 464.
        Assert.True(notice.ScreenRect.xMax <= 1024f);
        var line = notice.GetComponentInChildren<Text>()!;
        // The text was placed 10 in from the card's edge, and must keep that distance after the
        // slide.
        Assert.Equal(notice.ScreenRect.x + 10, line.ScreenRect.x);
        Assert.True(tag.IsShown);
        Assert.False(tag.ScreenRect.Overlaps(notice.ScreenRect), $"the tag {tag.ScreenRect} is on the card {notice.ScreenRect}");

        // With the corner free again the card goes back to the middle.
        corner.gameObject.SetActive(false);
        // The layout starts again from the place the card was given and not from where it last
        // slid to, and a hidden card takes up no room.
        host.Runtime.Ui.UpdateLayout();
        Assert.Equal(centred, notice.ScreenRect);
    }

    [Fact]
    public void A_card_that_gives_way_with_no_room_near_stays_on_screen_where_it_is()
    {
        Image corner = null!, notice = null!;
        using var host = UiScenes.Booted(
            s =>
            {
                var hud = PixelCanvas(s, "Hud", 5);
                // This card fills the whole 400 by 300 screen, so there is no free place for the
                // notice anywhere.
                corner = Card(s, hud, "Qué hacer aquí", 0f, 0, 0, 400, 300);
                notice = Card(s, hud, "Tablero de la misión", 0f, 50, 50, 300, 200);
                notice.gameObject.AddComponent<GiveWay>();
            },
            width: 400,
            height: 300
        );
        var drawn = new List<Widget>();
        host.Runtime.Ui.CollectDrawList(drawn);
        // A tag without room is left out, but a card must still be drawn, even on top of another.
        Assert.Contains(notice, drawn);
        Assert.Equal(new Rect(50, 50, 300, 200), notice.ScreenRect);
    }

    /// <summary>
    /// Makes a bare label in the active scene, with no plate or text, for tests that hand their own
    /// rectangles to Solve.
    /// </summary>
    private static WorldLabel Label(Aventura.Engine.Hosting.HeadlessHost host, Vector3 point, LabelRank rank)
    {
        var label = host.Runtime.Scenes.Active.CreateObject("Rotulo").AddComponent<WorldLabel>();
        label.punto = point;
        label.rango = rank;
        return label;
    }
}
