namespace Aventura.Engine.Dialogue;

/// <summary>
/// What the dialogue box shows now: a line said by a speaker, a menu of choices, or a question
/// answered by typing a number.
/// Flowcharts fill it, one at a time: a flowchart that wants the box while another holds it waits
/// its turn. The window draws it and answers it from clicks or keys; a headless host answers it by script.
/// </summary>
public sealed class DialogueBox
{
    private static readonly string[] NoChoices = [];

    private DialogueTurn? turn;
    private string[] choices = NoChoices;
    private bool revealed;
    private bool numberEntry;

    public bool IsOpen => turn != null;

    /// <summary>Where the window drew the box last, in screen pixels; the label layout keeps tags out of it.</summary>
    public UI.Rect? ScreenArea { get; set; }

    /// <summary>True when the box waits for a choice rather than for the player to continue.</summary>
    public bool IsMenu => IsOpen && choices.Length > 0;

    /// <summary>True when the box waits for a typed number (<see cref="Entry"/>), sent with <see cref="SubmitEntry"/>.</summary>
    public bool IsNumberEntry => IsOpen && numberEntry;

    /// <summary>What the player has typed so far in a number question.</summary>
    public string Entry { get; private set; } = "";

    /// <summary>The unit written after the number ("m", "cajas"); empty for none.</summary>
    public string Unit { get; private set; } = "";

    /// <summary>A gentle word about the last answer that could not be read as a number; empty when there is none.</summary>
    public string Hint { get; private set; } = "";

    /// <summary>Who speaks; empty for a line without a speaker.</summary>
    public string Speaker { get; private set; } = "";

    /// <summary>The line, or a menu's prompt (which may be empty).</summary>
    public string Text { get; private set; } = "";
    public IReadOnlyList<string> Choices => choices;

    /// <summary>The flowchart that holds the box, or null when it is closed.</summary>
    public Flowchart? Owner => turn?.Owner;

    /// <summary>Grows by one each time the box opens, so a window can reset per-line state.</summary>
    public int Version { get; private set; }

    /// <summary>Unscaled game time when the current line opened.</summary>
    public float OpenedAt { get; private set; }

    /// <summary>Letters per second a window reveals; 0 (the default) shows every line whole at once.</summary>
    public float CharactersPerSecond { get; set; }

    /// <summary>How many letters of <see cref="Text"/> to draw at this unscaled time.</summary>
    public int VisibleLength(float now)
    {
        if (revealed || CharactersPerSecond <= 0)
            return Text.Length;
        var shown = (now - OpenedAt) * CharactersPerSecond;
        return shown >= Text.Length ? Text.Length : Math.Max(0, (int)shown);
    }

    public bool IsFullyShown(float now) => VisibleLength(now) == Text.Length;

    /// <summary>Shows the rest of a line being revealed (the first click on a revealing line does this).</summary>
    public void RevealAll() => revealed = true;

    /// <summary>Ends a line; false when the box is closed or shows a menu.</summary>
    public bool Continue()
    {
        if (!IsOpen || IsMenu || numberEntry)
            return false;
        Answer(0);
        return true;
    }

    /// <summary>Picks a choice by position from 0; false when no menu is open or the position is not one.</summary>
    public bool Choose(int index)
    {
        if (!IsMenu || index < 0 || index >= choices.Length)
            return false;
        Answer(index);
        return true;
    }

    /// <summary>Picks the choice whose text is exactly this; false when there is none.</summary>
    public bool Choose(string text) => Choose(Array.IndexOf(choices, text));

    /// <summary>Adds typed characters to a number question; past the longest answer it says so and keeps what fits.</summary>
    public bool TypeEntry(string typed)
    {
        if (!IsNumberEntry)
            return false;
        foreach (var c in typed)
        {
            if (char.IsControl(c))
                continue;
            if (Entry.Length >= NumberAnswer.MaxLength)
            {
                Hint = NumberAnswer.Hint(NumberReading.TooLong)!;
                break;
            }
            Entry += c;
            Hint = "";
        }
        return true;
    }

    /// <summary>Takes back the last typed character.</summary>
    public bool Backspace()
    {
        if (!IsNumberEntry)
            return false;
        if (Entry.Length > 0)
            Entry = Entry[..^1];
        Hint = "";
        return true;
    }

    /// <summary>
    /// Sends the typed answer: a number closes the box and goes to the block; anything else stays on
    /// screen with a <see cref="Hint"/> and counts nothing. False when no number question is open.
    /// </summary>
    public bool SubmitEntry(out NumberReading reading)
    {
        reading = NumberReading.Empty;
        if (!IsNumberEntry)
            return false;
        reading = NumberAnswer.Read(Entry, out var value);
        if (reading != NumberReading.Number)
        {
            Hint = NumberAnswer.Hint(reading)!;
            return true;
        }
        var answered = turn!;
        Close();
        answered.Complete(0, value);
        return true;
    }

    /// <summary>Types a whole answer at once and sends it, as a script does; false when no number question is open.</summary>
    public bool Answer(string typed, out NumberReading reading)
    {
        reading = NumberReading.Empty;
        if (!IsNumberEntry)
            return false;
        Entry = typed;
        return SubmitEntry(out reading);
    }

    internal DialogueTurn? TryOpen(Flowchart owner, string speaker, string text, string[]? menu, float now, string? numberUnit = null)
    {
        if (turn != null)
            return null;
        turn = new DialogueTurn(owner);
        Speaker = speaker;
        Text = text;
        choices = menu ?? NoChoices;
        numberEntry = numberUnit != null;
        Unit = numberUnit ?? "";
        Entry = "";
        Hint = "";
        OpenedAt = now;
        revealed = false;
        Version++;
        return turn;
    }

    /// <summary>Closes the box if this flowchart holds it, so a destroyed scene never leaves it stuck.</summary>
    internal void Release(Flowchart owner)
    {
        if (turn?.Owner != owner)
            return;
        turn.Cancel();
        Close();
    }

    private void Answer(int answer)
    {
        var answered = turn!;
        Close();
        answered.Complete(answer);
    }

    private void Close()
    {
        turn = null;
        Speaker = "";
        Text = "";
        choices = NoChoices;
        numberEntry = false;
        Unit = "";
        Entry = "";
        Hint = "";
    }
}
