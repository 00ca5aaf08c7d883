using System.Numerics;

namespace Aventura.Content.Building;

public sealed partial class Level
{
    /// <summary>Writes a word over a point of the level, as the chart boards ask their callers to.</summary>
    public Action<Vector3, string> Writer(int fontSize = 20) => (point, text) => Tag(point, text, Palette.Card, fontSize, reach: 30f);
}
