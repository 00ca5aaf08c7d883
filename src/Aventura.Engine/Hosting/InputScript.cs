using System.Globalization;
using System.Text;

namespace Aventura.Engine.Hosting;

public enum ScriptAction
{
    Press,
    Hold,
    Release,
    Type,
    Click,
    ClickOn,
    ClickGui,
    Mouse,
    Choose,
    Answer,
    Continue,
    Screenshot,
    Quit,
}

/// <summary>
/// One line of an input script. <see cref="Text"/> holds the key, text, object name, label or file;
/// <see cref="Number"/> the 1-based choice when <see cref="Text"/> is empty; X and Y the mouse pixel.
/// </summary>
public sealed record ScriptCommand(int Line, float Seconds, ScriptAction Action, string Text = "", float X = 0, float Y = 0, int Number = 0)
{
    /// <summary>Applies the command; null when done, else why its target (a widget, a button, a choice) could not take it.</summary>
    public string? ApplyTo(IInputScriptTarget target)
    {
        switch (Action)
        {
            case ScriptAction.Press:
                target.Press(Text);
                return null;
            case ScriptAction.Hold:
                target.Hold(Text);
                return null;
            case ScriptAction.Release:
                target.Release(Text);
                return null;
            case ScriptAction.Type:
                target.Type(Text);
                return null;
            case ScriptAction.Click:
                return target.Click(Text);
            case ScriptAction.ClickOn:
                return target.ClickOn(Text);
            case ScriptAction.ClickGui:
                return target.ClickGui(Text);
            case ScriptAction.Mouse:
                target.MoveMouse(X, Y);
                return null;
            case ScriptAction.Choose:
                return Text.Length > 0 ? target.Choose(Text) : target.Choose(Number);
            case ScriptAction.Answer:
                return target.Answer(Text);
            case ScriptAction.Continue:
                return target.Continue();
            case ScriptAction.Screenshot:
                target.Screenshot(Text);
                return null;
            case ScriptAction.Quit:
                target.Quit();
                return null;
            default:
                return $"unknown action {Action}";
        }
    }

    public override string ToString() => $"línea {Line}: {Seconds.ToString(CultureInfo.InvariantCulture)} {Action} {Text}".TrimEnd();
}

/// <summary>
/// What a host offers a script: the headless host and the window both implement it. The clicks and
/// choices return null when done, else why they could not be (no such widget, no menu open, …).
/// </summary>
public interface IInputScriptTarget
{
    /// <summary>The key is down for the next frame only.</summary>
    void Press(string key);

    void Hold(string key);
    void Release(string key);
    void Type(string text);
    void MoveMouse(float x, float y);

    /// <summary>Clicks, in the next frame, the usable button or text field on the object with this name.</summary>
    string? Click(string objectName);

    /// <summary>
    /// Moves the mouse to where the scene object with this name stands on the screen and presses the left
    /// button there for a frame, as a player's click: it reaches whatever stands first under the pointer.
    /// </summary>
    string? ClickOn(string objectName);

    /// <summary>Clicks, in the next GUI pass, the enabled immediate-mode GUI button with this label.</summary>
    string? ClickGui(string label);

    /// <summary>Picks the dialogue choice at this position counted from 1, as the number keys pick them.</summary>
    string? Choose(int number);

    /// <summary>Picks the dialogue choice with this text.</summary>
    string? Choose(string text);

    /// <summary>Types this answer into the dialogue's number question and sends it, as the keys and Enter would.</summary>
    string? Answer(string text);

    /// <summary>Goes on past the line the dialogue box shows.</summary>
    string? Continue();

    void Screenshot(string path);
    void Quit();
}

/// <summary>A script line that could not be read, with its line number.</summary>
public sealed class InputScriptException(string source, int line, string message)
    : FormatException($"{source}, línea {line}: {message}")
{
    public int Line { get; } = line;
}

/// <summary>
/// Timed input for a run, one command a line: <c>&lt;seconds&gt; &lt;command&gt; &lt;args&gt;</c>, seconds counted
/// from the start of the run and never going back. Commands: press KEY, hold KEY, release KEY,
/// type "TEXT", click OBJECTNAME, clickon OBJECTNAME (the mouse on a thing of the scene, and a click), clickgui "LABEL", mouse X Y, choose N | choose "TEXT" (a dialogue
/// menu, N from 1), answer "NUMBER" (a number question, typed and sent), continue (past a dialogue
/// line), screenshot FILE, quit. The window also answers
/// the dialogue from keys (Enter, space, 1 to 9), the headless host only from choose and continue. Text may be quoted (\" and \\ inside quotes); unquoted, it is the rest of
/// the line. A # outside quotes starts a comment.
/// </summary>
public sealed class InputScript
{
    private InputScript(IReadOnlyList<ScriptCommand> commands) => Commands = commands;

    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>Seconds of the last command.</summary>
    public float Duration => Commands.Count == 0 ? 0f : Commands[^1].Seconds;

    /// <summary>The key names a script may use, as the engine's input knows them.</summary>
    public static IReadOnlySet<string> KeyNames { get; } = BuildKeyNames();

    public static InputScript Load(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));

    public static InputScript Parse(string text, string source = "script")
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        var last = 0f;
        for (var i = 0; i < lines.Length; i++)
        {
            var lineNumber = i + 1;
            var tokens = Tokenize(lines[i].TrimEnd('\r'), source, lineNumber);
            if (tokens.Count == 0)
                continue;
            var command = ParseLine(tokens, source, lineNumber);
            if (command.Seconds < last)
                throw new InputScriptException(
                    source,
                    lineNumber,
                    $"el tiempo {Format(command.Seconds)} es anterior al de la línea previa ({Format(last)}); las líneas van en orden de tiempo."
                );
            last = command.Seconds;
            commands.Add(command);
        }
        return new InputScript(commands);
    }

    private static string Format(float seconds) => seconds.ToString(CultureInfo.InvariantCulture);

    private static ScriptCommand ParseLine(List<Token> tokens, string source, int line)
    {
        InputScriptException Error(string message) => new(source, line, message);

        if (
            !float.TryParse(tokens[0].Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
            || tokens[0].Quoted
            || !float.IsFinite(seconds)
            || seconds < 0
        )
            throw Error($"\"{tokens[0].Text}\" no es un tiempo en segundos (por ejemplo 1.5).");
        if (tokens.Count < 2)
            throw Error("falta la orden después del tiempo.");
        var name = tokens[1].Text;
        var args = tokens.Skip(2).ToList();

        string OneText(string what)
        {
            if (args.Count == 0)
                throw Error($"\"{name}\" necesita {what}.");
            if (args.Count == 1)
                return args[0].Text;
            if (args.Any(a => a.Quoted))
                throw Error($"\"{name}\" lleva un solo argumento; use comillas para textos con espacios.");
            return string.Join(' ', args.Select(a => a.Text));
        }

        string Key()
        {
            var key = OneText("una tecla");
            if (!KeyNames.Contains(key))
                throw Error($"\"{key}\" no es una tecla conocida (por ejemplo: a, 1, space, return, escape, up, left shift).");
            return key;
        }

        void NoArgs()
        {
            if (args.Count > 0)
                throw Error($"\"{name}\" no lleva argumentos.");
        }

        switch (name)
        {
            case "press":
                return new ScriptCommand(line, seconds, ScriptAction.Press, Key());
            case "hold":
                return new ScriptCommand(line, seconds, ScriptAction.Hold, Key());
            case "release":
                return new ScriptCommand(line, seconds, ScriptAction.Release, Key());
            case "type":
                return new ScriptCommand(line, seconds, ScriptAction.Type, OneText("un texto entre comillas"));
            case "click":
                return new ScriptCommand(line, seconds, ScriptAction.Click, OneText("el nombre de un objeto"));
            case "clickon":
                return new ScriptCommand(line, seconds, ScriptAction.ClickOn, OneText("el nombre de un objeto de la escena"));
            case "clickgui":
                return new ScriptCommand(line, seconds, ScriptAction.ClickGui, OneText("la etiqueta de un botón"));
            case "screenshot":
                return new ScriptCommand(line, seconds, ScriptAction.Screenshot, OneText("un archivo"));
            case "mouse":
                {
                    if (
                        args.Count != 2
                        || !TryCoordinate(args[0], out var x)
                        || !TryCoordinate(args[1], out var y)
                    )
                        throw Error("\"mouse\" necesita dos números: X Y en píxeles desde la esquina superior izquierda.");
                    return new ScriptCommand(line, seconds, ScriptAction.Mouse, X: x, Y: y);
                }
            case "choose":
                {
                    if (args.Count == 1 && args[0].Quoted)
                    {
                        if (args[0].Text.Length == 0)
                            throw Error("\"choose\" con un texto vacío no elige nada.");
                        return new ScriptCommand(line, seconds, ScriptAction.Choose, args[0].Text);
                    }
                    if (args.Count == 1 && int.TryParse(args[0].Text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1)
                        return new ScriptCommand(line, seconds, ScriptAction.Choose, Number: n);
                    throw Error("\"choose\" necesita un número desde 1 o un texto entre comillas.");
                }
            case "answer":
                return new ScriptCommand(line, seconds, ScriptAction.Answer, OneText("la respuesta entre comillas"));
            case "quit":
                NoArgs();
                return new ScriptCommand(line, seconds, ScriptAction.Quit);
            case "continue":
                NoArgs();
                return new ScriptCommand(line, seconds, ScriptAction.Continue);
            default:
                throw Error(
                    $"orden desconocida \"{name}\"; las órdenes son press, hold, release, type, click, clickon, clickgui, mouse, choose, answer, continue, screenshot y quit."
                );
        }
    }

    private static bool TryCoordinate(Token t, out float value) =>
        float.TryParse(t.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && !t.Quoted && float.IsFinite(value);

    private readonly record struct Token(string Text, bool Quoted);

    private static List<Token> Tokenize(string line, string source, int lineNumber)
    {
        var tokens = new List<Token>();
        var i = 0;
        while (i < line.Length)
        {
            var c = line[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
                continue;
            }
            if (c == '#')
                break;
            if (c == '"')
            {
                var sb = new StringBuilder();
                i++;
                var closed = false;
                while (i < line.Length)
                {
                    var ch = line[i];
                    if (ch == '\\' && i + 1 < line.Length && line[i + 1] is '"' or '\\')
                    {
                        sb.Append(line[i + 1]);
                        i += 2;
                        continue;
                    }
                    if (ch == '"')
                    {
                        closed = true;
                        i++;
                        break;
                    }
                    sb.Append(ch);
                    i++;
                }
                if (!closed)
                    throw new InputScriptException(source, lineNumber, "faltan las comillas de cierre.");
                tokens.Add(new Token(sb.ToString(), true));
                continue;
            }
            var start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
                i++;
            tokens.Add(new Token(line[start..i], false));
        }
        return tokens;
    }

    private static HashSet<string> BuildKeyNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal)
        {
            "space",
            "return",
            "enter",
            "escape",
            "backspace",
            "tab",
            "delete",
            "insert",
            "home",
            "end",
            "page up",
            "page down",
            "up",
            "down",
            "left",
            "right",
            "left shift",
            "right shift",
            "left ctrl",
            "right ctrl",
            "left alt",
            "right alt",
            "-",
            "=",
            ",",
            ".",
            "/",
            ";",
            "'",
            "[",
            "]",
            "\\",
            "`",
        };
        for (var c = 'a'; c <= 'z'; c++)
            names.Add(c.ToString());
        for (var c = '0'; c <= '9'; c++)
            names.Add(c.ToString());
        for (var f = 1; f <= 12; f++)
            names.Add($"f{f}");
        return names;
    }
}

/// <summary>Hands out a script's commands as the run's clock passes their times.</summary>
public sealed class InputScriptPlayer(InputScript script)
{
    private int next;

    public InputScript Script { get; } = script;
    public bool Finished => next >= Script.Commands.Count;

    /// <summary>The commands whose time has come by <paramref name="elapsedSeconds"/>, in order, each once.</summary>
    public IReadOnlyList<ScriptCommand> TakeDue(float elapsedSeconds)
    {
        var due = new List<ScriptCommand>();
        // A small tolerance so that "1.0" falls on frame 60 of a 1/60 s step despite rounding.
        while (next < Script.Commands.Count && Script.Commands[next].Seconds <= elapsedSeconds + 1e-4f)
            due.Add(Script.Commands[next++]);
        return due;
    }
}

/// <summary>The clicks and choices of a script, on a runtime, for any host.</summary>
public static class ScriptActions
{
    public static string? Click(GameRuntime runtime, string objectName) =>
        Attempt(() => runtime.Ui.QueueClick(objectName));

    /// <summary>
    /// Where the active scene object of that name stands on the screen: the middle of its collider (what a
    /// click must reach), else its position. Null, with why, when it is not there or not on the screen.
    /// </summary>
    public static string? Aim(GameRuntime runtime, string objectName, out System.Numerics.Vector2 pixel)
    {
        pixel = default;
        var target = runtime.Scenes.Active?.Find(objectName);
        if (target == null)
            return $"no hay un objeto activo \"{objectName}\" en la escena";
        var camera = runtime.MainCamera;
        if (camera == null)
            return "no hay una cámara que mire la escena";
        var middle = target.GetComponent<Physics.Collider>() is { } collider ? collider.bounds.center : target.transform.position;
        var at = camera.WorldToScreenPoint(middle);
        if (at.Z <= camera.nearClipPlane || at.X < 0 || at.Y < 0 || at.X >= runtime.Screen.width || at.Y >= runtime.Screen.height)
            return $"\"{objectName}\" no se ve en la pantalla";
        pixel = new System.Numerics.Vector2(at.X, at.Y);
        return null;
    }

    public static string? ClickGui(GameRuntime runtime, string label) =>
        Attempt(() => runtime.Gui.QueueClick(label));

    public static string? Choose(GameRuntime runtime, int number) =>
        runtime.Dialogue.Choose(number - 1) ? null : $"no hay una opción {number}: {Describe(runtime)}";

    public static string? Choose(GameRuntime runtime, string text) =>
        runtime.Dialogue.Choose(text) ? null : $"no hay una opción \"{text}\": {Describe(runtime)}";

    /// <summary>Sends a typed answer; one that is not a number is taken too (the box answers it with a hint).</summary>
    public static string? Answer(GameRuntime runtime, string text) =>
        runtime.Dialogue.Answer(text, out _) ? null : $"no hay una pregunta que pida un número: {Describe(runtime)}";

    public static string? Continue(GameRuntime runtime) =>
        runtime.Dialogue.Continue() ? null : $"no hay una línea que seguir: {Describe(runtime)}";

    private static string? Attempt(Action action)
    {
        try
        {
            action();
            return null;
        }
        catch (InvalidOperationException e)
        {
            return e.Message;
        }
    }

    private static string Describe(GameRuntime runtime)
    {
        var box = runtime.Dialogue;
        if (box.IsNumberEntry)
            return $"el diálogo pide un número: \"{box.Text}\"";
        if (!box.IsMenu)
            return box.IsOpen ? $"el diálogo muestra la línea \"{box.Text}\"" : "el diálogo está cerrado";
        return "las opciones son " + string.Join(", ", box.Choices.Select((c, i) => $"{i + 1}: \"{c}\""));
    }
}

/// <summary>Runs an input script on a headless host, so that a window script can also be a test.</summary>
public static class HeadlessScripts
{
    /// <summary>
    /// Steps the host until the script's last command has run (or it quits). A command whose target
    /// is missing throws with its line, as a test should fail loudly; screenshots are skipped.
    /// <paramref name="beforeFrame"/>, when given, runs before every frame (a playthrough waits there
    /// for the network, so that game time does not run ahead of the answers).
    /// </summary>
    public static void RunScript(this HeadlessHost host, InputScript script, Action? beforeFrame = null)
    {
        var player = new InputScriptPlayer(script);
        var target = new HeadlessTarget(host);
        var elapsed = 0f;
        while (!player.Finished && !target.Quitting && !host.Runtime.QuitRequested)
        {
            foreach (var command in player.TakeDue(elapsed))
            {
                if (command.ApplyTo(target) is { } problem)
                    throw new InvalidOperationException($"{command}: {problem}");
                if (target.Quitting)
                    return;
            }
            beforeFrame?.Invoke();
            host.Run();
            elapsed += host.Step;
        }
    }

    private sealed class HeadlessTarget(HeadlessHost host) : IInputScriptTarget
    {
        public bool Quitting { get; private set; }

        public void Press(string key) => host.Press(key);

        public void Hold(string key) => host.Hold(key);

        public void Release(string key) => host.Release(key);

        public void Type(string text) => host.Type(text);

        public void MoveMouse(float x, float y) => host.MoveMouse(x, y);

        public string? Click(string objectName) => ScriptActions.Click(host.Runtime, objectName);

        public string? ClickOn(string objectName)
        {
            if (ScriptActions.Aim(host.Runtime, objectName, out var pixel) is { } problem)
                return problem;
            host.MoveMouse(pixel.X, pixel.Y);
            host.ClickMouse();
            return null;
        }

        public string? ClickGui(string label) => ScriptActions.ClickGui(host.Runtime, label);

        public string? Choose(int number) => ScriptActions.Choose(host.Runtime, number);

        public string? Choose(string text) => ScriptActions.Choose(host.Runtime, text);

        public string? Answer(string text) => ScriptActions.Answer(host.Runtime, text);

        public string? Continue() => ScriptActions.Continue(host.Runtime);

        public void Screenshot(string path) { }

        public void Quit() => Quitting = true;
    }
}
