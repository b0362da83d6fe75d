/*
 * Checks the table from engine keys to Raylib keys, which is indexed by the number of the Key.
 */
using Rollway.Engine;
using Rollway.Engine.Backends.Raylib;

namespace Rollway.Engine.Tests.Rendering;

public class RaylibInputMapTests
{
    [Fact]
    public void Every_engine_key_has_a_Raylib_key()
    {
        var map = RaylibInput.BuildMap();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            Assert.True(map[(int)key] != Raylib_cs.KeyboardKey.Null, $"{key} is not mapped");
        }
        Assert.Equal(Raylib_cs.KeyboardKey.Seven, map[(int)Key.Alpha7]);
        Assert.Equal(Raylib_cs.KeyboardKey.Escape, map[(int)Key.Escape]);
        // Equal counts mean that no Raylib key serves two engine keys.
        Assert.Equal(map.Length, map.Distinct().Count());
    }
}
