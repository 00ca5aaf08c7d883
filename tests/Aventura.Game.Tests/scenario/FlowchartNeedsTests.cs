/*
 * Checks that a flowchart is refused at load time when it lacks a block or variable that a trigger
 * component in the same scene asks for. Each row of Needs goes through Loaded, which starts a
 * one-scene device and lets Wire attach the component and point it at the flowchart. A row that
 * lists names is loaded twice: first with the empty YAML, which must leave a LoadError, then with
 * just the listed names declared, which must load cleanly. A row that leaves out a needed name
 * therefore fails on the second load.
 */
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Game.platform;
using Aventura.Game.scenario;

namespace Aventura.Game.Tests.scenario;

[Collection(SingletonCollection.Name)]
public class FlowchartNeedsTests
{
    /// <summary>
    /// Both sections are present but empty, so the text itself loads; the p_4 row with selector
    /// "-1" relies on that, and a LoadError in the other rows can only come from a missing name.
    /// </summary>
    private const string Empty = "# nada todavía\nvariables: {}\nblocks: {}\n";

    // Component, selector, the names a flowchart without any block or variable is refused for.
    public static TheoryData<string, string, string[]> Needs =>
        new()
        {
            { nameof(Puerta), "", ["puerta"] },
            { nameof(dejar_pasar), "", ["no_pasar"] },
            { nameof(Dejar_pasar), "", ["help", "salir_help", "contador_error"] },
            { nameof(rotar_pregunta), "", ["entrada"] },
            { nameof(ONce), "correcto", ["sonido"] },
            { nameof(ONce), "ejer_3", ["tres", "no", "contador_pregunta_3"] },
            { nameof(ONce), "", ["error"] },
            { nameof(tres_fundo), "ejer_3", ["tres", "cero", "no", "contador_pregunta_3"] },
            { nameof(respuesta), "correcto", ["correcto"] },
            { nameof(respuesta), "basura", ["error"] },
            { nameof(pregunta_molino), "", ["pregunta"] },
            { nameof(ejercicios_Hospital), "cuervo", ["entrar"] },
            { nameof(ejercicios_Hospital), "puerta", ["puerta"] },
            { nameof(ejercicios_Hospital), "otro", ["sonido", "entrar"] },
            { nameof(medician), "", ["entrar", "med_c"] },
            { nameof(molino_ayuda), "collar_huyruro", ["sonido", "collar_huyruro"] },
            { nameof(molino_ayuda), "germinacion", ["sonido"] },
            { nameof(pantalla_sumas), "2", ["sonido", "contador_2"] },
            { nameof(pantalla_sumas), "3", ["sonido"] },
            { nameof(Grafico_barras), "", ["entrar", "cont_mujer", "cont_varon"] },
            { nameof(p_4), "4", ["correcto"] },
            { nameof(p_4), "0", ["sonido"] },
            { nameof(p_4), "-1", [] },
            { nameof(Pregunta_9), "", ["sonido"] },
            { nameof(Tutorial), "", ["sonido"] },
        };

    /// <summary>
    /// The flowchart is created inside the scene builder, so fc is set only once Start has run it.
    /// The host is disposed on return; callers read nothing but LoadError from the flowchart
    /// afterwards.
    /// </summary>
    private static Flowchart Loaded(string component, string selector, string yaml)
    {
        Flowchart? fc = null;
        var device = new Device();
        using var host = device.Start(
            (
                "nivel",
                s =>
                {
                    fc = s.CreateObject("Flowchart").AddComponent<Flowchart>();
                    (fc.file, fc.yaml) = ("nivel.yaml", yaml);
                    var go = s.CreateObject(component);
                    go.AddComponent<BoxCollider>().isTrigger = true;
                    go.AddComponent<Rigidbody>();
                    go.AddComponent<MeshRenderer>();
                    Wire(go, component, selector, fc, s);
                }
        )
        );
        return fc!;
    }

    private static void Wire(GameObject go, string component, string selector, Flowchart fc, Scene s)
    {
        // A selector that is not a number leaves n at 0, which does no harm because only
        // pantalla_sumas and p_4 read n; "-1" parses to -1.
        int.TryParse(selector, out var n);
        // Puerta serves here only to find the game's assembly. The lookup is case-sensitive, which
        // keeps dejar_pasar and Dejar_pasar apart. A component without a case below would be added
        // but never given its flowchart, so a new row for another type needs a case too.
        switch (go.AddComponent(typeof(Puerta).Assembly.GetType("Aventura.Game.scenario." + component)!))
        {
            case Puerta c: (c.fc, c.animator) = (fc, go.AddComponent<Animator>()); break;
            case dejar_pasar c: c.fc = fc; break;
            case Dejar_pasar c: c.fc = fc; break;
            case rotar_pregunta c: c.fc = fc; break;
            case ONce c: (c.fc, c.tipo) = (fc, selector); break;
            case tres_fundo c: (c.fc, c.tipo) = (fc, selector); break;
            case respuesta c: (c.fc, c.tipo_Dato) = (fc, selector); break;
            case pregunta_molino c: c.fc = fc; break;
            case ejercicios_Hospital c: (c.conversacion, c.tipo_dato) = (fc, selector); break;
            case medician c: c.flowchart_ = fc; break;
            case molino_ayuda c: (c.fc, c.tipo_dato) = (fc, selector); break;
            case pantalla_sumas c: (c.fc, c.tipo_objeto) = (fc, n); break;
            case Grafico_barras c: c.flowchart_ = fc; break;
            case p_4 c: (c.fc, c.color) = (fc, n); break;
            case Pregunta_9 c: (c.fc, c.scrip) = (fc, s.CreateObject("Todo").AddComponent<Todo>()); break;
            case Tutorial c: c.fc = fc; break;
        }
    }

    [Theory]
    [MemberData(nameof(Needs))]
    public void A_flowchart_without_what_a_trigger_asks_for_is_refused_naming_it(string component, string selector, string[] names)
    {
        var refused = Loaded(component, selector, Empty);
        // No names means the component asks for nothing with this selector, so even the empty
        // flowchart has to load.
        if (names.Length == 0)
        {
            Assert.Null(refused.LoadError);
            return;
        }
        Assert.NotNull(refused.LoadError);
        Assert.StartsWith("nivel.yaml:", refused.LoadError);
        // Only the first name of a row is looked for in the message, so the order of names within
        // a row matters.
        Assert.Contains($"\"{names[0]}\"", refused.LoadError);
        Assert.Contains(component, refused.LoadError);

        // LevelScene.Blocks decides what each name becomes: listed names turn into blocks without
        // commands, the others into variables set to 0. For ONce with "ejer_3" that gives the
        // variable contador_pregunta_3 and the blocks tres and no. A block name missing from that
        // list would be declared as a variable.
        var variables = string.Join(", ", names.Where(v => !LevelScene.Blocks.Contains(v)).Select(v => v + ": 0"));
        var blocks = string.Concat(names.Where(LevelScene.Blocks.Contains).Select(b => $"  {b}: []\n"));
        var complete = Loaded(component, selector, $"variables: {{ {variables} }}\nblocks:\n{blocks}");
        Assert.Null(complete.LoadError);
    }
}
