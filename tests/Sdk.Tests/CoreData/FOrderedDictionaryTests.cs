/*
 * Tests FOrderedDictionary, a keyed collection that keeps insertion order and can be read by key
 * or by index. The bool passed to the keyed calls is the optimization flag, which makes reference
 * keys compare by identity instead of by value. Adding is the way in for a new key, while SetData
 * and the indexer change existing pairs. Enumeration keeps its position in the dictionary, so a
 * second pass needs Reset first.
 */
using VorlaSDK.CoreDataLib;

namespace Sdk.Tests.CoreData;

public sealed class FOrderedDictionaryTests
{
    // Equal by value but distinct objects: tells identity from equality.
    private sealed record Name(string Text);

    /// <summary>
    /// Gives a fresh dictionary per call, holding a, b, c at indexes 0, 1, 2 with values 1, 2, 3.
    /// </summary>
    private static FOrderedDictionary<string, int> Abc()
    {
        var d = new FOrderedDictionary<string, int>();
        d.AddValue("a", 1, true);
        d.AddValue("b", 2, true);
        d.AddValue("c", 3, true);
        return d;
    }

    [Fact]
    public void SetData_and_indexer_write_never_add_a_key()
    {
        var d = Abc();
        // Writes to an unknown key are dropped without an error, so the later read of "yy" gives
        // the int default 0, not 8.
        d.SetData("zz", 9, true);
        d["yy", true] = 8;
        Assert.Equal(3, d.Count);
        Assert.False(d.ContainsKey("zz", true));
        Assert.Equal(0, d["yy", true]);
        d["b", true] = 20;
        Assert.Equal(20, d.GetData("b", true));
    }

    [Fact]
    public void Adding_an_existing_key_is_refused_and_keeps_the_first_value()
    {
        var d = Abc();
        Assert.False(d.AddValue("a", 100, true));
        Assert.Equal(1, d.GetData("a", true));
        Assert.Equal(3, d.Count);
    }

    [Fact]
    public void Removing_the_first_pair_keeps_the_others_in_order()
    {
        var d = Abc();
        Assert.True(d.RemoveKeyedPair("a", true));
        Assert.False(d.RemoveKeyedPair("a", true));
        Assert.Equal(2, d.Count);
        // Later pairs move down one index: b goes from 1 to 0 and c from 2 to 1, which leaves 2
        // out of range.
        Assert.Equal("b", d.Get(0)._Key);
        Assert.Equal("c", d.Get(1)._Key);
        Assert.Throws<ArgumentOutOfRangeException>(() => d.Get(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => d.Get(-1));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Integer_keys_compare_by_value_and_zero_is_a_key(bool useOptimization)
    {
        var d = new FOrderedDictionary<int, string>();
        Assert.True(d.AddValue(0, "zero", useOptimization));
        Assert.True(d.AddValue(1000, "big", useOptimization));
        Assert.False(d.AddValue(0, "again", useOptimization));
        // The key is worked out at run time to 1000, so a match with the stored 1000 must come
        // from the value.
        int key = 999;
        key++;
        Assert.True(d.TryGetValue(key, out string v, useOptimization));
        Assert.Equal("big", v);
        Assert.True(d.ContainsKey(0, useOptimization));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void Reference_keys_use_identity_only_with_optimization(bool useOptimization, int expectedCount)
    {
        var d = new FOrderedDictionary<Name, int>();
        var first = new Name("x");
        var equalTwin = new Name("x");
        d.AddValue(first, 1, useOptimization);
        d.AddValue(equalTwin, 2, useOptimization);
        Assert.Equal(expectedCount, d.Count);
        // With identity the twin gets its own pair and reads 2. By value its add is refused, so
        // looking it up finds the first pair and reads 1.
        Assert.Equal(useOptimization ? 2 : 1, d.GetData(equalTwin, useOptimization));
    }

    [Fact]
    public void An_empty_key_is_refused_by_every_keyed_operation()
    {
        var d = new FOrderedDictionary<string, int>();
        d.AddValue("a", 1, false);
        // Null is the empty key here; adds, lookups, removals and writes refuse it quietly instead
        // of throwing, and the out values come back as defaults.
        string? none = null;
        Assert.False(d.AddValue(none!, 5, false));
        Assert.False(d.ContainsKey(none!, false));
        Assert.False(d.RemoveKeyedPair(none!, false));
        Assert.False(d.TryGetValue(none!, out int v, false));
        Assert.Equal(0, v);
        Assert.False(d.TryGetPair(none!, out var pair, false));
        Assert.Null(pair);
        d.SetData(none!, 7, false);
        Assert.Equal(0, d.GetData(none!, false));
        Assert.Equal(1, d.Count);
    }

    [Fact]
    public void Pairs_are_handed_out_by_reference()
    {
        var d = Abc();
        Assert.True(d.TryGetPair("b", out var pair, true));
        // The pair is the stored object itself, so a write to it shows in later lookups without
        // SetData.
        pair!._Value = 42;
        Assert.Equal(42, d.GetData("b", true));
        d.Get(2).m_value = 7;
        Assert.Equal(7, d["c", true]);
    }

    [Fact]
    public void A_new_pair_holds_defaults_and_a_new_multi_pair_an_empty_list()
    {
        var pair = new FOrderedDictionaryPair<string, int>();
        Assert.Null(pair._Key);
        Assert.Equal(0, pair._Value);
        var multi = new FOrderedDictionaryMultiPair<int, string>();
        Assert.Empty(multi._Value);
    }

    [Fact]
    public void The_dictionary_enumerates_once_until_it_is_reset()
    {
        var d = Abc();
        var first = new List<string>();
        foreach (var p in d) first.Add(p._Key);
        Assert.Equal(new[] { "a", "b", "c" }, first);

        // The first loop left the position at the end, so this one finds nothing until Reset
        // rewinds it.
        var second = new List<string>();
        foreach (var p in d) second.Add(p._Key);
        Assert.Empty(second);

        d.Reset();
        var third = new List<string>();
        foreach (var p in d) third.Add(p._Key);
        Assert.Equal(new[] { "a", "b", "c" }, third);
    }
}
