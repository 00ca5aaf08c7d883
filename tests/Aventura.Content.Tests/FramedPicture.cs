using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;

namespace Aventura.Content.Tests;

/// <summary>
/// What a child sees of a framed question, measured from the camera as it stands: how far and how big the
/// figure is, whether her character is in the free screen above the dialogue box, what drawn thing (if any)
/// the camera stands in, and how much of the picture things in front of the figure take.
/// </summary>
internal sealed record FramedPicture(float Distance, float Share, bool Character, string? InsideOf, float Foreground, string? ForegroundName, float Hidden, string? HiddenBy, IReadOnlyList<FramedPicture.Word> Words)
{
    /// <summary>A number or a name written on the figure, and whether it can be read: on screen above the box, near enough to be shown.</summary>
    public sealed record Word(string Text, bool Readable, string Why);

    /// <summary>The points of the character that must be seen: her chest and her head.</summary>
    private static readonly float[] UpperBody = [1.2f, 1.7f];

    public static FramedPicture Measure(HeadlessHost host, Camera camera, Bounds figure, GameObject player, int width, float top)
    {
        var at = camera.transform.position;
        var drawn = host.Runtime.Scenes.Active.AllObjects
            .Select(o => o.GetComponent<MeshRenderer>())
            .OfType<MeshRenderer>()
            .Where(r => r.IsActiveAndEnabled)
            .Select(r => new DrawnBox(r))
            .ToList();
        var around = figure.Expanded(0.5f);
        bool OfChild(DrawnBox b) => b.Renderer!.transform.root.gameObject.CompareTag("Jugador");
        bool OfFigure(DrawnBox b) => around.Contains(b.Bounds.min) && around.Contains(b.Bounds.max) && !OfChild(b);
        // Flat things on the ground (paving, mats, pads) hide nothing.
        var others = drawn.Where(b => !OfFigure(b) && !OfChild(b) && b.Bounds.max.Y > 0.3f).ToList();

        var inside = drawn.FirstOrDefault(b => !OfChild(b) && b.Contains(at, 0.1f));
        var insideOf = inside.Renderer is { } r ? Path(r.transform) : null;

        var corners = Enumerable.Range(0, 8).Select(i => camera.WorldToScreenPoint(Corner(figure, i))).ToList();
        var rect = Clip(corners, width, height: host.Runtime.Screen.height);
        var share = rect.Area / (width * (float)host.Runtime.Screen.height);

        var feet = player.transform.position;
        var character = UpperBody.All(h =>
        {
            var p = camera.WorldToScreenPoint(feet + new Vector3(0, h, 0));
            return p.Z > 0.3f && p.X >= 0f && p.X <= width && p.Y >= 0f && p.Y <= top;
        }) && Seen(at, feet + new Vector3(0, 1.6f, 0), others);

        // Things wholly nearer than the figure, each taken whole (the pieces of one group: a marker's pixels, a pedestal), and how much of the free screen each takes.
        var figureNear = corners.Min(c => c.Z);
        var spans = new Dictionary<Transform, (float MinX, float MinY, float MaxX, float MaxY)>();
        foreach (var b in others)
        {
            var local = Enumerable.Range(0, 8).Select(i => camera.transform.InverseTransformDirection(b.Corner(i) - at)).ToList();
            if (local.Max(p => p.Z) >= figureNear || local.Max(p => p.Z) <= 0.1f)
                continue;
            // What is behind the camera is cut off at its near plane, along the box's edges.
            var seen = local.Where(p => p.Z >= 0.1f).ToList();
            for (var i = 0; i < 8; i++)
                for (var j = i + 1; j < 8; j++)
                    if (int.PopCount(i ^ j) == 1 && (local[i].Z < 0.1f) != (local[j].Z < 0.1f))
                        seen.Add(Vector3.Lerp(local[i], local[j], (0.1f - local[i].Z) / (local[j].Z - local[i].Z)));
            var points = seen.Select(p => camera.WorldToScreenPoint(at + camera.transform.TransformDirection(p))).ToList();
            var root = b.Renderer!.transform.parent ?? b.Renderer.transform;
            var span = (points.Min(p => p.X), points.Min(p => p.Y), points.Max(p => p.X), points.Max(p => p.Y));
            spans[root] = spans.TryGetValue(root, out var had) ? (MathF.Min(had.MinX, span.Item1), MathF.Min(had.MinY, span.Item2), MathF.Max(had.MaxX, span.Item3), MathF.Max(had.MaxY, span.Item4)) : span;
        }
        var (foreground, name) = (0f, (string?)null);
        foreach (var (root, s) in spans)
        {
            var part = Clip([new Vector3(s.MinX, s.MinY, 1f), new Vector3(s.MaxX, s.MaxY, 1f)], width, top).Area / (width * top);
            if (part > foreground)
                (foreground, name) = (part, root.gameObject.name);
        }

        // Rays to the pieces of the figure: how many meet something else first (the child too).
        var pieces = drawn.Where(OfFigure).Select(b => b.Bounds.center).ToList();
        // The dog walks where it likes; it is not the camera's to keep out of the way.
        var blockers = others.Concat(drawn.Where(OfChild)).Where(b => b.Renderer!.transform.root.gameObject.GetComponent<Aventura.Game.camera.Mascota>() == null).ToList();
        var by = new Dictionary<string, int>();
        var hidden = 0;
        foreach (var point in pieces)
            if (Blocker(at, point, blockers, figure.Expanded(0.3f)) is { } blocker)
            {
                hidden++;
                by[blocker] = by.GetValueOrDefault(blocker) + 1;
            }
        var rays = Math.Max(1, pieces.Count);
        var words = new List<Word>();
        foreach (var label in host.Runtime.Scenes.Active.AllObjects.Select(o => o.GetComponent<WorldLabel>()).OfType<WorldLabel>())
        {
            if (label.rango != LabelRank.Dato || !label.gameObject.activeInHierarchy || !figure.Contains(label.punto) || (label.si != null && !label.si.activeInHierarchy))
                continue;
            var text = label.GetComponentInChildren<Text>()?.text ?? "?";
            var p = camera.WorldToScreenPoint(label.punto);
            var why = p.Z <= 0.5f ? "behind the camera" : p.Z >= label.alcance ? $"{p.Z:0.0} m away, shown from {label.alcance:0} m" : p.X < 0f || p.X > width || p.Y < 0f || p.Y > top ? $"at ({p.X:0}, {p.Y:0}), not above the box" : "";
            words.Add(new Word(text, why.Length == 0, why));
        }
        return new FramedPicture(Vector3.Distance(at, figure.center), share, character, insideOf, foreground, name, hidden / (float)rays, by.Count == 0 ? null : by.MaxBy(b => b.Value).Key, words);
    }

    /// <summary>Whether the point is seen from <paramref name="eye"/>: no other drawn thing meets the line first.</summary>
    private static bool Seen(Vector3 eye, Vector3 point, List<DrawnBox> others) => Blocker(eye, point, others, null) == null;

    /// <summary>What drawn thing stands first on the line from <paramref name="eye"/> to the point, if any does, outside the figure round it.</summary>
    private static string? Blocker(Vector3 eye, Vector3 point, List<DrawnBox> others, Bounds? figure)
    {
        var toward = point - eye;
        var length = toward.Length();
        var direction = toward / length;
        foreach (var b in others)
            if (b.Raycast(eye, direction, length - 0.05f, out var d) && !(figure is { } f && f.Contains(eye + direction * d)))
                return Path(b.Renderer!.transform);
        return null;
    }

    private static Vector3 Corner(Bounds box, int i) =>
        new(i % 2 == 0 ? box.min.X : box.max.X, (i / 2) % 2 == 0 ? box.min.Y : box.max.Y, i / 4 == 0 ? box.min.Z : box.max.Z);

    private readonly record struct Area2(float Area);

    /// <summary>The part of the rectangle [0, width] × [0, height] the points' box covers.</summary>
    private static Area2 Clip(IReadOnlyList<Vector3> points, float width, float height)
    {
        var minX = Math.Clamp(points.Min(p => p.X), 0f, width);
        var maxX = Math.Clamp(points.Max(p => p.X), 0f, width);
        var minY = Math.Clamp(points.Min(p => p.Y), 0f, height);
        var maxY = Math.Clamp(points.Max(p => p.Y), 0f, height);
        return new Area2((maxX - minX) * (maxY - minY));
    }

    private static string Path(Transform t) => t.parent == null ? t.gameObject.name : Path(t.parent) + "/" + t.gameObject.name;
}
