namespace Aventura.Game.player;

/// <summary>
/// The tables of the keyboard turn: for each heading its own key and its three turn keys (counter,
/// counter step, target, yaw step, the steps in units of the turn step), and for each camera heading the
/// absolute yaws of a snap.
/// </summary>
internal static class TurnTables
{
    /// <summary>Counters: 'I' toward a, 'D' toward d, 'b' toward s (Ab), 'r' toward w (Ar).</summary>
    public readonly record struct TurnKey(string Key, char Counter, int StepSign, int Target, int YawSign);

    public sealed record Heading(string OwnKey, TurnKey[] Turns);

    public sealed record Snap((string Key, float Yaw)[] Keys, bool FirstOnly);

    /// <summary>The order in which held keys take their heading.</summary>
    public static readonly string[] TakeOrder = ["w", "s", "a", "d"];

    public static readonly Heading Arriba = new("w", [new("s", 'b', +1, 180, +1), new("a", 'I', +1, 90, -1), new("d", 'D', -1, 90, +1)]);
    public static readonly Heading Abajo = new("s", [new("w", 'r', +1, 180, +1), new("d", 'D', +1, 90, -1), new("a", 'I', -1, 90, +1)]);
    public static readonly Heading Derecha = new("d", [new("w", 'r', +1, 90, -1), new("a", 'I', +1, 180, -1), new("s", 'b', +1, 90, +1)]);
    public static readonly Heading Izquieda = new("a", [new("w", 'r', +1, 90, +1), new("d", 'D', +1, 180, +1), new("s", 'b', +1, 90, -1)]);

    /// <summary>Indexed by camera heading. Heading 1 keeps the first held key; the others let the last one stand.</summary>
    public static readonly Snap[] Snaps =
    [
        new([("w", 90), ("s", -90), ("a", 0), ("d", 180)], FirstOnly: false),
        new([("w", 180), ("s", 0), ("a", 90), ("d", -90)], FirstOnly: true),
        new([("w", -90), ("s", 90), ("a", 180), ("d", 0)], FirstOnly: false),
        new([("d", 90), ("a", -90), ("w", 0), ("s", 180)], FirstOnly: false),
    ];
}
