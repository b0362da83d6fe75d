using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Net;
using System.Text;

namespace Rollway.Online;

/// <summary>Talks to the leaderboard service: one GET per score, whose answer is the whole table in pipe form.</summary>
public sealed class HttpLeaderboardTransport : ILeaderboardTransport
{
    /// <summary>Largest answer taken; a larger one is refused without being read to its end.</summary>
    public const int MaxAnswerBytes = 1 << 20;

    /// <summary>Stands in for the private code wherever an address is written down.</summary>
    public const string RedactedCode = "<private>";

    // One client for the process: sockets are pooled, and a redirect (which could carry the code elsewhere) is an error.
    static readonly HttpClient http = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(5),
    })
    { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    readonly string baseAddress, privateCode;

    public HttpLeaderboardTransport(string? baseAddress, string? privateCode)
    {
        if (string.IsNullOrEmpty(baseAddress) || string.IsNullOrEmpty(privateCode))
            throw new ArgumentException("a base address and a private code are both needed");
        this.baseAddress = baseAddress;
        this.privateCode = privateCode;
    }

    public HttpLeaderboardTransport(LeaderboardSettings settings) : this(settings.BaseAddress, settings.PrivateCode) { }

    /// <summary>How long a request may take, answer included, before it is given up.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The request's address: base, private code, "/add-pipe/", the name without "/" and "|" escaped, "/", the score.</summary>
    public string AddScoreAddress(string playerName, int score) =>
        baseAddress + privateCode + "/add-pipe/" + Uri.EscapeDataString(RemoveSeparators(playerName)) + "/" +
        score.ToString(CultureInfo.InvariantCulture);

    /// <summary>Replaces the private code in <paramref name="text"/> (plain or escaped) by <see cref="RedactedCode"/>.</summary>
    [return: NotNullIfNotNull(nameof(text))]
    public string? Redact(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        text = text.Replace(privateCode, RedactedCode, StringComparison.Ordinal);
        string escaped = Uri.EscapeDataString(privateCode);
        return escaped == privateCode ? text : text.Replace(escaped, RedactedCode, StringComparison.Ordinal);
    }

    /// <summary>The add request's rule for the name: every "/" and every "|" removed.</summary>
    public static string RemoveSeparators(string name) => (name ?? "").Replace("/", "").Replace("|", "");

    public Task<string> AddScoreAsync(string playerName, int score, CancellationToken cancel)
    {
        string address = AddScoreAddress(playerName, score);
        return SendAsync(() => new HttpRequestMessage(HttpMethod.Get, address), Redact(address), Timeout, cancel);
    }

    /// <summary>The daily score's address: base, private code, "/add-replay/", the name without "/" and "|" escaped.</summary>
    public string DailyScoreAddress(string playerName) =>
        baseAddress + privateCode + "/add-replay/" + Uri.EscapeDataString(RemoveSeparators(playerName));

    /// <summary>How long a daily score may take: the board plays the replay again before it answers.</summary>
    public TimeSpan DailyTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Submits a daily run's replay under a player name; the board plays it again, keeps the distance it reaches on
    /// the day's board and answers with that board's table in pipe form. A refusal fails with the board's one-line reason.
    /// </summary>
    public Task<string> SubmitDailyAsync(string playerName, byte[] replay, CancellationToken cancel)
    {
        string address = DailyScoreAddress(playerName);
        return SendAsync(() => new HttpRequestMessage(HttpMethod.Post, address)
        {
            Content = new ByteArrayContent(replay) { Headers = { ContentType = new("application/octet-stream") } },
        }, Redact(address), DailyTimeout, cancel);
    }

    /// <summary>The daily board's address for reading: base, private code, "/pipe/daily-", the date.</summary>
    public string DailyTableAddress(DateOnly day) =>
        baseAddress + privateCode + "/pipe/daily-" + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The table of <paramref name="day"/>'s board, in pipe form.</summary>
    public Task<string> DailyTableAsync(DateOnly day, CancellationToken cancel)
    {
        string address = DailyTableAddress(day);
        return SendAsync(() => new HttpRequestMessage(HttpMethod.Get, address), Redact(address), Timeout, cancel);
    }

    async Task<string> SendAsync(Func<HttpRequestMessage> make, string shown, TimeSpan limit, CancellationToken cancel)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(limit);
        try
        {
            using var request = make();
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (response.Content.Headers.ContentLength > MaxAnswerBytes)
                throw new LeaderboardException($"{shown} answered {response.Content.Headers.ContentLength} bytes, more than {MaxAnswerBytes}");
            if (!response.IsSuccessStatusCode)
            {
                string reason = Reason(await ReadCapped(response.Content, shown, timeout.Token).ConfigureAwait(false));
                throw new LeaderboardException($"{shown} answered {(int)response.StatusCode} {Redact(reason.Length > 0 ? reason : response.ReasonPhrase)}");
            }
            return await ReadCapped(response.Content, shown, timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new LeaderboardException($"{shown} gave no answer within {limit.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            string why = e.HttpRequestError != HttpRequestError.Unknown ? e.HttpRequestError.ToString() : e.GetType().Name;
            throw new LeaderboardException($"{shown} cannot be reached ({why}: {Redact(e.Message)})");
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or WebException)
        {
            throw new LeaderboardException($"{shown} failed ({e.GetType().Name}: {Redact(e.Message)})");
        }
    }

    /// <summary>The first line of a refusal's text, when it is a short plain line (the board's reasons are); else nothing.</summary>
    static string Reason(string body)
    {
        string line = body.Split('\n', 2)[0].Trim();
        return line.Length is > 0 and <= 200 && !line.Any(char.IsControl) && !line.Contains('<') ? line : "";
    }

    static async Task<string> ReadCapped(HttpContent content, string shown, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxAnswerBytes)
                throw new LeaderboardException($"{shown} answered more than {MaxAnswerBytes} bytes");
            buffer.Write(chunk, 0, read);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    public override string ToString() => "service at " + Redact(baseAddress + privateCode + "/");
}
