namespace Aventura.Server.Web;

/// <summary>
/// The shapes of the question, star, coin and shop posts, checked before anything is kept: a question
/// number from 0 (a name the game does not know) to 48 and a counter of at least 0; four whole numbers for
/// the stars and the coins; and one "0" or "1" followed by a comma per shop item.
/// </summary>
public static class RewardChecks
{
    public const int Questions = 48;
    public const int Areas = 4;

    public static async ValueTask<object?> Filter(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var request = context.HttpContext.Request;
        if (!request.HasFormContentType)
            return await next(context);
        var (fields, error) = await Input.ReadFormAsync(request, int.MaxValue);
        if (fields is null)
            return error;
        // Read once above, the form is cached on the request; the endpoint reads the same one.
        var form = request.Form;
        var fault = Fault(request.Path.Value ?? "", name => form.TryGetValue(name, out var v) && v.Count == 1 ? v[0] : null);
        return fault is null ? await next(context) : Input.Bad(fault);
    }

    /// <summary>What is wrong with a post to <paramref name="path"/>, or null; a missing field is left to the endpoint.</summary>
    public static string? Fault(string path, Func<string, string?> field) =>
        path.TrimEnd('/') switch
        {
            "/endpoint" => Question(field("idQ"), field("Counter")),
            "/endpoint/estrellas" => FourNumbers(field("estrellas"), "estrellas"),
            "/endpoint/monedas" => FourNumbers(field("monedas"), "monedas"),
            "/endpoint/tienda" => Flags(field("tienda")),
            _ => null,
        };

    static string? Question(string? idQ, string? counter)
    {
        if (idQ is not null && Input.TryParseInt(idQ, out var q) && q is < 0 or > Questions)
            return $"idQ debe estar entre 0 y {Questions}";
        if (counter is not null && Input.TryParseInt(counter, out var c) && c < 0)
            return "Counter no puede ser negativo";
        return null;
    }

    static string? FourNumbers(string? text, string name)
    {
        if (text is null)
            return null;
        var parts = text.Split(',');
        return parts.Length == Areas && parts.All(p => Input.TryParseInt(p, out _))
            ? null
            : $"{name} debe ser {Areas} números enteros separados por comas";
    }

    static string? Flags(string? text)
    {
        if (text is null)
            return null;
        var sound = text.Length % 2 == 0;
        for (var i = 0; sound && i < text.Length; i += 2)
            sound = text[i] is '0' or '1' && text[i + 1] == ',';
        return sound ? null : "tienda debe ser un 0 o un 1 por artículo, cada uno seguido de una coma";
    }
}
