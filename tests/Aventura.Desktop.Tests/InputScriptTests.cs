/*
 * Checks the text format of input scripts and their playback. InputScript.Parse turns each line,
 * made of a time in seconds, a command and its argument, into a ScriptCommand that remembers its
 * line number, or throws an InputScriptException that names the line and the reason.
 * InputScriptPlayer then hands out the commands as the elapsed time passed to TakeDue reaches
 * them.
 */
using Aventura.Engine.Hosting;

namespace Aventura.Desktop.Tests;

public class InputScriptTests
{
    /// <summary>
    /// Arguments with spaces may go bare or in quotes. Inside quotes a # is text and \" is a quote;
    /// outside them # starts a comment. A bare number after choose goes to Number, a quoted text to
    /// Text.
    /// </summary>
    public static TheoryData<string, ScriptCommand> Lines =>
        new()
        {
            { "0 press return", new ScriptCommand(1, 0f, ScriptAction.Press, "return") },
            { "1.5 hold left shift", new ScriptCommand(1, 1.5f, ScriptAction.Hold, "left shift") },
            { "2 release w   # let go", new ScriptCommand(1, 2f, ScriptAction.Release, "w") },
            { "3 type \"Paola Pérez\"", new ScriptCommand(1, 3f, ScriptAction.Type, "Paola Pérez") },
            { "3 type \"dice \\\"hola\\\" # no es comentario\"", new ScriptCommand(1, 3f, ScriptAction.Type, "dice \"hola\" # no es comentario") },
            { "4 click Fixed Joystick Variant", new ScriptCommand(1, 4f, ScriptAction.Click, "Fixed Joystick Variant") },
            { "4 click \"Boton Jugar\"", new ScriptCommand(1, 4f, ScriptAction.Click, "Boton Jugar") },
            { "5 clickgui \"¿Salir?\"", new ScriptCommand(1, 5f, ScriptAction.ClickGui, "¿Salir?") },
            { "6 mouse 640 360.5", new ScriptCommand(1, 6f, ScriptAction.Mouse, X: 640f, Y: 360.5f) },
            { "7 choose 2", new ScriptCommand(1, 7f, ScriptAction.Choose, Number: 2) },
            { "7 choose \"Sí, claro\"", new ScriptCommand(1, 7f, ScriptAction.Choose, "Sí, claro") },
            { "8 screenshot /tmp/menú final.png", new ScriptCommand(1, 8f, ScriptAction.Screenshot, "/tmp/menú final.png") },
            { "7.5 continue", new ScriptCommand(1, 7.5f, ScriptAction.Continue) },
            { "9 quit", new ScriptCommand(1, 9f, ScriptAction.Quit) },
        };

    [Theory]
    [MemberData(nameof(Lines))]
    public void ReadsEachCommand(string line, ScriptCommand expected)
    {
        var script = InputScript.Parse(line);
        // Single also fails if the line gives no command or more than one.
        Assert.Equal(expected, Assert.Single(script.Commands));
    }

    [Fact]
    public void SkipsCommentsAndBlankLinesAndKeepsLineNumbers()
    {
        var script = InputScript.Parse("# ir al menú\r\n\r\n0.5 press space\n   # pausa\n1 quit\n");
        Assert.Equal([3, 5], script.Commands.Select(c => c.Line));
        Assert.Equal(1f, script.Duration);
    }

    [Theory]
    [InlineData("1 jump", 1, "orden desconocida \"jump\"")]
    [InlineData("uno press a", 1, "\"uno\" no es un tiempo")]
    [InlineData("-1 press a", 1, "\"-1\" no es un tiempo")]
    [InlineData("NaN press a", 1, "no es un tiempo")]
    [InlineData("2", 1, "falta la orden")]
    [InlineData("0 press\n", 1, "necesita una tecla")]
    [InlineData("0 press a\n1 press enterr", 2, "\"enterr\" no es una tecla conocida")]
    [InlineData("0 press A", 1, "\"A\" no es una tecla conocida")]
    [InlineData("0 type \"sin cerrar", 1, "faltan las comillas de cierre")]
    [InlineData("0 type \"a\" \"b\"", 1, "un solo argumento")]
    [InlineData("0 mouse 10", 1, "dos números")]
    [InlineData("0 mouse x 10", 1, "dos números")]
    [InlineData("0 choose 0", 1, "número desde 1")]
    [InlineData("0 choose dos", 1, "número desde 1")]
    [InlineData("0 choose \"\"", 1, "texto vacío")]
    [InlineData("0 quit now", 1, "no lleva argumentos")]
    [InlineData("0 continue 2", 1, "no lleva argumentos")]
    [InlineData("# fin\n\n2 press a\n1 press b", 4, "anterior al de la línea previa")]
    public void BadLinesSayWhichLineAndWhy(string text, int line, string message)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "menu.txt"));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"menu.txt, línea {line}: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void ThePlayerHandsOutEachCommandOnceWhenItsTimeComes()
    {
        var player = new InputScriptPlayer(InputScript.Parse("0 press a\n1 press b\n1 press c\n2 quit"));
        var step = 1f / 60f;
        // Quit has no text, so its action's name is noted in place of a key.
        var seen = new List<(int Frame, string Key)>();
        var elapsed = 0f;
        // Time advances after each frame's commands are taken, so frame 0 sees time 0. The limit
        // of 500 frames keeps a player that does not finish from hanging the test.
        for (var frame = 0; !player.Finished && frame < 500; frame++, elapsed += step)
            foreach (var c in player.TakeDue(elapsed))
                seen.Add((frame, c.Text.Length > 0 ? c.Text : c.Action.ToString()));
        // 1 s is frame 60 exactly, although 60 steps of 1/60 do not add up to 1 in floats.
        Assert.Equal([(0, "a"), (60, "b"), (60, "c"), (120, "Quit")], seen);
    }
}
