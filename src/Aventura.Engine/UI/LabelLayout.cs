using System.Numerics;
using System.Runtime.CompilerServices;

namespace Aventura.Engine.UI;

/// <summary>
/// The screen-space pass that keeps texts readable: after the widgets are placed, each tag that
/// follows a world point is moved the least it takes so that it covers no other text (the cards of
/// the screen, the dialogue box, the tags already placed), or is left out for the frame when no place
/// near its point is free. Tags inside the open question's figure go first, then by rank, then the
/// nearest; a tag keeps last frame's move while it still works, so tags do not jump about. The UI
/// runs the same pass first for the cards of the screen that give way (<see cref="GiveWay"/>).
/// </summary>
public sealed class LabelLayout
{
    /// <summary>Pixels kept free between two texts.</summary>
    public const float Gap = 4f;

    private readonly Dictionary<Component, Vector2> lastMove = [];
    private readonly List<Rect> taken = [];
    private readonly List<int> order = [];
    private readonly List<Vector2> candidates = [];
    private readonly List<Rect> near = [];

    // The tags being ordered, and the one comparison of them, made once: the pass allocates nothing per frame.
    private IReadOnlyList<Tag> sorting = [];
    private readonly Comparison<int> byTurn;

    public LabelLayout() => byTurn = ByTurn;

    private int ByTurn(int a, int b)
    {
        var (x, y) = (sorting[a], sorting[b]);
        if (x.InFocus != y.InFocus)
            return x.InFocus ? -1 : 1;
        if (x.Rank != y.Rank)
            return ((int)y.Rank).CompareTo((int)x.Rank);
        var byDepth = x.Depth.CompareTo(y.Depth);
        return byDepth != 0 ? byDepth : a.CompareTo(b);
    }

    /// <summary>
    /// A tag to place: what it is (a world tag, a card that gives way: the key of its last move), its
    /// rectangle as its point or its anchors put it, and what decides its turn.
    /// </summary>
    public readonly record struct Tag(Component Label, Rect Wanted, bool InFocus, LabelRank Rank, float Depth);

    /// <summary>
    /// Places the tags among the fixed texts of the screen. <paramref name="moves"/> gets, for each tag in
    /// its order, the offset in pixels to move it by, or null when it is left out this frame.
    /// </summary>
    // Run every frame from the first, like the rest of the layout: compiled optimised at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Solve(IReadOnlyList<Tag> tags, IReadOnlyList<Rect> fixedTexts, Rect screen, List<Vector2?> moves)
    {
        moves.Clear();
        taken.Clear();
        order.Clear();
        for (var i = 0; i < fixedTexts.Count; i++)
            taken.Add(fixedTexts[i]);
        for (var i = 0; i < tags.Count; i++)
        {
            moves.Add(null);
            order.Add(i);
        }
        sorting = tags;
        order.Sort(byTurn);
        sorting = [];

        foreach (var i in order)
        {
            var tag = tags[i];
            var wanted = tag.Wanted;
            if (!wanted.Overlaps(screen) || wanted.width <= 0f || wanted.height <= 0f)
                continue;
            // A tag of the open question may travel across the screen to stay in sight; others stay near their point.
            var reach = tag.InFocus ? MathF.Max(screen.width, screen.height) : 2.5f * wanted.height + 24f;
            var move = Place(wanted, screen, reach, lastMove.TryGetValue(tag.Label, out var last) ? last : null);
            moves[i] = move;
            if (move is { } m)
            {
                lastMove[tag.Label] = m;
                taken.Add(wanted.Offset(m.X, m.Y));
            }
            else
                lastMove.Remove(tag.Label);
        }
        if (lastMove.Count > 4 * tags.Count + 64)
            ForgetGone(tags);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Vector2? Place(Rect wanted, Rect screen, float reach, Vector2? last)
    {
        // Into the screen first: a tag half off an edge slides in, as far as its reach allows.
        var inside = Clamp(wanted, screen);
        // Most tags stand where they stood last frame, or right at their point: no other place can
        // cost less than nothing, so such a place settles it without looking for others.
        var settled = last is { } l ? Settles(l, wanted, screen, reach, -12f) : Settles(inside, wanted, screen, reach, 0f);
        if (settled != null)
            return settled;
        candidates.Clear();
        if (last is { } previous)
            candidates.Add(previous);
        candidates.Add(inside);
        // Beside each text in the way: just above, below, left or right of it. Only texts within reach
        // (and a gap) can be in the way of any place the tag may move to.
        var zone = Grow(wanted, reach);
        var within = Grow(wanted, reach + Gap + 1f);
        near.Clear();
        for (var k = 0; k < taken.Count; k++)
        {
            var r = taken[k];
            if (r.Overlaps(within))
                near.Add(r);
            if (!r.Overlaps(zone))
                continue;
            candidates.Add(new Vector2(inside.X, r.yMin - Gap - wanted.height - wanted.y));
            candidates.Add(new Vector2(inside.X, r.yMax + Gap - wanted.y));
            candidates.Add(new Vector2(r.xMin - Gap - wanted.width - wanted.x, inside.Y));
            candidates.Add(new Vector2(r.xMax + Gap - wanted.x, inside.Y));
        }
        Vector2? best = null;
        var bestCost = float.PositiveInfinity;
        for (var c = 0; c < candidates.Count; c++)
        {
            var move = candidates[c];
            var cost = move.Length();
            if (cost > reach)
                continue;
            // Last frame's place wins over one only a little nearer, so a tag does not flicker between two.
            if (last != null && c == 0)
                cost -= 12f;
            // The cheap cost first: only a place that would win is checked for room.
            if (cost >= bestCost || !Free(wanted.Offset(move.X, move.Y), screen, near))
                continue;
            best = move;
            bestCost = cost;
        }
        return best;
    }

    /// <summary>The move, when it is free and costs nothing or less (with its bonus), so that no other can win.</summary>
    private Vector2? Settles(Vector2 move, Rect wanted, Rect screen, float reach, float bonus)
    {
        var cost = move.Length();
        return cost <= reach && cost + bonus <= 0f && Free(wanted.Offset(move.X, move.Y), screen, taken) ? move : null;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Free(Rect r, Rect screen, List<Rect> texts)
    {
        if (r.xMin < screen.xMin - 0.5f || r.yMin < screen.yMin - 0.5f || r.xMax > screen.xMax + 0.5f || r.yMax > screen.yMax + 0.5f)
            return false;
        var padded = Grow(r, Gap - 0.5f);
        for (var k = 0; k < texts.Count; k++)
            if (padded.Overlaps(texts[k]))
                return false;
        return true;
    }

    private static Vector2 Clamp(Rect r, Rect screen)
    {
        var dx = r.xMin < screen.xMin ? screen.xMin - r.xMin : r.xMax > screen.xMax ? screen.xMax - r.xMax : 0f;
        var dy = r.yMin < screen.yMin ? screen.yMin - r.yMin : r.yMax > screen.yMax ? screen.yMax - r.yMax : 0f;
        return new Vector2(dx, dy);
    }

    private static Rect Grow(Rect r, float by) => new(r.x - by, r.y - by, r.width + 2 * by, r.height + 2 * by);

    private void ForgetGone(IReadOnlyList<Tag> tags)
    {
        var live = new HashSet<Component>(tags.Select(t => t.Label));
        foreach (var gone in lastMove.Keys.Where(k => !live.Contains(k)).ToList())
            lastMove.Remove(gone);
    }
}
