using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.UI;

namespace Aventura.Content.Building;

/// <summary>
/// Lays a level out along its ground plan as the level wakes: the level file places everything along a
/// straight walk (x along it, z to its left), and this moves each thing it built to that point of the
/// plan, turned with the way. What stands beyond the walls and would land on another stretch of the way
/// is left out.
/// </summary>
public sealed class LevelLayout : Component
{
    public Level? level;

    protected override void Awake() => level?.LayOut();
}

public sealed partial class Level
{
    private readonly HashSet<GameObject> ownParts = [];
    private readonly HashSet<GameObject> meantBeyond = [];

    /// <summary>Something placed beyond the way on purpose (the mission board in its bay), never left out.</summary>
    private void Beyond(params GameObject[] parts) => meantBeyond.UnionWith(parts);

    /// <summary>What the kit itself built (the way, the player, the screen) stays where it is.</summary>
    private void NoteBuilt()
    {
        foreach (var root in Scene.RootObjects)
            ownParts.Add(root);
    }

    private bool laidOut;

    /// <summary>
    /// Lays out what was drawn after the level woke (a figure drawn again for other numbers) as the rest was:
    /// each new thing moved to its point of the plan and turned with the way, each new word written at its bent point.
    /// </summary>
    internal void LayOutLate(IEnumerable<GameObject> made)
    {
        if (!laidOut)
            return;
        var ground = Plan.Ground;
        foreach (var go in made)
        {
            if (go.GetComponent<WorldLabel>() is { } label)
            {
                label.punto = Bend(label.punto);
                continue;
            }
            if (go.transform.parent != null)
                continue;
            var p = go.transform.position;
            go.transform.position = Bend(p);
            go.transform.rotation = Angles.FromEuler(0f, ground.YawAt(p.X) - 90f, 0f) * go.transform.rotation;
        }
    }

    internal void LayOut()
    {
        laidOut = true;
        WriteOpening();
        var ground = Plan.Ground;
        foreach (var root in Scene.RootObjects.ToList())
        {
            if (ownParts.Contains(root))
                continue;
            var t = root.transform;
            var p = t.position;
            var moved = Bend(p);
            var outside = !ground.Reaches(p.X, p.Z, 0.7f);
            if (outside && !meantBeyond.Contains(root) && ground.OnFloor(moved, 0.8f))
            {
                root.SetActive(false);
                continue;
            }
            t.position = moved;
            t.rotation = Angles.FromEuler(0f, ground.YawAt(p.X) - 90f, 0f) * t.rotation;
            // A volume across the street stays across the way where the way is wider (the square).
            if (root.GetComponent<Engine.Physics.BoxCollider>() is { isTrigger: true } box && MathF.Abs(box.size.Z - HalfWidth * 2f) < 0.01f)
                box.size = box.size with { Z = ground.HalfWidthAt(p.X) * 2f };
        }
        if (ground.Legs.Count == 1)
            return;
        var labels = new List<WorldLabel>();
        Labels.gameObject.GetComponentsInChildren(labels);
        foreach (var label in labels)
            label.punto = Bend(label.punto);
        var focus = new List<QuestionFocus>();
        foreach (var root in Scene.RootObjects)
            root.GetComponentsInChildren(focus);
        foreach (var f in focus)
        {
            var quarter = MathF.Abs(MathF.Sin((ground.YawAt(f.figura.center.X) - 90f) * MathF.PI / 180f)) > 0.5f;
            var extents = quarter ? new Vector3(f.figura.extents.Z, f.figura.extents.Y, f.figura.extents.X) : f.figura.extents;
            f.figura = new Engine.Physics.Bounds(Bend(f.figura.center), extents * 2f);
        }
    }

    /// <summary>A point of the straight walk (x along, z to the left) at its place on the plan.</summary>
    public Vector3 Bend(Vector3 straight) => Plan.Ground.At(straight.X, straight.Z) + new Vector3(0, straight.Y, 0);
}
