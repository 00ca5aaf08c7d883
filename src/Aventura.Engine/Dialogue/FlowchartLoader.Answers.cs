/*
 * Adds {names} in texts and the "number" and "check" commands to the flowchart reader. Command
 * hands their YAML to Number or Check, which take the fields with Fields, Required and Optional
 * and turn nested lists into commands through Commands. Shown passes a text through PlaceholdersIn
 * and records its names in placeholders, a dictionary that one Reader shares among its texts and
 * that Read puts in the document. A mistake is thrown as an Error at the YAML node concerned.
 */
using System.Text.RegularExpressions;
using YamlDotNet.RepresentationModel;

namespace Aventura.Engine.Dialogue;

public static partial class FlowchartLoader
{
    [GeneratedRegex(@"\{([^{}]*)\}")]
    private static partial Regex Braces();

    [GeneratedRegex(@"^[A-Za-z_][A-Za-z0-9_]*$")]
    private static partial Regex Name();

    /// <summary>The {names} written in a text, in order; null when a brace is not part of one.</summary>
    public static IReadOnlyList<string>? PlaceholdersIn(string text)
    {
        // Repeated names stay in the list, and a text without braces gives an empty list, not
        // null.
        var names = new List<string>();
        foreach (Match m in Braces().Matches(text))
        {
            // "{}" and "{2x}" end here: the braces pair up but hold no valid name.
            if (!Name().IsMatch(m.Groups[1].Value))
                return null;
            names.Add(m.Groups[1].Value);
        }
        // With the whole pairs removed, any brace still there had no partner: "{a} y {b" leaves "
        // y {b" and gives null.
        var rest = Braces().Replace(text, "");
        return rest.Contains('{') || rest.Contains('}') ? null : names;
    }

    private sealed partial class Reader
    {
        private readonly Dictionary<string, int> placeholders = new(StringComparer.Ordinal);

        // A text the player reads may hold {names} that the scene fills in (the numbers of a question
        // drawn anew); each is noted with its first line, for the check that someone fills it.
        private string Shown(YamlNode at, string text)
        {
            var names =
                PlaceholdersIn(text)
                ?? throw Error(at, $"\"{text}\": las llaves encierran un nombre que pone la escena, como {{lado}}; no van sueltas");
            foreach (var n in names)
                placeholders.TryAdd(n, Line(at.Start));
            return text;
        }

        private NumberCommand Number(YamlNode arg, int line)
        {
            var f = Fields(arg, "\"number\"", "who", "text", "unit", "answers", "other");
            var text = Shown(arg, Required(f, "text", arg, "\"number\""));
            if (!f.TryGetValue("answers", out var answersNode) || answersNode is not YamlSequenceNode seq || seq.Children.Count == 0)
                throw Error(f.GetValueOrDefault("answers") ?? arg, "\"number\" necesita \"answers\": una lista de valores esperados");
            var answers = new List<MenuChoice>();
            // Keyed by the number and not by its text, so "12,5" and "12.5" count as the same
            // answer and the second is refused.
            var literal = new Dictionary<decimal, YamlNode>();
            foreach (var a in seq)
            {
                var af = Fields(a, "una respuesta", "value", "do", "block", "tag", "desliz");
                var value = Shown(a, Required(af, "value", a, "una respuesta"));
                // A value that is one {name} and nothing else has no number yet, so only its text
                // can be compared. "{lado} cm" fails this test, goes on to the number parse and is
                // refused there.
                if (PlaceholdersIn(value) is [_] && value.StartsWith('{') && value.EndsWith('}'))
                {
                    if (answers.Any(o => o.Text == value))
                        throw Error(af["value"], $"el valor {value} aparece dos veces en la misma pregunta");
                }
                else if (!NumberAnswer.TryParseWritten(value, out var number))
                    throw Error(af["value"], $"\"value\" es un número (12 o 12,5) o un nombre entre llaves ({{lado}}), no \"{value}\"");
                else if (!literal.TryAdd(number, af["value"]))
                    throw Error(af["value"], $"el valor {NumberAnswer.Format(number)} aparece dos veces en la misma pregunta");
                if (af.ContainsKey("tag") && af.ContainsKey("desliz"))
                    throw Error(a, "una respuesta lleva \"tag\" (un error de concepto) o \"desliz\", no los dos");
                // Tells which of the two fields gave the label; with neither, the tag is null and
                // slip is false.
                var slip = af.TryGetValue("desliz", out var desliz);
                var label = slip ? desliz : af.GetValueOrDefault("tag");
                answers.Add(new MenuChoice(Line(a.Start), value, Branch(af, a, $"la respuesta {value}"), label is null ? null : Tag(label), slip));
            }
            if (!f.TryGetValue("other", out var otherNode))
                throw Error(arg, "a \"number\" le falta \"other\": lo que pasa con cualquier otro número");
            var of = Fields(otherNode, "\"other\"", "do", "block");
            var other = new MenuChoice(Line(otherNode.Start), NumberCommand.OtherTag, Branch(of, otherNode, "\"other\""), NumberCommand.OtherTag);
            return new NumberCommand(line, Optional(f, "who"), text, Shown(arg, Optional(f, "unit")), answers, other);
        }

        /// <summary>
        /// Gives the commands of one answer. A block becomes a list with a single call, made
        /// through Call so that Read later checks its name; with neither field the list is empty.
        /// </summary>
        private List<FlowCommand> Branch(Dictionary<string, YamlNode> fields, YamlNode owner, string what)
        {
            if (fields.ContainsKey("do") && fields.ContainsKey("block"))
                throw Error(owner, $"{what} lleva \"do\" o \"block\", no los dos");
            if (fields.TryGetValue("block", out var block))
                return [Call(block, Line(block.Start))];
            return fields.TryGetValue("do", out var d) ? Commands(d, $"\"do\" de {what}") : [];
        }

        /// <summary>
        /// The method to ask is kept as an InvokeCommand without arguments, as "args" is not an
        /// allowed field here. Either branch may be missing, which gives an empty list.
        /// </summary>
        private CheckCommand Check(YamlNode arg, int line)
        {
            var f = Fields(arg, "\"check\"", "who", "object", "component", "method", "right", "wrong");
            var call = new InvokeCommand(
                line,
                Required(f, "object", arg, "\"check\""),
                Required(f, "component", arg, "\"check\""),
                Required(f, "method", arg, "\"check\""),
                []
            );
            var right = f.TryGetValue("right", out var r) ? Commands(r, "\"right\" de \"check\"") : [];
            var wrong = f.TryGetValue("wrong", out var w) ? Commands(w, "\"wrong\" de \"check\"") : [];
            return new CheckCommand(line, Optional(f, "who"), call, right, wrong);
        }
    }
}
