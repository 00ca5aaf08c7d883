using System.Numerics;
using Aventura.Content.Building;
using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Engine.Physics;
using Aventura.Game.camera;
using Aventura.Game.net;

namespace Aventura.Content.Tests;

/// <summary>
/// Every question of every level that is about a figure or a chart: with the child at the question and
/// its line open, the camera eases until the whole figure lies in the screen above the dialogue box,
/// at the usual window sizes and with the box as short as a line and as tall as the largest text makes
/// it; it never stands in a wall or in the child on the way there or back.
/// </summary>
[Collection(GameCollection.Name)]
public class QuestionFramingTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>The window sizes, and how much of the height the box takes (a short line; a question at the largest text size).</summary>
    private static readonly (int Width, int Height, float Box)[] Screens = [(1280, 720, 0.3f), (1280, 720, 0.47f), (1024, 768, 0.47f)];

    /// <summary>How the child comes to the question: walking the street's way, or having turned the camera a quarter to either side.</summary>
    private static readonly int[] Approaches = [0, 1, 3];

    /// <summary>The farthest a framed figure stands from the camera, and the least of the screen it takes: nearer and bigger, it can be read.</summary>
    private const float FarthestFigure = 15f, SmallestShare = 0.02f;

    /// <summary>
    /// The most of the free screen a thing in front of the figure takes (the camera keeps under 8 % where it
    /// can, and lets a little more stand there only where no view round the figure is clearer), and the
    /// most of the figure's pieces hidden.
    /// </summary>
    private const float MostForeground = 0.12f, MostHidden = 0.15f;

    public static TheoryData<string, int> Cases()
    {
        var data = new TheoryData<string, int>();
        foreach (var (scene, _, _) in LevelTitles.All)
            for (var s = 0; s < Screens.Length; s++)
                data.Add(scene, s);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_open_question_shows_its_whole_figure_above_the_dialogue_box(string level, int screenCase)
    {
        var (width, height, share) = Screens[screenCase];
        // The mill's questions are about numbers alone: nothing to frame there, and the camera stays behind the child.
        var questions = QuestionsWithFigures(level, width, height);
        var faults = new List<string>();
        foreach (var name in questions)
            foreach (var approach in Approaches)
            {
                var where = $"{name} (camera turned {approach * 90}°)";
                using var host = Game.Start(width: width, height: height);
                host.Boot(level);
                host.RunClean(5);
                var volume = host.Find(name)!;
                var figure = volume.GetComponent<QuestionFocus>()!.figura;
                // The box as the window draws it: the panel at the foot of the screen, its speaker's tab above it.
                var top = height * (1f - share) - 16f - 20f;
                host.Runtime.Dialogue.ScreenArea = new Engine.UI.Rect(40f, top, width - 80f, height - top);
                var player = host.Runtime.Scenes.FindWithTag("Jugador")!;
                // A few steps before the question (between it and the one before), walking its way, with the camera settled behind her; then in.
                var plan = host.FindComponent<GuideArrow>()!.plano!;
                var along = plan.Along(volume.transform.position);
                var heading = plan.Turns().Where(t => t.Along < along - 2f).Select(t => t.Heading).LastOrDefault(0);
                foreach (var walker in host.Runtime.Scenes.Active.AllObjects.Select(o => o.GetComponent<Aventura.Game.player.Personaje>()).OfType<Aventura.Game.player.Personaje>())
                    walker.CambiarRumbo((heading + approach) % 4);
                // The figures that appear as she walks up to their questions have appeared.
                foreach (var spot in host.Runtime.Scenes.Active.AllObjects.Select(o => o.GetComponent<Aventura.Game.scenario.Ejercicio_1>()).OfType<Aventura.Game.scenario.Ejercicio_1>())
                    spot.figura?.SetActive(true);
                player.GetComponent<Rigidbody>()!.MovePosition(plan.At(along - 2f));
                host.Run(150);
                player.GetComponent<Rigidbody>()!.MovePosition(plan.At(along));
                var camera = host.Runtime.MainCamera!;
                var framing = camera.GetComponent<EncuadreFigura>()!;
                if (!host.RunUntil(() => host.Runtime.Dialogue.IsOpen && host.Runtime.Ui.FocusArea != null, 120))
                {
                    faults.Add($"{where}: no line opened at the question");
                    continue;
                }
                for (var frame = 0; frame < 90; frame++)
                {
                    host.Run();
                    Check(host, camera, framing, player, $"{where}, easing in", faults);
                }
                var seen = FramedPicture.Measure(host, camera, figure, player, width, top);
                output.WriteLine(
                    $"{level} {width}×{height} box {share:0%} {where}: figure {figure.size.X:0.0}×{figure.size.Y:0.0}×{figure.size.Z:0.0} m from {seen.Distance:0.0} m, {seen.Share:0.0%} of the screen, child {(seen.Character ? "seen" : "not seen")}, in front {seen.Foreground:0%} ({seen.ForegroundName ?? "-"}), hidden {seen.Hidden:0%} ({seen.HiddenBy ?? "-"})"
                );
                // Every number of the figure is on the screen above the box, near enough to be shown.
                foreach (var word in seen.Words.Where(w => !w.Readable))
                    faults.Add($"{where}: the figure's \"{word.Text}\" cannot be read ({word.Why})");
                // At the largest text size a board taller than a storey cannot be framed whole from where its
                // numbers can still be read: its numbers and bars are framed, its legs may go under the box.
                var whole = share < 0.4f || figure.size.Y <= 4.5f;
                var outside = Outside(camera, figure, width, top);
                if (whole && outside.Count > 0)
                    faults.Add($"{where}: the figure's corners {string.Join(", ", outside)} are not above the box (top {top:0}) in a {width}×{height} window");
                if (seen.Distance > FarthestFigure || seen.Share < SmallestShare)
                    faults.Add($"{where}: the figure is framed from {seen.Distance:0.0} m and takes {seen.Share:0.0%} of the screen: too far, too small to read");
                if (seen.InsideOf is { } prop)
                    faults.Add($"{where}: the camera stands inside {prop}");
                if (seen.Foreground > MostForeground)
                    faults.Add($"{where}: {seen.ForegroundName} stands in front of the figure and takes {seen.Foreground:0%} of the picture");
                if (seen.Hidden > MostHidden)
                    faults.Add($"{where}: {seen.HiddenBy} hides {seen.Hidden:0%} of the figure");
                // She sees herself beside the figure, unless the figure is so big (a board taller than a storey, a row of henhouses) that it needs the whole free screen.
                var big = figure.size.Y > 4.5f || MathF.Max(figure.size.X, figure.size.Z) > 6f;
                if (!big && !seen.Character)
                    faults.Add($"{where}: her character is not in the picture above the box");
                // The question over: the camera goes back behind the child.
                host.Runtime.Ui.FocusArea = null;
                for (var frame = 0; frame < 150; frame++)
                {
                    host.Run();
                    Check(host, camera, framing, player, $"{where}, easing back", faults);
                }
                if (framing.Peso != 0f)
                    faults.Add($"{where}: the camera did not come back to the child ({framing.Peso:0.00})");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(20)));
    }

    public static TheoryData<string> LevelsWithFigures => [.. Content.Preguntas.Catalogo.Cargar().Where(p => p.figura != Content.Preguntas.Figuras.Ninguna).Select(p => p.nivel).Distinct()];

    /// <summary>What a question frames is the figure it is about, as the catalogue names it: no other figure's numbers in the frame (a board down the corridor, a station before it) to pull the camera back.</summary>
    [Theory]
    [MemberData(nameof(LevelsWithFigures))]
    public void A_question_frames_its_own_figure_and_no_other_one(string level)
    {
        using var host = Game.Start();
        host.Boot(level);
        host.Run(2);
        var scene = host.Runtime.Scenes.Active;
        var figures = scene.AllObjects.Select(o => o.GetComponent<Figura>()).OfType<Figura>().ToList();
        foreach (var p in Content.Preguntas.Catalogo.Cargar().Where(q => q.nivel == level && q.figura != Content.Preguntas.Figuras.Ninguna))
        {
            if (scene.Find(p.Bloque)?.GetComponent<QuestionFocus>() is not { } focus)
                continue;
            foreach (var other in figures.Where(f => f.nombre != p.figura))
                foreach (var word in other.rotulos.Where(r => r.IsAlive && r.rango == Engine.UI.LabelRank.Dato && focus.figura.Contains(r.punto)))
                    Assert.Fail($"question {p.numero} (about \"{p.figura}\") frames \"{word.GetComponentInChildren<Engine.UI.Text>()?.text}\" of \"{other.nombre}\"");
        }
    }

    [Fact]
    public void A_question_answered_lets_its_figure_go_though_the_child_still_stands_there()
    {
        using var host = Game.Start();
        host.Boot("interpretacion_grafico");
        host.RunClean(5);
        var volume = host.Find("Pregunta_16")!;
        var player = host.Runtime.Scenes.FindWithTag("Jugador")!;
        player.GetComponent<Rigidbody>()!.MovePosition(volume.transform.position with { Y = 0f });
        Assert.True(host.RunUntil(() => host.Runtime.Ui.FocusArea != null, 60));

        volume.GetComponent<FundoFierro>()!.FIN();
        host.Run(2);
        Assert.Null(host.Runtime.Ui.FocusArea);
        // The lines that follow (the star panel's, a door's) keep the camera behind the child.
        host.RunSeconds(1.5f);
        Assert.Equal(0f, host.Runtime.MainCamera!.GetComponent<EncuadreFigura>()!.Peso);
    }

    /// <summary>The questions asked in a dialogue whose volume carries a figure, by name.</summary>
    private static List<string> QuestionsWithFigures(string level, int width, int height)
    {
        using var host = Game.Start(width: width, height: height);
        host.Boot(level);
        host.Run(2);
        return [.. host.Runtime.Scenes.Active.AllObjects.Where(o => o.GetComponent<QuestionFocus>() != null && o.GetComponent<FundoFierro>() != null).Select(o => o.name).Distinct()];
    }

    private static List<string> Outside(Engine.Rendering.Camera camera, Bounds figure, int width, float top)
    {
        var outside = new List<string>();
        for (var i = 0; i < 8; i++)
        {
            var corner = EncuadreFigura.Corner(figure, i);
            var p = camera.WorldToScreenPoint(corner);
            if (p.Z <= 0f || p.X < 0f || p.X > width || p.Y < 0f || p.Y > top)
                outside.Add($"({p.X:0}, {p.Y:0})");
        }
        return outside;
    }

    /// <summary>
    /// While it frames the figure or eases to or from it, the camera stands in nothing solid and off the
    /// child's body; a thing the follow camera itself stands in this frame (the invisible rise over a low
    /// wall, with the camera turned across the street) is the follow camera's, not the framing's.
    /// </summary>
    private static void Check(HeadlessHost host, Engine.Rendering.Camera camera, EncuadreFigura framing, GameObject player, string when, List<string> faults)
    {
        if (framing.Peso == 0f)
            return;
        var at = camera.transform.position;
        var follow = host.Runtime.Physics.OverlapSphere(framing.Seguida, 0.15f, includeTriggers: false);
        var inside = host.Runtime.Physics.OverlapSphere(at, 0.15f, includeTriggers: false).Where(c => !follow.Contains(c)).ToList();
        if (inside.Count > 0)
            faults.Add($"{when}: the camera is inside {inside[0].gameObject.name}");
        var feet = player.transform.position;
        var axis = new Vector2(at.X - feet.X, at.Z - feet.Z).Length();
        if (axis < 0.6f && at.Y > feet.Y - 0.1f && at.Y < feet.Y + 1.9f)
            faults.Add($"{when}: the camera is inside the child");
    }
}
