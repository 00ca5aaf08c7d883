namespace Aventura.Server.Panel;

/// <summary>Settings of the teacher's panel, bound from "Aventura:Panel".</summary>
public sealed class PanelOptions
{
    public const string Section = "Aventura:Panel";

    /// <summary>The game's question catalogue; a relative path is taken from the server's folder.</summary>
    public string QuestionCatalogue { get; set; } = "Preguntas/catalogo.yaml";

    /// <summary>The time zone the pages show times in (an IANA name such as "America/Lima"); empty is the server's own.</summary>
    public string TimeZone { get; set; } = "";

    public static PanelOptions Read(IConfiguration configuration) =>
        configuration.GetSection(Section).Get<PanelOptions>() ?? new PanelOptions();

    public string CataloguePath() => Path.GetFullPath(QuestionCatalogue, AppContext.BaseDirectory);

    public TimeZoneInfo Zone() => string.IsNullOrWhiteSpace(TimeZone) ? TimeZoneInfo.Local : TimeZoneInfo.FindSystemTimeZoneById(TimeZone);
}
