/*
 * Breaks the fixture level in one way at a time and compares the validator's complete list of
 * issues with the expected text. Each case is a name that a theory row shares with an entry in
 * Cases; the entry edits a fresh FixtureContent through the helpers, and Check then saves and
 * validates it. The expected texts carry positions worked out from the fixture level, so moving
 * its ground or changing the hazard templates changes them too.
 */
using App.Validation;
using Xunit.Abstractions;

namespace App.Tests.Validation;

/// <summary>The hazards of the kit in the fixture level: a catwalk in place of the pad, carts and wind machines, one mistake at a time.</summary>
[Collection(ValidationCollection.Name)]
public sealed class HazardValidationTests
{
    /// <summary>
    /// Every expected issue starts with the scene's path, followed by the object's path within the
    /// scene.
    /// </summary>
    private const string F = "scenes/fixture.json: ";

    private readonly ITestOutputHelper _log;

    public HazardValidationTests(ITestOutputHelper log) => _log = log;

    private List<string> Check(FixtureContent content) => content.Validate(_log);

    // The player crosses the canal on a catwalk; the rival keeps an arc pad of its own.
    private static void CatwalkOverTheGap(FixtureContent c, string fields = """{"length": 10, "startWidth": 3, "endWidth": 1}""", float z = 30f)
    {
        // Takes the pad away from the player, leaving the catwalk as the way across. That is why a
        // catwalk that stops short also makes the end point unreachable.
        c.Override("Pad", """{"component": "PathTrampoline", "fields": {"whoCanFollow": "CanFollowNPC"}}""");
        // With two dollar signs only doubled braces are filled in, so the single ones stay as
        // JSON. The validator tests a point one metre beyond each end: z 30 and length 10 give 29
        // and 41, which land on the ground ending at 29.5 and starting at 40.5. Length 6 gives 37,
        // over the gap.
        c.Add($$"""{"template": "templates/hazards/catwalk.json", "name": "Catwalk", "position": [0, 0, {{z}}], "overrides": [{"component": "Catwalk", "fields": {{fields}}}]}""");
    }

    /// <summary>
    /// The text goes between the brackets as it is, so an empty string leaves an empty list and the
    /// template's own values apply. Overrides for the cart name the path "Cart", because its
    /// MovingHazard sits on a child object of that name.
    /// </summary>
    private static void Cart(FixtureContent c, string overrides = "") =>
        c.Add("""{"template": "templates/hazards/paint_cart.json", "name": "Cart", "position": [0, 0, 15], "overrides": [""" + overrides + "]}");

    /// <summary>
    /// Stands at z 60, on the far stretch (40.5 to 86). Its overrides need no path, as the
    /// components are on the template's own top object.
    /// </summary>
    private static void Wind(FixtureContent c, string overrides = "") =>
        c.Add("""{"template": "templates/hazards/wind_machine.json", "name": "Wind", "position": [0, 0, 60], "overrides": [""" + overrides + "]}");

    /// <summary>
    /// Attribute arguments must be constants, so the rows below pass a name and the edit is looked
    /// up here. A name without an entry throws KeyNotFoundException. The first entry is the
    /// control: all three hazards unchanged, with no issue expected.
    /// </summary>
    private static readonly Dictionary<string, Action<FixtureContent>> Cases = new()
    {
        ["a catwalk, a cart and a wind machine as the kit has them"] = c =>
        {
            CatwalkOverTheGap(c);
            Cart(c);
            Wind(c);
        },
        ["a catwalk that widens"] = c => CatwalkOverTheGap(c, """{"length": 10, "startWidth": 1, "endWidth": 2}"""),
        ["a catwalk too narrow to cross"] = c => CatwalkOverTheGap(c, """{"length": 10, "startWidth": 2, "endWidth": 0.3}"""),
        ["a catwalk on solid runway"] = c =>
        {
            // Added without CatwalkOverTheGap, so the player keeps the pad and the end point stays
            // reachable; only the misplaced catwalk is reported. Its tested points, z 4 and 16,
            // both lie on the first stretch.
            c.Add("""{"template": "templates/hazards/catwalk.json", "name": "Catwalk", "position": [0, 0, 5], "overrides": [{"component": "Catwalk", "fields": {"length": 10}}]}""");
        },
        ["a catwalk that stops short of the far side"] = c => CatwalkOverTheGap(c, """{"length": 6, "startWidth": 3, "endWidth": 1}"""),
        ["a cart without a path"] = c => Cart(c, """{"path": "Cart", "component": "MovingHazard", "fields": {"path": null}}"""),
        ["a cart whose path has one point"] = c =>
        {
            // The cart's path refers to this object by its id, while the issue names it by its
            // name. The single child is its one point.
            c.Add("""{"id": "lonely", "name": "Lonely path", "position": [0, 0, 15], "components": [{"type": "Waypoint"}], "children": [{"name": "Only point"}]}""");
            Cart(c, """{"path": "Cart", "component": "MovingHazard", "fields": {"path": {"ref": "lonely", "component": "Waypoint"}}}""");
        },
        ["a cart that costs nothing"] = c => Cart(c, """{"path": "Cart", "component": "MovingHazard", "fields": {"tasksOnContact": []}}"""),
        ["a cart that starts past its round"] = c => Cart(c, """{"path": "Cart", "component": "MovingHazard", "fields": {"startPhase": 1.5}}"""),
        ["a cart without a shuttle"] = c => Cart(c, """{"path": "Cart", "component": "MovingHazard", "fields": {"commonMoveList": []}}"""),
        ["a wind stronger than the player can steer"] = c => Wind(c, """{"component": "WindMachine", "fields": {"pushSpeed": 9}}"""),
        ["a wind machine without a trigger"] = c => Wind(c, """{"component": "BoxCollider", "fields": {"isTrigger": false}}"""),
    };

    /// <summary>
    /// Several issues are joined by line breaks in the order the validator gives them. The wind row
    /// shows that the limit lies below the side speed itself: 9 m/s is under 10 but not under 7.5.
    /// </summary>
    [Theory]
    [InlineData("a catwalk, a cart and a wind machine as the kit has them", "")]
    [InlineData("a catwalk that widens", F + "Catwalk: Catwalk does not narrow: startWidth 1 m, endWidth 2 m; expected endWidth below startWidth")]
    [InlineData("a catwalk too narrow to cross", F + "Catwalk: Catwalk endWidth 0.3 m is narrower than a runner can cross: expected 0.6 m or more")]
    [InlineData("a catwalk on solid runway", F + "Catwalk: the catwalk from (0, 0, 4) to (0, 0, 16) crosses no gap: both ends lie on the walkable area at x -3.1..3.1, z -9..29.5; expected it over the open ground between two stretches")]
    [InlineData("a catwalk that stops short of the far side", F + "Catwalk: the catwalk's far end at (0, 0, 37) is not over the walkable area: runners step off it into the gap\n"
        + F + "Player: cannot reach the end point 'Finish stage': it can run on the walkable area at x -3.1..3.1, z -9..29.5, but no trampoline that the player may use joins that to the end point's area at x -3.1..3.1, z 40.5..86")]
    [InlineData("a cart without a path", F + "Cart/Cart: MovingHazard has no path: expected a Waypoint whose children are the points it moves along; it stands still")]
    [InlineData("a cart whose path has one point", F + "Cart/Cart: MovingHazard's path 'Lonely path' has 1 point(s): expected at least 2 child objects to move between")]
    [InlineData("a cart that costs nothing", F + "Cart/Cart: MovingHazard's tasksOnContact change richness by 0 a contact: expected a ChangeRichness task with a negative richness, or touching it costs nothing")]
    [InlineData("a cart that starts past its round", F + "Cart/Cart: MovingHazard startPhase is 1.5: expected a share of one round from 0 to 1")]
    [InlineData("a cart without a shuttle", F + "Cart/Cart: MovingHazard has no ShuttleMovement in its movement lists: expected one to move it along its path; it stands still")]
    [InlineData("a wind stronger than the player can steer", F + "Wind: WindMachine pushSpeed 9 m/s leaves the player too little steering against it (side speed 10 m/s): expected under 7.5 m/s")]
    [InlineData("a wind machine without a trigger", F + "Wind: WindMachine has no enabled trigger collider on its own object: no runner ever sets it off")]
    public void Each_hazard_mistake_gives_its_issue(string mistake, string expected)
    {
        // A new copy for each case, so one mistake cannot carry over into the next.
        using var content = new FixtureContent();
        Cases[mistake](content);
        List<string> lines = Check(content);
        // Compares the whole list, so an extra, missing or reordered issue fails. Dropping empty
        // entries turns the control's empty text into an empty list.
        Assert.Equal(expected.Split('\n', StringSplitOptions.RemoveEmptyEntries), lines);
    }
}
