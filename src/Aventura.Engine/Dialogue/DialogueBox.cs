namespace Aventura.Engine.Dialogue;

/// <summary>
/// What the dialogue box shows now: a line said by a speaker, or a menu of choices.
/// Flowcharts fill it; the window draws it; a player or a script answers it.
/// (Filled in by the flowchart work.)
/// </summary>
public sealed class DialogueBox { }
