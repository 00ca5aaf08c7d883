namespace Aventura.Content.Building;

/// <summary>
/// The ground plans of the areas: the farm's lane bends round its fields, the hospital's corridor leads
/// from room to room, the cathedral's street opens into the square before the cathedral, the mill's path
/// climbs in a dog-leg over the channel's bridge. Each keeps the mission board's bay by the start.
/// </summary>
public static class Plans
{
    /// <summary>Half the width of the hospital's corridor between its rooms.</summary>
    public const float CorridorHalfWidth = 2.4f;

    /// <summary>
    /// A room of the hospital: its name over its doorway, and where it begins and ends along the way. The way
    /// walks through a room on no side (0); a room on a side (+1 left, −1 right) opens off the corridor, this deep.
    /// </summary>
    public sealed record Room(string Name, float From, float To, int Side = 0, float Depth = 4f);

    /// <summary>The farm: the lane runs by the henhouses and the cows, turns right round the sack field, and left again to the orchard and the barn.</summary>
    public static GroundPlan FarmLane(float length) =>
        new([new(33.5f, Turn: 1), new(14f, Turn: -1), new(length + 6f - 47.5f)], [GroundPlan.MissionBay], kind: "camino");

    /// <summary>
    /// The hospital: a narrow corridor with doorways into its rooms, one after another, where the charts and
    /// the questions stand. The first room is the entrance hall with the mission board's bay; the last runs on
    /// to the exit at <paramref name="length"/>.
    /// </summary>
    public static GroundPlan HospitalCorridor(float length, params Room[] rooms)
    {
        if (rooms.Length == 0 || rooms[0].From != 0f || rooms[0].To < GroundPlan.MissionBay.To + 1f)
            throw new ArgumentException("The hospital begins in its entrance hall, which holds the mission board's bay.", nameof(rooms));
        var legs = new List<GroundPlan.Leg>();
        var through = rooms.Where(r => r.Side == 0).ToArray();
        var at = 0f;
        for (var i = 0; i < through.Length; i++)
        {
            var room = through[i];
            if (room.From < at || room.To <= room.From)
                throw new ArgumentException($"The room \"{room.Name}\" overlaps the one before it or has no length.", nameof(rooms));
            if (room.From > at)
                legs.Add(new(room.From - at, CorridorHalfWidth, Kind: "pasillo"));
            var to = i == through.Length - 1 ? MathF.Max(room.To, length + 6f) : room.To;
            legs.Add(new(to - room.From, Level.HalfWidth, Kind: "sala", Name: room.Name));
            at = to;
        }
        var side = rooms.Where(r => r.Side != 0).Select(r => new GroundPlan.Bay(r.From, r.To, r.Side, r.Depth, r.Name));
        return new(legs, [GroundPlan.MissionBay, .. side], kind: "pasillo");
    }

    /// <summary>
    /// The cathedral: a street from the start, the wide square of the town with its doors all round, and the
    /// street on to the cathedral's door.
    /// </summary>
    public static GroundPlan CathedralSquare(float length) =>
        new([new(12f), new(44f, HalfWidth: 11f), new(length + 6f - 56f)], [GroundPlan.MissionBay], kind: "plaza");

    /// <summary>The mill: up the valley over the channel on a wooden bridge, a dog-leg up the hill, and on to the mill.</summary>
    public static GroundPlan MillHill(float length) =>
        new([new(50.8f, Turn: -1), new(8.7f, Turn: 1), new(length + 6f - 59.5f)], [GroundPlan.MissionBay], [new GroundPlan.Bridge(24f, 26.6f)], kind: "cerro");
}
