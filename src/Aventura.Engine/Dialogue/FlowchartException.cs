namespace Aventura.Engine.Dialogue;

/// <summary>A flowchart file that cannot be used, with the file and line that show where.</summary>
public sealed class FlowchartException : Exception
{
    public FlowchartException(string file, int line, string reason, Exception? inner = null)
        : base(line > 0 ? $"{file}:{line}: {reason}" : $"{file}: {reason}", inner)
    {
        File = file;
        Line = line;
        Reason = reason;
    }

    public string File { get; }

    /// <summary>1-based line of the offending node; 0 when the file as a whole is at fault.</summary>
    public int Line { get; }
    public string Reason { get; }
}
