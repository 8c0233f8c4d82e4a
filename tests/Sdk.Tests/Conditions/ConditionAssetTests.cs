/*
 * Checks the synchronous condition assets: how they combine their entries, what an empty list
 * means, how they are cloned and how they load from JSON. Counted and CountedComplex stand in as
 * entries that tally their calls, which exposes entries skipped by an early exit. An asset is true
 * unless an entry is false, and null entries do not affect the result. The loading test goes
 * through real files in a temporary folder.
 */
using Engine;
using Engine.Data;
using Engine.Diagnostics;
using VorlaSDK.PredicateLib;

namespace Sdk.Tests.Conditions;

public sealed class ConditionAssetTests
{
    private sealed class Counted : ICondition
    {
        public bool result;
        public int calls;

        public bool Validate()
        {
            calls++;
            return result;
        }
    }

    private sealed class CountedComplex : IConditionComplex
    {
        public GamePredicate? predicate;
        public int calls;

        public GamePredicate? Validate()
        {
            calls++;
            return predicate;
        }
    }

    [Fact]
    public void A_simple_asset_evaluates_every_entry_after_a_false_one_and_skips_empty_entries()
    {
        var first = new Counted { result = false };
        var second = new Counted { result = true };
        var asset = DataAsset.Create<ConditionAsset>();
        // The false entry comes first and the null sits in the middle, so a call on the last one
        // proves that neither ends the loop.
        asset.conditions!.AddRange(new ICondition?[] { first, null, second });

        Assert.False(asset.Validate());
        Assert.Equal(1, first.calls);
        Assert.Equal(1, second.calls);

        first.result = true;
        Assert.True(asset.Validate());
    }

    [Fact]
    public void A_complex_asset_evaluates_every_predicate_and_counts_an_absent_one_as_true()
    {
        int orCalls = 0;
        var failing = new CountedComplex { predicate = new GamePredicate(null, null).And(() => false) };
        var absent = new CountedComplex { predicate = null };
        // True whenever it runs, and it counts runs of the callback itself, whereas calls only
        // counts how often the entry was asked for its predicate.
        var counting = new CountedComplex { predicate = new GamePredicate(null, null).Or(() => ++orCalls > 0) };
        var asset = DataAsset.Create<ConditionComplexAsset>();
        asset.conditions!.AddRange(new IConditionComplex?[] { failing, absent, null, counting });

        Assert.False(asset.Validate());
        Assert.Equal(new[] { 1, 1, 1 }, new[] { failing.calls, absent.calls, counting.calls });
        Assert.Equal(1, orCalls);

        // Without the failing entry, an absent predicate, an empty slot and a true predicate
        // remain, and none of them makes the asset false.
        asset.conditions.RemoveAt(0);
        Assert.True(asset.Validate());
    }

    [Fact]
    public void Every_asset_kind_comes_into_use_with_an_empty_list_that_validates_true()
    {
        var simple = DataAsset.Create<ConditionAsset>();
        var complex = DataAsset.Create<ConditionComplexAsset>();
        Assert.NotNull(DataAsset.Create<ConditionAsyncAsset>().conditions);
        Assert.NotNull(DataAsset.Create<ConditionAsyncComplexAsset>().conditions);
        Assert.Empty(simple.conditions!);
        Assert.True(simple.Validate());
        Assert.True(complex.Validate());
    }

    [Fact]
    public void A_clone_is_a_private_copy_with_its_own_entries()
    {
        var asset = DataAsset.Create<ConditionAsset>();
        asset.conditions!.Add(new ConstantCondition { isTrue = false });

        var copy = (ConditionAsset)asset.GetClone();
        ((ConstantCondition)copy.conditions![0]!).isTrue = true;

        Assert.NotSame(asset, copy);
        Assert.True(copy.Validate());
        Assert.False(asset.Validate());
    }

    [Fact]
    public void Stored_assets_name_their_entries_by_class_and_load_into_working_conditions()
    {
        // The random name keeps runs that overlap from using the same folder.
        string root = Path.Combine(Path.GetTempPath(), "sdk-conditions-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            File.WriteAllText(Path.Combine(root, "gate.json"), """
                {"type": "ConditionAsset", "fields": {"conditions": [
                  {"$type": "ConstantCondition", "isTrue": true},
                  null,
                  {"$type": "ConstantCondition", "isTrue": false}
                ]}}
                """);
            // Leaves the conditions field out, to show that a loaded asset still ends up with a
            // usable list.
            File.WriteAllText(Path.Combine(root, "empty.json"), """{"type": "ConditionComplexAsset", "fields": {}}""");
            var types = new TypeRegistry();
            // Has to precede the loads, because the JSON refers to classes of this assembly by
            // name.
            types.AddAssembly(typeof(ConditionAsset).Assembly);
            var loader = new ContentLoader(root, new Log(), types);

            var gate = loader.LoadAsset<ConditionAsset>("gate.json");
            var empty = loader.LoadAsset<ConditionComplexAsset>("empty.json");

            // The null in the file keeps its place in the list; the false comes from the third
            // entry.
            Assert.Equal(3, gate.conditions!.Count);
            Assert.False(gate.Validate());
            Assert.NotNull(empty.conditions);
            Assert.True(empty.Validate());
        }
        finally
        {
            // Runs even when an assertion above fails, so no folder is left behind.
            Directory.Delete(root, recursive: true);
        }
    }
}
