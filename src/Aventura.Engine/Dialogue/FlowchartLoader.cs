/*
 * Turns the YAML text of a flowchart into a FlowchartDocument, or throws at the first mistake it
 * meets. LoadFile and Parse do the work on each call, while the Shared pair keeps results in a
 * static dictionary keyed by file name and text. Parse makes a new Reader, whose fields gather
 * variables, blocks, calls and placeholders during one Read. Read loads the YAML, takes the
 * variables, then the blocks, and checks the calls last; Commands and Command recurse through
 * nested lists. Helpers such as Fields, Text and Integer check the shape of a node, and Error adds
 * file and line.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Aventura.Engine.Dialogue;

/// <summary>
/// Reads flowchart files (the format is described in Flowcharts.md beside this file) and checks
/// them whole: a missing block, an unknown command or field, an undeclared variable or bad YAML
/// throws a <see cref="FlowchartException"/> naming the file and line. Nothing here needs a scene,
/// so build-time checks can load every file the same way the game does.
/// </summary>
public static partial class FlowchartLoader
{
    public static FlowchartDocument LoadFile(string path) => Parse(ReadText(path), path);

    /// <param name="file">The name that messages give the text, usually its path.</param>
    public static FlowchartDocument Parse(string yaml, string file) => new Reader(file).Read(yaml);

    // Documents are never changed once read, so every flowchart of the same text shares one: a level
    // loaded again, or ten question points of one kind, parse their YAML once per run.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string File, string Yaml), FlowchartDocument> parsed = new();

    /// <summary>Like <see cref="Parse"/>, but reads each distinct text once per run.</summary>
    public static FlowchartDocument ParseShared(string yaml, string file) =>
        parsed.TryGetValue((file, yaml), out var doc) ? doc : parsed.GetOrAdd((file, yaml), Parse(yaml, file));

    /// <summary>Like <see cref="LoadFile"/>, but reads each file once per run.</summary>
    public static FlowchartDocument LoadFileShared(string path) =>
        ParseShared(ReadText(path), path);

    private static string ReadText(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FlowchartException(path, 0, $"no se pudo leer el archivo: {e.Message}", e);
        }
    }

    /// <summary>
    /// Matches the pair of positions at the front of a YamlDotNet message. Read cuts it off because
    /// the exception already carries the line; a message without that prefix stays whole.
    /// </summary>
    [GeneratedRegex(@"^\(Line: \d+, Col: \d+, Idx: \d+\) - \(Line: \d+, Col: \d+, Idx: \d+\): ")]
    private static partial Regex YamlMarks();

    private sealed partial class Reader(string file)
    {
        /// <summary>
        /// Serves both the test for unknown commands and the list shown in messages. A name added
        /// here also needs a case in the switch of Command, whose default arm reads whatever is
        /// left as "wait".
        /// </summary>
        private static readonly string[] CommandNames =
        [
            "say",
            "menu",
            "set",
            "add",
            "if",
            "call",
            "invoke",
            "show",
            "hide",
            "play",
            "wait",
            "number",
            "check",
        ];

        /// <summary>
        /// Name to initial value. It must be full before any block is read, because Declared looks
        /// names up here while commands are being parsed.
        /// </summary>
        private readonly Dictionary<string, int> variables = new(StringComparer.Ordinal);
        private readonly Dictionary<string, FlowBlock> blocks = new(StringComparer.Ordinal);
        /// <summary>
        /// Every call made by Call, kept until all the blocks are known, so that a block can call
        /// itself or one written further down.
        /// </summary>
        private readonly List<CallCommand> calls = [];

        /// <summary>
        /// Meant to run once per Reader: the fields are not cleared, so a second run would find the
        /// names of the first already taken.
        /// </summary>
        public FlowchartDocument Read(string yaml)
        {
            var stream = new YamlStream();
            try
            {
                stream.Load(new StringReader(yaml));
            }
            catch (YamlException e)
            {
                var reason = YamlMarks().Replace(e.Message, "");
                throw new FlowchartException(file, Line(e.Start), $"YAML no válido: {reason}", e);
            }
            if (stream.Documents.Count == 0)
                throw new FlowchartException(file, 0, "el archivo está vacío");
            if (stream.Documents.Count > 1)
                throw Error(stream.Documents[1].RootNode, "el archivo tiene más de un documento YAML");
            var root = stream.Documents[0].RootNode as YamlMappingNode;
            if (root == null)
                throw Error(stream.Documents[0].RootNode, "se esperaban las claves \"variables\" y \"blocks\"");
            // Both sections may be missing, which leaves their dictionary empty; any other key at
            // the top level is refused.
            var fields = Fields(root, "el archivo", "variables", "blocks");
            // Variables come first whatever their place in the file, since "set", "add" and "if"
            // inside the blocks are checked against them as they are read.
            if (fields.TryGetValue("variables", out var vars))
                ReadVariables(vars);
            if (fields.TryGetValue("blocks", out var bl))
                ReadBlocks(bl);
            // Only now are all block names known. The error carries the line of the call, not that
            // of the block that holds it.
            foreach (var call in calls)
                if (!blocks.ContainsKey(call.Block))
                    throw new FlowchartException(file, call.Line, $"no existe el bloque \"{call.Block}\"");
            return new FlowchartDocument(file, variables, blocks)
            {
                VariablesLine = KeyLine(root, "variables"),
                BlocksLine = KeyLine(root, "blocks"),
                Placeholders = placeholders,
            };
        }

        // Where a missing variable or block would be added: the line of its section, else the first line.
        private static int KeyLine(YamlMappingNode root, string key)
        {
            foreach (var k in root.Children.Keys)
                if (k is YamlScalarNode { Value: var v } && v == key)
                    return Math.Max(1, Line(k.Start));
            return 1;
        }

        /// <summary>
        /// The value is parsed before the name is added, so a declaration that is both repeated and
        /// not an integer is reported for its value.
        /// </summary>
        private void ReadVariables(YamlNode node)
        {
            foreach (var (key, value) in Entries(node, "variables"))
            {
                var name = Text(key, "el nombre de la variable");
                if (!variables.TryAdd(name, Integer(value, $"el valor inicial de \"{name}\"")))
                    throw Error(key, $"la variable \"{name}\" está declarada dos veces");
            }
        }

        private void ReadBlocks(YamlNode node)
        {
            foreach (var (key, value) in Entries(node, "blocks"))
            {
                var name = Text(key, "el nombre del bloque");
                // Tested before the body is read, so a repeated name is reported ahead of any
                // mistake inside the second body.
                if (blocks.ContainsKey(name))
                    throw Error(key, $"el bloque \"{name}\" está definido dos veces");
                blocks[name] = new FlowBlock(name, Line(key.Start), Commands(value, $"el bloque \"{name}\""));
            }
        }

        /// <summary>
        /// Reads the list under a block, "do", "then", "else", "right" or "wrong". A key with
        /// nothing after it gives an empty list, while a lone command without "- " is refused.
        /// Nested lists come back here through Command.
        /// </summary>
        private List<FlowCommand> Commands(YamlNode node, string what)
        {
            var list = new List<FlowCommand>();
            if (IsEmpty(node))
                return list;
            if (node is not YamlSequenceNode seq)
                throw Error(node, $"{what} debe ser una lista de órdenes (cada una empieza con \"- \")");
            foreach (var item in seq)
                list.Add(Command(item));
            return list;
        }

        private FlowCommand Command(YamlNode item)
        {
            if (item is not YamlMappingNode map || map.Children.Count == 0)
                throw Error(item, $"se esperaba una orden como \"say: ...\" ({Known()})");
            // The first key names the command, so the order of the keys in the item matters,
            // except for "if".
            if (map.Children.First().Key is not YamlScalarNode first)
                throw Error(map, $"se esperaba una orden como \"say: ...\" ({Known()})");
            var name = first.Value ?? "";
            // "if" is the one command spread over several keys of the same item, so it must be
            // split off before the single-key test below. Looking for "then" and "else" as well
            // accepts them in any order, and lets If explain what is wrong when the "if" itself is
            // missing.
            if (name == "if" || map.Children.Keys.Any(k => k is YamlScalarNode { Value: "then" or "else" }))
                return If(map);
            if (!CommandNames.Contains(name))
                throw Error(first, $"orden desconocida \"{name}\" ({Known()})");
            // A second key usually means that the "- " of the next command was forgotten.
            if (map.Children.Count > 1)
                throw Error(map, "cada elemento de la lista lleva una sola orden");
            var arg = map.Children.First().Value;
            var line = Line(first.Start);
            // The names were checked above, so the default arm can only be "wait".
            return name switch
            {
                "say" => Say(arg, line),
                "menu" => Menu(arg, line),
                "set" or "add" => Variable(arg, line, name == "add"),
                "call" => Call(arg, line),
                "invoke" => Invoke(arg, line),
                "show" or "hide" => new ShowCommand(line, Text(arg, $"el objeto de \"{name}\""), name == "show"),
                "play" => new PlayCommand(line, Text(arg, "el objeto de \"play\"")),
                "number" => Number(arg, line),
                "check" => Check(arg, line),
                _ => Wait(arg, line),
            };
        }

        /// <summary>
        /// Takes two forms: a plain text, which leaves the speaker empty, or a mapping with "text"
        /// and an optional "who".
        /// </summary>
        private SayCommand Say(YamlNode arg, int line)
        {
            if (arg is YamlScalarNode)
                return new SayCommand(line, "", Shown(arg, Text(arg, "el texto de \"say\"")));
            var f = Fields(arg, "\"say\"", "who", "text");
            return new SayCommand(line, Optional(f, "who"), Shown(arg, Required(f, "text", arg, "\"say\"")));
        }

        private MenuCommand Menu(YamlNode arg, int line)
        {
            var f = Fields(arg, "\"menu\"", "who", "text", "choices");
            // The error points at "choices" when it is there but is empty or not a list, and at
            // the whole menu when it is missing.
            if (!f.TryGetValue("choices", out var choicesNode) || choicesNode is not YamlSequenceNode seq || seq.Children.Count == 0)
                throw Error(f.GetValueOrDefault("choices") ?? arg, "\"menu\" necesita \"choices\": una lista de opciones");
            var choices = new List<MenuChoice>();
            foreach (var c in seq)
            {
                var cf = Fields(c, "una opción", "text", "do", "block", "tag", "desliz");
                var text = Shown(c, Required(cf, "text", c, "una opción"));
                // Compares the texts exactly as written, with any {names} still unfilled.
                if (choices.Any(o => o.Text == text))
                    throw Error(cf["text"], $"la opción \"{text}\" aparece dos veces en el mismo menú");
                if (cf.ContainsKey("do") && cf.ContainsKey("block"))
                    throw Error(c, "una opción lleva \"do\" o \"block\", no los dos");
                // A "block" becomes a list with one call, so a choice holds a command list in
                // either form; with neither field the list is empty.
                List<FlowCommand> commands;
                if (cf.TryGetValue("block", out var block))
                    commands = [Call(block, Line(block.Start))];
                else
                    commands = cf.TryGetValue("do", out var d) ? Commands(d, $"\"do\" de la opción \"{text}\"") : [];
                if (cf.ContainsKey("tag") && cf.ContainsKey("desliz"))
                    throw Error(c, "una opción lleva \"tag\" (un error de concepto) o \"desliz\", no los dos");
                var slip = cf.TryGetValue("desliz", out var desliz);
                var label = slip ? desliz : cf.GetValueOrDefault("tag");
                choices.Add(new MenuChoice(Line(c.Start), text, commands, label is null ? null : Tag(label), slip));
            }
            return new MenuCommand(line, Optional(f, "who"), Shown(arg, Optional(f, "text")), choices);
        }

        /// <summary>
        /// A quoted "" gets past Text, which only refuses unquoted blanks, so the empty case is
        /// tested again here. The text is returned untrimmed.
        /// </summary>
        private string Tag(YamlNode node)
        {
            var tag = Text(node, "el texto de \"tag\" o \"desliz\"");
            if (tag.Trim().Length == 0 || tag.Contains('\n') || tag.Contains('\r'))
                throw Error(node, "\"tag\" y \"desliz\" son un texto de una línea, no vacío");
            return tag;
        }

        /// <summary>
        /// Shared by "set" and "add", told apart by the flag. The value must be a written integer;
        /// the name of another variable is not accepted.
        /// </summary>
        private VariableCommand Variable(YamlNode arg, int line, bool add)
        {
            var what = add ? "\"add\"" : "\"set\"";
            var f = Fields(arg, what, "var", "value");
            var name = Required(f, "var", arg, what);
            Declared(name, f["var"]);
            if (!f.TryGetValue("value", out var value))
                throw Error(arg, $"a {what} le falta \"value\"");
            return new VariableCommand(line, name, Integer(value, $"\"value\" de {what}"), add);
        }

        private IfCommand If(YamlMappingNode map)
        {
            var f = Fields(map, "\"if\"", "if", "then", "else");
            if (!f.TryGetValue("if", out var testNode))
                throw Error(map, "\"then\" y \"else\" van con un \"if\" en el mismo elemento");
            if (!f.TryGetValue("then", out var thenNode))
                throw Error(map, "a \"if\" le falta \"then\"");
            var test = Comparison(testNode);
            // "else" is read before "then", so when both hold a mistake the one in "else" is
            // reported.
            var otherwise = f.TryGetValue("else", out var e) ? Commands(e, "\"else\"") : [];
            return new IfCommand(Line(testNode.Start), test, Commands(thenNode, "\"then\""), otherwise);
        }

        /// <summary>
        /// Splits on spaces, so "vidas &gt;= 3" gives three parts and is valid, while "vidas&gt;=3"
        /// is a single part and is refused. The left side must be a declared variable.
        /// </summary>
        private Comparison Comparison(YamlNode node)
        {
            var text = Text(node, "la condición de \"if\"");
            var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var op = parts.Length == 3 ? Op(parts[1]) : null;
            if (op == null)
                throw Error(node, $"condición no válida \"{text}\": se escribe \"variable operador valor\", con == != < <= > >=");
            Declared(parts[0], node);
            // A right side that parses as an integer is taken as a number, even if a variable has
            // that name. Otherwise it must be a declared variable, and the number slot is filled
            // with 0.
            if (int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
                return new Comparison(parts[0], op.Value, number, null);
            Declared(parts[2], node);
            return new Comparison(parts[0], op.Value, 0, parts[2]);
        }

        private static CompareOp? Op(string text) =>
            text switch
            {
                "==" => CompareOp.Equal,
                "!=" => CompareOp.NotEqual,
                "<" => CompareOp.Less,
                "<=" => CompareOp.LessOrEqual,
                ">" => CompareOp.Greater,
                ">=" => CompareOp.GreaterOrEqual,
                _ => null,
            };

        /// <summary>
        /// The "call" command and the "block" of a choice or answer all come through here. A
        /// CallCommand built elsewhere would miss the list and its block name would not be checked.
        /// </summary>
        private CallCommand Call(YamlNode arg, int line)
        {
            var call = new CallCommand(line, Text(arg, "el bloque de \"call\""));
            calls.Add(call);
            return call;
        }

        private InvokeCommand Invoke(YamlNode arg, int line)
        {
            var f = Fields(arg, "\"invoke\"", "object", "component", "method", "args");
            var args = new List<InvokeArgument>();
            if (f.TryGetValue("args", out var a))
            {
                if (a is not YamlSequenceNode seq)
                    throw Error(a, "\"args\" debe ser una lista, por ejemplo [3, \"hola\"]");
                foreach (var item in seq)
                {
                    if (item is not YamlScalarNode s)
                        throw Error(item, "cada argumento es un número, un texto, true o false");
                    // The quotes are noted because the text alone loses them: [3, "3"] gives the
                    // same value twice, the first unquoted and the second quoted.
                    args.Add(new InvokeArgument(s.Value ?? "", s.Style is ScalarStyle.SingleQuoted or ScalarStyle.DoubleQuoted));
                }
            }
            return new InvokeCommand(
                line,
                Required(f, "object", arg, "\"invoke\""),
                Required(f, "component", arg, "\"invoke\""),
                Required(f, "method", arg, "\"invoke\""),
                args
            );
        }

        private WaitCommand Wait(YamlNode arg, int line)
        {
            var text = Text(arg, "los segundos de \"wait\"");
            var number = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds);
            // Written as a negated test so that NaN is refused along with negative numbers; zero
            // is allowed. The parse uses the invariant culture, so "1.5" is read and "1,5" is not.
            if (!number || !(seconds >= 0) || float.IsInfinity(seconds))
                throw Error(arg, $"\"wait\" lleva un número de segundos (por ejemplo 1.5), no \"{text}\"");
            return new WaitCommand(line, seconds);
        }

        /// <summary>
        /// Only meaningful once ReadVariables has run.
        /// </summary>
        private void Declared(string name, YamlNode at)
        {
            if (!variables.ContainsKey(name))
                throw Error(at, $"la variable \"{name}\" no está declarada en \"variables\"");
        }

        /// <summary>
        /// An iterator, so the shape of the node is checked when the caller's loop starts and not
        /// at the call. An empty section yields nothing.
        /// </summary>
        private IEnumerable<(YamlNode Key, YamlNode Value)> Entries(YamlNode node, string what)
        {
            if (IsEmpty(node))
                yield break;
            if (node is not YamlMappingNode map)
                throw Error(node, $"\"{what}\" debe ser una lista de \"nombre: valor\"");
            foreach (var (k, v) in map.Children)
                yield return (k, v);
        }

        /// <summary>
        /// Refuses a field outside the allowed list, so a misspelt name is reported instead of
        /// ignored. Missing fields are simply absent from the result, and the caller decides
        /// whether that matters.
        /// </summary>
        private Dictionary<string, YamlNode> Fields(YamlNode node, string what, params string[] allowed)
        {
            if (node is not YamlMappingNode map)
                throw Error(node, $"{what} lleva los campos {string.Join(", ", allowed)}");
            var result = new Dictionary<string, YamlNode>(StringComparer.Ordinal);
            foreach (var (k, v) in map.Children)
            {
                var key = Text(k, "el nombre de un campo");
                if (!allowed.Contains(key))
                    throw Error(k, $"campo desconocido \"{key}\" en {what} (se admiten: {string.Join(", ", allowed)})");
                result[key] = v;
            }
            return result;
        }

        /// <summary>
        /// A missing field is reported at its owner, a field left empty at its own node by Text.
        /// </summary>
        private string Required(Dictionary<string, YamlNode> fields, string key, YamlNode owner, string what)
        {
            if (!fields.TryGetValue(key, out var node))
                throw Error(owner, $"a {what} le falta \"{key}\"");
            return Text(node, $"\"{key}\" de {what}");
        }

        /// <summary>
        /// Missing and empty both give "", but a list or mapping in its place still throws in Text.
        /// </summary>
        private string Optional(Dictionary<string, YamlNode> fields, string key) =>
            fields.TryGetValue(key, out var node) && !IsEmpty(node) ? Text(node, $"\"{key}\"") : "";

        /// <summary>
        /// Refuses lists, mappings and blank plain values; a quoted "" is accepted and returned.
        /// The blank test covers null, so the value returned is a real string.
        /// </summary>
        private string Text(YamlNode node, string what)
        {
            if (node is not YamlScalarNode s || IsEmpty(node))
                throw Error(node, $"falta {what} (se esperaba un texto)");
            return s.Value!;
        }

        /// <summary>
        /// Accepts digits with an optional sign, such as "-3". Decimals, spaces and values outside
        /// the range of int are refused.
        /// </summary>
        private int Integer(YamlNode node, string what)
        {
            var text = Text(node, what);
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
                throw Error(node, $"{what} debe ser un número entero, no \"{text}\"");
            return value;
        }

        /// <summary>
        /// Only unquoted values count as empty: a plain null or ~ does, while "null" in quotes is
        /// an ordinary text.
        /// </summary>
        private static bool IsEmpty(YamlNode node) =>
            node is YamlScalarNode { Style: ScalarStyle.Plain or ScalarStyle.Any, Value: null or "" or "~" or "null" };

        private static string Known() => "se admiten: " + string.Join(", ", CommandNames);

        private FlowchartException Error(YamlNode node, string reason) => new(file, Line(node.Start), reason);

        /// <summary>
        /// Capped before the cast, so a huge line number cannot overflow int.
        /// </summary>
        private static int Line(Mark mark) => (int)Math.Min(int.MaxValue, mark.Line);
    }
}
