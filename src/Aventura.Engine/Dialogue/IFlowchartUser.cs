namespace Aventura.Engine.Dialogue;

/// <summary>
/// A component that runs blocks or reads and sets variables of a flowchart by name says which, with
/// the values its fields have in the scene. A flowchart of the same scene that lacks one of them is
/// refused when it loads, with the file and line, so a mistake in a level is found by a test that
/// loads the scene and not by a player who walks into it.
/// </summary>
public interface IFlowchartUser
{
    void DeclareFlowchartNeeds(FlowchartNeeds needs);
}

/// <summary>The names that the components of a scene ask of one flowchart, with who asks.</summary>
public sealed class FlowchartNeeds
{
    private readonly Flowchart target;
    private readonly List<(string Name, bool Block, Component By)> names = [];
    private readonly HashSet<string> filled = new(StringComparer.Ordinal);
    private Component? asking;

    internal FlowchartNeeds(Flowchart target) => this.target = target;

    /// <summary>The blocks that <paramref name="flowchart"/> must hold; ignored unless it is the one being loaded.</summary>
    public FlowchartNeeds Blocks(Flowchart? flowchart, params string[] blocks) => Add(flowchart, blocks, true);

    /// <summary>The integer variables that <paramref name="flowchart"/> must declare.</summary>
    public FlowchartNeeds Variables(Flowchart? flowchart, params string[] variables) => Add(flowchart, variables, false);

    /// <summary>The {names} of the texts that the asking component fills in <paramref name="flowchart"/>.</summary>
    public FlowchartNeeds Fills(Flowchart? flowchart, params IEnumerable<string> textNames)
    {
        if (flowchart == target)
            filled.UnionWith(textNames);
        return this;
    }

    private FlowchartNeeds Add(Flowchart? flowchart, string[] list, bool block)
    {
        if (flowchart == target)
            foreach (var n in list)
                names.Add((n, block, asking!));
        return this;
    }

    /// <summary>Asks every user in the flowchart's scene, then throws for the first name the document lacks.</summary>
    internal static void Check(Flowchart flowchart, FlowchartDocument document)
    {
        var needs = new FlowchartNeeds(flowchart);
        foreach (var go in flowchart.gameObject.Scene.AllObjects)
            foreach (var c in go.Components)
                if (c is IFlowchartUser user && !c.Destroyed)
                {
                    needs.asking = c;
                    user.DeclareFlowchartNeeds(needs);
                }
        foreach (var (name, block, by) in needs.names)
        {
            if (block && !document.Blocks.ContainsKey(name))
                throw new FlowchartException(document.File, document.BlocksLine, $"falta el bloque \"{name}\", que usa {by.GetType().Name} en \"{by.gameObject.name}\"");
            if (!block && !document.Variables.ContainsKey(name))
                throw new FlowchartException(document.File, document.VariablesLine, $"falta la variable \"{name}\", que usa {by.GetType().Name} en \"{by.gameObject.name}\"");
        }
        foreach (var (name, line) in document.Placeholders)
            if (!needs.filled.Contains(name))
                throw new FlowchartException(document.File, line, $"ningún componente de la escena pone el texto {{{name}}}");
    }
}
