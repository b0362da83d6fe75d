using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Jitter2.Collision;

namespace Rollway.Engine;

/// <summary>Sizes the table in which Jitter's broad phase keeps the pairs of shapes whose boxes overlap.</summary>
/// <remarks>
/// Jitter 2.13 keeps those pairs in an open-addressed table of at least 16,384 slots and walks every slot in each step
/// to find the pairs to test, whether the table holds ten pairs or ten thousand. The game's worlds hold at most about
/// 160 pairs (five-minute runs of seeds 1–3 by the plain, novice and expert players), and the walk was a third of a
/// step. The table is given fewer slots here; Jitter grows it by itself, to its own sizes, once it is half full, so a
/// world that holds more pairs is as fast as before, never wrong. Jitter has no setting for it, so the table is
/// reached by its private names: a Jitter that renamed them leaves the table as it is, says so once in the log, and
/// fails the tests.
/// </remarks>
static class BroadPhasePairs
{
    /// <summary>Slots of a new world's table: six times the most pairs seen in play, rounded up to a power of two (the table masks hashes).</summary>
    public const int Slots = 1024;

    const string SetType = "Jitter2.Collision.PairHashSet";
    static bool warned;

    /// <summary>Gives the pair table of <paramref name="tree"/> <see cref="Slots"/> slots; false if it holds too many pairs for them, or (with a warning once) if this Jitter has no such table.</summary>
    [DynamicDependency("potentialPairs", typeof(DynamicTree))]
    [DynamicDependency("Resize(System.Int32)", SetType, "Jitter2")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "the set's Resize method is kept by the DynamicDependency above")]
    public static bool Shrink(DynamicTree tree)
    {
        var table = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);
        var resize = table?.FieldType.GetMethod("Resize", BindingFlags.NonPublic | BindingFlags.Instance, [typeof(int)]);
        if (table?.GetValue(tree) is not { } set || resize == null || table.FieldType.FullName != SetType)
        {
            if (!warned) Log.Warning("physics: this Jitter keeps its broad-phase pairs elsewhere; its table keeps Jitter's own size");
            warned = true;
            return false;
        }
        // The table keeps at least half its slots free, as Jitter's own growth does: a fuller one is left as it is.
        if (tree.HashSetInfo.Count * 2 >= Slots) return false;
        resize.Invoke(set, [Slots]);
        return tree.HashSetInfo.TotalSize == Slots;
    }
}
