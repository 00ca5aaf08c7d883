/*
 * Feeds formula and condition texts to Formula.Parse and Condition.Parse and evaluates them
 * against one shared table of decimals. Malformed text has to fail in Parse already, whereas an
 * unknown variable or a zero divisor must end in a FormulaException whose message names the cause.
 */
using Aventura.Game.scenario;

namespace Aventura.Game.Tests.scenario;

public class FormulaTests
{
    private static readonly Dictionary<string, decimal> Valores = new() { ["largo"] = 12, ["ancho"] = 8, ["cero"] = 0, ["medio"] = 0.5m };

    /// <summary>
    /// Attributes cannot carry decimals, so the expected value comes as a double and is cast. The
    /// row "largo - ancho - 1" pins left-to-right grouping: (12 - 8) - 1 is 3, while 12 - (8 - 1)
    /// would be 5.
    /// </summary>
    [Theory]
    [InlineData("2 * (largo + ancho)", 40)]
    [InlineData("largo + ancho * 2", 28)]
    [InlineData("largo - ancho - 1", 3)]
    [InlineData("-ancho + largo", 4)]
    [InlineData("largo / ancho", 1.5)]
    [InlineData("largo % 5", 2)]
    [InlineData("medio * 3", 1.5)]
    [InlineData("2.5 * 2", 5)]
    public void A_formula_works_out_its_value_with_the_usual_order_of_operations(string formula, double value) =>
        Assert.Equal((decimal)value, Formula.Parse(formula).Evaluate(Valores));

    [Theory]
    [InlineData("largo / cero", "divide entre cero")]
    [InlineData("largo % cero", "divide entre cero")]
    [InlineData("alto * 2", "alto")]
    public void A_formula_that_cannot_be_worked_out_says_why(string formula, string why)
    {
        var e = Assert.Throws<FormulaException>(() => Formula.Parse(formula).Evaluate(Valores));
        Assert.Contains(why, e.Message);
    }

    [Theory]
    [InlineData("largo +")]
    [InlineData("(largo + ancho")]
    [InlineData("largo ancho")]
    [InlineData("largo × 2")]
    [InlineData("")]
    public void Text_that_is_not_a_formula_is_refused_when_it_is_read(string formula) =>
        Assert.Throws<FormulaException>(() => Formula.Parse(formula));

    [Theory]
    [InlineData("ancho < largo", true)]
    [InlineData("largo * ancho % 2 == 0", true)]
    [InlineData("largo != 12", false)]
    [InlineData("ancho >= largo", false)]
    public void A_condition_compares_two_formulas(string condition, bool holds) =>
        Assert.Equal(holds, Condition.Parse(condition).Holds(Valores));
}
