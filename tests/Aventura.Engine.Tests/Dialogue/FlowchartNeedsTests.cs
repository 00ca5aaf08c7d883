/*
 * Checks that components can declare the blocks and variables they need from a flowchart, and that
 * a flowchart lacking one is refused at load. Asker passes its name lists on to FlowchartNeeds
 * together with the flowchart they are meant for. The tests fill those lists while the scene is
 * built and read LoadError after boot.
 */
using Aventura.Engine.Dialogue;

namespace Aventura.Engine.Tests.Dialogue;

/// <summary>A component that asks its flowchart for the names its fields give.</summary>
internal sealed class Asker : Component, IFlowchartUser
{
    public Flowchart? fc;
    public string[] blocks = [];
    public string[] variables = [];

    // Without a flowchart of its own it asks the scene's dialogue, which the test scenes create after it.
    public void DeclareFlowchartNeeds(FlowchartNeeds needs)
    {
        var target = fc ?? gameObject.Scene.Find("Dialogo")?.GetComponent<Flowchart>();
        needs.Blocks(target, blocks).Variables(target, variables);
    }
}

public class FlowchartNeedsTests
{
    private const string Yaml = "# nivel\nvariables:\n  errores: 0\nblocks:\n  puerta:\n    - add: { var: errores, value: 1 }\n";

    /// <summary>
    /// Each row lists the blocks asked for, the variables asked for and the full error, or null
    /// when all are present. The last row asks for "Puerta" where the file has "puerta", so names
    /// are case-sensitive.
    /// </summary>
    public static TheoryData<string[], string[], string?> Cases =>
        new()
        {
            { ["puerta"], ["errores"], null },
            { [], [], null },
            { ["puerta", "salir"], [], $"{DialogueScenes.File}:4: falta el bloque \"salir\", que usa Asker en \"Puerta\"" },
            { [], ["contador_error"], $"{DialogueScenes.File}:2: falta la variable \"contador_error\", que usa Asker en \"Puerta\"" },
            { ["Puerta"], [], $"{DialogueScenes.File}:4: falta el bloque \"Puerta\", que usa Asker en \"Puerta\"" },
        };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_flowchart_lacking_a_name_a_component_of_its_scene_asks_for_is_refused_with_file_and_line(string[] blocks, string[] variables, string? error)
    {
        var (host, fc) = DialogueScenes.Boot(
            Yaml,
            s =>
            {
                var asker = s.CreateObject("Puerta").AddComponent<Asker>();
                (asker.blocks, asker.variables) = (blocks, variables);
            }
        );
        using var _ = host;
        Assert.Equal(error, fc.LoadError);
        // A missing name refuses the whole flowchart, so even the block that does exist is gone.
        Assert.Equal(error == null, fc.HasBlock("puerta"));
    }

    [Fact]
    public void Names_asked_of_another_flowchart_do_not_count_against_this_one()
    {
        Flowchart? other = null;
        var (host, fc) = DialogueScenes.Boot(
            Yaml,
            s =>
            {
                other = s.CreateObject("Otro").AddComponent<Flowchart>();
                (other.file, other.yaml) = ("otro.yaml", "blocks:\n  salir: []\n");
                // The main flowchart has no "salir" and would be refused if needs were checked
                // against every flowchart. Asker names the other one as its target, and that one
                // has the block.
                var asker = s.CreateObject("Puerta").AddComponent<Asker>();
                (asker.fc, asker.blocks) = (other, ["salir"]);
            }
        );
        using var _ = host;
        Assert.Null(fc.LoadError);
        Assert.Null(other!.LoadError);
    }
}
