/*
 * Boots the tutorial scene in a headless host, plays it through held keys, clicks and dialogue
 * choices, then reads back positions, physics hits and UI state. Each test makes its own host
 * through Tutorial and disposes it. A held key stays down until it is released, and the walks past
 * the notice board rely on that: the click on its button is enough to set the player moving again.
 * The position checks assume that "w" leads towards +X and "a" towards +Z.
 */
using System.Numerics;
using Aventura.Content.Scenes;
using Aventura.Engine;
using Aventura.Engine.UI;
using Aventura.Game.platform;

namespace Aventura.Content.Tests;

/// <summary>The tutorial street: its furniture stops the player and the camera, and its notice board speaks to a child without hiding them.</summary>
[Collection(GameCollection.Name)]
public class TutorialTests
{
    private static Engine.Hosting.HeadlessHost Tutorial()
    {
        var host = Game.Start();
        host.Boot(CatedralTutorialScene.Name);
        host.RunClean();
        return host;
    }

    /// <summary>
    /// Climbs the parents from part, which itself counts, so a hit on a collider nested in a bench
    /// or lamp post is credited to that piece.
    /// </summary>
    private static bool Within(Transform part, Transform root)
    {
        for (var t = part; t != null; t = t.parent)
            if (t == root)
                return true;
        return false;
    }

    public static TheoryData<string, float> Furniture => new() { { "Banco", 0.3f }, { "Banco", 0.8f }, { "Farol", 1.6f }, { "Farol", 3f } };

    [Theory]
    [MemberData(nameof(Furniture))]
    public void A_ray_at_the_height_of_a_knee_or_of_the_camera_meets_every_bench_and_lamp_post(string name, float height)
    {
        using var host = Tutorial();
        // Only root objects count, so a child that shares the name is not tested as a piece of its
        // own. NotEmpty keeps the loop from passing with nothing to check.
        var pieces = host.Runtime.Scenes.Active.AllObjects.Where(o => o.name == name && o.transform.parent == null).ToList();
        Assert.NotEmpty(pieces);
        foreach (var piece in pieces)
        {
            var centre = piece.transform.position with { Y = height };
            // From along the street both ways and from its middle: behind them stands the wall.
            foreach (var from in new[] { Vector3.UnitX, -Vector3.UnitX, -MathF.Sign(centre.Z) * Vector3.UnitZ })
            {
                // Each ray starts 2.5 from the piece's centre and is 3 long, so it reaches 0.5
                // past it. For a piece at Z = 4, the third one starts at Z = 1.5 and heads for the
                // wall.
                var origin = centre + from * 2.5f;
                Assert.True(host.Runtime.Physics.Raycast(origin, -from, out var hit, 3f, includeTriggers: false), $"nothing of {name} at {centre} from {from}");
                Assert.True(Within(hit.collider.transform, piece.transform), $"the ray meant for {name} at {centre} met {hit.collider.name}");
            }
        }
    }

    [Fact]
    public void Walking_into_a_bench_stops_the_player_in_front_of_it()
    {
        using var host = Tutorial();
        var bench = host.Runtime.Scenes.Active.AllObjects.First(o => o.name == "Banco").transform.position;
        var player = host.Runtime.Scenes.FindWithTag("Jugador")!;
        // Over to the bench's side of the street, then along it: past the notice board and into the bench's end.
        host.Hold("a");
        Assert.True(host.RunUntil(() => player.transform.position.Z >= bench.Z, 300), $"never got over to z {bench.Z}");
        host.Release("a");
        host.Hold("w");
        host.RunSeconds(2f);
        host.Click("Seguir");
        host.RunSeconds(3f);
        // They touch at 1.15 + 0.3 = 1.45 before the bench's centre. The range runs from 1.75 to
        // 1.40 before it, so 0.3 of gap or 0.05 of overlap still passes.
        host.Release("w");
        // The bench is 2.3 long along the street; the capsule's radius is 0.3.
        Assert.InRange(player.transform.position.X, bench.X - 1.15f - 0.6f, bench.X - 1.15f - 0.25f);
    }

    [Fact]
    public void The_notice_board_holds_the_player_with_a_card_for_a_child_above_them_and_its_button_lets_them_go()
    {
        using var host = Tutorial();
        var todo = host.FindComponent<Todo>()!;
        var player = host.Runtime.Scenes.FindWithTag("Jugador")!;
        host.Hold("w");
        Assert.True(host.RunUntil(() => todo.accion_detener_personaje == 1, 300), "the board never held the player");
        host.Run();
        var card = host.Find("Aviso del tablero")!.GetComponent<Image>()!;
        Assert.True(card.gameObject.activeInHierarchy);
        var words = string.Join(" ", card.gameObject.transform.Children.Select(c => c.gameObject.GetComponent<Text>()?.text));
        Assert.DoesNotContain("cámara", words);
        Assert.DoesNotContain("zona", words);

        var camera = host.Runtime.MainCamera!;
        host.Runtime.Ui.UpdateLayout();
        foreach (var height in new[] { 0f, 0.9f, 1.8f })
        {
            var p = camera.WorldToScreenPoint(player.transform.position + new Vector3(0, height, 0));
            Assert.False(card.ScreenRect.Contains(new Vector2(p.X, p.Y)), $"the card covers the character at height {height} ({p})");
        }

        // "w" has been down since the start, so an unchanged position shows the board holding her,
        // and the same key carries her on after the click without a new press.
        var held = player.transform.position;
        host.RunSeconds(0.5f);
        Assert.Equal(held, player.transform.position);
        host.Click("Seguir");
        host.RunSeconds(0.5f);
        Assert.False(card.gameObject.activeInHierarchy);
        Assert.True(player.transform.position.X > held.X + 0.5f);
    }

    /// <summary>
    /// Joins the names of all active step cards, so two shown at once give "Paso 1,Paso 2" and fail
    /// the comparison with a single name.
    /// </summary>
    private static string ShownStep(Engine.Hosting.HeadlessHost host) =>
        string.Join(",", host.Runtime.Scenes.Active.AllObjects.Where(o => o.name.StartsWith("Paso ", StringComparison.Ordinal) && o.activeInHierarchy).Select(o => o.name));

    /// <summary>Walks on until a dialogue opens, then stands still: what a child does who has reached someone.</summary>
    private static void WalkUntilTalk(Engine.Hosting.HeadlessHost host)
    {
        host.Hold("w");
        Assert.True(host.RunUntil(() => host.Runtime.Dialogue.IsOpen || host.Find("Aviso del tablero")?.activeInHierarchy == true, 900), "nothing opened on the way");
        // The notice board may be what ended the wait. Its button is clicked with "w" still down,
        // so she walks on until someone speaks.
        if (!host.Runtime.Dialogue.IsOpen)
        {
            host.Click("Seguir");
            Assert.True(host.RunUntil(() => host.Runtime.Dialogue.IsOpen, 900), "nobody spoke on the way");
        }
        host.Release("w");
    }

    [Fact]
    public void The_step_card_moves_on_as_soon_as_its_step_is_done_not_a_few_steps_further()
    {
        using var host = Tutorial();
        Assert.Equal("Paso 1", ShownStep(host));
        WalkUntilTalk(host);
        // The sacristan's greeting: once it ends, the card already asks for the question, while she stands by him.
        while (host.Runtime.Dialogue.IsOpen)
        {
            host.AdvanceDialogue();
            host.RunSeconds(0.3f);
        }
        host.RunSeconds(0.5f);
        Assert.Equal("Paso 3", ShownStep(host));

        WalkUntilTalk(host);
        host.Choose("6");
        host.RunSeconds(0.3f);
        // A wrong answer is not the step done.
        Assert.Equal("Paso 3", ShownStep(host));
        // Going on past the reply to the wrong answer brings the choices back, so "5" can be
        // chosen with no walking in between.
        host.AdvanceDialogue();
        host.RunSeconds(0.3f);
        host.Choose("5");
        host.RunSeconds(0.3f);
        host.AdvanceDialogue();
        host.RunSeconds(0.5f);
        Assert.Equal("Paso 4", ShownStep(host));

        WalkUntilTalk(host);
        while (host.Runtime.Dialogue.IsOpen)
        {
            host.AdvanceDialogue();
            host.RunSeconds(0.3f);
        }
        host.RunSeconds(0.5f);
        Assert.Equal("Paso 5", ShownStep(host));
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(-0.2f)]
    [InlineData(0.4f)]
    public void Walking_on_into_a_question_pedestal_a_little_off_its_middle_slides_her_round_it(float offset)
    {
        using var host = Tutorial();
        var pedestal = host.Find("Pedestal")!.transform.position;
        // The practice question is answered: nothing holds her, she only wants to walk on.
        host.Find("Practica")!.SetActive(false);
        var player = host.Runtime.Scenes.FindWithTag("Jugador")!;
        // Puts her 1.6 before the pedestal, with offset as the distance between their middles
        // across the street. The frames run next let the move take effect before the key goes
        // down.
        player.GetComponent<Aventura.Engine.Physics.Rigidbody>()!.MovePosition(new Vector3(pedestal.X - 1.6f, 0, pedestal.Z + offset));
        host.Run(2);
        // The board test reads 1 here as the player being held; 0 clears that, so a hold cannot be
        // what keeps her back.
        host.FindComponent<Todo>()!.accion_detener_personaje = 0;
        host.Hold("w");
        host.RunSeconds(2.5f);
        host.Release("w");
        // From 1.6 before the pedestal to 1 beyond it she must cover over 2.6 along X. Z is left
        // unchecked, as sliding round changes it.
        Assert.True(player.transform.position.X > pedestal.X + 1f, $"she stayed at {player.transform.position}, the pedestal at {pedestal}");
    }
}
