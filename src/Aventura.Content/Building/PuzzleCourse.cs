using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Game.scenario;

namespace Aventura.Content.Building;

/// <summary>
/// One section of a programming puzzle, drawn from a map of characters. The top of the map is the
/// section's forward direction ("w"), its left is "a". Every cell is one grid step wide:
/// <list type="bullet">
/// <item>'S' the start, '.' path, 'G' the section's goal;</item>
/// <item>'#' a rock and '^' a tree: walking into one says "CHOCASTE" and goes back to the start;</item>
/// <item>'~' water: "ERROR" and back to the start;</item>
/// <item>'L' a locked gate: back to the start with a hint to find the gatekeeper; 'P' the gatekeeper, who opens it;</item>
/// <item>' ' nothing: the edge of the board, which the maps keep out of reach behind rocks.</item>
/// </list>
/// </summary>
public sealed class PuzzleCourse
{
    private static readonly Color Tile = Color.Hex("#e9dcc0");
    private static readonly Color TileEdge = Color.Hex("#c9b48f");
    private static readonly Color Grass = Color.Hex("#8cc46b");
    private static readonly Color Rock = Color.Hex("#9b958a");
    private static readonly Color RockDark = Color.Hex("#7d776d");

    private readonly Scene scene;
    private readonly Vector3 origin;
    private readonly Vector3 forward;
    private readonly Vector3 left;
    private readonly float step;

    /// <summary>The yaw that faces the section's forward direction.</summary>
    private readonly float facing;
    private readonly int startRow;
    private readonly int startColumn;

    /// <param name="start">Where the start cell lies in the world.</param>
    /// <param name="forward">The world direction of the map's top, that is of "w" in this section.</param>
    /// <param name="step">The grid step of the puzzle.</param>
    public PuzzleCourse(Scene scene, string name, Vector3 start, Vector3 forward, float step, string[] map, string goalTag)
    {
        this.scene = scene;
        origin = start;
        this.forward = Vector3.Normalize(forward);
        left = new Vector3(-this.forward.Z, 0f, this.forward.X);
        facing = MathF.Atan2(this.forward.X, this.forward.Z) * 180f / MathF.PI;
        this.step = step;
        (startRow, startColumn) = Find(map, 'S');
        Root = World.Group(scene, name, start);
        for (var r = 0; r < map.Length; r++)
            for (var c = 0; c < map[r].Length; c++)
                Cell(map[r][c], r, c, goalTag);
        var (gr, gc) = Find(map, 'G');
        Goal = At(gr, gc);
    }

    public Transform Root { get; }

    public Vector3 Start => origin;

    public Vector3 Goal { get; }

    /// <summary>The middle of the board, for the camera to look at.</summary>
    public Vector3 Middle(string[] map) => At((map.Length - 1) / 2f, (map.Max(l => l.Length) - 1) / 2f);

    public Vector3 Forward => forward;

    /// <summary>The world direction of "a" in this section.</summary>
    public Vector3 Left => left;

    private static (int Row, int Column) Find(string[] map, char mark)
    {
        for (var r = 0; r < map.Length; r++)
            if (map[r].IndexOf(mark) is var c and >= 0)
                return (r, c);
        throw new ArgumentException($"The map has no '{mark}'.", nameof(map));
    }

    /// <summary>The world point of a cell: rows go up the map (forward), columns to the right (against "a").</summary>
    private Vector3 At(float row, float column) => origin + (startRow - row) * step * forward + (startColumn - column) * step * left;

    private void Cell(char mark, int row, int column, string goalTag)
    {
        if (mark == ' ')
            return;
        var at = At(row, column);
        var size = new Vector3(step * 0.94f, 0.06f, step * 0.94f);
        switch (mark)
        {
            case 'S' or '.' or 'G' or 'P' or 'L':
                World.Block(scene, "Borde", at + new Vector3(0, 0.02f, 0), new Vector3(step, 0.04f, step), TileEdge);
                World.Block(scene, "Baldosa", at + new Vector3(0, 0.05f, 0), size, Tile);
                break;
            default:
                World.Block(scene, "Cesped", at + new Vector3(0, 0.02f, 0), new Vector3(step, 0.04f, step), Grass);
                break;
        }
        switch (mark)
        {
            case 'S':
                World.Block(scene, "Marca de salida", at + new Vector3(0, 0.09f, 0), new Vector3(step * 0.6f, 0.02f, step * 0.6f), Color.Hex("#7cc6a4"), MeshShape.Cylinder);
                break;
            case 'G':
                Flag(at);
                Volume("Meta", goalTag, at, 0.7f);
                break;
            case '#':
                World.Block(scene, "Roca", at + new Vector3(0, 0.45f, 0), new Vector3(step * 0.7f, 0.9f, step * 0.62f), Rock, MeshShape.Sphere);
                World.Block(scene, "Roca", at + new Vector3(step * 0.18f, 0.3f, step * 0.15f), new Vector3(step * 0.4f, 0.6f, step * 0.4f), RockDark, MeshShape.Sphere);
                Volume("Choque", "inicio", at, 0.9f);
                break;
            case '^':
                World.Tree(scene, at, Palette.Fundo, size: 1.1f);
                Volume("Choque", "inicio", at, 0.9f);
                break;
            case '~':
                World.Block(scene, "Agua", at + new Vector3(0, 0.06f, 0), new Vector3(step * 0.96f, 0.04f, step * 0.96f), Palette.Water);
                World.Block(scene, "Onda", at + new Vector3(0, 0.09f, 0), new Vector3(step * 0.5f, 0.02f, step * 0.5f), Color.Hex("#9fd0ec"), MeshShape.Cylinder);
                Volume("Charco", "error", at, 0.9f);
                break;
            case 'L':
                Gate = Gates(at);
                LockedVolume = Volume("Reja cerrada", "busca_llave", at, 0.7f);
                break;
            case 'P':
                Keeper = at;
                break;
        }
    }

    public GameObject? Gate { get; private set; }

    public GameObject? LockedVolume { get; private set; }

    public Vector3? Keeper { get; private set; }

    /// <summary>The gatekeeper at the 'P' cell: walking up to him opens the gate and takes its volume away.</summary>
    public void Gatekeeper(GameObject figure)
    {
        var at = Keeper ?? throw new InvalidOperationException("The map has no gatekeeper cell 'P'.");
        // He stands at the far side of his cell, looking back down the path.
        figure.transform.position = at + forward * (step * 0.25f);
        figure.transform.eulerAngles = new Vector3(0, facing + 180f, 0);
        var volume = Volume("Portero", "abrir_puerta", at, 0.7f);
        var open = volume.AddComponent<aBRIR>();
        open.a = Gate;
        open.b = LockedVolume;
    }

    private GameObject Gates(Vector3 at)
    {
        var gate = World.Group(scene, "Reja", at, facing);
        foreach (var x in new[] { -0.42f, -0.21f, 0f, 0.21f, 0.42f })
            World.Block(scene, "Barrote", new Vector3(x * step, 0.9f, 0), new Vector3(0.09f, 1.8f, 0.09f), Color.Hex("#3d3a40"), MeshShape.Cylinder, gate);
        World.Block(scene, "Travesano", new Vector3(0, 1.6f, 0), new Vector3(step * 0.96f, 0.12f, 0.12f), Color.Hex("#3d3a40"), parent: gate);
        World.Block(scene, "Candado", new Vector3(0, 1f, 0.12f), new Vector3(0.3f, 0.3f, 0.14f), Palette.Gold, parent: gate);
        return gate.gameObject;
    }

    private void Flag(Vector3 at)
    {
        World.Block(scene, "Mastil", at + new Vector3(0, 1.2f, 0), new Vector3(0.1f, 2.4f, 0.1f), Color.Hex("#f3ecdf"), MeshShape.Cylinder);
        World.Block(scene, "Bandera", at + new Vector3(0, 2.1f, 0) - left * 0.42f, new Vector3(0.8f, 0.5f, 0.05f), Color.Hex("#e63946"), yaw: facing);
        World.Block(scene, "Estrella", at + new Vector3(0, 2.55f, 0), new Vector3(0.3f, 0.3f, 0.3f), Palette.Gold, MeshShape.Sphere);
    }

    /// <summary>A trigger volume over a cell, a little smaller than the cell so that walking past its edge does not touch it.</summary>
    private GameObject Volume(string name, string tag, Vector3 at, float fraction)
    {
        var go = scene.CreateObject(name, Root);
        go.tag = tag;
        go.transform.position = at + new Vector3(0, 1f, 0);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(step * fraction, 2f, step * fraction);
        box.isTrigger = true;
        return go;
    }
}
