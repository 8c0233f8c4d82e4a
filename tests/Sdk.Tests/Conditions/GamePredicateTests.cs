/*
 * Checks how GamePredicate combines its AND and OR callbacks, and how the factory wraps callbacks
 * and predicates as conditions. Callbacks made by Check note their name in _calls when they run,
 * so a test sees both the result and which callbacks were reached. The main cases are written as
 * short strings that Parse turns into names and results.
 */
using VorlaSDK.PredicateLib;

namespace Sdk.Tests.Conditions;

public sealed class GamePredicateTests
{
    private readonly List<string> _calls = new();

    private GamePredicateDelegate Check(string name, bool result) => () =>
    {
        _calls.Add(name);
        return result;
    };

    /// <summary>
    /// AND stops at its first false and OR at its first true. The OR list runs even after AND has
    /// passed, and one true there outweighs a failed AND. With no AND entries, an OR list without a
    /// true gives false.
    /// </summary>
    public static TheoryData<string, string, bool, string> Cases => new()
    {
        // AND list, OR list (name=result, comma separated), expected result, callbacks called in order
        { "", "", true, "" },
        { "a=1,b=1", "", true, "a,b" },
        { "a=0,b=1", "", false, "a" },
        { "a=1,b=0,c=1", "", false, "a,b" },
        { "", "a=0,b=1,c=1", true, "a,b" },
        { "", "a=0,b=0", false, "a,b" },
        { "a=1", "c=0", true, "a,c" },
        { "a=1", "c=1,d=1", true, "a,c" },
        { "a=0", "c=0,d=1", true, "a,c,d" },
        { "a=0", "c=0,d=0", false, "a,c,d" },
        { "a=0,b=1", "c=1", true, "a,c" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lists_are_evaluated_in_order_with_their_own_early_exits(string and, string or, bool expected, string called)
    {
        var predicate = new GamePredicate(null, null);
        foreach (var (name, result) in Parse(and)) predicate.And(Check(name, result));
        foreach (var (name, result) in Parse(or)) predicate.Or(Check(name, result));

        Assert.Equal(expected, predicate.Validate());
        Assert.Equal(called, string.Join(",", _calls));
    }

    [Fact]
    public void Calls_chain_on_the_same_predicate_and_removing_all_conditions_satisfies_it()
    {
        var predicate = new GamePredicate(null, null);
        Assert.Same(predicate, predicate.And(Check("a", false)).Or(Check("b", false)));
        Assert.False(predicate.Validate());

        Assert.Same(predicate, predicate.RemoveAllConditions());
        Assert.Null(predicate.andCondition);
        Assert.Null(predicate.orConditions);
        // The earlier Validate logged both callbacks, so the log must be emptied to show that
        // removed ones no longer run.
        _calls.Clear();
        Assert.True(predicate.Validate());
        Assert.Empty(_calls);
    }

    [Fact]
    public void Factory_conditions_wrap_callbacks_and_predicates()
    {
        ICondition plain = PredicateFactory.Get(Check("p", false), null);
        ICondition complex = PredicateFactory.Get(new GamePredicate(null, null).Or(Check("q", true)), null);

        Assert.IsType<Condition>(plain);
        Assert.IsType<ConditionComplex>(complex);
        Assert.False(plain.Validate());
        Assert.True(complex.Validate());
        Assert.Equal("p,q", string.Join(",", _calls));
        Assert.True(new Condition(null, null).Validate());
        Assert.True(new ConditionComplex(null, null).Validate());
    }

    /// <summary>
    /// "a=1,b=0" gives (a, true) and (b, false). Dropping empty pieces makes "" an empty list;
    /// otherwise the index [1] would be out of range.
    /// </summary>
    private static IEnumerable<(string, bool)> Parse(string list)
        => list.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(e => (e.Split('=')[0], e.Split('=')[1] == "1"));
}
