/*
 * Dresses the land on both sides of a street that runs along x, with z measured across it. Each
 * method takes a level already begun, reads its scene, palette and length, and places scenery
 * outward from Level.HalfWidth, then closes the view with buildings past the street's end. Nothing
 * is random or kept: variety comes from counters and remainders, so the same plan gives the same
 * scenery.
 */
using System.Numerics;
using Aventura.Engine.Rendering;

namespace Aventura.Content.Building;

/// <summary>What stands around the farm's and the hospital's streets, beyond their walls.</summary>
public static class Countryside
{
    /// <summary>The farm: wheat and maize fields, fences, haystacks and trees on both sides, the farmhouse and the barn at the end.</summary>
    public static void FarmLane(Level level)
    {
        var scene = level.Scene;
        var area = level.Area;
        var length = level.Plan.Length;
        var soil = Color.Hex("#a27b4c");
        for (var x = -Level.Behind + 4f; x < length; x += 14f)
        {
            // Crops alternate only while x truncates to multiples of 14: 0 gives the accent, 14
            // the foliage, 28 the accent again. The loop's start and step are therefore tied to
            // this test. The other side swaps the colours.
            World.Field(scene, new Vector3(x, 0, Level.HalfWidth + 16f), new Vector2(10f, 9f), soil, (int)x % 28 == 0 ? area.Accent : area.Foliage);
            World.Field(scene, new Vector3(x + 7f, 0, -Level.HalfWidth - 17f), new Vector2(10f, 9f), soil, (int)x % 28 == 0 ? area.Foliage : area.Accent);
        }
        World.Fence(scene, new Vector3(-Level.Behind, 0, Level.HalfWidth + 10f), new Vector3(length + 4f, 0, Level.HalfWidth + 10f), area.Trim);
        World.Fence(scene, new Vector3(-Level.Behind, 0, -Level.HalfWidth - 10f), new Vector3(length + 4f, 0, -Level.HalfWidth - 10f), area.Trim);
        var k = 0;
        for (var x = -Level.Behind; x < length + 6f; x += 9f, k++)
        {
            World.Tree(scene, new Vector3(x, 0, Level.HalfWidth + 25f + k % 3), area, 2.2f + k % 2 * 0.6f);
            World.Tree(scene, new Vector3(x + 4f, 0, -Level.HalfWidth - 26f - k % 2 * 2f), area, 2.4f);
            // Haystacks stand at k = 1, 4, 7 and so on; as k changes parity each time, they switch
            // sides, 1 on the negative z side and 4 on the positive, between street and fence.
            if (k % 3 == 1)
                Farm.Haystack(scene, new Vector3(x + 2f, 0, k % 2 == 0 ? Level.HalfWidth + 5f : -Level.HalfWidth - 5f));
        }
        World.House(scene, "Casa del fundo", new Vector3(length + 16f, 0, 9f), area, -90f, 7f, 6f, 4.5f);
        World.Barn(scene, new Vector3(length + 16f, 0, -8f), area, -90f).localScale = new Vector3(2.4f, 2.4f, 2.4f);
        // Five pines at z = -24 to 24, centred on the street and 14 units behind the house and
        // barn.
        for (var i = 0; i < 5; i++)
            World.Pine(scene, new Vector3(length + 30f, 0, -24f + i * 12f), area, 3.5f);
    }

    /// <summary>The hospital: lawns with trees and flower beds, benches, and the white hospital closing the street.</summary>
    public static void HospitalGrounds(Level level)
    {
        var scene = level.Scene;
        var area = level.Area;
        var length = level.Plan.Length;
        var k = 0;
        for (var x = -Level.Behind; x < length + 6f; x += 10f, k++)
        {
            World.Tree(scene, new Vector3(x, 0, Level.HalfWidth + 6f + k % 2 * 3f), area, 2.3f);
            World.Tree(scene, new Vector3(x + 5f, 0, -Level.HalfWidth - 6f - k % 2 * 3f), area, 2.1f);
            // Half the height as y rests the bed on the ground.
            World.Block(scene, "Cantero", new Vector3(x + 2.5f, 0.08f, Level.HalfWidth + 2.2f), new Vector3(3f, 0.16f, 1.2f), Color.Hex("#f28482"));
            World.Block(scene, "Cantero", new Vector3(x + 7.5f, 0.08f, -Level.HalfWidth - 2.2f), new Vector3(3f, 0.16f, 1.2f), Color.Hex("#f6bd60"));
        }
        for (var x = 4f; x < length; x += 22f)
        {
            World.House(scene, "Pabellon", new Vector3(x, 0, Level.HalfWidth + 18f), area, 180f, 10f, 6f, 5f);
            // Half a step further on and turned the opposite way, so the pavilions stagger: 4, 26,
            // 48 on one side, 15, 37, 59 on the other.
            World.House(scene, "Pabellon", new Vector3(x + 11f, 0, -Level.HalfWidth - 18f), area, 0f, 10f, 6f, 5f);
        }
        World.HospitalBuilding(scene, new Vector3(length + 18f, 0, 0), area, -90f).localScale = new Vector3(3f, 3f, 3f);
    }
}
