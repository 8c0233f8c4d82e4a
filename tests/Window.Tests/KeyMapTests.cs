/*
 * Checks that the key table covers the engine's keys exactly once, leaving out None, and that no
 * two share a Raylib key.
 */
using Engine.Input;
using Engine.Raylib;

namespace Window.Tests;

public sealed class KeyMapTests
{
    [Fact]
    public void Every_engine_key_is_read_from_its_own_raylib_key()
    {
        KeyCode[] keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
        Assert.Equal(keys.OrderBy(k => k), KeyMap.Entries.Select(e => e.Key).OrderBy(k => k));
        Assert.Equal(KeyMap.Entries.Length, KeyMap.Entries.Select(e => e.Raylib).Distinct().Count());
        // Completeness and uniqueness would still hold with two keys swapped, so a few pairs are
        // pinned by name.
        Assert.Contains((KeyCode.ArrowLeft, Raylib_cs.KeyboardKey.Left), KeyMap.Entries);
        Assert.Contains((KeyCode.Digit7, Raylib_cs.KeyboardKey.Seven), KeyMap.Entries);
        Assert.Contains((KeyCode.F11, Raylib_cs.KeyboardKey.F11), KeyMap.Entries);
    }
}
