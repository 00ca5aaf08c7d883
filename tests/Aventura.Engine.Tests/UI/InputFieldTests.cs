/*
 * Drives two text fields through a headless host with simulated mouse and keyboard, and checks
 * focus, editing, masking, limits and the end of an edit. Typing and key presses are handled by
 * the next host.Run, so tests queue input first and look at the fields after a frame. SignIn
 * builds the form they share and records the edits that end.
 */
using Aventura.Engine.Hosting;
using Aventura.Engine.UI;

namespace Aventura.Engine.Tests.UI;

public class InputFieldTests
{
    private sealed class SignIn : IDisposable
    {
        public readonly HeadlessHost Host;
        public InputField User = null!;
        public InputField Password = null!;
        /// <summary>
        /// Both fields add to one list with their own prefix, so a test can check the order of the
        /// endings and that none came twice.
        /// </summary>
        public readonly List<string> Ended = [];

        public SignIn()
        {
            // The scene is built before Booted returns, so both fields are set when the listeners
            // are added below.
            Host = UiScenes.Booted(s =>
            {
                var canvas = s.Canvas();
                User = s.Add<InputField>("usuario", canvas, 100, 100, 300, 40);
                Password = s.Add<InputField>("clave", canvas, 100, 200, 300, 40);
                Password.contentType = InputContentType.Password;
            });
            User.onEndEdit.AddListener(t => Ended.Add($"usuario:{t}"));
            Password.onEndEdit.AddListener(t => Ended.Add($"clave:{t}"));
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Clicking_a_field_focuses_it_and_typing_and_backspace_edit_its_end()
    {
        using var form = new SignIn();
        var host = form.Host;
        // This point lies inside "usuario", which starts at (100, 100) and measures 300 by 40.
        host.ClickAt(150, 120);
        Assert.True(form.User.isFocused);
        host.Type("anna");
        host.Run();
        // Backspace and the new letter share a frame: "anna" loses its last letter and gets it
        // back.
        host.Press("backspace");
        host.Type("a");
        host.Run();
        Assert.Equal("anna", form.User.text);
        // A key pressed again needs a frame up in between, as on a real keyboard.
        host.Run();
        host.Press("backspace");
        host.Run();
        Assert.Equal("ann", form.User.text);
        Assert.Equal("", form.Password.text);
    }

    [Fact]
    public void Text_typed_with_no_field_focused_goes_nowhere()
    {
        using var form = new SignIn();
        form.Host.Type("hola");
        form.Host.Run();
        Assert.Equal("", form.User.text);
        Assert.Null(form.Host.Runtime.Ui.focusedField);
    }

    [Fact]
    public void A_password_is_kept_as_typed_and_shown_masked()
    {
        using var form = new SignIn();
        form.Host.TypeInto("clave", "sécrèto1");
        form.Host.Run();
        Assert.Equal("sécrèto1", form.Password.text);
        // The mask has one asterisk per character, eight here, though the accented letters take
        // two bytes each in UTF-8.
        Assert.Equal("********", form.Password.DisplayText);
    }

    [Fact]
    public void Tab_moves_on_and_shift_tab_back_each_ending_the_edit_that_is_left()
    {
        using var form = new SignIn();
        var host = form.Host;
        host.TypeInto("usuario", "ana");
        host.Run();
        host.Press("tab");
        host.Run();
        Assert.True(form.Password.isFocused);
        // This frame lets the tab key come up, so that the next tab counts as a new press.
        host.Run();
        host.Type("x");
        // Hold keeps shift down until Release, so it is still down in the frame that handles the
        // tab.
        host.Hold("left shift");
        host.Press("tab");
        host.Run();
        host.Release("left shift");
        Assert.True(form.User.isFocused);
        Assert.Equal(["usuario:ana", "clave:x"], form.Ended);
    }

    [Theory]
    [InlineData("return")]
    [InlineData("enter")]
    [InlineData("click elsewhere")]
    public void Enter_or_a_click_elsewhere_ends_the_edit(string how)
    {
        using var form = new SignIn();
        var host = form.Host;
        host.TypeInto("usuario", "ana");
        host.Run();
        // (900, 600) is outside both fields, and the click takes effect without a further Run.
        if (how == "click elsewhere")
            host.ClickAt(900, 600);
        else
        {
            host.Press(how);
            host.Run();
        }
        Assert.False(form.User.isFocused);
        Assert.Equal(["usuario:ana"], form.Ended);
    }

    /// <summary>
    /// A limit of 0 means no limit. The emoji is two UTF-16 units and would bring "ab" to 4 with a
    /// limit of 3, so it is dropped whole and not cut in half. In an integer field the minus is
    /// kept at the start and dropped further on.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 0, "a\tb\nc\rd", "abcd")]
    [InlineData(InputContentType.Standard, 4, "abcdefgh", "abcd")]
    [InlineData(InputContentType.Standard, 3, "ab😀", "ab")]
    [InlineData(InputContentType.IntegerNumber, 0, "-12a3-4", "-1234")]
    public void Typed_text_keeps_to_the_limit_and_the_content_type(InputContentType type, int limit, string typed, string kept)
    {
        using var form = new SignIn();
        form.User.contentType = type;
        form.User.characterLimit = limit;
        form.Host.TypeInto("usuario", typed);
        form.Host.Run();
        Assert.Equal(kept, form.User.text);
    }

    [Fact]
    public void A_hidden_field_loses_the_focus_and_takes_no_more_text()
    {
        using var form = new SignIn();
        form.Host.TypeInto("usuario", "ana");
        form.Host.Run();
        // The typing is queued before any frame has run since the field was hidden, so it must not
        // reach the field that had the focus.
        form.User.gameObject.SetActive(false);
        form.Host.Type("xyz");
        form.Host.Run();
        Assert.False(form.User.isFocused);
        Assert.Equal("ana", form.User.text);
    }

    [Fact]
    public void Type_into_refuses_an_object_without_a_text_field()
    {
        // The object exists, so the refusal is about its lack of a text field and not about an
        // unknown name.
        using var host = UiScenes.Booted(s => s.AddButton("entrar", s.Canvas(), 0, 0, 100, 40));
        var error = Assert.Throws<InvalidOperationException>(() => host.TypeInto("entrar", "x"));
        Assert.Contains("text field", error.Message);
    }
}
