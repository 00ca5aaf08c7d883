namespace Aventura.Engine.Dialogue;

/// <summary>One step of a block, as read from the file. Scene links are made later, per flowchart.</summary>
public abstract class FlowCommand(int line)
{
    /// <summary>1-based line in the file, for messages.</summary>
    public int Line { get; } = line;

    /// <summary>The lists of commands it may run inside it (the branches of an if, the choices of a menu, …).</summary>
    public virtual IEnumerable<IReadOnlyList<FlowCommand>> Branches => [];

    /// <summary>These commands and every one nested inside them, in file order.</summary>
    public static IEnumerable<FlowCommand> All(IEnumerable<FlowCommand> commands)
    {
        foreach (var c in commands)
        {
            yield return c;
            foreach (var branch in c.Branches)
                foreach (var inner in All(branch))
                    yield return inner;
        }
    }
}

/// <summary>A line in the dialogue box; the block waits until the player continues.</summary>
public sealed class SayCommand(int line, string speaker, string text) : FlowCommand(line)
{
    public string Speaker { get; } = speaker;
    public string Text { get; } = text;
}

/// <summary>A prompt with choices; the block waits for one, then runs its commands.</summary>
public sealed class MenuCommand(int line, string speaker, string text, IReadOnlyList<MenuChoice> choices)
    : FlowCommand(line)
{
    public string Speaker { get; } = speaker;
    public string Text { get; } = text;
    public IReadOnlyList<MenuChoice> Choices { get; } = choices;

    public override IEnumerable<IReadOnlyList<FlowCommand>> Branches => Choices.Select(c => c.Commands);
}

/// <summary>A choice naming a block is stored as a call of that block.</summary>
public sealed class MenuChoice(int line, string text, IReadOnlyList<FlowCommand> commands, string? tag = null, bool slip = false)
{
    public int Line { get; } = line;
    public string Text { get; } = text;
    public IReadOnlyList<FlowCommand> Commands { get; } = commands;

    /// <summary>A label the file gives the choice for whoever listens to answers; null when it has none.</summary>
    public string? Tag { get; } = tag;

    /// <summary>True when the label names a slip (written <c>desliz:</c>) rather than a misconception (<c>tag:</c>).</summary>
    public bool Slip { get; } = slip;
}

/// <summary>set (Add false) or add (Add true) an integer variable.</summary>
public sealed class VariableCommand(int line, string variable, int value, bool add) : FlowCommand(line)
{
    public string Variable { get; } = variable;
    public int Value { get; } = value;
    public bool Add { get; } = add;
}

public enum CompareOp
{
    Equal,
    NotEqual,
    Less,
    LessOrEqual,
    Greater,
    GreaterOrEqual,
}

/// <summary>"variable op value", where the value is a number or another variable.</summary>
public sealed record Comparison(string Variable, CompareOp Op, int Number, string? OtherVariable)
{
    public bool Holds(int left, int right) =>
        Op switch
        {
            CompareOp.Equal => left == right,
            CompareOp.NotEqual => left != right,
            CompareOp.Less => left < right,
            CompareOp.LessOrEqual => left <= right,
            CompareOp.Greater => left > right,
            _ => left >= right,
        };
}

public sealed class IfCommand(
    int line,
    Comparison test,
    IReadOnlyList<FlowCommand> then,
    IReadOnlyList<FlowCommand> otherwise
) : FlowCommand(line)
{
    public Comparison Test { get; } = test;
    public IReadOnlyList<FlowCommand> Then { get; } = then;
    public IReadOnlyList<FlowCommand> Else { get; } = otherwise;

    public override IEnumerable<IReadOnlyList<FlowCommand>> Branches => [Then, Else];
}

/// <summary>Runs another block; the caller goes on when it ends.</summary>
public sealed class CallCommand(int line, string block) : FlowCommand(line)
{
    public string Block { get; } = block;
}

/// <summary>An argument as written: its text, and whether it was quoted (then it can only be text).</summary>
public sealed record InvokeArgument(string Text, bool Quoted);

/// <summary>Calls a public method of a component on a named scene object.</summary>
public sealed class InvokeCommand(
    int line,
    string objectName,
    string component,
    string method,
    IReadOnlyList<InvokeArgument> arguments
) : FlowCommand(line)
{
    public string ObjectName { get; } = objectName;
    public string Component { get; } = component;
    public string Method { get; } = method;
    public IReadOnlyList<InvokeArgument> Arguments { get; } = arguments;
}

/// <summary>show (Visible true) or hide a named object, active or not.</summary>
public sealed class ShowCommand(int line, string objectName, bool visible) : FlowCommand(line)
{
    public string ObjectName { get; } = objectName;
    public bool Visible { get; } = visible;
}

/// <summary>Plays the audio source of a named object.</summary>
public sealed class PlayCommand(int line, string objectName) : FlowCommand(line)
{
    public string ObjectName { get; } = objectName;
}

/// <summary>Waits seconds of game time.</summary>
public sealed class WaitCommand(int line, float seconds) : FlowCommand(line)
{
    public float Seconds { get; } = seconds;
}

/// <summary>
/// A question answered by typing a number: the value typed is compared as a number with each answer's
/// value and runs the first that is equal, else <see cref="Other"/> (any other value, reported with
/// the tag <see cref="OtherTag"/>). Text that is not a number is answered on screen and runs nothing.
/// </summary>
public sealed class NumberCommand(int line, string speaker, string text, string unit, IReadOnlyList<MenuChoice> answers, MenuChoice other)
    : FlowCommand(line)
{
    public const string OtherTag = "otra respuesta";

    public string Speaker { get; } = speaker;
    public string Text { get; } = text;

    /// <summary>Written after the number in the box ("m", "cajas"); empty for none.</summary>
    public string Unit { get; } = unit;

    /// <summary>The expected values: their text is the value as written (a number or a {text} of the scene).</summary>
    public IReadOnlyList<MenuChoice> Answers { get; } = answers;
    public MenuChoice Other { get; } = other;

    public override IEnumerable<IReadOnlyList<FlowCommand>> Branches => Answers.Append(Other).Select(c => c.Commands);
}

/// <summary>What a checking operation of the scene answers: right or not, the line to say, and for a wrong one its tag.</summary>
public sealed record CheckVerdict(bool Right, string Text, string? Tag = null);

/// <summary>
/// Asks a scene component whether the player's work is right (a method returning a
/// <see cref="CheckVerdict"/>), says its line, and runs <see cref="Right"/> or <see cref="Wrong"/>.
/// </summary>
public sealed class CheckCommand(int line, string speaker, InvokeCommand call, IReadOnlyList<FlowCommand> right, IReadOnlyList<FlowCommand> wrong)
    : FlowCommand(line)
{
    public string Speaker { get; } = speaker;
    public InvokeCommand Call { get; } = call;
    public IReadOnlyList<FlowCommand> Right { get; } = right;
    public IReadOnlyList<FlowCommand> Wrong { get; } = wrong;

    public override IEnumerable<IReadOnlyList<FlowCommand>> Branches => [Right, Wrong];
}
