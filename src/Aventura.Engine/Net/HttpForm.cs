using System.Collections;
using System.Globalization;

namespace Aventura.Engine.Net;

/// <summary>Text fields of a form post, kept in the order they were added; integers as decimal text.</summary>
public sealed class HttpForm : IEnumerable<KeyValuePair<string, string>>
{
    private readonly List<KeyValuePair<string, string>> fields = [];

    public int Count => fields.Count;

    public HttpForm AddField(string name, string value)
    {
        fields.Add(new(name, value ?? ""));
        return this;
    }

    public HttpForm AddField(string name, int value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => fields.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
