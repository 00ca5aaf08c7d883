/*
 * Runs input scripts against a headless host and checks that keys, clicks and dialogue choices
 * arrive as a player's would. Each test builds a scene list, boots the host, which runs the
 * scene's builder, and then passes a parsed script to RunScript. Results are read from what the
 * scene recorded: the key watcher's list, the button's clicks or the flowchart's variable.
 */
using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Hosting;
using Aventura.Engine.UI;

namespace Aventura.Desktop.Tests;

public class HeadlessScriptTests
{
    /// <summary>
    /// Polls the input once per Update and notes each change with its frame number, so a key that
    /// goes down or up a frame early or late changes the list.
    /// </summary>
    private sealed class KeyWatcher : Component
    {
        public readonly List<string> Seen = [];

        protected override void Update()
        {
            var frame = Time.frameCount;
            foreach (var key in new[] { "space", "w" })
            {
                if (Input.GetKeyDown(key))
                    Seen.Add($"{frame} down {key}");
                if (Input.GetKeyUp(key))
                    Seen.Add($"{frame} up {key}");
            }
            if (Input.inputString.Length > 0)
                Seen.Add($"{frame} typed {Input.inputString}");
        }
    }

    [Fact]
    public void AScriptDrivesAHeadlessRunFrameByFrame()
    {
        KeyWatcher? watcher = null;
        // Boot runs the builder, so watcher is set before the script starts.
        var list = new SceneList().Add("Prueba", s => watcher = s.CreateObject("Vigía").AddComponent<KeyWatcher>());
        using var host = new HeadlessHost(new RuntimeOptions { Scenes = list }).Boot(0);

        // A press lasts one frame, down in 1 and up in 2, while a hold stays down until its
        // release: 0.5 s gives frame 31 and 1 s gives frame 61.
        host.RunScript(InputScript.Parse("0 press space\n0.5 hold w\n1 release w\n1 type \"ñandú\"\n2 quit\n3 press space"));

        // Frame numbers count from 1; a command at t runs in frame 1 + t·60.
        Assert.Equal(["1 down space", "2 up space", "31 down w", "61 up w", "61 typed ñandú"], watcher!.Seen);
        // Quit at 2 s is due in frame 121, which is not run, so 120 frames are counted and the
        // press at 3 s leaves no trace.
        Assert.Equal(120, host.Frames);
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. The chart can be handed out only
    /// after Boot, because the scene's builder creates it.
    /// </summary>
    private static HeadlessHost MenuScene(List<string> clicks, out Flowchart chart)
    {
        Flowchart? made = null;
        var list = new SceneList().Add(
            "Menú",
            scene =>
            {
                var canvas = scene.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                var button = scene.CreateObject("Jugar", canvas.transform);
                button.AddComponent<Image>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 60));
                button.AddComponent<Button>().onClick.AddListener(() => clicks.Add("Jugar"));
                made = scene.CreateObject("Flowchart").AddComponent<Flowchart>();
                made.yaml = """
                    variables:
                      respuesta: 0
                    blocks:
                      Pregunta:
                        - say: { who: "Profesora", text: "Atención" }
                        - menu:
                            text: "¿Cuánto es 3 × 4?"
                            choices:
                              - text: "7"
                                do: [ { set: { var: respuesta, value: 7 } } ]
                              - text: "12"
                                do: [ { set: { var: respuesta, value: 12 } } ]
                    """;
            }
        );
        var host = new HeadlessHost(new RuntimeOptions { Scenes = list }).Boot(0);
        chart = made!;
        return host;
    }

    [Fact]
    public void ClicksAndChoicesReachWidgetsAndTheDialogue()
    {
        var clicks = new List<string>();
        using var host = MenuScene(clicks, out var chart);
        host.Run();
        chart.ExecuteBlock("Pregunta");

        // The dialogue opens on the teacher's line, so continue has to pass it before the menu
        // takes a choice. Choices count from 1: the second is "12", which sets respuesta to 12.
        host.RunScript(InputScript.Parse("0 click Jugar\n0.1 continue\n0.2 choose 2\n0.3 quit"));

        Assert.Equal(["Jugar"], clicks);
        Assert.Equal(12, chart.GetIntegerVariable("respuesta"));
        Assert.False(host.Runtime.Dialogue.IsOpen);
    }

    /// <summary>
    /// What fails depends on where the dialogue stands: in the third case the teacher's line is
    /// still open, so there is no option 3, and in the last the first continue has already reached
    /// the menu, so there is no line to pass.
    /// </summary>
    [Theory]
    [InlineData("0 click Salir", "línea 1", "No object named 'Salir'")]
    [InlineData("0 clickgui \"Salir\"", "línea 1", "No enabled GUI button \"Salir\"")]
    [InlineData("0 press a\n0.2 choose 3", "línea 2", "no hay una opción 3: el diálogo muestra la línea \"Atención\"")]
    [InlineData("0 continue\n0.1 choose \"Trece\"", "línea 2", "las opciones son 1: \"7\", 2: \"12\"")]
    [InlineData("0 continue\n0.1 continue", "línea 2", "no hay una línea que seguir")]
    public void AMissingTargetStopsTheRunWithItsLine(string text, string line, string message)
    {
        using var host = MenuScene([], out var chart);
        host.Run();
        chart.ExecuteBlock("Pregunta");

        var e = Assert.Throws<InvalidOperationException>(() => host.RunScript(InputScript.Parse(text)));

        Assert.StartsWith(line + ":", e.Message);
        Assert.Contains(message, e.Message);
    }
}
