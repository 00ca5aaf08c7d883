using System.Numerics;
using Aventura.Content.Scenes.Hospital;
using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Engine.Physics;
using Aventura.Engine.UI;
using Aventura.Game.camera;
using Aventura.Game.scenario;

namespace Aventura.Content.Tests;

/// <summary>
/// The charts the child builds, seen as she builds them: on every pad and at the bell, with no line open
/// and while the bell's line is open, the camera keeps the whole board in the screen above the dialogue
/// box, looks at its front, and keeps the child in view; walking on gives the follow camera back.
/// </summary>
[Collection(GameCollection.Name)]
public class ChartStationFramingTests
{
    /// <summary>
    /// The window sizes, and how much of the height the box takes: a station's lines say, with no answers to
    /// choose, in two lines at most (a fifth of the height at the normal text size, a quarter at the largest).
    /// </summary>
    private static readonly (int Width, int Height, float Box)[] Screens = [(1280, 720, 0.25f), (1280, 720, 0.3f), (1024, 768, 0.3f)];

    public static TheoryData<int, int> Cases()
    {
        var data = new TheoryData<int, int>();
        foreach (var question in new[] { 17, 19 })
            for (var s = 0; s < Screens.Length; s++)
                data.Add(question, s);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void On_every_pad_and_at_the_bell_the_whole_board_is_framed_from_its_front_with_the_child_in_view(int question, int screenCase)
    {
        var (width, height, share) = Screens[screenCase];
        using var host = Game.Start(width: width, height: height);
        host.Boot(HospitalMapa2Scene.Name);
        host.RunClean(5);
        var scene = host.Runtime.Scenes.Active;
        var board = scene.Find("Grafico_" + question)!.transform;
        var station = board.gameObject.GetComponent<ConstruirGrafico>()!;
        var top = height * (1f - share) - 16f - 20f;
        host.Runtime.Dialogue.ScreenArea = new Rect(40f, top, width - 80f, height - top);
        var player = scene.FindWithTag("Jugador")!;
        var body = player.GetComponent<Rigidbody>()!;
        var camera = host.Runtime.MainCamera!;
        var framing = camera.GetComponent<EncuadreFigura>()!;
        var places = scene.AllObjects.Where(o => o.GetComponent<AlmohadillaBarra>()?.grafico == station).Select(o => (o.name, o.transform.position)).ToList();
        var bell = scene.AllObjects.Single(o => o.GetComponent<Campana>() is { giro: not null } c && c.grafico == station);
        places.Add((bell.name, bell.transform.position));
        Assert.Equal(station.nombres.Length + 1, places.Count);

        var faults = new List<string>();
        // Up the pads one by one, as the child walks them, then to the bell.
        body.MovePosition(places[0].position with { X = places[0].position.X - 3f, Y = 0f });
        host.Run(120);
        foreach (var (name, at) in places)
        {
            body.MovePosition(at with { Y = 0f });
            host.Run(90);
            Check(host, camera, board, player, width, top, $"{name}, no line open", faults);
        }
        // At the bell, its line about the empty chart open.
        bell.GetComponent<Campana>()!.Tocar();
        host.Run(3);
        Assert.True(host.Runtime.Dialogue.IsOpen, "the bell said nothing");
        host.Run(60);
        Check(host, camera, board, player, width, top, "the bell's line open", faults);
        host.AdvanceDialogue();
        host.Run(30);

        // Walking off the pads, to the other side of the room, the follow camera comes back.
        body.MovePosition(places[1].position with { Y = 0f, Z = -4f });
        host.Run(150);
        if (framing.Peso != 0f)
            faults.Add($"off the pads the camera still frames the board ({framing.Peso:0.00})");
        Assert.True(faults.Count == 0, $"question {question} in a {width}×{height} window:\n" + string.Join("\n", faults));
    }

    [Theory]
    [InlineData(0, 1280, 720)]
    [InlineData(1, 1280, 720)]
    [InlineData(2, 1280, 720)]
    [InlineData(2, 1024, 768)]
    public void Each_bar_s_name_keeps_its_place_under_its_bar_clear_of_its_neighbours_at_every_text_size(int size, int width, int height)
    {
        using var host = Game.Start(width: width, height: height);
        host.Runtime.Ui.TextScale = Aventura.Game.menus.AjustesJugador.EscalasTexto[size];
        host.Boot(HospitalMapa2Scene.Name);
        host.RunClean(5);
        // The bell's line as the window draws it at the largest text (two lines, about a quarter of the height): the camera keeps its room free.
        var top = height * 0.7f - 36f;
        host.Runtime.Dialogue.ScreenArea = new Rect(40f, top, width - 80f, height - top);
        var scene = host.Runtime.Scenes.Active;
        var board = scene.Find("Grafico_17")!.transform;
        var station = board.gameObject.GetComponent<ConstruirGrafico>()!;
        var player = scene.FindWithTag("Jugador")!;
        var words = scene.AllObjects.Select(o => o.GetComponent<WorldLabel>()).OfType<WorldLabel>().ToList();
        // The name written on the board, not the one on the pad.
        WorldLabel Name(string name) => words.Where(l => l.GetComponentInChildren<Text>()!.text == name).MinBy(l => Vector3.Distance(l.punto, board.position))!;
        var pads = scene.AllObjects.Where(o => o.GetComponent<AlmohadillaBarra>()?.grafico == station).ToList();
        // Up to the pads, as the child walks in.
        player.GetComponent<Rigidbody>()!.MovePosition(pads[0].transform.position with { X = pads[0].transform.position.X - 3f, Y = 0f });
        host.Run(120);
        foreach (var pad in pads)
        {
            player.GetComponent<Rigidbody>()!.MovePosition(pad.transform.position with { Y = 0f });
            host.Run(90);
            var camera = host.Runtime.MainCamera!;
            var rects = station.nombres.Select(n => (n, Name(n))).Select(p => (p.n, Rect: ((Widget)p.Item2.GetComponent<Image>()!).ScreenRect, Point: camera.WorldToScreenPoint(p.Item2.punto))).ToList();
            foreach (var (n, rect, point) in rects)
            {
                Assert.True(rect.width > 0f, $"from {pad.name}, the name {n} is not shown");
                // The layout pass left it where it is written, under its own bar: not pushed aside nor to another row.
                Assert.True(MathF.Abs(rect.center.X - point.X) < rect.width / 4f && MathF.Abs(rect.center.Y - point.Y) < rect.height / 2f, $"from {pad.name}, {n} was moved from ({point.X:0}, {point.Y:0}) to ({rect.center.X:0}, {rect.center.Y:0})");
            }
            foreach (var (a, b) in rects.Zip(rects.Skip(1)))
                Assert.True(a.Rect.xMax <= b.Rect.xMin, $"from {pad.name}, {a.n} ends at {a.Rect.xMax:0} and {b.n} begins at {b.Rect.xMin:0}");
        }
    }

    private static void Check(HeadlessHost host, Engine.Rendering.Camera camera, Transform board, GameObject player, int width, float top, string when, List<string> faults)
    {
        // The board's frame, each corner, and its title over it.
        var frame = board.Find("Marco")!;
        var half = frame.localScale / 2f;
        var outside = new List<string>();
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3(i % 2 == 0 ? -half.X : half.X, (i / 2) % 2 == 0 ? -half.Y : half.Y + 0.6f, i / 4 == 0 ? -half.Z : half.Z);
            var p = camera.WorldToScreenPoint(frame.TransformPoint(local / frame.localScale));
            if (p.Z <= 0f || p.X < 0f || p.X > width || p.Y < 0f || p.Y > top)
                outside.Add($"({p.X:0}, {p.Y:0})");
        }
        if (outside.Count > 0)
            faults.Add($"{when}: the board's corners {string.Join(", ", outside)} are off the screen above the box (top {top:0})");
        // Seen from its front, not edge on: the camera looks against the way the board faces.
        var look = Vector3.Dot(camera.transform.forward with { Y = 0f }, board.forward with { Y = 0f }) / (camera.transform.forward with { Y = 0f }).Length();
        if (look > -MathF.Cos(55f * MathF.PI / 180f))
            faults.Add($"{when}: the board is seen from {MathF.Acos(-look) * 180f / MathF.PI:0}° off its front");
        // Her head and chest, as the camera keeps them in the picture.
        foreach (var y in new[] { 0.9f, 1.7f })
        {
            var p = camera.WorldToScreenPoint(player.transform.position + new Vector3(0, y, 0));
            if (p.Z <= 0f || p.X < 0f || p.X > width || p.Y < 0f || p.Y > top)
                faults.Add($"{when}: the child is not in view above the box ({p.X:0}, {p.Y:0})");
        }
        // And not behind the board, nor behind anything else solid.
        var head = player.transform.position + new Vector3(0, 1.6f, 0);
        var toward = head - camera.transform.position;
        var hidden = host.Runtime.Physics.RaycastAll(camera.transform.position, Vector3.Normalize(toward), toward.Length(), includeTriggers: false)
            .Where(h => !h.collider.transform.root.gameObject.CompareTag("Jugador")).Select(h => h.collider.gameObject.name).FirstOrDefault();
        if (hidden != null)
            faults.Add($"{when}: the child's head is hidden behind {hidden}");
        var inside = host.Runtime.Physics.OverlapSphere(camera.transform.position, 0.15f, includeTriggers: false);
        if (inside.Length > 0)
            faults.Add($"{when}: the camera is inside {inside[0].gameObject.name}");
    }
}
