/*
 * Checks the one-line text form of a wardrobe in both directions: Format writes a version and
 * three key=value fields, and Parse turns such a line back into a state or refuses it. Parse takes
 * a fallback character, 'ruby' here, and reports through its return value and the out problem
 * together: a state with a null problem, or null with a text saying what is wrong. The tests need
 * no world or store, since the state is plain data.
 */
namespace Game.Tests.Wardrobe;

public class WardrobeStateTests
{
    [Fact]
    public void A_state_is_saved_as_one_versioned_line_and_read_back_the_same()
    {
        var state = new WardrobeState("skye");
        state.AddOwned("cap");
        state.AddOwned("hair_pink");
        state.AddWorn("hair_pink");

        string line = state.Format();
        WardrobeState? back = WardrobeState.Parse(line, "ruby", out string? problem);

        Assert.Equal("v1;character=skye;owned=cap,hair_pink;worn=hair_pink", line);
        Assert.Null(problem);
        Assert.NotNull(back);
        Assert.Equal("skye", back.Character);
        Assert.Equal(["cap", "hair_pink"], back.Owned);
        Assert.Equal(["hair_pink"], back.Worn);
        Assert.Equal(line, back.Format());
    }

    /// <summary>
    /// A missing character becomes the fallback passed to Parse, and a missing or empty list
    /// becomes an empty one. Repeats keep the place of the first: 'cap,cap,bow,cap' is read as cap,
    /// bow. The third line puts worn before owned, so Parse cannot rely on having met the owned ids
    /// first.
    /// </summary>
    [Theory]
    [InlineData("v1", "ruby", "", "")]
    [InlineData("v1;owned=;worn=", "ruby", "", "")]
    [InlineData("v1;worn=cap;character=kiko;owned=cap", "kiko", "cap", "cap")]
    [InlineData("v1;owned=cap,cap,bow,cap", "ruby", "cap,bow", "")]
    public void Fields_may_come_in_any_order_or_not_at_all_and_a_repeated_id_counts_once(string line, string character, string owned, string worn)
    {
        WardrobeState? state = WardrobeState.Parse(line, "ruby", out string? problem);

        // Passing problem as the message makes a failing case show why Parse refused the line.
        Assert.True(state is not null, problem);
        Assert.Equal((character, owned, worn), (state.Character, string.Join(',', state.Owned), string.Join(',', state.Worn)));
    }

    [Theory]
    [InlineData("", "does not start with a format number")]
    [InlineData("character=ruby", "does not start with a format number")]
    [InlineData("{\"owned\": [\"cap\"]}", "does not start with a format number")]
    [InlineData("v2;character=ruby", "format 2, from a newer version")]
    [InlineData("v0;character=ruby", "format 0 is not one this game wrote")]
    [InlineData("v1;character=ruby;character=maya", "'character' is given twice")]
    [InlineData("v1;colour=red", "'colour' is not one of character, owned, worn")]
    [InlineData("v1;owned", "'owned' is not key=value")]
    [InlineData("v1;owned=cap,,bow", "'' is not an id")]
    [InlineData("v1;owned=Cap", "'Cap' is not an id")]
    [InlineData("v1;worn=cap;x", "'x' is not key=value")]
    [InlineData("v1;character=", "the character '' is not an id")]
    [InlineData("v1;character=a b", "the character 'a b' is not an id")]
    [InlineData("v1;owned=aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", "is not an id")]
    public void A_line_that_is_not_of_this_format_is_refused_with_what_is_wrong(string line, string expected)
    {
        WardrobeState? state = WardrobeState.Parse(line, "ruby", out string? problem);

        Assert.Null(state);
        Assert.Contains(expected, problem);
    }

    [Fact]
    public void A_line_longer_than_a_wardrobe_can_be_is_refused_before_it_is_read()
    {
        // A thousand ids come to nearly 8000 characters, well past the limit of 4096 that the
        // message names.
        string line = "v1;owned=" + string.Join(',', Enumerable.Range(0, 1000).Select(i => "item" + i));

        Assert.Null(WardrobeState.Parse(line, "ruby", out string? problem));
        Assert.Contains("more than the 4096", problem);
        // A null line is refused by returning null as well, not by throwing.
        Assert.Null(WardrobeState.Parse(null, "ruby", out _));
    }
}
