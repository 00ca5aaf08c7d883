/*
 * Times one Frame(Step) call on three headless hosts that a single Build method sets up: one
 * without volumes, one with 50 plain trigger boxes, and one whose boxes also carry a renderer and
 * a game component. Setup has to run first, because it fills the three host fields, lets the
 * player enter the boxes, and checks that this happened. The benchmark methods then advance the
 * same hosts again and again, so scene state carries over from one call to the next. Comparing the
 * three results separates the cost of the step itself, of the overlaps, and of the components.
 */
using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Hosting;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.scenario;
using BenchmarkDotNet.Attributes;

namespace Aventura.Bench;

/// <summary>
/// One fixed step (a frame of exactly one physics step) with the player standing inside 50 overlapping
/// trigger volumes of the level components, against the same step with no volumes and with 50 bare
/// volumes. The player has already walked in, so the step is the steady cost of being inside.
/// </summary>
[MemoryDiagnoser]
public class TriggerVolumeBench
{
    private const int Volumes = 50;
    private const float Step = 0.02f;

    private HeadlessHost empty = null!;
    private HeadlessHost bare = null!;
    private HeadlessHost components = null!;

    /// <summary>
    /// The counters start at zero and only the block pregunta does anything: it adds 1 to entradas,
    /// which Setup reads later. The other block names get empty lists, joined on with the same
    /// two-space indent so that they parse as siblings of pregunta under blocks.
    /// </summary>
    private static readonly string Yaml =
        "variables: { entradas: 0, contador_pregunta_3: 0, med_c: 0, collar_huyruro: 0, contador_0: 0, contador_1: 0, contador_2: 0, cont_mujer: 0, cont_varon: 0, contador_error: 0 }\n"
        + "blocks:\n  pregunta:\n    - add: { var: entradas, value: 1 }\n"
        + string.Concat(new[] { "sonido", "error", "no", "tres", "cero", "correcto", "entrar", "puerta", "help", "salir_help", "entrada", "no_pasar" }.Select(b => $"  {b}: []\n"));

    // Each volume carries one of these, in turn; all stay in place while the player stands inside.
    private const int Kinds = 10;

    /// <summary>
    /// Expects kind from 0 to 9. Cases 0 to 8 are spelled out and 9 falls to the default, so a new
    /// case also needs Kinds raised, or the modulo in Build never reaches it.
    /// </summary>
    private static void Add(int kind, GameObject go, Flowchart fc, Text label)
    {
        switch (kind)
        {
            case 0:
                var tres = go.AddComponent<tres_fundo>();
                (tres.fc, tres.tipo) = (fc, "ejer_3");
                break;
            case 1:
                go.AddComponent<pregunta_molino>().fc = fc;
                break;
            case 2:
                go.AddComponent<ejercicios_Hospital>().conversacion = fc;
                break;
            case 3:
                var m = go.AddComponent<medician>();
                (m.flowchart_, m.texto_docena, m.rotar_pregunta) = (fc, label, go.transform);
                break;
            case 4:
                var a = go.AddComponent<molino_ayuda>();
                (a.fc, a.tex_0, a.tipo_dato) = (fc, label, "collar_huyruro");
                break;
            case 5:
                var p = go.AddComponent<pantalla_sumas>();
                (p.fc, p.texto, p.rotar_pregunta) = (fc, label, go.transform);
                break;
            case 6:
                go.AddComponent<p_4>().fc = fc;
                break;
            case 7:
                go.AddComponent<rotar_pregunta>().fc = fc;
                break;
            case 8:
                go.AddComponent<Dejar_pasar>().fc = fc;
                break;
            default:
                go.AddComponent<Misiones_genrales>().numero_esenario = -1;
                break;
        }
    }

    private static HeadlessHost Build(int volumes, bool withComponents)
    {
        var list = new SceneList().Add(
            "bench",
            s =>
            {
                // Matches the step passed to the host and to Frame, which keeps one frame equal to
                // one physics step.
                s.Runtime.Time.fixedDeltaTime = Step;
                var fc = s.CreateObject("Flowchart").AddComponent<Flowchart>();
                (fc.file, fc.yaml) = ("bench.yaml", Yaml);
                var label = s.CreateObject("Etiqueta").AddComponent<Text>();
                var player = s.CreateObject("Jugador");
                player.tag = "Jugador";
                var body = player.AddComponent<Rigidbody>();
                (body.isKinematic, body.useGravity) = (true, false);
                var capsule = player.AddComponent<CapsuleCollider>();
                (capsule.center, capsule.radius, capsule.height) = (new Vector3(0, 0.95f, 0), 0.3f, 1.8f);
                // The centres run from x = 0 to x = 0.49, so the last box spans −0.51 to 1.49 in x
                // and 0 to 2 in y. The capsule spans −0.3 to 0.3 and 0.05 to 1.85, so it lies
                // inside all 50 at once.
                for (var i = 0; i < volumes; i++)
                {
                    var go = s.CreateObject("Volumen" + i);
                    go.transform.position = new Vector3(0.01f * i, 1f, 0f);
                    var box = go.AddComponent<BoxCollider>();
                    (box.size, box.isTrigger) = (new Vector3(2, 2, 2), true);
                    if (withComponents)
                    {
                        go.AddComponent<MeshRenderer>();
                        Add(i % Kinds, go, fc, label);
                    }
                }
            }
        );
        var host = new HeadlessHost(new RuntimeOptions { Scenes = list }, Step);
        host.Boot();
        // Gets the entry work done before timing starts, so it is not counted in the benchmarks.
        host.Run(10);
        return host;
    }

    [GlobalSetup]
    public void Setup()
    {
        empty = Build(0, false);
        bare = Build(Volumes, false);
        components = Build(Volumes, true);
        var entered = components.FindComponent<Flowchart>()!.GetIntegerVariable("entradas");
        // With 50 volumes and 10 kinds, each kind appears 5 times, so entradas must be exactly 5.
        // Any other count stops the run before it can report times for a player who is not inside
        // as intended.
        if (entered != Volumes / Kinds)
            throw new InvalidOperationException($"The player should stand inside every volume; {entered} of {Volumes / Kinds} question points saw it.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        empty.Dispose();
        bare.Dispose();
        components.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyStep() => empty.Runtime.Frame(Step);

    [Benchmark]
    public void InsideFiftyBareVolumes() => bare.Runtime.Frame(Step);

    [Benchmark]
    public void InsideFiftyComponentVolumes() => components.Runtime.Frame(Step);
}
