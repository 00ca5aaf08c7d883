using System.Numerics;

namespace Aventura.Content.Building;

/// <summary>
/// The ground plan of a level: the way the player walks, as legs one after another from the start at the
/// origin, first towards +x. A level file places everything by how far along the way it is and how far
/// to its left (<see cref="At"/>); the plan says where that is in the place. At the end of a leg the way
/// turns a quarter to the left or to the right, or goes straight on at another width (a corridor opening
/// into a room). Bays are short dead ends off the side of the way, for what the player visits only on purpose.
/// </summary>
public sealed class GroundPlan
{
    /// <summary>
    /// One stretch of the way: its length along the centre line, its half width, the turn at its end (−1 left,
    /// +1 right, 0 none), what kind of stretch it is ("sala" for a room, "pasillo" for a corridor) and, for a
    /// room, its name written over its doorway.
    /// </summary>
    public sealed record Leg(float Length, float HalfWidth = Level.HalfWidth, int Turn = 0, string Kind = "", string Name = "");

    /// <summary>
    /// A dead end off one side of the way (+1 left, −1 right), between two points along it, this deep beyond the
    /// wall. A bay with a name is a room off the way, which the level file fills; one without is the kit's own.
    /// </summary>
    public sealed record Bay(float From, float To, int Side, float Depth, string Name = "");

    /// <summary>A stretch where the way crosses water on a bridge: no floor beside it, railings instead of walls.</summary>
    public sealed record Bridge(float From, float To);

    /// <summary>How far the way goes back behind the start, for the camera's sake.</summary>
    public const float Behind = 6f;

    /// <summary>The bay of the mission board, on the left a little ahead of the start, in sight from it.</summary>
    public static readonly Bay MissionBay = new(4f, 7.6f, 1, 3.4f);

    private readonly float[] starts;
    private readonly float[] yaws;
    private readonly Vector3[] origins;

    public GroundPlan(IReadOnlyList<Leg> legs, IReadOnlyList<Bay>? bays = null, IReadOnlyList<Bridge>? bridges = null, string kind = "")
    {
        if (legs.Count == 0)
            throw new ArgumentException("A ground plan needs at least one leg.", nameof(legs));
        Legs = legs;
        Bays = bays ?? [];
        Bridges = bridges ?? [];
        Kind = kind;
        starts = new float[legs.Count];
        yaws = new float[legs.Count];
        origins = new Vector3[legs.Count];
        var along = 0f;
        var yaw = 90f;
        var at = Vector3.Zero;
        for (var i = 0; i < legs.Count; i++)
        {
            starts[i] = along;
            yaws[i] = yaw;
            origins[i] = at;
            at += Direction(yaw) * legs[i].Length;
            along += legs[i].Length;
            yaw = ((yaw + 90f * legs[i].Turn) % 360f + 360f) % 360f;
        }
        Length = along;
    }

    public IReadOnlyList<Leg> Legs { get; }
    public IReadOnlyList<Bay> Bays { get; }
    public IReadOnlyList<Bridge> Bridges { get; }

    /// <summary>What kind of place the plan is ("calle", "camino", "pasillo", "plaza", "cerro"), for what is built round it.</summary>
    public string Kind { get; }

    /// <summary>The length of the way, from the start to its far end.</summary>
    public float Length { get; }

    /// <summary>One straight street of this length, with the mission board's bay unless told otherwise.</summary>
    public static GroundPlan Street(float length, bool missionBay = true) => new([new Leg(length)], missionBay ? [MissionBay] : [], kind: "calle");

    public float Start(int leg) => starts[leg];

    /// <summary>The heading of a leg, as a yaw: 90 is +x, 180 is −z.</summary>
    public float Yaw(int leg) => yaws[leg];

    /// <summary>The leg a point along the way lies on; before the start the first, past the end the last.</summary>
    public int LegAt(float along)
    {
        for (var i = Legs.Count - 1; i > 0; i--)
            if (along >= starts[i])
                return i;
        return 0;
    }

    /// <summary>The heading of the way at a point along it.</summary>
    public float YawAt(float along) => yaws[LegAt(along)];

    /// <summary>The camera heading of the walking (0 to 3) that walks "w" along the leg.</summary>
    public int HeadingOf(int leg) => (int)MathF.Round(yaws[leg] / 90f - 1f + 4f) % 4;

    public float HalfWidthAt(float along) => Legs[LegAt(along)].HalfWidth;

    /// <summary>The point <paramref name="along"/> the way from the start and <paramref name="side"/> to its left.</summary>
    public Vector3 At(float along, float side = 0f)
    {
        var i = LegAt(along);
        var d = Direction(yaws[i]);
        return origins[i] + d * (along - starts[i]) + Left(d) * side;
    }

    /// <summary>How far along the way a point of the place is: the nearest point of the way's centre line.</summary>
    public float Along(Vector3 point)
    {
        var best = 0f;
        var bestGap = float.PositiveInfinity;
        for (var i = 0; i < Legs.Count; i++)
        {
            var d = Direction(yaws[i]);
            var from = i == 0 ? -Behind : 0f;
            var to = i == Legs.Count - 1 ? Legs[i].Length + 20f : Legs[i].Length;
            var t = Math.Clamp(Vector3.Dot(point - origins[i], d), from, to);
            var gap = Vector3.DistanceSquared((origins[i] + d * t) with { Y = 0 }, point with { Y = 0 });
            if (gap < bestGap)
            {
                bestGap = gap;
                best = starts[i] + t;
            }
        }
        return best;
    }

    /// <summary>Whether a point of the place is on the way's floor (or this much short of its edge).</summary>
    public bool OnFloor(Vector3 point, float margin = 0f)
    {
        for (var i = 0; i < Legs.Count; i++)
        {
            var d = Direction(yaws[i]);
            var local = point - origins[i];
            var t = Vector3.Dot(local, d);
            var s = Vector3.Dot(local, Left(d));
            var (from, to) = FloorSpan(i);
            if (t >= from - margin && t <= to + margin && MathF.Abs(s) <= Legs[i].HalfWidth + margin)
                return true;
        }
        foreach (var bay in Bays)
        {
            var i = LegAt((bay.From + bay.To) / 2f);
            var d = Direction(yaws[i]);
            var local = point - origins[i];
            var t = starts[i] + Vector3.Dot(local, d);
            var s = Vector3.Dot(local, Left(d)) * bay.Side;
            if (t >= bay.From - margin && t <= bay.To + margin && s >= 0f && s <= Legs[i].HalfWidth + bay.Depth + margin)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Whether a point given by the straight walk (<paramref name="along"/> the way, <paramref name="side"/> to
    /// its left) is on the floor of its own stretch: within the way's width there, or in a named bay beside it.
    /// </summary>
    public bool Reaches(float along, float side, float margin = 0f)
    {
        if (MathF.Abs(side) <= HalfWidthAt(along) + margin)
            return true;
        foreach (var bay in Bays.Where(b => b.Name.Length > 0))
        {
            var s = side * bay.Side;
            if (along >= bay.From - margin && along <= bay.To + margin && s >= 0f && s <= HalfWidthAt((bay.From + bay.To) / 2f) + bay.Depth + margin)
                return true;
        }
        return false;
    }

    /// <summary>Where a leg's floor begins and ends, along the leg: into the turn at its end, back behind the start for the first.</summary>
    public (float From, float To) FloorSpan(int leg)
    {
        var from = leg == 0 ? -Behind : 0f;
        var to = Legs[leg].Length + (Legs[leg].Turn != 0 ? Legs[leg].HalfWidth : 0f);
        return (from, to);
    }

    /// <summary>The points along the way where it turns, with the camera heading of the leg that follows.</summary>
    public IEnumerable<(float Along, int Heading)> Turns()
    {
        for (var i = 0; i + 1 < Legs.Count; i++)
            if (Legs[i].Turn != 0)
                yield return (starts[i + 1], HeadingOf(i + 1));
    }

    /// <summary>A yaw turned from the straight street's frame into the frame of the way at <paramref name="along"/>.</summary>
    public float Turned(float along, float yaw) => yaw + YawAt(along) - 90f;

    public static Vector3 Direction(float yaw)
    {
        var r = yaw * MathF.PI / 180f;
        var x = MathF.Round(MathF.Sin(r), 5);
        var z = MathF.Round(MathF.Cos(r), 5);
        return new Vector3(x, 0f, z);
    }

    public static Vector3 Left(Vector3 direction) => new(-direction.Z, 0f, direction.X);
}
