/*
 * Covers how flowchart text is turned into a document and how faults are reported. Some faults can
 * be found in the text alone and make the loader throw. Others depend on the scene, such as a
 * missing object or method; those leave a message in LoadError and the game keeps running. In the
 * tables, the expected line is counted from 1 in the YAML text.
 */
using Aventura.Engine.Audio;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Tests.Storage;

namespace Aventura.Engine.Tests.Dialogue;

public class FlowchartLoaderTests
{
    /// <summary>
    /// Each row holds a label for the failure message, the YAML, the line to be reported and a
    /// piece of the expected reason. The line is that of the offending entry: an unknown block
    /// named by a choice is reported on its "block" line, 6. When a choice carries both "tag" and
    /// "desliz" no single field is at fault, so the line is 5, where the choice begins.
    /// </summary>
    public static TheoryData<string, string, int, string> FileErrors =>
        new()
        {
            { "missing block in call", "blocks:\n  A:\n    - call: B\n", 3, "\"B\"" },
            {
                "missing block named by a choice",
                "blocks:\n  A:\n    - menu:\n        choices:\n          - text: \"sí\"\n            block: Nada\n",
                6,
                "\"Nada\""
            },
            { "unknown command", "blocks:\n  A:\n    - say: hola\n    - sai: hola\n", 4, "\"sai\"" },
            { "unknown field", "blocks:\n  A:\n    - say: { who: Ana, txt: hola }\n", 3, "\"txt\"" },
            {
                "undeclared variable in add",
                "variables:\n  a: 0\nblocks:\n  A:\n    - add: { var: b, value: 1 }\n",
                5,
                "\"b\""
            },
            {
                "undeclared variable in if",
                "variables:\n  a: 0\nblocks:\n  A:\n    - if: \"a > x\"\n      then:\n        - say: hola\n",
                5,
                "\"x\""
            },
            { "bad YAML", "blocks:\n  A:\n    - say: hola\n   - say: adiós\n", 4, "YAML" },
            { "duplicate block", "blocks:\n  A: []\n  B: []\n  A: []\n", 4, "A" },
            { "variable value is not a whole number", "variables:\n  a: tres\n", 2, "\"tres\"" },
            { "wait is not a number", "blocks:\n  A:\n    - wait: pronto\n", 3, "\"pronto\"" },
            { "if without then", "variables:\n  a: 0\nblocks:\n  A:\n    - if: \"a == 0\"\n", 5, "\"then\"" },
            { "bad comparison", "variables:\n  a: 0\nblocks:\n  A:\n    - if: \"a = 0\"\n      then: []\n", 5, "\"a = 0\"" },
            {
                "two choices with one text",
                "blocks:\n  A:\n    - menu:\n        choices:\n          - text: \"12\"\n          - text: \"12\"\n",
                6,
                "\"12\""
            },
            { "block that is not a list", "blocks:\n  A:\n    say: hola\n", 3, "lista" },
            { "empty tag", "blocks:\n  A:\n    - menu:\n        choices:\n          - text: \"7\"\n            tag: \"  \"\n", 6, "\"tag\"" },
            { "tag of two lines", "blocks:\n  A:\n    - menu:\n        choices:\n          - text: \"7\"\n            tag: \"a\\nb\"\n", 6, "\"tag\"" },
            { "tag that is a list", "blocks:\n  A:\n    - menu:\n        choices:\n          - text: \"7\"\n            tag: [a]\n", 6, "\"tag\"" },
            { "empty slip", "blocks:\n  A:\n    - menu:\n        choices:\n          - text: \"7\"\n            desliz: \"\"\n", 6, "\"desliz\"" },
            {
                "a misconception and a slip on one choice",
                "blocks:\n  A:\n    - menu:\n        choices:\n          - text: \"7\"\n            tag: \"suma\"\n            desliz: \"resta mal\"\n",
                5,
                "no los dos"
            },
        };

    [Theory]
    [MemberData(nameof(FileErrors))]
    public void A_faulty_file_is_refused_with_file_and_line(string fault, string yaml, int line, string mentions)
    {
        var e = Assert.Throws<FlowchartException>(() => FlowchartLoader.Parse(yaml, "nivel.yaml"));
        // Assert.True is used here so that a wrong line is reported with the label of the row and
        // the full message.
        Assert.True(e.Line == line, $"{fault}: line {e.Line}, expected {line} ({e.Message})");
        Assert.StartsWith($"nivel.yaml:{line}: ", e.Message);
        Assert.Contains(mentions, e.Reason);
    }

    [Fact]
    public void The_same_text_is_read_once_and_its_document_shared_while_a_bad_one_is_refused_every_time()
    {
        const string yaml = "blocks:\n  Inicio:\n    - say: { who: \"Ana\", text: \"Hola\" }\n";
        // The document is shared per text and file name together: the same text under another name
        // gives another document.
        var first = FlowchartLoader.ParseShared(yaml, "compartido.yaml");
        Assert.Same(first, FlowchartLoader.ParseShared(yaml, "compartido.yaml"));
        Assert.NotSame(first, FlowchartLoader.ParseShared(yaml, "otro.yaml"));
        // The second pass matters: a refused text must throw again, and not return something kept
        // from the first attempt.
        for (var i = 0; i < 2; i++)
            Assert.Throws<FlowchartException>(() => FlowchartLoader.ParseShared("blocks:\n  A:\n    - call: B\n", "malo.yaml"));
    }

    /// <summary>
    /// Inicio calls a block written further down, and Pregunta_1 calls itself from inside a choice.
    /// Call targets therefore can't be checked against only the blocks read so far.
    /// </summary>
    [Fact]
    public void A_block_may_be_called_before_it_is_written_and_from_itself()
    {
        var doc = FlowchartLoader.Parse(
            """
            variables:
              contador_error_1: 2
            blocks:
              Inicio:
                - call: Pregunta_1
              Pregunta_1:
                - menu:
                    choices:
                      - text: "7"
                        do:
                          - call: Pregunta_1
            """,
            "nivel.yaml"
        );
        Assert.Equal(2, doc.Variables["contador_error_1"]);
        // The keys are sorted before comparing, so the test does not rest on the order in which
        // the document lists its blocks.
        Assert.Equal(["Inicio", "Pregunta_1"], doc.Blocks.Keys.Order());
    }

    [Fact]
    public void An_unreadable_file_is_a_load_error_naming_the_path()
    {
        using var folder = new TempFolder();
        var path = folder.File("no_existe.yaml");
        var e = Assert.Throws<FlowchartException>(() => FlowchartLoader.LoadFile(path));
        // No line number follows the path here, since there is no text to point into.
        Assert.StartsWith($"{path}: ", e.Message);
    }

    public static TheoryData<string, int, string> SceneErrors =>
        new()
        {
            { "- invoke: { object: Nadie, component: Receiver, method: Marcar }", 4, "\"Nadie\"" },
            { "- invoke: { object: Objeto, component: Collider, method: Marcar }", 4, "\"Collider\"" },
            { "- invoke: { object: Objeto, component: Receiver, method: Borrar }", 4, "\"Borrar\"" },
            { "- invoke: { object: Objeto, component: Receiver, method: Anotar, args: [1, 2] }", 4, "(1, 2)" },
            { "- invoke: { object: Objeto, component: Receiver, method: Anotar, args: [\"1\", 2, x, true] }", 4, "\"1\"" },
            { "- show: Fantasma", 4, "\"Fantasma\"" },
            { "- play: Objeto", 4, "AudioSource" },
        };

    [Theory]
    [MemberData(nameof(SceneErrors))]
    public void An_operation_the_scene_cannot_answer_refuses_the_flowchart_and_the_game_goes_on(
        string command,
        int line,
        string mentions
    )
    {
        var (host, fc) = DialogueScenes.Boot(
            $"blocks:\n  A:\n    - say: hola\n    {command}\n",
            s => s.AddReceiver()
        );
        using var _ = host;
        // Boot has returned normally by now, so the fault shows only in LoadError and in the log.
        Assert.StartsWith($"{DialogueScenes.File}:{line}: ", fc.LoadError);
        Assert.Contains(mentions, fc.LoadError);
        Assert.True(host.Runtime.Log.Contains(fc.LoadError!));
        // One bad command refuses the whole flowchart, so even the valid "say" before it can't run
        // and the box stays closed.
        Assert.False(fc.HasBlock("A"));
        Assert.False(fc.ExecuteBlock("A"));
        host.Run();
        Assert.False(host.Runtime.Dialogue.IsOpen);
    }

    [Fact]
    public void A_flowchart_file_loads_from_its_path_and_finds_sources_and_inactive_objects()
    {
        // Declared before the host, so it is disposed after it and the folder outlives the
        // flowchart that reads from it.
        using var folder = new TempFolder();
        var path = folder.File("nivel.yaml");
        File.WriteAllText(path, "blocks:\n  menu:\n    - play: Clic\n    - show: Puerta\n");
        var clip = AudioClip.Tone("clic", 440, 0.1f);
        var host = Core.TestScenes.Host(
            (
                "escena",
                s =>
                {
                    s.CreateObject("Clic").AddComponent<AudioSource>().clip = clip;
                    s.CreateObject("Puerta").SetActive(false);
                    // Only the path is set, with no inline YAML, so the text has to come from the
                    // file written above.
                    s.CreateObject("Dialogo").AddComponent<Flowchart>().file = path;
                }
        )
        );
        using var _ = host;
        host.Boot();
        var fc = host.FindComponent<Flowchart>()!;
        Assert.Null(fc.LoadError);
        Assert.True(fc.ExecuteBlock("menu"));
        // No frame is run after ExecuteBlock: commands that don't wait finish inside that call.
        Assert.Equal(1, host.Runtime.Audio.PlayCount);
        Assert.True(host.Runtime.Scenes.Active.FindIncludingInactive("Puerta")!.activeSelf);
    }
}
