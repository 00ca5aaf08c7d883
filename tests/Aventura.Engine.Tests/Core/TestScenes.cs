/*
 * Gives the engine tests a headless host built from inline scene builders, and a component that
 * logs its lifecycle moments. Host only prepares the scenes, so the caller still has to boot it.
 * Recorders that share one Journal show the order of moments across objects.
 */
using Aventura.Engine.Hosting;

namespace Aventura.Engine.Tests.Core;

/// <summary>Small scene lists and a journal that components write their moments into.</summary>
internal sealed class Journal
{
    public readonly List<string> Entries = [];

    public void Add(string entry) => Entries.Add(entry);
}

internal sealed class Recorder : Component
{
    public Journal Journal = null!;
    public string Label = "";

    protected override void Awake() => Journal.Add($"awake {Label}");

    protected override void Start() => Journal.Add($"start {Label}");

    protected override void Update() => Journal.Add($"update {Label}");

    protected override void LateUpdate() => Journal.Add($"late {Label}");

    protected override void OnDestroy() => Journal.Add($"destroy {Label}");
}

internal static class TestScenes
{
    public static HeadlessHost Host(params (string Name, Action<Scene> Build)[] scenes)
    {
        var list = new SceneList();
        foreach (var (name, build) in scenes)
            list.Add(name, build, "_Scenas");
        return new HeadlessHost(new RuntimeOptions { Scenes = list });
    }

    /// <summary>
    /// Journal and Label are set only after AddComponent returns, so Awake must not run before
    /// then: it would find a null Journal.
    /// </summary>
    public static Recorder Record(this Scene scene, Journal journal, string label)
    {
        var r = scene.CreateObject(label).AddComponent<Recorder>();
        r.Journal = journal;
        r.Label = label;
        return r;
    }
}
