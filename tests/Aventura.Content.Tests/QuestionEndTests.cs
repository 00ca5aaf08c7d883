/*
 * Gathers every call on a FundoFierro component from all the flowcharts, subfolders included, and
 * checks that each is FIN and that no question has two in one file.
 */
using Aventura.Engine.Dialogue;

namespace Aventura.Content.Tests;

/// <summary>A question rewards again each time its end is called, so the flowcharts must call it once.</summary>
public class QuestionEndTests
{
    private static IEnumerable<InvokeCommand> Invokes(IEnumerable<FlowCommand> commands) => FlowCommand.All(commands).OfType<InvokeCommand>();

    [Fact]
    public void Every_question_of_the_levels_is_ended_in_one_place_and_never_by_its_store_step()
    {
        var ends = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Flowcharts"), "*.yaml", SearchOption.AllDirectories)
            .SelectMany(file => FlowchartLoader.LoadFile(file).Blocks.Values.SelectMany(b => Invokes(b.Commands)).Select(i => (File: Path.GetFileName(file), i)))
            .Where(e => e.i.Component == "FundoFierro")
            .ToList();
        Assert.DoesNotContain(ends, e => e.i.Method != "FIN");
        // Grouped by file as well as name, so the same object name in two files is not taken for a
        // repeat.
        var twice = ends.GroupBy(e => (e.File, e.i.ObjectName)).Where(g => g.Count() > 1).Select(g => $"{g.Key.File}: {g.Key.ObjectName}");
        Assert.Empty(twice);
        // Counts different names over all the files, so a question that loses its end is noticed.
        // Adding or removing a question means changing this number.
        Assert.Equal(48, ends.Select(e => e.i.ObjectName).Distinct().Count());
    }
}
