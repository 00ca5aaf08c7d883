namespace Aventura.Server.Web;

/// <summary>A link on the path from the panel's start to the page.</summary>
public sealed record Crumb(string Text, string Link);

/// <summary>What every panel page shows around its content: title, who is signed in, the way back, a notice.</summary>
public sealed record PanelFrame(string Title, string? Teacher, string Token, IReadOnlyList<Crumb> Crumbs, string? Notice = null, bool Error = false);
