using System.Text;

namespace Aventura.Server.Panel;

/// <summary>
/// Names in the order of a Spanish class list: accents and case do not move a name ("Ángela" before
/// "Bruno"), and ñ comes after n. The server runs without culture data, so the letters are folded here.
/// </summary>
public sealed class SpanishOrder : IComparer<string>
{
    public static readonly SpanishOrder Instance = new();

    const string Accented = "áàâäãåéèêëíìîïóòôöõúùûüýÿç";
    const string Plain = "aaaaaaeeeeiiiiooooouuuuyyc";

    public static string Key(string name)
    {
        var key = new StringBuilder(name.Length + 2);
        foreach (var c in name)
        {
            var lower = char.ToLowerInvariant(c);
            if (lower == 'ñ')
                key.Append("n~");
            else if (Accented.IndexOf(lower) is var i and >= 0)
                key.Append(Plain[i]);
            else
                key.Append(lower);
        }
        return key.ToString();
    }

    public int Compare(string? x, string? y)
    {
        var byKey = string.CompareOrdinal(Key(x ?? ""), Key(y ?? ""));
        return byKey != 0 ? byKey : string.CompareOrdinal(x, y);
    }
}
