namespace Aventura.Content.Building;

/// <summary>
/// The ground plans of the areas: the farm's lane bends round its fields, the cathedral's street opens
/// into the square before the cathedral, the mill's path climbs in a dog-leg over the channel's bridge.
/// The hospital keeps its straight garden walk. Each keeps the mission board's bay by the start.
/// </summary>
public static class Plans
{
    /// <summary>The farm: the lane runs by the henhouses and the cows, turns right round the sack field, and left again to the orchard and the barn.</summary>
    public static GroundPlan FarmLane(float length) =>
        new([new(33.5f, Turn: 1), new(14f, Turn: -1), new(length + 6f - 47.5f)], [GroundPlan.MissionBay], kind: "camino");

    /// <summary>The cathedral: a street from the start, the wide square of the town with its doors all round, and the short street to the cathedral's door.</summary>
    public static GroundPlan CathedralSquare(float length) =>
        new([new(12f), new(44f, HalfWidth: 11f), new(length + 6f - 56f)], [GroundPlan.MissionBay], kind: "plaza");

    /// <summary>The mill: up the valley over the channel on a wooden bridge, a dog-leg up the hill, and on to the mill.</summary>
    public static GroundPlan MillHill(float length) =>
        new([new(50.8f, Turn: -1), new(8.7f, Turn: 1), new(length + 6f - 59.5f)], [GroundPlan.MissionBay], [new GroundPlan.Bridge(24f, 26.6f)], kind: "cerro");
}
