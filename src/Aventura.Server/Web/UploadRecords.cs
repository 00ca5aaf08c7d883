using System.Text.Json.Serialization;

namespace Aventura.Server.Web;

/// <summary>
/// An upload as the game sends it. <see cref="Fault"/> is the record's one validator: the first field out of
/// range or shape as a short reason, or null when the whole record is sound.
/// </summary>
public interface IUpload
{
    /// <summary>The path it came by, as it is kept.</summary>
    string Kind { get; }

    int Student { get; }

    /// <summary>What is kept of it, written as compact JSON.</summary>
    object Kept { get; }

    string? Fault();
}

/// <summary>The ranges the game's figures keep to.</summary>
public static class Ranges
{
    public const int Questions = 48;
    public const int Levels = 12;
    public const int Areas = 4;
    public const int MaxStars = 5;
    public const int MaxCoins = 1_000_000;
    public const int MaxCount = 10_000;
    public const int MaxShopItems = 64;

    public static string? Within(int value, int min, int max, string field) =>
        value >= min && value <= max ? null : $"{field} debe estar entre {min} y {max}";

    public static string? Figures(int[] values, int max, string field) =>
        values.Length == Areas && values.All(v => v >= 0 && v <= max)
            ? null
            : $"{field} debe ser {Areas} números de 0 a {max} separados por comas";
}

/// <summary>The error count of one question; question 0 is what the game sends for a name it does not know.</summary>
public sealed record PreguntaForm(int IdP, int IdQ, int Counter) : IUpload
{
    public static PreguntaForm Read(Fields f) => new(f.Int("idP"), f.Int("idQ"), f.Int("Counter"));

    public string Kind => "pregunta";
    public int Student => IdP;
    public object Kept => new { idQ = IdQ, Counter };

    public string? Fault() => Ranges.Within(IdQ, 0, Ranges.Questions, "idQ") ?? Ranges.Within(Counter, 1, Ranges.MaxCount, "Counter");
}

/// <summary>The stars of the four areas: plaza, fundo, molino, hospital.</summary>
public sealed record EstrellasForm(int UserId, string Estrellas, int[] Figures) : IUpload
{
    public static EstrellasForm Read(Fields f) => new(f.Int("userID"), f.Text("estrellas"), f.Numbers("estrellas"));

    public string Kind => "estrellas";
    public int Student => UserId;
    public object Kept => new { estrellas = Estrellas };

    public string? Fault() => Ranges.Figures(Figures, Ranges.MaxStars, "estrellas");
}

/// <summary>The coins of the four areas, in the same order as the stars.</summary>
public sealed record MonedasForm(int UserId, string Monedas, int[] Figures) : IUpload
{
    public static MonedasForm Read(Fields f) => new(f.Int("userID"), f.Text("monedas"), f.Numbers("monedas"));

    public string Kind => "monedas";
    public int Student => UserId;
    public object Kept => new { monedas = Monedas };

    public string? Fault() => Ranges.Figures(Figures, Ranges.MaxCoins, "monedas");
}

/// <summary>The shop's flags: "0," or "1," per item, so the text ends with a comma; no items send nothing.</summary>
public sealed record TiendaForm(int UserId, string Tienda) : IUpload
{
    public static TiendaForm Read(Fields f) => new(f.Int("userID"), f.Text("tienda"));

    public string Kind => "tienda";
    public int Student => UserId;
    public object Kept => new { tienda = Tienda };

    public string? Fault()
    {
        var sound = Tienda.Length % 2 == 0 && Tienda.Length <= 2 * Ranges.MaxShopItems;
        for (var i = 0; sound && i < Tienda.Length; i += 2)
            sound = Tienda[i] is '0' or '1' && Tienda[i + 1] == ',';
        return sound ? null : $"tienda debe ser hasta {Ranges.MaxShopItems} marcas 0 o 1, cada una seguida de una coma";
    }
}

/// <summary>The statistics post; it names no student, so the caller fills in the session's.</summary>
public sealed record DatosForm(int Monedas, int Intentos, int Student = 0) : IUpload
{
    public static DatosForm Read(Fields f) => new(f.Int("Monedas"), f.Int("Intentos"));

    public string Kind => "datos";
    public object Kept => new { Monedas, Intentos };

    public string? Fault() => Ranges.Within(Monedas, 0, Ranges.MaxCoins, "Monedas") ?? Ranges.Within(Intentos, 0, Ranges.MaxCount, "Intentos");
}

/// <summary>A student's first (or next) level record.</summary>
public sealed class NivelNuevo : IUpload
{
    [JsonPropertyName("intents")] public required int Intents { get; init; }
    [JsonPropertyName("coins")] public required int Coins { get; init; }
    [JsonPropertyName("nivelId")] public required int NivelId { get; init; }
    [JsonPropertyName("studentId")] public required int StudentId { get; init; }

    string IUpload.Kind => "nivel";
    int IUpload.Student => StudentId;
    object IUpload.Kept => this;

    public string? Fault() =>
        Ranges.Within(NivelId, 1, Ranges.Levels, "nivelId") ?? Ranges.Within(Intents, 0, Ranges.MaxCount, "intents")
        ?? Ranges.Within(Coins, 0, Ranges.MaxCoins, "coins");
}

/// <summary>The count of completed levels a checkpoint saw.</summary>
public sealed class Avance : IUpload
{
    [JsonPropertyName("id_student")] public required int IdStudent { get; init; }
    [JsonPropertyName("num_puertas")] public required int NumPuertas { get; init; }

    string IUpload.Kind => "avance";
    int IUpload.Student => IdStudent;
    object IUpload.Kept => this;

    public string? Fault() => Ranges.Within(NumPuertas, 0, Ranges.Levels, "num_puertas");
}

/// <summary>The attempts at one question, as the registry keeps them.</summary>
public sealed class Intento : IUpload
{
    [JsonPropertyName("id_pregunta")] public required int IdPregunta { get; init; }
    [JsonPropertyName("num_intentos")] public required int NumIntentos { get; init; }
    [JsonPropertyName("id_student")] public required int IdStudent { get; init; }

    string IUpload.Kind => "intentos";
    int IUpload.Student => IdStudent;
    object IUpload.Kept => this;

    public string? Fault() =>
        Ranges.Within(IdPregunta, 1, Ranges.Questions, "id_pregunta") ?? Ranges.Within(NumIntentos, 1, Ranges.MaxCount, "num_intentos");
}

/// <summary>The twelve level states of the device: 0 locked, 1 completed, 2 available.</summary>
public sealed class Progreso : IUpload
{
    [JsonPropertyName("id_student")] public required int IdStudent { get; init; }
    [JsonPropertyName("niveles")] public required int[] Niveles { get; init; }

    string IUpload.Kind => "progreso";
    int IUpload.Student => IdStudent;
    object IUpload.Kept => this;

    public string? Fault() =>
        Niveles.Length == Ranges.Levels && Niveles.All(n => n is >= 0 and <= 2)
            ? null
            : $"niveles debe ser {Ranges.Levels} estados de 0 a 2";
}
