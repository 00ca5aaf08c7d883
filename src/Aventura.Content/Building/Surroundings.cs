using System.Numerics;
using Aventura.Engine.Rendering;

namespace Aventura.Content.Building;

/// <summary>What stands around a level's street, beyond its walls, in each area's look.</summary>
public static class Surroundings
{
    /// <summary>A street of the old town: arcaded houses on both sides, lamp posts, and the cathedral closing the view.</summary>
    public static void CathedralStreet(Level level)
    {
        var scene = level.Scene;
        var length = level.Plan.Length;
        var k = 0;
        for (var x = -Level.Behind + 2f; x < length + 4f; x += 10.5f, k++)
        {
            Plaza.ArcadedHouse(scene, "Casa", new Vector3(x, 0, Level.HalfWidth + 8f), 180f, k % 2 == 0 ? Plaza.Whitewash : Plaza.Ochre);
            Plaza.ArcadedHouse(scene, "Casa", new Vector3(x + 5f, 0, -Level.HalfWidth - 8f), 0f, k % 2 == 0 ? Plaza.Ochre : Plaza.Whitewash);
        }
        for (var x = 10f; x < length - 4f; x += 12f)
        {
            Plaza.Lamp(scene, new Vector3(x, 0, Level.HalfWidth - 0.7f));
            Plaza.Lamp(scene, new Vector3(x + 6f, 0, -Level.HalfWidth + 0.7f));
        }
        Plaza.Cathedral(scene, new Vector3(length + 22f, 0, 0));
        World.Block(scene, "Atrio", new Vector3(length + 12f, 0.02f, 0), new Vector3(12f, 0.04f, 16f), Plaza.Paving);
    }

    /// <summary>How long a piece of the mill's channel is: no longer than the layout's margin round the way allows.</summary>
    private const float ChannelPiece = 1.5f;

    /// <summary>A lane of the mill valley: pines and fields beyond low walls, the water channel, sacks of flour, the mill at the end.</summary>
    public static void MillLane(Level level)
    {
        var scene = level.Scene;
        var length = level.Plan.Length;
        var area = level.Area;
        // The channel in short pieces beside the lane: each is laid along the plan's way with the rest, and
        // the layout leaves out those that would run over the way's floor (the mission bay, the dog-leg's corners).
        for (var x = -Level.Behind - 8f; x < length + 22f; x += ChannelPiece)
            World.Block(scene, "Acequia", new Vector3(x + ChannelPiece / 2f, 0.03f, Level.HalfWidth + 3f), new Vector3(ChannelPiece, 0.05f, 1.6f), Palette.Water);
        for (var x = -Level.Behind; x < length + 6f; x += 9f)
        {
            World.Pine(scene, new Vector3(x, 0, Level.HalfWidth + 7f + (x % 2f)), area, 2.4f);
            World.Pine(scene, new Vector3(x + 4.5f, 0, -Level.HalfWidth - 9f), area, 2.8f);
        }
        for (var x = 4f; x < length - 6f; x += 18f)
        {
            World.Field(scene, new Vector3(x + 4f, 0, -Level.HalfWidth - 4.5f), new Vector2(7f, 4f), Color.Hex("#a27b4c"), Color.Hex("#e9c46a"));
            World.House(scene, "Casa", new Vector3(x + 12f, 0, Level.HalfWidth + 12f), area, 180f, 4f, 3.4f, 2.6f);
        }
        for (var x = 9f; x < length - 8f; x += 16f)
            Sacks(scene, new Vector3(x, 0, -Level.HalfWidth + 1.2f));
        var mill = World.MillBuilding(scene, new Vector3(length + 16f, 0, 0), area, -90f);
        mill.localScale = new Vector3(3.2f, 3.2f, 3.2f);
    }

    /// <summary>A stack of flour sacks against the wall, solid as one block.</summary>
    private static void Sacks(Aventura.Engine.Scene scene, Vector3 at)
    {
        var stack = World.Group(scene, "Sacos", at);
        var cloth = Color.Hex("#e9dcc4");
        foreach (var (x, y) in new[] { (-0.55f, 0.3f), (0.55f, 0.3f), (0f, 0.82f) })
            World.Block(scene, "Saco", new Vector3(x, y, 0), new Vector3(1f, 0.6f, 0.75f), cloth, MeshShape.Capsule, stack);
        Plaza.Solid(scene, stack, new Vector3(0, 0.6f, 0), new Vector3(2.1f, 1.2f, 0.9f));
    }
}
