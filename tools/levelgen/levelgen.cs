// Writes the level scenes level_02 … level_24, the two look demos, the hazard demo (content/scenes/) and the level
// materials (content/assets/levels/) from the level plans below. A plan names a level's length, rivals,
// look, sky, difficulty, gate rhythm and its gaps; the tool lays out the runway pieces, side walls, walkable
// polygons, crumbs, trampolines, fall zones and canals that follow from it, and fills the straights
// with patterns of pickups drawn from a seeded generator. Everything is placed from the kit's
// templates by reference, so the scenes stay plain data.
//   dotnet run tools/levelgen/levelgen.cs              write the files
//   dotnet run tools/levelgen/levelgen.cs -- --check   exit 1 and name the files that differ
//   dotnet run tools/levelgen/levelgen.cs -- --report  also print each level's length, counts and the centre line's richness
//   dotnet run tools/levelgen/levelgen.cs -- --table FILE  print the difficulty table (markdown) from a
//       play-through's output (the app's --bot --play-all), with each plan's difficulty and gate spacing; writes nothing
// Run from anywhere inside the repository. The generated files are checked in; edit this tool, not them.
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

string root = FindRoot(Directory.GetCurrentDirectory());
bool check = args.Contains("--check");
bool report = args.Contains("--report");
int table = Array.IndexOf(args, "--table");
if (table >= 0)
{
    if (table + 1 >= args.Length)
    {
        Console.Error.WriteLine("levelgen: --table needs the file of a play-through's output");
        return 2;
    }
    return CurveTable.Print(File.ReadAllLines(args[table + 1]), Console.Out);
}

var output = new Output();
foreach (var (path, json) in LevelMaterials.All()) output.Add(path, json);
foreach (LevelPlan plan in Plans.All.Concat(Plans.Demos).Append(Plans.HazardDemo))
{
    var level = new LevelBuilder(plan);
    output.Add($"scenes/{plan.SceneName}.json", level.Build());
    if (report) Console.WriteLine(level.Summary());
}
return output.Flush(Path.Combine(root, "content"), ["assets/levels"], check);

static string FindRoot(string from)
{
    for (string? d = from; d is not null; d = Path.GetDirectoryName(d))
    {
        if (File.Exists(Path.Combine(d, "RunwayRush.slnx"))) return d;
    }
    throw new InvalidOperationException("Run inside the repository: RunwayRush.slnx was not found above " + from);
}

/// <summary>The three lanes of the 7 m runway.</summary>
internal enum Lane { L, C, R }

/// <summary>How a gap is crossed.</summary>
internal enum GapKind
{
    /// <summary>Path pads (line, arc up, arc down or waypoints) carry everyone who steps on one.</summary>
    Path,

    /// <summary>Jump pads throw the player over; hidden path pads carry the rivals.</summary>
    Jump,

    /// <summary>A narrowing catwalk carries the player over (see <see cref="GapPlan.StartWidth"/>); hidden path pads carry the rivals.</summary>
    Catwalk,
}

/// <summary>What a hazard on solid runway is.</summary>
internal enum HazardKind
{
    /// <summary>A paint cart sliding to and fro across the runway (<c>hazards/paint_cart</c>).</summary>
    Cart,

    /// <summary>A wind machine blowing the player sideways over a stretch (<c>hazards/wind_machine</c>), with bad items downwind.</summary>
    Wind,
}

/// <summary>
/// A hazard on solid runway centred at <paramref name="Z"/>. The stretch it needs stays free of
/// other items and gates (12 m before and after a cart; the wind's length and 8 m either side).
/// </summary>
internal sealed record HazardPlan(float Z, HazardKind Kind)
{
    /// <summary>Cart: metres per second along its slide.</summary>
    public float Speed { get; init; } = 3f;

    /// <summary>Cart: where on its round it starts (0 to 1; 0 is the left end, 0.5 the right).</summary>
    public float Phase { get; init; }

    /// <summary>Cart: how far either side of the centre line it slides.</summary>
    public float Reach { get; init; } = 2.4f;

    /// <summary>Wind: metres of runway it blows over.</summary>
    public float Length { get; init; } = 20f;

    /// <summary>Wind: metres per second it pushes the player sideways.</summary>
    public float Push { get; init; } = 3f;

    /// <summary>Wind: the side it blows toward (<see cref="Lane.L"/> or <see cref="Lane.R"/>); the bad items lie in that lane.</summary>
    public Lane Toward { get; init; } = Lane.R;

    /// <summary>The stretch kept free of other items.</summary>
    public (float Start, float End) Clear => Kind == HazardKind.Cart ? (Z - 12f, Z + 12f) : (Z - Length / 2f - 8f, Z + Length / 2f + 8f);
}

/// <summary>
/// A gap in the runway: where it starts, how it is crossed and which lanes have a pad for the player.
/// A path gap without player lanes is an open one: two pads between the lanes that carry everyone.
/// </summary>
internal sealed record GapPlan(float Start, GapKind Kind, string Mode, Lane[] Pads)
{
    public bool Open => Kind == GapKind.Path && Pads.Length == 0;

    /// <summary>Catwalk: its width at the near edge of the gap.</summary>
    public float StartWidth { get; init; } = 3f;

    /// <summary>Catwalk: its width at the far edge (at least 0.6 m, a runner's footprint with a little room).</summary>
    public float EndWidth { get; init; } = 1f;

    /// <summary>Catwalk: where its centre line runs across the runway.</summary>
    public float CatwalkX { get; init; }

    /// <summary>Gap length along the track; the pads' landings lie a few metres beyond it.</summary>
    public float Length => Kind == GapKind.Jump ? 4f : Kind == GapKind.Catwalk ? 16f : Mode switch
    {
        "curve_up" or "curve_down" => 15f,
        "line" or "waypoints" => 10f,
        _ => throw new InvalidOperationException("Unknown path mode " + Mode),
    };

    public float End => Start + Length;

    /// <summary>
    /// Where the player's pads land, from the pad, when the kit's own landing does not fit: a swoop
    /// lands just past the far edge, so its dip clears the edge but for its last few centimetres; a
    /// line runs 22 m, so the move outlasts the runner's take-off clip (see <see cref="Speed"/>).
    /// </summary>
    public float? Landing => Mode switch
    {
        "curve_down" => End + 1.5f - PadZ,
        "line" => 22f,
        _ => null,
    };

    /// <summary>
    /// Move speed of the player's pads where the kit's is too quick: a move shorter than the take-off
    /// clip (0.45 s) ends while it plays, and its end then hands over to the looping float pose,
    /// which stays for the rest of the run. Every move here lasts 0.75 s or more.
    /// </summary>
    public float? Speed => Mode switch
    {
        "curve_down" => 24f,
        "line" => 28f,
        _ => null,
    };

    /// <summary>
    /// Pad centres lie this far before the gap, their triggers ending short of it. A jump from this
    /// pad carries even a runner slowed to half speed over the 4 m.
    /// </summary>
    public float PadZ => Start - (Kind == GapKind.Jump ? 1.5f : 2.5f);
}

/// <summary>A pad on solid runway that is not part of a gap (a hop for rivals near the start).</summary>
internal sealed record HopPlan(float Z, Lane Lane, string WhoCanJump);

/// <summary>Sky, light and the ground beside the track (a material of assets/levels) of a level.</summary>
internal sealed record Sky(string Top, string Horizon, string Background, string Ambient, string Light, string Lawn);

/// <summary>What sets a look apart beyond its skies: the kit it dresses the level with.</summary>
internal enum LookKind
{
    /// <summary>The pink boulevard: lawns, palms, billboards, boutiques and pools.</summary>
    Boulevard,

    /// <summary>The boardwalk by the sea: sand, the sea on the left with piers, huts, parasols and palms.</summary>
    Boardwalk,

    /// <summary>The night avenue: dark pavement, towers with lit windows, neon signs and street lamps.</summary>
    NightAvenue,
}

/// <summary>
/// A level's look: its kit, fog, the light's direction, the runway's and walls' materials (null keeps
/// the kit's own) and the name the game's <c>LevelLook</c> marker carries (null writes no marker: the
/// game takes a level without one for the boulevard, so the first levels stay as they were).
/// </summary>
internal sealed record Look(
    LookKind Kind, string? Marker, float FogStart, float FogEnd, float[] LightDirection,
    string? Runway, string? RunwayEdge, string? RunwayDash, string? Wall, string? WallCap);

/// <summary>The three looks and the skies made for each; a plan takes one look and one of its skies.</summary>
internal static class Looks
{
    public static readonly Look Boulevard = new(LookKind.Boulevard, null, 45, 190, [0.45f, -0.8f, 0.35f], null, null, null, null, null);

    public static readonly Look Boardwalk = new(LookKind.Boardwalk, "Boardwalk", 50, 210, [0.55f, -0.55f, 0.6f],
        "boardwalk_planks", "boardwalk_edge", "boardwalk_seam", "boardwalk_rail", "boardwalk_rail_cap");

    public static readonly Look NightAvenue = new(LookKind.NightAvenue, "NightAvenue", 40, 180, [0.35f, -0.85f, 0.4f],
        "night_runway", "night_edge", null, "night_wall", "night_wall_cap");

    // A low sun over the sea: violet above, orange at the horizon, warm light.
    public static readonly Sky SeaSunset = new("#6F62C4", "#FFA274", "#F3AC8E", "#8A86A8", "#B88E6C", "sand");
    public static readonly Sky SeaGolden = new("#7C8FE2", "#FFC57E", "#F8CBA2", "#8A82A2", "#C2925E", "sand");

    // A dark sky with a violet glow over the city, light enough for the runners to read.
    public static readonly Sky NightNeon = new("#080B22", "#40205F", "#1B1339", "#6E6E9E", "#7C7098", "pavement_night");
    public static readonly Sky NightLate = new("#05061A", "#2C1A52", "#120E2C", "#66689A", "#726A94", "pavement_night");
}

/// <summary>
/// One level: its layout parameters. The tool derives everything else. <see cref="Name"/> is shown
/// on the home screen. <see cref="PickupsPerKm"/>, when set, sizes the pickup budget by the length
/// (denser later levels); without it the budget is the same for every length.
/// <see cref="RivalSpeed"/>, when set, is the rivals' forward speed range (m/s); without it the
/// templates' 20 to 25. <see cref="Packed"/>: a beat too long for the room before the next gate gives
/// way to a bad wall or a mixed row where one fits, not to a coin row, so close gates still leave
/// items to steer round between them.
/// </summary>
internal sealed record LevelPlan(
    int Number,
    string Name,
    string Title,
    float Length,
    int Rivals,
    float Difficulty,
    float GateSpacing,
    uint Seed,
    Sky Sky,
    GapPlan[] Gaps,
    HopPlan[] Hops,
    float? PickupsPerKm = null,
    (float Min, float Max)? RivalSpeed = null,
    bool Packed = false)
{
    /// <summary>The kit the level is dressed with; its sky comes from the plan.</summary>
    public Look Look { get; init; } = Looks.Boulevard;

    /// <summary>Carts and wind machines on the solid runway (catwalks are gaps).</summary>
    public HazardPlan[] Hazards { get; init; } = [];

    /// <summary>The scene's file name when it is not <c>level_NN</c> (the look and hazard demos).</summary>
    public string? Scene { get; init; }

    public string SceneName => Scene ?? $"level_{Number:00}";
}

/// <summary>
/// The levels after the first: longer, denser and with more gaps as they go. From level 9 on the
/// curve climbs in steps: the first level of each stretch in a new look is a little easier than the
/// one before it (an open gap, fewer gaps, a lower difficulty), then the stretch climbs again.
/// </summary>
internal static class Plans
{
    // Soft light: the kit's pale colours wash out to white under a bright sun.
    private static readonly Sky Morning = new("#8CCBFF", "#FFD3E6", "#BFE3FF", "#7D86A8", "#A08C74", "lawn_spring");
    private static readonly Sky Noon = new("#7DC2FF", "#FFE1EF", "#C4E6FF", "#7F89AA", "#A89476", "lawn_summer");
    private static readonly Sky Afternoon = new("#93C4FF", "#FFCCDD", "#C7DEFF", "#7C83A8", "#A48A70", "lawn_spring");
    private static readonly Sky Golden = new("#A4BEFF", "#FFC6BA", "#D2D6FF", "#8180A4", "#AC8A68", "lawn_golden");
    private static readonly Sky Sunset = new("#ABAEF5", "#FFB5C6", "#D7C8F2", "#827CA6", "#AA8470", "lawn_golden");
    private static readonly Sky Dusk = new("#8F9BEA", "#F7AECF", "#C6BCEB", "#7676A4", "#9C8078", "lawn_dusk");

    /// <summary>
    /// A short runway with each hazard kind once, for screenshots and for trying them out; not in the
    /// build list (<c>validate --scene hazards</c> checks it).
    /// </summary>
    public static readonly LevelPlan HazardDemo = new(0, "Hazard Demo", "Hazard demo: a paint cart, a wind machine and a narrowing catwalk on one short runway",
        420, 3, 0.3f, 200, 0xD3A0u, Noon,
        [new(120, GapKind.Catwalk, "catwalk", [])],
        [])
    {
        Scene = "hazards",
        Hazards = [new(220, HazardKind.Cart), new(310, HazardKind.Wind)],
    };

    public static readonly LevelPlan[] All =
    [
        new(2, "Morning Stroll", "Level 2 opens the runway up: more items, gates every 100 m and one gap crossed on a pair of arc pads",
            1000, 3, 0.15f, 100, 0x2B01u, Morning,
            [new(520, GapKind.Path, "curve_up", [])],
            [new(45, Lane.R, "CanJumpBoth")]),
        new(3, "Noon Parade", "Level 3 makes steering matter: bad items on the centre line, waypoint pads over a canal and a jump gap",
            1080, 3, 0.35f, 90, 0x3C02u, Noon,
            [new(360, GapKind.Path, "waypoints", []),
             new(760, GapKind.Jump, "jump", [Lane.L, Lane.C, Lane.R])],
            [new(35, Lane.L, "CanJumpNPC")]),
        new(4, "Canal Crossing", "Level 4: four rivals, line pads in every lane, a swoop with pads on the sides only and a jump gap",
            1160, 4, 0.45f, 85, 0x4D03u, Afternoon,
            [new(300, GapKind.Path, "line", [Lane.L, Lane.C, Lane.R]),
             new(640, GapKind.Path, "curve_down", [Lane.L, Lane.R]),
             new(930, GapKind.Jump, "jump", [Lane.L, Lane.C])],
            [new(45, Lane.R, "CanJumpBoth")]),
        new(5, "Golden Hour", "Level 5: three gaps with pads in two lanes, walkers and gates every 80 m",
            1220, 4, 0.55f, 80, 0x5E04u, Golden,
            [new(280, GapKind.Path, "line", [Lane.L, Lane.R]),
             new(600, GapKind.Jump, "jump", [Lane.C, Lane.R]),
             new(900, GapKind.Path, "curve_up", [Lane.L, Lane.C])],
            []),
        new(6, "Sunset Strip", "Level 6: four gaps, two of them with a single pad to find",
            1280, 4, 0.65f, 75, 0x6F05u, Sunset,
            [new(260, GapKind.Path, "curve_down", [Lane.C, Lane.R]),
             new(560, GapKind.Path, "waypoints", [Lane.L]),
             new(850, GapKind.Jump, "jump", [Lane.L, Lane.R]),
             new(1080, GapKind.Path, "line", [Lane.C])],
            [new(40, Lane.L, "CanJumpBoth")]),
        new(7, "Dusk Rush", "Level 7: five rivals, four gaps with one pad each side or one in the middle, dense bad items",
            1340, 5, 0.75f, 70, 0x7006u, Dusk,
            [new(250, GapKind.Jump, "jump", [Lane.L, Lane.R]),
             new(520, GapKind.Path, "curve_up", [Lane.R]),
             new(800, GapKind.Path, "waypoints", [Lane.C]),
             new(1080, GapKind.Path, "curve_down", [Lane.L])],
            []),
        new(8, "Grand Boulevard", "Level 8, the final runway: five gaps with single pads, gates every 65 m and the densest field",
            1400, 5, 0.85f, 65, 0x8107u, Sunset,
            [new(240, GapKind.Path, "line", [Lane.L]),
             new(500, GapKind.Jump, "jump", [Lane.R]),
             new(760, GapKind.Path, "curve_up", [Lane.C, Lane.R]),
             new(1000, GapKind.Path, "waypoints", [Lane.R]),
             new(1220, GapKind.Jump, "jump", [Lane.L])],
            [new(40, Lane.R, "CanJumpNPC")]),
        // From level 9 the looks change every few levels and the hazards come in one kind at a time:
        // a slow cart (9), two carts (10), the first catwalk, wide at its end (11), a gentle wind (12),
        // then mixed, the carts quicker, the winds stronger and the catwalks narrower as the curve climbs.
        new(9, "Seaside Boardwalk", "Level 9 leaves the boulevard for the sea: three gaps, the last with one pad, and a slow paint cart",
            1300, 4, 0.70f, 70, 0x917Fu, Looks.SeaGolden,
            [new(260, GapKind.Path, "curve_up", [Lane.L, Lane.R]),
             new(560, GapKind.Jump, "jump", [Lane.C, Lane.R]),
             new(860, GapKind.Path, "waypoints", [Lane.L])],
            [new(40, Lane.R, "CanJumpBoth")],
            PickupsPerKm: 172, Packed: true, RivalSpeed: (21, 26))
        {
            Look = Looks.Boardwalk,
            Hazards = [new(710, HazardKind.Cart) { Speed = 2.5f }],
        },
        new(10, "Pier Parade", "Level 10: five rivals, four gaps, single pads on the line and the swoop, two paint carts",
            1360, 5, 0.78f, 68, 0xA366u, Looks.SeaSunset,
            [new(250, GapKind.Path, "line", [Lane.R]),
             new(520, GapKind.Jump, "jump", [Lane.L, Lane.C]),
             new(790, GapKind.Path, "curve_down", [Lane.C]),
             new(1060, GapKind.Path, "curve_up", [Lane.L, Lane.R])],
            [],
            PickupsPerKm: 176, Packed: true, RivalSpeed: (21, 26))
        {
            Look = Looks.Boardwalk,
            Hazards = [new(390, HazardKind.Cart) { Speed = 2.8f }, new(930, HazardKind.Cart) { Speed = 3f, Phase = 0.5f }],
        },
        new(11, "Palm Promenade", "Level 11: five gaps, the pads moving from lane to lane, the first catwalk and a cart",
            1420, 5, 0.85f, 66, 0xBC64u, Looks.SeaSunset,
            [new(240, GapKind.Path, "waypoints", [Lane.C]),
             new(500, GapKind.Jump, "jump", [Lane.R]),
             new(760, GapKind.Catwalk, "catwalk", []) { EndWidth = 1.4f },
             new(1020, GapKind.Path, "curve_up", [Lane.R]),
             new(1240, GapKind.Jump, "jump", [Lane.L])],
            [new(40, Lane.L, "CanJumpNPC")],
            PickupsPerKm: 180, Packed: true, RivalSpeed: (22, 27))
        {
            Look = Looks.Boardwalk,
            Hazards = [new(370, HazardKind.Cart) { Speed = 3f }],
        },
        new(12, "Night Avenue", "Level 12 runs into the night: an open arc gap to start, then pads to find, and the first wind machine",
            1380, 4, 0.75f, 68, 0xC744u, Looks.NightNeon,
            [new(260, GapKind.Path, "curve_up", []),
             new(560, GapKind.Path, "line", [Lane.L, Lane.R]),
             new(860, GapKind.Jump, "jump", [Lane.C]),
             new(1120, GapKind.Path, "waypoints", [Lane.L, Lane.R])],
            [new(45, Lane.R, "CanJumpBoth")],
            PickupsPerKm: 174, Packed: true, RivalSpeed: (21, 26))
        {
            Look = Looks.NightAvenue,
            Hazards = [new(410, HazardKind.Wind) { Push = 2.5f }],
        },
        new(13, "Neon Mile", "Level 13: four gaps with one pad each but the first, a cart and a wind blowing left",
            1440, 5, 0.82f, 65, 0xD93Bu, Looks.NightNeon,
            [new(240, GapKind.Jump, "jump", [Lane.L, Lane.R]),
             new(500, GapKind.Path, "curve_down", [Lane.R]),
             new(760, GapKind.Path, "waypoints", [Lane.C]),
             new(1020, GapKind.Path, "line", [Lane.L])],
            [],
            PickupsPerKm: 180, Packed: true, RivalSpeed: (22, 27))
        {
            Look = Looks.NightAvenue,
            Hazards = [new(630, HazardKind.Wind) { Push = 3f, Toward = Lane.L }, new(890, HazardKind.Cart) { Speed = 3.2f }],
        },
        new(14, "Midnight Lights", "Level 14: five gaps, one of them a catwalk, two winds and gates every 62 m",
            1500, 5, 0.90f, 62, 0xEF26u, Looks.NightLate,
            [new(240, GapKind.Path, "line", [Lane.C]),
             new(480, GapKind.Jump, "jump", [Lane.R]),
             new(740, GapKind.Catwalk, "catwalk", []) { EndWidth = 1.2f, CatwalkX = -0.8f },
             new(990, GapKind.Path, "waypoints", [Lane.R]),
             new(1250, GapKind.Jump, "jump", [Lane.L, Lane.C])],
            [new(40, Lane.L, "CanJumpBoth")],
            PickupsPerKm: 186, Packed: true, RivalSpeed: (22, 28))
        {
            Look = Looks.NightAvenue,
            Hazards = [new(360, HazardKind.Wind) { Push = 3f }, new(1120, HazardKind.Wind) { Push = 3f, Toward = Lane.L }],
        },
        new(15, "Rose Boulevard", "Level 15 is back on the boulevard: an open gap first, then four with one or two pads, carts and a wind",
            1460, 5, 0.80f, 64, 0xFD19u, Noon,
            [new(260, GapKind.Path, "curve_up", []),
             new(540, GapKind.Jump, "jump", [Lane.L]),
             new(820, GapKind.Path, "curve_down", [Lane.C, Lane.R]),
             new(1100, GapKind.Path, "line", [Lane.R])],
            [],
            PickupsPerKm: 180, Packed: true, RivalSpeed: (22, 27))
        {
            Hazards = [new(400, HazardKind.Cart) { Speed = 3.4f }, new(680, HazardKind.Wind) { Push = 3.2f, Toward = Lane.L },
                new(960, HazardKind.Cart) { Speed = 3.5f, Phase = 0.5f }],
        },
        new(16, "Boutique Row", "Level 16: five gaps with a single pad each or a catwalk, two carts and a wind",
            1520, 5, 0.88f, 62, 0x10F00u, Afternoon,
            [new(240, GapKind.Path, "waypoints", [Lane.L]),
             new(490, GapKind.Jump, "jump", [Lane.C]),
             new(750, GapKind.Catwalk, "catwalk", []) { EndWidth = 1f, CatwalkX = 1f },
             new(1010, GapKind.Path, "curve_up", [Lane.L]),
             new(1260, GapKind.Jump, "jump", [Lane.R])],
            [new(40, Lane.R, "CanJumpNPC")],
            PickupsPerKm: 188, Packed: true, RivalSpeed: (23, 28))
        {
            Hazards = [new(370, HazardKind.Cart) { Speed = 3.6f }, new(880, HazardKind.Cart) { Speed = 3.8f, Phase = 0.3f },
                new(1135, HazardKind.Wind) { Push = 3.4f }],
        },
        new(17, "Sunset Pier", "Level 17 by the sea again: five gaps, the first with pads on both sides, a catwalk, two winds and a cart",
            1500, 5, 0.84f, 62, 0x110F7u, Looks.SeaSunset,
            [new(250, GapKind.Path, "curve_up", [Lane.L, Lane.R]),
             new(500, GapKind.Catwalk, "catwalk", []) { EndWidth = 1f },
             new(760, GapKind.Jump, "jump", [Lane.L]),
             new(1010, GapKind.Path, "waypoints", [Lane.R]),
             new(1270, GapKind.Path, "curve_down", [Lane.L])],
            [new(45, Lane.L, "CanJumpBoth")],
            PickupsPerKm: 184, Packed: true, RivalSpeed: (22, 28))
        {
            Look = Looks.Boardwalk,
            Hazards = [new(375, HazardKind.Wind) { Push = 3.5f, Toward = Lane.L }, new(885, HazardKind.Wind) { Push = 3.5f },
                new(1140, HazardKind.Cart) { Speed = 3.8f }],
        },
        new(18, "Sandy Steps", "Level 18: five gaps with single pads, gates every 60 m, two carts and two winds",
            1560, 5, 0.90f, 60, 0x122EEu, Looks.SeaGolden,
            [new(240, GapKind.Jump, "jump", [Lane.R]),
             new(490, GapKind.Path, "curve_down", [Lane.L]),
             new(750, GapKind.Path, "waypoints", [Lane.C]),
             new(1010, GapKind.Jump, "jump", [Lane.L]),
             new(1270, GapKind.Path, "line", [Lane.R])],
            [],
            PickupsPerKm: 190, Packed: true, RivalSpeed: (23, 28))
        {
            Look = Looks.Boardwalk,
            Hazards = [new(365, HazardKind.Cart) { Speed = 4f }, new(620, HazardKind.Wind) { Push = 3.8f },
                new(880, HazardKind.Cart) { Speed = 4f, Phase = 0.5f }, new(1140, HazardKind.Wind) { Push = 3.8f, Toward = Lane.L }],
        },
        new(19, "Harbour Lights", "Level 19: six gaps, every one with a single pad but a narrow catwalk, two carts and two winds",
            1620, 5, 0.95f, 58, 0x13DE5u, Looks.SeaSunset,
            [new(230, GapKind.Path, "line", [Lane.L]),
             new(460, GapKind.Jump, "jump", [Lane.C]),
             new(690, GapKind.Path, "curve_up", [Lane.R]),
             new(930, GapKind.Catwalk, "catwalk", []) { EndWidth = 0.9f, CatwalkX = -1f },
             new(1170, GapKind.Jump, "jump", [Lane.R]),
             new(1400, GapKind.Path, "curve_down", [Lane.C])],
            [new(40, Lane.R, "CanJumpBoth")],
            PickupsPerKm: 196, Packed: true, RivalSpeed: (23, 29))
        {
            Look = Looks.Boardwalk,
            Hazards = [new(345, HazardKind.Cart) { Speed = 4.2f }, new(575, HazardKind.Wind) { Push = 4f, Toward = Lane.L },
                new(810, HazardKind.Cart) { Speed = 4.2f, Phase = 0.5f }, new(1285, HazardKind.Wind) { Push = 4f }],
        },
        new(20, "Neon Nights", "Level 20 in the night once more: an open gap first, then four to find, winds and carts between them",
            1580, 5, 0.88f, 60, 0x14BD1u, Looks.NightNeon,
            [new(260, GapKind.Path, "curve_up", []),
             new(510, GapKind.Jump, "jump", [Lane.L, Lane.R]),
             new(770, GapKind.Path, "line", [Lane.C]),
             new(1030, GapKind.Path, "waypoints", [Lane.L]),
             new(1290, GapKind.Jump, "jump", [Lane.C])],
            [],
            PickupsPerKm: 190, Packed: true, RivalSpeed: (23, 28))
        {
            Look = Looks.NightAvenue,
            Hazards = [new(385, HazardKind.Wind) { Push = 3.6f }, new(640, HazardKind.Cart) { Speed = 4f },
                new(900, HazardKind.Wind) { Push = 3.8f, Toward = Lane.L }, new(1160, HazardKind.Cart) { Speed = 4.2f, Phase = 0.5f }],
        },
        new(21, "Skyline Strut", "Level 21: six gaps with single pads or a catwalk, gates every 58 m, three carts and two winds",
            1640, 5, 0.94f, 58, 0x15DB8u, Looks.NightLate,
            [new(230, GapKind.Jump, "jump", [Lane.L]),
             new(460, GapKind.Path, "waypoints", [Lane.R]),
             new(700, GapKind.Path, "curve_down", [Lane.L]),
             new(940, GapKind.Catwalk, "catwalk", []) { EndWidth = 0.8f, CatwalkX = 1.2f },
             new(1180, GapKind.Jump, "jump", [Lane.C]),
             new(1420, GapKind.Path, "curve_up", [Lane.L])],
            [new(40, Lane.L, "CanJumpNPC")],
            PickupsPerKm: 198, Packed: true, RivalSpeed: (23, 29))
        {
            Look = Looks.NightAvenue,
            Hazards = [new(345, HazardKind.Cart) { Speed = 4.3f }, new(580, HazardKind.Wind) { Push = 4f },
                new(820, HazardKind.Cart) { Speed = 4.4f, Phase = 0.5f }, new(1060, HazardKind.Wind) { Push = 4.2f, Toward = Lane.L },
                new(1300, HazardKind.Cart) { Speed = 4.5f }],
        },
        new(22, "After Hours", "Level 22: six gaps, the densest night, a catwalk, three winds and two carts",
            1700, 5, 0.98f, 56, 0x16BABu, Looks.NightLate,
            [new(240, GapKind.Path, "waypoints", [Lane.C]),
             new(480, GapKind.Jump, "jump", [Lane.R]),
             new(730, GapKind.Path, "line", [Lane.L]),
             new(980, GapKind.Path, "curve_down", [Lane.R]),
             new(1230, GapKind.Catwalk, "catwalk", []) { EndWidth = 0.75f, CatwalkX = -1.2f },
             new(1470, GapKind.Path, "waypoints", [Lane.R])],
            [],
            PickupsPerKm: 204, Packed: true, RivalSpeed: (24, 29))
        {
            Look = Looks.NightAvenue,
            Hazards = [new(360, HazardKind.Wind) { Push = 4.2f, Toward = Lane.L }, new(605, HazardKind.Cart) { Speed = 4.5f },
                new(855, HazardKind.Wind) { Push = 4.4f }, new(1105, HazardKind.Cart) { Speed = 4.6f, Phase = 0.5f },
                new(1350, HazardKind.Wind) { Push = 4.5f, Toward = Lane.L }],
        },
        new(23, "Gala Avenue", "Level 23 on the boulevard for the gala: an open gap, then five single pads, three carts and two winds",
            1720, 5, 0.95f, 56, 0x17C91u, Noon,
            [new(250, GapKind.Path, "curve_up", []),
             new(490, GapKind.Jump, "jump", [Lane.C]),
             new(740, GapKind.Path, "line", [Lane.R]),
             new(990, GapKind.Path, "waypoints", [Lane.L]),
             new(1240, GapKind.Jump, "jump", [Lane.R]),
             new(1490, GapKind.Path, "curve_down", [Lane.L])],
            [new(45, Lane.R, "CanJumpBoth")],
            PickupsPerKm: 200, Packed: true, RivalSpeed: (24, 29))
        {
            Hazards = [new(370, HazardKind.Cart) { Speed = 4.4f }, new(615, HazardKind.Wind) { Push = 4.4f },
                new(865, HazardKind.Cart) { Speed = 4.6f, Phase = 0.5f }, new(1115, HazardKind.Wind) { Push = 4.6f, Toward = Lane.L },
                new(1365, HazardKind.Cart) { Speed = 4.8f }],
        },
        new(24, "Grand Finale", "Level 24, the last runway: seven gaps with single pads or the narrowest catwalk, the densest field, every hazard",
            1800, 5, 1.00f, 55, 0x19091u, Golden,
            [new(230, GapKind.Path, "line", [Lane.R]),
             new(450, GapKind.Jump, "jump", [Lane.L]),
             new(680, GapKind.Path, "curve_down", [Lane.C]),
             new(910, GapKind.Catwalk, "catwalk", []) { EndWidth = 0.7f, CatwalkX = 0.8f },
             new(1140, GapKind.Jump, "jump", [Lane.C]),
             new(1370, GapKind.Path, "curve_up", [Lane.L]),
             new(1600, GapKind.Jump, "jump", [Lane.R])],
            [new(40, Lane.L, "CanJumpBoth")],
            PickupsPerKm: 210, Packed: true, RivalSpeed: (24, 30))
        {
            Hazards = [new(340, HazardKind.Cart) { Speed = 4.6f }, new(565, HazardKind.Wind) { Push = 4.6f, Toward = Lane.L },
                new(795, HazardKind.Cart) { Speed = 4.8f, Phase = 0.5f }, new(1025, HazardKind.Wind) { Push = 4.8f },
                new(1255, HazardKind.Cart) { Speed = 5f }, new(1485, HazardKind.Wind) { Push = 5f, Toward = Lane.L }],
        },
    ];

    /// <summary>
    /// One scene per look beside the boulevard, not in the build list: level 5's layout dressed in the
    /// look, for the screenshots and the window tests.
    /// </summary>
    public static readonly LevelPlan[] Demos =
    [
        new(5, "Boardwalk at Sunset", "Look demo: the boardwalk by the sea at sunset, on level 5's layout", 1220, 4, 0.55f, 80, 0x5E04u, Looks.SeaSunset,
            [new(280, GapKind.Path, "line", [Lane.L, Lane.R]),
             new(600, GapKind.Jump, "jump", [Lane.C, Lane.R]),
             new(900, GapKind.Path, "curve_up", [Lane.L, Lane.C])],
            []) { Look = Looks.Boardwalk, Scene = "look_boardwalk" },
        new(5, "Avenue by Night", "Look demo: the night avenue, on level 5's layout", 1220, 4, 0.55f, 80, 0x5E04u, Looks.NightNeon,
            [new(280, GapKind.Path, "line", [Lane.L, Lane.R]),
             new(600, GapKind.Jump, "jump", [Lane.C, Lane.R]),
             new(900, GapKind.Path, "curve_up", [Lane.L, Lane.C])],
            []) { Look = Looks.NightAvenue, Scene = "look_night" },
    ];
}

/// <summary>Materials only the level scenes use: lawns and canal beds.</summary>
internal static class LevelMaterials
{
    public static IEnumerable<(string Path, string Json)> All()
    {
        yield return Material("lawn_spring", "#BDE8C8");
        yield return Material("lawn_summer", "#B6E6B0");
        yield return Material("lawn_golden", "#B2E8B4");
        yield return Material("lawn_dusk", "#A9D6BE");
        yield return Material("canal_bed", "#2F6F9A");
        // The boardwalk: sand, the sea catching the sunset, planks for the runway and a white rail.
        yield return Material("sand", "#F6E2BC");
        yield return Material("sand_wet", "#D9B88E");
        yield return Material("sea_sunset", "#3C86CC", "#101C38");
        yield return Material("sea_bed", "#22406A");
        yield return Material("boardwalk_planks", "#E4C08E");
        yield return Material("boardwalk_edge", "#FFFFFF");
        yield return Material("boardwalk_seam", "#A87A52");
        yield return Material("boardwalk_rail", "#FFF8F0");
        yield return Material("boardwalk_rail_cap", "#36B8C4");
        // The night avenue: dark pavement and kerbs, a violet runway with glowing pink edges and wall caps.
        yield return Material("pavement_night", "#2B2940");
        yield return Material("sidewalk_night", "#47435E");
        yield return Material("night_runway", "#6A5C8C");
        yield return Material("night_edge", "#FF4FA8", "#D0207A");
        yield return Material("night_wall", "#3C3556");
        yield return Material("night_wall_cap", "#2CE6FF", "#1AA8C8");
    }

    private static (string, string) Material(string name, string colour, string? emission = null)
    {
        var fields = new JObj().Add("color", colour);
        if (emission is not null) fields.Add("emission", emission);
        return ($"assets/levels/{name}.json", Json.Write(new JObj().Add("type", "Material").Add("fields", fields)));
    }
}

/// <summary>What the tool knows about a pickup template: how many pickups it holds, its richness and its trigger's half width.</summary>
internal sealed record PickupInfo(int Count, float Richness, float HalfWidth);

/// <summary>A richness change somewhere on the track, for the centre-line report.</summary>
internal readonly record struct Mark(float Z, float X0, float X1, float Richness);

/// <summary>Lays out one level and writes it as a scene.</summary>
internal sealed class LevelBuilder
{
    public const float LaneWidth = 2.2f;
    public const float HalfTrack = 3.5f;
    public const float WallX = 3.65f;
    public const float NavHalfWidth = 3.1f;
    public const float TrackStart = -20f;
    public const float ContentStart = 50f;
    public const float RunnerHalfWidth = 0.28f;

    /// <summary>Rivals run on the lines between the lanes, where they touch no item in a lane.</summary>
    public const float RivalX = 1.1f;

    /// <summary>The pads of an open gap: between the lanes, so that they cover the whole runway.</summary>
    public const float OpenPadX = 1.2f;

    /// <summary>Pads in the side lanes sit a little further out than the items, so their triggers miss the rivals' lines.</summary>
    public const float PadSpread = 1.05f;

    /// <summary>About how many pickups a level holds (the layout spreads out when it runs ahead of this).</summary>
    private float PickupBudget => _plan.PickupsPerKm is float perKm ? perKm * _plan.Length / 1000f : 205f + 45f * _plan.Difficulty;

    private static readonly Dictionary<string, PickupInfo> Info = new()
    {
        ["cash"] = new(1, 1, 0.65f),
        ["lipstick"] = new(1, 1, 0.65f),
        ["perfume"] = new(1, 1, 0.65f),
        ["bag"] = new(1, 2, 0.65f),
        ["gold"] = new(1, 2, 0.65f),
        ["mud"] = new(1, -1, 0.8f),
        ["junkfood"] = new(1, -1, 0.8f),
        ["rags"] = new(1, -2, 0.8f),
        ["garbage"] = new(1, -2, 0.8f),
        ["coin"] = new(1, 0, 0.5f),
        ["coin_row"] = new(5, 0, 0.5f),
        ["coin_arc"] = new(7, 0, 0.5f),
        ["speed_up"] = new(1, 0, 0.75f),
        ["slow_down"] = new(1, 0, 0.75f),
        ["slow_gum"] = new(1, 0, 0.75f),
        ["pose_left"] = new(1, 0, 0.65f),
        ["pose_right"] = new(1, 0, 0.65f),
        ["pose_front"] = new(1, 0, 0.65f),
        ["sparkle_diamond"] = new(1, 0, 0.65f),
        ["sparkle_heart"] = new(1, 0, 0.65f),
        ["walker"] = new(1, -1, 3f),
    };

    private static readonly string[] SmallGood = ["cash", "lipstick", "perfume"];
    private static readonly string[] BigGood = ["bag", "gold"];
    private static readonly string[] SmallBad = ["mud", "junkfood"];
    private static readonly string[] BigBad = ["rags", "garbage"];
    private static readonly string[] SmallGates = ["gate_cash_mud", "gate_lipstick_mud", "gate_perfume_junkfood"];
    private static readonly string[] BigGates = ["gate_bag_rags", "gate_gold_garbage"];
    private static readonly string[] RivalColours = ["amber", "jade", "violet"];

    private readonly LevelPlan _plan;
    private readonly Rng _rng;
    private readonly List<object?> _objects = new();
    private readonly List<Mark> _marks = new();
    private readonly List<(float Start, float End)> _segments = new();
    private readonly List<(float Start, float End)> _blocked = new();
    private int _pickups, _gates, _walkers, _pads, _hazards;
    private int _good, _bad, _fatal;

    /// <summary>A loss of at least the player's start richness ends a run that meets it at the start.</summary>
    private const float StartRichness = 4f;
    private int _names;
    private float _d;
    private readonly HashSet<Beat> _placed = new();

    public LevelBuilder(LevelPlan plan)
    {
        _plan = plan;
        _rng = new Rng(plan.Seed);
        float from = TrackStart;
        foreach (GapPlan gap in plan.Gaps)
        {
            _segments.Add((from, gap.Start));
            // Approaches stay clean: a demotion's hold on the legs just before a pad would drop the runner
            // in. Past the gap the runner lands and gets its bearings before the next choice.
            _blocked.Add((gap.PadZ - 42f, gap.End + 30f));
            from = gap.End;
        }
        _segments.Add((from, plan.Length));
        foreach (HazardPlan hazard in plan.Hazards)
        {
            if (_plan.Gaps.Any(g => hazard.Clear.Start < g.End + 5f && hazard.Clear.End > g.PadZ - 5f))
                throw new InvalidOperationException($"{plan.SceneName}: the {hazard.Kind} at {hazard.Z} m overlaps a gap; hazards sit on solid runway");
            _blocked.Add(hazard.Clear);
        }
    }

    public static float X(Lane lane) => lane switch { Lane.L => -LaneWidth, Lane.C => 0f, _ => LaneWidth };

    /// <summary>The scene file's text.</summary>
    public string Build()
    {
        if (_plan.Rivals is < 3 or > 5) throw new InvalidOperationException($"{_plan.SceneName}: 3 to 5 rivals, not {_plan.Rivals}");
        Runners();
        Camera();
        Lighting();
        Lawns();
        Track();
        Navigation();
        Crumbs();
        Gaps();
        Hops();
        Hazards();
        Fill();
        Props();
        Finish();
        Hud();
        LookMarker();
        var scene = new JObj().Add("objects", _objects);
        string header = $"// {_plan.Title}; the finish stage {_plan.Length:0} m from the start.\n"
            + "// Written by tools/levelgen/levelgen.cs: change the plan there and run it again (a test compares the files).\n";
        return header + Json.Write(scene);
    }

    /// <summary>One line about the level for the report.</summary>
    public string Summary()
    {
        float richness = 4f, death = float.NaN;
        foreach (Mark m in _marks.OrderBy(m => m.Z))
        {
            if (m.X1 < -RunnerHalfWidth || m.X0 > RunnerHalfWidth) continue;
            richness = MathF.Min(richness + m.Richness, 12f);
            if (richness <= 0f && float.IsNaN(death)) death = m.Z;
        }
        string centre = float.IsNaN(death) ? $"ends at {richness:0}" : $"dies at {death:0} m";
        return $"{_plan.SceneName}: {_plan.Length:0} m ({_plan.Length / 20f:0.0} s at 20 m/s), {_pickups} pickups ({_good} good, {_bad} bad, "
            + $"{_fatal} fatal), {_gates} gates, {_walkers} walkers, {_plan.Gaps.Length} gaps, {_pads} pads, {_hazards} hazards, {_plan.Rivals} rivals; centre line {centre}";
    }

    // ---- scene furniture ----

    private void Camera()
    {
        _objects.Add(new JObj()
            .Add("name", "Main Camera")
            .Add("tag", "MainCamera")
            .Add("position", V(0, 5, -6))
            .Add("rotation", V(25, 0, 0))
            .Add("components", new List<object?>
            {
                new JObj().Add("type", "Camera").Add("fields", new JObj()
                    .Add("fieldOfView", 60).Add("nearClip", 0.3f).Add("farClip", 400).Add("backgroundColor", _plan.Sky.Background)),
                new JObj().Add("type", "GameCamFollow").Add("fields", new JObj().Add("target", Ref("player"))),
            }));
    }

    private void Lighting()
    {
        Sky s = _plan.Sky;
        _objects.Add(new JObj()
            .Add("name", "Lighting")
            .Add("components", new List<object?>
            {
                new JObj().Add("type", "SceneLighting").Add("fields", new JObj().Add("settings", new JObj()
                    .Add("ambientColor", s.Ambient)
                    .Add("lightDirection", V(_plan.Look.LightDirection[0], _plan.Look.LightDirection[1], _plan.Look.LightDirection[2]))
                    .Add("lightColor", s.Light)
                    .Add("fogEnabled", true)
                    .Add("fogStart", _plan.Look.FogStart)
                    .Add("fogEnd", _plan.Look.FogEnd)
                    .Add("skyEnabled", true)
                    .Add("skyTopColor", s.Top)
                    .Add("skyHorizonColor", s.Horizon))),
            }));
    }

    // Lawn slabs beside the runway, cut by a canal of bobbing water under every gap.
    private void Lawns()
    {
        float from = TrackStart - 60f;
        int i = 0;
        foreach (GapPlan gap in _plan.Gaps)
        {
            Lawn(ref i, from, gap.Start);
            float mid = (gap.Start + gap.End) / 2f;
            JObj water = Box($"Canal {i}", 0, -1.3f, mid, 88, 0.16f, gap.Length, "materials/kit/water.json");
            ((List<object?>)water.Get("components")!).Add(new JObj().Add("type", "WaterBob").Add("fields", new JObj().Add("height", 0.06f).Add("period", 1.4f)));
            _objects.Add(water);
            _objects.Add(Box($"Canal bed {i}", 0, -6.5f, mid, 88, 1f, gap.Length, "assets/levels/canal_bed.json"));
            from = gap.End;
        }
        Lawn(ref i, from, _plan.Length + 80f);
        if (_plan.Look.Kind == LookKind.Boardwalk)
        {
            // The sea on the left, from the beach to the horizon, a little below the sand's edge.
            float start = TrackStart - 60f, end = _plan.Length + 80f;
            JObj sea = Box("Sea", -52f, -0.95f, (start + end) / 2f, 90, 0.16f, end - start, "assets/levels/sea_sunset.json");
            ((List<object?>)sea.Get("components")!).Add(new JObj().Add("type", "WaterBob").Add("fields", new JObj().Add("height", 0.05f).Add("period", 0.9f)));
            _objects.Add(sea);
            _objects.Add(Box("Sea bed", -52f, -6.5f, (start + end) / 2f, 90, 1f, end - start, "assets/levels/sea_bed.json"));
        }
    }

    private void Lawn(ref int index, float from, float to)
    {
        string ground = $"assets/levels/{_plan.Sky.Lawn}.json";
        for (float z = from; z < to - 0.01f; z += 100f)
        {
            float length = MathF.Min(100f, to - z), mid = z + length / 2f;
            foreach (float side in new[] { -1f, 1f })
            {
                string name = $"{index}{(side < 0 ? "L" : "R")}";
                switch (_plan.Look.Kind)
                {
                    case LookKind.Boardwalk when side < 0f:
                        // A strip of beach between the wall and the sea, narrow so that the camera sees
                        // the water, and the wet sand at the waterline.
                        _objects.Add(Box($"Beach {name}", -4.9f, -2.3f, mid, 2.4f, 4f, length, ground));
                        _objects.Add(Box($"Shore {name}", -6.6f, -2.45f, mid, 1f, 4f, length, "assets/levels/sand_wet.json"));
                        break;
                    case LookKind.NightAvenue:
                        _objects.Add(Box($"Pavement {name}", side * 24f, -2.3f, mid, 40, 4f, length, ground));
                        _objects.Add(Box($"Sidewalk {name}", side * 5.15f, -2.2f, mid, 2.9f, 4f, length, "assets/levels/sidewalk_night.json"));
                        break;
                    default:
                        _objects.Add(Box($"{(_plan.Look.Kind == LookKind.Boulevard ? "Lawn" : "Sand")} {name}", side * 24f, -2.3f, mid, 40, 4f, length, ground));
                        break;
                }
            }
            index++;
        }
    }

    // Runway pieces and side walls chained along every solid stretch.
    private void Track()
    {
        for (int s = 0; s < _segments.Count; s++)
        {
            var (start, end) = _segments[s];
            foreach (var (z, length, stretch) in Pieces(start, end))
            {
                List<object?>? scale = stretch == 1f ? null : V(1, 1, stretch);
                _objects.Add(Placed($"templates/track/ground_{length}.json", 0, 0, z, scale: scale, overrides: RunwayLook(length)));
                _objects.Add(Placed($"templates/track/wall_{length}.json", -WallX, 0, z, name: $"Wall {length} left", scale: scale, overrides: WallLook()));
                _objects.Add(Placed($"templates/track/wall_{length}.json", WallX, 0, z, name: $"Wall {length} right", scale: scale, overrides: WallLook()));
            }
        }
        // The stage has no floor collider of its own; this keeps the runners' ground probes on something.
        _objects.Add(new JObj()
            .Add("name", "Stage ground")
            .Add("layer", "Ground")
            .Add("position", V(0, -0.5f, _plan.Length + 8f))
            .Add("components", new List<object?>
            {
                new JObj().Add("type", "BoxCollider").Add("fields", new JObj().Add("size", V(18, 1, 16))),
            }));
    }

    // The look's materials on the kit's runway and wall pieces (none for the boulevard: the kit's own).
    private List<JObj>? RunwayLook(int length)
    {
        if (_plan.Look.Runway is null) return null;
        var list = new List<JObj>
        {
            Material("Runway", _plan.Look.Runway), Material("Edge left", _plan.Look.RunwayEdge!), Material("Edge right", _plan.Look.RunwayEdge!),
        };
        // The centre dashes, one every 5 m of the piece.
        if (_plan.Look.RunwayDash is string dash) list.AddRange(Enumerable.Range(1, length / 5).Select(i => Material($"Dash {i}", dash)));
        return list;
    }

    private IEnumerable<JObj>? WallLook() => _plan.Look.Wall is null ? null :
        [Material("Wall", _plan.Look.Wall), Material("Cap", _plan.Look.WallCap!)];

    private static JObj Material(string path, string material) => new JObj().Add("path", path).Add("component", "MeshRenderer")
        .Add("fields", new JObj().Add("sharedMaterial", new JObj().Add("asset", $"assets/levels/{material}.json")));

    /// <summary>
    /// Splits a stretch into the kit's 40, 20, 10 and 5 m pieces, longest first; a remainder under
    /// 5 m stretches the last piece (scale along z).
    /// </summary>
    private static List<(float Z, int Length, float Scale)> Pieces(float start, float end)
    {
        var pieces = new List<(float Z, int Length, float Scale)>();
        float z = start;
        foreach (int length in new[] { 40, 20, 10, 5 })
        {
            while (end - z >= length - 0.001f)
            {
                pieces.Add((z, length, 1f));
                z += length;
            }
        }
        float rest = end - z;
        if (rest > 0.001f)
        {
            if (pieces.Count == 0) pieces.Add((z, 5, rest / 5f));
            else pieces[^1] = (pieces[^1].Z, pieces[^1].Length, (pieces[^1].Length + rest) / pieces[^1].Length);
        }
        return pieces;
    }

    // One walkable rectangle per solid stretch, drawn for the agents' centres; the last one runs onto the stage.
    private void Navigation()
    {
        var polygons = new List<object?>();
        for (int s = 0; s < _segments.Count; s++)
        {
            var (start, end) = _segments[s];
            float z0 = s == 0 ? start + 1f : start + 0.5f;
            float z1 = s == _segments.Count - 1 ? end + 6f : end - 0.5f;
            polygons.Add(new JObj().Add("points", new List<object?>
            {
                V(-NavHalfWidth, 0, z0), V(-NavHalfWidth, 0, z1), V(NavHalfWidth, 0, z1), V(NavHalfWidth, 0, z0),
            }));
        }
        _objects.Add(new JObj()
            .Add("name", "Nav floor")
            .Add("components", new List<object?>
            {
                new JObj().Add("type", "NavSurface").Add("fields", new JObj().Add("polygons", polygons)),
            }));
    }

    // Crumbs every 25 m on both sides of the centre, on solid runway only.
    private void Crumbs()
    {
        int n = 0;
        foreach (var (start, end) in _segments)
        {
            for (float z = MathF.Ceiling((start + 5f) / 25f) * 25f; z < end - 5f; z += 25f)
            {
                foreach (float x in new[] { -1.8f, 1.8f })
                {
                    _objects.Add(new JObj()
                        .Add("name", $"Crumb {n++}")
                        .Add("layer", "Crumb")
                        .Add("position", V(x, 0.8f, z))
                        .Add("components", new List<object?>
                        {
                            new JObj().Add("type", "BoxCollider").Add("fields", new JObj().Add("isTrigger", true).Add("size", V(1, 1.6f, 1))),
                            new JObj().Add("type", "Crumb").Add("fields", new JObj().Add("ai_probability", 0.5f)),
                        }));
                }
            }
        }
    }

    // ---- gaps ----

    private void Gaps()
    {
        int g = 0;
        foreach (GapPlan gap in _plan.Gaps)
        {
            g++;
            // The fall zone reaches 3 m under both edges, so a runner sliding down an edge is caught too.
            float zoneLength = gap.Length + 6f;
            _objects.Add(Placed("templates/track/fall_zone.json", 0, -4.5f, gap.Start - 3f, name: $"Fall zone {g}",
                scale: V(1, 1, zoneLength / 20f)));

            if (gap.Kind == GapKind.Catwalk)
            {
                if (!(gap.EndWidth >= 0.6f) || !(gap.EndWidth < gap.StartWidth) || gap.StartWidth > 2f * NavHalfWidth)
                    throw new InvalidOperationException($"{_plan.SceneName}: the catwalk at {gap.Start} m must narrow from at most {2f * NavHalfWidth} m to at least 0.6 m");
                _objects.Add(Placed("templates/hazards/catwalk.json", gap.CatwalkX, 0, gap.Start, name: $"Catwalk {g}", overrides:
                [
                    new JObj().Add("component", "Catwalk").Add("fields", new JObj()
                        .Add("length", gap.Length).Add("startWidth", gap.StartWidth).Add("endWidth", gap.EndWidth)),
                ]));
                _hazards++;
                // Coins lead the way onto it.
                Pickup("coin_row", gap.CatwalkX, gap.PadZ - 16f);
            }
            if (gap.Open)
            {
                // Two pads between the lanes carry everyone: the rivals' lines run across them.
                foreach (float side in new[] { -1f, 1f })
                {
                    PathPad(gap, OpenPadX * side, $"Pad {g}{(side < 0 ? "L" : "R")}", "CanFollowBoth", side, hidden: false, landing: gap.Landing, speed: gap.Speed);
                    Pickup("coin_row", OpenPadX * side, gap.PadZ - 16f);
                }
                continue;
            }
            foreach (Lane lane in gap.Pads)
            {
                float x = X(lane) * PadSpread;
                float side = lane == Lane.L ? -1f : 1f;
                if (gap.Kind == GapKind.Path)
                {
                    PathPad(gap, x, $"Pad {g}{lane}", "CanFollowPlayer", side, hidden: false, landing: gap.Landing, speed: gap.Speed);
                }
                else
                {
                    _objects.Add(Placed("templates/trampolines/jump.json", x, 0, gap.PadZ, name: $"Jump pad {g}{lane}", overrides:
                    [
                        new JObj().Add("component", "JumpTrampoline").Add("fields", new JObj().Add("whoCanJump", "CanJumpPlayer")),
                    ]));
                    _pads++;
                }
                // Coins lead the way onto each of the player's pads.
                Pickup("coin_row", x, gap.PadZ - 16f);
            }
            // The rivals' own pads sit on their lines, unseen; over a jump gap they ride an arc, since a
            // rival's jump carries little speed so far from its start.
            // The rivals always ride an arc up: a rival's body stays solid on a move, so a swoop below
            // the far edge would stop it there, and a straight move (one point) never ends while the
            // rival is turned even slightly off the landing's heading. The arc is at least the kit's
            // 22 m, so it outlasts the take-off clip.
            foreach (float side in new[] { -1f, 1f })
            {
                PathPad(gap, RivalX * side, $"Rival pad {g}{(side < 0 ? "L" : "R")}", "CanFollowNPC", side, hidden: true,
                    template: "curve_up", landing: MathF.Max(gap.End + 6f - gap.PadZ, 22f));
            }
        }
    }

    private void PathPad(GapPlan gap, float x, string name, string who, float side, bool hidden, string? template = null,
        float? landing = null, float? speed = null)
    {
        var fields = new JObj().Add("whoCanFollow", who).Add("targetForNext", Ref(GoalId(side)));
        if (speed is float v) fields.Add("speed", v);
        var overrides = new List<JObj> { new JObj().Add("component", "PathTrampoline").Add("fields", fields) };
        if (landing is float d) overrides.Add(new JObj().Add("path", "Landing").Add("position", V(0, 0, d)));
        if (hidden)
        {
            overrides.Add(new JObj().Add("path", "Pad").Add("active", false));
            overrides.Add(new JObj().Add("path", "Landing").Add("active", false));
            overrides.Add(new JObj().Add("path", "Dots").Add("active", false));
        }
        else
        {
            _pads++;
        }
        _objects.Add(Placed($"templates/trampolines/{template ?? gap.Mode}.json", x, 0, gap.PadZ, name: name, overrides: overrides));
    }

    // ---- hazards on the runway ----

    private void Hazards()
    {
        int h = 0;
        foreach (HazardPlan hazard in _plan.Hazards)
        {
            h++;
            _hazards++;
            if (hazard.Kind == HazardKind.Cart)
            {
                if (!(hazard.Reach > 0f) || hazard.Reach > NavHalfWidth - 0.5f || !(hazard.Speed > 0f))
                    throw new InvalidOperationException($"{_plan.SceneName}: the cart at {hazard.Z} m needs a speed above 0 and a reach from 0 to {NavHalfWidth - 0.5f} m");
                _objects.Add(Placed("templates/hazards/paint_cart.json", 0, 0, hazard.Z, name: $"Paint cart {h}", overrides:
                [
                    new JObj().Add("path", "Path/Left").Add("position", V(-hazard.Reach, 0, 0)),
                    new JObj().Add("path", "Path/Right").Add("position", V(hazard.Reach, 0, 0)),
                    new JObj().Add("path", "Cart").Add("component", "MovingHazard").Add("fields", new JObj()
                        .Add("speed", hazard.Speed).Add("startPhase", hazard.Phase)),
                ]));
                _marks.Add(new Mark(hazard.Z, -hazard.Reach - 0.75f, hazard.Reach + 0.75f, -2f));
                // Coins in the lanes before and after it: the reward for timing the pass.
                Pickup("coin_row", X(Lane.L), hazard.Z - 11f);
                Pickup("coin_row", X(Lane.R), hazard.Z + 3f);
                continue;
            }
            if (hazard.Toward == Lane.C) throw new InvalidOperationException($"{_plan.SceneName}: the wind at {hazard.Z} m blows toward the left or the right lane");
            if (!(hazard.Push > 0f) || hazard.Push > 6f || !(hazard.Length >= 8f))
                throw new InvalidOperationException($"{_plan.SceneName}: the wind at {hazard.Z} m needs a push above 0 and at most 6 m/s over 8 m or more");
            float toward = hazard.Toward == Lane.L ? -1f : 1f;
            _objects.Add(Placed("templates/hazards/wind_machine.json", 0, 0, hazard.Z, name: $"Wind machine {h}",
                rotation: toward < 0f ? V(0, 180, 0) : null, overrides:
                [
                    new JObj().Add("component", "BoxCollider").Add("fields", new JObj().Add("size", V(7, 2, hazard.Length))),
                    new JObj().Add("component", "WindMachine").Add("fields", new JObj().Add("pushSpeed", hazard.Push)),
                ]));
            // Bad items downwind from a third of the way in, good ones upwind: holding straight drifts into the mud.
            float from = hazard.Z - hazard.Length / 2f;
            for (float z = from + hazard.Length / 3f; z <= from + hazard.Length + 0.01f; z += 5f)
                Pickup(_rng.Pick(SmallBad), X(hazard.Toward), z);
            Pickup("coin_row", -toward * LaneWidth, from + 2f);
            Pickup(_rng.Pick(SmallGood), -toward * LaneWidth, from + hazard.Length - 2f);
        }
    }

    private void Hops()
    {
        int h = 0;
        foreach (HopPlan hop in _plan.Hops)
        {
            // On a rival's line, so that rival hops too (when the pad lets rivals jump).
            float x = hop.Lane == Lane.L ? -RivalX : RivalX;
            _objects.Add(Placed("templates/trampolines/jump.json", x, 0, hop.Z, name: $"Hop pad {++h}", overrides:
            [
                new JObj().Add("component", "JumpTrampoline").Add("fields", new JObj().Add("whoCanJump", hop.WhoCanJump)),
            ]));
            _pads++;
            _blocked.Add((hop.Z - 6f, hop.Z + 10f));
        }
    }

    // ---- the straights ----

    private enum Beat { Coins, GoodRun, Slalom, BadWall, Walker, Speed, Poses, Hop, JumpOver, Mixed }

    private void Fill()
    {
        float z = ContentStart;
        float nextGate = ContentStart + 30f;
        float nextWalker = ContentStart + 160f;
        float speedFrom = _plan.Length * 0.68f;
        float end = _plan.Length - 35f;
        while (z < end)
        {
            // Each level starts gentler than it ends.
            _d = _plan.Difficulty * (0.55f + 0.45f * z / _plan.Length);
            if (Blocked(z, 1f) is var (_, bEnd))
            {
                z = bEnd;
                continue;
            }
            if (z >= nextGate && Blocked(z, 22f) is null)
            {
                Gate(z + 6f, first: _gates == 0);
                z += 22f;
                nextGate = z + _plan.GateSpacing * _rng.Range(0.85f, 1.15f) - 22f;
                continue;
            }

            Beat beat = Pick(_d, z >= speedFrom);
            // Passers-by come back now and then; every level shows a pose and a speed pair at least once.
            if (z >= nextWalker)
            {
                beat = Beat.Walker;
                nextWalker = z + 260f - 120f * _plan.Difficulty;
            }
            else if (!_placed.Contains(Beat.Poses) && z >= _plan.Length * 0.3f)
            {
                beat = Beat.Poses;
            }
            else if (!_placed.Contains(Beat.Speed) && z >= speedFrom)
            {
                beat = Beat.Speed;
            }
            float length = Length(beat);
            float room = MathF.Min(Room(z), nextGate + 6f - z);
            if (length > room)
            {
                if (room >= 12f)
                {
                    beat = !_plan.Packed ? Beat.Coins : room >= Length(Beat.BadWall) ? Beat.BadWall : room >= Length(Beat.Mixed) ? Beat.Mixed : Beat.Coins;
                }
                else
                {
                    z += MathF.Max(room, 2f);
                    continue;
                }
                length = Length(beat);
            }
            Place(beat, z);
            _placed.Add(beat);
            z += length + _rng.Range(9f, 15f) * (1f - 0.3f * _d);
            // Keep the count near the budget: when ahead of it, leave more open runway.
            float ahead = _pickups - PickupBudget * z / _plan.Length;
            if (ahead > 0f) z += MathF.Min(ahead, 20f);
        }
    }

    private (float Start, float End)? Blocked(float z, float length)
    {
        foreach (var b in _blocked)
        {
            if (z < b.End && z + length > b.Start) return b;
        }
        return null;
    }

    /// <summary>Metres from <paramref name="z"/> to the next blocked stretch or the end of the content.</summary>
    private float Room(float z)
    {
        float room = _plan.Length - 35f - z;
        foreach (var b in _blocked)
        {
            if (b.Start >= z) room = MathF.Min(room, b.Start - z);
        }
        return room;
    }

    private Beat Pick(float d, bool speedAllowed)
    {
        var menu = new List<(Beat, float)>
        {
            (Beat.Coins, 2.5f),
            (Beat.GoodRun, 3f),
            (Beat.Mixed, 2f),
            (Beat.Slalom, 0.5f + 2f * d),
            (Beat.BadWall, 0.5f + 3f * d),
            (Beat.Poses, 1f),
        };
        if (d >= 0.3f) menu.Add((Beat.Walker, 0.5f + d));
        if (d >= 0.3f) menu.Add((Beat.JumpOver, 1f));
        if (d >= 0.4f) menu.Add((Beat.Hop, 0.8f));
        if (speedAllowed) menu.Add((Beat.Speed, 1.5f));
        float total = menu.Sum(m => m.Item2);
        float pick = _rng.Range(0f, total);
        foreach (var (beat, weight) in menu)
        {
            if ((pick -= weight) < 0f) return beat;
        }
        return Beat.Coins;
    }

    private static float Length(Beat beat) => beat switch
    {
        Beat.Coins => 10f,
        Beat.GoodRun => 16f,
        Beat.Mixed => 14f,
        Beat.Slalom => 40f,
        Beat.BadWall => 18f,
        Beat.Walker => 20f,
        Beat.Speed => 12f,
        Beat.Poses => 10f,
        Beat.Hop => 34f,
        Beat.JumpOver => 30f,
        _ => 10f,
    };

    private Lane Side() => _rng.Chance(0.5f) ? Lane.L : Lane.R;

    private static Lane Other(Lane side) => side == Lane.L ? Lane.R : Lane.L;

    private bool CentreBad() => _rng.Chance(0.15f + 0.85f * _d);

    private string Good(float bigChance) => _rng.Chance(bigChance) ? _rng.Pick(BigGood) : _rng.Pick(SmallGood);

    private string Bad(float bigChance) => _rng.Chance(bigChance) ? _rng.Pick(BigBad) : _rng.Pick(SmallBad);

    private void Place(Beat beat, float z)
    {
        float d = _d;
        Lane side = Side();
        switch (beat)
        {
            case Beat.Coins:
                // A row of coins; on easy levels it may run down the middle.
                Pickup("coin_row", X(_rng.Chance(0.6f - 0.5f * d) ? Lane.C : side), z);
                break;
            case Beat.GoodRun:
                // Good items in a side lane; the middle holds a bad one from the third level on.
                for (int i = 0; i < 3; i++) Pickup(Good(0.25f), X(side), z + i * 6f);
                if (CentreBad()) Pickup(Bad(0.3f * d), 0, z + 6f);
                else Pickup("coin_row", 0, z + 2f);
                if (_rng.Chance(0.5f)) Pickup("coin_row", X(Other(side)), z + 2f);
                break;
            case Beat.Mixed:
                // Good on one side, bad on the other; the middle a coin row or a bad item.
                Pickup(Good(0.3f), X(side), z + 2f);
                Pickup(Bad(0.3f + 0.4f * d), X(Other(side)), z + 2f);
                if (CentreBad()) Pickup(Bad(0.2f), 0, z + 10f);
                else Pickup("coin_row", 0, z + 4f);
                Pickup(Good(0.2f), X(side), z + 12f);
                break;
            case Beat.Slalom:
                // Good items left and right in turn, bad ones in the middle between them.
                for (int i = 0; i < 3; i++)
                {
                    Lane lane = i % 2 == 0 ? side : Other(side);
                    Pickup(Good(0.3f), X(lane), z + 2f + i * 13f);
                    if (d > 0.25f || _rng.Chance(0.3f)) Pickup(Bad(0.25f * d), 0, z + 2f + i * 13f);
                    if (d > 0.6f) Pickup(Bad(0.2f), X(Other(lane)), z + 2f + i * 13f);
                }
                break;
            case Beat.BadWall:
                // Bad items across the middle and one side, twice; the open side has coins and a good item.
                for (int i = 0; i < 2; i++)
                {
                    Pickup(Bad(0.2f + 0.5f * d), 0, z + 2f + i * 8f);
                    Pickup(Bad(0.2f + 0.3f * d), X(Other(side)), z + 2f + i * 8f);
                }
                Pickup("coin_row", X(side), z);
                Pickup(Good(0.4f), X(side), z + 14f);
                break;
            case Beat.Walker:
                // A passer-by crosses the runway; coins wait behind her.
                _objects.Add(Placed("templates/pickups/walker.json", 0, 0, z + 6f));
                _marks.Add(new Mark(z + 6f, -3f, 3f, _rng.Chance(0.5f) ? -1f : 0f));
                _pickups++;
                _walkers++;
                _bad++;
                Pickup("coin_row", X(side), z + 11f);
                break;
            case Beat.Speed:
                // Faster on one side, slower in the middle (and on the other side later on).
                Pickup("speed_up", X(side), z + 2f);
                Pickup(_rng.Chance(0.5f) ? "slow_down" : "slow_gum", 0, z + 2f);
                if (d > 0.5f) Pickup(_rng.Chance(0.5f) ? "slow_down" : "slow_gum", X(Other(side)), z + 2f);
                Pickup("coin_row", X(side), z + 6f);
                break;
            case Beat.Poses:
                // A pose mirror and a sparkle: no richness, just show.
                Pickup(_rng.Pick(["pose_left", "pose_right", "pose_front"]), X(side), z + 2f);
                Pickup(_rng.Chance(0.5f) ? "sparkle_heart" : "sparkle_diamond", X(Other(side)), z + 2f);
                Pickup(CentreBad() ? Bad(0.1f) : "sparkle_diamond", 0, z + 8f);
                break;
            case Beat.Hop:
                // An arc pad for the player in one lane carries over a field of bad items across the runway.
                _objects.Add(Placed("templates/trampolines/curve_up.json", X(side) * PadSpread, 0, z + 2f, name: $"Hop arc {++_names}", overrides:
                [
                    new JObj().Add("component", "PathTrampoline").Add("fields", new JObj().Add("whoCanFollow", "CanFollowPlayer")),
                ]));
                _pads++;
                Pickup("coin_row", X(side), z - 10f);
                for (int i = 0; i < 2; i++)
                {
                    foreach (Lane lane in new[] { Lane.L, Lane.C, Lane.R })
                        Pickup(lane == side ? Bad(0.5f) : Bad(0.2f), X(lane), z + 10f + i * 6f);
                }
                Pickup(Good(0.6f), X(side), z + 30f);
                break;
            case Beat.JumpOver:
                // A jump pad in one lane with coins in the air; bad items behind it in the other lanes.
                _objects.Add(Placed("templates/trampolines/jump.json", X(side) * PadSpread, 0, z + 2f, name: $"Jump pad {++_names}", overrides:
                [
                    new JObj().Add("component", "JumpTrampoline").Add("fields", new JObj().Add("whoCanJump", "CanJumpPlayer")),
                ]));
                _pads++;
                Pickup("coin_arc", X(side), z + 1f);
                Pickup(Bad(0.3f), 0, z + 9f);
                Pickup(Bad(0.3f), X(Other(side)), z + 9f);
                Pickup(Good(0.5f), X(side), z + 24f);
                break;
        }
    }

    // A gate across the runway: good on one side, bad on the other. The bad frame owns the middle, so
    // a runner who does not choose takes the bad side; a short stretch between the frames touches neither.
    private void Gate(float z, bool first)
    {
        bool big = !first && _rng.Chance(0.15f + 0.7f * _d);
        string kind = big ? _rng.Pick(BigGates) : _rng.Pick(SmallGates);
        float amount = big ? 4f : 2f;
        bool goodLeft = _rng.Chance(0.5f);
        float s = goodLeft ? 1f : -1f;   // the side sign of the good frame's default placement (left)
        var overrides = new List<JObj>();
        if (!goodLeft)
        {
            overrides.Add(new JObj().Add("path", "Good").Add("position", V(1.75f, 0, 0)));
            overrides.Add(new JObj().Add("path", "Frame good").Add("position", V(1.75f, 0, 0)));
            overrides.Add(new JObj().Add("path", "Frame good/Outer post").Add("position", V(1.6f, 1.45f, 0)));
            overrides.Add(new JObj().Add("path", "Bad").Add("position", V(-1.75f, 0, 0)));
            overrides.Add(new JObj().Add("path", "Frame bad").Add("position", V(-1.75f, 0, 0)));
            overrides.Add(new JObj().Add("path", "Frame bad/Outer post").Add("position", V(-1.6f, 1.45f, 0)));
        }
        // Good covers 0.7 to 3.4 m from the middle on its side, bad covers its side and 0.1 m past the middle.
        overrides.Add(new JObj().Add("path", "Good").Add("component", "BoxCollider").Add("fields", new JObj()
            .Add("center", V(-0.3f * s, 1.3f, 0)).Add("size", V(2.7f, 2.6f, 0.8f))));
        overrides.Add(new JObj().Add("path", "Bad").Add("component", "BoxCollider").Add("fields", new JObj()
            .Add("center", V(-0.1f * s, 1.3f, 0)).Add("size", V(3.5f, 2.6f, 0.8f))));
        _objects.Add(Placed($"templates/gates/{kind}.json", 0, 0, z, name: $"Gate {++_gates}", overrides: overrides));
        _pickups += 2;
        _good++;
        Count(-amount);
        float goodSign = goodLeft ? -1f : 1f;
        _marks.Add(goodLeft ? new Mark(z, -3.4f, -0.7f, amount) : new Mark(z, 0.7f, 3.4f, amount));
        _marks.Add(goodLeft ? new Mark(z, -0.1f, 3.4f, -amount) : new Mark(z, -3.4f, 0.1f, -amount));
        // Coins lead into the good frame.
        Pickup("coin_row", X(goodSign < 0 ? Lane.L : Lane.R), z - 12f);
    }

    private void Count(float loss)
    {
        if (-loss >= StartRichness) _fatal++;
        else _bad++;
    }

    // Items are the player's alone, as on the first level: rivals ahead would otherwise clear the
    // lanes before the player gets there, and a rival nudged off its line would die in the mud.
    private static readonly HashSet<string> PlayerOnlyAlready = ["coin", "coin_row", "coin_arc", "walker"];

    private void Pickup(string kind, float x, float z)
    {
        PickupInfo info = Info[kind];
        _objects.Add(Placed($"templates/pickups/{kind}.json", x, 0, z, overrides: PlayerOnlyAlready.Contains(kind) ? null :
        [
            new JObj().Add("component", "Pickable").Add("fields", new JObj().Add("whoCanPick", "PlayerOnly")),
        ]));
        _pickups += info.Count;
        if (info.Richness > 0f) _good++;
        else if (info.Richness < 0f) Count(info.Richness);
        if (info.Richness != 0f) _marks.Add(new Mark(z, x - info.HalfWidth, x + info.HalfWidth, info.Richness));
    }

    // ---- props, finish, runners, HUD ----

    private void Props()
    {
        switch (_plan.Look.Kind)
        {
            case LookKind.Boardwalk: BoardwalkProps(); break;
            case LookKind.NightAvenue: NightProps(); break;
            default: BoulevardProps(); break;
        }
    }

    // The game plays the look's music variation by this marker; the boulevard's levels carry none.
    private void LookMarker()
    {
        if (_plan.Look.Marker is null) return;
        _objects.Add(new JObj().Add("name", "Look").Add("components", new List<object?>
        {
            new JObj().Add("type", "LevelLook").Add("fields", new JObj().Add("look", _plan.Look.Marker)),
        }));
    }

    private bool NearGap(float z) => _plan.Gaps.Any(g => z > g.Start - 14f && z < g.End + 14f);

    // The sea side: piers into the water, parasols and lifeguard towers on the beach; the other side:
    // palms, beach huts facing the runway and more parasols.
    private void BoardwalkProps()
    {
        string[] sea = ["pier", "parasol", "pier", "lifeguard", "palm"];
        string[] land = ["palm", "hut_coral", "palm_tall", "parasol", "hut_teal", "palm"];
        int side = 0;
        for (float z = 10f; z < _plan.Length - 20f; z += _rng.Range(20f, 30f))
        {
            bool left = side++ % 2 == 0;
            if (NearGap(z)) continue;
            string kind = _rng.Pick(left ? sea : land);
            float sign = left ? -1f : 1f;
            switch (kind)
            {
                case "pier":
                    _objects.Add(Placed("templates/looks/boardwalk/pier.json", -6.6f, -0.5f, z));
                    break;
                case "hut_coral" or "hut_teal":
                    _objects.Add(Placed($"templates/looks/boardwalk/{kind}.json", 8.5f, -0.3f, z, rotation: V(0, 90, 0)));
                    break;
                case "lifeguard":
                    _objects.Add(Placed("templates/looks/boardwalk/lifeguard.json", -5f, -0.3f, z, rotation: V(0, 90, 0)));
                    break;
                case "parasol":
                    _objects.Add(Placed("templates/looks/boardwalk/parasol.json", left ? -_rng.Range(4.6f, 5.4f) : _rng.Range(6f, 10f), -0.3f, z, rotation: V(0, _rng.Range(0f, 360f), 0)));
                    break;
                default:
                    _objects.Add(Placed($"templates/props/{kind}.json", left ? -_rng.Range(4.8f, 5.4f) : _rng.Range(6.5f, 9f), -0.3f, z, rotation: V(0, _rng.Range(0f, 360f), 0)));
                    break;
            }
        }
        _objects.Add(Placed("templates/looks/boardwalk/finish.json", 0, 0, _plan.Length, name: "Finish dressing"));
        _objects.Add(Placed("templates/props/palm_tall.json", -13f, -0.3f, _plan.Length + 2f));
        _objects.Add(Placed("templates/props/palm.json", 13f, -0.3f, _plan.Length + 2f, rotation: V(0, 180, 0)));
    }

    // Towers along both sidewalks with alleys between, neon signs and street lamps at the kerb.
    private void NightProps()
    {
        string[] towers = ["tower_violet", "tower_navy", "tower_plum"];
        float[] widths = [10f, 9f, 12f];
        foreach (float sign in new[] { -1f, 1f })
        {
            // They stop short of the stage, which is wider than the runway; two more stand back beside it.
            for (float z = TrackStart; z < _plan.Length - 6f;)
            {
                int t = (int)(_rng.Next() % 3u);
                float w = widths[t];
                if (z + w > _plan.Length - 4f) break;
                _objects.Add(Placed($"templates/looks/night/{towers[t]}.json", sign * 8f, -0.2f, z + w / 2f, rotation: V(0, sign > 0 ? 90 : -90, 0)));
                z += w + _rng.Range(3f, 9f);
            }
            _objects.Add(Placed("templates/looks/night/tower_navy.json", sign * 13f, -0.2f, _plan.Length + 8f, rotation: V(0, sign > 0 ? 90 : -90, 0)));
        }
        int side = 0;
        for (float z = 12f; z < _plan.Length - 20f; z += _rng.Range(16f, 24f))
        {
            float sign = side++ % 2 == 0 ? -1f : 1f;
            if (NearGap(z)) continue;
            if (_rng.Chance(0.45f))
            {
                string sign_ = _rng.Chance(0.5f) ? "neon_heart" : "neon_bag";
                _objects.Add(Placed($"templates/looks/night/{sign_}.json", sign * 6f, -0.2f, z, rotation: V(0, sign * -20f, 0)));
            }
            else
            {
                _objects.Add(Placed("templates/looks/night/street_lamp.json", sign * 4.6f, -0.2f, z, rotation: V(0, sign > 0 ? 180 : 0, 0)));
            }
        }
        _objects.Add(Placed("templates/looks/night/finish.json", 0, 0, _plan.Length, name: "Finish dressing"));
    }

    private void BoulevardProps()
    {
        string[] kinds = ["billboard_bag", "palm", "boutique_pink", "palm_tall", "billboard_lipstick", "boutique_blue", "palm", "pool"];
        int side = 0;
        for (float z = 10f; z < _plan.Length - 20f; z += _rng.Range(24f, 34f))
        {
            float sign = side++ % 2 == 0 ? -1f : 1f;
            if (_plan.Gaps.Any(g => z > g.Start - 14f && z < g.End + 14f)) continue;
            string kind = _rng.Pick(kinds);
            switch (kind)
            {
                case "billboard_bag" or "billboard_lipstick":
                    _objects.Add(Placed($"templates/props/{kind}.json", sign * 8.5f, -0.1f, z));
                    break;
                case "boutique_pink" or "boutique_blue":
                    _objects.Add(Placed($"templates/props/{kind}.json", sign * 8f, -0.1f, z, rotation: V(0, sign > 0 ? 90 : -90, 0)));
                    break;
                case "pool":
                    _objects.Add(Placed("templates/props/pool.json", sign * 10f, -0.1f, z, rotation: V(0, sign > 0 ? -90 : 90, 0)));
                    break;
                default:
                    _objects.Add(Placed($"templates/props/{kind}.json", sign * _rng.Range(6.5f, 9f), -0.1f, z, rotation: V(0, _rng.Range(0f, 360f), 0)));
                    break;
            }
        }
        // Two billboards and palms frame the stage.
        _objects.Add(Placed("templates/props/billboard_lipstick.json", -12f, -0.1f, _plan.Length + 6f));
        _objects.Add(Placed("templates/props/billboard_bag.json", 12f, -0.1f, _plan.Length + 6f));
        _objects.Add(Placed("templates/props/palm_tall.json", -10.5f, -0.1f, _plan.Length - 4f));
        _objects.Add(Placed("templates/props/palm.json", 10.5f, -0.1f, _plan.Length - 4f, rotation: V(0, 180, 0)));
    }

    private void Finish()
    {
        _objects.Add(Placed("templates/finish/stage.json", 0, 0, _plan.Length, id: "finish", name: "Finish stage"));
        // Rivals head for these points beyond the finish line; the end point takes them over on the way.
        foreach (float side in new[] { -1f, 1f })
        {
            _objects.Add(new JObj().Add("id", GoalId(side)).Add("name", side < 0f ? "Rival goal left" : "Rival goal right")
                .Add("position", V(RivalX * side, 0, _plan.Length + 4f)));
        }
    }

    private static string GoalId(float side) => side < 0f ? "goalL" : "goalR";

    // Runners come first in the file, so their set-up is over before the first tap. Rivals run on the
    // lines between the lanes, one behind another, and start at different richness so they dress apart.
    private void Runners()
    {
        _objects.Add(Placed("templates/runners/player.json", 0, 0, 0, id: "player", name: "Player", overrides: [PreloadRun()]));
        float[] richness = [5f, 8f, 2.5f, 6.5f, 10f];
        for (int i = 0; i < _plan.Rivals; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float z = 3f + 5f * (i / 2);
            string colour = RivalColours[i % RivalColours.Length];
            string name = "Rival " + char.ToUpperInvariant(colour[0]) + colour[1..] + (i >= RivalColours.Length ? " 2" : "");
            _objects.Add(Placed($"templates/runners/rival_{colour}.json", RivalX * side, 0, z, name: name, overrides:
            [
                new JObj().Add("component", "AIControl").Add("fields", RivalControl(side)),
                new JObj().Add("component", "RunnerActor").Add("fields", new JObj().Add("richness", richness[i])),
                PreloadRun(),
            ]));
        }
    }

    private JObj RivalControl(float side)
    {
        var fields = new JObj().Add("startTarget", Ref(GoalId(side)));
        if (_plan.RivalSpeed is var (min, max)) fields.Add("m_forwardSpeedMin", min).Add("m_forwardSpeedMax", max);
        return fields;
    }

    // The controls take the clip to go back to after a pad's move from the animator's state for the
    // run clip when they start; without the state loaded by then a runner that has not jumped yet
    // keeps the float pose after its first move.
    private static JObj PreloadRun() => new JObj().Add("path", "Model").Add("component", "FAnimator").Add("fields", new JObj()
        .Add("preloadClips", new List<object?>
        {
            new JObj().Add("clip", new JObj().Add("asset", "clips/runner/run.json")).Add("speed", 1).Add("mode", "Loop"),
        }));

    private void Hud()
    {
        _objects.Add(Placed("templates/ui/hud.json", 0, 0, 0, name: "HUD", overrides:
        [
            new JObj().Add("component", "GameUI").Add("fields", new JObj()
                .Add("statAbsorber", new JObj().Add("ref", "player").Add("component", "StatAbsorber"))
                .Add("endPoint", new JObj().Add("ref", "finish").Add("component", "EndPointControl"))),
            new JObj().Add("path", "Home/Content/Level name").Add("component", "UIText").Add("fields", new JObj().Add("text", _plan.Name)),
        ]));
    }

    // ---- JSON helpers ----

    private static JObj Placed(string template, float x, float y, float z, string? name = null, string? id = null,
        List<object?>? rotation = null, List<object?>? scale = null, IEnumerable<JObj>? overrides = null)
    {
        var o = new JObj().Add("template", template);
        if (id is not null) o.Add("id", id);
        if (name is not null) o.Add("name", name);
        o.Add("position", V(x, y, z));
        if (rotation is not null) o.Add("rotation", rotation);
        if (scale is not null) o.Add("scale", scale);
        List<object?>? list = overrides?.Cast<object?>().ToList();
        if (list is { Count: > 0 }) o.Add("overrides", list);
        return o;
    }

    private static JObj Box(string name, float x, float y, float z, float sx, float sy, float sz, string material)
        => new JObj()
            .Add("name", name)
            .Add("position", V(x, y, z))
            .Add("scale", V(sx, sy, sz))
            .Add("components", new List<object?>
            {
                new JObj().Add("type", "MeshRenderer").Add("fields", new JObj()
                    .Add("primitive", "Box").Add("sharedMaterial", new JObj().Add("asset", material))),
            });

    private static JObj Ref(string id) => new JObj().Add("ref", id);

    public static List<object?> V(float x, float y, float z) => [x, y, z];
}

/// <summary>
/// The difficulty curve as a markdown table, one row per level line of a play-through (what the
/// level holds and how the bot did, as the app measured it), with the plan's difficulty and gate
/// spacing beside it (a dash for a level placed by hand).
/// </summary>
internal static class CurveTable
{
    private static readonly Regex Line = new(
        @"^level \d+ \((?<scene>[^)]+)\): (?<result>won|lost) in (?<time>[\d.]+) s, coins (?<coins>\d+), dress \w+, "
        + @"richness (?<end>[\d.]+) \(lowest (?<low>[\d.]+)\); (?<length>\d+) m, (?<good>\d+) good, (?<bad>\d+) bad, (?<fatal>\d+) fatal, "
        + @"(?<gates>\d+) gates, (?<gaps>\d+) gaps, (?<pads>\d+) pads, (?<carts>\d+) carts, (?<winds>\d+) winds, (?<catwalks>\d+) catwalks, (?<rivals>\d+) rivals at (?<speed>[\d.]+-[\d.]+) m/s; ""(?<name>.*)""$");

    public static int Print(IEnumerable<string> lines, TextWriter output)
    {
        var plans = Plans.All.ToDictionary(p => p.SceneName);
        output.WriteLine("| # | name | length (m) | good | bad | fatal | gates | gate spacing (m) | gaps | pads | carts | wind machines | catwalks | rivals (m/s) | difficulty | bot | bot's lowest richness | richness at the end | coins |");
        output.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        int rows = 0;
        foreach (string raw in lines)
        {
            Match m = Line.Match(raw.TrimEnd('\r'));
            if (!m.Success) continue;
            string scene = m.Groups["scene"].Value;
            plans.TryGetValue(scene, out LevelPlan? plan);
            string number = scene.StartsWith("level_", StringComparison.Ordinal) ? int.Parse(scene[6..], CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture) : scene;
            string G(string name) => m.Groups[name].Value;
            output.WriteLine(string.Join(" | ", new[]
            {
                "| " + number, G("name"), G("length"), G("good"), G("bad"), G("fatal"), G("gates"),
                plan is null ? "–" : plan.GateSpacing.ToString("0", CultureInfo.InvariantCulture),
                G("gaps"), G("pads"), G("carts"), G("winds"), G("catwalks"), $"{G("rivals")} at {G("speed").Replace("-", "–")}",
                plan is null ? "–" : plan.Difficulty.ToString("0.00", CultureInfo.InvariantCulture),
                $"{G("result")} in {G("time")} s", G("low"), G("end"), G("coins") + " |",
            }));
            rows++;
        }
        if (rows > 0) return 0;
        Console.Error.WriteLine("levelgen: --table found no level lines of a play-through");
        return 1;
    }
}

/// <summary>A small deterministic generator (xorshift), so the layout never depends on the runtime's random.</summary>
internal sealed class Rng(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state;
    }

    public float Unit() => (Next() >> 8) / 16777216f;

    public float Range(float min, float max) => min + (max - min) * Unit();

    public bool Chance(float p) => Unit() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[(int)(Next() % (uint)items.Count)];
}

internal sealed class JObj
{
    public readonly List<KeyValuePair<string, object?>> Items = new();

    public JObj Add(string key, object? value)
    {
        if (Items.Any(i => i.Key == key)) throw new InvalidOperationException($"Key '{key}' set twice.");
        Items.Add(new(key, value));
        return this;
    }

    public object? Get(string key) => Items.First(i => i.Key == key).Value;
}

/// <summary>Writes JSON with short objects and number lists on one line and longer ones spread out.</summary>
internal static class Json
{
    private const int LineWidth = 140;

    public static string Write(object? value)
    {
        var sb = new StringBuilder();
        Emit(sb, value, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    private static void Emit(StringBuilder sb, object? value, int indent)
    {
        string flat = Flat(value);
        if (flat.Length + indent * 2 <= LineWidth || value is not (JObj or List<object?>))
        {
            sb.Append(flat);
            return;
        }
        string pad = new(' ', (indent + 1) * 2), end = new(' ', indent * 2);
        if (value is JObj o)
        {
            sb.Append("{\n");
            for (int i = 0; i < o.Items.Count; i++)
            {
                sb.Append(pad).Append(Str(o.Items[i].Key)).Append(": ");
                Emit(sb, o.Items[i].Value, indent + 1);
                sb.Append(i + 1 < o.Items.Count ? ",\n" : "\n");
            }
            sb.Append(end).Append('}');
        }
        else
        {
            var list = (List<object?>)value!;
            sb.Append("[\n");
            for (int i = 0; i < list.Count; i++)
            {
                sb.Append(pad);
                Emit(sb, list[i], indent + 1);
                sb.Append(i + 1 < list.Count ? ",\n" : "\n");
            }
            sb.Append(end).Append(']');
        }
    }

    private static string Flat(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        string s => Str(s),
        int i => i.ToString(CultureInfo.InvariantCulture),
        float f => Num(f),
        double d => Num((float)d),
        JObj o => "{" + string.Join(", ", o.Items.Select(i => Str(i.Key) + ": " + Flat(i.Value))) + "}",
        List<object?> l => "[" + string.Join(", ", l.Select(Flat)) + "]",
        _ => throw new InvalidOperationException("Cannot write " + value.GetType()),
    };

    private static string Num(float f)
    {
        if (!float.IsFinite(f)) throw new InvalidOperationException("Non-finite number.");
        double r = Math.Round((double)f, 3);
        if (r == 0) r = 0; // no "-0"
        return r.ToString("0.###", CultureInfo.InvariantCulture);
    }

    private static string Str(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (char ch in s)
        {
            if (ch is '"' or '\\') sb.Append('\\').Append(ch);
            else if (ch < ' ') sb.Append($"\\u{(int)ch:x4}");
            else sb.Append(ch);
        }
        return sb.Append('"').ToString();
    }
}

/// <summary>The files of one run, written (or compared) together.</summary>
internal sealed class Output
{
    private readonly SortedDictionary<string, string> _files = new(StringComparer.Ordinal);

    public void Add(string path, string text)
    {
        if (!_files.TryAdd(path, text)) throw new InvalidOperationException($"'{path}' is written twice.");
    }

    /// <summary>Writes or compares every file; in folders the tool owns, files it did not write are stale.</summary>
    public int Flush(string contentRoot, string[] ownedFolders, bool check)
    {
        var stale = new List<string>();
        foreach (string folder in ownedFolders)
        {
            string dir = Path.Combine(contentRoot, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (string file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
            {
                string rel = Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
                if (!_files.ContainsKey(rel)) stale.Add(rel);
            }
        }
        var differ = new List<string>();
        foreach (var (rel, text) in _files)
        {
            string full = Path.Combine(contentRoot, rel);
            if (File.Exists(full) && File.ReadAllText(full) == text) continue;
            differ.Add(rel);
            if (!check)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllText(full, text);
            }
        }
        if (check)
        {
            foreach (string rel in differ) Console.WriteLine("differs: content/" + rel);
            foreach (string rel in stale) Console.WriteLine("not generated: content/" + rel);
            return differ.Count + stale.Count == 0 ? 0 : 1;
        }
        foreach (string rel in stale) File.Delete(Path.Combine(contentRoot, rel));
        Console.WriteLine($"{_files.Count} files, {differ.Count} written, {stale.Count} removed");
        return 0;
    }
}
