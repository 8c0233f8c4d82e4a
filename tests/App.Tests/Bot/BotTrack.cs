/*
 * Builds the JSON text of a small test level through chained calls. Each piece method formats its
 * numbers into JSON text, stores it and returns the same instance, while a gap is also remembered
 * so that the ground can be cut later. ToJson puts the camera, player, end point and HUD first,
 * then the ground slabs, the side walls and the stored pieces. Objects find each other through
 * string ids, so an id and its references must change together. The text also names layers and
 * asset files that BotContent writes, so the two classes must agree.
 */
using System.Globalization;
using System.Text;

namespace App.Tests.Bot;

/// <summary>
/// A level scene file built in code: a straight track along +z, 8 m wide with side walls, the
/// player at the start (richness 3 of 5, four dress bands), an end point with its four spots at
/// the far end, and the HUD with both result panels and their buttons. Pieces are added with
/// the methods below; <see cref="ToJson"/> gives the file.
/// </summary>
public sealed class BotTrack
{
    /// <summary>
    /// The ground, fall zones, wind boxes and end trigger are all twice this wide, 8 m. The cart
    /// paths and end spots use literal x values up to 3 and do not follow a change here.
    /// </summary>
    public const float HalfWidth = 4f;

    /// <summary>
    /// Ready JSON fragments in call order, pasted unescaped into the file. ToJson only reads them,
    /// so calling it twice gives the same text.
    /// </summary>
    private readonly List<string> _objects = new();
    /// <summary>
    /// Kept apart from the fragments because the ground can only be cut once every gap is known;
    /// gaps may be added in any order.
    /// </summary>
    private readonly List<(float From, float To)> _gaps = new();
    /// <summary>
    /// One counter serves both pickups and carts, so cart numbers can skip: a pickup followed by a
    /// cart gives "Good 0" and "path1".
    /// </summary>
    private int _ids;

    public BotTrack(float length = 120f) => Length = length;

    /// <summary>Distance from the start to the end point.</summary>
    public float Length { get; }

    /// <summary>A pickup adding richness and one coin.</summary>
    public BotTrack Good(float x, float z, float richness = 1f) =>
        Pickup("Good", x, z, $$$"""[{"tag": {"asset": "assets/coin.json"}, "pickable_value": 1}]""", $$$"""[{"$type": "ChangeRichness", "richness": {{{F(richness)}}}}]""");

    /// <summary>A pickup taking richness away (2 by default: the second one empties a fresh runner).</summary>
    public BotTrack Bad(float x, float z, float richness = -2f) =>
        Pickup("Bad", x, z, "[]", $$$"""[{"$type": "ChangeRichness", "richness": {{{F(richness)}}}}]""");

    /// <summary>
    /// The task list is empty, so a coin raises the coin stat without touching richness, whereas
    /// Good does both.
    /// </summary>
    public BotTrack Coin(float x, float z) =>
        Pickup("Coin", x, z, $$$"""[{"tag": {"asset": "assets/coin.json"}, "pickable_value": 1}]""", "[]");

    /// <summary>No ground from <paramref name="from"/> to <paramref name="to"/>, with a fall zone below.</summary>
    public BotTrack Gap(float from, float to)
    {
        _gaps.Add((from, to));
        // Boxes are placed by their centre: Gap(50, 58) gives a zone at z 54 that is 8 long. In
        // height it spans y -5 to -3, below the slabs' underside at -1, so a runner on intact
        // ground does not reach it.
        float mid = (from + to) / 2f, len = to - from;
        _objects.Add($$$"""{"name": "Fall zone", "layer": "FallZone", "position": [0, -4, {{{F(mid)}}}], "components": [{"type": "BoxCollider", "fields": {"isTrigger": true, "size": [{{{F(2 * HalfWidth)}}}, 2, {{{F(len)}}}]}}, {"type": "FallZone"}]}""");
        return this;
    }

    /// <summary>A jump pad 2 m wide (the player's default jump: about a second in the air).</summary>
    public BotTrack JumpPad(float x, float z)
    {
        _objects.Add($$$"""{"name": "Jump pad", "layer": "Trampoline", "position": [{{{F(x)}}}, 0.25, {{{F(z)}}}], "components": [{"type": "BoxCollider", "fields": {"isTrigger": true, "size": [2, 0.5, 1]}}, {"type": "JumpTrampoline"}]}""");
        return this;
    }

    /// <summary>A solid block standing on the track.</summary>
    public BotTrack Block(float x, float z, float width = 2f, float depth = 1f)
    {
        // Centred at y 1 and 2 m high, it stands on the ground's top at y 0. The x is the middle,
        // not an edge: x -2 with width 4 covers -4 to 0 and leaves the right half open.
        _objects.Add($$$"""{"name": "Block", "position": [{{{F(x)}}}, 1, {{{F(z)}}}], "components": [{"type": "BoxCollider", "fields": {"size": [{{{F(width)}}}, 2, {{{F(depth)}}}]}}]}""");
        return this;
    }

    /// <summary>A paint cart sliding between x -3 and 3 at <paramref name="z"/>, costing 2 richness a contact (the shuttle asset is <see cref="BotContent"/>'s).</summary>
    public BotTrack Cart(float z, float speed, float phase)
    {
        // Taken once and reused, because the path's id and the reference to it in the cart must
        // carry the same number.
        int id = _ids++;
        _objects.Add($$$"""{"id": "path{{{id}}}", "name": "Cart path {{{id}}}", "components": [{"type": "Waypoint"}], "children": [{"name": "A", "position": [-3, 0.5, {{{F(z)}}}]}, {"name": "B", "position": [3, 0.5, {{{F(z)}}}]}]}""");
        // Speed and phase are set on the hazard, so carts with different timing can share one
        // shuttle asset. The runner is touched by the trigger on the Pickup layer; the solid
        // Bumper sits on the Hazard layer, which BotContent's project file lists as ignored
        // against Runner.
        _objects.Add($$$"""{"name": "Cart {{{id}}}", "layer": "Pickup", "position": [0, 0.5, {{{F(z)}}}], "components": [{"type": "RigidBody", "fields": {"isKinematic": true, "useGravity": false}}, {"type": "BoxCollider", "fields": {"isTrigger": true, "size": [1.5, 1.4, 1.1]}}, {"type": "MovingHazard", "fields": {"path": {"ref": "path{{{id}}}", "component": "Waypoint"}, "speed": {{{F(speed)}}}, "startPhase": {{{F(phase)}}}, "commonMoveList": [{"asset": "assets/shuttle.json"}], "tasksOnContact": [{"$type": "ChangeRichness", "richness": -2}]}}], "children": [{"name": "Bumper", "layer": "Hazard", "components": [{"type": "BoxCollider", "fields": {"size": [1, 1, 1]}}]}]}""");
        return this;
    }

    /// <summary>A wind machine over z <paramref name="from"/> to <paramref name="to"/>, blowing right at <paramref name="push"/> m/s.</summary>
    public BotTrack Wind(float from, float to, float push)
    {
        // The box is raised by 1, so it covers y 0 to 2 across the full width. Wind(15, 110) is
        // centred at z 62.5 and 95 long.
        _objects.Add($$$"""{"name": "Wind", "layer": "Pickup", "position": [0, 0, {{{F((from + to) / 2f)}}}], "components": [{"type": "BoxCollider", "fields": {"isTrigger": true, "center": [0, 1, 0], "size": [{{{F(2 * HalfWidth)}}}, 2, {{{F(to - from)}}}]}}, {"type": "WindMachine", "fields": {"pushSpeed": {{{F(push)}}}}}]}""");
        return this;
    }

    /// <summary>A catwalk of eight planks from <paramref name="z"/>, <paramref name="length"/> m long, narrowing from 3 m to <paramref name="endWidth"/>, centred on <paramref name="x"/>.</summary>
    public BotTrack Catwalk(float x, float z, float length, float endWidth)
    {
        // Planks get no position or size here, since the length and widths go to the Catwalk
        // component on their parent. They need the Ground layer because the player's ground mask
        // names only that one.
        string planks = string.Join(", ", Enumerable.Range(0, 8).Select(i => $$$"""{"name": "Plank {{{i}}}", "layer": "Ground", "components": [{"type": "BoxCollider"}]}"""));
        // Here z is the near end, not the middle. The ground is not opened by this call, so pair
        // it with a gap: Gap(40, 56) is bridged by a catwalk at z 40 with length 16.
        _objects.Add($$$"""{"name": "Catwalk", "position": [{{{F(x)}}}, 0, {{{F(z)}}}], "components": [{"type": "Catwalk", "fields": {"length": {{{F(length)}}}, "startWidth": 3, "endWidth": {{{F(endWidth)}}}}}], "children": [{{{planks}}}]}""");
        return this;
    }

    /// <summary>
    /// Both stats and tasks must be complete JSON arrays, "[]" for none, as they are pasted in as
    /// they stand.
    /// </summary>
    private BotTrack Pickup(string name, float x, float z, string stats, string tasks)
    {
        _objects.Add($$$"""{"name": "{{{name}}} {{{_ids++}}}", "layer": "Pickup", "position": [{{{F(x)}}}, 0.5, {{{F(z)}}}], "components": [{"type": "BoxCollider", "fields": {"isTrigger": true}}, {"type": "Pickable", "fields": {"statsToAdd": {{{stats}}}, "tasksOnEquip": {{{tasks}}}}}]}""");
        return this;
    }

    public string ToJson()
    {
        var objects = new List<string>
        {
            """{"name": "Main Camera", "tag": "MainCamera", "position": [0, 6, -8], "rotation": [25, 0, 0], "components": [{"type": "Camera"}]}""",
            Player(),
            EndPoint(),
            Hud(),
        };
        objects.AddRange(Ground());
        // The walls run from z -10 to Length + 20, the same span as the ground, and do not break
        // at gaps. For a length of 120 they are 150 long with their middle at 65.
        float wallLength = Length + 30f, wallMid = wallLength / 2f - 10f;
        // The walls are 1 m thick and centred at x -4.5 and 4.5, so their inner faces meet the
        // ground's edges at -4 and 4.
        foreach (float side in new[] { -1f, 1f })
            objects.Add($$$"""{"name": "Wall", "layer": "Side", "tag": "side", "position": [{{{F(side * (HalfWidth + 0.5f))}}}, 1, {{{F(wallMid)}}}], "components": [{"type": "BoxCollider", "fields": {"size": [1, 2, {{{F(wallLength)}}}]}}]}""");
        objects.AddRange(_objects);
        var sb = new StringBuilder("{\"objects\": [\n");
        // Commas go only between entries, so no trailing comma spoils the JSON; an entry may
        // itself hold several objects, as EndPoint's does.
        sb.AppendJoin(",\n", objects);
        sb.Append("\n]}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Walks the gaps from near to far and yields the slabs between them. With length 100 and a gap
    /// from 50 to 58, the slabs are -10 to 50 and 58 to 120.
    /// </summary>
    private IEnumerable<string> Ground()
    {
        float start = -10f, end = Length + 20f;
        // The empty gap appended at the far end makes the loop yield the last slab, and the only
        // one when there are no gaps.
        foreach ((float from, float to) in _gaps.OrderBy(g => g.From).Append((end, end)))
        {
            if (from > start) yield return GroundPiece(start, from);
            // The maximum keeps the start from moving back when one gap lies inside another: after
            // 40 to 60, a gap from 45 to 50 leaves it at 60.
            start = Math.Max(start, to);
        }
    }

    /// <summary>
    /// Centred at y -0.5 and 1 m thick, so the running surface is at y 0.
    /// </summary>
    private static string GroundPiece(float from, float to) =>
        $$$"""{"name": "Ground", "layer": "Ground", "position": [0, -0.5, {{{F((from + to) / 2f)}}}], "components": [{"type": "BoxCollider", "fields": {"size": [{{{F(2 * HalfWidth)}}}, 1, {{{F(to - from)}}}]}}]}""";

    /// <summary>
    /// The HUD reads coins through the component id "absorber". The masks must keep naming the
    /// layers used by the slabs, planks and walls, or the runner no longer recognises them.
    /// </summary>
    private static string Player() =>
        """
        {"id": "player", "name": "Player", "layer": "Runner", "position": [0, 0.5, 0], "components": [
          {"type": "RigidBody", "fields": {"useGravity": false, "freezeRotation": true}},
          {"type": "BoxCollider"},
          {"type": "MeshRenderer"},
          {"type": "FAnimator"},
          {"type": "RunnerActor", "fields": {"tags": [{"asset": "assets/tags/player.json"}], "legBottom": {"ref": "feet"}, "richness": 3, "maxRichness": 5, "richnessChangeRate": 5}},
          {"type": "DressChanger", "fields": {"dressChangeData": {"constraints": [
            {"minRichness": 4, "maxRichness": 5},
            {"minRichness": 3, "maxRichness": 4},
            {"minRichness": 1, "maxRichness": 3},
            {"minRichness": 0, "maxRichness": 1, "isLowest": true}]}}},
          {"type": "PlayerControl", "fields": {"m_groundMask": ["Ground"], "sideObstacleMask": ["Side"], "idleToRunStartTime": 0.25}},
          {"type": "StatAbsorber", "id": "absorber", "fields": {"store": [{"tag": {"asset": "assets/coin.json"}, "pickable_value": 0}]}}
        ], "children": [{"id": "feet", "name": "Feet", "position": [0, -0.5, 0]}]}
        """;

    /// <summary>
    /// Returns five objects in one string, the end point and its four spots, with the commas
    /// between them already in place.
    /// </summary>
    private string EndPoint()
    {
        var sb = new StringBuilder();
        sb.Append($$$"""{"id": "end", "name": "End point", "position": [0, 1, {{{F(Length)}}}], "components": [{"type": "BoxCollider", "fields": {"isTrigger": true, "size": [{{{F(2 * HalfWidth)}}}, 2, 2]}}, """);
        sb.Append("""{"type": "EndPointControl", "fields": {"uglyTr": {"ref": "spot0"}, "decentTr": {"ref": "spot1"}, "beautifulTr": {"ref": "spot2"}, "eliteTr": {"ref": "spot3"}}}]},""");
        // The spots stand at x -3, -1, 1 and 3, 6 m past the end point and still on the ground,
        // which runs 20 m past it. Their ids must match the references spot0 to spot3 above.
        for (int i = 0; i < 4; i++)
            sb.Append($$$"""{"id": "spot{{{i}}}", "name": "Spot {{{i}}}", "position": [{{{F(-3f + 2f * i)}}}, 0.5, {{{F(Length + 6f)}}}], "rotation": [0, 180, 0]}""").Append(i < 3 ? "," : "");
        return sb.ToString();
    }

    /// <summary>
    /// Most references point to this object's own children, but "absorber" comes from the player
    /// and "end" from the end point, so the HUD relies on both being in the same file.
    /// </summary>
    private static string Hud() =>
        """
        {"name": "HUD", "components": [
          {"type": "Canvas"},
          {"type": "GameUI", "fields": {
            "tapToPlay": {"ref": "prompt"}, "coinTxt": {"ref": "coins"}, "statAbsorber": {"ref": "absorber"},
            "coinTag": {"asset": "assets/coin.json"}, "progGroup": {"ref": "progress"}, "progressSlider": {"ref": "bar"},
            "endPoint": {"ref": "end", "component": "EndPointControl"},
            "levelSuccess": {"ref": "success"}, "levelFailed": {"ref": "failed"}, "N_levelCompletedText": {"ref": "banner"},
            "retry": {"ref": "retry", "component": "UIButton"}, "next": {"ref": "next", "component": "UIButton"},
            "levelCompleteUIDelayAtEnd": 0.5,
            "commonStuffsToHideOnLevelCompletion": [{"ref": "coins"}, {"ref": "progress"}]}}
        ], "children": [
          {"id": "prompt", "name": "Tap to play", "components": [{"type": "UIRect", "fields": {"anchorMin": [0.5, 0.25], "anchorMax": [0.5, 0.25], "size": [700, 160]}}, {"type": "UIText", "fields": {"text": "TAP TO PLAY"}}]},
          {"id": "coins", "name": "Coins", "components": [{"type": "UIRect", "fields": {"anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1], "size": [300, 100]}}, {"type": "UIText", "fields": {"text": "0"}}]},
          {"id": "progress", "name": "Progress", "components": [{"type": "UIRect", "fields": {"anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1], "size": [800, 60]}}], "children": [
            {"id": "bar", "name": "Bar", "components": [{"type": "UIImage"}]}
          ]},
          {"id": "success", "name": "Success", "children": [
            {"name": "Backdrop", "components": [{"type": "UIImage", "fields": {"color": [0, 0, 0, 0.5]}}]},
            {"id": "banner", "name": "Banner", "components": [{"type": "UIRect", "fields": {"anchorMin": [0.5, 0.6], "anchorMax": [0.5, 0.6], "size": [900, 200]}}, {"type": "UIText"}]},
            {"id": "next", "name": "Next", "components": [{"type": "UIRect", "fields": {"anchorMin": [0.5, 0.3], "anchorMax": [0.5, 0.3], "size": [500, 180]}}, {"type": "UIImage"}, {"type": "UIButton"}]}
          ]},
          {"id": "failed", "name": "Failed", "children": [
            {"name": "Backdrop", "components": [{"type": "UIImage", "fields": {"color": [0.3, 0, 0, 0.5]}}]},
            {"id": "retry", "name": "Retry", "components": [{"type": "UIRect", "fields": {"anchorMin": [0.5, 0.3], "anchorMax": [0.5, 0.3], "size": [500, 180]}}, {"type": "UIImage"}, {"type": "UIButton"}]}
          ]}
        ]}
        """;

    /// <summary>
    /// The invariant culture keeps the decimal point a point, since a comma would break the JSON.
    /// Values are rounded to three decimals: a phase of 1/6 is written as 0.167, and 2 as plain 2.
    /// </summary>
    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
