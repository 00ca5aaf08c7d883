using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Aventura.Engine.Logging;

/// <summary>
/// The lowest level each logger writes, from a "Logging" section read the way .NET's own logging reads it:
/// "LogLevel:Default" and "LogLevel:&lt;category&gt;" for every output, "&lt;Output&gt;:LogLevel:…" (Console, File)
/// for one output only. A rule for the output wins over a general one, then the longest category (a
/// category may hold one '*'). A level that is not a level name is left out and told in <see cref="Problems"/>.
/// </summary>
public sealed class LogLevelRules
{
    private readonly List<Rule> rules = [];

    public LogLevelRules(IConfiguration? section)
    {
        if (section == null)
            return;
        Read(section.GetSection("LogLevel"), null);
        foreach (var output in section.GetChildren())
            if (!string.Equals(output.Key, "LogLevel", StringComparison.OrdinalIgnoreCase))
                Read(output.GetSection("LogLevel"), output.Key);
    }

    /// <summary>The settings that were not understood, in Spanish, for the log.</summary>
    public List<string> Problems { get; } = [];

    /// <summary>The lowest level written by <paramref name="output"/> for <paramref name="category"/>; Information when no rule applies.</summary>
    public LogLevel Minimum(string output, string category)
    {
        Rule? best = null;
        foreach (var rule in rules)
            if (Applies(rule, output, category) && Better(rule, best))
                best = rule;
        return best?.Level ?? LogLevel.Information;
    }

    private void Read(IConfigurationSection levels, string? output)
    {
        foreach (var entry in levels.GetChildren())
        {
            if (string.IsNullOrEmpty(entry.Value))
                continue;
            if (!Enum.TryParse(typeof(LogLevel), entry.Value, ignoreCase: true, out var parsed) || int.TryParse(entry.Value, out _) || !Enum.IsDefined(typeof(LogLevel), parsed))
            {
                Problems.Add($"El nivel de registro «{entry.Value}» de {entry.Path} no existe; se usa el de siempre (Trace, Debug, Information, Warning, Error, Critical o None).");
                continue;
            }
            var category = string.Equals(entry.Key, "Default", StringComparison.OrdinalIgnoreCase) ? null : entry.Key;
            rules.Add(new Rule(output, category, (LogLevel)parsed));
        }
    }

    private static bool Applies(Rule rule, string output, string category)
    {
        if (rule.Output != null && !string.Equals(rule.Output, output, StringComparison.OrdinalIgnoreCase))
            return false;
        if (rule.Category == null)
            return true;
        var star = rule.Category.IndexOf('*');
        if (star < 0)
            return category.StartsWith(rule.Category, StringComparison.OrdinalIgnoreCase);
        var prefix = rule.Category[..star];
        var suffix = rule.Category[(star + 1)..];
        return category.Length >= prefix.Length + suffix.Length
            && category.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)
            && category.EndsWith(suffix, StringComparison.OrdinalIgnoreCase);
    }

    // Later rules win ties, as a later setting overrides an earlier one.
    private static bool Better(Rule rule, Rule? current)
    {
        if (current == null)
            return true;
        if ((rule.Output != null) != (current.Output != null))
            return rule.Output != null;
        if ((rule.Category != null) != (current.Category != null))
            return rule.Category != null;
        return rule.Category == null || rule.Category.Length >= current.Category!.Length;
    }

    private sealed record Rule(string? Output, string? Category, LogLevel Level);
}
