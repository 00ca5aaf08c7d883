/*
 * Resolves and type-checks ahead of time the reflection calls, objects and audio sources that a
 * flowchart needs, so that running a command takes only a dictionary lookup. Resolve walks every
 * block with a Resolver, which writes into the dictionary of the FlowchartLinks being built, and
 * the typed accessors read it back by command. The first failure throws a FlowchartException,
 * which Flowchart catches, leaving the document unset. Methods are chosen by a cost summed over
 * the arguments: the lowest total wins and a tie is refused.
 */
using System.Globalization;
using System.Reflection;
using Aventura.Engine.Audio;

namespace Aventura.Engine.Dialogue;

/// <summary>A resolved invoke: the component, the method and the converted arguments.</summary>
internal sealed record LinkedCall(Component Target, MethodInfo Method, object?[] Arguments);

/// <summary>
/// The scene objects a document's commands name, found once when the flowchart starts.
/// Anything that cannot be found is a load error with the command's line, like a missing block.
/// </summary>
internal sealed class FlowchartLinks
{
    /// <summary>
    /// Keyed by command instance, since commands define no equality of their own: two identical
    /// lines in the file have separate entries. The value is a LinkedCall for invoke and check, a
    /// GameObject for show and an AudioSource for play; the accessors cast to these, so what Walk
    /// stores must match.
    /// </summary>
    private readonly Dictionary<FlowCommand, object> targets = [];

    private FlowchartLinks() { }

    public LinkedCall Call(InvokeCommand c) => (LinkedCall)targets[c];

    public GameObject Object(ShowCommand c) => (GameObject)targets[c];

    public AudioSource Source(PlayCommand c) => (AudioSource)targets[c];

    public LinkedCall Call(CheckCommand c) => (LinkedCall)targets[c];

    public static FlowchartLinks Resolve(FlowchartDocument document, Func<string, GameObject?> find)
    {
        var links = new FlowchartLinks();
        var resolver = new Resolver(document.File, find, links.targets);
        // Walking every block covers the targets of call commands too, so Walk need not follow
        // calls, which could loop between blocks.
        foreach (var block in document.Blocks.Values)
            resolver.Walk(block.Commands);
        return links;
    }

    private sealed class Resolver(string file, Func<string, GameObject?> find, Dictionary<FlowCommand, object> into)
    {
        public void Walk(IReadOnlyList<FlowCommand> commands)
        {
            foreach (var c in commands)
            {
                // Commands without a case, such as say or wait, get no entry. A new command type
                // that holds branches needs its own case here, or the commands nested in it stay
                // unlinked and their lookup throws when they run.
                switch (c)
                {
                    case InvokeCommand i:
                        into[c] = Link(i);
                        break;
                    case ShowCommand s:
                        into[c] = Find(s.ObjectName, s.Line);
                        break;
                    case PlayCommand p:
                        into[c] =
                            Find(p.ObjectName, p.Line).GetComponent<AudioSource>()
                            ?? throw Fail(p.Line, $"el objeto \"{p.ObjectName}\" no tiene fuente de sonido (AudioSource)");
                        break;
                    case IfCommand f:
                        Walk(f.Then);
                        Walk(f.Else);
                        break;
                    case MenuCommand m:
                        foreach (var choice in m.Choices)
                            Walk(choice.Commands);
                        break;
                    case NumberCommand n:
                        foreach (var answer in n.Answers)
                            Walk(answer.Commands);
                        Walk(n.Other.Commands);
                        break;
                    case CheckCommand k:
                        // Stored under the check command itself, not under its inner invoke, so
                        // only the CheckCommand overload of Call finds it. The return type must be
                        // exactly CheckVerdict; a method returning object is refused even if it
                        // yields one.
                        var check = Link(k.Call);
                        if (check.Method.ReturnType != typeof(CheckVerdict))
                            throw Fail(k.Line, $"\"{k.Call.Component}.{k.Call.Method}\" no responde un {nameof(CheckVerdict)}, así que \"check\" no puede usarlo");
                        into[c] = check;
                        Walk(k.Right);
                        Walk(k.Wrong);
                        break;
                }
            }
        }

        private GameObject Find(string name, int line) =>
            find(name) ?? throw Fail(line, $"no hay ningún objeto llamado \"{name}\" en la escena");

        private LinkedCall Link(InvokeCommand c)
        {
            var go = Find(c.ObjectName, c.Line);
            // When several live components match the name, the first in the object's order is
            // taken.
            var target =
                go.Components.FirstOrDefault(k => !k.Destroyed && IsNamed(k.GetType(), c.Component))
                ?? throw Fail(c.Line, $"el objeto \"{c.ObjectName}\" no tiene el componente \"{c.Component}\"");
            // The search uses the component's actual type, so methods added by a subclass are
            // found even when the file names a base type. Static methods are left out, and so are
            // open generic ones, which cannot be invoked without type arguments.
            var named = target
                .GetType()
                .GetMethods(BindingFlags.Public | BindingFlags.Instance)
                .Where(m => m.Name == c.Method && !m.ContainsGenericParameters)
                .ToList();
            if (named.Count == 0)
                throw Fail(c.Line, $"el componente \"{c.Component}\" no tiene ningún método público \"{c.Method}\"");
            LinkedCall? best = null;
            var bestCost = int.MaxValue;
            var tie = false;
            foreach (var m in named)
            {
                // An equal cost must get past this test so that the next line can record the tie;
                // a cheaper method found later clears it. The arguments (1, 2) cost 0+2 for (int,
                // string) and 1+1 for (float, float), so that pair ties and is refused.
                if (!TryConvert(m.GetParameters(), c.Arguments, out var values, out var cost) || cost > bestCost)
                    continue;
                tie = cost == bestCost;
                bestCost = cost;
                best = new LinkedCall(target, m, values);
            }
            var written = string.Join(", ", c.Arguments.Select(a => a.Quoted ? $"\"{a.Text}\"" : a.Text));
            if (best == null)
                throw Fail(c.Line, $"\"{c.Component}.{c.Method}\" no acepta los argumentos ({written})");
            if (tie)
                throw Fail(
                    c.Line,
                    $"\"{c.Component}.{c.Method}\" tiene varias versiones que aceptan ({written}): "
                        + "escribe los textos entre comillas o los números con decimales"
                );
            return best;
        }

        /// <summary>A component is named by its type or by any type it derives from, short or full name.</summary>
        private static bool IsNamed(Type type, string name)
        {
            // Stops before Component, so that the shared base name does not match every component.
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                if (t.Name == name || t.FullName == name)
                    return true;
            return false;
        }

        private static bool TryConvert(ParameterInfo[] parameters, IReadOnlyList<InvokeArgument> args, out object?[] values, out int cost)
        {
            values = new object?[parameters.Length];
            cost = 0;
            // The counts must match exactly: optional parameters have to be written out, and a
            // params array counts as one parameter.
            if (parameters.Length != args.Count)
                return false;
            for (var i = 0; i < parameters.Length; i++)
            {
                if (!TryConvert(args[i], parameters[i].ParameterType, out values[i], out var c))
                    return false;
                cost += c;
            }
            return true;
        }

        // The cost prefers the reading a teacher most likely meant: 3 is an int before a float before a text.
        private static bool TryConvert(InvokeArgument arg, Type type, out object? value, out int cost)
        {
            value = null;
            cost = 0;
            var inv = CultureInfo.InvariantCulture;
            if (type == typeof(string))
            {
                value = arg.Text;
                // Unquoted text given to a string costs more than any number or bool reading, so 3
                // goes to an int overload (0) or a float one (1) before a string one (2). Quoted
                // text fits only a string, at no cost.
                cost = arg.Quoted ? 0 : 2;
                return true;
            }
            if (arg.Quoted)
                return false;
            // The invariant culture makes the point the decimal mark on every machine. An int
            // takes only digits and a leading sign, so 3.0 does not fit one, nor does a value
            // beyond its range.
            if (type == typeof(int) && int.TryParse(arg.Text, NumberStyles.AllowLeadingSign, inv, out var i))
                value = i;
            else if (type == typeof(float) && float.TryParse(arg.Text, NumberStyles.Float, inv, out var f))
                value = f;
            else if (type == typeof(double) && double.TryParse(arg.Text, NumberStyles.Float, inv, out var d))
                value = d;
            else if (type == typeof(bool) && bool.TryParse(arg.Text, out var b))
                value = b;
            else
                return false;
            // A whole number costs 1 as float or double so that an int overload wins, while 3.0
            // costs 0. Float and double cost the same, so overloads that differ only in that tie.
            if (type == typeof(float) || type == typeof(double))
                cost = int.TryParse(arg.Text, NumberStyles.AllowLeadingSign, inv, out _) ? 1 : 0;
            return true;
        }

        private FlowchartException Fail(int line, string reason) => new(file, line, reason);
    }
}
