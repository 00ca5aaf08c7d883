/*
 * Starts the real game as a separate process and judges it from outside, by its exit code, its
 * printed output and the screenshots it saves. Most tests write a timed script into a temporary
 * folder, pass it with --script and then load the pictures the script asked for. When GameProcess
 * gives back null there is no run to judge, and the test returns without asserting anything.
 */
using Xunit.Abstractions;

namespace Aventura.Desktop.Tests;

/// <summary>The real window, drawn with Mesa under Xvfb, photographed and looked at.</summary>
public class WindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one gets its own folder and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("aventura-shots-").FullName;

    [Fact]
    public void TheFirstScenesDrawSomethingToLookAt()
    {
        var shot = Path.Combine(folder, "inicio.png");
        var result = GameProcess.Run(output, "--frames", "90", "--screenshot", shot);
        if (result == null)
            return;

        Assert.Equal(0, result.ExitCode);
        var picture = Screenshot.Load(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // A blank window would have one colour or hardly more; asking for 3 proves something was
        // drawn without fixing what the scene looks like.
        Assert.True(picture.DistinctColours() >= 3, $"the screenshot has {picture.DistinctColours()} colours: it looks blank");
    }

    [Fact]
    public void ThePlayerReachesTheScenarioMenuAndItLooksLikeTheMenu()
    {
        var script = Path.Combine(folder, "al_menu.txt");
        var shot = Path.Combine(folder, "menu.png");
        // Each script line is a time, a command and its arguments, with times rising. Paths are
        // quoted so that a space in the temporary folder's name does not split them.
        File.WriteAllText(
            script,
            $"3.2 click JugarSinCuenta\n4.2 click ElegirPaola\n5.7 screenshot \"{shot}\"\n5.9 quit\n"
        );
        var result = GameProcess.Run(output, "--script", script, "--frames", "600");
        if (result == null)
            return;

        Assert.Equal(0, result.ExitCode);
        // The log line proves that the clicks really led to the menu; the colours below prove that
        // it was drawn.
        Assert.Contains("Escena cargada: _Menu_esenarios", result.Output, StringComparison.Ordinal);
        var picture = Screenshot.Load(shot);
        Assert.True(picture.DistinctColours() >= 8, $"the menu has only {picture.DistinctColours()} colours");
        // The menu's own card and the town's water must both be on screen.
        Assert.True(picture.ShareNear(Aventura.Content.Palette.Card) > 0.01, "no menu card in the picture");
        Assert.True(picture.ShareNear(Aventura.Content.Palette.Water, 24) > 0.01, "no water of the town map in the picture");
    }

    [Fact]
    public void AScriptCanTakeScreenshotsAndQuit()
    {
        var script = Path.Combine(folder, "guion.txt");
        var early = Path.Combine(folder, "guion-1.png");
        var late = Path.Combine(folder, "guion-2.png");
        // Also covers a line starting with #, which must be ignored, and a key press between the
        // two pictures, which must not stop the second one from being taken.
        File.WriteAllText(script, $"# dos capturas y fuera\n0.2 screenshot \"{early}\"\n0.5 press return\n1 screenshot \"{late}\"\n1.2 quit\n");

        var result = GameProcess.Run(output, "--script", script, "--frames", "600");
        if (result == null)
            return;

        Assert.Equal(0, result.ExitCode);
        Assert.True(Screenshot.Load(early).DistinctColours() >= 3);
        Assert.True(Screenshot.Load(late).DistinctColours() >= 3);
        Assert.Contains("Salida", result.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void ABadScriptStopsTheGameBeforeAWindowOpensAndSaysWhy()
    {
        var script = Path.Combine(folder, "malo.txt");
        File.WriteAllText(script, "0 press return\n1 jump\n");
        var result = GameProcess.Run(output, "--script", script);
        if (result == null)
            return;
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("malo.txt, línea 2: orden desconocida \"jump\"", result.Output);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    public void WithTheLargestTextEveryLabelStaysInsideItsCardAndNoTwoTextsMeet(int width, int height)
    {
        var script = Path.Combine(folder, "texto.txt");
        var settings = Path.Combine(folder, $"ajustes-{width}.png");
        var menu = Path.Combine(folder, $"menu-{width}.png");
        var dialogue = Path.Combine(folder, $"dialogo-{width}.png");
        // The text size is chosen first, in the settings, so that every screen visited afterwards
        // is laid out with it. The later clicks walk through the menu's panels and into the
        // tutorial, giving the audits many different labels to measure. Each click needs its
        // target already on screen, so moving one step can break those after it.
        File.WriteAllText(
            script,
            $"3.2 click JugarSinCuenta\n4.2 click ElegirPaola\n5.6 click Ajustes\n5.8 click Tamano2\n6.0 click Tecla_w\n6.2 screenshot \"{settings}\"\n"
                + $"6.3 press escape\n6.4 click CerrarAjustes\n6.5 click cargar_esenario_fundo\n6.8 click Fundo_division_parti\n7.0 screenshot \"{menu}\"\n"
                + "7.1 click VolverPanelFundo\n7.2 click Tiemda\n7.5 click VolverTienda\n7.6 click butonCITE\n7.9 click CerrarReferencias\n"
                // The tutorial's greeting and its practice question, in the dialogue box at the largest size.
                + $"8.0 click LoginButton_Caterdral\n9.5 hold w\n10.87 click Seguir\n13.27 continue\n13.78 continue\n16.1 screenshot \"{dialogue}\"\n16.3 quit\n"
        );
        // The size is given twice, once for the screen and once for the game's own window
        // settings, so that the window fills the screen.
        var result = GameProcess.RunOnScreen(output, width, height, "--script", script, "--frames", "1500", "--audit-text", "--audit-overlap", $"--Window:Width={width}", $"--Window:Height={height}");
        if (result == null)
            return;

        Assert.Equal(0, result.ExitCode);
        // The match cannot pass by accident on a larger count: "text-audit=10" does not contain
        // "text-audit=0".
        Assert.Contains("text-audit=0", result.Output, StringComparison.Ordinal);
        Assert.Contains("overlap-audit=0", result.Output, StringComparison.Ordinal);
        Assert.Contains("Escena cargada: Catedral_tutorial", result.Output, StringComparison.Ordinal);
        foreach (var shot in new[] { settings, menu })
        {
            var picture = Screenshot.Load(shot);
            Assert.Equal((width, height), (picture.Width, picture.Height));
            // The card must cover over a twentieth of the picture, 46,080 pixels at 1280 by 720,
            // so a few stray pixels of its colour are not enough.
            Assert.True(picture.ShareNear(Aventura.Content.Palette.Card) > 0.05, $"no card in {Path.GetFileName(shot)}");
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException) { }
    }
}
