using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;

namespace Aventura.Game.puzzles;

/// <summary>
/// The invisible cubes a puzzle walk heads for. A walked one is handed back and used again, so a long
/// program does not leave thousands of objects in the scene for every later frame to carry.
/// Their colliders are switched off: a marker must not stand in the character's way nor in the walkable grid.
/// </summary>
internal sealed class Waypoints(Scene scene, string name)
{
    private readonly Stack<GameObject> free = new();

    public GameObject Take(Vector3 at)
    {
        var cube = free.Count > 0 ? free.Pop() : Create(scene, name);
        cube.transform.position = at;
        return cube;
    }

    public void Give(GameObject cube) => free.Push(cube);

    /// <summary>A unit cube that is neither drawn nor solid.</summary>
    public static GameObject Create(Scene scene, string name)
    {
        var cube = Primitives.CreateCube(scene, name);
        cube.GetComponent<MeshRenderer>()!.enabled = false;
        cube.GetComponent<BoxCollider>()!.enabled = false;
        return cube;
    }
}
