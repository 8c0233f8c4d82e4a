/*
 * Tests the equality and null helpers of DSUtil and the duplicate removal of ListExt. Name is a
 * record, so two instances with the same text are equal by value yet distinct objects, which lets
 * the cases tell identity from equality. A last group uses a destroyed engine object to show that
 * these null tests look at the reference, not at whether the object still exists.
 */
using Engine;
using VorlaSDK.CoreDataLib;

namespace Sdk.Tests.CoreData;

public sealed class DSUtilTests
{
    public sealed record Name(string Text);

    public static TheoryData<Name?, Name?, bool, bool> ReferenceCases() => new()
    {
        // t1, t2, useOptimization, expected
        { Shared, Shared, true, true },
        { Shared, new Name("x"), true, false },
        { Shared, new Name("x"), false, true },
        { Shared, new Name("y"), false, false },
        { null, null, true, true },
        { null, null, false, true },
        { Shared, null, false, false },
        { null, Shared, false, false },
    };

    /// <summary>
    /// Initialised before xUnit calls ReferenceCases, since that is a method and builds its rows on
    /// demand.
    /// </summary>
    private static readonly Name Shared = new("x");

    [Theory]
    [MemberData(nameof(ReferenceCases))]
    public void Reference_equality_follows_the_optimization_flag(Name? a, Name? b, bool useOptimization, bool expected)
    {
        // With the flag on, Shared and a new Name("x") differ as objects; with it off, record
        // equality makes them equal.
        Assert.Equal(expected, DSUtil.IsEqual(a, b, false, useOptimization));
    }

    [Fact]
    public void Two_argument_equality_is_always_identity_and_value_types_compare_by_value()
    {
        Assert.False(DSUtil.IsEqual(new Name("x"), new Name("x"), false));
        Assert.True(DSUtil.IsEqual(Shared, Shared, false));
        Assert.True(DSUtil.IsEqual(7, 7, true, true));
        Assert.True(DSUtil.IsEqual(7, 7, true, false));
        Assert.False(DSUtil.IsNull(0, true, true));
        Assert.True(DSUtil.IsNull<Name?>(null, false, true));
        Assert.True(DSUtil.IsNull<Name?>(null, false));
    }

    [Fact]
    public void A_destroyed_engine_object_is_not_null_for_the_raw_test()
    {
        var world = new World();
        SceneObject obj = world.CreateObject("gone");
        world.DestroyImmediate(obj);
        Assert.False(obj.Exists());
        Assert.False(DSUtil.IsNull(obj, false, true));
        Assert.False(DSUtil.IsNull(obj, true));
        // The destroyed object is still a usable key, because the key check takes it as non-null.
        var d = new FOrderedDictionary<SceneObject, int>();
        Assert.True(d.AddValue(obj, 1, true));
        Assert.True(d.ContainsKey(obj, true));
    }

    [Fact]
    public void RemoveDuplicates_keeps_first_occurrences_in_order_and_leaves_the_input()
    {
        var input = new List<string> { "a", "b", "a", "c", "b" };
        Assert.Equal(new[] { "a", "b", "c" }, ListExt.RemoveDuplicates(input));
        Assert.Equal(5, input.Count);
    }
}
