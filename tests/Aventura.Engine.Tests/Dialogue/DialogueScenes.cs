using Aventura.Engine.Dialogue;
using Aventura.Engine.Hosting;
using Aventura.Engine.Tests.Core;

namespace Aventura.Engine.Tests.Dialogue;

/// <summary>A component with operations for flowcharts to invoke; it writes what it got into a list.</summary>
internal sealed class Receiver : Component
{
    public readonly List<string> Calls = [];

    public void Marcar() => Calls.Add("Marcar");

    public void Anotar(int n, float f, string s, bool b) => Calls.Add($"Anotar {n} {f:0.##} {s} {b}");

    public void Poner(int n) => Calls.Add($"Poner int {n}");

    public void Poner(string s) => Calls.Add($"Poner string {s}");

    public void Fallar() => throw new InvalidOperationException("fallo de la escena");
}

internal static class DialogueScenes
{
    public const string File = "prueba.yaml";

    /// <summary>Boots a one-scene host with a flowchart of this text on "Dialogo", beside whatever else the scene needs.</summary>
    public static (HeadlessHost Host, Flowchart Flowchart) Boot(string yaml, Action<Scene>? more = null) => Boot(yaml, null, more);

    /// <summary>The same, with the runtime's random numbers seeded.</summary>
    public static (HeadlessHost Host, Flowchart Flowchart) Boot(string yaml, int? seed, Action<Scene>? more = null)
    {
        Flowchart fc = null!;
        var list = new SceneList().Add(
            "escena",
            s =>
            {
                more?.Invoke(s);
                fc = s.CreateObject("Dialogo").AddComponent<Flowchart>();
                fc.file = File;
                fc.yaml = yaml;
            },
            "_Scenas"
        );
        var host = new HeadlessHost(new RuntimeOptions { Scenes = list, RandomSeed = seed });
        host.Boot();
        return (host, fc);
    }

    public static Receiver AddReceiver(this Scene scene, string name = "Objeto") =>
        scene.CreateObject(name).AddComponent<Receiver>();
}
