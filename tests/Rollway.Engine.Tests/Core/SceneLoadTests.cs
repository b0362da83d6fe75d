/*
 * Loads registered scenes on a headless host and steps it before looking at the result. A scene's
 * builder is either a plain action or an iterator whose yielded floats tell how much of the scene
 * is built, which lets LoadAsync spread the work over frames.
 */
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Core;

public class SceneLoadTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Makes one object each time it is resumed; four chunks yield 0.25, 0.5, 0.75 and 1.
    /// </summary>
    static IEnumerable<float> BuildInChunks(int chunks)
    {
        for (int i = 1; i <= chunks; i++)
        {
            new SceneObject($"chunk{i}");
            yield return i / (float)chunks;
        }
    }

    [Fact]
    public void A_background_load_rises_to_0_9_over_several_frames_then_switches()
    {
        host.Engine.Scenes.Register("splash", () => new SceneObject("splashThing"));
        host.Engine.Scenes.Register("big", () => BuildInChunks(4));
        host.Engine.Scenes.Load("splash");
        host.Step();

        var load = host.Engine.Scenes.LoadAsync("big");
        var progress = new List<float>();
        while (!load.IsDone)
        {
            // Read before the step, so the list starts with the value from before any chunk is
            // built and never holds the final 1.
            progress.Add(load.Progress);
            // Until the switch, the old scene runs and the new one is not findable.
            if (!load.IsDone) Assert.Null(SceneObject.Find("chunk1"));
            host.Step();
        }
        Assert.Equal(0f, progress[0]);
        // The starting 0 and the four chunks make five.
        Assert.True(progress.Count >= 5, $"built in {progress.Count} frames");
        Assert.Equal(progress.OrderBy(p => p), progress);
        // The builder's own 1 shows as 0.9; the value reaches 1 only when the load is done.
        Assert.Equal(0.9f, progress[^1], 5);
        Assert.All(progress, p => Assert.InRange(p, 0f, 0.9f));
        Assert.Equal(1f, load.Progress);
        Assert.Equal("big", host.Engine.Scenes.Active.Name);
        Assert.NotNull(SceneObject.Find("chunk4"));
        Assert.Null(SceneObject.Find("splashThing"));
    }

    [Fact]
    public void Reload_and_load_by_index_replace_the_scene_with_fresh_objects()
    {
        host.Engine.Scenes.Register("zero", () => new SceneObject("first"));
        host.Engine.Scenes.Register("one", () => new SceneObject("second"));
        // Indexes follow the order of registration, so 1 is "one".
        host.Engine.Scenes.Load(1);
        host.Step();
        // The object is held from before the reload, as afterwards a search by name finds only its
        // successor.
        var before = Components.Named("second");
        host.Engine.Scenes.Reload();
        host.Step();
        var after = SceneObject.Find("second");
        Assert.NotSame(before, after);
        Assert.True(before.IsDestroyed);
        host.Engine.Scenes.Load(0);
        host.Step();
        Assert.Equal(0, host.Engine.Scenes.Active.BuildIndex);
        // An unknown name or index throws at the call itself, with no step needed.
        Assert.Throws<ArgumentException>(() => host.Engine.Scenes.Load("missing"));
        Assert.Throws<ArgumentException>(() => host.Engine.Scenes.Load(7));
    }
}
