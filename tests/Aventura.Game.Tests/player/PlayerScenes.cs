/*
 * Builds headless scenes for tests that move the player. Host boots a runtime with one scene,
 * filled by the test's build callback, and Character puts flags, pivot, camera and body into that
 * scene and gathers them in a Walker. The movement component is added last through a callback,
 * because Keyboard wires it to pieces the Walker must already hold. Volume and Wall add colliders
 * to whatever scene they are given, during the build or after it.
 */
using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Engine.Navigation;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Game.camera;
using Aventura.Game.platform;
using Aventura.Game.player;

namespace Aventura.Game.Tests.player;

/// <summary>A character on open ground with the pieces its movement talks to: the flags, the pivot and the follow camera.</summary>
internal sealed class Walker
{
    public GameObject Body = null!;
    public Todo Todo = null!;
    public Transform Pivot = null!;
    public MainCamera Camera = null!;
    public Animator Animator = null!;

    public bool Walking => Animator.GetBool("caminando");

    public float Yaw => Body.transform.eulerAngles.Y;

    public Vector3 Position => Body.transform.position;
}

internal static class PlayerScenes
{
    public static HeadlessHost Host(Action<Scene> build, float step = 1f / 60f)
    {
        var list = new SceneList().Add("prueba", build, "_Scenas");
        return new HeadlessHost(new RuntimeOptions { Scenes = list }, step).Boot(0);
    }

    /// <summary>
    /// Builds the common pieces and a character facing <paramref name="yaw"/> at the origin; the caller adds
    /// its movement component with <paramref name="movement"/>.
    /// </summary>
    public static Walker Character(Scene scene, Action<GameObject, Walker> movement, float yaw = 90f, bool withGround = false)
    {
        var w = new Walker();
        if (withGround)
        {
            var ground = scene.CreateObject("Suelo");
            ground.AddComponent<BoxCollider>();
            // With a vertical scale of 1, a unit box centred at -0.5 has its top at y = 0, the
            // height the character is built at.
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.transform.localScale = new Vector3(40, 1, 40);
        }
        w.Todo = scene.CreateObject("Todo").AddComponent<Todo>();
        w.Pivot = scene.CreateObject("Camara").transform;
        // The yaw of 90 equals the default yaw of the character, so by default both face the same
        // way.
        w.Pivot.eulerAngles = new Vector3(25, 90, 0);
        var cam = scene.CreateObject("Main Camera");
        cam.AddComponent<Camera>();
        w.Camera = cam.AddComponent<MainCamera>();
        w.Camera.lookat = w.Pivot;
        w.Camera.distance = 5;
        cam.AddComponent<ProtectCameraFromWallClip>().m_Pivot = w.Pivot;

        w.Body = scene.CreateObject("Jugador");
        w.Body.tag = "Jugador";
        w.Body.transform.eulerAngles = new Vector3(0, yaw, 0);
        w.Animator = w.Body.AddComponent<Animator>();
        var body = w.Body.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the body stays at its height even when withGround is
        // false.
        body.isKinematic = true;
        body.useGravity = false;
        var capsule = w.Body.AddComponent<CapsuleCollider>();
        // Centre 0.95 and height 1.8 make the capsule span y 0.05 to 1.85, just clear of the
        // ground.
        capsule.center = new Vector3(0, 0.95f, 0);
        capsule.radius = 0.3f;
        capsule.height = 1.8f;
        movement(w.Body, w);
        return w;
    }

    public static Personaje Keyboard(GameObject body, Walker w, int step = 10)
    {
        var p = body.AddComponent<Personaje>();
        p.scrip_todo = w.Todo;
        p.Camara = w.Pivot;
        p.scrip = w.Camera;
        p.speed = 3;
        p.rotacion_P = step;
        return p;
    }

    /// <summary>A trigger volume with a tag, centred at a point.</summary>
    public static GameObject Volume(Scene scene, string tag, Vector3 at, float size = 2f)
    {
        var go = scene.CreateObject("Zona " + tag);
        go.tag = tag;
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(size, size, size);
        box.isTrigger = true;
        return go;
    }

    public static void Wall(Scene scene, Vector3 at, Vector3 size)
    {
        var wall = scene.CreateObject("Muro");
        wall.transform.position = at;
        wall.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>
    /// Lets go of the eight movement keys before holding the given ones; with no arguments it only
    /// releases. Other keys, such as space, keep their state.
    /// </summary>
    public static void HoldOnly(this HeadlessHost host, params string[] keys)
    {
        foreach (var k in new[] { "w", "a", "s", "d", "up", "down", "left", "right" })
            host.Release(k);
        foreach (var k in keys)
            host.Hold(k);
    }

    /// <summary>The smallest difference between two headings, in degrees.</summary>
    public static float YawGap(float a, float b) => MathF.Abs(Angles.DeltaAngle(a, b));

    public static NavMeshAgent Agent(GameObject go) => go.GetComponent<NavMeshAgent>()!;
}
