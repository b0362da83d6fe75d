namespace Rollway.Leaderboard;

/// <summary>
/// Keeps the framework's log lines that quote request paths (and with them the access code) off, whatever levels the
/// settings ask for: the host's request lines, HTTP logging, the server's bad-request lines and the router's debug
/// lines. Every other level set in the settings stands.
/// </summary>
internal static class LogGuard
{
    /// <summary>Categories whose lines below the given level may hold a request path.</summary>
    static readonly (string Category, LogLevel Least)[] guarded =
    [
        ("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning),
        ("Microsoft.AspNetCore.HttpLogging", LogLevel.None),
        ("Microsoft.AspNetCore.Server.Kestrel.BadRequests", LogLevel.None),
        ("Microsoft.AspNetCore.Routing", LogLevel.Information),
    ];

    public static void Apply(LoggerFilterOptions options)
    {
        var rules = options.Rules;
        var providers = rules.Select(r => r.ProviderName).OfType<string>().Distinct().Prepend<string?>(null).ToList();
        var added = new List<LoggerFilterRule>();
        foreach (var (category, least) in guarded)
        {
            // Rules for categories below a guarded one are raised to its least level.
            for (int i = 0; i < rules.Count; i++)
            {
                var r = rules[i];
                if (r.CategoryName != null && r.CategoryName.StartsWith(category, StringComparison.OrdinalIgnoreCase) && Level(r, options) < least)
                    rules[i] = new LoggerFilterRule(r.ProviderName, r.CategoryName, least, r.Filter);
            }
            // The guarded category itself, for each provider, gets the level it would have had, or its least one.
            foreach (var provider in providers)
            {
                var current = Selected(rules, provider, category);
                var level = current != null ? Level(current, options) : options.MinLevel;
                if (level < least) added.Add(new LoggerFilterRule(provider, category, least, current?.Filter));
            }
        }
        foreach (var r in added) rules.Add(r);
    }

    static LogLevel Level(LoggerFilterRule r, LoggerFilterOptions o) => r.LogLevel ?? o.MinLevel;

    /// <summary>The rule the logging system picks for <paramref name="category"/> and <paramref name="provider"/>: one for that provider before one for any, then the longest matching category, then the last given.</summary>
    static LoggerFilterRule? Selected(IList<LoggerFilterRule> rules, string? provider, string category)
    {
        LoggerFilterRule? best = null;
        foreach (var r in rules)
        {
            if (r.ProviderName != null && r.ProviderName != provider) continue;
            if (r.CategoryName != null && !Matches(r.CategoryName, category)) continue;
            if (best == null) { best = r; continue; }
            if (best.ProviderName != null && r.ProviderName == null) continue;
            if (best.ProviderName == null && r.ProviderName != null) { best = r; continue; }
            if ((r.CategoryName?.Length ?? 0) >= (best.CategoryName?.Length ?? 0)) best = r;
        }
        return best;
    }

    static bool Matches(string ruleCategory, string category)
    {
        int star = ruleCategory.IndexOf('*');
        if (star < 0) return category.StartsWith(ruleCategory, StringComparison.OrdinalIgnoreCase);
        return category.StartsWith(ruleCategory[..star], StringComparison.OrdinalIgnoreCase) &&
               category.EndsWith(ruleCategory[(star + 1)..], StringComparison.OrdinalIgnoreCase);
    }
}
