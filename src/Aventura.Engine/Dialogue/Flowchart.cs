namespace Aventura.Engine.Dialogue;

/// <summary>
/// A scene's dialogue: named blocks of commands and named integer variables, read from a YAML file
/// (see Flowcharts.md). Game code runs blocks by name and reads and sets the variables.
/// A file with errors is refused whole: the error goes to the log and the flowchart stays empty.
/// </summary>
public sealed class Flowchart : Component
{
    /// <summary>Path of the YAML file; a relative path starts at the game's folder.</summary>
    public string file = "";

    /// <summary>The YAML text itself, used instead of reading <see cref="file"/> (which then only names it).</summary>
    public string? yaml;

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private readonly List<BlockExecution> executions = [];
    private FlowchartDocument? document;
    private FlowchartLinks? links;
    private bool loadAttempted;
    private ChoiceOrders? orders;

    /// <summary>Why the file was refused, with file and line; null when it loaded (or nothing was given yet).</summary>
    public string? LoadError { get; private set; }

    public bool IsLoaded => document != null;

    /// <summary>Told of every choice the player makes, before the choice's commands run.</summary>
    public event Action<ChoiceMade>? Chosen;

    /// <summary>Commands run in one go without a say, menu or wait before a block is taken for a runaway loop.</summary>
    public int MaxStepsWithoutWait { get; set; } = 10_000;

    internal ChoiceOrders Orders => orders ??= new ChoiceOrders(Runtime.Random);

    internal string SourceName => file.Length > 0 ? file : $"flowchart de \"{gameObject.name}\"";

    // Loading waits for creation (or the first use) because the commands name scene objects,
    // and only then do all the objects of the scene exist.
    protected override void Awake() => EnsureLoaded();

    protected override void Start() => EnsureLoaded();

    protected override void OnDestroy() => Runtime.Dialogue.Release(this);

    public bool HasBlock(string name)
    {
        EnsureLoaded();
        return document?.Blocks.ContainsKey(name) == true;
    }

    public bool HasVariable(string name)
    {
        EnsureLoaded();
        return values.ContainsKey(name);
    }

    /// <summary>Starts a block; it runs to its first say, menu or wait at once. False if it did not start.</summary>
    public bool ExecuteBlock(string name)
    {
        EnsureLoaded();
        if (document == null || !document.Blocks.TryGetValue(name, out var block))
        {
            Runtime.Log.Error($"{SourceName}: no existe el bloque \"{name}\".");
            return false;
        }
        if (!IsAlive)
        {
            Runtime.Log.Warning($"{SourceName}: el bloque \"{name}\" no se inicia porque el flowchart ya no existe.");
            return false;
        }
        if (IsExecuting(name))
        {
            Runtime.Log.Warning($"{SourceName}: el bloque \"{name}\" ya se está ejecutando; no se inicia otra vez.");
            return false;
        }
        var execution = new BlockExecution(this, links!);
        executions.Add(execution);
        execution.Task = StartTask(execution.Run(block));
        return true;
    }

    public bool IsExecuting(string block)
    {
        executions.RemoveAll(e => !e.Running);
        foreach (var e in executions)
            if (e.Runs(block))
                return true;
        return false;
    }

    /// <summary>The variable's value; an undeclared name is logged as an error and reads 0.</summary>
    public int GetIntegerVariable(string name)
    {
        EnsureLoaded();
        if (values.TryGetValue(name, out var value))
            return value;
        Runtime.Log.Error($"{SourceName}: la variable \"{name}\" no existe; se lee 0.");
        return 0;
    }

    /// <summary>Sets a declared variable; an undeclared name is logged as an error and nothing changes.</summary>
    public void SetIntegerVariable(string name, int value)
    {
        EnsureLoaded();
        if (values.ContainsKey(name))
            values[name] = value;
        else
            Runtime.Log.Error($"{SourceName}: la variable \"{name}\" no existe; no se cambia.");
    }

    /// <summary>
    /// Fills a {name} of the texts (a number of a question drawn anew, say); lines shown from now on
    /// use it. The scene's components say which names they fill, so a name no one fills is refused at load.
    /// </summary>
    public void SetText(string name, string value) => texts[name] = value;

    /// <summary>The value a {name} shows now; null when nothing has filled it yet.</summary>
    public string? GetText(string name) => texts.GetValueOrDefault(name);

    /// <summary>The text with its {names} filled in; a name not filled yet is shown as written.</summary>
    public string Fill(string text) => Fill(text, texts.GetValueOrDefault);

    /// <summary>The text with each {name} replaced by its value; a name without one (null) is left as written.</summary>
    public static string Fill(string text, Func<string, string?> value)
    {
        if (text.IndexOf('{') < 0)
            return text;
        var sb = new System.Text.StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            var open = text.IndexOf('{', i);
            var close = open < 0 ? -1 : text.IndexOf('}', open);
            if (close < 0)
            {
                sb.Append(text, i, text.Length - i);
                break;
            }
            sb.Append(text, i, open - i);
            sb.Append(value(text.Substring(open + 1, close - open - 1)) ?? text.Substring(open, close - open + 1));
            i = close + 1;
        }
        return sb.ToString();
    }

    /// <summary>Another execution of this flowchart is inside the block, so a call of it would start it twice.</summary>
    internal bool RunsElsewhere(string block, BlockExecution asking)
    {
        foreach (var e in executions)
            if (e != asking && e.Running && e.Runs(block))
                return true;
        return false;
    }

    internal FlowBlock Block(string name) => document!.Blocks[name];

    // A failing listener is logged: the dialogue goes on as if no one had listened.
    internal void Report(ChoiceMade choice)
    {
        foreach (var listener in Chosen?.GetInvocationList() ?? [])
        {
            try
            {
                ((Action<ChoiceMade>)listener)(choice);
            }
            catch (Exception e)
            {
                Runtime.Log.Exception(e, this);
            }
        }
    }

    internal int Read(string variable) => values[variable];

    internal void Write(string variable, int value) => values[variable] = value;

    internal void Finished(BlockExecution execution) => executions.Remove(execution);

    private void EnsureLoaded()
    {
        if (loadAttempted || (file.Length == 0 && yaml == null))
            return;
        loadAttempted = true;
        try
        {
            var doc = yaml != null ? FlowchartLoader.ParseShared(yaml, SourceName) : FlowchartLoader.LoadFileShared(ResolvePath(file));
            links = FlowchartLinks.Resolve(doc, FindObject);
            FlowchartNeeds.Check(this, doc);
            document = doc;
            foreach (var (name, initial) in doc.Variables)
                values[name] = initial;
        }
        catch (FlowchartException e)
        {
            LoadError = e.Message;
            links = null;
            Runtime.Log.Error($"Flowchart rechazado: {e.Message}");
        }
    }

    private static string ResolvePath(string path) =>
        Path.IsPathRooted(path) ? path : Path.Combine(AppContext.BaseDirectory, path);

    private GameObject? FindObject(string name) =>
        gameObject.Scene.FindIncludingInactive(name)
        ?? Runtime.Scenes.Active.FindIncludingInactive(name)
        ?? Runtime.Scenes.Kept.FindIncludingInactive(name);
}
