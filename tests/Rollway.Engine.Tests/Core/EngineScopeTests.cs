/*
 * Checks that the current engine, its store, its clock and its EngineLocal values follow the
 * asynchronous flow that created them. Play runs a whole headless session that hops between pool
 * threads, and two of them run at once to show that nothing leaks across. The last test covers a
 * flow that has no engine and one whose engine was disposed.
 */
using Rollway.Engine;

namespace Rollway.Engine.Tests.Core;

/// <summary>Each engine holds its own services and values, seen by the flow of work that made it, wherever that flow resumes.</summary>
public class EngineScopeTests
{
    /// <summary>
    /// One static field shared by all flows; the list behind it is made separately for each engine.
    /// </summary>
    static readonly EngineLocal<List<string>> seen = new(() => new List<string>());

    static async Task<(int frames, double seconds, string stored, string local)> Play(int frames, string name)
    {
        using var host = new HeadlessHost(new MemoryStore());
        Engine.Store.SetString("who", name);
        seen.Value.Add(name);
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            // Resumes on a pool thread: the engine must come along.
            await Task.Delay(1).ConfigureAwait(false);
        }
        // Reads from another task, which inherits the engine through the flow.
        string local = await Task.Run(() => string.Join(",", seen.Value));
        return (GameTime.FrameCount, GameTime.GameSeconds, Engine.Store.GetString("who"), local);
    }

    [Fact]
    public async Task Two_engines_side_by_side_keep_their_clocks_stores_and_values_apart()
    {
        var a = Task.Run(() => Play(30, "a"));
        var b = Task.Run(() => Play(90, "b"));
        var (ra, rb) = (await a, await b);
        // Steps are a sixtieth of a second, so 30 frames make 0.5 s; rounding absorbs the
        // accumulated error.
        Assert.Equal((30, 0.5, "a", "a"), (ra.frames, Math.Round(ra.seconds, 6), ra.stored, ra.local));
        Assert.Equal((90, 1.5, "b", "b"), (rb.frames, Math.Round(rb.seconds, 6), rb.stored, rb.local));
    }

    [Fact]
    public async Task A_flow_without_an_engine_is_told_so_and_a_disposed_engine_is_current_no_more()
    {
        // Runs before this flow creates a host, so the task has no engine to inherit.
        await Task.Run(() =>
        {
            var e = Assert.Throws<InvalidOperationException>(() => Engine.Store.GetInt("x"));
            Assert.Contains("Store", e.Message);
            Assert.Throws<InvalidOperationException>(() => seen.Value);
        });
        var host = new HeadlessHost();
        Assert.Same(host.Engine, GameEngine.Current);
        host.Dispose();
        Assert.Null(GameEngine.Current);
        Assert.Throws<ObjectDisposedException>(() => host.Step());
    }
}
