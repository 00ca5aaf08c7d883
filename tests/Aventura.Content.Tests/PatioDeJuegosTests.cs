/*
 * Enters the playground level from the menu and checks that it is complete and can be played to
 * its end. FromTheMenu brings both tests to the scene by the same button a player uses. The first
 * test compares the scene's components and flowcharts with what is expected; the second holds the
 * walk key and answers each dialogue until the level returns to the menu and records itself as
 * finished.
 */
using Aventura.Content.Scenes;
using Aventura.Engine;
using Aventura.Engine.Dialogue;
using Aventura.Engine.Hosting;
using Aventura.Game.scenario;

namespace Aventura.Content.Tests;

[Collection(GameCollection.Name)]
public class PatioDeJuegosTests
{
    // Every component a level can route the player with; the playground holds each at least once.
    private static readonly Type[] Components =
    [
        typeof(Puerta), typeof(aBRIR), typeof(dejar_pasar), typeof(Dejar_pasar), typeof(rotar_pregunta),
        typeof(ONce), typeof(tres_fundo), typeof(respuesta), typeof(pregunta_molino), typeof(ejercicios_Hospital),
        typeof(medician), typeof(molino_ayuda), typeof(pantalla_sumas), typeof(Grafico_barras), typeof(p_4), typeof(Pregunta_9),
        typeof(Ejercicios), typeof(Problema_2), typeof(Poligono), typeof(Ejercicio_1), typeof(Sonido), typeof(Libro),
        typeof(Tutorial), typeof(eliminarse), typeof(Misiones_genrales), typeof(muestra_mision),
    ];

    /// <summary>
    /// The caller must dispose the host it gets, and keeps the device to read what the level saved
    /// there.
    /// </summary>
    private static HeadlessHost FromTheMenu(Device device)
    {
        var host = Game.Start(device);
        host.Boot("_Menu_esenarios");
        host.Run(2);
        host.Click("Patio_de_juegos");
        host.RunUntilScene(PatioDeJuegosScene.Name);
        return host;
    }

    [Fact]
    public void The_playground_opens_from_the_menu_with_every_component_and_every_flowchart_accepted()
    {
        using var host = FromTheMenu(new Device());
        host.RunClean(5);
        var scene = host.Runtime.Scenes.Active;
        // Exact types are compared, so a subclass does not stand in for its base, and dejar_pasar
        // and Dejar_pasar are two separate entries.
        var present = scene.AllObjects.SelectMany(o => o.Components).Select(c => c.GetType()).ToHashSet();
        var missing = string.Join(", ", Components.Where(t => !present.Contains(t)).Select(t => t.Name));
        Assert.True(missing.Length == 0, "missing: " + missing);
        var charts = scene.AllObjects.Select(o => o.GetComponent<Flowchart>()).OfType<Flowchart>().ToList();
        // Assert.All passes on an empty list, so this minimum keeps the next check from succeeding
        // with no flowcharts.
        Assert.True(charts.Count >= 5);
        Assert.All(charts, fc => Assert.True(fc.IsLoaded, fc.LoadError));
        Assert.True(host.IsActive("PanelMision"), "the mission panel greets the player");
    }

    // The option the walk picks in each menu on the way.
    private static readonly string[] Picks = ["12", "Sí, ya lo sé", "Sí, ábrela"];

    [Fact]
    public void Walking_down_the_street_answering_reaches_the_exit_and_the_menu()
    {
        var device = new Device();
        using var host = FromTheMenu(device);
        host.Hold("w");
        var asked = new List<string>();
        var reached = host.RunUntil(
            () =>
            {
                var box = host.Runtime.Dialogue;
                // Menus are tested first because they need a choice; other open dialogue is only
                // advanced. The key stays held throughout, so the walk goes on by itself between
                // questions.
                if (box.IsMenu)
                {
                    asked.Add(box.Text);
                    // First throws when no option is in Picks, so a new question on the street
                    // needs its answer added there.
                    host.Choose(box.Choices.First(Picks.Contains));
                }
                else if (box.IsOpen)
                {
                    host.AdvanceDialogue();
                }
                return host.ActiveScene() == "_Menu_esenarios";
            },
            6000
        );
        Assert.True(reached, $"the walk ended in \"{host.ActiveScene()}\" after asking {string.Join(" | ", asked)}");
        Assert.Equal(3, asked.Count);
        // The finished level is appended to the record, so its position has to be the last entry.
        Assert.EndsWith(GameScenes.Position(PatioDeJuegosScene.Name) + "/", device.GetString("nivelTerminados"));
        Assert.DoesNotContain(host.Runtime.Log.Lines, l => l.Level == Engine.Logging.LogLevelKind.Error);
    }
}
