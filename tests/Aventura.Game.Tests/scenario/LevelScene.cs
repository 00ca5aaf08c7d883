using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Hosting;
using Aventura.Engine.Physics;
using Aventura.Game.Tests.player;

namespace Aventura.Game.Tests.scenario;

/// <summary>
/// A level for the trigger components: the two singletons, a flowchart whose every block counts its runs
/// in a variable "n_&lt;block&gt;", and the real player body (kinematic capsule with the keyboard movement)
/// standing at the origin facing +x. Volumes are added by each test.
/// </summary>
internal sealed class LevelScene
{
    public static readonly string[] Blocks =
    [
        "sonido", "error", "no", "tres", "cero", "correcto", "entrar", "puerta", "pregunta",
        "no_pasar", "help", "salir_help", "entrada",
    ];

    public static readonly string[] Variables =
    [
        "contador_pregunta_3", "med_c", "collar_huyruro", "contador_0", "contador_1", "contador_2",
        "cont_mujer", "cont_varon", "contador_error",
    ];

    public static string Yaml()
    {
        var vars = string.Join(", ", Variables.Concat(Blocks.Select(b => "n_" + b)).Select(v => v + ": 0"));
        var blocks = string.Concat(Blocks.Select(b => $"  {b}:\n    - add: {{ var: n_{b}, value: 1 }}\n"));
        return $"variables: {{ {vars} }}\nblocks:\n{blocks}";
    }

    public HeadlessHost Host = null!;
    public Flowchart Fc = null!;
    public Walker Player = null!;
    public Scene Scene = null!;

    public int Runs(string block) => Fc.GetIntegerVariable("n_" + block);

    /// <summary>Every block run so far, by name, for tables that name the one block expected.</summary>
    public Dictionary<string, int> AllRuns() => Blocks.Where(b => Runs(b) > 0).ToDictionary(b => b, Runs);

    /// <summary>Builds the level as scene <paramref name="position"/> of a list whose position 3 is the scenario menu.</summary>
    public static LevelScene Start(Device device, Action<Scene, LevelScene> build, int position = 4, int scenes = 18, bool withMenu = true, float step = 1f / 60f, Microsoft.Extensions.Configuration.IConfiguration? settings = null)
    {
        var level = new LevelScene();
        var list = new SceneList();
        for (var i = 0; i < scenes; i++)
        {
            if (i == 3 && withMenu)
                list.Add("_Menu_esenarios", Device.WithSingletons, "_Scenas");
            else if (i == position)
                list.Add($"nivel_{i}", s => level.Build(s, build), "_Scenas");
            else
                list.Add($"nivel_{i}", Device.WithSingletons, "_Scenas");
        }
        level.Host = new HeadlessHost(new RuntimeOptions { Scenes = list, Preferences = device.Preferences, Settings = settings }, step);
        level.Host.Boot(position);
        level.Host.Run();
        return level;
    }

    private void Build(Scene s, Action<Scene, LevelScene> build)
    {
        Scene = s;
        Device.WithSingletons(s);
        Fc = s.CreateObject("Flowchart").AddComponent<Flowchart>();
        Fc.file = "nivel.yaml";
        Fc.yaml = Yaml();
        Player = PlayerScenes.Character(s, (b, w) => PlayerScenes.Keyboard(b, w));
        build(s, this);
    }

    /// <summary>A trigger box at a point, away from the player's start unless placed there.</summary>
    public static GameObject Volume(Scene s, string name, Vector3 at, float size = 1f)
    {
        var go = s.CreateObject(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(size, size, size);
        box.isTrigger = true;
        return go;
    }

    /// <summary>Puts the player's body inside the volume and lets physics see it.</summary>
    public void Enter(GameObject volume, int frames = 2) => Teleport(volume.transform.position - new Vector3(0, 0.95f, 0), frames);

    /// <summary>Takes the player's body far from every volume.</summary>
    public void Leave()
    {
        Teleport(new Vector3(-50f, 0f, -50f));
    }

    // The transform and the body both: the movement asks the body for a move every frame, from where the transform stands.
    private void Teleport(Vector3 to, int frames = 2)
    {
        Player.Body.transform.position = to;
        Player.Body.GetComponent<Rigidbody>()!.MovePosition(to);
        Host.Run(frames);
    }

    /// <summary>Another body, not the player's, walking into a volume.</summary>
    public GameObject Stranger(string tag = "Untagged")
    {
        var go = Host.Runtime.CreateObject("Pelota");
        go.tag = tag;
        go.transform.position = new Vector3(50f, 0f, 50f);
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        go.AddComponent<SphereCollider>().radius = 0.3f;
        return go;
    }

    public void Move(GameObject go, Vector3 to)
    {
        go.transform.position = to;
        Host.Run(2);
    }
}
