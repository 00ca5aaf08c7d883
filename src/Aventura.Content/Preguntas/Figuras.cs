namespace Aventura.Content.Preguntas;

/// <summary>
/// The figures a question can depend on, by the name the catalogue gives them (its <c>figura:</c>) and
/// the level kit puts on what it draws. A question whose every datum is in its statement says
/// <see cref="Ninguna"/>, so that a forgotten field is told apart from a question that needs nothing.
/// </summary>
public static class Figuras
{
    public const string Ninguna = "ninguna";

    public const string Gallineros = "gallineros";
    public const string Vacas = "vacas";
    public const string SacosDePapas = "sacos de papas";
    public const string Manzanas = "manzanas";
    public const string Huevos = "huevos";
    public const string Ovejas = "ovejas";
    public const string Torta = "torta";
    public const string Conejos = "conejos";
    public const string SacoDeMaiz = "saco de maíz";
    public const string Balde = "balde";
    public const string Cerca = "cerca";
    public const string Ordena = "ordeña";
    public const string GraficoDeVacunas = "gráfico de vacunas";
    public const string PictogramaDeSalas = "pictograma de salas";
    public const string GraficoDelDesayuno = "gráfico del desayuno";
    public const string GraficoDePacientes = "gráfico de pacientes";
    public const string ConteoDeMascotas = "conteo de mascotas";
    public const string GraficoCircular = "gráfico circular";
    public const string BolsaDeFichas = "bolsa de fichas";
    public const string Dado = "dado";
    public const string FrascoDeCuritas = "frasco de curitas";
    public const string FrascoDeCaramelos = "frasco de caramelos";
    public const string Atrio = "atrio";
    public const string Campanario = "campanario";
    public const string JardinTriangular = "jardín triangular";
    public const string Sacristia = "sacristía";
    public const string Alfombra = "alfombra";
    public const string Claustro = "claustro";
    public const string JardinEnL = "jardín en L";
    public const string Toldo = "toldo";
    public const string PlazaConPileta = "plaza con pileta";

    /// <summary>Every name a question may give, <see cref="Ninguna"/> among them.</summary>
    public static readonly IReadOnlySet<string> Todas = typeof(Figuras)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.IsLiteral)
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToHashSet(StringComparer.Ordinal);
}
