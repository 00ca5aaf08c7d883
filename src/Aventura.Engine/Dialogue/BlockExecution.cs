/*
 * Runs a flowchart block as nested iterators: Run enters the root block, Block keeps the stack,
 * and Commands executes the list, yielding further iterators for turns, branches and calls. The
 * stack holds the blocks entered so far, root first, and feeds Runs, the choice reports and the
 * endless-loop message. A cancelled turn or too many steps sets the aborted flag, which is tested
 * before each command, so the nested levels end one after another. Dialogue turns and wait
 * commands reset the step counter.
 */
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
    /// <summary>
    /// Commands run since the last wait, counted across nested branches and called blocks, so a
    /// loop of calls adds up too.
    /// </summary>
    private int steps;
    private bool aborted;

    /// <summary>Null only while the task's first stretch runs inside ExecuteBlock.</summary>
    public FrameTask? Task { get; set; }

    /// <summary>
    /// A missing Task counts as running, because the first stretch executes before the task is
    /// assigned.
    /// </summary>
    public bool Running => !aborted && (Task == null || Task.IsRunning);

    /// <summary>
    /// True for callers that are waiting on a called block as well as for the innermost one.
    /// </summary>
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
        // Reached after an abort too, since aborting ends the nested iterators normally instead of
        // throwing.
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
            // Counts before comparing: with a limit of 100, a hundred commands run and the next
            // one stops the whole run.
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
                    yield return Turn(say.Speaker, flowchart.Fill(say.Text), null);
                    break;
                case MenuCommand menu:
                    var turn = new TurnResult();
                    // Maps shown positions to positions in Choices. With an order of 2, 0, 1,
                    // answer 0 is the choice at index 2, while the reported text comes from the
                    // shown list.
                    var order = flowchart.Orders.Next(menu);
                    var shown = order.Select(i => flowchart.Fill(menu.Choices[i].Text)).ToArray();
                    yield return Turn(menu.Speaker, flowchart.Fill(menu.Text), shown, turn);
                    // The answer is still -1 after a cancelled turn, so nothing is reported and no
                    // branch runs.
                    if (turn.Answer >= 0)
                    {
                        var choice = menu.Choices[order[turn.Answer]];
                        // Reported before the branch runs, with the block names copied, so later
                        // pushes and pops on the stack do not alter the report.
                        flowchart.Report(new ChoiceMade(flowchart, [.. stack.Select(b => b.Name)], shown[turn.Answer], choice.Tag, choice.Slip));
                        yield return Commands(choice.Commands);
                    }
                    break;
                case NumberCommand number:
                    var typed = new TurnResult();
                    yield return Turn(number.Speaker, flowchart.Fill(number.Text), null, typed, flowchart.Fill(number.Unit));
                    if (typed.Answer >= 0)
                    {
                        var answer = Matching(number, typed.Number);
                        flowchart.Report(new ChoiceMade(flowchart, [.. stack.Select(b => b.Name)], NumberAnswer.Format(typed.Number), answer.Tag, answer.Slip));
                        yield return Commands(answer.Commands);
                    }
                    break;
                case CheckCommand check:
                    // Null means the target is gone, the method threw or it returned null; then
                    // neither the right nor the wrong branch runs.
                    var verdict = Check(check);
                    if (verdict == null)
                        break;
                    // A right verdict carries no tag; a wrong one without its own tag falls back
                    // to OtherTag. An empty verdict text goes straight to the branch without
                    // opening a box.
                    flowchart.Report(new ChoiceMade(flowchart, [.. stack.Select(b => b.Name)], verdict.Text, verdict.Right ? null : verdict.Tag ?? NumberCommand.OtherTag));
                    if (verdict.Text.Length > 0)
                        yield return Turn(check.Speaker, verdict.Text, null);
                    yield return Commands(verdict.Right ? check.Right : check.Wrong);
                    break;
                case VariableCommand v:
                    flowchart.Write(v.Variable, v.Add ? flowchart.Read(v.Variable) + v.Value : v.Value);
                    break;
                case IfCommand f:
                    // The right-hand side is another variable's current value if the test names
                    // one, otherwise the fixed number.
                    var right = f.Test.OtherVariable is { } other ? flowchart.Read(other) : f.Test.Number;
                    yield return Commands(f.Test.Holds(flowchart.Read(f.Test.Variable), right) ? f.Then : f.Else);
                    break;
                case CallCommand call:
                    // A refused call is logged and skipped, and the commands after it go on. An
                    // accepted one is nested, so they wait until the called block ends.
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
                    // Reset before yielding, so a loop that contains a wait can go on without
                    // reaching the step limit.
                    steps = 0;
                    yield return new WaitForSeconds(wait.Seconds);
                    break;
            }
        }
    }

    private sealed class TurnResult
    {
        public int Answer = -1;
        public decimal Number;
    }

    // The first answer of equal value; a value whose {name} does not read as a number matches nothing.
    private MenuChoice Matching(NumberCommand command, decimal typed)
    {
        foreach (var answer in command.Answers)
        {
            // Filled at comparison time, so placeholders take their current values. Decimal
            // equality ignores trailing zeros: 2.50 equals 2.5.
            var written = flowchart.Fill(answer.Text);
            if (NumberAnswer.TryParseWritten(written, out var value))
            {
                if (value == typed)
                    return answer;
            }
            else
                Log.Error($"{flowchart.SourceName}:{answer.Line}: el valor \"{written}\" no es un número; no se compara.");
        }
        return command.Other;
    }

    private CheckVerdict? Check(CheckCommand command)
    {
        var call = links.Call(command);
        if (!call.Target.IsAlive)
        {
            Gone(command, command.Call.ObjectName);
            return null;
        }
        try
        {
            // Reflection wraps whatever the method throws in TargetInvocationException, so the
            // inner exception is the one worth logging. Failures of the call itself, such as
            // mismatched arguments, are not caught here.
            return (CheckVerdict?)call.Method.Invoke(call.Target, call.Arguments);
        }
        catch (TargetInvocationException e)
        {
            Log.Exception(e.InnerException ?? e, call.Target);
            return null;
        }
    }

    /// <summary>Waits for the box to be free, shows the line, menu or number question, and waits for the answer.</summary>
    private IEnumerator Turn(string speaker, string text, string[]? choices, TurnResult? result = null, string? numberUnit = null)
    {
        var box = flowchart.Runtime.Dialogue;
        DialogueTurn? turn;
        // TryOpen gives null while the box cannot take the turn; it is tried again each frame with
        // the current unscaled time. With both choices and numberUnit null, it is a plain line.
        while ((turn = box.TryOpen(flowchart, speaker, text, choices, flowchart.Time.unscaledTime, numberUnit)) == null)
        {
            steps = 0;
            yield return null;
        }
        steps = 0;
        yield return turn;
        // Cancelling leaves the result untouched at -1 and stops the whole run, not just this
        // command.
        if (turn.Cancelled)
            aborted = true;
        else if (result != null)
        {
            result.Answer = turn.Answer;
            result.Number = turn.Number;
        }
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
