/*
 * Builds the whole menu town in one call to Build, which lays the water and the square and then
 * runs Area once per area. Area works outwards from the square, placing bridges and islets along
 * one diagonal, then the island, then its buildings through a delegate, then its flags. What stays
 * in the returned map is two dictionaries under the same area keys, holding the raised bridge
 * bodies and the hidden flags. Nothing here releases a bridge or shows a flag; that is left to
 * whoever holds the map.
 */
using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;

namespace Aventura.Content.Building;

/// <summary>
/// The town seen from above for the scenario menu: the square on its island in the middle and the
/// four areas on theirs, each reached by a chain of lift bridges over the water, one bridge per level
/// that opens it. A bridge hangs raised on its posts (a kinematic body) until its level is completed;
/// released, it drops onto its stone abutments and stays. Each area also has a flag per level, hidden
/// until the level is completed.
/// </summary>
public sealed class TownMap
{
    private const float IslandRadius = 4.6f;
    private const float AreaDistance = 17.5f;
    private const float IsletRadius = 1.1f;
    /// <summary>
    /// Height of a plank's centre while it hangs, just under the crossbars at 2.95.
    /// </summary>
    private const float RaisedHeight = 2.4f;

    /// <summary>
    /// Private so that a map comes only from Build, with both dictionaries filled.
    /// </summary>
    private TownMap() { }

    /// <summary>The bridges of each area, from the square outwards.</summary>
    public Dictionary<string, List<Rigidbody>> Bridges { get; } = [];

    /// <summary>The flags of each area, one per level in level order.</summary>
    public Dictionary<string, List<GameObject>> Flags { get; } = [];

    public static TownMap Build(Scene scene)
    {
        var map = new TownMap();
        World.Block(scene, "Agua", new Vector3(0, -0.35f, 0), new Vector3(400f, 0.1f, 400f), Palette.Water);
        map.Plaza(scene);
        // The diagonal gives only a direction, as Area normalizes it. Bridge and flag counts are
        // independent: the cathedral has three bridges but four flags.
        map.Area(scene, "fundo", Palette.Fundo, new Vector2(-1f, 1f), bridges: 3, flags: 3, FarmPieces);
        map.Area(scene, "hospital", Palette.Hospital, new Vector2(1f, 1f), bridges: 2, flags: 2, HospitalPieces);
        map.Area(scene, "catedral", Palette.Catedral, new Vector2(-1f, -1f), bridges: 3, flags: 4, CathedralPieces);
        map.Area(scene, "molino", Palette.Molino, new Vector2(1f, -1f), bridges: 3, flags: 3, MillPieces);
        return map;
    }

    private void Plaza(Scene scene)
    {
        var plaza = Palette.Plaza;
        Island(scene, "Plaza", Vector3.Zero, IslandRadius, plaza.Ground);
        World.Block(scene, "Baldosas", new Vector3(0, 0.02f, 0), new Vector3(5.6f, 0.04f, 5.6f), plaza.Path, MeshShape.Cylinder);
        World.Fountain(scene, Vector3.Zero);
        // Lamps stand at the quarter turns, 2.6 out and so on the paving of radius 2.8; trees
        // stand 45 degrees between them, 3.6 out on the grass.
        foreach (var a in new[] { 0f, 90f, 180f, 270f })
        {
            var r = a * Angles.Deg2Rad;
            World.Lamp(scene, new Vector3(MathF.Sin(r) * 2.6f, 0, MathF.Cos(r) * 2.6f));
            var t = (a + 45f) * Angles.Deg2Rad;
            World.Tree(scene, new Vector3(MathF.Sin(t) * 3.6f, 0, MathF.Cos(t) * 3.6f), plaza, 0.9f);
        }
    }

    /// <summary>
    /// Needs at least one bridge, since the gap is divided by their number. With the present sizes
    /// five would make the gap negative, because four islets take 8.8 of the 8.3 available.
    /// </summary>
    private void Area(Scene scene, string key, AreaPalette palette, Vector2 diagonal, int bridges, int flags, Action<Scene, Transform, AreaPalette> pieces)
    {
        var dir = Vector3.Normalize(new Vector3(diagonal.X, 0, diagonal.Y));
        // Yaw that turns local +Z along dir, so a bridge's length runs outwards; for (-1, 1) it is
        // -45 degrees.
        var yaw = MathF.Atan2(dir.X, dir.Z) / Angles.Deg2Rad;
        var center = dir * AreaDistance;
        Island(scene, palette.Name, center, IslandRadius, palette.Ground);

        // The way from the square's edge to the area's edge: bridges with small islets between them.
        var start = IslandRadius;
        var length = AreaDistance - 2f * IslandRadius;
        // Islets take their diameters first and the bridges share the rest: three bridges get (8.3
        // - 4.4) / 3 = 1.3 each, two get 3.05.
        var gap = (length - (bridges - 1) * 2f * IsletRadius) / bridges;
        var list = new List<Rigidbody>();
        // Distance from the town's centre to the edge reached so far. With three bridges it goes
        // 4.6, 5.9, 8.1, 9.4, 11.6 and ends at 12.9, the area island's near edge.
        var along = start;
        for (var i = 0; i < bridges; i++)
        {
            var mid = dir * (along + gap / 2f);
            list.Add(Bridge(scene, $"Puente {palette.Name} {i + 1}", mid, gap, yaw, palette));
            along += gap;
            if (i < bridges - 1)
            {
                Island(scene, "Islote", dir * (along + IsletRadius), IsletRadius, palette.Ground);
                along += 2f * IsletRadius;
            }
        }
        Bridges[key] = list;

        // The half turn points the group's +Z back at the square, so pieces and flags are placed
        // in local coordinates with larger z nearer the viewer's square.
        var area = World.Group(scene, "Area " + palette.Name, center, yaw + 180f);
        pieces(scene, area, palette);

        // Flags in a row across the front of the island, facing the square.
        var flagList = new List<GameObject>();
        for (var i = 0; i < flags; i++)
        {
            // Centres the row on x = 0 with 0.9 between flags: four stand at -1.35, -0.45, 0.45
            // and 1.35.
            var x = (i - (flags - 1) / 2f) * 0.9f;
            flagList.Add(Flag(scene, area, new Vector3(x, 0, 3.3f), palette.Accent));
        }
        Flags[key] = flagList;
    }

    private static void Island(Scene scene, string name, Vector3 center, float radius, Color grass)
    {
        // The centre is lowered by half the thickness, so the grass surface lies at y = 0, the
        // ground level that the other pieces assume.
        World.Block(scene, name, center + new Vector3(0, -0.3f, 0), new Vector3(radius * 2f, 0.6f, radius * 2f), grass, MeshShape.Cylinder);
        // The shore sticks out 0.15 all round and its top, at -0.27, clears the water's surface at
        // -0.3 by a little.
        World.Block(scene, "Orilla", center + new Vector3(0, -0.42f, 0), new Vector3(radius * 2f + 0.3f, 0.3f, radius * 2f + 0.3f), Color.Hex("#d8c79a"), MeshShape.Cylinder);
    }

    /// <summary>A plank over a gap, with stone abutments to land on and posts to hang from.</summary>
    private static Rigidbody Bridge(Scene scene, string name, Vector3 mid, float gap, float yaw, AreaPalette palette)
    {
        var frame = World.Group(scene, name + " (marco)", mid, yaw);
        foreach (var end in new[] { -1f, 1f })
        {
            // Puts each abutment 0.2 out over the gap and 0.7 onto the land, with its top at 0.05,
            // slightly above the grass.
            var z = end * (gap / 2f + 0.25f);
            World.Block(scene, "Estribo", new Vector3(0, -0.1f, z), new Vector3(1.4f, 0.3f, 0.9f), Palette.Stone, parent: frame, solid: true);
            foreach (var side in new[] { -1f, 1f })
                World.Block(scene, "Poste", new Vector3(side * 0.62f, 1.5f, z), new Vector3(0.14f, 3f, 0.14f), Palette.DarkWood, MeshShape.Cylinder, frame);
            World.Block(scene, "Travesano", new Vector3(0, 2.95f, z), new Vector3(1.4f, 0.12f, 0.12f), Palette.DarkWood, parent: frame);
        }

        // The plank is placed in world coordinates and not under the frame, so it can fall while
        // the posts stay. Being 0.9 longer than the gap, it overlaps each abutment by 0.65;
        // without that it would have nothing to land on.
        var plank = World.Block(scene, name, mid + new Vector3(0, RaisedHeight, 0), new Vector3(1f, 0.16f, gap + 0.9f), Palette.Wood, solid: true, yaw: yaw);
        // Rails are given in the plank's own scale: 1.5 of its 0.16 thickness is 0.24 high, and
        // 0.96 is nearly its full length. As children they fall with it.
        World.Block(scene, "Baranda", new Vector3(0.46f, 1.2f, 0), new Vector3(0.06f, 1.5f, 0.96f), palette.Trim, parent: plank.transform);
        World.Block(scene, "Baranda", new Vector3(-0.46f, 1.2f, 0), new Vector3(0.06f, 1.5f, 0.96f), palette.Trim, parent: plank.transform);
        var body = plank.AddComponent<Rigidbody>();
        body.isKinematic = true;
        // Only vertical movement is left free, so a released plank comes down level and stays
        // between posts that leave it 0.05 on each side.
        body.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
        return body;
    }

    private static GameObject Flag(Scene scene, Transform area, Vector3 at, Color color)
    {
        var flag = World.Group(scene, "Bandera", at, 0f, area);
        World.Block(scene, "Asta", new Vector3(0, 0.7f, 0), new Vector3(0.07f, 1.4f, 0.07f), Palette.Ink, MeshShape.Cylinder, flag);
        World.Block(scene, "Tela", new Vector3(0.24f, 1.2f, 0), new Vector3(0.44f, 0.3f, 0.04f), color, parent: flag);
        // Switching off the group hides pole and cloth together, so showing the flag takes one
        // SetActive on the returned object.
        flag.gameObject.SetActive(false);
        return flag.gameObject;
    }

    private static void FarmPieces(Scene scene, Transform area, AreaPalette p)
    {
        World.Barn(scene, new Vector3(-1.2f, 0, -1.2f), p, 0f, area);
        World.Field(scene, new Vector3(2f, 0, 0.2f), new Vector2(2.4f, 3.2f), Color.Hex("#a27b4c"), p.Accent, area);
        // Runs along the field's front edge, centred on the same x = 2.
        World.Fence(scene, new Vector3(0.6f, 0, 2.1f), new Vector3(3.4f, 0, 2.1f), p.Trim, area);
        World.Tree(scene, new Vector3(-3.2f, 0, 1.4f), p, 1f, area);
        World.Tree(scene, new Vector3(-2.6f, 0, 2.6f), p, 0.8f, area);
    }

    private static void HospitalPieces(Scene scene, Transform area, AreaPalette p)
    {
        World.HospitalBuilding(scene, new Vector3(0.3f, 0, -1f), p, 0f, area);
        // The path ends at z = 3.1, just short of the flag row at 3.3.
        World.Block(scene, "Camino", new Vector3(-0.5f, 0.02f, 1.8f), new Vector3(1.2f, 0.04f, 2.6f), p.Path, parent: area);
        World.Tree(scene, new Vector3(2.8f, 0, 1.6f), p, 0.9f, area);
        World.Tree(scene, new Vector3(-3f, 0, 1.2f), p, 1f, area);
    }

    private static void CathedralPieces(Scene scene, Transform area, AreaPalette p)
    {
        World.CathedralBuilding(scene, new Vector3(0, 0, -0.8f), p, 0f, area);
        // The opposite 20 degree turns angle both houses inwards, towards the cathedral's axis.
        World.House(scene, "Casa", new Vector3(-3f, 0, 0.6f), Palette.Plaza, 20f, 1.8f, 1.6f, 1.3f, area);
        World.House(scene, "Casa", new Vector3(3f, 0, 0.4f), p, -20f, 1.8f, 1.6f, 1.3f, area);
    }

    private static void MillPieces(Scene scene, Transform area, AreaPalette p)
    {
        World.MillBuilding(scene, new Vector3(0.4f, 0, -0.8f), p, 0f, area);
        World.Block(scene, "Estanque", new Vector3(-2.4f, 0.04f, 0.6f), new Vector3(2f, 0.08f, 1.5f), Palette.Stone, MeshShape.Cylinder, area);
        // Narrower than the stone by 0.15 on each side, which leaves a rim, and 0.01 higher at the
        // top so the stone does not cover it.
        World.Block(scene, "Agua", new Vector3(-2.4f, 0.06f, 0.6f), new Vector3(1.7f, 0.06f, 1.2f), Ui.Tint(Palette.Water, 0.25f), MeshShape.Cylinder, area);
        World.Pine(scene, new Vector3(2.8f, 0, 1.4f), p, 1.1f, area);
        World.Pine(scene, new Vector3(-3.2f, 0, -1.6f), p, 1f, area);
        World.House(scene, "Casa", new Vector3(3f, 0, -1.8f), p, 0f, 1.6f, 1.4f, 1.2f, area);
    }
}
