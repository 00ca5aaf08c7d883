using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Navigation;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Game.camera;
using Aventura.Game.menus;
using Aventura.Game.platform;
using Aventura.Game.player;

namespace Aventura.Content.Building;

/// <summary>
/// The player of a walking scene: Paola and Juan with turn-and-walk movement (the chosen one is switched
/// on at start), the camera pivot that glides after them, the follow camera with its wall-clip guard,
/// and the dog that follows. Heading 0 walks "w" towards +x.
/// </summary>
public static class PlayerRig
{
    public sealed record Rig(GameObject Paola, GameObject Juan, Transform Pivot, MainCamera Camera, GiroCamara Orbit);

    public static Rig Build(Scene scene, Vector3 start, Todo todo, Color sky, Flowchart? petChart = null, float speed = 4.5f)
    {
        var pivot = scene.CreateObject("Camara").transform;
        pivot.position = start + new Vector3(0, 1.5f, 0);
        pivot.eulerAngles = new Vector3(25f, 90f, 0f);
        // The camera looks from this point: on the pivot, turned by the mouse, the wheel and two keys.
        var orbit = scene.CreateObject("Giro de la camara").AddComponent<GiroCamara>();
        orbit.transform.position = pivot.position;
        orbit.transform.rotation = pivot.rotation;
        orbit.pivote = pivot;
        var camera = FollowCamera(scene, orbit.transform, sky);
        orbit.camara = camera;

        var paola = Walker(scene, Characters.Paola(scene), start, todo, pivot, camera, speed);
        var juan = Walker(scene, Characters.Juan(scene), start, todo, pivot, camera, speed);
        orbit.jugadores = [paola.GetComponent<Personaje>()!, juan.GetComponent<Personaje>()!];
        var choice = scene.CreateObject("Seleccion").AddComponent<seleccion_P>();
        choice.Paola = paola;
        choice.Juan = juan;
        var follow = pivot.gameObject.AddComponent<seguir_personaje>();
        follow.Paola = paola.transform;
        follow.Juan = juan.transform;
        Pet(scene, start, petChart ?? PetChart(scene));
        return new Rig(paola, juan, pivot, camera, orbit);
    }

    /// <summary>What the dog says when it has fallen behind, from a file of its own so every level shares it.</summary>
    private static Flowchart PetChart(Scene scene)
    {
        var chart = scene.CreateObject("Flowchart mascota").AddComponent<Flowchart>();
        chart.file = "Flowcharts/_Mascota.yaml";
        return chart;
    }

    private static GameObject Walker(Scene scene, GameObject figure, Vector3 start, Todo todo, Transform pivot, MainCamera camera, float speed)
    {
        PlayerBody.Place(figure, start, 90f);
        var walk = figure.AddComponent<Personaje>();
        walk.scrip_todo = todo;
        walk.Camara = pivot;
        walk.scrip = camera;
        walk.speed = speed;
        figure.SetActive(false);
        return figure;
    }

    private static MainCamera FollowCamera(Scene scene, Transform pivot, Color sky)
    {
        var camera = World.Camera(scene, pivot.position - pivot.forward * 7f, pivot.position, sky, fieldOfView: 55f);
        var follow = camera.gameObject.AddComponent<MainCamera>();
        follow.lookat = pivot;
        follow.distance = 7f;
        var guard = camera.gameObject.AddComponent<ProtectCameraFromWallClip>();
        guard.m_Pivot = pivot;
        // The player's own capsule sits around the pivot and must not pull the camera in.
        guard.dontClipTag = "Jugador";
        // Never so near that the camera stands inside her; the turn looks from higher up instead.
        guard.closestDistance = 1.6f;
        guard.sphereCastRadius = 0.25f;
        // After the follow camera: while a question about a figure is open, the figure is framed above the dialogue.
        camera.gameObject.AddComponent<EncuadreFigura>();
        return follow;
    }

    private static void Pet(Scene scene, Vector3 start, Flowchart chart)
    {
        var dog = Characters.Pet(scene, "perro", "Toby");
        dog.transform.position = start + new Vector3(-1.6f, 0, -1.4f);
        dog.transform.eulerAngles = new Vector3(0, 90f, 0);
        var agent = dog.AddComponent<NavMeshAgent>();
        agent.speed = 5f;
        agent.acceleration = 12f;
        agent.angularSpeed = 360f;
        agent.stoppingDistance = 1.8f;
        var capsule = dog.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0, 0.45f, 0);
        capsule.radius = 0.3f;
        capsule.height = 0.9f;
        var pet = dog.AddComponent<Mascota>();
        pet.speed = agent.speed;
        pet.fc = chart;
    }
}
