/*
 * Checks how GlobalValue maps the player's saved values to Store: defaults for missing keys, key
 * names and the reading of flags. Each test starts on an empty memory store held by its own host,
 * so nothing saved by one test reaches another.
 */
using Rollway.Engine;

namespace Rollway.Tests.Core;

public class GlobalValueTests : IDisposable
{
    readonly HeadlessHost host = new(new MemoryStore());

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        Assert.Equal((2, 2, 2, 100), (GlobalValue.StoreShield, GlobalValue.StoreMagnet, GlobalValue.StoreX2, GlobalValue.StoreDiamond));
        Assert.Equal("xxx", GlobalValue.PlayerName);
        Assert.Equal(0, GlobalValue.ballPickedID);
        Assert.Equal(0, GlobalValue.BestDistance);
        Assert.False(GlobalValue.isRatedMe || GlobalValue.isRated || GlobalValue.isPlayed);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Stored_flags_are_true_only_for_1(int stored, bool expected)
    {
        // Written through Store because a bool property could not put 2 or -1 there.
        Store.SetInt("isPlayed", stored);
        Assert.Equal(expected, GlobalValue.isPlayed);
    }

    [Fact]
    public void Values_use_the_stored_keys_and_are_stored_unchecked()
    {
        // A negative amount is stored as it is, with no clamping to zero.
        GlobalValue.StoreDiamond = -7;
        Assert.Equal(-7, Store.GetInt("Diamond"));
        GlobalValue.isRatedMe = true;
        Assert.Equal(1, Store.GetInt("isRatedMe"));
        GlobalValue.ControllerType = 1;
        Assert.Equal(1, Store.GetInt("ControllerType"));
        // The setter stored a 1, yet the getter still answers 0.
        Assert.Equal(0, GlobalValue.ControllerType);
    }

    [Fact]
    public void Ball_unlocks_are_per_index()
    {
        Assert.False(GlobalValue.isBallUnlocked(5));
        GlobalValue.UnlockBall(5);
        Assert.True(GlobalValue.isBallUnlocked(5));
        // The index becomes part of the key, so unlocking 5 writes UnlockBall5 and must leave 50,
        // whose key begins the same way, locked.
        Assert.False(GlobalValue.isBallUnlocked(50));
        Assert.Equal(1, Store.GetInt("UnlockBall5"));
        GlobalValue.UnlockBall(12);
        Assert.True(Store.HasKey("UnlockBall12"));
    }
}
