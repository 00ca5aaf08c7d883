using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Audio;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;

namespace Aventura.Content.Building;

/// <summary>
/// The recurring pieces of the 3D scenes, low-poly and in the area's palette: ground, houses, trees,
/// the landmarks of the four areas, bridges, fences, the camera and the sun. Positions are world units
/// with y up; a yaw of 0 faces +z.
/// </summary>
public static class World
{
    public static Camera Camera(Scene scene, Vector3 position, Vector3 lookAt, Color sky, float fieldOfView = 50f)
    {
        var go = scene.CreateObject("Main Camera");
        go.tag = "MainCamera";
        var camera = go.AddComponent<Camera>();
        camera.backgroundColor = sky;
        camera.fieldOfView = fieldOfView;
        go.transform.position = position;
        go.transform.LookAt(lookAt);
        return camera;
    }

    /// <summary>A low morning sun from behind the camera's left shoulder, with a warm sky and a soft ground bounce.</summary>
    /// <summary>The scene's music: one of the loops in Music/, cross-faded from whatever played before.</summary>
    public static void Music(Scene scene, string piece) =>
        scene.CreateObject("Musica").AddComponent<BackgroundMusic>().track = $"Music/{piece}.ogg";

    public static void Music(Scene scene, AreaPalette area) => Music(scene, area.Music);

    public static Light Sun(Scene scene, float yaw = 35f, float pitch = 50f)
    {
        var go = scene.CreateObject("Sol");
        var light = go.AddComponent<Light>();
        light.intensity = 0.62f;
        light.color = new Color(1f, 0.95f, 0.86f);
        light.skyAmbient = new Color(0.56f, 0.58f, 0.64f);
        light.groundAmbient = new Color(0.36f, 0.33f, 0.3f);
        go.transform.eulerAngles = new Vector3(pitch, yaw, 0f);
        return light;
    }

    /// <summary>
    /// A shape of a colour. Solid pieces get a matching collider, so characters and bodies stop on them: an
    /// upright cylinder (a pedestal, a column, a post) a round one, so that a child walking into it a little
    /// off its middle slides round it instead of standing stuck against a flat face; a low, wide one (a
    /// fountain's rim) keeps a box, as a round one would stand higher than the piece.
    /// </summary>
    public static GameObject Block(
        Scene scene,
        string name,
        Vector3 position,
        Vector3 size,
        Color color,
        MeshShape shape = MeshShape.Cube,
        Transform? parent = null,
        bool solid = false,
        float yaw = 0f
    )
    {
        var go = scene.CreateObject(name, parent);
        var mesh = go.AddComponent<MeshRenderer>();
        mesh.shape = shape;
        mesh.color = color;
        go.transform.localPosition = position;
        go.transform.localScale = size;
        if (yaw != 0f)
            go.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        if (solid && shape == MeshShape.Cylinder && size.Y >= 0.8f * MathF.Max(size.X, size.Z))
        {
            var round = go.AddComponent<CapsuleCollider>();
            round.radius = 0.5f;
            round.height = 1f;
        }
        else if (solid)
            go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>An empty object to group pieces, placed and turned.</summary>
    public static Transform Group(Scene scene, string name, Vector3 position, float yaw = 0f, Transform? parent = null)
    {
        var go = scene.CreateObject(name, parent);
        go.transform.localPosition = position;
        go.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        return go.transform;
    }

    /// <summary>Flat, walkable ground whose top is at <paramref name="top"/>.</summary>
    public static GameObject Ground(Scene scene, string name, Vector3 center, Vector2 size, Color color, float top = 0f, float thickness = 0.6f, Transform? parent = null) =>
        Block(scene, name, new Vector3(center.X, top - thickness / 2f, center.Z), new Vector3(size.X, thickness, size.Y), color, parent: parent, solid: true);

    /// <summary>A small house: walls, a gabled roof, a door and two windows. Faces +z of its yaw.</summary>
    public static Transform House(Scene scene, string name, Vector3 position, AreaPalette palette, float yaw = 0f, float width = 2.4f, float depth = 2f, float height = 1.6f, Transform? parent = null)
    {
        var house = Group(scene, name, position, yaw, parent);
        Block(scene, "Muros", new Vector3(0, height / 2f, 0), new Vector3(width, height, depth), palette.Wall, parent: house, solid: true);
        Roof(scene, house, new Vector3(0, height, 0), width, depth, palette.Roof);
        Block(scene, "Puerta", new Vector3(0, 0.45f, depth / 2f + 0.01f), new Vector3(0.5f, 0.9f, 0.06f), palette.Trim, parent: house);
        var glass = Color.Hex("#bfe3f2");
        Block(scene, "Ventana", new Vector3(-width * 0.3f, height * 0.62f, depth / 2f + 0.01f), new Vector3(0.4f, 0.4f, 0.05f), glass, parent: house);
        Block(scene, "Ventana", new Vector3(width * 0.3f, height * 0.62f, depth / 2f + 0.01f), new Vector3(0.4f, 0.4f, 0.05f), glass, parent: house);
        return house;
    }

    /// <summary>A gabled roof: a long box turned 45° so half of it stands above the walls as a ridge.</summary>
    private static void Roof(Scene scene, Transform house, Vector3 eaves, float width, float depth, Color color)
    {
        var side = width * 0.62f;
        // A little shallower than the walls, so the lower half of the turned box stays hidden inside them.
        var roof = Block(scene, "Tejado", eaves, new Vector3(side, side, depth - 0.04f), color, parent: house);
        roof.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
    }

    /// <summary>A round tree: a trunk and one or two balls of leaves.</summary>
    public static Transform Tree(Scene scene, Vector3 position, AreaPalette palette, float size = 1f, Transform? parent = null)
    {
        var tree = Group(scene, "Arbol", position, 0f, parent);
        Block(scene, "Tronco", new Vector3(0, 0.45f * size, 0), new Vector3(0.22f, 0.9f, 0.22f) * size, Palette.DarkWood, MeshShape.Cylinder, tree);
        Block(scene, "Copa", new Vector3(0, 1.25f * size, 0), new Vector3(1.1f, 1f, 1.1f) * size, palette.Foliage, MeshShape.Sphere, tree);
        Block(scene, "Copa", new Vector3(0.2f * size, 1.7f * size, 0.1f * size), new Vector3(0.7f, 0.65f, 0.7f) * size, Ui.Tint(palette.Foliage, 0.12f), MeshShape.Sphere, tree);
        return tree;
    }

    /// <summary>A pointed conifer, for the edges of the scenes.</summary>
    public static Transform Pine(Scene scene, Vector3 position, AreaPalette palette, float size = 1f, Transform? parent = null)
    {
        var tree = Group(scene, "Pino", position, 0f, parent);
        Block(scene, "Tronco", new Vector3(0, 0.3f * size, 0), new Vector3(0.2f, 0.6f, 0.2f) * size, Palette.DarkWood, MeshShape.Cylinder, tree);
        Block(scene, "Copa", new Vector3(0, 1.2f * size, 0), new Vector3(1.1f, 1.6f, 1.1f) * size, Ui.Shade(palette.Foliage, 0.85f), MeshShape.Cone, tree);
        return tree;
    }

    /// <summary>A fence of posts and two rails from one point to another.</summary>
    public static void Fence(Scene scene, Vector3 from, Vector3 to, Color color, Transform? parent = null)
    {
        var length = Vector3.Distance(from, to);
        var posts = Math.Max(2, (int)MathF.Round(length / 0.9f) + 1);
        for (var i = 0; i < posts; i++)
        {
            var p = Vector3.Lerp(from, to, i / (float)(posts - 1));
            Block(scene, "Poste", p + new Vector3(0, 0.35f, 0), new Vector3(0.1f, 0.7f, 0.1f), color, parent: parent);
        }
        var yaw = MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180f / MathF.PI;
        var mid = (from + to) / 2f;
        foreach (var h in new[] { 0.3f, 0.55f })
            Block(scene, "Travesano", mid + new Vector3(0, h, 0), new Vector3(0.06f, 0.08f, length), color, parent: parent, yaw: yaw);
    }

    /// <summary>A field of wheat in rows.</summary>
    public static void Field(Scene scene, Vector3 center, Vector2 size, Color soil, Color crop, Transform? parent = null)
    {
        Block(scene, "Campo", center + new Vector3(0, 0.04f, 0), new Vector3(size.X, 0.08f, size.Y), soil, parent: parent);
        var rows = Math.Max(2, (int)(size.X / 0.7f));
        for (var i = 0; i < rows; i++)
        {
            var x = center.X - size.X / 2f + (i + 0.5f) * size.X / rows;
            Block(scene, "Surco", new Vector3(x, 0.22f, center.Z), new Vector3(size.X / rows * 0.55f, 0.3f, size.Y * 0.92f), crop, parent: parent);
        }
    }

    /// <summary>The farm's barn and silo.</summary>
    public static Transform Barn(Scene scene, Vector3 position, AreaPalette palette, float yaw = 0f, Transform? parent = null)
    {
        var barn = Group(scene, "Granero", position, yaw, parent);
        Block(scene, "Muros", new Vector3(0, 1f, 0), new Vector3(3f, 2f, 2.4f), palette.Roof, parent: barn, solid: true);
        Roof(scene, barn, new Vector3(0, 2f, 0), 3.1f, 2.4f, palette.Trim);
        Block(scene, "Porton", new Vector3(0, 0.7f, 1.21f), new Vector3(1.2f, 1.4f, 0.05f), palette.Wall, parent: barn);
        Block(scene, "Silo", new Vector3(2.1f, 1.4f, -0.3f), new Vector3(1.1f, 2.8f, 1.1f), palette.Wall, MeshShape.Cylinder, barn, solid: true);
        Block(scene, "Cupula", new Vector3(2.1f, 3.05f, -0.3f), new Vector3(1.15f, 0.6f, 1.15f), palette.Trim, MeshShape.Sphere, barn);
        return barn;
    }

    /// <summary>The hospital: a long white block with teal bands, a roof edge and a cross on the front.</summary>
    public static Transform HospitalBuilding(Scene scene, Vector3 position, AreaPalette palette, float yaw = 0f, Transform? parent = null)
    {
        var h = Group(scene, "Hospital", position, yaw, parent);
        Block(scene, "Cuerpo", new Vector3(0, 1.3f, 0), new Vector3(5f, 2.6f, 2.6f), palette.Wall, parent: h, solid: true);
        Block(scene, "Ala", new Vector3(-1.6f, 1.9f, -0.2f), new Vector3(1.8f, 3.8f, 2.2f), palette.Wall, parent: h, solid: true);
        Block(scene, "Cornisa", new Vector3(0, 2.65f, 0), new Vector3(5.2f, 0.14f, 2.8f), palette.Roof, parent: h);
        Block(scene, "Cornisa", new Vector3(-1.6f, 3.85f, -0.2f), new Vector3(2f, 0.14f, 2.4f), palette.Roof, parent: h);
        Block(scene, "Franja", new Vector3(0.8f, 1.75f, 1.31f), new Vector3(3.2f, 0.5f, 0.04f), palette.Trim, parent: h);
        Block(scene, "Cruz", new Vector3(-1.6f, 3f, 0.91f), new Vector3(0.9f, 0.28f, 0.05f), palette.Roof, parent: h);
        Block(scene, "Cruz", new Vector3(-1.6f, 3f, 0.92f), new Vector3(0.28f, 0.9f, 0.05f), palette.Roof, parent: h);
        Block(scene, "Puerta", new Vector3(0.8f, 0.5f, 1.31f), new Vector3(1f, 1f, 0.05f), Color.Hex("#bfe3f2"), parent: h);
        return h;
    }

    /// <summary>The cathedral: a stone nave under a terracotta roof between two bell towers.</summary>
    public static Transform CathedralBuilding(Scene scene, Vector3 position, AreaPalette palette, float yaw = 0f, Transform? parent = null)
    {
        var c = Group(scene, "Catedral", position, yaw, parent);
        Block(scene, "Nave", new Vector3(0, 1.4f, -0.6f), new Vector3(3f, 2.8f, 4.4f), palette.Wall, parent: c, solid: true);
        Roof(scene, c, new Vector3(0, 2.8f, -0.6f), 3.2f, 4.4f, palette.Roof);
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * 1.95f;
            Block(scene, "Torre", new Vector3(x, 2.1f, 1.2f), new Vector3(1.1f, 4.2f, 1.1f), palette.Trim, parent: c, solid: true);
            Block(scene, "Campanario", new Vector3(x, 4.55f, 1.2f), new Vector3(0.9f, 0.7f, 0.9f), palette.Wall, parent: c);
            Block(scene, "Cupula", new Vector3(x, 5.25f, 1.2f), new Vector3(0.95f, 0.8f, 0.95f), palette.Roof, MeshShape.Cone, c);
        }
        Block(scene, "Portada", new Vector3(0, 0.8f, 1.61f), new Vector3(1f, 1.6f, 0.06f), Palette.DarkWood, parent: c);
        Block(scene, "Roseton", new Vector3(0, 2.1f, 1.61f), new Vector3(0.7f, 0.7f, 0.05f), palette.Trim, MeshShape.Cylinder, c)
            .transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        return c;
    }

    /// <summary>The mill: a white tower with a blue cap and four wooden sails, turned by <see cref="Spin"/>.</summary>
    public static Transform MillBuilding(Scene scene, Vector3 position, AreaPalette palette, float yaw = 0f, Transform? parent = null)
    {
        var m = Group(scene, "Molino", position, yaw, parent);
        Block(scene, "Torre", new Vector3(0, 1.5f, 0), new Vector3(1.8f, 3f, 1.8f), palette.Wall, MeshShape.Cylinder, m, solid: true);
        Block(scene, "Techo", new Vector3(0, 3.5f, 0), new Vector3(2f, 1f, 2f), palette.Roof, MeshShape.Cone, m);
        Block(scene, "Puerta", new Vector3(0, 0.45f, 0.9f), new Vector3(0.5f, 0.9f, 0.06f), palette.Trim, parent: m);
        var hub = Group(scene, "Aspas", new Vector3(0, 2.9f, 1.05f), 0f, m);
        hub.gameObject.AddComponent<Spin>();
        Block(scene, "Eje", Vector3.Zero, new Vector3(0.3f, 0.3f, 0.3f), palette.Trim, MeshShape.Sphere, hub);
        for (var i = 0; i < 4; i++)
        {
            var arm = Group(scene, "Aspa", Vector3.Zero, 0f, hub);
            arm.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 2f);
            Block(scene, "Vara", new Vector3(0, 1.1f, 0), new Vector3(0.1f, 2.2f, 0.08f), palette.Trim, parent: arm);
            Block(scene, "Lona", new Vector3(0.25f, 1.3f, 0), new Vector3(0.42f, 1.6f, 0.04f), Color.Hex("#f6f0e4"), parent: arm);
        }
        return m;
    }

    /// <summary>The square's fountain: a round basin, water and a column.</summary>
    public static Transform Fountain(Scene scene, Vector3 position, Transform? parent = null)
    {
        var f = Group(scene, "Pileta", position, 0f, parent);
        Block(scene, "Borde", new Vector3(0, 0.25f, 0), new Vector3(2.2f, 0.5f, 2.2f), Palette.Stone, MeshShape.Cylinder, f, solid: true);
        // The water stands a hair above the rim, so that the two tops never share a plane and flicker.
        Block(scene, "Agua", new Vector3(0, 0.475f, 0), new Vector3(1.9f, 0.06f, 1.9f), Palette.Water, MeshShape.Cylinder, f);
        Block(scene, "Columna", new Vector3(0, 0.9f, 0), new Vector3(0.3f, 1.1f, 0.3f), Palette.Stone, MeshShape.Cylinder, f);
        Block(scene, "Copa", new Vector3(0, 1.45f, 0), new Vector3(0.8f, 0.2f, 0.8f), Palette.Stone, MeshShape.Cylinder, f);
        return f;
    }

    /// <summary>A lamp post of the square.</summary>
    public static void Lamp(Scene scene, Vector3 position, Transform? parent = null)
    {
        Block(scene, "Farol", position + new Vector3(0, 0.9f, 0), new Vector3(0.1f, 1.8f, 0.1f), Palette.Ink, MeshShape.Cylinder, parent);
        Block(scene, "Luz", position + new Vector3(0, 1.9f, 0), new Vector3(0.3f, 0.3f, 0.3f), Color.Hex("#ffe7a3"), MeshShape.Sphere, parent);
    }
}
