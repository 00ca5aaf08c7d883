/*
 * Checks how a pet reacts to its distance from the player: stand, walk, or jump to the player's
 * side and start a dialogue block. Build lays out a yard with the pet at the origin and the player
 * at a chosen x, so that x is also the length of the path. The pet's agent has zero speed, which
 * keeps that length fixed until the pet jumps. Most checks need at least two frames, because the
 * path is planned in the first and its length is read in the second.
 */
using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Hosting;
using Aventura.Engine.Navigation;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Game.camera;
using Aventura.Game.Tests.player;

namespace Aventura.Game.Tests.camera;

public class MascotaTests
{
    /// <summary>
    /// One block for each kind of pet; the names must match those in Running, and the text spoken
    /// is not checked.
    /// </summary>
    private const string Blocks = """
        blocks:
          perro:
            - say: "guau"
          conejo:
            - say: "salto"
          lechuza:
            - say: "uh"
          gato:
            - say: "miau"
        """;

    private sealed class Yard
    {
        public GameObject Player = null!;
        public GameObject Pet = null!;
        public NavMeshAgent Agent = null!;
        public Animator Animator = null!;
        public CapsuleCollider Collider = null!;
        public Flowchart Chart = null!;

        public bool Walking => Animator.GetBool("caminando");

        /// <summary>
        /// Name of the first of the four blocks found executing, or null when none is.
        /// </summary>
        public string? Running => new[] { "perro", "conejo", "lechuza", "gato" }.FirstOrDefault(Chart.IsExecuting);
    }

    /// <summary>
    /// Tags adds one object per tag for the pet's kind to be found by, and more adds scenery before
    /// the first frame.
    /// </summary>
    private static (HeadlessHost, Yard) Build(float playerX, string[]? tags = null, bool playerActive = true, Action<Scene>? more = null)
    {
        var y = new Yard();
        var host = PlayerScenes.Host(s =>
        {
            var ground = s.CreateObject("Suelo");
            // The box is 1 high, so its top is at y = 0, where pet and player stand; it reaches 30
            // units either way along x, enough for the player at 15.
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(60, 1, 20);
            y.Chart = s.CreateObject("Flowchart").AddComponent<Flowchart>();
            y.Chart.yaml = Blocks;
            y.Player = s.CreateObject("Jugador");
            y.Player.tag = "Jugador";
            y.Player.transform.position = new Vector3(playerX, 0, 0);
            y.Player.SetActive(playerActive);
            y.Pet = s.CreateObject("Mascota");
            y.Animator = y.Pet.AddComponent<Animator>();
            y.Agent = y.Pet.AddComponent<NavMeshAgent>();
            // Standing still, so the remaining distance stays what the test set up.
            y.Agent.speed = 0;
            y.Collider = y.Pet.AddComponent<CapsuleCollider>();
            y.Pet.AddComponent<Mascota>().fc = y.Chart;
            foreach (var tag in tags ?? [])
                s.CreateObject("Animal " + tag).tag = tag;
            more?.Invoke(s);
        });
        return (host, y);
    }

    /// <summary>The first frame plans the path; the second sees its length.</summary>
    private static void SecondFrame(HeadlessHost host, Yard y, bool walkingBefore)
    {
        host.Run();
        // Both values are set between the frames, so what the test reads afterwards comes from the
        // second frame: the collider starts on so that a switch-off shows, and the walk starts as
        // the row asks.
        y.Collider.enabled = true;
        y.Animator.SetBool("caminando", walkingBefore);
        host.Run();
    }

    /// <summary>
    /// At 3 the walk and the collider go off, and at 3.5 and 9.9 both are on. At exactly 10 the
    /// walk keeps the value it had, which is why that distance has two rows.
    /// </summary>
    [Theory]
    [InlineData(3f, true, false, false)]
    [InlineData(3.5f, false, true, true)]
    [InlineData(9.9f, false, true, true)]
    [InlineData(10f, false, false, true)]
    [InlineData(10f, true, true, true)]
    public void The_bands_set_the_walk_and_the_collider(float distance, bool walkingBefore, bool walking, bool colliderOn)
    {
        var (host, y) = Build(distance);
        using var _ = host;
        SecondFrame(host, y, walkingBefore);
        Assert.Equal(walking, y.Walking);
        Assert.Equal(colliderOn, y.Collider.enabled);
        Assert.Null(y.Running);
        // With zero speed only a jump could move the pet, so staying at the origin shows that 10
        // is not yet far enough for one.
        Assert.Equal(Vector3.Zero, y.Pet.transform.position);
        Assert.True(Vector3.Distance(y.Player.transform.position, y.Agent.destination) < 1e-4f, "the destination is renewed");
    }

    /// <summary>
    /// Rows pair the tags in the scene with the block expected. They show perro and lechusa each
    /// going before gato, conejo before both gato and lechusa, and gato as the choice when no tag
    /// is found. The tag is spelled lechusa but its block lechuza.
    /// </summary>
    public static TheoryData<string[], string> Kinds() =>
        new()
        {
            { ["perro", "gato"], "perro" },
            { [], "gato" },
            { ["gato", "conejo", "lechusa"], "conejo" },
            { ["gato", "lechusa"], "lechuza" },
            { ["gato"], "gato" },
        };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Falling_behind_runs_the_block_of_the_pet_found_and_jumps_beside_the_player(string[] tags, string block)
    {
        var (host, y) = Build(15f, tags);
        using var _ = host;
        host.Run(2);
        Assert.Equal(block, y.Running);
        // With the player at x = 15 the landing point is (14, 0, −1), about 1.4 from the player,
        // so the next frame's remaining distance falls below 3.
        var beside = y.Player.transform.position - new Vector3(1, 0, 1);
        Assert.True(Vector3.Distance(beside, y.Pet.transform.position) < 1e-4f, $"pet at {y.Pet.transform.position}");
        host.Run();
        Assert.True(y.Agent.remainingDistance < 3f);
    }

    [Fact]
    public void A_jump_that_would_land_in_a_wall_lands_on_the_nearest_walkable_point()
    {
        var (host, y) = Build(
            15f,
            more: s =>
            {
                var wall = s.CreateObject("Muro");
                // Centred on the landing point and covering x 13.5 to 14.5 and z −1.5 to −0.5, so
                // the pet has to be put down elsewhere.
                wall.transform.position = new Vector3(14, 1, -1);
                wall.AddComponent<BoxCollider>().size = new Vector3(1, 2, 1);
            }
        );
        using var _ = host;
        host.Run(2);
        Assert.True(host.Runtime.Navigation.IsWalkable(y.Pet.transform.position), $"pet inside the wall at {y.Pet.transform.position}");
        Assert.True(Vector3.Distance(new Vector3(14, 0, -1), y.Pet.transform.position) < 1.2f);
    }

    [Fact]
    public void Without_a_player_the_pet_stands_still_and_keeps_looking()
    {
        // An inactive player counts as absent: the destination stays at the origin until the
        // player is switched on, and the pet must then pick it up within three frames.
        var (host, y) = Build(6f, playerActive: false);
        using var _ = host;
        host.Run(10);
        Assert.Equal(Vector3.Zero, y.Agent.destination);
        Assert.False(y.Walking);
        y.Player.SetActive(true);
        host.Run(3);
        Assert.True(Vector3.Distance(y.Player.transform.position, y.Agent.destination) < 1e-4f);
        Assert.True(y.Walking);
    }

    [Fact]
    public void Animating_sets_the_walk()
    {
        // At 1 unit the pet is nearer than in the row that ends with the walk off, so the flag
        // seen below comes from the direct call.
        var (host, y) = Build(1f);
        using var _ = host;
        host.Run();
        y.Pet.GetComponent<Mascota>()!.Animating();
        Assert.True(y.Walking);
    }
}
