using System.Diagnostics;
using System.Net.Sockets;

namespace Rollway.EndToEnd.Tests;

/// <summary>
/// A display that lets one client through to the real X server and turns every later one away, as a server swamped
/// by clients starting at once does: the game's own check of the display gets through, the window library does not.
/// </summary>
public sealed class DisplayGate : IDisposable
{
    readonly Socket listener;
    readonly string socketPath;
    readonly List<Socket> open = new();
    readonly CancellationTokenSource stop = new();
    int clients;

    public string Display { get; }
    public string? AuthorityFile { get; }

    DisplayGate(int number, string realSocket, string? authority)
    {
        Display = $":{number}";
        AuthorityFile = authority;
        socketPath = $"/tmp/.X11-unix/X{number}";
        listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listener.Bind(new UnixDomainSocketEndPoint(socketPath));
        listener.Listen(16);
        _ = Task.Run(() => Serve(realSocket));
    }

    /// <summary>A gate in front of the display the tests run on; null (with the reason) where that cannot be made.</summary>
    public static DisplayGate? Open(out string? whyNot)
    {
        whyNot = null;
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        if (!display.StartsWith(':') || !int.TryParse(display[1..].Split('.')[0], out int real)) { whyNot = $"DISPLAY {display} is not a local X server"; return null; }
        string realSocket = $"/tmp/.X11-unix/X{real}";
        if (!File.Exists(realSocket)) { whyNot = $"no socket {realSocket}"; return null; }
        int number = Enumerable.Range(6000 + Environment.ProcessId % 1000, 200).First(n => !File.Exists($"/tmp/.X11-unix/X{n}"));
        string? authority = null;
        string? xauth = Environment.GetEnvironmentVariable("XAUTHORITY");
        if (!string.IsNullOrEmpty(xauth))
        {
            // The server asks for the cookie of its own display: the same cookie is filed under the gate's number.
            if (!GameProcess.HasTool("xauth")) { whyNot = "the display needs a cookie and xauth is not installed"; return null; }
            var listed = Rollway.Testing.ChildProcess.Run("xauth", new[] { "-f", xauth, "list", display }).Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (listed.Length == 0) { whyNot = "no cookie for the display"; return null; }
            var parts = listed[0].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            authority = Path.Combine(Path.GetTempPath(), $"rollway-gate-{Guid.NewGuid():N}.auth");
            Rollway.Testing.ChildProcess.Run("xauth", new[] { "-f", authority, "add", $":{number}", parts[1], parts[2] });
        }
        return new DisplayGate(number, realSocket, authority);
    }

    async Task Serve(string realSocket)
    {
        while (!stop.IsCancellationRequested)
        {
            Socket client;
            try { client = await listener.AcceptAsync(stop.Token); }
            catch (Exception) { return; }
            if (Interlocked.Increment(ref clients) > 1) { client.Dispose(); continue; }
            var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            await server.ConnectAsync(new UnixDomainSocketEndPoint(realSocket));
            lock (open) { open.Add(client); open.Add(server); }
            _ = Pump(client, server);
            _ = Pump(server, client);
        }
    }

    static async Task Pump(Socket from, Socket to)
    {
        var buffer = new byte[65536];
        try
        {
            int n;
            while ((n = await from.ReceiveAsync(buffer, SocketFlags.None)) > 0) await to.SendAsync(buffer.AsMemory(0, n), SocketFlags.None);
            to.Shutdown(SocketShutdown.Send);
        }
        catch (Exception) { }
    }

    public void Point(ProcessStartInfo psi)
    {
        psi.Environment["DISPLAY"] = Display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (AuthorityFile != null) psi.Environment["XAUTHORITY"] = AuthorityFile;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Dispose();
        lock (open) foreach (var s in open) s.Dispose();
        try { File.Delete(socketPath); } catch (IOException) { }
        if (AuthorityFile != null) File.Delete(AuthorityFile);
    }
}
