using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;

namespace Aventura.Content.Building;

/// <summary>The floor, the walls and the turns of a level, built from its ground plan.</summary>
public sealed partial class Level
{
    private const float WallThickness = 0.6f;
    private const float WallHeight = 1.3f;

    /// <summary>A point of the way: <paramref name="along"/> from the start, <paramref name="side"/> to its left, wherever the plan takes it.</summary>
    public Vector3 Place(float along, float side = 0f) => Plan.Ground.At(along, side);

    private void Ground()
    {
        var ground = Plan.Ground;
        World.Block(Scene, "Horizonte", ground.At(ground.Length / 2f) + new Vector3(0, -0.31f, 0), new Vector3(700f, 0.6f, 700f), Area.Ground);
        var edge = Ui.Shade(Area.Path, 0.85f);
        for (var i = 0; i < ground.Legs.Count; i++)
        {
            var leg = ground.Legs[i];
            var (from, to) = ground.FloorSpan(i);
            // Only the floor of the way is solid ground: the navigation grid covers what is solid, and the far fields need no cells.
            foreach (var (a, b) in Pieces(from, to, i, bridges: false))
            {
                LegBlock(i, "Suelo", a, b, 0f, leg.HalfWidth * 2f + 1.2f, -0.6f, 0.6f, Area.Ground, solid: true);
                LegBlock(i, "Calle", a, b, 0f, leg.HalfWidth * 2f, 0f, 0.04f, leg.Kind == "pasillo" ? CorridorFloor : Area.Path);
            }
            foreach (var (a, b) in Pieces(from, to, i, bridges: true))
                Deck(i, a, b, leg.HalfWidth);
            foreach (var side in new[] { -1f, 1f })
                foreach (var (a, b) in Pieces(from, to, i, bridges: false))
                    LegBlock(i, "Borde", a, b, side * leg.HalfWidth, 0.3f, 0f, 0.06f, edge);
        }
        Walls();
        Turns();
        foreach (var bay in ground.Bays)
            BayOf(bay);
    }

    /// <summary>The stretches of a leg's floor off the bridges (or, with <paramref name="bridges"/>, on them).</summary>
    private IEnumerable<(float, float)> Pieces(float from, float to, int leg, bool bridges)
    {
        var start = Plan.Ground.Start(leg);
        var cuts = Plan.Ground.Bridges
            .Select(b => (From: b.From - start, To: b.To - start))
            .Where(b => b.To > from && b.From < to)
            .OrderBy(b => b.From)
            .ToList();
        if (bridges)
        {
            foreach (var c in cuts)
                yield return (MathF.Max(from, c.From), MathF.Min(to, c.To));
            yield break;
        }
        var at = from;
        foreach (var c in cuts)
        {
            if (c.From > at)
                yield return (at, c.From);
            at = MathF.Max(at, c.To);
        }
        if (to > at)
            yield return (at, to);
    }

    /// <summary>
    /// A box lying along a leg from <paramref name="a"/> to <paramref name="b"/> (measured along the leg, even
    /// past its end), centred <paramref name="side"/> to its left, from <paramref name="bottom"/> up by <paramref name="height"/>.
    /// </summary>
    private GameObject LegBlock(int leg, string name, float a, float b, float side, float width, float bottom, float height, Color color, bool solid = false)
    {
        var ground = Plan.Ground;
        var yaw = ground.Yaw(leg);
        var d = GroundPlan.Direction(yaw);
        var center = ground.At(ground.Start(leg)) + d * ((a + b) / 2f) + GroundPlan.Left(d) * side;
        return World.Block(Scene, name, center + new Vector3(0, bottom + height / 2f, 0), new Vector3(b - a, height, width), color, solid: solid, yaw: yaw - 90f);
    }

    /// <summary>A wooden deck over the water with a railing on each side, solid so nobody falls in.</summary>
    private void Deck(int leg, float a, float b, float halfWidth)
    {
        var wood = Palette.Wood;
        LegBlock(leg, "Puente", a, b, 0f, halfWidth * 2f, -0.2f, 0.25f, wood, solid: true);
        for (var x = a; x < b; x += 1.1f)
            LegBlock(leg, "Tabla del puente", x, x + 0.08f, 0f, halfWidth * 2f, 0.05f, 0.02f, Palette.DarkWood);
        foreach (var side in new[] { -1f, 1f })
        {
            LegBlock(leg, "Baranda", a, b, side * (halfWidth + 0.15f), 0.2f, 1.0f, 0.14f, Palette.DarkWood);
            LegBlock(leg, "Baranda", a, b, side * (halfWidth + 0.15f), 0.3f, 0f, 1.1f, Ui.Shade(wood, 0.8f), solid: true);
            for (var x = a; x <= b + 0.01f; x += 1.5f)
                LegBlock(leg, "Poste de baranda", x - 0.1f, x + 0.1f, side * (halfWidth + 0.15f), 0.2f, 0f, 1.1f, Palette.DarkWood);
        }
        World.Block(Scene, "Agua", Plan.Ground.At(Plan.Ground.Start(leg) + (a + b) / 2f) + new Vector3(0, -0.25f, 0), Rotated(leg, new Vector3(b - a + 1f, 0.1f, 80f)), Palette.Water);
    }

    private Vector3 Rotated(int leg, Vector3 size) => MathF.Abs(MathF.Sin(Plan.Ground.Yaw(leg) * MathF.PI / 180f)) > 0.5f ? size : new Vector3(size.Z, size.Y, size.X);

    /// <summary>
    /// The walls on both sides of every leg: the outer wall of a turn runs on round the corner, the inner
    /// one stops where the next leg's begins; a change of width is closed by a wall across; bays and
    /// bridges leave gaps. The ends are walled too.
    /// </summary>
    private void Walls()
    {
        var ground = Plan.Ground;
        var wall = Ui.Shade(Area.Wall, 0.9f);
        var legs = ground.Legs;
        for (var i = 0; i < legs.Count; i++)
        {
            var leg = legs[i];
            var off = leg.HalfWidth + WallThickness;
            foreach (var side in new[] { -1, 1 })
            {
                var from = i == 0 ? -GroundPlan.Behind - WallThickness : 0f;
                if (i > 0 && legs[i - 1].Turn != 0)
                    from = legs[i - 1].Turn == side ? -off : off;
                var to = leg.Length;
                if (leg.Turn != 0)
                    to = leg.Turn == side ? leg.Length + off : leg.Length - off;
                if (i == legs.Count - 1)
                    to = leg.Length + WallThickness;
                foreach (var (a, b) in Gaps(i, side, from, to))
                    WallPiece(i, a, b, side * (leg.HalfWidth + WallThickness / 2f), wall);
                // A change of width: a wall across, from the narrower leg's side to the wider one's.
                if (i + 1 < legs.Count && leg.Turn == 0 && legs[i + 1].HalfWidth != leg.HalfWidth)
                {
                    var near = MathF.Min(leg.HalfWidth, legs[i + 1].HalfWidth);
                    var far = MathF.Max(leg.HalfWidth, legs[i + 1].HalfWidth) + WallThickness;
                    var d = GroundPlan.Direction(ground.Yaw(i));
                    var foot = ground.At(ground.Start(i)) + d * (leg.Length + (leg.HalfWidth < legs[i + 1].HalfWidth ? -WallThickness / 2f : WallThickness / 2f)) + GroundPlan.Left(d) * (side * (near + far) / 2f);
                    WallAt(foot, new Vector3(WallThickness, WallHeight, far - near), ground.Yaw(i) - 90f, wall);
                }
            }
        }
        WallAt(ground.At(-GroundPlan.Behind - WallThickness / 2f), new Vector3(WallThickness, WallHeight, legs[0].HalfWidth * 2f + WallThickness * 2f), ground.Yaw(0) - 90f, wall);
        var last = legs.Count - 1;
        var lastEnd = ground.At(ground.Start(last)) + GroundPlan.Direction(ground.Yaw(last)) * (legs[last].Length + WallThickness / 2f);
        WallAt(lastEnd, new Vector3(WallThickness, WallHeight, legs[last].HalfWidth * 2f + WallThickness * 2f), ground.Yaw(last) - 90f, wall);
    }

    /// <summary>A wall's run along a leg, less the bays and the bridges on that side.</summary>
    private IEnumerable<(float, float)> Gaps(int leg, int side, float from, float to)
    {
        var start = Plan.Ground.Start(leg);
        var cuts = Plan.Ground.Bays.Where(b => b.Side == side).Select(b => (From: b.From - start, To: b.To - start))
            .Concat(Plan.Ground.Bridges.Select(b => (From: b.From - start, To: b.To - start)))
            .Where(c => c.To > from && c.From < to)
            .OrderBy(c => c.From);
        var at = from;
        foreach (var c in cuts)
        {
            if (c.From > at)
                yield return (at, c.From);
            at = MathF.Max(at, c.To);
        }
        if (to > at)
            yield return (at, to);
    }

    private void WallPiece(int leg, float a, float b, float side, Color wall)
    {
        var d = GroundPlan.Direction(Plan.Ground.Yaw(leg));
        var foot = Plan.Ground.At(Plan.Ground.Start(leg)) + d * ((a + b) / 2f) + GroundPlan.Left(d) * side;
        WallAt(foot, new Vector3(b - a, WallHeight, WallThickness), Plan.Ground.Yaw(leg) - 90f, wall);
    }

    /// <summary>A low wall the player cannot cross, low enough to see over, with its coping and an invisible rise the camera may not pass.</summary>
    private void WallAt(Vector3 foot, Vector3 size, float yaw, Color color)
    {
        World.Block(Scene, "Muro", foot + new Vector3(0, size.Y / 2f, 0), size, color, solid: true, yaw: yaw);
        World.Block(Scene, "Albardilla", foot + new Vector3(0, size.Y + 0.08f, 0), new Vector3(size.X + 0.2f, 0.16f, size.Z + 0.2f), Area.Roof, yaw: yaw);
        var limit = Scene.CreateObject("Limite");
        limit.transform.position = foot + new Vector3(0, 2.5f, 0);
        limit.transform.eulerAngles = new Vector3(0, yaw, 0);
        limit.AddComponent<BoxCollider>().size = new Vector3(size.X, 5f, size.Z);
    }

    /// <summary>The floor of a corridor, a shade darker than the rooms it joins.</summary>
    private Color CorridorFloor => Ui.Shade(Area.Path, 0.86f);

    /// <summary>How high a door frame's lintel is: above the follow camera, which passes under it.</summary>
    private const float DoorHeight = 4.6f;

    /// <summary>
    /// Where a corridor and a room meet, a door frame round the corridor's width: two jambs and a lintel,
    /// and over the doorway into a room its name. A room off the side of the corridor has its name over its
    /// opening and no frame, which the camera would pass through as it turns to the room.
    /// </summary>
    private void Doorways()
    {
        var ground = Plan.Ground;
        var legs = ground.Legs;
        for (var i = 0; i + 1 < legs.Count; i++)
        {
            var (here, next) = (legs[i], legs[i + 1]);
            if (here.Turn != 0 || (here.Kind, next.Kind) is not (("pasillo", "sala") or ("sala", "pasillo")))
                continue;
            var near = MathF.Min(here.HalfWidth, next.HalfWidth);
            var at = here.Length;
            foreach (var side in new[] { -1f, 1f })
                LegBlock(i, "Jamba", at - 0.35f, at + 0.35f, side * (near + 0.35f), 0.7f, 0f, DoorHeight, Area.Wall);
            LegBlock(i, "Dintel", at - 0.4f, at + 0.4f, 0f, near * 2f + 1.4f, DoorHeight, 0.4f, Area.Roof);
            if (next.Kind == "sala" && next.Name.Length > 0)
                RoomName(At(ground.Start(i + 1)), next.Name);
        }
        foreach (var bay in ground.Bays.Where(b => b.Name.Length > 0))
        {
            var i = ground.LegAt((bay.From + bay.To) / 2f);
            RoomName(At((bay.From + bay.To) / 2f, bay.Side * ground.Legs[i].HalfWidth), bay.Name);
        }
    }

    /// <summary>A room's name over its doorway, written where the level file's things are, along the straight walk: the layout takes it to its place.</summary>
    private void RoomName(Vector3 doorway, string name) =>
        Tag(doorway + new Vector3(0, DoorHeight + 0.9f, 0), name, Ui.Tint(Area.Accent, 0.5f), 20, reach: 26f, rank: Engine.UI.LabelRank.Nombre);

    /// <summary>At each turn a line across the way hands the player the heading of the next leg, so "w" walks on round the corner.</summary>
    private void Turns()
    {
        foreach (var (along, heading) in Plan.Ground.Turns())
        {
            var i = Plan.Ground.LegAt(along - 0.01f);
            var d = GroundPlan.Direction(Plan.Ground.Yaw(i));
            var go = Scene.CreateObject("Giro del camino");
            go.tag = heading switch
            {
                0 => "tercero",
                1 => "primero",
                2 => "segundo",
                _ => "cuarto",
            };
            go.transform.position = Plan.Ground.At(Plan.Ground.Start(i)) + d * (Plan.Ground.Legs[i].Length + 0.25f) + new Vector3(0, 1.5f, 0);
            go.transform.eulerAngles = new Vector3(0, Plan.Ground.Yaw(i) - 90f, 0);
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(0.3f, 3f, Plan.Ground.Legs[i].HalfWidth * 2f);
        }
    }

    /// <summary>A bay: a paved recess beyond the wall with walls round its three sides.</summary>
    private void BayOf(GroundPlan.Bay bay)
    {
        var ground = Plan.Ground;
        var leg = ground.LegAt((bay.From + bay.To) / 2f);
        var half = ground.Legs[leg].HalfWidth;
        var start = ground.Start(leg);
        var (a, b) = (bay.From - start, bay.To - start);
        var wall = Ui.Shade(Area.Wall, 0.9f);
        var inner = bay.Side * (half + bay.Depth / 2f);
        LegBlock(leg, "Suelo", a, b, inner, bay.Depth + WallThickness * 2f, -0.6f, 0.6f, Area.Ground, solid: true);
        LegBlock(leg, "Calle", a, b, inner, bay.Depth, 0f, 0.04f, Area.Path);
        WallPiece(leg, a - WallThickness, b + WallThickness, bay.Side * (half + bay.Depth + WallThickness / 2f), wall);
        var d = GroundPlan.Direction(ground.Yaw(leg));
        foreach (var end in new[] { a - WallThickness / 2f, b + WallThickness / 2f })
        {
            var foot = ground.At(start) + d * end + GroundPlan.Left(d) * inner;
            WallAt(foot, new Vector3(WallThickness, WallHeight, bay.Depth), ground.Yaw(leg) - 90f, wall);
        }
    }
}
