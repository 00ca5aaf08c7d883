/*
 * Runs whole flowcharts in a headless host and checks dialogue, menus, variables, calls, waits and
 * calls into the scene. ExecuteBlock carries a block on until something makes it wait, such as a
 * line, a menu or a timer. A test then answers through the host, runs frames so the block can
 * resume, and reads the box, the variables and the log. Errors while running are logged, while
 * wrong answers given through the host throw.
 */
using Aventura.Engine.Dialogue;
using Aventura.Engine.Logging;
using Aventura.Engine.Tests.Core;

namespace Aventura.Engine.Tests.Dialogue;

// A block started between frames first resumes in the second frame after, so answers run two frames.
public class FlowchartRunTests
{
    /// <summary>
    /// The wrong answer counts an error, says a line and calls the question again from inside
    /// itself, so each mistake nests one level deeper. Its tag also matters to the order: a menu
    /// with a tagged choice is reordered when asked again. Some tests edit this text with Replace,
    /// matching exact indentation and "\n" line ends.
    /// </summary>
    private const string Question = """
        variables:
          contador_error_1: 0
        blocks:
          Pregunta_1:
            - say: { who: "Don Pedro", text: "¿Cuánto es 3 × 4?" }
            - menu:
                text: "Elige la respuesta"
                choices:
                  - text: "12"
                    do:
                      - say: "¡Muy bien!"
                  - text: "7"
                    tag: "suma en lugar de multiplicar"
                    do:
                      - add: { var: contador_error_1, value: 1 }
                      - say: "Inténtalo otra vez."
                      - call: Pregunta_1
        """;

    [Fact]
    public void Every_choice_is_told_to_the_listeners_with_its_tag_and_the_blocks_running_before_it_runs()
    {
        // Wraps the question in a caller, so the chain of running blocks has more than one name
        // from the start.
        var (host, fc) = DialogueScenes.Boot(Question.Replace("  Pregunta_1:\n", "  Inicio:\n    - call: Pregunta_1\n  Pregunta_1:\n"));
        using var _ = host;
        var heard = new List<(string Blocks, string Text, string? Tag, int Errors)>();
        fc.Chosen += c => heard.Add((string.Join(">", c.Blocks), c.Text, c.Tag, fc.GetIntegerVariable("contador_error_1")));
        // This listener throws on every choice. The first one must still hear both answers, the
        // chosen branch must still run, and each failure must be logged.
        fc.Chosen += _ => throw new InvalidOperationException("oyente roto");

        fc.ExecuteBlock("Inicio");
        host.AdvanceDialogue();
        host.Run(2);
        host.Choose("7");
        host.Run(2);
        host.AdvanceDialogue();
        host.Run(2);
        host.AdvanceDialogue();
        host.Run(2);
        host.Choose("12");
        host.Run(2);

        // The count heard with "7" is still 0 because listeners are told before the choice's own
        // commands run. By the second answer it is 1, and the chain has grown by the repeated
        // Pregunta_1.
        Assert.Equal(
            [("Inicio>Pregunta_1", "7", "suma en lugar de multiplicar", 0), ("Inicio>Pregunta_1>Pregunta_1", "12", null, 1)],
            heard
        );
        Assert.Equal("¡Muy bien!", host.Runtime.Dialogue.Text);
        Assert.Equal(2, host.Runtime.Log.Lines.Count(l => l.Level == LogLevelKind.Error && l.Text.Contains("oyente roto")));
    }

    [Fact]
    public void A_slip_is_told_apart_from_a_misconception_and_an_untagged_choice_is_neither()
    {
        var (host, fc) = DialogueScenes.Boot(
            Question.Replace(
                "          - text: \"7\"\n",
                "          - text: \"11\"\n            desliz: \"se equivoca en la tabla del 3\"\n            do:\n              - call: Pregunta_1\n          - text: \"7\"\n"
            )
        );
        using var _ = host;
        var heard = new List<(string Text, string? Tag, bool Slip)>();
        fc.Chosen += c => heard.Add((c.Text, c.Tag, c.Slip));

        fc.ExecuteBlock("Pregunta_1");
        foreach (var answer in new[] { "11", "7", "12" })
        {
            // The number of lines before the next menu varies: one after "11", where only the
            // question is said, and two after "7", which says its own line first. Looping until a
            // menu appears covers both.
            while (!host.Runtime.Dialogue.IsMenu)
            {
                host.AdvanceDialogue();
                host.Run(2);
            }
            host.Choose(answer);
            host.Run(2);
        }

        // A slip arrives in the same Tag field as a misconception, and only the Slip flag tells
        // them apart.
        Assert.Equal([("11", "se equivoca en la tabla del 3", true), ("7", "suma en lugar de multiplicar", false), ("12", null, false)], heard);
    }

    [Fact]
    public void A_question_is_said_answered_wrong_asked_again_and_answered_right()
    {
        var (host, fc) = DialogueScenes.Boot(Question);
        using var _ = host;
        var box = host.Runtime.Dialogue;

        Assert.True(fc.ExecuteBlock("Pregunta_1"));
        // The first line is in the box as soon as ExecuteBlock returns, with no frame run.
        Assert.Equal(("Don Pedro", "¿Cuánto es 3 × 4?", false), (box.Speaker, box.Text, box.IsMenu));
        host.AdvanceDialogue();
        host.Run(2);
        Assert.True(box.IsMenu);
        Assert.Equal("Elige la respuesta", box.Text);
        Assert.Equal(["12", "7"], box.Choices);

        host.Choose("7");
        host.Run(2);
        // A "say" given as plain text has no speaker, so the name left by the question must be
        // cleared.
        Assert.Equal(("", "Inténtalo otra vez."), (box.Speaker, box.Text));
        Assert.Equal(1, fc.GetIntegerVariable("contador_error_1"));
        host.AdvanceDialogue();
        host.Run(2);
        Assert.Equal("¿Cuánto es 3 × 4?", box.Text);
        host.AdvanceDialogue();
        host.Run(2);
        // Asked again, the question shows its choices in another order.
        Assert.Equal(["7", "12"], box.Choices);
        // Choosing by number uses the order on screen: place 1 is now "12", though it is written
        // first in the file.
        host.Choose(1);
        host.Run(2);
        Assert.Equal("¡Muy bien!", box.Text);
        // The block still counts as running until its last line is dismissed. Ending then closes
        // both nested runs of it.
        Assert.True(fc.IsExecuting("Pregunta_1"));
        host.AdvanceDialogue();
        host.Run(2);

        Assert.False(box.IsOpen);
        Assert.False(fc.IsExecuting("Pregunta_1"));
        Assert.Equal(1, fc.GetIntegerVariable("contador_error_1"));
    }

    /// <summary>
    /// Pregunta has tagged choices and so is reordered when repeated. Its three wrong answers count
    /// an error and ask again, while "4" has no commands and lets the block end. Charla has no
    /// tags, and its "Sí" repeats it for as long as it is picked.
    /// </summary>
    private const string FourChoices = """
        variables:
          errores: 0
        blocks:
          Pregunta:
            - menu:
                text: "¿Cuánto es 24 ÷ 6?"
                choices:
                  - text: "18"
                    tag: "resta en lugar de dividir"
                    do:
                      - add: { var: errores, value: 1 }
                      - call: Pregunta
                  - text: "4"
                  - text: "144"
                    tag: "multiplica en lugar de dividir"
                    do:
                      - add: { var: errores, value: 1 }
                      - call: Pregunta
                  - text: "30"
                    tag: "suma en lugar de dividir"
                    do:
                      - add: { var: errores, value: 1 }
                      - call: Pregunta
          Charla:
            - menu:
                choices:
                  - text: "Sí"
                    do:
                      - call: Charla
                  - text: "No"
        """;

    [Fact]
    public void A_question_asked_again_comes_in_another_order_and_the_choice_picked_by_place_is_the_one_shown_there()
    {
        var (host, fc) = DialogueScenes.Boot(FourChoices);
        using var _ = host;
        var box = host.Runtime.Dialogue;
        var heard = new List<string>();
        fc.Chosen += c => heard.Add(c.Text);
        var orders = new List<string[]>();

        fc.ExecuteBlock("Pregunta");
        // Each pass answers one showing of the menu. It ends once "4" is picked, which happens as
        // soon as the order puts it first; the last of the 40 passes looks up its place, so the
        // block ends in any case.
        for (var asked = 0; asked < 40; asked++)
        {
            host.Run(2);
            orders.Add([.. box.Choices]);
            // Always the first place, as a child pressing "1" would, until the last ask.
            var place = asked < 39 ? 0 : Array.IndexOf(orders[^1], "4");
            var expected = orders[^1][place];
            host.Choose(place);
            host.Run(2);
            // What the listener heard must be the text shown at that place, not the one written
            // there in the file.
            Assert.Equal(expected, heard[^1]);
            if (expected == "4")
                break;
        }

        // The first showing keeps the written order, with "18" in front. The first pick is
        // therefore wrong, and at least two orders are there to compare.
        Assert.Equal(["18", "4", "144", "30"], orders[0]);
        Assert.All(orders, o => Assert.Equal(["144", "18", "30", "4"], o.Order()));
        // Pairs each order with the next one. Only neighbours have to differ, so an order may
        // return later.
        Assert.All(orders.Zip(orders.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        // Each wrong pick adds one to "errores", so the total must match the wrong answers heard.
        Assert.Equal(heard.Count(t => t != "4"), fc.GetIntegerVariable("errores"));
        Assert.False(fc.IsExecuting("Pregunta"));
        Assert.True(orders.Count > 1);
    }

    [Fact]
    public void A_menu_without_tags_always_comes_as_written()
    {
        var (host, fc) = DialogueScenes.Boot(FourChoices);
        using var _ = host;
        fc.ExecuteBlock("Charla");
        for (var i = 0; i < 5; i++)
        {
            host.Run(2);
            Assert.Equal(["Sí", "No"], host.Runtime.Dialogue.Choices);
            // Place 0 is "Sí", which calls Charla again, so the menu is back on the next pass.
            host.Choose(0);
        }
    }

    [Fact]
    public void The_orders_follow_the_runtime_s_seed()
    {
        static List<string> Orders(int seed)
        {
            var (host, fc) = DialogueScenes.Boot(FourChoices, seed);
            using var _ = host;
            var seen = new List<string>();
            fc.ExecuteBlock("Pregunta");
            for (var i = 0; i < 6; i++)
            {
                host.Run(2);
                seen.Add(string.Join(",", host.Runtime.Dialogue.Choices));
                // Avoids "4", which would end the block, so all six showings take place.
                host.Choose(host.Runtime.Dialogue.Choices[0] == "4" ? 1 : 0);
            }
            return seen;
        }

        Assert.Equal(Orders(7), Orders(7));
        // The first showing is as written whatever the seed, so the difference has to come from
        // the five that follow.
        Assert.NotEqual(Orders(7), Orders(8));
    }

    [Fact]
    public void A_wrong_answer_from_the_host_fails_loudly_and_leaves_the_menu_open()
    {
        var (host, fc) = DialogueScenes.Boot(Question);
        using var _ = host;
        var box = host.Runtime.Dialogue;
        // The box is closed here, so there is nothing to advance. The host throws on an answer
        // that doesn't fit, so a test script that has lost its place stops there.
        Assert.Throws<InvalidOperationException>(() => host.AdvanceDialogue());
        fc.ExecuteBlock("Pregunta_1");
        Assert.Throws<InvalidOperationException>(() => host.Choose(0));
        host.AdvanceDialogue();
        host.Run(2);

        // Texts must match exactly, so the trailing space is enough to refuse "12 ". The message
        // lists the choices open at that moment with their places.
        var e = Assert.Throws<InvalidOperationException>(() => host.Choose("12 "));
        Assert.Contains("0: \"12\", 1: \"7\"", e.Message);
        Assert.Throws<InvalidOperationException>(() => host.Choose(2));
        Assert.Throws<InvalidOperationException>(() => host.AdvanceDialogue());
        // The box itself returns false for the same kind of mistake and does not throw. None of
        // the refused calls may close the menu.
        Assert.False(box.Choose(-1));
        Assert.False(box.Continue());
        Assert.True(box.IsMenu);
    }

    /// <summary>
    /// With "limite" at 1: 0 errors gives 3, 1 gives 2, and 2 reaches the inner else, where 0 plus
    /// -1 makes -1. A count of -5 is not 0 but is below the limit, so it gives 2.
    /// </summary>
    public static TheoryData<int, int> Rewards => new() { { 0, 3 }, { 1, 2 }, { 2, -1 }, { -5, 2 } };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void Set_add_and_nested_if_else_choose_the_reward(int errors, int reward)
    {
        var (host, fc) = DialogueScenes.Boot(
            """
            variables:
              errores: 0
              limite: 1
              premio: 9
            blocks:
              Premio:
                - if: "errores == 0"
                  then:
                    - set: { var: premio, value: 3 }
                  else:
                    - if: "errores <= limite"
                      then:
                        - set: { var: premio, value: 2 }
                      else:
                        - set: { var: premio, value: 0 }
                        - add: { var: premio, value: -1 }
            """
        );
        using var _ = host;
        // Set before the block starts, since the conditions are read as it runs. "premio" begins
        // at 9, so a run that took no branch would show up too.
        fc.SetIntegerVariable("errores", errors);
        fc.ExecuteBlock("Premio");
        Assert.Equal(reward, fc.GetIntegerVariable("premio"));
    }

    /// <summary>
    /// Each operator has one value that holds and one that fails against the fixed 2, chosen at the
    /// boundary: "&lt;" fails at 2 where "&lt;=" holds.
    /// </summary>
    public static TheoryData<string, int, bool> Comparisons =>
        new()
        {
            { "==", 2, true },
            { "==", 3, false },
            { "!=", 3, true },
            { "!=", 2, false },
            { "<", 1, true },
            { "<", 2, false },
            { "<=", 2, true },
            { "<=", 3, false },
            { ">", 3, true },
            { ">", 2, false },
            { ">=", 2, true },
            { ">=", 1, false },
        };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void Each_comparison_picks_then_or_else(string op, int value, bool holds)
    {
        var (host, fc) = DialogueScenes.Boot(
            $$"""
            variables:
              a: 0
              r: 0
            blocks:
              B:
                - if: "a {{op}} 2"
                  then:
                    - set: { var: r, value: 1 }
                  else:
                    - set: { var: r, value: -1 }
            """
        );
        using var _ = host;
        fc.SetIntegerVariable("a", value);
        fc.ExecuteBlock("B");
        // "r" starts at 0, so a result of 0 would mean that neither branch ran.
        Assert.Equal(holds ? 1 : -1, fc.GetIntegerVariable("r"));
    }

    [Fact]
    public void A_call_runs_the_other_block_to_its_end_before_the_caller_goes_on()
    {
        var (host, fc) = DialogueScenes.Boot(
            """
            variables:
              paso: 0
            blocks:
              A:
                - set: { var: paso, value: 1 }
                - call: B
                - set: { var: paso, value: 3 }
              B:
                - say: "en B"
                - set: { var: paso, value: 2 }
            """
        );
        using var _ = host;
        fc.ExecuteBlock("A");
        host.Run(3);
        // B is held by its line, so three more frames must not let A get to its last command. Both
        // blocks count as running meanwhile.
        Assert.Equal(1, fc.GetIntegerVariable("paso"));
        Assert.True(fc.IsExecuting("A") && fc.IsExecuting("B"));
        host.AdvanceDialogue();
        host.Run(2);
        // Once the line is dismissed B sets 2 and ends, and only then does A set 3. The other
        // order would leave 2.
        Assert.Equal(3, fc.GetIntegerVariable("paso"));
        Assert.False(fc.IsExecuting("A") || fc.IsExecuting("B"));
    }

    /// <summary>
    /// The YAML type of an argument picks the overload: 3 goes to Poner(int) and the quoted "3" to
    /// Poner(string). Fallar throws before the last command, so the second "Marcar" in the list
    /// proves that the block went on.
    /// </summary>
    [Fact]
    public void Invoke_calls_the_scene_component_with_typed_arguments_and_survives_a_throwing_one()
    {
        Receiver receiver = null!;
        var (host, fc) = DialogueScenes.Boot(
            """
            blocks:
              A:
                - invoke: { object: Objeto, component: Receiver, method: Marcar }
                - invoke: { object: Objeto, component: Receiver, method: Anotar, args: [7, 2.5, "hola", true] }
                - invoke: { object: Objeto, component: Receiver, method: Poner, args: [3] }
                - invoke: { object: Objeto, component: Receiver, method: Poner, args: ["3"] }
                - invoke: { object: Objeto, component: Receiver, method: Fallar }
                - invoke: { object: Objeto, component: Receiver, method: Marcar }
            """,
            s => receiver = s.AddReceiver()
        );
        using var _ = host;
        Assert.Null(fc.LoadError);
        fc.ExecuteBlock("A");
        Assert.Equal(["Marcar", "Anotar 7 2.5 hola True", "Poner int 3", "Poner string 3", "Marcar"], receiver.Calls);
        Assert.True(host.Runtime.Log.Contains("fallo de la escena"));
    }

    [Fact]
    public void Show_and_hide_reach_an_object_that_starts_inactive()
    {
        GameObject door = null!;
        var (host, fc) = DialogueScenes.Boot(
            """
            blocks:
              Abrir:
                - show: Puerta
              Cerrar:
                - hide: Puerta
            """,
            s =>
            {
                door = s.CreateObject("Puerta");
                door.SetActive(false);
            }
        );
        using var _ = host;
        // The door is inactive when the flowchart loads, and its name must still be found then.
        Assert.Null(fc.LoadError);
        fc.ExecuteBlock("Abrir");
        Assert.True(door.activeInHierarchy);
        fc.ExecuteBlock("Cerrar");
        Assert.False(door.activeInHierarchy);
    }

    [Fact]
    public void Wait_holds_the_block_for_game_time_across_frames()
    {
        var (host, fc) = DialogueScenes.Boot(
            """
            variables:
              paso: 0
            blocks:
              A:
                - set: { var: paso, value: 1 }
                - wait: 0.5
                - set: { var: paso, value: 2 }
            """
        );
        using var _ = host;
        fc.ExecuteBlock("A");
        // Half a second must not be over after 25 frames but must be after 35. At about 1/60
        // second a frame, that is 0.42 and 0.58 seconds.
        host.Run(25);
        Assert.Equal(1, fc.GetIntegerVariable("paso"));
        host.Run(10);
        Assert.Equal(2, fc.GetIntegerVariable("paso"));
        Assert.False(fc.IsExecuting("A"));
    }

    [Fact]
    public void A_running_block_is_not_started_twice_and_the_warning_names_it()
    {
        var (host, fc) = DialogueScenes.Boot(
            """
            variables:
              veces: 0
            blocks:
              Saludo:
                - add: { var: veces, value: 1 }
                - say: "hola"
              Otro:
                - call: Saludo
                - add: { var: veces, value: 10 }
            """
        );
        using var _ = host;
        Assert.True(fc.ExecuteBlock("Saludo"));
        // The block is still held by its line, so this separate start is refused and adds nothing
        // to "veces". It differs from a block that calls itself within its own run, as the
        // repeated question does.
        Assert.False(fc.ExecuteBlock("Saludo"));
        Assert.Contains(host.Runtime.Log.Lines, l => l.Level == LogLevelKind.Warning && l.Text.Contains("\"Saludo\""));
        // A call from another block is refused the same way; that block goes on.
        Assert.True(fc.ExecuteBlock("Otro"));
        // 1 from the first start plus 10 from Otro. The refused call added nothing, or the total
        // would be 12.
        Assert.Equal(11, fc.GetIntegerVariable("veces"));

        host.AdvanceDialogue();
        host.Run(2);
        // Once its line is dismissed the block has ended and may start again, which brings 11 to
        // 12.
        Assert.True(fc.ExecuteBlock("Saludo"));
        Assert.Equal(12, fc.GetIntegerVariable("veces"));
    }

    [Fact]
    public void A_second_flowchart_waits_for_the_box_until_the_first_is_answered()
    {
        Flowchart other = null!;
        var (host, fc) = DialogueScenes.Boot(
            "blocks:\n  A:\n    - say: primero\n",
            s =>
            {
                other = s.CreateObject("Otro").AddComponent<Flowchart>();
                other.yaml = "blocks:\n  B:\n    - say: { who: Juan, text: segundo }\n";
            }
        );
        using var _ = host;
        var box = host.Runtime.Dialogue;
        fc.ExecuteBlock("A");
        // The box is taken by the first flowchart, so B starts but its line has to wait. The three
        // frames below show that it doesn't replace the open line.
        other.ExecuteBlock("B");
        host.Run(3);
        Assert.Equal(("primero", fc), (box.Text, box.Owner));
        // Dismissing the first line frees the box, and the waiting block takes it over without
        // being started again.
        host.AdvanceDialogue();
        host.Run(2);
        Assert.Equal(("Juan", "segundo", other), (box.Speaker, box.Text, box.Owner));
    }

    [Fact]
    public void Loading_another_scene_mid_line_closes_the_box_for_the_next_scene()
    {
        // Stays null until the builder of the second scene runs, so it can be used only after the
        // change of scene.
        Flowchart? next = null;
        var host = TestScenes.Host(
            ("uno", s => s.CreateObject("Dialogo").AddComponent<Flowchart>().yaml = "blocks:\n  A:\n    - say: uno\n"),
            (
                "dos",
                s =>
                {
                    next = s.CreateObject("Dialogo").AddComponent<Flowchart>();
                    next.yaml = "blocks:\n  B:\n    - say: dos\n";
                }
        )
        );
        using var _ = host;
        host.Boot();
        host.FindComponent<Flowchart>()!.ExecuteBlock("A");
        // The line from "uno" is never answered. Its box must still be closed by the change, or
        // the first line of "dos" could not be shown at once.
        host.Runtime.Scenes.LoadScene("dos");
        host.Run();
        Assert.False(host.Runtime.Dialogue.IsOpen);
        next!.ExecuteBlock("B");
        Assert.Equal("dos", host.Runtime.Dialogue.Text);
    }

    [Fact]
    public void A_block_that_calls_itself_without_waiting_is_stopped_instead_of_freezing_the_game()
    {
        var (host, fc) = DialogueScenes.Boot("blocks:\n  Eco:\n    - call: Eco\n");
        using var _ = host;
        fc.ExecuteBlock("Eco");
        Assert.False(fc.IsExecuting("Eco"));
        Assert.Contains(host.Runtime.Log.Lines, l => l.Level == LogLevelKind.Error && l.Text.StartsWith($"{DialogueScenes.File}:3:"));
        host.Run();
        // Being stopped doesn't bar the block: after a frame it can be started again.
        Assert.True(fc.ExecuteBlock("Eco"));
    }

    [Fact]
    public void Unknown_names_from_game_code_are_logged_and_change_nothing()
    {
        var (host, fc) = DialogueScenes.Boot("variables:\n  a: 4\n");
        using var _ = host;
        fc.SetIntegerVariable("b", 1);
        // An unknown variable reads as 0, and the write just before it did not create it.
        Assert.Equal(0, fc.GetIntegerVariable("b"));
        Assert.False(fc.ExecuteBlock("Nada"));
        Assert.Equal(4, fc.GetIntegerVariable("a"));
        // One error each for the write, the read and the unknown block. Reading "a" is valid and
        // logs nothing.
        Assert.Equal(3, host.Runtime.Log.Lines.Count(l => l.Level == LogLevelKind.Error && l.Text.StartsWith(DialogueScenes.File)));
    }

    [Fact]
    public void A_flowchart_added_while_the_scene_runs_loads_on_first_use()
    {
        var (host, _) = DialogueScenes.Boot("blocks: {}\n", s => s.CreateObject("Puerta").SetActive(false));
        using var h = host;
        var late = host.Runtime.CreateObject("Tarde").AddComponent<Flowchart>();
        // The text is set after AddComponent, so loading can't happen at creation. ExecuteBlock
        // has to load it first, and that includes finding the inactive Puerta in the running
        // scene.
        late.yaml = "blocks:\n  A:\n    - show: Puerta\n";
        Assert.True(late.ExecuteBlock("A"));
        Assert.True(host.Runtime.Scenes.Active.FindIncludingInactive("Puerta")!.activeSelf);
    }
}
