using System.Numerics;
using Aventura.Content.Building;
using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Game.platform;
using Aventura.Game.player;

namespace Aventura.Content.Tests;

/// <summary>
/// A probe that walks each level from the start to the exit along its way, as a child with the keys would:
/// towards points along the way at random offsets to either side, stepping aside when something stands in
/// front. Questions and talks are let through (the probe looks at the ground, not at the answers). Any
/// place where the player cannot move on for more than a second is a trap.
/// </summary>
[Collection(GameCollection.Name)]
public class StuckProbeTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public static TheoryData<string, int> Walks()
    {
        var data = new TheoryData<string, int>();
        foreach (var level in (string[])[.. GameScenes.StepPuzzleLevels, .. GameScenes.LoopPuzzleLevels, "Catedral_tutorial"])
            foreach (var seed in new[] { 1, 2, 3 })
                data.Add(level, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Walks))]
    public void The_player_walks_from_the_start_to_the_exit_without_being_trapped(string scene, int seed)
    {
        using var host = Game.Start();
        host.Boot(scene);
        host.RunClean(5);
        var exit = Probe.ExitOf(host);
        var stops = Probe.Walk(host, seed, out var reached, out var seconds);
        output.WriteLine($"{scene} seed {seed}: reached {reached:0.0} m in {seconds:0.0} s; stops: {(stops.Count == 0 ? "none" : string.Join("; ", stops))}");
        Assert.Empty(stops);
        Assert.True(reached >= exit - 1f, $"the probe ended at {reached:0.0} m, short of the exit at {exit:0.0} m");
    }
}

/// <summary>Solid things are solid: the exit door's closed leaves stop the player until the door opens.</summary>
[Collection(GameCollection.Name)]
public class ExitDoorTests
{
    [Fact]
    public void The_closed_exit_door_stops_the_player_and_the_open_one_lets_her_through()
    {
        using var host = Game.Start();
        host.Boot("Catedral_tutorial");
        host.RunClean(5);
        var player = host.Runtime.Scenes.Active.AllObjects.First(o => o.CompareTag("Jugador") && o.activeInHierarchy);
        var door = host.FindComponent<Aventura.Game.scenario.Puerta>()!;
        var leaves = door.transform.position.X - 1.3f;
        // Straight to the last stretch before the door, through the body so that no waiting move undoes the jump.
        player.GetComponent<Aventura.Engine.Physics.Rigidbody>()!.MovePosition(new Vector3(leaves - 3f, 0, 0));
        host.Run(2);
        host.FindComponent<Todo>()!.accion_detener_personaje = 0;
        host.Hold("w");
        host.RunSeconds(2f);
        Assert.InRange(player.transform.position.X, leaves - 1f, leaves - 0.3f);
        Assert.Equal(Catedral_tutorial, host.ActiveScene());

        door.Abrir_puerta();
        host.RunUntil(() => host.ActiveScene() != Catedral_tutorial, 240);
        Assert.Equal("_Menu_esenarios", host.ActiveScene());
    }

    private const string Catedral_tutorial = "Catedral_tutorial";
}

/// <summary>The walk of the probe, kept apart so that a level can be probed from anywhere.</summary>
internal static class Probe
{
    private const float Step = 4f;

    /// <summary>Where the way ends for the probe: at the open exit door's threshold, which would take the player to the menu.</summary>
    public static float ExitOf(HeadlessHost host) => Layout(host).Along(host.Find("PuertaSalida")!.transform.position) - 0.8f;

    private static GroundPlan Layout(HeadlessHost host) => host.FindComponent<GuideArrow>()!.plano!;

    public static List<string> Walk(HeadlessHost host, int seed, out float reached, out float seconds)
    {
        var random = new Random(seed);
        var plan = Layout(host);
        var player = host.Runtime.Scenes.FindWithTag("Jugador")!;
        var walk = player.GetComponent<Personaje>()!;
        var todo = host.FindComponent<Todo>()!;
        var exit = ExitOf(host);
        // The way out stands open, as it does once the level's tasks are done.
        host.FindComponent<Aventura.Game.scenario.Puerta>()!.Abrir_puerta();
        var stops = new List<string>();
        var history = new Queue<Vector3>();
        var target = 0f;
        var side = 0f;
        var frames = 0;
        var sidestep = 0;
        var sidestepKey = "a";
        var stoppedFrames = 0;
        var progress = new Queue<float>();
        reached = 0f;
        var level = host.Runtime.Scenes.Active;
        while (frames < 60 * 240)
        {
            // Through the open door the level ends: the way was walked to its end.
            if (host.Runtime.Scenes.Active != level || !player.IsAlive)
            {
                reached = exit;
                break;
            }
            // Whatever the level says or asks, the probe walks on.
            todo.accion_detener_personaje = 0;
            var position = player.transform.position;
            var along = plan.Along(position);
            reached = MathF.Max(reached, along);
            if (along >= exit)
                break;
            if (along > target - 1.5f)
            {
                target = MathF.Min(along + Step, exit + 1f);
                // Round a corner as the way goes: first into the turn, then on along the next stretch.
                foreach (var (turn, _) in plan.Turns())
                    if (turn > along + 0.3f && turn < target)
                        target = turn + 0.6f;
                var half = plan.HalfWidthAt(target);
                side = Reachable(host, plan, target, (float)(random.NextDouble() * 2 - 1) * MathF.Max(0f, half - 1.5f));
                // Just round a corner the sides of the next stretch still lie in the turn: keep to the middle there.
                foreach (var (turn, _) in plan.Turns())
                    if (target > turn && target < turn + plan.HalfWidthAt(turn) + 0.5f)
                        side = 0f;
            }
            // A child looks where she goes: with something between her and the point, she aims past its edge.
            if (frames % 6 == 0 && Blocked(host, position, plan.At(target, side)))
                side = Around(host, plan, position, target, side);
            var goal = plan.At(target, side);
            var keys = sidestep > 0 ? [sidestepKey, "w"] : KeysTowards(walk.posicion_camera, goal - position);
            HoldOnly(host, keys);
            host.Run();
            frames++;

            history.Enqueue(player.transform.position);
            if (history.Count > 20)
                history.Dequeue();
            var moved = history.Count == 20 && Vector3.Distance(history.Peek(), player.transform.position) < 0.1f;
            if (sidestep > 0)
                sidestep--;
            if (moved)
            {
                stoppedFrames += 1;
                // Something in front: a child steps aside, one way and then the other.
                if (sidestep == 0)
                {
                    sidestep = 24;
                    sidestepKey = random.Next(2) == 0 ? "a" : "d";
                    history.Clear();
                    // Then on ahead from where the step aside took her, not back into what stopped her.
                    var left = GroundPlan.Left(GroundPlan.Direction(90f * (walk.posicion_camera + 1)));
                    var now = Vector3.Dot(player.transform.position - plan.At(plan.Along(player.transform.position)), left);
                    side = Reachable(host, plan, target, now + (sidestepKey == "a" ? 1.6f : -1.6f));
                }
            }
            else if (history.Count == 20)
                stoppedFrames = 0;
            // Moving is not enough: going nowhere along the way for a second is being stuck too.
            progress.Enqueue(plan.Along(player.transform.position));
            if (progress.Count > 60)
                progress.Dequeue();
            var stalled = progress.Count == 60 && progress.Max() - progress.Peek() < 0.3f;
            if (stoppedFrames > 60 || stalled)
            {
                var here = player.transform.position;
                stops.Add($"at {plan.Along(here):0.0} m along, {Describe(host, here)}");
                break;
            }
        }
        seconds = frames / 60f;
        HoldNothing(host);
        return stops;
    }

    private static void HoldNothing(HeadlessHost host) => HoldOnly(host);

    private static void HoldOnly(HeadlessHost host, params string[] keys)
    {
        foreach (var k in new[] { "w", "a", "s", "d" })
            host.Release(k);
        foreach (var k in keys)
            host.Hold(k);
    }

    /// <summary>
    /// An offset to the side at a point along the way, pulled in short of whatever stands there (a chart
    /// board, a stall): the child walks along the way, not into the things beside it.
    /// </summary>
    private static float Reachable(HeadlessHost host, GroundPlan plan, float along, float side)
    {
        side = Math.Clamp(side, -(plan.HalfWidthAt(along) - 0.8f), plan.HalfWidthAt(along) - 0.8f);
        var from = plan.At(along) + new Vector3(0, 0.5f, 0);
        var toward = plan.At(along, side) + new Vector3(0, 0.5f, 0) - from;
        var length = toward.Length();
        if (length < 0.01f)
            return side;
        var hits = host.Runtime.Physics.SphereCastAll(from, 0.35f, toward / length, length + 0.4f, includeTriggers: false)
            .Where(h => !h.collider.gameObject.CompareTag("Jugador") && h.collider.attachedRigidbody == null)
            .Select(h => h.distance)
            .DefaultIfEmpty(float.PositiveInfinity)
            .Min();
        return hits > length + 0.4f ? side : MathF.Sign(side) * MathF.Max(0f, hits - 0.5f);
    }

    private static bool Blocked(HeadlessHost host, Vector3 from, Vector3 to)
    {
        var origin = from + new Vector3(0, 0.5f, 0);
        var toward = (to + new Vector3(0, 0.5f, 0)) - origin;
        var length = toward.Length();
        if (length < 0.3f)
            return false;
        return host.Runtime.Physics.SphereCastAll(origin, 0.32f, toward / length, length, includeTriggers: false)
            .Any(h => h.distance > 0.01f && !h.collider.gameObject.CompareTag("Jugador") && h.collider.attachedRigidbody == null);
    }

    /// <summary>The nearest offset at that point along the way that she can see from where she stands.</summary>
    private static float Around(HeadlessHost host, GroundPlan plan, Vector3 from, float along, float side)
    {
        var half = plan.HalfWidthAt(along) - 0.8f;
        for (var k = 1; k <= 24; k++)
            foreach (var sign in new[] { 1f, -1f })
            {
                var s = side + sign * k * 0.5f;
                if (MathF.Abs(s) <= half && !Blocked(host, from, plan.At(along, s)))
                    return s;
            }
        return side;
    }

    /// <summary>The walking keys that go most nearly towards a direction under the current camera heading.</summary>
    private static string[] KeysTowards(int heading, Vector3 direction)
    {
        var forward = GroundPlan.Direction(90f * (heading + 1));
        var right = -GroundPlan.Left(forward);
        var d = Vector3.Normalize(direction with { Y = 0 });
        var keys = new List<string>();
        var f = Vector3.Dot(d, forward);
        var r = Vector3.Dot(d, right);
        if (f > 0.38f)
            keys.Add("w");
        if (f < -0.38f)
            keys.Add("s");
        if (r > 0.38f)
            keys.Add("d");
        if (r < -0.38f)
            keys.Add("a");
        return [.. keys];
    }

    /// <summary>What stands round the place where the player stopped.</summary>
    private static string Describe(HeadlessHost host, Vector3 at)
    {
        var near = host.Runtime.Physics.OverlapSphere(at + new Vector3(0, 0.9f, 0), 0.9f, includeTriggers: false)
            .Where(c => !c.gameObject.CompareTag("Jugador"))
            .Select(c => c.transform.parent != null ? $"{c.gameObject.name} of {c.transform.parent.gameObject.name}" : c.gameObject.name)
            .Distinct();
        return $"({at.X:0.0}, {at.Z:0.0}) beside {string.Join(", ", near)}";
    }
}
