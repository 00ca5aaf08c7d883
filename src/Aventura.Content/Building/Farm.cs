/*
 * Builds each farm object out of simple coloured shapes. A method opens a named group at the given
 * position and yaw, adds blocks whose coordinates are offsets from that group's origin, and
 * returns the group's transform so the caller can move or reparent it. Block positions work as
 * centres, so a part rests on the ground when its height offset is half its own height. Larger
 * objects reuse smaller ones: the henhouse and the hutch build their animals at local offsets and
 * then parent them, while the apple tree places its basket separately. No state is kept between
 * calls beyond the fixed colours, so calls can come in any order.
 */
using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Rendering;

namespace Aventura.Content.Building;

/// <summary>
/// The farm's animals and props, low-poly in the farm's colours: hens and their henhouse, cows, sheep,
/// rabbits and their hutch, sacks, an apple tree, a water trough, a kitchen table with a cake, a
/// market stall. Each faces +z of its yaw and stands on the ground at its position.
/// </summary>
public static class Farm
{
    private static readonly Color Feather = Color.Hex("#f7f1e3");
    private static readonly Color Comb = Color.Hex("#d62828");
    private static readonly Color Beak = Color.Hex("#f4a261");
    /// <summary>
    /// Shared by the cow's body, head and legs and by the milk in the bucket, so changing it alters
    /// both.
    /// </summary>
    private static readonly Color Hide = Color.Hex("#fbfaf5");
    private static readonly Color Patch = Color.Hex("#3a3a3a");
    private static readonly Color Wool = Color.Hex("#f2efe6");
    private static readonly Color Burlap = Color.Hex("#c9a46a");
    /// <summary>
    /// Shared by the henhouse nest, the fruit basket and the haystack; a new shade shows in all
    /// three.
    /// </summary>
    private static readonly Color Straw = Color.Hex("#e9c46a");

    /// <summary>
    /// The feet are at local y 0 and the beak points to +z, so yaw alone decides where the hen
    /// looks. A null feather gives the default cream; comb, beak and legs keep their own colours
    /// whatever is passed.
    /// </summary>
    public static Transform Hen(Scene scene, Vector3 at, float yaw = 0f, Color? feather = null)
    {
        var hen = World.Group(scene, "Gallina", at, yaw);
        var f = feather ?? Feather;
        World.Block(scene, "Cuerpo", new Vector3(0, 0.28f, 0), new Vector3(0.38f, 0.32f, 0.46f), f, MeshShape.Sphere, hen);
        World.Block(scene, "Cola", new Vector3(0, 0.42f, -0.2f), new Vector3(0.16f, 0.26f, 0.14f), f, MeshShape.Sphere, hen);
        World.Block(scene, "Cabeza", new Vector3(0, 0.52f, 0.17f), new Vector3(0.2f, 0.22f, 0.2f), f, MeshShape.Sphere, hen);
        World.Block(scene, "Cresta", new Vector3(0, 0.65f, 0.17f), new Vector3(0.05f, 0.09f, 0.13f), Comb, MeshShape.Sphere, hen);
        // The cone's tip points up by default; a quarter turn about x lays it forward along +z.
        World.Block(scene, "Pico", new Vector3(0, 0.51f, 0.29f), new Vector3(0.06f, 0.05f, 0.09f), Beak, MeshShape.Cone, hen)
            .transform.localEulerAngles = new Vector3(90f, 0, 0);
        // The legs reach from 0 to 0.14 while the body starts at 0.12, a small overlap that leaves
        // no gap between them.
        foreach (var x in new[] { -0.07f, 0.07f })
            World.Block(scene, "Pata", new Vector3(x, 0.07f, 0), new Vector3(0.03f, 0.14f, 0.03f), Beak, MeshShape.Cylinder, hen);
        return hen;
    }

    /// <summary>A red henhouse on stilts with a ramp, a nest box of eggs and hens pecking around it.</summary>
    public static Transform HenHouse(Scene scene, Vector3 at, float yaw, AreaPalette area, string name = "Gallinero")
    {
        var h = World.Group(scene, name, at, yaw);
        foreach (var (x, z) in new[] { (-1f, -0.8f), (1f, -0.8f), (-1f, 0.8f), (1f, 0.8f) })
            World.Block(scene, "Pilote", new Vector3(x, 0.35f, z), new Vector3(0.14f, 0.7f, 0.14f), Palette.DarkWood, parent: h);
        // The floor of the house lies at 1.3 - 0.6 = 0.7, exactly the top of the stilts; changing
        // the height of one means moving the other. This is the only block here marked solid.
        World.Block(scene, "Caseta", new Vector3(0, 1.3f, 0), new Vector3(2.4f, 1.2f, 2f), area.Roof, parent: h, solid: true);
        World.Block(scene, "Techo", new Vector3(0, 2.05f, 0), new Vector3(2.7f, 0.16f, 2.3f), area.Trim, parent: h)
            .transform.localEulerAngles = new Vector3(12f, 0, 0);
        // The front wall is at z = 1, so a thin dark slab centred at 1.01 stands just proud of it
        // and reads as an opening without cutting the wall.
        World.Block(scene, "Entrada", new Vector3(0.5f, 1.15f, 1.01f), new Vector3(0.5f, 0.55f, 0.04f), Palette.Ink, parent: h);
        // Tilted 38 degrees, the 1.2 long plank drops about 0.74: its inner end meets the wall
        // near y 0.75 and its outer end touches the ground near z 1.97. Length, angle and centre
        // have to change together.
        World.Block(scene, "Rampa", new Vector3(0.5f, 0.38f, 1.5f), new Vector3(0.5f, 0.06f, 1.2f), Palette.Wood, parent: h)
            .transform.localEulerAngles = new Vector3(38f, 0, 0);
        World.Block(scene, "Nido", new Vector3(-0.6f, 0.15f, 1.5f), new Vector3(0.9f, 0.3f, 0.6f), Straw, parent: h);
        // Five eggs run from x -0.95 to -0.23, inside the nest's -1.05 to -0.15, and every second
        // one is pushed 0.1 forward so they do not form a straight line. They sit slightly sunk
        // into the straw.
        for (var i = 0; i < 5; i++)
            World.Block(scene, "Huevo", new Vector3(-0.95f + i * 0.18f, 0.34f, 1.5f + (i % 2) * 0.1f), new Vector3(0.12f, 0.15f, 0.12f), Color.Hex("#f3e2c3"), MeshShape.Sphere, h);
        // The hens are made with henhouse offsets as their position and only then parented;
        // passing false keeps those numbers as local values, so the hens follow the house's place
        // and yaw.
        Hen(scene, new Vector3(-1.5f, 0, 2f), 0f).SetParent(h, false);
        Hen(scene, new Vector3(1.6f, 0, 1.8f), 200f, Color.Hex("#b5651d")).SetParent(h, false);
        Hen(scene, new Vector3(1.2f, 0, 2.8f), 120f).SetParent(h, false);
        return h;
    }

    /// <summary>
    /// The patch colour falls back to dark grey when null, and the name can be replaced so that a
    /// scene can tell one cow from another. Only the body is solid; head, horns, legs and udder are
    /// not.
    /// </summary>
    public static Transform Cow(Scene scene, Vector3 at, float yaw = 0f, string name = "Vaca", Color? patch = null)
    {
        var cow = World.Group(scene, name, at, yaw);
        var p = patch ?? Patch;
        World.Block(scene, "Cuerpo", new Vector3(0, 1.05f, 0), new Vector3(0.9f, 0.8f, 1.7f), Hide, parent: cow, solid: true);
        // The body's sides are at x = ±0.45 and its top at y = 1.45, so these 0.02 thick patches,
        // centred 0.01 further out, lie on the surface. Resizing the body would bury them or leave
        // them floating.
        World.Block(scene, "Mancha", new Vector3(0.46f, 1.15f, 0.2f), new Vector3(0.02f, 0.45f, 0.6f), p, parent: cow);
        World.Block(scene, "Mancha", new Vector3(-0.46f, 1f, -0.35f), new Vector3(0.02f, 0.4f, 0.5f), p, parent: cow);
        World.Block(scene, "Mancha", new Vector3(0.1f, 1.46f, -0.3f), new Vector3(0.5f, 0.02f, 0.45f), p, parent: cow);
        World.Block(scene, "Cabeza", new Vector3(0, 1.35f, 1.05f), new Vector3(0.55f, 0.55f, 0.6f), Hide, parent: cow);
        World.Block(scene, "Hocico", new Vector3(0, 1.2f, 1.38f), new Vector3(0.5f, 0.3f, 0.2f), Color.Hex("#f2b5b5"), parent: cow);
        foreach (var x in new[] { -0.18f, 0.18f })
        {
            World.Block(scene, "Ojo", new Vector3(x, 1.45f, 1.36f), new Vector3(0.08f, 0.08f, 0.04f), Palette.Ink, MeshShape.Sphere, cow);
            // Multiplying by 1.5 sets the horns at x = ±0.27, near the edges of the head and wider
            // apart than the eyes at ±0.18.
            World.Block(scene, "Cuerno", new Vector3(x * 1.5f, 1.7f, 1.0f), new Vector3(0.07f, 0.2f, 0.07f), Color.Hex("#efe3c8"), MeshShape.Cone, cow);
        }
        foreach (var (x, z) in new[] { (-0.3f, -0.65f), (0.3f, -0.65f), (-0.3f, 0.6f), (0.3f, 0.6f) })
            World.Block(scene, "Pata", new Vector3(x, 0.33f, z), new Vector3(0.2f, 0.66f, 0.2f), Hide, parent: cow);
        World.Block(scene, "Ubre", new Vector3(0, 0.6f, -0.3f), new Vector3(0.35f, 0.2f, 0.35f), Color.Hex("#f2b5b5"), MeshShape.Sphere, cow);
        return cow;
    }

    /// <summary>
    /// The flag changes the group's name as well as the wool, so anything that looks a sheep up by
    /// name must know which kind it wants. No part is marked solid.
    /// </summary>
    public static Transform Sheep(Scene scene, Vector3 at, float yaw = 0f, bool black = false)
    {
        var sheep = World.Group(scene, black ? "Oveja negra" : "Oveja", at, yaw);
        var wool = black ? Color.Hex("#3d3a40") : Wool;
        // Two overlapping spheres make the fleece: a long low one and a smaller one raised and
        // moved forward, which gives the back its hump.
        World.Block(scene, "Lana", new Vector3(0, 0.62f, 0), new Vector3(0.75f, 0.6f, 1f), wool, MeshShape.Sphere, sheep);
        World.Block(scene, "Lana", new Vector3(0, 0.8f, 0.1f), new Vector3(0.6f, 0.4f, 0.7f), wool, MeshShape.Sphere, sheep);
        World.Block(scene, "Cabeza", new Vector3(0, 0.8f, 0.55f), new Vector3(0.28f, 0.32f, 0.34f), Color.Hex("#3a302a"), MeshShape.Sphere, sheep);
        foreach (var (x, z) in new[] { (-0.2f, -0.3f), (0.2f, -0.3f), (-0.2f, 0.3f), (0.2f, 0.3f) })
            World.Block(scene, "Pata", new Vector3(x, 0.18f, z), new Vector3(0.09f, 0.36f, 0.09f), Color.Hex("#3a302a"), MeshShape.Cylinder, sheep);
        return sheep;
    }

    /// <summary>A small rabbit, sitting.</summary>
    public static Transform Rabbit(Scene scene, Vector3 at, float yaw = 0f, Color? fur = null)
    {
        var r = World.Group(scene, "Conejo", at, yaw);
        var f = fur ?? Color.Hex("#d9c7b0");
        World.Block(scene, "Cuerpo", new Vector3(0, 0.2f, 0), new Vector3(0.32f, 0.32f, 0.42f), f, MeshShape.Sphere, r);
        World.Block(scene, "Cabeza", new Vector3(0, 0.38f, 0.17f), new Vector3(0.22f, 0.22f, 0.22f), f, MeshShape.Sphere, r);
        foreach (var x in new[] { -0.05f, 0.05f })
            World.Block(scene, "Oreja", new Vector3(x, 0.58f, 0.14f), new Vector3(0.06f, 0.24f, 0.04f), f, MeshShape.Capsule, r);
        World.Block(scene, "Cola", new Vector3(0, 0.2f, -0.22f), new Vector3(0.1f, 0.1f, 0.1f), Color.White, MeshShape.Sphere, r);
        return r;
    }

    /// <summary>A hutch of wire and wood with the rabbits in front of it.</summary>
    public static Transform Hutch(Scene scene, Vector3 at, float yaw, int rabbits)
    {
        var h = World.Group(scene, "Conejera", at, yaw);
        World.Block(scene, "Caja", new Vector3(0, 0.7f, 0), new Vector3(2.4f, 0.9f, 1f), Palette.Wood, parent: h, solid: true);
        World.Block(scene, "Malla", new Vector3(0, 0.7f, 0.51f), new Vector3(2.2f, 0.7f, 0.02f), Color.Hex("#9aa5b1"), parent: h);
        World.Block(scene, "Techo", new Vector3(0, 1.22f, 0), new Vector3(2.6f, 0.12f, 1.2f), Palette.DarkWood, parent: h);
        foreach (var x in new[] { -1.1f, 1.1f })
            World.Block(scene, "Pata", new Vector3(x, 0.13f, 0), new Vector3(0.12f, 0.26f, 0.9f), Palette.DarkWood, parent: h);
        // The rabbits spread evenly over x -1.2 to 1.2, alternating between two depths and two
        // furs. With five, the step is 0.6 and the yaws are 150, 165, 180, 195 and 210, fanned
        // around facing the hutch. Math.Max keeps a single rabbit from dividing zero by zero,
        // which would give NaN; it then sits at x -1.2. Zero rabbits leaves the hutch alone.
        for (var i = 0; i < rabbits; i++)
            Rabbit(scene, new Vector3(-1.2f + i * 2.4f / Math.Max(1, rabbits - 1), 0, 1.1f + (i % 2) * 0.3f), 180f + (i - 2) * 15f,
                i % 2 == 0 ? null : Color.Hex("#f5f0e8")).SetParent(h, false);
        return h;
    }

    /// <summary>A burlap sack tied at the top.</summary>
    public static Transform Sack(Scene scene, Vector3 at, float yaw = 0f, float size = 1f)
    {
        var s = World.Group(scene, "Saco", at, yaw);
        // Size multiplies the offset as well as the dimensions: the centre stays at half the
        // height, so a sack of any positive size still stands on the ground.
        World.Block(scene, "Saco", new Vector3(0, 0.42f * size, 0), new Vector3(0.7f, 0.84f, 0.55f) * size, Burlap, MeshShape.Capsule, s, solid: true);
        World.Block(scene, "Atado", new Vector3(0, 0.86f * size, 0), new Vector3(0.22f, 0.1f, 0.22f) * size, Palette.DarkWood, MeshShape.Cylinder, s);
        return s;
    }

    /// <summary>An apple tree with red fruit and a basket of apples at its foot.</summary>
    public static Transform AppleTree(Scene scene, Vector3 at, AreaPalette area, float size = 1.6f)
    {
        var tree = World.Tree(scene, at, area, size);
        var apple = Color.Hex("#d62828");
        // The offsets are written for a tree of size 1 and scaled with it, so the apples stay at
        // the same places in the crown.
        foreach (var (x, y, z) in new[] { (0.4f, 1.2f, 0.35f), (-0.35f, 1.35f, 0.3f), (0.2f, 1.6f, -0.4f), (-0.1f, 1.05f, -0.45f), (0.45f, 1.5f, -0.1f) })
            World.Block(scene, "Manzana", new Vector3(x, y, z) * size, new Vector3(0.14f, 0.14f, 0.14f) * size, apple, MeshShape.Sphere, tree);
        // The basket is placed from the tree's position but is not its child: moving or hiding the
        // returned tree leaves it where it is, and size does not change its distance.
        Basket(scene, at + new Vector3(0.9f, 0, 0.6f), apple);
        return tree;
    }

    public static Transform Basket(Scene scene, Vector3 at, Color fruit)
    {
        var b = World.Group(scene, "Canasta", at);
        World.Block(scene, "Canasta", new Vector3(0, 0.18f, 0), new Vector3(0.6f, 0.36f, 0.6f), Straw, MeshShape.Cylinder, b);
        // The remainder picks the column and the whole-number division picks the row, giving a two
        // by two square: fruit 3 lands at x 0.15, z 0.1. Their centres are just above the rim at
        // 0.36, so they show.
        for (var i = 0; i < 4; i++)
            World.Block(scene, "Fruta", new Vector3(-0.15f + (i % 2) * 0.3f, 0.4f, -0.1f + (i / 2) * 0.2f), new Vector3(0.16f, 0.16f, 0.16f), fruit, MeshShape.Sphere, b);
        return b;
    }

    /// <summary>A water trough of planks, with water in it.</summary>
    public static Transform Trough(Scene scene, Vector3 at, float yaw = 0f)
    {
        var t = World.Group(scene, "Bebedero", at, yaw);
        World.Block(scene, "Cajon", new Vector3(0, 0.3f, 0), new Vector3(2f, 0.6f, 0.7f), Palette.Wood, parent: t, solid: true);
        World.Block(scene, "Agua", new Vector3(0, 0.56f, 0), new Vector3(1.8f, 0.04f, 0.55f), Palette.Water, parent: t);
        return t;
    }

    /// <summary>A milk bucket of tin.</summary>
    public static Transform Bucket(Scene scene, Vector3 at)
    {
        var b = World.Group(scene, "Balde", at);
        World.Block(scene, "Balde", new Vector3(0, 0.22f, 0), new Vector3(0.45f, 0.44f, 0.45f), Color.Hex("#b8c2cc"), MeshShape.Cylinder, b);
        World.Block(scene, "Leche", new Vector3(0, 0.43f, 0), new Vector3(0.4f, 0.02f, 0.4f), Hide, MeshShape.Cylinder, b);
        return b;
    }

    /// <summary>An outdoor table with a round cake cut in <paramref name="pieces"/>, <paramref name="eaten"/> of them gone.</summary>
    public static Transform CakeTable(Scene scene, Vector3 at, float yaw, int pieces, int eaten)
    {
        var t = World.Group(scene, "Mesa", at, yaw);
        World.Block(scene, "Tablero", new Vector3(0, 0.85f, 0), new Vector3(2f, 0.1f, 1.2f), Palette.Wood, parent: t, solid: true);
        foreach (var (x, z) in new[] { (-0.85f, -0.45f), (0.85f, -0.45f), (-0.85f, 0.45f), (0.85f, 0.45f) })
            World.Block(scene, "Pata", new Vector3(x, 0.4f, z), new Vector3(0.1f, 0.8f, 0.1f), Palette.DarkWood, parent: t);
        World.Block(scene, "Mantel", new Vector3(0, 0.91f, 0), new Vector3(1.7f, 0.02f, 1f), Color.Hex("#f1faee"), parent: t);
        World.Block(scene, "Plato", new Vector3(0, 0.93f, 0), new Vector3(0.9f, 0.03f, 0.9f), Color.White, MeshShape.Cylinder, t);
        // Each piece a wedge: a thin box from the centre out, turned to its place.
        for (var i = eaten; i < pieces; i++)
        {
            var slice = World.Group(scene, "Trozo", new Vector3(0, 0.98f, 0), i * 360f / pieces, t);
            World.Block(scene, "Bizcocho", new Vector3(0, 0, 0.2f), new Vector3(0.26f, 0.12f, 0.36f), Color.Hex("#e9c46a"), parent: slice);
            World.Block(scene, "Crema", new Vector3(0, 0.07f, 0.2f), new Vector3(0.26f, 0.03f, 0.36f), Color.Hex("#fff1e6"), parent: slice);
        }
        return t;
    }

    /// <summary>A market stall with an awning in the area's colours.</summary>
    public static Transform Stall(Scene scene, Vector3 at, float yaw, AreaPalette area, string name = "Puesto")
    {
        var s = World.Group(scene, name, at, yaw);
        World.Block(scene, "Mostrador", new Vector3(0, 0.5f, 0), new Vector3(2.6f, 1f, 1f), Palette.Wood, parent: s, solid: true);
        foreach (var x in new[] { -1.25f, 1.25f })
            World.Block(scene, "Poste", new Vector3(x, 1.25f, -0.4f), new Vector3(0.1f, 2.5f, 0.1f), Palette.DarkWood, parent: s);
        // Five strips of 0.52 cover 2.6, the width of the counter, in alternating colours that
        // begin and end with the roof's. All turn about the same height and depth, so they form
        // one sloping sheet with its front edge raised.
        for (var i = 0; i < 5; i++)
            World.Block(scene, "Toldo", new Vector3(-1.04f + i * 0.52f, 2.5f, 0f), new Vector3(0.52f, 0.08f, 1.3f), i % 2 == 0 ? area.Roof : Palette.Card, parent: s)
                .transform.localEulerAngles = new Vector3(-12f, 0, 0);
        return s;
    }

    /// <summary>
    /// Loose eggs laid out on a counter in rows of fourteen, so that they can be counted and grouped;
    /// the rows run along the local x axis from the origin.
    /// </summary>
    public static Transform EggTray(Scene scene, Vector3 at, float yaw, int eggs)
    {
        // Distance between egg centres; it must stay above the egg's width of 0.11 for the eggs to
        // be told apart when counting.
        const float gap = 0.13f;
        var t = World.Group(scene, "Huevos sueltos", at, yaw);
        // Both index operations happen on whole numbers before the gap is applied, which is what
        // makes clean rows. Egg 30 is in column 2 of row 2, at x 0.26 and z -0.14. The last row
        // may be short.
        for (var i = 0; i < eggs; i++)
            World.Block(scene, "Huevo", new Vector3(i % 14 * gap, 0.07f, -0.4f + i / 14 * gap), new Vector3(0.11f, 0.13f, 0.11f), Color.Hex("#f3e2c3"), MeshShape.Sphere, t);
        return t;
    }

    /// <summary>An open, empty egg box with this many hollows in two rows: what one box holds.</summary>
    public static Transform EggBox(Scene scene, Vector3 at, float yaw, int hollows)
    {
        var b = World.Group(scene, "Caja de huevos", at, yaw);
        // Rounded up so an odd count still gets a column for its last hollow: 12 gives 6 columns
        // and a width of 1.02, 5 gives 3 and 0.54.
        var columns = (hollows + 1) / 2;
        var width = columns * 0.16f + 0.06f;
        World.Block(scene, "Carton", new Vector3(0, 0.05f, 0), new Vector3(width, 0.1f, 0.34f), Color.Hex("#c9b89a"), parent: b);
        // Filled column by column, two hollows at a time. The first centre is 0.11 from the edge,
        // a margin of 0.03 plus half a 0.16 cell, so for 12 the columns run symmetrically from x
        // -0.40 to 0.40.
        for (var i = 0; i < hollows; i++)
            World.Block(scene, "Hueco", new Vector3(-width / 2f + 0.11f + i / 2 * 0.16f, 0.1f, -0.08f + i % 2 * 0.16f), new Vector3(0.12f, 0.02f, 0.12f), Color.Hex("#8d7b5f"), MeshShape.Cylinder, b);
        return b;
    }

    /// <summary>A heap of carrots on the ground.</summary>
    public static Transform Carrots(Scene scene, Vector3 at, int count)
    {
        var h = World.Group(scene, "Zanahorias", at);
        for (var i = 0; i < count; i++)
        {
            // The angle is in radians, about 137.5 degrees per carrot, so neighbours in the count
            // land far apart around the heap. Nothing is random: the same count gives the same
            // heap.
            var a = i * 2.4f;
            // The radius cycles through four values, doubled below to distances of 0.24 to 0.54
            // from the centre. Every six carrots the height rises by 0.1, so carrot 7 lies at y
            // 0.18.
            var r = 0.12f + 0.05f * (i % 4);
            var carrot = World.Block(scene, "Zanahoria", new Vector3(MathF.Cos(a) * r * 2f, 0.08f + i / 6 * 0.1f, MathF.Sin(a) * r * 2f), new Vector3(0.09f, 0.34f, 0.09f), Color.Hex("#f3722c"), MeshShape.Cone, h);
            // The 90 degrees lay the cone on its side, and the 47 per carrot turn each one to a
            // different heading.
            carrot.transform.localEulerAngles = new Vector3(90f, i * 47f, 0);
        }
        return h;
    }

    /// <summary>A blank board on two posts, waiting for a hint to be written over it.</summary>
    public static Transform HintBoard(Scene scene, Vector3 at, float yaw = 0f)
    {
        var b = World.Group(scene, "Pizarra", at, yaw);
        // Only the posts are solid; the board between them is not. They are thicker than the
        // board, so they stand out 0.02 on both faces.
        foreach (var x in new[] { -0.8f, 0.8f })
            World.Block(scene, "Poste", new Vector3(x, 0.8f, 0), new Vector3(0.14f, 1.6f, 0.14f), Palette.DarkWood, parent: b, solid: true);
        World.Block(scene, "Tabla", new Vector3(0, 1.55f, 0), new Vector3(2f, 0.9f, 0.1f), Color.Hex("#3c5a46"), parent: b);
        return b;
    }

    /// <summary>A tall haystack.</summary>
    public static Transform Haystack(Scene scene, Vector3 at, float size = 1f)
    {
        var h = World.Group(scene, "Parva", at);
        World.Block(scene, "Paja", new Vector3(0, 0.6f * size, 0), new Vector3(1.6f, 1.2f, 1.6f) * size, Straw, MeshShape.Cylinder, h, solid: true);
        // The cone's base is at 1.15 and the cylinder's top at 1.2, both times size, so the cap
        // sinks in a little and no gap opens at any scale. The whole stack is 1.85 tall at size 1.
        World.Block(scene, "Copete", new Vector3(0, 1.5f * size, 0), new Vector3(1.6f, 0.7f, 1.6f) * size, Straw, MeshShape.Cone, h);
        return h;
    }
}
