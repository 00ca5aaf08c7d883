using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;
using Aventura.Engine.Logging;

namespace Aventura.Engine.Net;

/// <summary>
/// JSON of plain records: public fields in declaration order (base class first), compact, null
/// written as null, members matched by exact name. Reading never throws: text that is not JSON or
/// JSON of the wrong shape leaves the record with its defaults and the error goes to the log.
/// </summary>
public sealed class JsonRecords
{
    private readonly GameLog log;

    public JsonRecords(GameLog log) => this.log = log;

    public JsonSerializerOptions Options { get; } = CreateOptions();

    public string ToJson(object? record) =>
        record is null ? "null" : JsonSerializer.Serialize(record, record.GetType(), Options);

    /// <summary>The record the text describes; a record with its defaults when it describes none.</summary>
    public T FromJson<T>(string? json)
        where T : notnull
    {
        try
        {
            var value = JsonSerializer.Deserialize<T>(Require(json), Options);
            if (value is not null)
                return value;
            Fail(typeof(T), "el texto es null");
        }
        catch (Exception e) when (IsReadError(e))
        {
            Fail(typeof(T), e.Message);
        }
        return (T)CreateDefault(typeof(T));
    }

    /// <summary>
    /// Sets the members the text names on an existing record, leaving the others as they are. When
    /// any member does not fit, nothing is set.
    /// </summary>
    public void FromJsonOverwrite<T>(string? json, T record)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(record);
        var info = Options.GetTypeInfo(record.GetType());
        try
        {
            using var document = JsonDocument.Parse(Require(json), DocumentOptions);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException($"se esperaba un objeto y llegó {document.RootElement.ValueKind}");
            var values = new List<(JsonPropertyInfo Member, object? Value)>();
            foreach (var member in info.Properties)
            {
                if (member.Set is null || !document.RootElement.TryGetProperty(member.Name, out var element))
                    continue;
                values.Add((member, element.Deserialize(member.PropertyType, Options)));
            }
            foreach (var (member, value) in values)
                member.Set!(record, value);
        }
        catch (Exception e) when (IsReadError(e))
        {
            Fail(record.GetType(), e.Message);
        }
    }

    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 64 };

    private static string Require(string? json) =>
        string.IsNullOrWhiteSpace(json) ? throw new JsonException("el texto está vacío") : json;

    private static bool IsReadError(Exception e) =>
        e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException;

    private void Fail(Type type, string reason) =>
        log.Error($"JSON no válido para {type.Name}: {reason}. Se dejan los valores por defecto.");

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(PlainRecordContract);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            // Spanish text goes out as UTF-8, not as \u escapes; markup characters stay escaped.
            Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
            TypeInfoResolver = resolver,
        };
        options.MakeReadOnly();
        return options;
    }

    /// <summary>Declaration order, and records that have only constructors with parameters.</summary>
    private static void PlainRecordContract(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;
        var ordered = info.Properties.OrderBy(p => Depth(p)).ThenBy(p => p.AttributeProvider is PropertyInfo)
            .ThenBy(p => (p.AttributeProvider as MemberInfo)?.MetadataToken ?? 0)
            .ToList();
        info.Properties.Clear();
        foreach (var p in ordered)
            info.Properties.Add(p);

        var type = info.Type;
        if (type.IsAbstract || type.IsInterface || type.GetConstructor(Type.EmptyTypes) != null)
            return;
        info.CreateObject = () => CreateDefault(type);
    }

    private static int Depth(JsonPropertyInfo p)
    {
        var depth = 0;
        for (var t = (p.AttributeProvider as MemberInfo)?.DeclaringType?.BaseType; t != null; t = t.BaseType)
            depth++;
        return depth;
    }

    /// <summary>A record with its defaults: through a parameterless constructor when it has one.</summary>
    private static object CreateDefault(Type type)
    {
        if (type.IsValueType)
            return Activator.CreateInstance(type)!;
        var constructor = type.GetConstructor(
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            Type.EmptyTypes
        );
        return constructor != null ? constructor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
    }
}
