/*
 * Checks that whoever speaks in a level is present, turns to the child and can be seen.
 * SpeakersTests compares the names in the flowchart files with the objects of the booted scene,
 * and looks at the poses of a few characters. SpeakerDistanceTests plays whole input scripts
 * instead: PlayWatching inspects the dialogue box from a callback during the run and gathers three
 * lists, which the tests then assert on. Collecting the faults rather than stopping at the first
 * lets one run report them together.
 */
using System.Text.RegularExpressions;
using Aventura.Engine.Hosting;

namespace Aventura.Content.Tests;

[Collection(GameCollection.Name)]
public partial class SpeakersTests
{
    public static TheoryData<string> Levels => [.. LevelTitles.All.Select(l => l.Scene)];

    /// <summary>
    /// Group 1 is the name between the quotes. An empty or unquoted name does not match, so such
    /// lines ask for nobody.
    /// </summary>
    [GeneratedRegex("who: \"([^\"]+)\"")]
    private static partial Regex Speaker();

    [Theory]
    [MemberData(nameof(Levels))]
    public void Everyone_who_speaks_in_a_level_stands_in_it(string level)
    {
        var chart = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Flowcharts", level + ".yaml"));
        // A set, since one person usually has many lines.
        var speakers = Speaker().Matches(chart).Select(m => m.Groups[1].Value).ToHashSet();
        using var host = Game.Start();
        host.Boot(level);
        host.Run(2);
        var here = host.Runtime.Scenes.Active.AllObjects.Select(o => o.name).ToHashSet();
        var absent = speakers.Where(s => !here.Contains(s)).ToList();
        Assert.True(absent.Count == 0, $"{level}: {string.Join(", ", absent)} speak but are not there");
    }

    [Fact]
    public void Who_speaks_turns_to_face_the_child_and_the_others_keep_their_place()
    {
        using var host = Game.Start();
        host.Boot("FundoFierro_Mapa_1");
        host.Run(5);
        var scene = host.Runtime.Scenes.Active;
        var pedro = scene.Find("Don Pedro")!.GetComponent<Building.Townsfolk>()!;
        var marta = scene.Find("Doña Marta")!.GetComponent<Building.Townsfolk>()!;
        // Taken before the block runs, as the base for measuring how far she turns.
        var martaYaw = marta.transform.eulerAngles.Y;
        scene.Find("Flowchart")!.GetComponent<Engine.Dialogue.Flowchart>()!.ExecuteBlock("Pregunta_1");
        // Gives him time to finish turning before the angles are read.
        host.Run(60);

        Assert.Equal("Don Pedro", host.Runtime.Dialogue.Speaker);
        Assert.True(pedro.Atento);
        var player = host.Runtime.Scenes.FindWithTag("Jugador")!.transform.position - pedro.transform.position;
        // X before Z gives the heading measured from +Z towards +X, in degrees, to compare with
        // eulerAngles.Y.
        var facing = MathF.Atan2(player.X, player.Z) * 180f / MathF.PI;
        // Wraps the difference into -180 to 180, so that headings either side of north compare as
        // close. With a yaw of 359 and a facing of -2, 361 becomes 1, then 541, then 181, and the
        // result is 1. Adding 540 keeps the value positive, since % keeps the sign of its left
        // side.
        var off = ((pedro.transform.eulerAngles.Y - facing) % 360f + 540f) % 360f - 180f;
        Assert.InRange(off, -3f, 3f);
        Assert.False(marta.Atento);
        // Only a little weight shifting from foot to foot.
        var moved = ((marta.transform.eulerAngles.Y - martaYaw) % 360f + 540f) % 360f - 180f;
        Assert.InRange(moved, -5f, 5f);
    }

    [Fact]
    public void At_the_star_panel_the_character_cheers_with_her_arms_up()
    {
        using var host = Game.Start();
        host.Boot("FundoFierro_Mapa_1");
        host.Run(5);
        var scene = host.Runtime.Scenes.Active;
        var player = host.Runtime.Scenes.FindWithTag("Jugador")!.transform;
        // The hand's height against its parent, the shoulder, tells whether the arm hangs or is
        // raised.
        var hand = FindBelow(player, "Mano")!;
        var shoulder = hand.parent!;
        Assert.True(hand.position.Y < shoulder.position.Y, "the arms hang before the stars");

        // The lookup includes inactive objects, so the panel is found even while hidden; switching
        // it on is what should set off the cheer.
        scene.FindIncludingInactive("PanelEstrellas")!.SetActive(true);
        host.Run(3);
        Assert.True(scene.Find("Alegria")!.GetComponent<Building.HappyPose>()!.Alegre);
        Assert.True(hand.position.Y > shoulder.position.Y + 0.2f, $"hand at {hand.position.Y}, shoulder at {shoulder.position.Y}");
    }

    /// <summary>
    /// Searches depth first, testing a child before what lies below it, and returns the first
    /// active match or null. Inactive objects of the same name are passed over.
    /// </summary>
    private static Aventura.Engine.Transform? FindBelow(Aventura.Engine.Transform t, string name)
    {
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.gameObject.name == name && child.gameObject.activeInHierarchy)
                return child;
            if (FindBelow(child, name) is { } found)
                return found;
        }
        return null;
    }
}

/// <summary>
/// Each level's playthrough script played headless from the menu: whenever a line opens, who says it
/// stands in the level, near the child, and in front of the camera, so nobody speaks from out of sight.
/// </summary>
[Collection(GameCollection.Name)]
public class SpeakerDistanceTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>The farthest, in metres on the ground, a speaker may stand from the child when a line opens: a few steps, across the street.</summary>
    public const float Near = 7.5f;

    public static TheoryData<string> Scripts => [.. Playthroughs.LevelPlaythroughTests.Levels.Select(l => l.Script)];

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Whoever_speaks_stands_near_the_child_and_in_sight_when_the_line_opens(string script)
    {
        var (faults, heard) = Play(script);
        output.WriteLine(string.Join("\n", heard.Select(h => $"{h.Speaker}: «{h.Text}» at {h.Metres:0.0} m")));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Whoever_speaks_is_still_in_sight_above_the_dialogue_box_once_the_camera_has_settled(string script)
    {
        var (_, _, settled) = PlayWatching(script);
        Assert.True(settled.Count == 0, string.Join("\n", settled));
    }

    /// <summary>
    /// Relies on the lines being recorded in the order they open, so the first one under his name
    /// is the first he says.
    /// </summary>
    [Fact]
    public void Tio_Lucho_greets_the_child_before_he_tells_her_about_the_sack_she_chose()
    {
        var (_, heard) = Play("fundo_1");
        var first = heard.First(h => h.Speaker == "Tío Lucho");
        Assert.StartsWith("¡Hola! Soy Lucho", first.Text);
    }

    /// <summary>How long after a line opens the camera has eased to its framing (0.45 s), in frames.</summary>
    private const int Settle = 28;

    private static (List<string> Faults, List<(string Speaker, string Text, float Metres)> Heard) Play(string script)
    {
        var (faults, heard, _) = PlayWatching(script);
        return (faults, heard);
    }

    /// <summary>
    /// Plays one script from the menu and returns what went wrong as lines opened, the lines heard
    /// with the speaker's distance, and the speakers out of sight once the camera had settled. The
    /// callback has two parts: the settled check, which waits for a line to stay open, and the
    /// opening checks, which run once when the box's version changes.
    /// </summary>
    private static (List<string> Faults, List<(string Speaker, string Text, float Metres)> Heard, List<string> Settled) PlayWatching(string script)
    {
        var device = new Device();
        // Every padlock open, as the window audit of the scripts leaves them.
        foreach (var area in new[] { "catedral", "fundo", "hospital", "molino" })
            for (var n = 1; n <= 4; n++)
                device.SetInt($"esenario_{area}_{n}", 2);
        using var host = Game.Start(device);
        host.Boot("_Menu_esenarios");
        host.Run(3);
        // The last version dealt with; a change from it means a new line.
        var version = host.Runtime.Dialogue.Version;
        // A talk starts when the box opens after a while closed; its later lines follow on where the child stands.
        var closedFrames = 60;
        var faults = new List<string>();
        var settled = new List<string>();
        var heard = new List<(string Speaker, string Text, float Metres)>();
        var openFor = 0;
        host.RunScript(
            Engine.Hosting.InputScript.Load(Path.Combine(AppContext.BaseDirectory, "Scripts", script + ".txt")),
            () =>
            {
                var box = host.Runtime.Dialogue;
                var screenNow = host.Runtime.Screen;
                // The box as the window draws it at the normal text size: the lowest fifth of the screen and a little more.
                box.ScreenArea = box.IsOpen ? new Engine.UI.Rect(0.12f * screenNow.width, 0.78f * screenNow.height, 0.76f * screenNow.width, 0.2f * screenNow.height) : null;
                // Counts the calls since the current line opened. A new line still differs from
                // the stored version here, so it starts again from 0.
                openFor = box.IsOpen && box.Version == version ? openFor + 1 : 0;
                // Testing for equality makes this run once per line, and a line replaced sooner is
                // not judged. A count above 0 also means the box is open, so ScreenArea is set
                // when Seen reads it.
                if (openFor == Settle && box.Speaker.Length > 0 && host.Runtime.Scenes.FindWithTag("Jugador") is { } child)
                {
                    // Distance on the ground: height is left out.
                    float From(Engine.GameObject o) => new System.Numerics.Vector2(o.transform.position.X - child.transform.position.X, o.transform.position.Z - child.transform.position.Z).Length();
                    bool Seen(Engine.GameObject o, out System.Numerics.Vector3 at)
                    {
                        // Aims 1.5 m above the object's origin, about the face, rather than at the
                        // feet.
                        at = host.Runtime.MainCamera!.WorldToScreenPoint(o.transform.position + new System.Numerics.Vector3(0, 1.5f, 0));
                        // A positive Z is in front of the camera. The lower limit is the top edge
                        // of the box, not the bottom of the screen: with a height of 1000, Y may
                        // reach 780.
                        return at.Z > 0f && at.X >= 0f && at.X <= screenNow.width && at.Y >= 0f && at.Y <= box.ScreenArea!.Value.yMin;
                    }
                    // Where the framing leaves the child herself out of view, nobody near her can be seen: that is the framing's to mend.
                    var who = host.Runtime.Scenes.Active.AllObjects.Where(o => o.name == box.Speaker && o.activeInHierarchy).OrderBy(From).FirstOrDefault();
                    if (who != null && Seen(child, out _) && !Seen(who, out var face))
                        settled.Add($"{box.Speaker}: «{(box.Text.Length > 50 ? box.Text[..50] + "…" : box.Text)}»: out of sight or under the box ({face.X:0}, {face.Y:0})");
                }
                // Holds its value while the box is open, so that a new line can still see how long
                // the box was closed before it.
                closedFrames = box.IsOpen ? closedFrames : closedFrames + 1;
                if (!box.IsOpen || box.Version == version)
                    return;
                // Stored before the early returns below, so a line without a speaker is also dealt
                // with once.
                version = box.Version;
                // Must be read before the count is reset. A gap of 5 frames continues the talk; 20
                // or more begins a new one.
                var opensTalk = closedFrames >= 20;
                closedFrames = 0;
                if (box.Speaker.Length == 0 || host.Runtime.Scenes.FindWithTag("Jugador") is not { } player)
                    return;
                var line = $"{box.Speaker}: «{(box.Text.Length > 50 ? box.Text[..50] + "…" : box.Text)}»";
                float Apart(Engine.GameObject o) => new System.Numerics.Vector2(o.transform.position.X - player.transform.position.X, o.transform.position.Z - player.transform.position.Z).Length();
                // Nearest first: where several people share the name, the closest is taken as the
                // speaker.
                var named = host.Runtime.Scenes.Active.AllObjects.Where(o => o.name == box.Speaker && o.activeInHierarchy).OrderBy(Apart).ToList();
                if (named.Count == 0)
                {
                    faults.Add($"{line}: nobody of that name stands in {host.ActiveScene()}");
                    return;
                }
                var speaker = named[0];
                var ground = Apart(speaker);
                // One farmer of two fields comes; the other stays at her own field.
                if (named.Count(o => Apart(o) <= Near) > 1)
                    faults.Add($"{line}: {named.Count(o => Apart(o) <= Near)} people of that name stand round the child");
                // Recorded before the distance is judged, so the output also lists lines said from
                // too far away.
                heard.Add((box.Speaker, box.Text, ground));
                if (ground > Near)
                    faults.Add($"{line}: says it from {ground:0.0} m away");
                var camera = host.Runtime.MainCamera!;
                var head = camera.WorldToScreenPoint(speaker.transform.position + new System.Numerics.Vector3(0, 1.5f, 0));
                var screen = host.Runtime.Screen;
                // Asked of a talk's first line alone, and against the whole screen; the box is
                // left to the settled check.
                if (opensTalk && (head.Z <= 0f || head.X < 0f || head.X > screen.width || head.Y < 0f || head.Y > screen.height))
                    faults.Add($"{line}: the speaker is out of the camera's sight");
            }
        );
        return (faults, heard, settled);
    }
}
