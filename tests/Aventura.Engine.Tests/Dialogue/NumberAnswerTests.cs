/*
 * Checks how the answer typed to a number question is read, compared and shown. The first two
 * theories call NumberAnswer directly, without a host. The tests after them boot the Question
 * script, or a variant made by string replacement, execute Pregunta_1, send an answer and run the
 * host before reading the box, the error counter or the Chosen event. The last theory stops at
 * load, where a faulty script must leave the flowchart unloaded with an error that points to a
 * line.
 */
using Aventura.Engine.Dialogue;
using Aventura.Engine.Logging;

namespace Aventura.Engine.Tests.Dialogue;

public class NumberAnswerTests
{
    /// <summary>
    /// The comma is the decimal mark and a point is refused, so "2.000" is taken neither for 2 nor
    /// for 2000. A space may set off a group of three digits, as in "25 000", but "1 2" is refused.
    /// Both the hyphen and the typographic minus sign negate. A comma needs digits on both sides.
    /// Rows with another reading than Number expect the out value to be 0.
    /// </summary>
    public static TheoryData<string, NumberReading, double> Readings =>
        new()
        {
            { "12", NumberReading.Number, 12 },
            { "12,5", NumberReading.Number, 12.5 },
            { "12,50", NumberReading.Number, 12.5 },
            { "007", NumberReading.Number, 7 },
            { "0,25", NumberReading.Number, 0.25 },
            { "  40 ", NumberReading.Number, 40 },
            { "25 000", NumberReading.Number, 25000 },
            { "-3", NumberReading.Number, -3 },
            { "−3", NumberReading.Number, -3 },
            { "", NumberReading.Empty, 0 },
            { "   ", NumberReading.Empty, 0 },
            { "1234567890123", NumberReading.TooLong, 0 },
            { "doce", NumberReading.NotANumber, 0 },
            { "12,", NumberReading.NotANumber, 0 },
            { ",5", NumberReading.NotANumber, 0 },
            { "1,2,3", NumberReading.NotANumber, 0 },
            { "2.000", NumberReading.NotANumber, 0 },
            { "1 2", NumberReading.NotANumber, 0 },
            { "3-", NumberReading.NotANumber, 0 },
            { "--3", NumberReading.NotANumber, 0 },
        };

    [Theory]
    [MemberData(nameof(Readings))]
    public void A_typed_answer_reads_as_a_number_or_says_why_not(string typed, NumberReading expected, double value)
    {
        Assert.Equal(expected, NumberAnswer.Read(typed, out var read));
        Assert.Equal((decimal)value, read);
        // Holds in both directions: a Number has no hint, and Empty, TooLong and NotANumber must
        // each have one to show.
        Assert.Equal(expected == NumberReading.Number, NumberAnswer.Hint(expected) == null);
    }

    /// <summary>
    /// A four-digit value stays ungrouped (2000) while a five-digit one gets its space, and
    /// trailing decimal zeros are not written. The values are double because an attribute argument
    /// cannot be a decimal.
    /// </summary>
    [Theory]
    [InlineData(12.5, "12,5")]
    [InlineData(2000, "2000")]
    [InlineData(25000, "25 000")]
    [InlineData(0.25, "0,25")]
    [InlineData(7.10, "7,1")]
    public void A_value_is_written_as_the_child_reads_it(double value, string written) =>
        Assert.Equal(written, NumberAnswer.Format((decimal)value));

    private const string Question = """
        variables:
          contador_error_1: 0
        blocks:
          Pregunta_1:
            - number:
                who: "Doña Marta"
                text: "Guardo 24 huevos en cajas de 6. ¿Cuántas cajas lleno?"
                unit: "cajas"
                answers:
                  - value: 4
                    do:
                      - say: "¡Muy bien!"
                  - value: 18
                    tag: "resta en lugar de dividir"
                    do:
                      - add: { var: contador_error_1, value: 1 }
                      - say: "Restaste."
                      - call: Pregunta_1
                other:
                  do:
                    - add: { var: contador_error_1, value: 1 }
                    - say: "Inténtalo otra vez."
                    - call: Pregunta_1
        """;

    /// <summary>
    /// Columns are the typed text, the text and tag that Chosen reports, the line then said, and
    /// the error count. Matching goes by value, so "004" and "4,00" both run answer 4 and are
    /// reported as "4". The sign counts: "-4" falls to the other branch.
    /// </summary>
    public static TheoryData<string, string, string?, string, int> Answers =>
        new()
        {
            { "4", "4", null, "¡Muy bien!", 0 },
            { "004", "4", null, "¡Muy bien!", 0 },
            { "4,00", "4", null, "¡Muy bien!", 0 },
            { " 18 ", "18", "resta en lugar de dividir", "Restaste.", 1 },
            { "5", "5", NumberCommand.OtherTag, "Inténtalo otra vez.", 1 },
            { "-4", "-4", NumberCommand.OtherTag, "Inténtalo otra vez.", 1 },
        };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_typed_value_runs_the_answer_of_equal_value_or_the_other_one(string typed, string heardText, string? tag, string said, int errors)
    {
        var (host, fc) = DialogueScenes.Boot(Question);
        // A variable from a deconstruction cannot itself be declared with using, so this second
        // one disposes the host at the end of the test.
        using var _ = host;
        var heard = new List<(string Text, string? Tag)>();
        fc.Chosen += c => heard.Add((c.Text, c.Tag));
        var box = host.Runtime.Dialogue;

        fc.ExecuteBlock("Pregunta_1");
        Assert.True(box.IsNumberEntry);
        Assert.Equal(("Doña Marta", "cajas"), (box.Speaker, box.Unit));
        Assert.Equal(NumberReading.Number, host.Answer(typed));
        host.Run(2);

        Assert.Equal(said, box.Text);
        Assert.Equal(errors, fc.GetIntegerVariable("contador_error_1"));
        // Comparing the whole list also proves that one answer raises Chosen once, even though the
        // branch ends by calling the question again.
        Assert.Equal([(heardText, tag)], heard);
    }

    [Theory]
    [InlineData("cuatro")]
    [InlineData("")]
    [InlineData("4,5,6")]
    [InlineData("1234567890123")]
    public void Text_that_is_not_a_number_is_answered_on_screen_and_counts_nothing(string typed)
    {
        var (host, fc) = DialogueScenes.Boot(Question);
        using var _ = host;
        var heard = 0;
        fc.Chosen += _ => heard++;
        var box = host.Runtime.Dialogue;

        fc.ExecuteBlock("Pregunta_1");
        Assert.NotEqual(NumberReading.Number, host.Answer(typed));
        host.Run(2);

        // A refused text leaves the question open: the entry stays, a hint appears, and neither
        // Chosen nor the counter moves. The "4" sent afterwards must still be accepted.
        Assert.True(box.IsNumberEntry);
        Assert.NotEmpty(box.Hint);
        Assert.Equal((0, 0), (heard, fc.GetIntegerVariable("contador_error_1")));
        Assert.DoesNotContain(host.Runtime.Log.Lines, l => l.Level >= LogLevelKind.Warning);
        host.Answer("4");
        host.Run(2);
        Assert.Equal("¡Muy bien!", box.Text);
    }

    [Fact]
    public void The_keys_type_up_to_twelve_characters_take_one_back_and_send()
    {
        var (host, fc) = DialogueScenes.Boot(Question);
        using var _ = host;
        var box = host.Runtime.Dialogue;
        fc.ExecuteBlock("Pregunta_1");

        box.TypeEntry("1234567890123");
        // The thirteenth character is dropped and a hint tells the child so; the false in the
        // tuple means that the hint is not empty.
        Assert.Equal(("123456789012", false), (box.Entry, box.Hint.Length == 0));
        // Twelve steps empty the full entry. With fewer, leftover digits would stand before the
        // "18" typed next.
        for (var i = 0; i < 12; i++)
            box.Backspace();
        box.TypeEntry("18");
        Assert.Equal(("18", ""), (box.Entry, box.Hint));
        Assert.True(box.SubmitEntry(out var reading));
        Assert.Equal(NumberReading.Number, reading);
        host.Run(2);
        Assert.Equal("Restaste.", box.Text);
    }

    [Fact]
    public void A_value_filled_by_the_scene_is_compared_with_what_it_holds_now()
    {
        // The placeholder is quoted because a bare brace would open a YAML mapping. Both texts are
        // set only after boot, so the question and the comparison have to use the values held at
        // run time.
        var yaml = Question.Replace("value: 4\n", "value: \"{cajas}\"\n").Replace("24 huevos", "{huevos} huevos");
        var (host, fc) = DialogueScenes.Boot(yaml, s => s.CreateObject("Numeros").AddComponent<Filler>().names = ["cajas", "huevos"]);
        using var _ = host;
        fc.SetText("cajas", "7");
        fc.SetText("huevos", "42");
        var box = host.Runtime.Dialogue;

        fc.ExecuteBlock("Pregunta_1");
        Assert.Equal("Guardo 42 huevos en cajas de 6. ¿Cuántas cajas lleno?", box.Text);
        host.Answer("7");
        host.Run(2);
        Assert.Equal("¡Muy bien!", box.Text);
    }

    /// <summary>
    /// Declares to the flowchart which names the scene will fill. Without such a declaration a
    /// placeholder is refused at load, as the {huevos} row of Refusals shows.
    /// </summary>
    private sealed class Filler : Component, IFlowchartUser
    {
        /// <summary>
        /// Assigned after AddComponent has returned, so needs collected during that call would
        /// still see the empty array.
        /// </summary>
        public string[] names = [];

        public void DeclareFlowchartNeeds(FlowchartNeeds needs) => needs.Fills(gameObject.Scene.Find("Dialogo")?.GetComponent<Flowchart>(), names);
    }

    public static TheoryData<string, string, int> Refusals =>
        new()
        {
            { Question.Replace("value: 18", "value: 4"), "dos veces", 13 },
            { Question.Replace("value: 18", "value: dieciocho"), "dieciocho", 13 },
            { Question.Replace("        other:\n", "        otro:\n"), "otro", 19 },
            { Question.Replace("24 huevos", "{huevos} huevos"), "{huevos}", 6 },
            { Question.Replace("24 huevos", "{24} huevos"), "llaves", 6 },
        };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_faulty_number_question_is_refused_at_load_with_its_line(string yaml, string mentions, int line)
    {
        var (host, fc) = DialogueScenes.Boot(yaml);
        using var _ = host;
        Assert.False(fc.IsLoaded);
        Assert.Contains(mentions, fc.LoadError);
        Assert.Contains($"{DialogueScenes.File}:{line}", fc.LoadError);
    }
}
