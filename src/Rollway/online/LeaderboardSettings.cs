using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Rollway.Common;
using Rollway.Engine;

namespace Rollway.Online;

/// <summary>
/// Where the leaderboard service is: its base address and the board's private code, from leaderboard.json in the
/// config folder and from the environment (which wins). Nothing is built in; without both values the game keeps its
/// local board.
/// </summary>
public sealed class LeaderboardSettings
{
    public const string FileName = "leaderboard.json";
    public const string UrlVariable = "ROLLWAY_LEADERBOARD_URL";
    public const string PrivateCodeVariable = "ROLLWAY_LEADERBOARD_PRIVATE_CODE";

    /// <summary>Absolute http or https address ending in "/", or null.</summary>
    public string? BaseAddress { get; private set; }

    /// <summary>The board's private code, or null. A secret: never log or show it.</summary>
    public string? PrivateCode { get; private set; }

    [MemberNotNullWhen(true, nameof(BaseAddress), nameof(PrivateCode))]
    public bool IsConfigured => BaseAddress != null && PrivateCode != null;

    /// <summary>Reads the settings from the user's config folder and the process environment.</summary>
    public static LeaderboardSettings Load() => Load(DataFolders.DefaultConfig(), Environment.GetEnvironmentVariable);

    /// <summary>
    /// Reads <see cref="FileName"/> in <paramref name="configFolder"/> (keys "url" and "privateCode") and then the
    /// variables through <paramref name="environment"/>. A value that cannot be used is dropped with one warning.
    /// </summary>
    public static LeaderboardSettings Load(string? configFolder, Func<string, string?> environment)
    {
        string? url = null, code = null;
        string? path = configFolder != null ? Path.Combine(configFolder, FileName) : null;
        if (path != null && File.Exists(path)) ReadFile(path, ref url, ref code);
        url = Pick(environment(UrlVariable), url);
        code = Pick(environment(PrivateCodeVariable), code);

        var s = new LeaderboardSettings();
        if (url != null)
        {
            if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
                && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment))
                s.BaseAddress = url.EndsWith('/') ? url : url + "/";
            else
                Log.Warning($"leaderboard address ({UrlVariable} or \"url\" in {FileName}) is not an absolute http or https address; using the local board");
        }
        if (code != null)
        {
            // The code stands as one path segment of every request, so it must need no escaping.
            if (IsPathSafe(code)) s.PrivateCode = code;
            else Log.Warning("leaderboard private code holds characters other than letters, digits, '-', '_', '.' and '~'; using the local board");
        }
        if (s.BaseAddress != null && s.PrivateCode == null)
            Log.Warning($"leaderboard address is set but no private code ({PrivateCodeVariable} or \"privateCode\" in {FileName}); using the local board");
        return s;
    }

    static void ReadFile(string path, ref string? url, ref string? code)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) continue;
                if (p.NameEquals("url")) url = Pick(p.Value.GetString(), url);
                else if (p.NameEquals("privateCode")) code = Pick(p.Value.GetString(), code);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // The parser's message may quote the file's text, which holds the code: say only what kind of fault it is.
            Log.Warning($"leaderboard settings {path} cannot be read ({e.GetType().Name}); ignoring the file");
        }
    }

    static string? Pick(string? value, string? fallback) => string.IsNullOrWhiteSpace(value) ? fallback : value.Trim();

    static bool IsPathSafe(string code)
    {
        foreach (char c in code)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '~')) return false;
        return code != "." && code != "..";
    }

    /// <summary>Shows where the board is without the private code.</summary>
    public override string ToString() => IsConfigured ? $"{BaseAddress}<private>/" : "local board";
}
