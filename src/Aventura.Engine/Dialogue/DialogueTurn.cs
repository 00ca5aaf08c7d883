namespace Aventura.Engine.Dialogue;

/// <summary>One line or menu on the box; the block that opened it waits on it until it is answered.</summary>
internal sealed class DialogueTurn(Flowchart owner) : IFrameWait
{
    public Flowchart Owner { get; } = owner;

    /// <summary>The chosen index for a menu, 0 for a line that was continued, -1 while unanswered.</summary>
    public int Answer { get; private set; } = -1;
    public bool Cancelled { get; private set; }

    /// <summary>The number typed, for a number question.</summary>
    public decimal Number { get; private set; }

    public bool KeepWaiting => Answer < 0 && !Cancelled;

    public void Complete(int answer, decimal number = 0)
    {
        Number = number;
        Answer = answer;
    }

    public void Cancel() => Cancelled = true;
}
