using System.Globalization;
using System.Text.Json;

namespace Aventura.Server.Web;

/// <summary>Reads request bodies within the server's limits and turns every fault into a short 4xx answer.</summary>
public static class Input
{
    static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.General)
    {
        AllowDuplicateProperties = false,
        RespectNullableAnnotations = true,
    };

    public static IResult Bad(string message) => Results.Text(message, statusCode: StatusCodes.Status400BadRequest);

    static IResult FromBadRequest(BadHttpRequestException e) =>
        e.StatusCode == StatusCodes.Status413PayloadTooLarge
            ? Results.Text("cuerpo demasiado grande", statusCode: e.StatusCode)
            : Results.Text("petición mal formada", statusCode: e.StatusCode);

    public static async Task<(Fields? Fields, IResult? Error)> ReadFormAsync(HttpRequest request, int maxFieldLength)
    {
        if (!request.HasFormContentType)
            return (null, Results.Text("se esperaba un formulario", statusCode: StatusCodes.Status415UnsupportedMediaType));
        try
        {
            var form = await request.ReadFormAsync(request.HttpContext.RequestAborted);
            return (new Fields(form, maxFieldLength), null);
        }
        catch (BadHttpRequestException e)
        {
            return (null, FromBadRequest(e));
        }
        catch (InvalidDataException)
        {
            return (null, Bad("formulario mal formado"));
        }
    }

    public static async Task<(T? Value, IResult? Error)> ReadJsonAsync<T>(HttpRequest request) where T : class
    {
        try
        {
            var value = await JsonSerializer.DeserializeAsync<T>(request.Body, Json, request.HttpContext.RequestAborted);
            return value is null ? (null, Bad("se esperaba un objeto JSON")) : (value, null);
        }
        catch (BadHttpRequestException e)
        {
            return (null, FromBadRequest(e));
        }
        catch (JsonException)
        {
            return (null, Bad("JSON mal formado o con otra forma"));
        }
    }

    public static async Task<(JsonElement Value, IResult? Error)> ReadJsonObjectAsync(HttpRequest request)
    {
        try
        {
            using var doc = await JsonDocument.ParseAsync(request.Body, default, request.HttpContext.RequestAborted);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                ? (doc.RootElement.Clone(), null)
                : (default, Bad("se esperaba un objeto JSON"));
        }
        catch (BadHttpRequestException e)
        {
            return (default, FromBadRequest(e));
        }
        catch (JsonException)
        {
            return (default, Bad("JSON mal formado"));
        }
    }

    public static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}

/// <summary>
/// Form fields read by name. The first fault is kept in <see cref="Error"/>; once there is one,
/// later reads return placeholders and the caller answers the error.
/// </summary>
public sealed class Fields(IFormCollection form, int maxLength)
{
    public IResult? Error { get; private set; }

    void Fail(string message) => Error ??= Input.Bad(message);

    public string Text(string name)
    {
        if (!form.TryGetValue(name, out var values) || values.Count == 0)
        {
            Fail($"falta el campo {name}");
            return "";
        }
        if (values.Count > 1)
        {
            Fail($"el campo {name} está repetido");
            return "";
        }
        var text = values[0] ?? "";
        if (text.Length > maxLength)
        {
            Fail($"el campo {name} es demasiado largo");
            return "";
        }
        return text;
    }

    public int Int(string name)
    {
        var text = Text(name);
        if (Input.TryParseInt(text, out var value))
            return value;
        Fail($"el campo {name} no es un número entero");
        return 0;
    }

    /// <summary>Whole numbers joined by commas, as the stars, coins and shop figures are sent; a last comma is allowed.</summary>
    public string Figures(string name)
    {
        var text = Text(name);
        if (Error is not null || text.Length == 0)
            return text;
        var parts = text.Split(',');
        var count = parts[^1].Length == 0 ? parts.Length - 1 : parts.Length;
        for (var i = 0; i < count; i++)
        {
            if (!Input.TryParseInt(parts[i], out _))
            {
                Fail($"el campo {name} debe ser números separados por comas");
                break;
            }
        }
        return text;
    }
}
