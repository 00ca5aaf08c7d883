using System.Numerics;
using Aventura.Content.Building;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Navigation;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.camera;
using Aventura.Game.menus;
using Aventura.Game.platform;
using Aventura.Game.player;

namespace Aventura.Content.Scenes;

/// <summary>
/// The cathedral square, to walk the chosen character in: the cathedral to the east, arcaded houses to
/// the north and south, the town hall to the west, a fountain in the middle. Coloured paving marks the
/// volumes that turn the camera, a notice board holds the player until the board's button is pressed,
/// and a stone wall and the buildings give the camera something to keep clear of.
/// </summary>
public static class CatedralTutorialScene
{
    public const string Name = "Catedral_tutorial";

    /// <summary>Where the character starts, facing the cathedral (+x, the "w" yaw of camera heading 0).</summary>
    public static readonly Vector3 Start = new(-17f, 0f, 0f);

    private static readonly AreaPalette P = Palette.Catedral;

    public static void Build(Scene scene)
    {
        Essentials.Singletons(scene);
        World.Music(scene, Palette.Plaza);
        World.Sun(scene, yaw: 120f, pitch: 48f);
        Square(scene);
        Plaza.Cathedral(scene, new Vector3(27f, 0f, 0f));
        Plaza.TownHall(scene, new Vector3(-29f, 0f, 0f));
        for (var i = 0; i < 4; i++)
        {
            var x = -15f + i * 10f;
            Plaza.ArcadedHouse(scene, $"Casa norte {i + 1}", new Vector3(x, 0, 27f), 180f, i % 2 == 0 ? Plaza.Whitewash : Plaza.Ochre);
            Plaza.ArcadedHouse(scene, $"Casa sur {i + 1}", new Vector3(x, 0, -27f), 0f, i % 2 == 0 ? Plaza.Ochre : Plaza.Whitewash);
        }
        StoneWall(scene, new Vector3(-12f, 0, -11f), length: 12f);

        var todo = scene.CreateObject("Todo").AddComponent<Todo>();
        var chart = scene.CreateObject("Flowchart").AddComponent<Flowchart>();
        chart.file = "Flowcharts/" + Name + ".yaml";

        var pivot = scene.CreateObject("Camara").transform;
        pivot.position = Start + new Vector3(0, 1.5f, 0);
        pivot.eulerAngles = new Vector3(25f, 90f, 0f);
        var camera = FollowCamera(scene, pivot);
        var pointer = Pointer(scene);

        var paola = Player(scene, Characters.Paola(scene), todo, pivot, camera, pointer.transform);
        var juan = Player(scene, Characters.Juan(scene), todo, pivot, camera, pointer.transform);
        var choice = scene.CreateObject("Seleccion").AddComponent<seleccion_P>();
        choice.Paola = paola;
        choice.Juan = juan;
        var follow = pivot.gameObject.AddComponent<seguir_personaje>();
        follow.Paola = paola.transform;
        follow.Juan = juan.transform;
        pointer.paola = paola.transform;
        pointer.Juan = juan.transform;

        Pet(scene, chart);
        Visitors(scene);
        CameraVolumes(scene);
        NoticeBoard(scene, todo);
        Essentials.PauseMenu(scene);
    }

    private static GameObject Player(Scene scene, GameObject figure, Todo todo, Transform pivot, MainCamera camera, Transform pointer)
    {
        figure.tag = "Jugador";
        figure.transform.position = Start;
        figure.transform.eulerAngles = new Vector3(0, 90f, 0);
        var body = figure.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        // Lifted a little off the paving so that only walls, not the ground, push back.
        var capsule = figure.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0, 0.95f, 0);
        capsule.radius = 0.3f;
        capsule.height = 1.8f;
        var walk = figure.AddComponent<Personaje>();
        walk.scrip_todo = todo;
        walk.Camara = pivot;
        walk.scrip = camera;
        walk.lookat = pointer;
        walk.speed = 4.5f;
        figure.SetActive(false);
        return figure;
    }

    private static MainCamera FollowCamera(Scene scene, Transform pivot)
    {
        var camera = World.Camera(scene, pivot.position - pivot.forward * 7f, pivot.position, P.Sky, fieldOfView: 55f);
        var follow = camera.gameObject.AddComponent<MainCamera>();
        follow.lookat = pivot;
        follow.distance = 7f;
        var guard = camera.gameObject.AddComponent<ProtectCameraFromWallClip>();
        guard.m_Pivot = pivot;
        // The player's own capsule sits around the pivot and must not pull the camera in.
        guard.dontClipTag = "Jugador";
        return follow;
    }

    /// <summary>A golden arrow floating over the character, turning to point at the cathedral.</summary>
    private static Lookat_Pointer Pointer(Scene scene)
    {
        var go = scene.CreateObject("Puntero");
        go.transform.position = Start + new Vector3(0, 4f, 0);
        PointerArrow.Build(scene, go.transform);
        var pointer = go.AddComponent<Lookat_Pointer>();
        pointer.tipoRotacion = 1;
        return pointer;
    }

    private static void Pet(Scene scene, Flowchart chart)
    {
        var dog = Characters.Pet(scene, "perro", "Toby");
        dog.transform.position = Start + new Vector3(-1.6f, 0, -1.4f);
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

    /// <summary>The other animals of the square, there to be looked at; untagged, so they are no one's pet.</summary>
    private static void Visitors(Scene scene)
    {
        var cat = Characters.Gato(scene, "Gato de la plaza");
        cat.transform.position = new Vector3(3.2f, 0.95f, 3.2f);
        cat.transform.eulerAngles = new Vector3(0, 225f, 0);
        var rabbit = Characters.Conejo(scene, "Conejo del jardin");
        rabbit.transform.position = new Vector3(-9f, 0, 10.5f);
        rabbit.transform.eulerAngles = new Vector3(0, 150f, 0);
        var owl = Characters.Buho(scene, "Lechuza del farol");
        owl.transform.position = new Vector3(9f, 3.45f, -7f);
        owl.transform.eulerAngles = new Vector3(0, 300f, 0);
    }

    private static void Square(Scene scene)
    {
        World.Ground(scene, "Suelo", Vector3.Zero, new Vector2(80f, 70f), Plaza.Cobble);
        World.Block(scene, "Plaza", new Vector3(0, 0.01f, 0), new Vector3(40f, 0.02f, 40f), Plaza.Paving);
        // A cross of darker flagstones from the fountain to the four sides.
        World.Block(scene, "Paseo este-oeste", new Vector3(0, 0.025f, 0), new Vector3(40f, 0.02f, 3.2f), Plaza.Sandstone);
        World.Block(scene, "Paseo norte-sur", new Vector3(0, 0.025f, 0), new Vector3(3.2f, 0.02f, 40f), Plaza.Sandstone);
        World.Block(scene, "Atrio", new Vector3(19f, 0.03f, 0), new Vector3(4f, 0.02f, 12f), Plaza.Sandstone);

        foreach (var (x, z) in new[] { (-10f, -10f), (-10f, 10f), (10f, 10f), (10f, -10f) })
        {
            World.Block(scene, "Jardin", new Vector3(x, 0.04f, z), new Vector3(9f, 0.05f, 9f), P.Ground);
            Tree(scene, new Vector3(x + 2f, 0, z + 2f));
            Tree(scene, new Vector3(x - 2.2f, 0, z - 1.6f));
            Plaza.Lamp(scene, new Vector3(x * 0.9f, 0, z * 0.9f - MathF.Sign(z) * 4f));
        }
        Fountain(scene, Vector3.Zero);
        Plaza.Bench(scene, new Vector3(-5f, 0, 6.5f), 0f);
        Plaza.Bench(scene, new Vector3(5f, 0, -6.5f), 180f);
    }

    private static void Fountain(Scene scene, Vector3 at)
    {
        var f = World.Group(scene, "Pileta", at);
        World.Block(scene, "Borde", new Vector3(0, 0.4f, 0), new Vector3(6f, 0.8f, 6f), Plaza.Sandstone, MeshShape.Cylinder, f, solid: true);
        World.Block(scene, "Agua", new Vector3(0, 0.81f, 0), new Vector3(5.4f, 0.02f, 5.4f), Palette.Water, MeshShape.Cylinder, f);
        World.Block(scene, "Columna", new Vector3(0, 1.5f, 0), new Vector3(0.6f, 2.2f, 0.6f), Plaza.Sandstone, MeshShape.Cylinder, f);
        World.Block(scene, "Taza", new Vector3(0, 2.6f, 0), new Vector3(2.2f, 0.35f, 2.2f), Plaza.Sandstone, MeshShape.Cylinder, f);
        World.Block(scene, "Chorro", new Vector3(0, 3.05f, 0), new Vector3(0.5f, 0.6f, 0.5f), Color.Hex("#9fd0ec"), MeshShape.Sphere, f);
    }

    private static void Tree(Scene scene, Vector3 at)
    {
        World.Tree(scene, at, P, size: 2.6f);
        World.Block(scene, "Tronco solido", at + new Vector3(0, 1.5f, 0), new Vector3(0.6f, 3f, 0.6f), P.Foliage, solid: true)
            .GetComponent<MeshRenderer>()!.enabled = false;
    }

    /// <summary>A low stone wall the camera has to come in over when the player walks beside it.</summary>
    private static void StoneWall(Scene scene, Vector3 center, float length)
    {
        var wall = World.Group(scene, "Muro de piedra", center);
        World.Block(scene, "Muro", new Vector3(0, 1.5f, 0), new Vector3(length, 3f, 0.8f), Color.Hex("#a89f8f"), parent: wall, solid: true);
        World.Block(scene, "Albardilla", new Vector3(0, 3.1f, 0), new Vector3(length + 0.3f, 0.25f, 1.1f), Plaza.Terracotta, parent: wall);
    }

    /// <summary>
    /// Coloured paving over the trigger volumes that turn the camera: from the west arm the camera looks
    /// east to the cathedral ("tercero"), from the north arm south ("primero"), from the south arm north
    /// ("cuarto"), and before the cathedral it turns back to look over the square ("segundo"). Right at the
    /// door a volume asks the camera to come closer.
    /// </summary>
    private static void CameraVolumes(Scene scene)
    {
        Volume(scene, "tercero", new Vector3(-12f, 0, 0), new Vector3(3f, 2.5f, 3.2f), Color.Hex("#f2c14e"));
        Volume(scene, "primero", new Vector3(0, 0, 15f), new Vector3(3.2f, 2.5f, 3f), Color.Hex("#7cc6a4"));
        Volume(scene, "cuarto", new Vector3(0, 0, -15f), new Vector3(3.2f, 2.5f, 3f), Color.Hex("#8fb3e8"));
        Volume(scene, "segundo", new Vector3(13f, 0, 0), new Vector3(3f, 2.5f, 3.2f), Color.Hex("#e89a8f"));
        Volume(scene, "acercar_camara", new Vector3(19.5f, 0, 0), new Vector3(2.5f, 2.5f, 4f), Color.Hex("#c9a7e0"));
    }

    private static GameObject Volume(Scene scene, string tag, Vector3 at, Vector3 size, Color mark)
    {
        var go = scene.CreateObject("Zona " + tag);
        go.tag = tag;
        go.transform.position = at + new Vector3(0, size.Y / 2f, 0);
        go.AddComponent<BoxCollider>().size = size;
        go.GetComponent<BoxCollider>()!.isTrigger = true;
        World.Block(scene, "Baldosa", at + new Vector3(0, 0.04f, 0), new Vector3(size.X, 0.02f, size.Z), mark);
        return go;
    }

    /// <summary>A notice board: stepping in front of it holds the player until the board's button is pressed.</summary>
    private static void NoticeBoard(Scene scene, Todo todo)
    {
        var at = new Vector3(-8f, 0, -8.2f);
        var board = World.Group(scene, "Tablero", at, yaw: 0f);
        foreach (var x in new[] { -1.1f, 1.1f })
            World.Block(scene, "Pata", new Vector3(x, 1f, 0), new Vector3(0.15f, 2f, 0.15f), Palette.DarkWood, parent: board, solid: true);
        World.Block(scene, "Tabla", new Vector3(0, 1.7f, 0), new Vector3(2.6f, 1.4f, 0.12f), Palette.Wood, parent: board);
        World.Block(scene, "Papel", new Vector3(-0.5f, 1.75f, 0.07f), new Vector3(0.9f, 1f, 0.02f), Plaza.Whitewash, parent: board);
        World.Block(scene, "Papel", new Vector3(0.6f, 1.65f, 0.07f), new Vector3(0.8f, 0.7f, 0.02f), Color.Hex("#f7e3a3"), parent: board);
        Volume(scene, "detener_personaje", at + new Vector3(0, 0, 1.6f), new Vector3(2.6f, 2.5f, 1.6f), Color.Hex("#d9b88f"));

        var canvas = Ui.Canvas(scene, "Canvas tablero", order: 10);
        var panel = Ui.Panel(canvas.transform, "Aviso del tablero", Anchors.At(0.5f, 1f, 620f, 230f, 0f, -40f));
        Ui.Label(panel.transform, "Titulo", "Tablero de la plaza", Anchors.Row(18f, 40f, 28f), 30, alignment: TextAnchor.MiddleCenter, bold: true);
        Ui.Label(
            panel.transform,
            "Texto",
            "Las zonas de colores del suelo giran la cámara. Camina con W, A, S y D; Esc abre la pausa.",
            Anchors.Row(62f, 70f, 28f),
            22,
            Palette.SoftInk,
            TextAnchor.MiddleCenter
        );
        Ui.Button(panel.transform, "Seguir", "Seguir caminando", todo.cambiar_0, Anchors.Row(146f, 60f, 150f), Palette.Secondary);
        canvas.AddComponent<AvisoParada>().Bind(todo, panel.gameObject);
    }

    /// <summary>Shows the board's notice while the player is held, and hides it once released.</summary>
    internal sealed class AvisoParada : Component
    {
        private Todo? todo;
        private GameObject? aviso;

        public void Bind(Todo flags, GameObject notice)
        {
            todo = flags;
            aviso = notice;
        }

        protected override void Start() => Refresh();

        protected override void Update() => Refresh();

        private void Refresh()
        {
            if (todo != null && aviso != null)
                aviso.SetActive(todo.accion_detener_personaje == 1);
        }
    }
}
