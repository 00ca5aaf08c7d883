using System.Numerics;
using Aventura.Content.Building;
using Aventura.Engine;

namespace Aventura.Content.Scenes.Fundo;

/// <summary>The farmer's hint boards of the farm's lanes: a blank board beside the lane and a straw mat before it.</summary>
internal static class FarmHints
{
    /// <summary>The board, and the hint written over it, hidden until the mat's trigger shows it.</summary>
    public static GameObject Board(Level level, float along, string text)
    {
        Farm.HintBoard(level.Scene, Level.At(along, -4.6f));
        // A sign's words, not a datum of the next question.
        var words = level.Tag(Level.At(along, -4.6f) + new Vector3(0, 1.7f, 0), text, Palette.Card, 18, reach: Level.DataReach, rank: Engine.UI.LabelRank.Nombre);
        words.gameObject.SetActive(false);
        return words.gameObject;
    }

    /// <summary>The mat's trigger volume, for the hint's trigger component.</summary>
    public static GameObject Mat(Level level, float along)
    {
        World.Block(level.Scene, "Estera", Level.At(along, -2.6f) + new Vector3(0, 0.05f, 0), new Vector3(1.6f, 0.04f, 1.6f), level.Area.Accent);
        return level.Volume("Estera", Level.At(along, -2.6f), new Vector3(1.6f, 2f, 1.6f));
    }
}
