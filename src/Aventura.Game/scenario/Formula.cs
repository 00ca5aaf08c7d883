/*
 * Turns formula text into a tree of nodes that can be evaluated repeatedly with different values.
 * Parser reads the text once, by recursive descent, and each node works out its value from its
 * children, looking names up in the dictionary passed to Evaluate. Condition cuts its text at a
 * comparison operator and parses each side as a Formula. Bad syntax surfaces in Parse, while
 * missing names, zero divisors and overflow surface only on evaluation, all as FormulaException.
 */
using System.Globalization;

namespace Aventura.Game.scenario;

/// <summary>
/// A formula of a question drawn anew: whole or decimal numbers, names of the question's values,
/// + − * / % and brackets, worked out in decimals. A comparison joins two formulas with == != &lt; &lt;= &gt; &gt;=.
/// Text that is not a formula is refused when it is read, with where it goes wrong.
/// </summary>
public sealed class Formula
{
    private readonly Node root;

    private Formula(string text, Node root)
    {
        Text = text;
        this.root = root;
    }

    public string Text { get; }

    /// <summary>The names it reads.</summary>
    public IEnumerable<string> Names => root.Names();

    public static Formula Parse(string text) => new(text, new Parser(text).Whole());

    /// <summary>Its value for these values; a division by zero or a missing name throws <see cref="FormulaException"/>.</summary>
    public decimal Evaluate(IReadOnlyDictionary<string, decimal> values) => root.Value(values);

    public override string ToString() => Text;

    private abstract record Node
    {
        public abstract decimal Value(IReadOnlyDictionary<string, decimal> v);

        /// <summary>
        /// Nodes without names yield none; the others gather their children's names from left to
        /// right, so a name used twice comes out twice.
        /// </summary>
        public virtual IEnumerable<string> Names() => [];
    }

    private sealed record Number(decimal N) : Node
    {
        public override decimal Value(IReadOnlyDictionary<string, decimal> v) => N;
    }

    private sealed record Name(string Id) : Node
    {
        public override decimal Value(IReadOnlyDictionary<string, decimal> v) =>
            v.TryGetValue(Id, out var x) ? x : throw new FormulaException($"no hay ningún valor llamado \"{Id}\"");

        public override IEnumerable<string> Names() => [Id];
    }

    private sealed record Negate(Node Inner) : Node
    {
        public override decimal Value(IReadOnlyDictionary<string, decimal> v) => -Inner.Value(v);

        public override IEnumerable<string> Names() => Inner.Names();
    }

    private sealed record Binary(char Op, Node Left, Node Right) : Node
    {
        public override decimal Value(IReadOnlyDictionary<string, decimal> v)
        {
            // Both sides are worked out before the operator is looked at, so a missing name on the
            // left is reported ahead of a zero divisor on the right.
            var (a, b) = (Left.Value(v), Right.Value(v));
            try
            {
                return Op switch
                {
                    '+' => a + b,
                    '-' => a - b,
                    '*' => a * b,
                    '/' => b == 0 ? throw new FormulaException("divide entre cero") : a / b,
                    _ => b == 0 ? throw new FormulaException("divide entre cero (%)") : a % b,
                };
            }
            catch (OverflowException)
            {
                // Decimal arithmetic throws on overflow by itself; it is turned into a
                // FormulaException so that callers have one type to catch.
                throw new FormulaException("da un número demasiado grande");
            }
        }

        public override IEnumerable<string> Names() => Left.Names().Concat(Right.Names());
    }

    /// <summary>
    /// One method per precedence level: Sum calls Product, Product calls Unary, Unary calls Atom,
    /// and Atom returns to Sum inside brackets. They share the position "at", which only moves
    /// forward, so an instance reads its text once.
    /// </summary>
    private sealed class Parser(string text)
    {
        private int at;

        public Node Whole()
        {
            var node = Sum();
            Skip();
            // Sum stops at the first character it cannot use, so leftovers must be refused here:
            // "2x" reads 2 and then fails on "x".
            if (at < text.Length)
                throw Fail($"sobra \"{text[at..]}\"");
            return node;
        }

        private Node Sum()
        {
            var node = Product();
            while (Peek() is '+' or '-' or '−')
            {
                // Both minus signs become '-', because Binary would treat the typographic one as
                // its default case, the remainder.
                var op = text[at++] == '+' ? '+' : '-';
                // The tree built so far becomes the left operand, which groups from the left:
                // 7-2-3 is (7-2)-3 = 2.
                node = new Binary(op, node, Product());
            }
            return node;
        }

        private Node Product()
        {
            var node = Unary();
            while (Peek() is '*' or '/' or '%')
            {
                var op = text[at++];
                node = new Binary(op, node, Unary());
            }
            return node;
        }

        private Node Unary()
        {
            if (Peek() is '-' or '−')
            {
                at++;
                // Calls itself, so repeated signs work: --3 gives 3. The sign binds tighter than a
                // product, so -7%3 is (-7)%3 = -1.
                return new Negate(Unary());
            }
            return Atom();
        }

        private Node Atom()
        {
            var c = Peek();
            if (c == '(')
            {
                at++;
                var inner = Sum();
                if (Peek() != ')')
                    throw Fail("falta cerrar un paréntesis");
                at++;
                return inner;
            }
            var start = at;
            if (c is >= '0' and <= '9')
            {
                // Takes digits and points greedily and leaves the verdict to TryParse: "1.2.3" is
                // refused whole instead of being split.
                while (at < text.Length && (char.IsAsciiDigit(text[at]) || text[at] == '.'))
                    at++;
                return decimal.TryParse(text[start..at], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var n)
                    ? new Number(n)
                    : throw Fail($"\"{text[start..at]}\" no es un número");
            }
            if (char.IsAsciiLetter(c) || c == '_')
            {
                while (at < text.Length && (char.IsAsciiLetterOrDigit(text[at]) || text[at] == '_'))
                    at++;
                return new Name(text[start..at]);
            }
            throw Fail(at < text.Length ? $"no se entiende \"{text[at]}\"" : "termina antes de tiempo");
        }

        private char Peek()
        {
            Skip();
            // The null character stands for the end of the text; it matches no operator, digit or
            // letter, so the loops end and Atom reports a missing operand.
            return at < text.Length ? text[at] : '\0';
        }

        private void Skip()
        {
            while (at < text.Length && char.IsWhiteSpace(text[at]))
                at++;
        }

        private FormulaException Fail(string why) => new($"la fórmula \"{text}\" no se entiende: {why}");
    }
}

/// <summary>A condition of a question drawn anew: two formulas compared.</summary>
public sealed class Condition
{
    /// <summary>
    /// Order matters: "&lt;=" and "&gt;=" come before "&lt;" and "&gt;", otherwise "a &lt;= b"
    /// would be cut at "&lt;" and leave "= b", which does not parse.
    /// </summary>
    private static readonly string[] Ops = ["==", "!=", "<=", ">=", "<", ">"];

    private Condition(string text, Formula left, string op, Formula right)
    {
        Text = text;
        Left = left;
        Op = op;
        Right = right;
    }

    public string Text { get; }
    public Formula Left { get; }
    public string Op { get; }
    public Formula Right { get; }

    public static Condition Parse(string text)
    {
        foreach (var op in Ops)
        {
            var i = text.IndexOf(op, StringComparison.Ordinal);
            // An operator at position 0 has no left side and is passed over. Only the first
            // occurrence cuts the text, so in "a == b == c" the right side "b == c" is refused by
            // Formula.Parse.
            if (i > 0)
                return new Condition(text, Formula.Parse(text[..i]), op, Formula.Parse(text[(i + op.Length)..]));
        }
        throw new FormulaException($"la condición \"{text}\" compara dos fórmulas con == != < <= > >=");
    }

    public bool Holds(IReadOnlyDictionary<string, decimal> values)
    {
        var (a, b) = (Left.Evaluate(values), Right.Evaluate(values));
        return Op switch
        {
            "==" => a == b,
            "!=" => a != b,
            "<=" => a <= b,
            ">=" => a >= b,
            "<" => a < b,
            _ => a > b,
        };
    }
}

public sealed class FormulaException(string message) : Exception(message);
