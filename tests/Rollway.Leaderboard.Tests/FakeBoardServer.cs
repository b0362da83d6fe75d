/*
 * Runs a small HTTP/1.1 responder over a raw socket, so that tests can see how a client takes
 * good, wrong, oversized or missing answers. The constructor starts listening, and AcceptLoop
 * hands each connection to its own Serve task, which records the request target and answers by the
 * mode set at that moment. A connection carries one request and is then closed. Dispose ends the
 * loop but does not wait for connections still being served.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Rollway.Leaderboard.Tests;

/// <summary>A tiny HTTP server on loopback that answers every request the way <see cref="Answer"/> says, and remembers the request targets.</summary>
sealed class FakeBoardServer : IDisposable
{
    public const string Table = "ACE|500|0||2026-01-01\nNOVA|420|0||2026-01-01\n";

    /// <summary>
    /// Port 0 lets the system pick a free port, which BaseAddress can read only once the listener
    /// has started.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly List<string> targets = new();

    public FakeBoardServer()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public FakeAnswer Answer { get; set; } = FakeAnswer.Table;

    public string BaseAddress => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

    public List<string> Targets
    {
        // A copy made under the lock, since Serve tasks may add targets while a test goes through
        // the list.
        get { lock (targets) return targets.ToList(); }
    }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(c));
        }
    }

    async Task Serve(TcpClient c)
    {
        using (c)
        {
            try
            {
                var s = c.GetStream();
                string target = await ReadTarget(s);
                lock (targets) targets.Add(target);
                // Read once, so that a change of Answer meanwhile cannot make the chosen case and
                // the HugeWithLength comparison disagree.
                var mode = Answer;
                switch (mode)
                {
                    case FakeAnswer.Table: await Respond(s, "200 OK", Table); break;
                    // An error page that echoes the request, as many servers' do.
                    case FakeAnswer.Garbage: await Respond(s, "200 OK", $"<html><body>Cannot GET {target}</body></html>\n"); break;
                    // A 500 whose body looks like a table must still be refused.
                    case FakeAnswer.ServerError: await Respond(s, "500 Internal Server Error", Table); break;
                    case FakeAnswer.HugeWithLength:
                    case FakeAnswer.HugeStreamed:
                        await SendHuge(s, mode == FakeAnswer.HugeWithLength);
                        break;
                    case FakeAnswer.Slow:
                        // Sends no byte: the connection closes after 10 s, or as soon as Dispose
                        // cancels the token.
                        try { await Task.Delay(TimeSpan.FromSeconds(10), stop.Token); } catch (OperationCanceledException) { }
                        break;
                }
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
        }
    }

    static async Task<string> ReadTarget(NetworkStream s)
    {
        var head = new StringBuilder();
        var buf = new byte[1024];
        // The whole head is searched after each read, because the blank line may be split between
        // two reads.
        while (head.Length < 16 * 1024 && !head.ToString().Contains("\r\n\r\n"))
        {
            int n = await s.ReadAsync(buf);
            if (n == 0) break;
            head.Append(Encoding.ASCII.GetString(buf, 0, n));
        }
        var requestLine = head.ToString().Split("\r\n")[0].Split(' ');
        // "GET /a/pipe HTTP/1.1" gives "/a/pipe"; a connection closed before sending anything
        // gives an empty target.
        return requestLine.Length > 1 ? requestLine[1] : "";
    }

    static async Task Respond(NetworkStream s, string status, string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = $"HTTP/1.1 {status}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(head));
        await s.WriteAsync(bytes);
    }

    /// <summary>About 1.5 MiB of well-formed table lines, with or without a length in the header.</summary>
    static async Task SendHuge(NetworkStream s, bool withLength)
    {
        var line = Encoding.ASCII.GetBytes("PLAYER|100|0||2026-01-01\n");
        // A line is 25 bytes, so 1572864 / 25 gives 62914 whole lines or 1572850 bytes, sent below
        // as 62 blocks of 1000 lines and one of 914.
        int count = (int)(1.5 * (1 << 20)) / line.Length;
        string length = withLength ? $"Content-Length: {count * line.Length}\r\n" : "";
        await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\n{length}Connection: close\r\n\r\n"));
        var block = new byte[line.Length * 1000];
        for (int i = 0; i < 1000; i++) line.CopyTo(block, i * line.Length);
        for (int sent = 0; sent < count; sent += 1000)
            await s.WriteAsync(block.AsMemory(0, Math.Min(1000, count - sent) * line.Length));
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
