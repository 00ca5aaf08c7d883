using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;
using Aventura.Game.platform;

namespace Aventura.Content.Building;

/// <summary>
/// A level under construction: one street along +x in its area's look, from the start at x = 0 to the
/// exit at <see cref="LevelPlan.Length"/>, ground to the horizon, walls on both sides where the camera
/// guard and the player meet them, the chosen character with pet and follow camera, the coin counter,
/// the pause panel and the flowchart. A level file places its stations along the street with the
/// methods of this class: <c>level.Question(…)</c>, <c>level.Coins(…)</c>, <c>level.Exit(…)</c>.
/// </summary>
public sealed partial class Level
{
    /// <summary>Half the width of the street the player walks; the walls stand just beyond it.</summary>
    public const float HalfWidth = 6f;

    /// <summary>How far beyond the start the way goes back, for the view.</summary>
    public const float Behind = GroundPlan.Behind;

    private Level(Scene scene, LevelPlan plan)
    {
        Scene = scene;
        Plan = plan;
    }

    public Scene Scene { get; }
    public LevelPlan Plan { get; }
    public AreaPalette Area => Plan.Area;
    public Flowchart Chart { get; private set; } = null!;
    public Todo Todo { get; private set; } = null!;

    /// <summary>The screen of the level: the coin counter, the title, the notices of the stations.</summary>
    public Transform Hud { get; private set; } = null!;

    /// <summary>The labels that follow points of the level (lengths on figures, names on signs).</summary>
    public Transform Labels { get; private set; } = null!;

    /// <summary>The coin counter on screen, named as the question reward looks for it.</summary>
    public Text CoinLabel { get; private set; } = null!;

    public GameObject Paola { get; private set; } = null!;
    public GameObject Juan { get; private set; } = null!;
    public PlayerRig.Rig Rig { get; private set; } = null!;

    /// <summary>A point of the street: <paramref name="along"/> from the start, <paramref name="side"/> to the left (+z).</summary>
    public static Vector3 At(float along, float side = 0f) => new(along, 0f, side);

    /// <summary>The street, the walls, the player, the screen and the flowchart of "Flowcharts/&lt;name&gt;.yaml".</summary>
    public static Level Begin(Scene scene, LevelPlan plan)
    {
        var level = new Level(scene, plan);
        // First of all, so that it lays the level out along its ground plan before any other part wakes.
        scene.CreateObject("Plano").AddComponent<LevelLayout>().level = level;
        Essentials.Singletons(scene);
        World.Music(scene, plan.Area);
        World.Sun(scene, yaw: 150f, pitch: 50f);
        level.Todo = scene.CreateObject("Todo").AddComponent<Todo>();
        level.Chart = scene.CreateObject("Flowchart").AddComponent<Flowchart>();
        level.Chart.file = "Flowcharts/" + plan.Name + ".yaml";
        level.NewNumbers();
        // The flowchart's "sonido" block plays this when a question or a coin is reached.
        Sounds.Source(scene.CreateObject("SonidoNivel"), Sounds.Recoger);
        level.Ground();
        level.Screen();
        // After the screen: a doorway writes the name of its room.
        level.Doorways();
        level.Player();
        level.GuideAndOpening();
        level.ListenToAnswers();
        level.Cheers();
        Essentials.PauseMenu(scene);
        level.NoteBuilt();
        return level;
    }

    private void Player()
    {
        var rig = PlayerRig.Build(Scene, Vector3.Zero, Todo, Area.Sky);
        Rig = rig;
        Paola = rig.Paola;
        Juan = rig.Juan;
    }

    private void Screen()
    {
        var canvas = Ui.Canvas(Scene, "Canvas nivel", order: 5);
        Hud = canvas.transform;
        Labels = Ui.Canvas(Scene, "Rotulos", order: 4).transform;

        var plate = Ui.Panel(Hud, "Cartel", Anchors.At(0f, 0f, 330f, 76f, 20f, 20f), radius: 18f);
        Ui.Rect(plate.transform, "Cinta", Anchors.LeftColumn(10f), Ui.Shade(Area.Accent, 0.85f), 5f);
        Ui.Label(plate.transform, "Area", Area.Name.ToUpperInvariant(), Anchors.Row(10f, 22f, 24f), 16, Ui.Shade(Area.Accent, 0.7f), bold: true);
        Ui.Label(plate.transform, "Nivel", Plan.Title, Anchors.Row(32f, 34f, 24f), 24, bold: true);

        var coins = Ui.Panel(Hud, "Monedas", Anchors.At(1f, 0f, 150f, 64f, -104f, 24f), radius: 18f);
        Ui.Picture(coins.transform, "Moneda", Art.Coin, Anchors.At(0f, 0.5f, 40f, 40f, 14f, -3f));
        CoinLabel = Ui.Label(coins.transform, "TextModeasK", "0", Anchors.Fill(64f, 0f, 14f, 5f), 28, Palette.Ink, TextAnchor.MiddleLeft, bold: true);
        coins.gameObject.AddComponent<CoinCounter>().texto = CoinLabel;
    }
}

/// <summary>
/// What a level is: its scene name, its area, the title the player reads, how far its exit is, and the
/// ground plan the walk is laid along (one straight street when none is given).
/// </summary>
public sealed record LevelPlan(string Name, AreaPalette Area, string Title, float Length = 60f, GroundPlan? Plano = null)
{
    private GroundPlan? street;

    public GroundPlan Ground => Plano ?? (street ??= GroundPlan.Street(Length + 6f));
}
