/*
 * Pins how FOrderedMultimap treats repeated values, live value lists, removal and enumeration. The
 * mode given to the constructor decides which duplicates AddValue refuses by returning false. Keys
 * keep their insertion order, both by index and when enumerated.
 */
using VorlaSDK.CoreDataLib;

namespace Sdk.Tests.CoreData;

public sealed class FOrderedMultimapTests
{
    [Theory]
    // mode, same value under a second key accepted, same value twice under one key accepted
    [InlineData(MultiDictionaryMode.Inclusive, true, true)]
    [InlineData(MultiDictionaryMode.ExclusiveOverKey, true, false)]
    [InlineData(MultiDictionaryMode.ExclusiveOverEntireData, false, false)]
    public void Modes_decide_which_repeated_values_are_admitted(MultiDictionaryMode mode, bool underSecondKey, bool twiceUnderOneKey)
    {
        var m = new FOrderedMultimap<string, int>(mode);
        Assert.Equal(mode, m.Mode);
        Assert.True(m.AddValue("k1", 5, true));
        Assert.Equal(underSecondKey, m.AddValue("k2", 5, true));
        Assert.Equal(twiceUnderOneKey, m.AddValue("k1", 5, true));
        // Count is the number of keys, not values: the Inclusive row stores three values under two
        // keys and still gives 2.
        Assert.Equal(underSecondKey ? 2 : 1, m.Count);
        Assert.Equal(twiceUnderOneKey ? new[] { 5, 5 } : new[] { 5 }, m.GetData("k1", true));
    }

    [Fact]
    public void Values_list_is_the_keys_own_list_and_SetData_never_adds()
    {
        var m = new FOrderedMultimap<string, string>(MultiDictionaryMode.Inclusive);
        m.AddValue("a", "x", false);
        m.AddValue("a", "y", false);
        Assert.True(m.TryGetValues("a", out var values, false));
        // The list handed out is the stored one, so this addition shows up when the key is read
        // again.
        values!.Add("z");
        Assert.Equal(new[] { "x", "y", "z" }, m["a", false]);

        m.SetData("missing", new List<string> { "q" }, false);
        Assert.Equal(1, m.Count);
        Assert.False(m.TryGetValues("missing", out var none, false));
        Assert.Null(none);

        // For an existing key the setter replaces the whole list instead of appending to it.
        m["a", false] = new List<string> { "only" };
        Assert.Equal(new[] { "only" }, m.GetData("a", false));
    }

    [Fact]
    public void Removing_a_key_drops_all_its_values_and_empty_keys_are_refused()
    {
        var m = new FOrderedMultimap<string, int>(MultiDictionaryMode.ExclusiveOverEntireData);
        m.AddValue("a", 1, true);
        m.AddValue("b", 2, true);
        Assert.False(m.AddValue(null!, 3, true));
        Assert.False(m.ContainsKey(null!, true));
        Assert.True(m.RemoveKeyedPair("a", true));
        Assert.False(m.ExistOnEntireData(1, true));
        // Removing "a" also released the value 1, so even this mode accepts it again. Positions
        // close up: "b" moves to index 0 and "c" is appended at 1.
        Assert.True(m.AddValue("c", 1, true));
        Assert.Equal("b", m.Get(0)._Key);
        Assert.Equal("c", m.Get(1)._Key);
    }

    [Fact]
    public void The_multimap_enumerates_once_until_it_is_reset()
    {
        var m = new FOrderedMultimap<int, int>(MultiDictionaryMode.Inclusive);
        m.AddValue(3, 30, true);
        m.AddValue(1, 10, true);
        // The first pass leaves the enumeration at its end, so the second yields nothing until
        // Reset is called.
        Assert.Equal(new[] { 3, 1 }, m.Select(p => p._Key).ToArray());
        Assert.Empty(m.Select(p => p._Key).ToArray());
        m.Reset();
#pragma warning disable CA1829 // counts what the enumeration yields
        Assert.Equal(2, m.Count());
#pragma warning restore CA1829
    }
}
