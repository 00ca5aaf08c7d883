namespace Aventura.Engine.Dialogue;

public sealed class FlowBlock(string name, int line, IReadOnlyList<FlowCommand> commands)
{
    public string Name { get; } = name;
    public int Line { get; } = line;
    public IReadOnlyList<FlowCommand> Commands { get; } = commands;
}

/// <summary>
/// A checked flowchart file: every block a command names exists, every variable is declared.
/// It knows nothing of scenes, so it can be loaded at build time; scene objects are linked per flowchart.
/// </summary>
public sealed class FlowchartDocument(
    string file,
    IReadOnlyDictionary<string, int> variables,
    IReadOnlyDictionary<string, FlowBlock> blocks
)
{
    public string File { get; } = file;

    /// <summary>Declared variables with their initial values.</summary>
    public IReadOnlyDictionary<string, int> Variables { get; } = variables;
    public IReadOnlyDictionary<string, FlowBlock> Blocks { get; } = blocks;

    /// <summary>Line of the "variables" section (1 when the file has none): where a missing variable belongs.</summary>
    public int VariablesLine { get; init; } = 1;

    /// <summary>Line of the "blocks" section (1 when the file has none): where a missing block belongs.</summary>
    public int BlocksLine { get; init; } = 1;

    /// <summary>The {names} its texts hold, each with the line of its first use; the scene fills them in.</summary>
    public IReadOnlyDictionary<string, int> Placeholders { get; init; } = new Dictionary<string, int>();
}
