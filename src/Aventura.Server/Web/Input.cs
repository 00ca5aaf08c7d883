using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Http.Features;

namespace Aventura.Server.Web;

/// <summary>Reads request bodies within the server's limits and turns every fault into a short 4xx answer.</summary>
public static class Input
{
    // Only the members a record declares, each once: anything else is not what the game sends.
    static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.General)
    {
        AllowDuplicateProperties = false,
        RespectNullableAnnotations = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>How kept records are written: compact, and Spanish text as text rather than \u escapes.</summary>
    public static readonly JsonSerializerOptions Kept = new(JsonSerializerDefaults.General)
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// Caps the bodies of a group's requests below the server-wide limit. A body whose length is not declared
    /// within the limit is read here, whatever the endpoint does with it, so an oversized one is answered 413
    /// before the endpoint runs rather than found while the connection drains after the answer. One declared
    /// within it (as the game's are) cannot grow past its length, so it is left for the endpoint to read once.
    /// </summary>
    public static TBuilder LimitBodyTo<TBuilder>(this TBuilder builder, long maxBytes) where TBuilder : IEndpointConventionBuilder =>
        builder.AddEndpointFilter(async (context, next) =>
        {
            var http = context.HttpContext;
            if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
                size.MaxRequestBodySize = Math.Min(size.MaxRequestBodySize ?? long.MaxValue, maxBytes);
            var declaredWithin = http.Request.ContentLength is { } length && length <= maxBytes;
            if (!declaredWithin && http.Features.Get<IHttpRequestBodyDetectionFeature>() is { CanHaveBody: true })
            {
                try
                {
                    http.Request.EnableBuffering((int)maxBytes, maxBytes);
                    await http.Request.Body.CopyToAsync(Stream.Null, http.RequestAborted);
                    http.Request.Body.Position = 0;
                }
                catch (BadHttpRequestException e)
                {
                    return FromBadRequest(e);
                }
                catch (IOException) when (http.Request.ContentLength is null || http.Request.ContentLength > maxBytes)
                {
                    return Results.Text("cuerpo demasiado grande", statusCode: StatusCodes.Status413PayloadTooLarge);
                }
            }
            return await next(context);
        });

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
        catch (Exception e) when (e is InvalidDataException or IOException or FormatException or InvalidOperationException
                                       or ArgumentException or NotSupportedException
                                   && !ErrorAnswers.ClientLeft(request.HttpContext, e))
        {
            // A broken multipart boundary or an unknown charset ends up here.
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
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            // Lone surrogates and other text that cannot be decoded are reported as invalid operations.
            return (null, Bad("JSON mal formado o con otra forma"));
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

    public bool Has(string name) => form.ContainsKey(name);

    /// <summary>Every value of a field that may be repeated (ticked boxes): none or up to <paramref name="most"/>.</summary>
    public IReadOnlyList<string> Many(string name, int most)
    {
        if (!form.TryGetValue(name, out var values))
            return [];
        if (values.Count > most)
        {
            Fail($"el campo {name} está repetido demasiadas veces");
            return [];
        }
        var texts = new List<string>(values.Count);
        foreach (var value in values)
        {
            var text = value ?? "";
            if (text.Length > maxLength)
            {
                Fail($"el campo {name} es demasiado largo");
                return [];
            }
            texts.Add(text);
        }
        return texts;
    }

    public int Int(string name)
    {
        var text = Text(name);
        if (Input.TryParseInt(text, out var value))
            return value;
        Fail($"el campo {name} no es un número entero");
        return 0;
    }

    /// <summary>Whole numbers joined by commas, as the star and coin figures are sent.</summary>
    public int[] Numbers(string name)
    {
        var text = Text(name);
        if (Error is not null)
            return [];
        var parts = text.Split(',');
        var numbers = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!Input.TryParseInt(parts[i], out numbers[i]))
            {
                Fail($"el campo {name} debe ser números separados por comas");
                return [];
            }
        }
        return numbers;
    }
}
