using System.Globalization;
using System.Text;

namespace Aventura.Server.Panel;

/// <summary>
/// Names in the order of a Spanish class list: accents and case do not move a name ("Ángela" before
/// "Bruno"), and ñ comes after n. The server runs without culture data, so the order is written here.
/// </summary>
public sealed class SpanishOrder : IComparer<string>
{
    public static readonly SpanishOrder Instance = new();

    public static string Key(string name)
    {
        var key = new StringBuilder(name.Length + 2);
        foreach (var c in name.Normalize(NormalizationForm.FormD))
        {
            if (CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark)
            {
                // The tilde of ñ makes a letter of its own, right after n.
                if (c == '\u0303' && key.Length > 0 && key[^1] == 'n')
                    key.Append('~');
                continue;
            }
            key.Append(char.ToLowerInvariant(c));
        }
        return key.ToString();
    }

    public int Compare(string? x, string? y)
    {
        var byKey = string.CompareOrdinal(Key(x ?? ""), Key(y ?? ""));
        return byKey != 0 ? byKey : string.CompareOrdinal(x, y);
    }
}
