/*
 * Builds each piece of the square from simple blocks hung on one group, so a whole building or
 * bench is placed and turned by the group's point and yaw. Inside a group the ground is y = 0, the
 * front looks along +z, and a block is given by its centre and full size: a wall 8 high sits at y
 * = 4 to touch the ground. Walls, towers and columns are marked solid, while lamps and benches get
 * one plain box from Solid instead. The methods share only the colours, so they can be called in
 * any order and repeated.
 */
using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;

namespace Aventura.Content.Building;

/// <summary>
/// The buildings and street furniture of the cathedral square, in sandstone, whitewash, ochre and
/// terracotta: the cathedral, the town hall, arcaded houses, lamp posts and benches. Everything a
/// character could walk into has a collider, so neither the player nor the camera passes through it.
/// </summary>
public static class Plaza
{
    /// <summary>
    /// The colours are static readonly rather than const because each is worked out by a call when
    /// the class is first used.
    /// </summary>
    public static readonly Color Paving = Color.Hex("#d9cdb6");
    public static readonly Color Cobble = Color.Hex("#c4b597");
    public static readonly Color Sandstone = Color.Hex("#e3d3b0");
    public static readonly Color Terracotta = Color.Hex("#c8603e");
    public static readonly Color Whitewash = Color.Hex("#f3ecdf");
    public static readonly Color Ochre = Color.Hex("#e8b96a");
    public static readonly Color Iron = Color.Hex("#3d3a40");

    /// <summary>Stone nave under a terracotta roof, two bell towers and a rose window; the front faces −x.</summary>
    public static void Cathedral(Scene scene, Vector3 at)
    {
        // The front is modelled towards local +z, and the yaw of -90 turns it to −x; new pieces
        // still belong in the unturned, local frame.
        var c = World.Group(scene, "Catedral", at, yaw: -90f);
        World.Block(scene, "Nave", new Vector3(0, 5.5f, -7f), new Vector3(12f, 11f, 16f), Sandstone, parent: c, solid: true);
        // The roof is a square bar turned 45 degrees, its lower half hidden in the nave. Its width
        // across the corners is the side times √2: 8.64 × 1.414 ≈ 12.2, just over the 12 of the
        // nave, which leaves small eaves. Change this 12 together with the nave's width.
        var side = 12f * 0.72f;
        World.Block(scene, "Tejado", new Vector3(0, 11f, -7f), new Vector3(side, side, 16.6f), Terracotta, parent: c)
            .transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        World.Block(scene, "Fachada", new Vector3(0, 7f, 1.2f), new Vector3(7.2f, 14f, 0.8f), Whitewash, parent: c, solid: true);
        // Another square on its corner: centred on the top edge of the front at 14, it shows only
        // its upper half as a gable, with its tip near 17.7.
        World.Block(scene, "Fronton", new Vector3(0, 14f, 1.2f), new Vector3(5.2f, 5.2f, 0.8f), Whitewash, parent: c)
            .transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        // The post starts at 17.6, slightly below the gable's tip, so the cross does not float
        // above it.
        World.Block(scene, "Cruz", new Vector3(0, 18.6f, 1.2f), new Vector3(0.3f, 2f, 0.3f), Palette.Gold, parent: c);
        World.Block(scene, "Cruz", new Vector3(0, 18.9f, 1.2f), new Vector3(1.2f, 0.3f, 0.3f), Palette.Gold, parent: c);
        World.Block(scene, "Portada", new Vector3(0, 2.3f, 1.62f), new Vector3(2.6f, 4.6f, 0.1f), Palette.DarkWood, parent: c);
        // A flat disc stood upright by the quarter turn. Its centre is at 4.6, the top of the
        // door, and its diameter equals the door's width, so the upper half rounds the door off.
        World.Block(scene, "Arco", new Vector3(0, 4.6f, 1.62f), new Vector3(2.6f, 0.1f, 2.6f), Palette.DarkWood, MeshShape.Cylinder, c)
            .transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        World.Block(scene, "Roseton", new Vector3(0, 9f, 1.62f), new Vector3(2.6f, 0.1f, 2.6f), Color.Hex("#6f9fd8"), MeshShape.Cylinder, c)
            .transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        // The frame lies 0.02 behind the glass and is 0.6 wider, so it shows as a ring 0.3 broad;
        // at equal depth the two faces would flicker.
        World.Block(scene, "Marco del roseton", new Vector3(0, 9f, 1.6f), new Vector3(3.2f, 0.1f, 3.2f), Sandstone, MeshShape.Cylinder, c)
            .transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        foreach (var x in new[] { -5.6f, 5.6f })
        {
            // Each tower is 4 wide around 5.6, so its inner side at 3.6 meets the edge of the
            // front, which is 7.2 wide.
            World.Block(scene, "Torre", new Vector3(x, 8f, 0f), new Vector3(4f, 16f, 4f), Sandstone, parent: c, solid: true);
            // From here the tower is stacked by height: cornice to 16.3, belfry from there to
            // 19.3, cone from 19.2. A change of one height moves those above it.
            World.Block(scene, "Cornisa", new Vector3(x, 16.1f, 0f), new Vector3(4.4f, 0.4f, 4.4f), Whitewash, parent: c);
            World.Block(scene, "Campanario", new Vector3(x, 17.8f, 0f), new Vector3(3.4f, 3f, 3.4f), Whitewash, parent: c);
            World.Block(scene, "Campana", new Vector3(x, 17.6f, 1.72f), new Vector3(1.2f, 1.6f, 0.1f), Color.Hex("#5a4a3a"), parent: c);
            World.Block(scene, "Cupula", new Vector3(x, 20.6f, 0f), new Vector3(3.8f, 2.8f, 3.8f), Terracotta, MeshShape.Cone, c);
            // Two windows per tower, at heights 5 and 10, standing out a little from the tower's
            // face at z = 2.
            for (var k = 0; k < 2; k++)
                World.Block(scene, "Ventana", new Vector3(x, 5f + k * 5f, 2.02f), new Vector3(1f, 2f, 0.05f), Color.Hex("#6f9fd8"), parent: c);
        }
    }

    /// <summary>The town hall: a long whitewashed front with a clock tower; faces +x, into the square.</summary>
    public static void TownHall(Scene scene, Vector3 at)
    {
        var h = World.Group(scene, "Municipalidad", at, yaw: 90f);
        World.Block(scene, "Muros", new Vector3(0, 4f, 0), new Vector3(22f, 8f, 6f), Whitewash, parent: h, solid: true);
        // Same roof rule as the cathedral's, but the bar runs along x: 4.61 × 1.414 ≈ 6.5 across,
        // against walls 6 deep.
        var side = 6.4f * 0.72f;
        World.Block(scene, "Tejado", new Vector3(0, 8f, 0), new Vector3(23f, side, side), Terracotta, parent: h)
            .transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);
        // Set 1 forward so that its front face falls at z = 3, level with the walls; the clock and
        // the door rely on that plane.
        World.Block(scene, "Torre del reloj", new Vector3(0, 7f, 1f), new Vector3(4f, 14f, 4f), Ochre, parent: h, solid: true);
        World.Block(scene, "Reloj", new Vector3(0, 11.5f, 3.02f), new Vector3(2.2f, 0.1f, 2.2f), Whitewash, MeshShape.Cylinder, h)
            .transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        // The hands begin at z = 3.075, just clear of the clock's face at 3.07, or they would be
        // buried in it.
        World.Block(scene, "Agujas", new Vector3(0.3f, 11.7f, 3.1f), new Vector3(0.7f, 0.12f, 0.05f), Iron, parent: h);
        World.Block(scene, "Techo de la torre", new Vector3(0, 15.2f, 1f), new Vector3(4.6f, 2.4f, 4.6f), Terracotta, MeshShape.Cone, h);
        World.Block(scene, "Puerta", new Vector3(0, 1.6f, 3.05f), new Vector3(2f, 3.2f, 0.1f), Palette.DarkWood, parent: h);
        for (var i = 0; i < 6; i++)
        {
            var x = -9f + i * 3.6f;
            // The columns fall at ±9, ±5.4 and ±1.8; the middle pair is skipped because the tower
            // and the door stand there.
            if (MathF.Abs(x) < 3f)
                continue;
            World.Block(scene, "Ventana", new Vector3(x, 2.2f, 3.02f), new Vector3(1.2f, 1.8f, 0.05f), Color.Hex("#88b6d9"), parent: h);
            World.Block(scene, "Ventana", new Vector3(x, 5.8f, 3.02f), new Vector3(1.2f, 1.6f, 0.05f), Color.Hex("#88b6d9"), parent: h);
        }
    }

    /// <summary>A two-storey house with an arcade of columns in front; faces +z of its yaw.</summary>
    public static void ArcadedHouse(Scene scene, string name, Vector3 at, float yaw, Color wall)
    {
        var house = World.Group(scene, name, at, yaw);
        World.Block(scene, "Muros", new Vector3(0, 3.5f, -1f), new Vector3(9.6f, 7f, 6f), wall, parent: house, solid: true);
        var side = 7f * 0.72f;
        World.Block(scene, "Tejado", new Vector3(0, 7f, 0f), new Vector3(10f, side, side), Terracotta, parent: house)
            .transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);
        // The slab runs from the wall at z = 2 out to 4.4 and has no solid mark; the columns
        // beneath carry the arcade's collision.
        World.Block(scene, "Balcon", new Vector3(0, 3.6f, 3.2f), new Vector3(9.6f, 0.3f, 2.4f), Terracotta, parent: house);
        for (var i = 0; i < 4; i++)
        {
            // Columns stand at -3.6, -1.2, 1.2 and 3.6, leaving gaps of 1.95 between them, wide
            // enough for the player's capsule of radius 0.3.
            var x = -3.6f + i * 2.4f;
            World.Block(scene, "Columna", new Vector3(x, 1.8f, 3.9f), new Vector3(0.45f, 3.6f, 0.45f), Sandstone, MeshShape.Cylinder, house, solid: true);
            World.Block(scene, "Ventana", new Vector3(x + 1.2f, 5.3f, 2.02f), new Vector3(1f, 1.5f, 0.05f), Color.Hex("#88b6d9"), parent: house);
        }
        World.Block(scene, "Puerta", new Vector3(0, 1.4f, 2.02f), new Vector3(1.4f, 2.8f, 0.05f), Palette.DarkWood, parent: house);
    }

    /// <summary>
    /// The visible parts are not marked solid; the single box does the blocking, from the ground to
    /// the hat's top at 3.8.
    /// </summary>
    public static void Lamp(Scene scene, Vector3 at)
    {
        var lamp = World.Group(scene, "Farol", at);
        World.Block(scene, "Poste", new Vector3(0, 1.6f, 0), new Vector3(0.16f, 3.2f, 0.16f), Iron, MeshShape.Cylinder, lamp);
        // Wider than the thin post, so that the camera's guard ray meets it before the lens does.
        Solid(scene, lamp, new Vector3(0, 1.9f, 0), new Vector3(0.5f, 3.8f, 0.5f));
        World.Block(scene, "Farol", new Vector3(0, 3.35f, 0), new Vector3(0.45f, 0.45f, 0.45f), Color.Hex("#fff1b8"), MeshShape.Sphere, lamp);
        World.Block(scene, "Sombrero", new Vector3(0, 3.65f, 0), new Vector3(0.55f, 0.3f, 0.55f), Iron, MeshShape.Cone, lamp);
    }

    /// <summary>
    /// The back is on the −z side, so whoever sits here looks along +z of the yaw.
    /// </summary>
    public static void Bench(Scene scene, Vector3 at, float yaw)
    {
        var bench = World.Group(scene, "Banco", at, yaw);
        World.Block(scene, "Asiento", new Vector3(0, 0.45f, 0), new Vector3(2.2f, 0.12f, 0.6f), Palette.Wood, parent: bench);
        // One box from the ground to the top of the back: nobody walks through the legs or under the seat.
        Solid(scene, bench, new Vector3(0, 0.55f, -0.05f), new Vector3(2.3f, 1.1f, 0.75f));
        World.Block(scene, "Respaldo", new Vector3(0, 0.85f, -0.28f), new Vector3(2.2f, 0.5f, 0.08f), Palette.Wood, parent: bench);
        foreach (var x in new[] { -0.9f, 0.9f })
            World.Block(scene, "Pata", new Vector3(x, 0.22f, 0), new Vector3(0.1f, 0.44f, 0.5f), Iron, parent: bench);
    }

    /// <summary>An invisible collider that stands for a piece too thin or too open to stop anyone by itself.</summary>
    public static void Solid(Scene scene, Transform parent, Vector3 center, Vector3 size)
    {
        var go = scene.CreateObject("Solido", parent);
        // Set as a local position, so the box follows the group's place and yaw; the centre is
        // measured from the group's origin, not from the scene's.
        go.transform.localPosition = center;
        go.AddComponent<BoxCollider>().size = size;
    }
}
