using System.Numerics;
using Pair = Aventura.Game.puzzles.Bucle.Pair;

namespace Aventura.Game.Tests.puzzles;

/// <summary>Loop programs written short: "E" a step east (+x), "W" west, "N" north (+z), "S" south, "3[" an opening with count 3, "]" a closing.</summary>
internal static class Programs
{
    public static readonly Pair East = new(new Vector3(2, 0, 0), -1);
    public static readonly Pair West = new(new Vector3(-2, 0, 0), -1);
    public static readonly Pair North = new(new Vector3(0, 0, 2), -1);
    public static readonly Pair South = new(new Vector3(0, 0, -2), -1);
    public static readonly Pair Close = new(new Vector3(-1, -1, -1), -1);

    public static Pair Open(int count) => new(Vector3.Zero, count);

    public static List<Pair> Parse(string text)
    {
        var program = new List<Pair>();
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            program.Add(
                token switch
                {
                    "E" => East,
                    "W" => West,
                    "N" => North,
                    "S" => South,
                    "]" => Close,
                    _ when token.EndsWith('[') => Open(int.Parse(token[..^1])),
                    _ => throw new ArgumentException($"Unknown entry '{token}'."),
                }
            );
        return program;
    }

    /// <summary>Steps written as their letters, as many times as given, for the expected side of a table.</summary>
    public static List<Pair> Steps(params (string Letters, int Times)[] parts)
    {
        var steps = new List<Pair>();
        foreach (var (letters, times) in parts)
            for (var k = 0; k < times; k++)
                steps.AddRange(Parse(string.Join(' ', letters.ToCharArray())));
        return steps;
    }

    /// <summary>A program whose loops pair up, of at most <paramref name="maxEntries"/> entries, empty loops and deep nests included.</summary>
    public static List<Pair> RandomSound(Random random, int maxEntries = 15)
    {
        var program = new List<Pair>();
        var open = 0;
        var target = random.Next(0, maxEntries + 1);
        while (program.Count < target)
        {
            var room = maxEntries - program.Count;
            // Every open loop still needs its closing.
            if (room <= open)
                break;
            var roll = random.Next(10);
            if (roll < 3 && room - open >= 2)
            {
                program.Add(Open(random.Next(2, 6)));
                open++;
            }
            else if (roll < 6 && open > 0)
            {
                program.Add(Close);
                open--;
            }
            else
                program.Add(new[] { East, West, North, South }[random.Next(4)]);
        }
        for (; open > 0; open--)
            program.Add(Close);
        return program;
    }
}
