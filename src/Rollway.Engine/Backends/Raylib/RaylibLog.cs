using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Rl = Raylib_cs;

namespace Rollway.Engine.Backends.Raylib;

/// <summary>
/// raylib's messages, printed as raylib prints them, with one watched for: raylib goes on after its window library
/// failed to start (it could not reach the display, as happens when the X server is swamped with clients) and then
/// calls OpenGL functions that were never loaded, a crash with nothing said. When that failure is reported, the game
/// says so in one line and ends with code 1 instead.
/// </summary>
internal static unsafe class RaylibLog
{
    static string? lastError;

    public static void Install() => Rl.Raylib.SetTraceLogCallback(&Print);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Print(int level, sbyte* text, sbyte* args)
    {
        string message;
        try { message = Rl.Logging.GetLogMessage(new IntPtr(text), new IntPtr(args)); }
        catch (Exception) { message = Marshal.PtrToStringUTF8(new IntPtr(text)) ?? ""; }
        if (message.StartsWith("GLFW: Error:", StringComparison.Ordinal)) lastError = message["GLFW: Error:".Length..].Trim();
        if (message.StartsWith("GLFW: Failed to initialize GLFW", StringComparison.Ordinal))
        {
            Log.Error($"the window could not be opened: the window library could not start ({lastError ?? "no reason given"}); the display may be busy, try again");
            Log.CloseFile();
            Console.Error.Flush();
            Environment.Exit(1);
        }
        string tag = (Rl.TraceLogLevel)level switch
        {
            Rl.TraceLogLevel.Trace => "TRACE",
            Rl.TraceLogLevel.Debug => "DEBUG",
            Rl.TraceLogLevel.Info => "INFO",
            Rl.TraceLogLevel.Warning => "WARNING",
            Rl.TraceLogLevel.Error => "ERROR",
            _ => "FATAL",
        };
        try { Console.Out.WriteLine($"{tag}: {message}"); } catch (Exception) { }
    }
}
