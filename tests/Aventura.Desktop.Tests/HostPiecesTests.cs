/*
 * Checks pieces of the desktop host and its helpers one at a time, without opening a window:
 * option parsing, key names, swallowed keys, the message box, text wrapping and wave files. Each
 * test makes its own objects, so nothing carries over between them. The input tests play frames by
 * hand: they set a key's state, then call the filter or the box, which decides what the game still
 * gets.
 */
using System.Numerics;
using Aventura.Desktop.Drawing;
using Aventura.Desktop.Platform;
using Aventura.Engine.Hosting;
using Aventura.Engine.Input;
using TextLayout = Aventura.Engine.UI.TextLayout;

namespace Aventura.Desktop.Tests;

public class HostPiecesTests
{
    /// <summary>
    /// Arguments the host does not know go to the settings in their order, whether written as
    /// --key=value or as two words. The fixed step is expected in the rows that give --frames or
    /// --script.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "frames= shot= script= scene= report=False version=False fixed=False rest=")]
    [InlineData(
        new[] { "--frames", "120", "--screenshot", "/tmp/a.png", "--Http:TimeoutSeconds=5" },
        "frames=120 shot=/tmp/a.png script= scene= report=False version=False fixed=True rest=--Http:TimeoutSeconds=5"
    )]
    [InlineData(
        new[] { "--script", "menu.txt", "--scene", "_login", "--report", "--Data:Folder", "/tmp/d" },
        "frames= shot= script=menu.txt scene=_login report=True version=False fixed=True rest=--Data:Folder /tmp/d"
    )]
    [InlineData(new[] { "--version" }, "frames= shot= script= scene= report=False version=True fixed=False rest=")]
    [InlineData(new[] { "--audit-overlap", "--audit-text" }, "frames= shot= script= scene= report=False version=False fixed=False rest= audits=True,True")]
    public void SplitsTheWindowsOptionsFromTheSettings(string[] args, string expected)
    {
        var o = HostOptions.Parse(args);
        // An option that was not given prints as nothing. The audits are added only when one is
        // set, so the other rows need not mention them.
        var seen =
            $"frames={o.Frames} shot={o.ScreenshotPath} script={o.ScriptPath} scene={o.StartScene} report={o.Report} version={o.Version} fixed={o.FixedStep} rest={string.Join(' ', o.SettingsArgs)}"
            + (o.AuditText || o.AuditOverlap ? $" audits={o.AuditText},{o.AuditOverlap}" : "");
        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// An option's name is not accepted as another's value, as in --script --frames; null leaves
    /// the option last with nothing after it.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "diez")]
    [InlineData("--frames", "-3")]
    [InlineData("--script", "--frames")]
    [InlineData("--screenshot", null)]
    public void RefusesAnOptionWithoutAProperValue(string option, string? value)
    {
        string[] args = value == null ? [option] : [option, value];
        var e = Assert.Throws<ArgumentException>(() => HostOptions.Parse(args));
        Assert.Contains(option, e.Message);
    }

    [Fact]
    public void EveryKeyAScriptMayNameIsOnTheKeyboard()
    {
        var mapped = KeyMap.Entries.Select(e => e.Name).ToHashSet();
        // Checking both differences makes the two sets equal, and a failure lists the names
        // missing from one side.
        Assert.Empty(InputScript.KeyNames.Except(mapped));
        Assert.Empty(mapped.Except(InputScript.KeyNames));
    }

    [Fact]
    public void ASwallowedKeyStaysUpForTheGameUntilItIsLetGo()
    {
        var input = new InputState();
        var filter = new InputFilter();
        input.SetKey("return", true);
        filter.SwallowKey(input, "return");
        Assert.False(input.GetKey("return"));

        input.SetKey("return", true); // still held on the next frame
        filter.Apply(input);
        Assert.False(input.GetKey("return"));

        // The filter learns of the release only through Apply, so it needs a call while the key is
        // up before a new press can pass.
        input.SetKey("return", false); // let go, then pressed again
        filter.Apply(input);
        input.SetKey("return", true);
        filter.Apply(input);
        Assert.True(input.GetKey("return"));
    }

    [Fact]
    public void TheMessageBoxIgnoresTheKeyThatWasHeldWhenItOpened()
    {
        // Nothing here uses the constructor's argument, so null is enough.
        var box = new MessageBoxOverlay(null!);
        var input = new InputState();
        input.SetKey("return", true);
        box.Show("No se encontró la escena \"Nada\".");

        // Return was already down at Show, so it does not close the box; only a release followed
        // by a new press does. True from Consume means that the input is kept from the game.
        Assert.True(box.Consume(input));
        Assert.True(box.Visible);

        input.SetKey("return", false);
        Assert.True(box.Consume(input));
        input.SetKey("return", true);
        Assert.True(box.Consume(input));
        Assert.False(box.Visible);
        // The key that closed it does not reach the game either, until it is let go.
        Assert.True(box.Consume(input));
        input.SetKey("return", false);
        Assert.False(box.Consume(input));
    }

    /// <summary>
    /// At 10 units a letter, 120 leaves room for 12 letters and 60 for 6, so the long word has to
    /// be broken inside.
    /// </summary>
    [Theory]
    [InlineData("El número secreto es mayor que siete y menor que diez", 120f)]
    [InlineData("Supercalifragilísticoespialidoso", 60f)]
    [InlineData("Primera línea\nSegunda", 400f)]
    public void WrappedLinesFitAndKeepEveryLetter(string text, float width)
    {
        static float Measure(string s) => s.Length * 10f;
        var lines = TextLayout.Wrap(text, width, Measure);
        Assert.All(lines, l => Assert.True(Measure(l) <= width, $"\"{l}\" is wider than {width}"));
        // Spaces are left out of the comparison because a line break may take the place of one;
        // the letters and their order must survive.
        Assert.Equal(text.Replace("\n", "").Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
    }

    [Fact]
    public void SoundsBecomeSixteenBitWaveFiles()
    {
        // The header takes 44 bytes and each sample 2, so five samples make 54 bytes and the RIFF
        // size field holds 46. Values beyond 1 are clamped, NaN becomes silence, and -1 gives
        // -32767 rather than -32768.
        var bytes = WaveFile.FromSamples([0f, 1f, -1f, 2f, float.NaN], 22050);
        Assert.Equal(44 + 5 * 2, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        var samples = Enumerable.Range(0, 5).Select(i => BitConverter.ToInt16(bytes, 44 + 2 * i)).ToArray();
        Assert.Equal([0, short.MaxValue, -short.MaxValue, short.MaxValue, 0], samples);
    }
}
