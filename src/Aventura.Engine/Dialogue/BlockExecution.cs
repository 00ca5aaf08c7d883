using System.Collections;
using System.Reflection;

namespace Aventura.Engine.Dialogue;

/// <summary>
/// One run of a block started by <see cref="Flowchart.ExecuteBlock"/>, with the blocks it has called.
/// It is a frame task: calls and branches are nested iterators, so say, menu and wait span frames.
/// </summary>
internal sealed class BlockExecution(Flowchart flowchart, FlowchartLinks links)
{
    private readonly List<FlowBlock> stack = [];
    private int steps;
    private bool aborted;

    /// <summary>Null only while the task's first stretch runs inside ExecuteBlock.</summary>
    public FrameTask? Task { get; set; }

    public bool Running => !aborted && (Task == null || Task.IsRunning);

    public bool Runs(string block)
    {
        foreach (var b in stack)
            if (b.Name == block)
                return true;
        return false;
    }

    public IEnumerator Run(FlowBlock root)
    {
        yield return Block(root);
        flowchart.Finished(this);
    }

    private IEnumerator Block(FlowBlock block)
    {
        stack.Add(block);
        yield return Commands(block.Commands);
        stack.RemoveAt(stack.Count - 1);
    }

    private IEnumerator Commands(IReadOnlyList<FlowCommand> commands)
    {
        foreach (var command in commands)
        {
            if (aborted)
                yield break;
            if (++steps > flowchart.MaxStepsWithoutWait)
            {
                aborted = true;
                Log.Error(
                    $"{flowchart.SourceName}:{command.Line}: el bloque \"{stack[0].Name}\" dio "
                        + $"{flowchart.MaxStepsWithoutWait} pasos sin esperar (¿un \"call\" sin fin?); se detiene."
                );
                yield break;
            }
            switch (command)
            {
                case SayCommand say:
                    yield return Turn(say.Speaker, say.Text, null);
                    break;
                case MenuCommand menu:
                    var turn = new TurnResult();
                    yield return Turn(menu.Speaker, menu.Text, [.. menu.Choices.Select(c => c.Text)], turn);
                    if (turn.Answer >= 0)
                    {
                        var choice = menu.Choices[turn.Answer];
                        flowchart.Report(new ChoiceMade(flowchart, [.. stack.Select(b => b.Name)], choice.Text, choice.Tag, choice.Slip));
                        yield return Commands(choice.Commands);
                    }
                    break;
                case VariableCommand v:
                    flowchart.Write(v.Variable, v.Add ? flowchart.Read(v.Variable) + v.Value : v.Value);
                    break;
                case IfCommand f:
                    var right = f.Test.OtherVariable is { } other ? flowchart.Read(other) : f.Test.Number;
                    yield return Commands(f.Test.Holds(flowchart.Read(f.Test.Variable), right) ? f.Then : f.Else);
                    break;
                case CallCommand call:
                    if (flowchart.RunsElsewhere(call.Block, this))
                        Log.Warning(
                            $"{flowchart.SourceName}:{call.Line}: el bloque \"{call.Block}\" ya se está ejecutando; no se inicia otra vez."
                        );
                    else
                        yield return Block(flowchart.Block(call.Block));
                    break;
                case InvokeCommand invoke:
                    Invoke(invoke);
                    break;
                case ShowCommand show:
                    var go = links.Object(show);
                    if (go.IsAlive)
                        go.SetActive(show.Visible);
                    else
                        Gone(show, show.ObjectName);
                    break;
                case PlayCommand play:
                    var source = links.Source(play);
                    if (source.IsAlive)
                        source.Play();
                    else
                        Gone(play, play.ObjectName);
                    break;
                case WaitCommand wait:
                    steps = 0;
                    yield return new WaitForSeconds(wait.Seconds);
                    break;
            }
        }
    }

    private sealed class TurnResult
    {
        public int Answer = -1;
    }

    /// <summary>Waits for the box to be free, shows the line or menu, and waits for the answer.</summary>
    private IEnumerator Turn(string speaker, string text, string[]? choices, TurnResult? result = null)
    {
        var box = flowchart.Runtime.Dialogue;
        DialogueTurn? turn;
        while ((turn = box.TryOpen(flowchart, speaker, text, choices, flowchart.Time.unscaledTime)) == null)
        {
            steps = 0;
            yield return null;
        }
        steps = 0;
        yield return turn;
        if (turn.Cancelled)
            aborted = true;
        else if (result != null)
            result.Answer = turn.Answer;
    }

    private void Invoke(InvokeCommand command)
    {
        var call = links.Call(command);
        if (!call.Target.IsAlive)
        {
            Gone(command, command.ObjectName);
            return;
        }
        try
        {
            call.Method.Invoke(call.Target, call.Arguments);
        }
        catch (TargetInvocationException e)
        {
            // The block goes on: a failing operation of the scene should not cut the dialogue short.
            Log.Exception(e.InnerException ?? e, call.Target);
        }
    }

    // Objects are found when the flowchart loads; one destroyed since then is skipped, not fatal.
    private void Gone(FlowCommand command, string objectName) =>
        Log.Warning($"{flowchart.SourceName}:{command.Line}: el objeto \"{objectName}\" ya no existe; se salta la orden.");

    private Logging.GameLog Log => flowchart.Runtime.Log;
}
