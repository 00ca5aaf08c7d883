/*
 * Builds the small scenes the physics tests share and supplies two components for them. Boot
 * starts a host on one scene filled by the caller's callback, in which the extension methods add
 * colliders and bodies; TriggerLog records trigger calls and Walker pushes a body along.
 */
using System.Numerics;
using Aventura.Engine.Hosting;
using Aventura.Engine.Physics;
using Aventura.Engine.Tests.Core;

namespace Aventura.Engine.Tests.Physics;

/// <summary>Boxes, bodies and a log of trigger calls for physics scenes.</summary>
internal static class PhysicsScenes
{
    /// <summary>
    /// The host comes back already booted, and the caller disposes it.
    /// </summary>
    public static HeadlessHost Boot(Action<Scene> build)
    {
        var host = TestScenes.Host(("fisica", build));
        host.Boot();
        return host;
    }

    public static BoxCollider Box(this Scene scene, string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = scene.CreateObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>A 40 × 40 ground whose top is at y = 0.</summary>
    public static BoxCollider Ground(this Scene scene) =>
        scene.Box("suelo", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));

    /// <summary>
    /// By default the body is kinematic and without gravity. Its radius of 0.5 means that one
    /// placed at y = 0.5 just touches the top of Ground.
    /// </summary>
    public static Rigidbody Body(this Scene scene, string name, Vector3 position, bool kinematic = true, bool gravity = false)
    {
        var go = scene.CreateObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = 0.5f;
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = kinematic;
        body.useGravity = gravity;
        return body;
    }

    /// <summary>
    /// Adds a log only when the object has none, so repeated calls return the same entries.
    /// </summary>
    public static TriggerLog Log(this Component c) => c.gameObject.GetComponent<TriggerLog>() ?? c.gameObject.AddComponent<TriggerLog>();
}

internal sealed class TriggerLog : Component
{
    public readonly List<string> Entries = [];
    public Action<Collider>? Entered;

    protected override void OnTriggerEnter(Collider other)
    {
        Entries.Add($"enter {other.name}");
        // Runs after the entry is added, so a callback that reads Entries finds its own call
        // there.
        Entered?.Invoke(other);
    }

    protected override void OnTriggerExit(Collider other) => Entries.Add($"exit {other.name}");
}

/// <summary>Moves a rigid body a fixed step along x every fixed step, as a walking player would.</summary>
internal sealed class Walker : Component
{
    public Vector3 Step = new(0.1f, 0f, 0f);

    protected override void FixedUpdate()
    {
        // Needs a Rigidbody on the same object; without one the next line throws.
        var body = GetComponent<Rigidbody>()!;
        body.MovePosition(transform.position + Step);
    }
}
