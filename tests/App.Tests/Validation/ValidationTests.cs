/*
 * Checks the level rules by breaking a sound fixture level in one way at a time and comparing the
 * full list of issues. Each theory row names an entry in Mistakes and gives the text expected from
 * it. The test makes a new FixtureContent, lets the entry change its scene or files, and then
 * calls Check, which validates the result. Because the untouched fixture must give no issue at
 * all, every line reported after a change comes from that change.
 */
using App.Validation;
using Xunit.Abstractions;

namespace App.Tests.Validation;

[Collection(ValidationCollection.Name)]
public sealed class ValidationTests
{
    /// <summary>
    /// Start of the issue lines for the fixture scene; an object's name, "(scene)" or a JSON path
    /// follows it.
    /// </summary>
    private const string F = "scenes/fixture.json: ";

    /// <summary>
    /// The two areas leave a gap of 11 from z 29.5 to 40.5, which only a trampoline can bridge. The
    /// numbers come from the fixture's floor, so changing that floor means changing this text,
    /// RivalStuck and the fall zone rows together.
    /// </summary>
    private const string PlayerStuck = F + "Player: cannot reach the end point 'Finish stage': it can run on the walkable area at x -3.1..3.1, z -9..29.5, but no trampoline that the player may use joins that to the end point's area at x -3.1..3.1, z 40.5..86";

    /// <summary>
    /// Separate from PlayerStuck because a trampoline can be open to one kind of runner only: a row
    /// may expect either text or both, with the player's first.
    /// </summary>
    private const string RivalStuck = F + "Rival Amber: cannot reach the end point 'Finish stage': it can run on the walkable area at x -3.1..3.1, z -9..29.5, but no trampoline that rivals may use joins that to the end point's area at x -3.1..3.1, z 40.5..86";

    /// <summary>
    /// Shared ending of the three scale rows. The part before it differs, as it names the
    /// components, their scale in the world and whether that scale is the object's own or comes
    /// from a parent.
    /// </summary>
    private const string TurnedOver = "a zero or negative scale turns it over or flat, so a runner flips upside down and falls, and colliders and trampolines meet runners on the wrong side or not at all; use positive scales, and a rotation to turn it";

    private readonly ITestOutputHelper _log;

    public ValidationTests(ITestOutputHelper log) => _log = log;

    private List<string> Check(FixtureContent content) => content.Validate(_log);

    /// <summary>
    /// The baseline for the mistakes below: if the sound fixture reported anything, that line would
    /// turn up in their lists as well and fail them.
    /// </summary>
    [Fact]
    public void The_fixture_level_keeps_every_rule()
    {
        using var content = new FixtureContent();
        Assert.Empty(Check(content));
    }

    // A runner built by hand (the templates keep the collider on the root and the body first).
    private const string HandBuiltRival =
        """
        {"name": "Odd rival", "layer": "Runner", "position": [1.1, 0, 3], "components": [
          {"type": "RigidBody", "fields": {"useGravity": false, "freezeRotation": true}},
          {"type": "NavAgent", "fields": {"speed": 22}},
          {"type": "RunnerActor", "fields": {"tags": [{"asset": "assets/tags/rival.json"}], "richness": 4, "maxRichness": 12}},
          {"type": "AIControl", "fields": {"m_groundMask": ["Ground"], "startTarget": {"ref": "goal"}}}],
         "children": [CHILDREN]}
        """;

    /// <summary>
    /// HandBuiltRival has no collider on its root, so adding this child gives the rival one in the
    /// wrong place only.
    /// </summary>
    private const string CapsuleChild = """{"name": "Hitbox", "components": [{"type": "CapsuleCollider", "fields": {"radius": 0.28, "height": 1.8, "center": [0, 0.85, 0]}}]}""";

    /// <summary>
    /// Gives a hand-built rival its body. Its place among the children matters: put after the Badge
    /// sphere, it makes the badge the first renderer found.
    /// </summary>
    private const string ModelChild = """{"template": "templates/characters/runner.json", "name": "Model"}""";

    /// <summary>
    /// Attribute arguments must be constants, so the rows carry a key and the change itself is kept
    /// here. A key without a row is never run, and a row whose key is missing here fails with a
    /// KeyNotFoundException. Each change should break one rule only, since any further issue would
    /// fail the comparison.
    /// </summary>
    private static readonly Dictionary<string, Action<FixtureContent>> Mistakes = new()
    {
        ["actor status"] = c => c.Override("Player", """{"component": "CapsuleCollider", "fields": {"isTrigger": true}}"""),
        ["too few AI target pairs"] = c =>
        {
            // The second rival gets a startTarget so that the missing target rule stays quiet and
            // only the number of pairs is at fault.
            c.Add("""{"template": "templates/runners/rival_jade.json", "name": "Rival Jade", "position": [1.1, 0, 3], "overrides": [{"component": "AIControl", "fields": {"startTarget": {"ref": "goal"}}}]}""");
            // Both lists are cut to one entry, which makes one pair for the two rivals now in the
            // level.
            c.Override("Finish stage", """{"component": "EndPointControl", "fields": {"firstTargetForAI": [{"ref": "finish", "path": "Rival first stops/First 1"}], "secondTargetForAI": [{"ref": "finish", "path": "Rival places/Place 1"}]}}""");
        },
        ["dress bands with a hole"] = c => c.Override("Player", Bands("[9, 12], [7, 9], [3, 6], [0, 3]")),
        ["dress bands upside down"] = c => c.Override("Player", Bands("[0, 3], [3, 6], [6, 9], [9, 12]")),
        ["drag movement without its input module"] = c =>
        {
            // This empties the input list in the boot scene, not in the level. The issue is still
            // expected on the level's Player, because the rule compares the player's moves with
            // the hub that the boot scene brings along.
            FixtureContent.ObjectIn(c.Boot, "Input")["components"]![0]!["fields"]!["inputs"] = new System.Text.Json.Nodes.JsonArray();
            // The asset has to exist before the player refers to it; otherwise the level would
            // fail to load with a missing asset and the rule would not be reached.
            c.Write("assets/input/champion.json", """{"type": "ChampionMovementModule", "fields": {}}""");
            c.Override("Player", """{"component": "RunnerActor", "fields": {"playerMoveList": [{"asset": "assets/input/champion.json"}]}}""");
        },
        ["waypoint pad without a waypoint"] = c => c.Add(
            """{"template": "templates/trampolines/line.json", "name": "Swoop pad", "position": [1.2, 0, 10], "overrides": [{"component": "PathTrampoline", "fields": {"pathMode": "FollowWayPoint"}}]}"""),
        ["crumb outside the mask"] = c => c.Add(
            """{"name": "Crumb lost", "position": [1.8, 0.8, 20], "components": [{"type": "BoxCollider", "fields": {"isTrigger": true}}, {"type": "Crumb"}]}"""),
        ["no pad over the gap"] = c => c.Remove("Pad"),
        ["a pad for the player only"] = c => c.Override("Pad", """{"component": "PathTrampoline", "fields": {"whoCanFollow": "CanFollowPlayer"}}"""),
        ["a landing in the canal"] = c => c.Override("Pad", """{"path": "Landing", "position": [0, 0, 8]}"""),
        ["no fall zone"] = c => c.Remove("Fall zone"),
        ["a floor above the fall zone"] = c => c.Add("""{"name": "Canal bed", "position": [0, -2, 35], "components": [{"type": "BoxCollider", "fields": {"size": [10, 0.5, 10]}}]}"""),
        ["collider below the runner's root"] = c => c.Add(HandBuiltRival.Replace("CHILDREN", CapsuleChild + ", " + ModelChild)),
        ["first renderer not the body"] = c => c.Add(HandBuiltRival.Replace("CHILDREN",
            """{"name": "Badge", "position": [0, 2, 0], "components": [{"type": "MeshRenderer", "fields": {"primitive": "Sphere"}}]}, """ + ModelChild)
            .Replace("\"components\": [\n", "\"components\": [{\"type\": \"CapsuleCollider\"},\n")),
        ["a trampoline without a trigger"] = c => c.Add(
            """{"template": "templates/trampolines/jump.json", "name": "Hop pad", "position": [1.1, 0, 12], "overrides": [{"component": "BoxCollider", "fields": {"isTrigger": false}}]}"""),
        ["a pad off the track"] = c => c.Add("""{"template": "templates/trampolines/jump.json", "name": "Lost pad", "position": [9, 0, 12]}"""),
        ["a jump pad for the player only"] = c =>
        {
            // The fixture's own pad has to go first, as it carries player and rivals over the gap
            // and would hide what the jump pad can or cannot do.
            c.Remove("Pad");
            // The pad stands at z 28, which is 1.5 before the edge at 29.5. With the template's
            // jump the player gets across, so only the rival is expected to be stuck.
            c.Add("""{"template": "templates/trampolines/jump.json", "name": "Jump pad", "position": [0, 0, 28], "overrides": [{"component": "JumpTrampoline", "fields": {"whoCanJump": "CanJumpPlayer"}}]}""");
        },
        ["a jump too short for the gap"] = c =>
        {
            c.Remove("Pad");
            // The same pad with an initial jump velocity of 2: now the player falls short as well,
            // so both are reported. Rivals are shut out by whoCanJump whatever the strength.
            c.Add("""{"template": "templates/trampolines/jump.json", "name": "Jump pad", "position": [0, 0, 28], "overrides": [{"component": "JumpTrampoline", "fields": {"whoCanJump": "CanJumpPlayer", "player_jumpDesc": {"m_initialJumpVelotity": 2}}}]}""");
        },
        ["a rival without a target"] = c => c.Override("Rival Amber", """{"component": "AIControl", "fields": {"startTarget": null}}"""),
        ["no walkable polygons"] = c => c.Remove("Nav floor"),
        ["no end point"] = c => c.Remove("Finish stage"),
        ["an end spot missing"] = c => c.Override("Finish stage", """{"component": "EndPointControl", "fields": {"eliteTr": null}}"""),
        ["a clip that does not exist"] = c => c.Override("Player", """{"component": "PlayerControl", "fields": {"runClip": {"asset": "clips/runner/sprint.json"}}}"""),
        ["a template that does not exist"] = c => c.Add("""{"template": "templates/props/fountain.json", "position": [5, 0, 10]}"""),
        ["a rival turned over by its scale"] = c => c.Override("Rival Amber", """{"scale": [1, -1, 1]}"""),
        ["a flat trampoline"] = c => c.Override("Pad", """{"scale": [1, 0, 1]}"""),
        ["a collider under a mirrored parent"] = c => c.Add(
            """{"name": "Mirror", "position": [2.5, 0, 5], "scale": [-1, 1, 1], "children": [{"name": "Post", "components": [{"type": "BoxCollider"}]}]}"""),
    };

    /// <summary>
    /// Builds a DressChanger override from ranges written as "[min, max], [min, max]", listed from
    /// the highest band to the lowest. The rule reads a band as open at its minimum and closed at
    /// its maximum, so [7, 9] followed by [3, 6] leaves (6, 7] uncovered.
    /// </summary>
    private static string Bands(string ranges)
    {
        // Outfits are handed out by position in the list, not by richness. A fifth band or later
        // would reuse the last one, through the Math.Min below.
        string[] outfits = ["PARTYMODE", "BEAUTIFUL", "DECENT", "UGLY"];
        // "[9, 12], [7, 9]" splits into "[9, 12" and "7, 9]"; trimming the brackets and splitting
        // again gives 9 and 12, then 7 and 9. The separators must be written exactly so, with one
        // space after each comma.
        var bands = ranges.Split("], [").Select(r => r.Trim('[', ']').Split(", ")).ToList();
        // The numbers stay text and go into the JSON as they are. A band counts as the lowest only
        // if its minimum is written exactly "0", wherever it stands in the list, so the
        // upside-down case marks its first band.
        IEnumerable<string> entries = bands.Select((b, i) =>
            $$"""{"minRichness": {{b[0]}}, "maxRichness": {{b[1]}}, "isLowest": {{(b[0] == "0" ? "true" : "false")}}, "activeList": [{"ref": "player", "path": "Model/Body/Outfit_{{outfits[Math.Min(i, 3)]}}"}]}""");
        // The closing brackets end, in turn, the constraints list, dressChangeData, fields and the
        // override itself.
        return """{"component": "DressChanger", "fields": {"dressChangeData": {"allDressParts": [], "constraints": [""" + string.Join(", ", entries) + "]}}}";
    }

    /// <summary>
    /// An expected text may hold several issues, parted by line breaks and in the order they are
    /// reported. The rows with $.objects[0] and $.objects[13] name places in the fixture's object
    /// list, so rearranging that list can change them. In the fall zone rows the uncovered area is
    /// smaller than the gap, by 0.4 on each side in x and 0.7 at each end in z.
    /// </summary>
    [Theory]
    [InlineData("actor status", F + "Player: RunnerActor: Issue--'Uses 3D collider events but does not have any collider that is NOT set as trigger.'")]
    [InlineData("too few AI target pairs", F + "Finish stage: 1 AI target pair for 2 rivals: the second rival to arrive and any after it stop there with \"Target null!\"")]
    [InlineData("dress bands with a hole", F + "Player: dress bands leave richness (6, 7] in no band: the runner's state there is Invalid, and a player arriving so at the end point gets \"Invalid operation!\"")]
    [InlineData("dress bands upside down", F + "Player: dress bands are not listed from the highest to the lowest: band 1 (3, 6] comes after band 0 (0, 3], so the dress levels come out the wrong way round")]
    [InlineData("drag movement without its input module", F + "Player: playerMoveList holds a ChampionMovementModule but the input hub (VInput) has no RunnerInputModule: it stops with \"serious BUG!!!\"")]
    [InlineData("waypoint pad without a waypoint", F + "Swoop pad: PathTrampoline follows a waypoint (FollowWayPoint) but has no Waypoint in its hierarchy: it sends nobody")]
    [InlineData("crumb outside the mask", F + "Crumb lost: Crumb is on layer 'Default', outside the interestPointMask of 'Rival Amber' (Crumb): its probes never see it")]
    [InlineData("no pad over the gap", PlayerStuck + "\n" + RivalStuck)]
    [InlineData("a pad for the player only", RivalStuck)]
    [InlineData("a landing in the canal", F + "Pad: its landing 'Landing' at (-1.1, 0, 35.5) is not over the walkable area: runners land in the gap" + "\n" + PlayerStuck)]
    [InlineData("no fall zone", F + "Nav floor: the gap at x -3.1..3.1, z 29.5..40.5 has no fall zone under it at x -2.7..2.7, z 30.2..39.8: a runner who falls there never dies")]
    [InlineData("a floor above the fall zone", F + "Nav floor: the gap at x -3.1..3.1, z 29.5..40.5 has no fall zone under it at x -2.7..2.7, z 30.2..39.8: a runner who falls there lands on something solid before any fall zone and never dies")]
    [InlineData("collider below the runner's root", F + "Odd rival: the runner's collider is not on its root object (its collider is on 'Hitbox'): pickups, trampolines, fall zones and the end point look for the runner's controls on the object whose collider enters them")]
    [InlineData("first renderer not the body", F + "Odd rival: the runner's first renderer is 'Badge' (MeshRenderer), not part of its body (under 'Body'): its controls size their ground and side probes from that renderer's bounds")]
    [InlineData("a trampoline without a trigger", F + "Hop pad: JumpTrampoline has no enabled trigger collider on its own object: no runner ever sets it off")]
    [InlineData("a pad off the track", F + "Lost pad: the pad at (9, 0, 12) is not over the walkable area: runners cannot reach it")]
    [InlineData("a jump pad for the player only", RivalStuck)]
    [InlineData("a jump too short for the gap", PlayerStuck + "\n" + RivalStuck)]
    [InlineData("a rival without a target", F + "Rival Amber: the rival's AIControl has no startTarget: it never sets off")]
    [InlineData("no walkable polygons", F + "(scene): the level has no walkable polygons (NavSurface): the rivals cannot run and the track cannot be checked")]
    [InlineData("no end point", F + "(scene): the level has no end point (EndPointControl): it can never be won")]
    [InlineData("an end spot missing", F + "Finish stage: eliteTr is not set: a player arriving at dress level 3 has no spot to walk to")]
    [InlineData("a clip that does not exist", F + "$.objects[0].overrides[0].fields.runClip.asset: the asset 'clips/runner/sprint.json' does not exist (looked for clips/runner/sprint.json)")]
    [InlineData("a template that does not exist", F + "$.objects[13].template: the template 'templates/props/fountain.json' does not exist (looked for templates/props/fountain.json)")]
    [InlineData("a rival turned over by its scale", F + "Rival Amber: RunnerActor, CapsuleCollider with the scale (1, -1, 1) in the world (its own scale is (1, -1, 1)): " + TurnedOver)]
    [InlineData("a flat trampoline", F + "Pad: PathTrampoline, BoxCollider with the scale (1, 0, 1) in the world (its own scale is (1, 0, 1)): " + TurnedOver)]
    [InlineData("a collider under a mirrored parent", F + "Mirror/Post: BoxCollider with the scale (-1, 1, 1) in the world ('Mirror' above it has the scale (-1, 1, 1)): " + TurnedOver)]
    public void Each_mistake_gives_its_issue(string mistake, string expected)
    {
        // A new fixture for each row keeps one mistake from leaking into the next.
        using var content = new FixtureContent();
        // The change must be made before Check, which validates the content as it stands at that
        // moment.
        Mistakes[mistake](content);
        List<string> lines = Check(content);
        // The whole list is compared, so a missing issue, an extra one or a different order fails.
        // Taking the pad away, for instance, must give exactly PlayerStuck and then RivalStuck.
        Assert.Equal(expected.Split('\n', StringSplitOptions.RemoveEmptyEntries), lines);
    }
}
