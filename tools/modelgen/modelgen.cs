// Writes the runner characters as designer data: the humanoid templates (content/templates/characters/),
// their materials (content/materials/characters/), the clips for their skeleton (content/clips/runner/,
// content/clips/walker/), the faces, hair and skin of the player's other characters, and the wardrobe's
// pieces worn over every outfit (content/templates/wardrobe/, content/materials/wardrobe/) with the
// pictures of them the wardrobe's cards show (content/assets/wardrobe/pictures/), and the props
// of the boardwalk and night avenue looks (content/templates/looks/, content/materials/looks/).
// Proportions, palettes and key poses are the parameters below.
//   dotnet run tools/modelgen/modelgen.cs              write the files (and remove stale ones in those folders)
//   dotnet run tools/modelgen/modelgen.cs -- --check   exit 1 and name the files that differ
//   dotnet run tools/modelgen/modelgen.cs -- --report  also print the rest height of each outfit
// Run from anywhere inside the repository. The generated files are checked in; edit this tool, not them.
using System.Globalization;
using System.Numerics;
using System.Text;

// The search starts at the working directory, so the tool can be started from a subfolder. Outside
// the repository FindRoot throws here, before anything is generated.
string root = FindRoot(Directory.GetCurrentDirectory());
bool check = args.Contains("--check");

// The generated files are gathered in memory and reach the disk in Flush, the last call below. If
// a generator throws half way, the content folder stays as it was.
var output = new Output();
var materials = new MaterialSet(output);
var shape = new Proportions();

// The first palette's model lends its part list to the clips. One list is enough, because a
// palette changes names and colours while RunnerModel gets its sizes from shape and its own
// constants.
List<PartSpec>? parts = null;
foreach (Palette palette in Palettes.All)
{
    var model = new RunnerModel(shape, palette, materials);
    // Build has to run before Parts is read on the next line: the list fills up as a side effect
    // of making the parts.
    output.Add($"templates/characters/{palette.File}.json", Json.Write(new JObj().Add("root", model.Build())));
    parts ??= model.Parts;
}
// The walker goes through the same material set as the runners. Its id prefixes its own materials,
// while the shared ones (belt, sole, eye white) are asked for again with the same look and so
// reuse the existing files.
output.Add("templates/characters/walker.json", Json.Write(new JObj().Add("root", new RunnerModel(shape, Palettes.Walker, materials).BuildWalker())));
// The walker's clips are grounded against the player model's parts too, not against the walker's
// own, so a change to the player's shoes can shift the hips in both folders.
foreach (ClipSpec clip in Clips.All(shape)) output.Add($"clips/{clip.Folder}/{clip.Name}.json", Json.Write(clip.ToAsset(shape, parts!)));
foreach (Face face in Faces.Others) face.Write(materials);
// A material name has to be unique only within its set, so the wardrobe and the looks get sets
// with their own folders. They share one output, which lets Flush compare and clean everything
// together.
new WardrobePieces(shape, new MaterialSet(output, "materials/wardrobe"), output).WriteAll();
new LookProps(new MaterialSet(output, "materials/looks"), output).WriteAll();
// The report only prints. The run goes on to Flush afterwards, with or without --check.
if (args.Contains("--report")) Report(shape, parts!);

// Flush treats the .json files under these folders as its own: one that this run did not produce
// is deleted, or named under --check. A hand-written file must live elsewhere, and a new output
// folder has to be listed here or its outdated files stay behind.
string[] ownedFolders = ["templates/characters", "materials/characters", "clips/runner", "clips/walker", "templates/wardrobe", "materials/wardrobe", WardrobePieces.PictureFolder,
    "templates/looks", "materials/looks"];
// The result is the process exit code: 0, or 1 when --check finds a difference.
return output.Flush(Path.Combine(root, "content"), ownedFolders, check);

// Prints the height of the rest pose in each outfit, as the engine measures it (boxes around the parts).
static void Report(Proportions shape, List<PartSpec> parts)
{
    // An empty pose is the rest pose, and no grounding is applied, so the lowest value shows how
    // far the model itself stands from y 0. Skirts count here, although the clips leave them out.
    var rest = Kinematics.Bones(shape, new Pose());
    foreach (string outfit in RunnerModel.OutfitStates)
    {
        // Parts with an empty outfit are the bare body, which is worn under each outfit, so they
        // join every group.
        var worn = parts.Where(x => x.Outfit == "" || x.Outfit == outfit).ToList();
        Console.WriteLine($"{outfit}: lowest {Kinematics.Extreme(worn, rest, low: true):0.000} m, top {Kinematics.Extreme(worn, rest, low: false):0.000} m");
    }
}

static string FindRoot(string from)
{
    // GetDirectoryName gives null for the top folder of a drive, which ends the walk up and leads
    // to the exception below.
    for (string? d = from; d is not null; d = Path.GetDirectoryName(d))
    {
        if (File.Exists(Path.Combine(d, "RunwayRush.slnx"))) return d;
    }
    throw new InvalidOperationException("Run inside the repository: RunwayRush.slnx was not found above " + from);
}

/// <summary>Lengths of the skeleton in metres; the bone placements and limb sizes follow from them.</summary>
internal sealed class Proportions
{
    /// <summary>
    /// Height of the foot bone above the floor. The soles, heels and bare feet in RunnerModel are
    /// laid out for 0.08: their lowest point is 0.08 below that bone. Change this alone and the
    /// rest pose floats or sinks.
    /// </summary>
    public float AnkleHeight = 0.08f;
    public float Shin = 0.40f;
    public float Thigh = 0.41f;
    public float HipDrop = 0.06f;      // hip joints below the hips bone
    public float HipHalfWidth = 0.085f;
    public float SpineRise = 0.10f;
    public float ChestRise = 0.17f;
    public float NeckRise = 0.19f;
    public float HeadRise = 0.06f;
    public float ShoulderHalfWidth = 0.185f;
    public float ShoulderRise = 0.15f;
    public float UpperArm = 0.27f;
    public float Forearm = 0.245f;
    public Vector3 HeadRadii = new(0.105f, 0.13f, 0.115f);  // the skull: about a sixth of the height
    public Vector3 HeadCentre = new(0f, 0.115f, 0.01f);     // from the head bone

    /// <summary>
    /// The sum of the leg chain, so that the foot bones rest at ankle height: 0.08 + 0.40 + 0.41 +
    /// 0.06 = 0.95, and going down again 0.95 - 0.06 - 0.41 - 0.40 = 0.08.
    /// </summary>
    public float HipsHeight => AnkleHeight + Shin + Thigh + HipDrop;

    /// <summary>Bones in hierarchy order: name, parent (null for the top), rest position in the parent.</summary>
    public (string Name, string? Parent, Vector3 Position)[] Bones => new (string, string?, Vector3)[]
    {
        ("Hips", null, new(0f, HipsHeight, 0f)),
        ("Spine", "Hips", new(0f, SpineRise, 0f)),
        ("Chest", "Spine", new(0f, ChestRise, 0f)),
        ("Neck", "Chest", new(0f, NeckRise, 0f)),
        ("Head", "Neck", new(0f, HeadRise, 0f)),
        ("UpperArm_L", "Chest", new(-ShoulderHalfWidth, ShoulderRise, 0f)),
        ("LowerArm_L", "UpperArm_L", new(0f, -UpperArm, 0f)),
        ("Hand_L", "LowerArm_L", new(0f, -Forearm, 0f)),
        ("UpperArm_R", "Chest", new(ShoulderHalfWidth, ShoulderRise, 0f)),
        ("LowerArm_R", "UpperArm_R", new(0f, -UpperArm, 0f)),
        ("Hand_R", "LowerArm_R", new(0f, -Forearm, 0f)),
        ("UpperLeg_L", "Hips", new(-HipHalfWidth, -HipDrop, 0f)),
        ("LowerLeg_L", "UpperLeg_L", new(0f, -Thigh, 0f)),
        ("Foot_L", "LowerLeg_L", new(0f, -Shin, 0f)),
        ("UpperLeg_R", "Hips", new(HipHalfWidth, -HipDrop, 0f)),
        ("LowerLeg_R", "UpperLeg_R", new(0f, -Thigh, 0f)),
        ("Foot_R", "LowerLeg_R", new(0f, -Shin, 0f)),
    };

    /// <summary>The path of a bone below the animated root ("Body/Hips/Spine").</summary>
    public string PathOf(string bone)
    {
        var names = new List<string>();
        var bones = Bones;
        // Walks from the bone up to the top and puts each name in front of the ones found so far:
        // LowerArm_L gives Body/Hips/Spine/Chest/UpperArm_L/LowerArm_L. A name that is not a bone
        // makes First throw.
        for (string? b = bone; b is not null; b = bones.First(x => x.Name == b).Parent) names.Insert(0, b);
        // Body is the object RunnerModel.Root puts between the root and the skeleton. Renaming it
        // there without changing this would leave the curves pointing at a path that does not
        // exist.
        return "Body/" + string.Join('/', names);
    }

    /// <summary>Depth of the skull's surface in front of the head bone at a point of the face.</summary>
    public float FaceZ(float x, float y)
    {
        // Solves the skull's ellipsoid for z, taking the front half. For an eye at x 0.043, y
        // 0.125: dx is 0.41, dy 0.077, the root 0.909, so the depth is 0.01 + 0.115 * 0.909 =
        // 0.1145. The sign of x does not matter, so callers pass the positive side for both.
        Vector3 r = HeadRadii, c = HeadCentre;
        float dx = x / r.X, dy = (y - c.Y) / r.Y;
        // A point outside the skull's outline would give a negative root; it is clamped, and the
        // depth falls back to that of the skull's centre.
        return c.Z + r.Z * MathF.Sqrt(MathF.Max(0f, 1f - dx * dx - dy * dy));
    }

    /// <summary>Hips drop and leg angles (thigh, knee, ankle) of a knee bend that keeps the feet on the ground.</summary>
    public (float Drop, float Thigh, float Knee, float Ankle) Crouch(float degrees)
    {
        // Thigh and shin lean by the same angle in opposite directions, so the leg shortens by its
        // length times 1 - cos. At 20 degrees that is 0.81 * 0.0603, a drop of about 0.049 m.
        float a = degrees * MathF.PI / 180f;
        float drop = (Thigh + Shin) * (1f - MathF.Cos(a));
        // The knee turns back twice the thigh's angle, and the three angles add up to zero, so the
        // foot stays level with the floor.
        return (drop, -degrees, 2f * degrees, -degrees);
    }
}

/// <summary>The colours of one runner: skin, hair, face and each outfit's pieces.</summary>
internal sealed record Palette(
    string Id, string File, string RootName,
    string Skin, string Hair, string Iris, string Lips, string Blush,
    string RagShirt, string RagPants, string PatchA, string PatchB,
    string Tee, string Jeans, string Sneaker, string HairTie,
    string Dress, string DressTrim, string Heels, string Bag,
    string Gown, string GownGlow, string Boa, string BoaGlow, string PartyHeels);

/// <summary>
/// Colour sets for characters that share one shape. Id prefixes the material names and File names
/// the template, so both must be unique: a repeated one with other colours makes MaterialSet.Get or
/// Output.Add throw.
/// </summary>
internal static class Palettes
{
    /// <summary>
    /// The wardrobe pictures repeat this skin, and for the tiara this hair, as literals in
    /// WardrobePieces. Change them together, or the pictures show another character.
    /// </summary>
    public static readonly Palette Player = new(
        "player", "runner", "Runner",
        Skin: "#F2C4A0", Hair: "#5A3522", Iris: "#3B2A1E", Lips: "#C8505E", Blush: "#F29A9A",
        RagShirt: "#8C8170", RagPants: "#6B5D4C", PatchA: "#A8905A", PatchB: "#5C6A58",
        Tee: "#F4F2EC", Jeans: "#3D5FA8", Sneaker: "#F25C78", HairTie: "#F25C78",
        Dress: "#E8408C", DressTrim: "#FFD1E6", Heels: "#C21F6A", Bag: "#F5D04A",
        Gown: "#F2C14E", GownGlow: "#6A4A00", Boa: "#FF78C8", BoaGlow: "#40102C", PartyHeels: "#E0408A");

    public static readonly Palette Amber = new(
        "amber", "rival_amber", "Rival_Amber",
        Skin: "#8D5A3B", Hair: "#1E1714", Iris: "#241812", Lips: "#8E3A44", Blush: "#B5625A",
        RagShirt: "#7E7566", RagPants: "#5E5446", PatchA: "#9A7B52", PatchB: "#6E6E62",
        Tee: "#F6C744", Jeans: "#2F4B86", Sneaker: "#FFFFFF", HairTie: "#F6C744",
        Dress: "#D8322E", DressTrim: "#FFB8A8", Heels: "#8E1616", Bag: "#1E1E1E",
        Gown: "#D9DDE6", GownGlow: "#3A4050", Boa: "#FFFFFF", BoaGlow: "#303036", PartyHeels: "#C9CED8");

    public static readonly Palette Jade = new(
        "jade", "rival_jade", "Rival_Jade",
        Skin: "#D9A27A", Hair: "#B5472A", Iris: "#3E5A2E", Lips: "#B04A50", Blush: "#E08A80",
        RagShirt: "#877A67", RagPants: "#655747", PatchA: "#7D8A5A", PatchB: "#A08060",
        Tee: "#7BD39A", Jeans: "#4A6CB8", Sneaker: "#2E2E3A", HairTie: "#FFFFFF",
        Dress: "#1FA8A0", DressTrim: "#BFF2EC", Heels: "#0E6E68", Bag: "#F2E3C8",
        Gown: "#F0A48C", GownGlow: "#5A2A1C", Boa: "#FFD3A8", BoaGlow: "#3A2412", PartyHeels: "#B5472A");

    public static readonly Palette Violet = new(
        "violet", "rival_violet", "Rival_Violet",
        Skin: "#F6D8C4", Hair: "#EDCB6E", Iris: "#3C6E9E", Lips: "#D06A7A", Blush: "#F5A8B0",
        RagShirt: "#918673", RagPants: "#70624F", PatchA: "#8C7A9A", PatchB: "#B29A66",
        Tee: "#FF9A52", Jeans: "#34569C", Sneaker: "#7A5CE0", HairTie: "#7A5CE0",
        Dress: "#8A4FD8", DressTrim: "#E2D0FF", Heels: "#4C2890", Bag: "#FFFFFF",
        Gown: "#5ED0A0", GownGlow: "#0E4A32", Boa: "#C8A8FF", BoaGlow: "#2A1A44", PartyHeels: "#A8F0D0");

    /// <summary>The character that walks back and forth as a moving pickup: a shop assistant in uniform.</summary>
    public static readonly Palette Walker = Player with
    {
        Id = "walker", File = "walker", RootName = "Walker",
        Skin = "#E8B48E", Hair = "#2A2A30", Tee = "#2FA86A", Jeans = "#2B2B33", Sneaker = "#F4F2EC", Bag = "#F2C14E",
    };

    /// <summary>
    /// Static fields are initialised from top to bottom, so this list must stay below the palettes
    /// it names; above them it would hold nulls. The first entry supplies the parts used for the
    /// clips. The walker is left out because it is built by BuildWalker.
    /// </summary>
    public static readonly Palette[] All = [Player, Amber, Jade, Violet];
}

/// <summary>
/// The skin, hair and face colours of one of the player's other characters (the first one is the
/// player's palette itself). Only these materials change; the outfits keep the player's colours, so
/// every character still reads as the player among the rivals.
/// </summary>
internal sealed record Face(string Id, string Skin, string Hair, string Iris, string Lips, string Blush)
{
    /// <summary>
    /// Writes five materials and no template. The names follow the id_role pattern of
    /// RunnerModel.M, so maya_skin is the counterpart of player_skin, and the roles must be kept in
    /// step with that class.
    /// </summary>
    public void Write(MaterialSet mats)
    {
        mats.Get($"{Id}_skin", Skin);
        mats.Get($"{Id}_hair", Hair);
        mats.Get($"{Id}_iris", Iris);
        mats.Get($"{Id}_lips", Lips);
        mats.Get($"{Id}_blush", Blush);
    }
}

internal static class Faces
{
    /// <summary>
    /// These ids share the characters' material folder with the palettes' ids. An id used by both
    /// with different colours would stop the run in MaterialSet.Get.
    /// </summary>
    public static readonly Face[] Others =
    [
        new("maya", Skin: "#6F4630", Hair: "#3B2030", Iris: "#2A1A12", Lips: "#8C3A4A", Blush: "#A0584E"),
        new("kiko", Skin: "#F0CFA8", Hair: "#1B1B2A", Iris: "#2A1E1A", Lips: "#D0607A", Blush: "#F4A0A8"),
        new("skye", Skin: "#FBE2D5", Hair: "#E07A36", Iris: "#4E8A48", Lips: "#E07080", Blush: "#F7A9A0"),
    ];
}

/// <summary>
/// The wardrobe's pieces: small templates made of plain primitives, placed by the game under one
/// bone of the player's model (their positions are in that bone's space), so they follow the body
/// over every outfit; and the hair colours, materials the game puts on the hair parts.
/// </summary>
internal sealed class WardrobePieces(Proportions p, MaterialSet mats, Output output)
{
    /// <summary>Where the item pictures go, one texture asset per item.</summary>
    public const string PictureFolder = "assets/wardrobe/pictures";

    /// <summary>
    /// The colour behind each material path. A template refers to a material by path, but its
    /// picture needs the colour itself, so Piece looks it up here; a material that did not come
    /// through Mat throws there.
    /// </summary>
    private readonly Dictionary<string, string> _colours = new();
    /// <summary>
    /// The shapes of the item being made. Piece and HairSample add to it as a side effect, Picture
    /// draws what has gathered, and the list is cleared before the next item.
    /// </summary>
    private readonly List<Shape> _shapes = new();

    /// <summary>
    /// The order of calls matters because they share _shapes. An argument such as Sunglasses() is
    /// evaluated before Template starts, so the shapes are already in the list when Template draws
    /// the picture.
    /// </summary>
    public void WriteAll()
    {
        foreach ((string file, string colour) in new[] { ("hair_pink", "#FF6FB5"), ("hair_blue", "#3F8CFF"), ("hair_platinum", "#F2ECE2"), ("hair_lilac", "#A98BFF") })
        {
            // A hair colour has no template of its own: it is a material plus a picture. The same
            // file name is used for both, in different folders.
            Mat(file, colour);
            HairSample(colour);
            Picture(file, PictureView.Front);
        }

        Template("sunglasses", Sunglasses(), PictureView.Straight);
        Template("cap", Cap(), PictureView.Front);
        // A circlet alone reads as a ring; its picture shows it on a head.
        HairSample("#5A3522");
        // The head sampled on the line above is still in _shapes and is drawn under the tiara. The
        // template is written from the returned tree, so it holds the circlet without the head.
        Template("tiara", Tiara(), PictureView.Front);
        Template("bow", Bow(), PictureView.Back);
        Template("backpack", Backpack(), PictureView.Back);
        Template("wings_angel", AngelWings(), PictureView.Back);
        Template("wings_butterfly", ButterflyWings(), PictureView.Back);
        Template("cape", Cape(), PictureView.Back);
        // A null view means no picture for this face detail. Its shapes are still gathered, which
        // is why Template clears the list itself.
        Template("freckles", Freckles(), null);
        Template("lashes", Lashes(), null);
        Template("beauty_mark", BeautyMark(), null);
    }

    /// <summary>Writes the template and, for an item the wardrobe sells, its picture drawn from the same pieces.</summary>
    private void Template(string file, JObj root, PictureView? view)
    {
        output.Add($"templates/wardrobe/{file}.json", Json.Write(new JObj().Add("root", root)));
        if (view is { } v) Picture(file, v);
        // Picture has already cleared the list when there was a view. Without a view this line
        // does it, or the freckles would turn up in the next item's picture.
        _shapes.Clear();
    }

    private void Picture(string file, PictureView view)
    {
        output.Add($"{PictureFolder}/{file}.json", Json.Write(ItemPicture.Draw(_shapes, view)));
        _shapes.Clear();
    }

    private string Mat(string name, string color, string? emission = null)
    {
        // The set checks that a repeated name asks for the same look, so storing the colour again
        // under the same path cannot change it.
        string path = mats.Get(name, color, emission);
        _colours[path] = color;
        return path;
    }

    /// <summary>A hair colour's picture: a head (the player's skull and skin) under a bob of the hair parts' shapes.</summary>
    private void HairSample(string hair)
    {
        const string skin = "#F2C4A0", iris = "#2A1A12";
        // A unit sphere is 1 across, so the size is twice the radii. Nothing here goes into a
        // template; these shapes exist for the picture alone.
        Shape(new("Sphere", p.HeadRadii * 2f, p.HeadCentre, Vector3.Zero, skin));
        // This sphere and the next repeat the sizes and places of RunnerModel.HairCap and Fringe.
        // Change them there and here together so the card still shows the hair the runner wears.
        Shape(new("Sphere", new(0.232f, 0.255f, 0.245f), new(0f, 0.14f, -0.012f), Vector3.Zero, hair));
        Shape(new("Sphere", new(0.2f, 0.07f, 0.125f), new(0f, 0.215f, 0.03f), new(-25f, 0f, 0f), hair));
        foreach (float s in Sides)
        {
            Shape(new("Sphere", new(0.07f, 0.2f, 0.11f), new(s * 0.105f, 0.07f, -0.02f), Vector3.Zero, hair));
            Shape(new("Sphere", new(0.085f, 0.08f, 0.08f), new(s * 0.085f, -0.03f, -0.05f), Vector3.Zero, hair));
            // The iris is centred 4 mm in front of the skull's surface. At the surface's own depth
            // half of it would be inside the head.
            Shape(new("Sphere", new(0.022f, 0.03f, 0.01f), new(s * 0.04f, 0.115f, p.FaceZ(0.04f, 0.115f) + 0.004f), Vector3.Zero, iris));
        }
    }

    private void Shape(Shape shape) => _shapes.Add(shape);

    // ---- head pieces (head bone) ----

    /// <summary>Heart-pink frames with dark lenses over the eyes, the arms running back over the hair.</summary>
    private JObj Sunglasses()
    {
        string frame = Mat("sunglasses_frame", "#FF4FA3"), lens = Mat("sunglasses_lens", "#1C1830", "#0A0814");
        var g = Obj("Sunglasses");
        const float y = 0.127f, x = 0.045f;
        // The skull's depth at the eye. The glasses are placed relative to it, so they follow a
        // change to the head's radii or centre.
        float z = p.FaceZ(x, y);
        foreach (float s in Sides)
        {
            g.Child(Piece(Side("Frame", s), "Sphere", new(0.074f, 0.062f, 0.01f), new(s * x, y, z + 0.018f), frame));
            // The lens is smaller than the frame and 4 mm further out, so its front lies at z +
            // 0.028 against the frame's 0.023: the lens covers the middle and the frame shows as a
            // rim.
            g.Child(Piece(Side("Lens", s), "Sphere", new(0.062f, 0.05f, 0.012f), new(s * x, y, z + 0.022f), lens));
            g.Child(Piece(Side("Arm", s), "Box", new(0.01f, 0.01f, 0.114f), new(s * 0.1f, 0.132f, 0.03f), frame, new(0f, s * -14.8f, 0f)));
        }
        // The bridge takes its own depth at x 0, because the skull bulges further forward there
        // than at the eyes.
        g.Child(Piece("Bridge", "Box", new(0.032f, 0.01f, 0.01f), new(0f, 0.136f, p.FaceZ(0f, 0.136f) + 0.014f), frame));
        return g;
    }

    /// <summary>A pink baseball cap: a dome over the hair (the crown and buns stay under it), a round brim, a button.</summary>
    private JObj Cap()
    {
        // A cylinder is 2 high at size 1, so the brim's 0.008 is 16 mm thick. The dome's top is at
        // 0.2 + 0.11 = 0.31, so the button at 0.308 sits half sunk in it.
        string dome = Mat("cap_dome", "#FF4FA3"), brim = Mat("cap_brim", "#D63384"), button = Mat("cap_button", "#FFFFFF");
        return Obj("Cap")
            .Child(Piece("Dome", "Sphere", new(0.25f, 0.22f, 0.262f), new(0f, 0.2f, -0.008f), dome))
            .Child(Piece("Brim", "Cylinder", new(0.2f, 0.008f, 0.15f), new(0f, 0.187f, 0.155f), brim, new(10f, 0f, 0f)))
            .Child(Piece("Button", "Sphere", new(0.03f, 0.02f, 0.03f), new(0f, 0.308f, -0.008f), button));
    }

    /// <summary>A silver circlet around the head with five points at the front and pink gems.</summary>
    private JObj Tiara()
    {
        string silver = Mat("tiara_silver", "#E8F4FF", "#3A4A5A"), gem = Mat("tiara_gem", "#FF4FA3", "#5A0A30");
        var g = Obj("Tiara").Child(Piece("Band", "Cylinder", new(0.2f, 0.005f, 0.205f), new(0f, 0.236f, -0.008f), silver));
        // Angles around the head, 0 being the front, and the height of the point at the same
        // index. Both lists must have the same length.
        float[] angles = [-60f, -30f, 0f, 30f, 60f];
        float[] heights = [0.025f, 0.036f, 0.052f, 0.036f, 0.025f];
        for (int i = 0; i < angles.Length; i++)
        {
            float a = angles[i] * MathF.PI / 180f, h = heights[i];
            // A cone is placed by its middle, so half its height is added to keep every base at
            // 0.238. The tall middle point (h 0.052) gets y 0.264 and z 0.092. The radii are
            // slightly below the band's 0.1, so the points stand on the band.
            var at = new Vector3(MathF.Sin(a) * 0.097f, 0.238f + h / 2f, MathF.Cos(a) * 0.1f - 0.008f);
            g.Child(Piece($"Point_{i + 1}", "Cone", new(0.026f, h, 0.012f), at, silver, new(0f, angles[i], 0f)));
            // Points 0, 2 and 4 carry a gem, numbered 1 to 3. The factor and the added z push the
            // gem outward so it shows in front of its point.
            if (i % 2 == 0) g.Child(Piece($"Gem_{i / 2 + 1}", "Sphere", new(0.018f, 0.018f, 0.012f), new(at.X * 1.03f, 0.244f, at.Z + 0.006f * MathF.Cos(a)), gem));
        }
        return g;
    }

    /// <summary>A big red bow at the back of the head, seen from the camera behind the runner (on the bun when there is one).</summary>
    private JObj Bow()
    {
        string bow = Mat("bow_red", "#E8304A"), knot = Mat("bow_knot", "#B81D38");
        var g = Obj("Bow");
        var centre = new Vector3(0f, 0.245f, -0.09f);
        // Side is -1 or 1, and it multiplies the x place and the roll, so one line describes both
        // loops as mirror images. The same pattern is used for the other paired pieces.
        foreach (float s in Sides)
            g.Child(Piece(Side("Loop", s), "Sphere", new(0.1f, 0.064f, 0.034f), centre + new Vector3(s * 0.052f, 0.004f, -0.004f), bow, new(30f, 0f, s * 18f)));
        // A cone's tip points along +y. The roll of about 180 degrees turns it down, so a tail
        // narrows away from the knot, and the extra 18 splays the two apart.
        foreach (float s in Sides)
            g.Child(Piece(Side("Tail", s), "Cone", new(0.03f, 0.07f, 0.012f), centre + new Vector3(s * 0.022f, -0.03f, -0.02f), bow, new(30f, 0f, 180f + s * 18f)));
        g.Child(Piece("Knot", "Sphere", new(0.036f, 0.036f, 0.03f), centre + new Vector3(0f, 0f, -0.012f), knot, new(30f, 0f, 0f)));
        return g;
    }

    // ---- back pieces (chest bone) ----

    /// <summary>A mint backpack with a pink flap and straps over the shoulders.</summary>
    private JObj Backpack()
    {
        // The flap is 5 mm wider and 6 mm deeper than the body it overlaps. With equal sizes the
        // faces would lie in one plane and flicker.
        string body = Mat("backpack_body", "#7FD8C3"), flap = Mat("backpack_flap", "#FF4FA3"), pocket = Mat("backpack_pocket", "#5CBFA8");
        var g = Obj("Backpack")
            .Child(Piece("Body", "Box", new(0.21f, 0.24f, 0.1f), new(0f, 0.04f, -0.155f), body))
            .Child(Piece("Flap", "Box", new(0.215f, 0.07f, 0.106f), new(0f, 0.13f, -0.155f), flap))
            .Child(Piece("Pocket", "Box", new(0.15f, 0.09f, 0.03f), new(0f, -0.02f, -0.215f), pocket));
        foreach (float s in Sides)
        {
            // Each strap is two boxes: one over the shoulder and one down the chest. Both sit
            // outside the chest's own surface, so outfits with a thicker top may need these
            // offsets moved.
            g.Child(Piece(Side("Strap_Top", s), "Box", new(0.035f, 0.012f, 0.21f), new(s * 0.075f, 0.215f, -0.04f), flap));
            g.Child(Piece(Side("Strap_Front", s), "Box", new(0.035f, 0.16f, 0.012f), new(s * 0.075f, 0.13f, 0.108f), flap));
        }
        return g;
    }

    /// <summary>White feathered wings from the shoulder blades, three feathers a side, softly glowing.</summary>
    private JObj AngelWings()
    {
        // The three feathers fan out by roll (30, 10 and -10 degrees), and each lower one lies a
        // little further back, so they overlap in layers.
        string white = Mat("wings_angel", "#FFFFFF", "#303040");
        var g = Obj("Angel wings");
        foreach (float s in Sides)
        {
            g.Child(Piece(Side("Feather_High", s), "Sphere", new(0.44f, 0.17f, 0.024f), new(s * 0.24f, 0.15f, -0.15f), white, new(0f, s * 20f, s * 30f)));
            g.Child(Piece(Side("Feather_Mid", s), "Sphere", new(0.36f, 0.13f, 0.022f), new(s * 0.21f, 0.07f, -0.16f), white, new(0f, s * 20f, s * 10f)));
            g.Child(Piece(Side("Feather_Low", s), "Sphere", new(0.27f, 0.1f, 0.02f), new(s * 0.17f, -0.01f, -0.165f), white, new(0f, s * 15f, s * -10f)));
        }
        return g;
    }

    /// <summary>Violet and sky-blue butterfly wings with pale spots.</summary>
    private JObj ButterflyWings()
    {
        string upper = Mat("wings_butterfly_upper", "#8A5CFF", "#2A1060"), lower = Mat("wings_butterfly_lower", "#3FC8FF", "#0A3050");
        string spot = Mat("wings_butterfly_spot", "#FFF2B0", "#3A3010");
        var g = Obj("Butterfly wings");
        foreach (float s in Sides)
        {
            g.Child(Piece(Side("Upper", s), "Sphere", new(0.33f, 0.3f, 0.018f), new(s * 0.18f, 0.18f, -0.15f), upper, new(0f, s * 15f, s * 25f)));
            g.Child(Piece(Side("Lower", s), "Sphere", new(0.23f, 0.21f, 0.016f), new(s * 0.14f, -0.04f, -0.15f), lower, new(0f, s * 15f, s * -20f)));
            // The spot is 2 cm further back than the upper wing and thinner, so it shows on the
            // side seen by the camera behind the runner.
            g.Child(Piece(Side("Spot", s), "Sphere", new(0.07f, 0.07f, 0.012f), new(s * 0.22f, 0.21f, -0.17f), spot, new(0f, s * 15f, 0f)));
        }
        return g;
    }

    /// <summary>A short red cape from the shoulders to the hips, ties over the shoulders, gold clasps and hem.</summary>
    private JObj Cape()
    {
        string red = Mat("cape_red", "#D62246"), gold = Mat("cape_gold", "#FFC93C", "#5A3A00");
        const float tilt = 10f, length = 0.56f;
        var centre = new Vector3(0f, -0.1f, -0.15f);
        // The hem needs the tilt in radians to find the cloth's lower edge. Half the length, 0.28,
        // turned by 10 degrees goes down 0.276 and back 0.049, so the hem's centre is at y -0.376,
        // z -0.199. Change length or tilt and the hem follows.
        float t = tilt * MathF.PI / 180f;
        var g = Obj("Cape")
            .Child(Piece("Cloth", "Box", new(0.3f, length, 0.018f), centre, red, new(tilt, 0f, 0f)))
            .Child(Piece("Hem", "Box", new(0.305f, 0.025f, 0.022f), centre - new Vector3(0f, length / 2f * MathF.Cos(t), length / 2f * MathF.Sin(t)), gold, new(tilt, 0f, 0f)));
        foreach (float s in Sides)
        {
            g.Child(Piece(Side("Tie", s), "Box", new(0.02f, 0.01f, 0.2f), new(s * 0.1f, 0.205f, -0.03f), red));
            g.Child(Piece(Side("Clasp", s), "Sphere", new(0.035f, 0.035f, 0.02f), new(s * 0.08f, 0.16f, 0.1f), gold));
        }
        return g;
    }

    // ---- faces of the player's other characters (head bone) ----

    private JObj Freckles()
    {
        string dot = Mat("freckle", "#D08A66");
        var g = Obj("Freckles");
        // Spots on the right cheek as x and y on the face; the left cheek uses the same list with
        // x negated.
        Vector2[] spots = [new(0.05f, 0.098f), new(0.062f, 0.09f), new(0.074f, 0.097f), new(0.058f, 0.081f), new(0.07f, 0.084f)];
        foreach (float s in Sides)
        {
            for (int i = 0; i < spots.Length; i++)
            {
                float x = spots[i].X, y = spots[i].Y;
                // The depth is taken per spot, so each dot follows the curve of the cheek. The
                // dot's centre is 1 mm out with a half depth of 1.5 mm, so its back edge is just
                // under the skin and no gap shows.
                g.Child(Piece($"{Side("Freckle", s)}_{i + 1}", "Sphere", new(0.007f, 0.007f, 0.003f), new(s * x, y, p.FaceZ(x, y) + 0.001f), dot));
            }
        }
        return g;
    }

    /// <summary>
    /// The lashes are laid out for the eyes in RunnerModel.Face: an eye's centre is at y 0.125 and
    /// it is 0.05 high, so its top is at 0.15 and the bar at 0.151 lies along it. Move the eyes and
    /// these have to move too.
    /// </summary>
    private JObj Lashes()
    {
        string lash = Mat("lash", "#1A1420");
        var g = Obj("Lashes");
        foreach (float s in Sides)
        {
            g.Child(Piece(Side("Lash", s), "Box", new(0.05f, 0.008f, 0.01f), new(s * 0.043f, 0.151f, p.FaceZ(0.043f, 0.151f) + 0.003f), lash, new(-12f, 0f, s * 8f)));
            g.Child(Piece(Side("Flick", s), "Box", new(0.018f, 0.006f, 0.008f), new(s * 0.07f, 0.155f, p.FaceZ(0.07f, 0.155f) + 0.002f), lash, new(-12f, 0f, s * 35f)));
        }
        return g;
    }

    /// <summary>
    /// One mark on the +x cheek, with no mirrored twin.
    /// </summary>
    private JObj BeautyMark()
    {
        const float x = 0.045f, y = 0.066f;
        return Obj("Beauty mark").Child(Piece("Mark", "Sphere", new(0.011f, 0.011f, 0.005f), new(x, y, p.FaceZ(x, y) + 0.001f), Mat("beauty_mark", "#2A1812")));
    }

    // ---- pieces ----

    private static readonly float[] Sides = [-1f, 1f];

    /// <summary>
    /// Negative x is left, the same convention as the _L and _R bones.
    /// </summary>
    private static string Side(string name, float s) => name + (s < 0f ? "_L" : "_R");

    /// <summary>A plain primitive at a place of the bone it is put under: scale is its size. Kept for the item's picture too.</summary>
    private JObj Piece(string name, string primitive, Vector3 size, Vector3 at, string material, Vector3? angles = null)
    {
        // Records the shape for the picture and builds the object for the template from the same
        // numbers, so the two cannot drift apart. The colour lookup throws for a material that was
        // not made with Mat.
        _shapes.Add(new Shape(primitive, size, at, angles ?? Vector3.Zero, _colours[material]));
        var o = Obj(name).Position(at);
        // A zero turn is left out of the file, as the rest state needs no entry.
        if (angles is { } a && a != Vector3.Zero) o.Rotation(a);
        return o.Scale(size).Component(new JObj().Add("type", "MeshRenderer").Add("fields", new JObj()
            .Add("primitive", primitive).Add("sharedMaterial", RunnerModel.Asset(material))));
    }

    private static JObj Obj(string name) => new JObj().Add("name", name);
}

/// <summary>One primitive of a piece, as the engine builds it: a unit shape scaled, turned (Euler degrees, Z, X, Y) and placed.</summary>
internal sealed record Shape(string Primitive, Vector3 Size, Vector3 At, Vector3 Angles, string Colour);

/// <summary>
/// Where a picture looks at its piece from: the front a little from the side (a head piece), straight
/// on (glasses), or the back (what the camera behind the runner sees).
/// </summary>
internal enum PictureView { Front, Straight, Back }

/// <summary>
/// Draws a piece's primitives into a small texture asset: an orthographic view from a little to the
/// side and above, lit from the upper left in four steps of shade per colour, with a dark outline so
/// a white piece stays seen on a white card. Rays are cast at each pixel's centre against the exact
/// shapes (sphere, box, cylinder, cone), so the picture is the item's own shape.
/// </summary>
internal static class ItemPicture
{
    /// <summary>
    /// Cells along each side of the square picture. The cost of a picture grows with its square
    /// times the number of shapes, and it is cast twice.
    /// </summary>
    public const int Size = 48;
    /// <summary>
    /// A cell is written as the character at its palette index: the dot is index 0 (transparent), a
    /// is index 1 (the outline). There are 63 characters, which leaves 61 for shades; Draw checks
    /// this.
    /// </summary>
    private const string Alphabet = ".abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
    private const string Outline = "#1C1830";
    /// <summary>
    /// Few steps keep the palette small: a colour can take at most four slots.
    /// </summary>
    private static readonly float[] Shades = [0.62f, 0.76f, 0.89f, 1f];

    public static JObj Draw(List<Shape> shapes, PictureView view)
    {
        if (shapes.Count == 0) throw new InvalidOperationException("A picture needs at least one shape.");
        (float yaw, float pitch) = view switch
        {
            PictureView.Front => (195f, 8f),
            PictureView.Straight => (180f, 0f),
            _ => (20f, 15f),
        };
        // The pitch tips the view direction down, so the piece is seen from above. A yaw near 180
        // looks along -z at the face side; a small one looks along +z at the back.
        Quaternion turn = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, 0f);
        // The axes of the picture: right is the direction of growing columns, up that of falling
        // rows, and forward points away from the viewer.
        Vector3 right = Vector3.Transform(Vector3.UnitX, turn), up = Vector3.Transform(Vector3.UnitY, turn), forward = Vector3.Transform(Vector3.UnitZ, turn);
        // Points toward the light, not away from it, because it is compared directly with the
        // surface normals. Minus right and minus forward put the light on the viewer's left and on
        // the viewer's side.
        Vector3 light = Vector3.Normalize(-0.5f * right + 0.8f * up - 0.6f * forward);

        // The frame: every shape's box corners seen from the view, squared, with a margin for the outline.
        float minU = float.MaxValue, maxU = float.MinValue, minV = float.MaxValue, maxV = float.MinValue;
        foreach (Shape s in shapes)
        {
            // A unit cylinder reaches from -1 to 1 in y, the other shapes from -0.5 to 0.5.
            // Capsules share the cylinder's height elsewhere, but Cast has no rule for them and
            // throws.
            float half = s.Primitive == "Cylinder" ? 1f : 0.5f;
            Quaternion q = Rotation(s.Angles);
            // The three bits of c pick a sign for x, y and z, so 0 to 7 visits the eight corners.
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -half : half, (c & 4) == 0 ? -0.5f : 0.5f);
                Vector3 w = s.At + Vector3.Transform(corner * s.Size, q);
                float u = Vector3.Dot(w, right), v = Vector3.Dot(w, up);
                minU = MathF.Min(minU, u); maxU = MathF.Max(maxU, u);
                minV = MathF.Min(minV, v); maxV = MathF.Max(maxV, v);
            }
        }
        // One span for both axes, the larger one, keeps the cells square so the item is not
        // stretched.
        float span = MathF.Max(maxU - minU, maxV - minV);
        float cu = (minU + maxU) / 2f, cv = (minV + maxV) / 2f;

        // Once over the boxes' frame to find where the shapes really are, then again framed on them.
        var palette = new List<string> { "#00000000", Outline };
        // Maps a shaded colour to its slot in the palette, so shapes of the same shade share one
        // slot. Slots 0 and 1 are fixed above and are not in this map.
        var index = new Dictionary<string, int>();
        // This first pass is only for finding the outline of what is drawn. A turned box's corners
        // can reach far beyond the round shape inside it, so framing on the corners would leave
        // the item small.
        int[,] cells = Raster(shapes, right, up, forward, light, cu, cv, span, palette, index);
        // Start values beyond the grid on the opposite side, so the first drawn cell replaces
        // them. If nothing is drawn, bottom stays -1, which is tested below.
        int top = Size, bottom = -1, left = Size, rightmost = -1;
        for (int row = 0; row < Size; row++)
        {
            for (int col = 0; col < Size; col++)
            {
                if (cells[row, col] == 0) continue;
                top = Math.Min(top, row); bottom = Math.Max(bottom, row);
                left = Math.Min(left, col); rightmost = Math.Max(rightmost, col);
            }
        }
        if (bottom < 0) throw new InvalidOperationException("A picture's shapes are out of sight.");
        float cell = span / Size;
        // Turns the outer edges of the drawn columns back into view units. With a span of 0.48 and
        // columns 12 to 35 drawn, the edges are 12/48 and 36/48, so u runs from -0.12 to 0.12
        // around the centre.
        float u0 = cu + (left / (float)Size - 0.5f) * span, u1 = cu + ((rightmost + 1) / (float)Size - 0.5f) * span;
        // Rows count downward while v grows upward, so the last row gives the lower edge and the
        // signs are reversed.
        float v0 = cv - ((bottom + 1) / (float)Size - 0.5f) * span, v1 = cv - (top / (float)Size - 0.5f) * span;
        cu = (u0 + u1) / 2f;
        cv = (v0 + v1) / 2f;
        // One cell more plus a tenth leaves a margin, without which the outline would be cut off
        // at the picture's edge. For a width of 0.24 and a cell of 0.01 the new span is 0.275, so
        // the item fills about 42 of 48 cells.
        span = (MathF.Max(u1 - u0, v1 - v0) + cell) * 1.1f;
        // Forgets the first pass's shades. The second pass samples other points, so keeping them
        // could leave unused colours in the file and use up letters.
        palette.RemoveRange(2, palette.Count - 2);
        index.Clear();
        cells = Raster(shapes, right, up, forward, light, cu, cv, span, palette, index);
        // Tested before any cell is turned into a letter, as a larger index would run off the end
        // of the alphabet.
        if (palette.Count > Alphabet.Length) throw new InvalidOperationException($"A picture needs {palette.Count} colours; {Alphabet.Length} can be named.");

        var rows = new List<object?>();
        var line = new StringBuilder();
        for (int row = 0; row < Size; row++)
        {
            line.Clear();
            for (int col = 0; col < Size; col++)
            {
                int i = cells[row, col];
                // An empty cell beside a shape becomes outline. The grid itself is not changed, so
                // the outline stays one cell wide.
                if (i == 0 && Near(cells, row, col)) i = 1;
                line.Append(Alphabet[i]);
            }
            rows.Add(line.ToString());
        }
        // The palette is copied into a list of objects because Json writes List<object?> and has
        // no rule for a list of strings.
        return new JObj().Add("type", "Texture").Add("fields", new JObj().Add("palette", palette.Cast<object?>().ToList()).Add("rows", rows));
    }

    /// <summary>
    /// Casts one ray per cell and returns palette indexes, 0 where nothing is hit. It also adds the
    /// shades it meets to palette and index, in the order of the scan, so equal input gives an
    /// equal file.
    /// </summary>
    private static int[,] Raster(List<Shape> shapes, Vector3 right, Vector3 up, Vector3 forward, Vector3 light, float cu, float cv, float span, List<string> palette, Dictionary<string, int> index)
    {
        int[,] cells = new int[Size, Size];
        for (int row = 0; row < Size; row++)
        {
            for (int col = 0; col < Size; col++)
            {
                // The half puts the ray through the middle of the cell. With a span of 0.48 around
                // 0, column 0 lies at -0.235.
                float u = cu + ((col + 0.5f) / Size - 0.5f) * span, v = cv - ((row + 0.5f) / Size - 0.5f) * span;
                // The ray starts 10 units in front of the view plane through the origin, so shapes
                // near the bone are ahead of it and get a positive distance.
                Vector3 origin = u * right + v * up - 10f * forward;
                float best = float.MaxValue;
                Shape? hit = null;
                Vector3 normal = default;
                foreach (Shape s in shapes)
                {
                    // Keeps the nearest hit. At equal distance the shape added first wins, so the
                    // order of the pieces decides between surfaces that coincide.
                    if (!Cast(s, origin, forward, out float t, out Vector3 n) || t >= best) continue;
                    best = t;
                    hit = s;
                    normal = n;
                }
                if (hit is null) continue;
                float lit = MathF.Max(0f, Vector3.Dot(normal, light));
                // Splits 0 to 1 into four equal steps: 0.5 gives step 2 and the factor 0.89. A
                // surface facing the light fully gives 4, which the Min brings back to the last
                // step.
                int step = Math.Min(Shades.Length - 1, (int)(lit * Shades.Length));
                string colour = Shade(hit.Colour, Shades[step]);
                if (!index.TryGetValue(colour, out int i))
                {
                    i = palette.Count;
                    palette.Add(colour);
                    index.Add(colour, i);
                }
                cells[row, col] = i;
            }
        }
        return cells;
    }

    /// <summary>Whether an empty cell touches a drawn one (not the outline) on a side.</summary>
    private static bool Near(int[,] cells, int row, int col)
    {
        for (int d = 0; d < 4; d++)
        {
            // Looks up, down, left and right, not diagonally. Neighbours outside the grid are
            // skipped by the range test.
            int r = row + (d == 0 ? -1 : d == 1 ? 1 : 0), c = col + (d == 2 ? -1 : d == 3 ? 1 : 0);
            if (r >= 0 && r < Size && c >= 0 && c < Size && cells[r, c] > 1) return true;
        }
        return false;
    }

    /// <summary>
    /// The same order of turns as Kinematics.Euler (z, then x, then y), so the picture shows the
    /// piece as its template places it.
    /// </summary>
    private static Quaternion Rotation(Vector3 degrees) => Quaternion.CreateFromYawPitchRoll(degrees.Y * MathF.PI / 180f, degrees.X * MathF.PI / 180f, degrees.Z * MathF.PI / 180f);

    private static string Shade(string hex, float k)
    {
        // Expects a # and six hex digits; further digits, such as an alpha pair, are not read. The
        // factor is at most 1, so a channel stays within two digits: F2 is 242, times 0.62 gives
        // 150, written as 96.
        int r = int.Parse(hex.AsSpan(1, 2), NumberStyles.HexNumber), g = int.Parse(hex.AsSpan(3, 2), NumberStyles.HexNumber), b = int.Parse(hex.AsSpan(5, 2), NumberStyles.HexNumber);
        return $"#{(int)MathF.Round(r * k):X2}{(int)MathF.Round(g * k):X2}{(int)MathF.Round(b * k):X2}";
    }

    /// <summary>The nearest hit of a ray with the shape: distance along the ray and the world normal there.</summary>
    private static bool Cast(Shape s, Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        Quaternion q = Rotation(s.Angles), back = Quaternion.Conjugate(q);
        // Moves the ray into the space of the unit shape by undoing place, turn and size in that
        // order. The direction is deliberately not normalised: the distance along the ray then
        // means the same in both spaces, and hits on different shapes can be compared. A size of 0
        // on an axis would divide by zero.
        Vector3 o = Vector3.Transform(origin - s.At, back) / s.Size, d = Vector3.Transform(dir, back) / s.Size;
        normal = default;
        Vector3 n;
        bool found = s.Primitive switch
        {
            "Sphere" => Sphere(o, d, out t, out n),
            "Box" => Box(o, d, out t, out n),
            "Cylinder" => Round(o, d, 0.5f, 0.5f, -1f, 1f, out t, out n),
            "Cone" => Round(o, d, 0.5f, 0f, -0.5f, 0.5f, out t, out n),
            _ => throw new InvalidOperationException($"No picture rule for the primitive '{s.Primitive}'."),
        };
        if (!found) return false;
        // A normal has to be divided by the size, not multiplied, to stay at a right angle to a
        // stretched surface. It is then turned back into the world and given length 1.
        normal = Vector3.Normalize(Vector3.Transform(n / s.Size, q));
        return true;
    }

    private static bool Sphere(Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        // The quadratic for a sphere of radius 0.5 around the origin; 0.25 is the radius squared.
        float a = Vector3.Dot(d, d), b = 2f * Vector3.Dot(o, d), c = Vector3.Dot(o, o) - 0.25f;
        float disc = b * b - 4f * a * c;
        t = 0f;
        n = default;
        if (disc < 0f) return false;
        // The smaller root is the side facing the viewer. If it is not positive the shape counts
        // as missed, even when the far side is ahead of the ray's start.
        t = (-b - MathF.Sqrt(disc)) / (2f * a);
        // From the centre to the hit point, which is the normal's direction; its length is left to
        // Cast.
        n = o + t * d;
        return t > 0f;
    }

    private static bool Box(Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        // The box is seen as three pairs of planes. The ray is inside it from the last plane it
        // enters until the first it leaves, so near only grows and far only shrinks.
        float near = float.MinValue, far = float.MaxValue;
        n = default;
        t = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z, da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            // A ray parallel to this pair of planes cannot cross them: it misses if it runs
            // outside, and otherwise this axis sets no limit. It also avoids a division by zero.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (MathF.Abs(oa) > 0.5f) return false;
                continue;
            }
            float t1 = (-0.5f - oa) / da, t2 = (0.5f - oa) / da;
            float enter = MathF.Min(t1, t2), leave = MathF.Max(t1, t2);
            if (enter > near)
            {
                near = enter;
                // The face entered last is the one hit, and its normal points against the ray
                // along this axis.
                n = axis == 0 ? new Vector3(-MathF.Sign(da), 0f, 0f) : axis == 1 ? new Vector3(0f, -MathF.Sign(da), 0f) : new Vector3(0f, 0f, -MathF.Sign(da));
            }
            far = MathF.Min(far, leave);
        }
        t = near;
        // If the ray leaves one pair before it enters another, it passes by the box.
        return near <= far && near > 0f;
    }

    /// <summary>A shape round about y whose radius runs straight from <paramref name="r0"/> at <paramref name="y0"/> to <paramref name="r1"/> at <paramref name="y1"/>, with flat caps.</summary>
    private static bool Round(Vector3 o, Vector3 d, float r0, float r1, float y0, float y1, out float t, out Vector3 n)
    {
        // Doubles as the best distance so far: the side and the caps below replace it only with a
        // nearer hit, and if it is unchanged at the end there was none.
        t = float.MaxValue;
        n = default;
        // How fast the radius changes with height: 0 for a cylinder, -0.5 for a cone that goes
        // from radius 0.5 to 0 over a height of 1.
        float k = (r1 - r0) / (y1 - y0);
        // x² + z² = (r0 + k (y - y0))²
        float ro = r0 + k * (o.Y - y0);
        float a = d.X * d.X + d.Z * d.Z - k * k * d.Y * d.Y;
        float b = 2f * (o.X * d.X + o.Z * d.Z - ro * k * d.Y);
        float c = o.X * o.X + o.Z * o.Z - ro * ro;
        float disc = b * b - 4f * a * c;
        // When a is near zero the equation is not quadratic and the division would blow up, so
        // such a ray tests only the caps. A negative disc means it misses the side.
        if (MathF.Abs(a) > 1e-9f && disc >= 0f)
        {
            float sq = MathF.Sqrt(disc);
            foreach (float root in new[] { (-b - sq) / (2f * a), (-b + sq) / (2f * a) })
            {
                Vector3 h = o + root * d;
                // Drops hits behind the start, hits further than the best one, and hits above or
                // below the shape. The last test drops the mirrored cone beyond the tip, which
                // also solves the equation but has a negative radius.
                if (root <= 0f || root >= t || h.Y < y0 || h.Y > y1 || r0 + k * (h.Y - y0) < 0f) continue;
                t = root;
                float radius = MathF.Max(1e-6f, MathF.Sqrt(h.X * h.X + h.Z * h.Z));
                // The side leans by the slope, so the normal's y is -k: 0 on a cylinder, 0.5 on a
                // cone, which then catches light from above. The minimum radius avoids a division
                // by zero at the tip.
                n = new Vector3(h.X / radius, -k, h.Z / radius);
            }
        }
        foreach ((float y, float r, float side) in new[] { (y0, r0, -1f), (y1, r1, 1f) })
        {
            // A cone has no cap at its tip, and a ray level with the caps does not cross them.
            if (r <= 0f || MathF.Abs(d.Y) < 1e-9f) continue;
            float root = (y - o.Y) / d.Y;
            Vector3 h = o + root * d;
            if (root <= 0f || root >= t || h.X * h.X + h.Z * h.Z > r * r) continue;
            t = root;
            n = new Vector3(0f, side, 0f);
        }
        return t < float.MaxValue;
    }
}

/// <summary>The material asset files; a name is written once, and a second use must ask for the same look.</summary>
internal sealed class MaterialSet(Output output, string folder = "materials/characters")
{
    /// <summary>
    /// The look each name was first asked for with, so a later request can be compared with it.
    /// </summary>
    private readonly Dictionary<string, string> _looks = new();

    /// <summary>
    /// Callers ask for a material wherever they need it and do not track whether it exists: the
    /// first request writes the file, later ones just get the path back. The path is relative to
    /// the content folder, as the template's asset reference and Output.Add expect it.
    /// </summary>
    public string Get(string name, string color, string? emission = null, bool unlit = false)
    {
        string look = $"{color}|{emission}|{unlit}";
        if (_looks.TryGetValue(name, out string? known))
        {
            // Two looks under one name would give one of the users the wrong colour, so the run
            // stops and shows both.
            if (known != look) throw new InvalidOperationException($"Material '{name}' is asked for as {look} and as {known}.");
        }
        else
        {
            _looks.Add(name, look);
            // Optional fields are written only when set, so a plain material's file holds nothing
            // but its colour.
            var fields = new JObj().Add("color", color);
            if (emission is not null) fields.Add("emission", emission);
            if (unlit) fields.Add("unlit", true);
            output.Add($"{folder}/{name}.json", Json.Write(new JObj().Add("type", "Material").Add("fields", fields)));
        }
        return $"{folder}/{name}.json";
    }
}

/// <summary>Builds the object tree of one runner: root (animator) → Body (turned by the game) → skin, skeleton, face and the four outfit groups.</summary>
/// <summary>One body part as built: the outfit it belongs to ("" for the bare body) and where it is drawn.</summary>
internal sealed record PartSpec(string Outfit, string Bone, string Primitive, Vector3 Size, Vector3 Offset, Vector3 Angles, string Tag);

/// <summary>
/// Builds one character for one palette. Build or BuildWalker returns the tree and fills Parts
/// along the way, so Parts is complete only afterwards, and a model should be built once: a second
/// call would list each part twice.
/// </summary>
internal sealed class RunnerModel(Proportions p, Palette c, MaterialSet mats)
{
    /// <summary>
    /// The same words are passed to Outfit by the four outfit methods and are compared with
    /// PartSpec.Outfit in the report. Renaming one means changing both places.
    /// </summary>
    public static readonly string[] OutfitStates = ["UGLY", "DECENT", "BEAUTIFUL", "PARTYMODE"];

    /// <summary>Every part made so far, for the clips to keep poses on the ground.</summary>
    public readonly List<PartSpec> Parts = new();

    /// <summary>
    /// The outfit that Part writes into each PartSpec. It is empty while skin, skeleton and face
    /// are built, and Outfit sets it from then on.
    /// </summary>
    private string _outfit = "";

    /// <summary>
    /// A material of this character alone, such as player_skin. Use Shared for a look that is the
    /// same for all characters; there a different colour per palette would throw.
    /// </summary>
    private string M(string role, string color, string? emission = null) => mats.Get($"{c.Id}_{role}", color, emission);
    private string Shared(string role, string color, string? emission = null) => mats.Get($"shared_{role}", color, emission);

    public JObj Build() => Root(defaultClip: "clips/runner/idle.json", outfits: true);

    public JObj BuildWalker() => Root(defaultClip: "clips/walker/walk.json", outfits: false);

    private JObj Root(string defaultClip, bool outfits)
    {
        var body = Obj("Body");
        // Must come before the outfits: these parts are recorded under the empty outfit because
        // _outfit has not been set yet.
        body.Child(Skin()).Child(Skeleton()).Child(Face());
        if (outfits)
        {
            // The four groups exist side by side with one active, DECENT, so the model starts in
            // that look.
            body.Child(Ugly().Active(false)).Child(Decent()).Child(Beautiful().Active(false)).Child(PartyMode().Active(false));
            _outfit = "";
        }
        else
        {
            body.Child(Uniform());
        }
        return Obj(c.RootName)
            .Component(new JObj().Add("type", "Animator"))
            .Component(new JObj().Add("type", "FAnimator").Add("fields", new JObj()
                .Add("defaultClip", new JObj().Add("clip", Asset(defaultClip)).Add("speed", 1).Add("mode", "Loop"))))
            .Child(body)
            .Child(Obj("LegBottom"));
    }

    // ---- body ----

    private JObj Skin()
    {
        // Sizes are scales of unit shapes. Capsules and cylinders are 2 high at scale 1, so the
        // torso's 0.125 is 0.25 m; spheres, boxes and cones are 1 high.
        string skin = M("skin", c.Skin);
        var g = Obj("Skin");
        // The torso comes first: the game measures the runner's width from the first renderer.
        g.Child(Part("Torso", "Chest", "Capsule", new(0.30f, 0.125f, 0.185f), new(0f, 0.075f, 0f), skin, tag: "Torso"));
        g.Child(Part("Waist", "Spine", "Capsule", new(0.26f, 0.10f, 0.17f), new(0f, 0.08f, 0f), skin, tag: "Torso"));
        g.Child(Part("Pelvis", "Hips", "Sphere", new(0.27f, 0.18f, 0.18f), new(0f, -0.015f, 0f), skin, tag: "Torso"));
        g.Child(Part("Neck", "Neck", "Cylinder", new(0.075f, 0.05f, 0.075f), new(0f, 0.035f, 0.005f), skin, tag: "Neck"));
        g.Child(Part("Head", "Head", "Sphere", p.HeadRadii * 2f, p.HeadCentre, skin, tag: "Head"));
        g.Children(Pair("Ear", "Head", "Sphere", new(0.03f, 0.055f, 0.04f), new(-0.102f, 0.11f, 0f), skin, tag: "Ear"));
        g.Children(Pair("UpperArm", "UpperArm", "Capsule", new(0.085f, 0.145f, 0.085f), new(0f, -0.13f, 0f), skin, tag: "Arm"));
        g.Children(Pair("LowerArm", "LowerArm", "Capsule", new(0.07f, 0.13f, 0.07f), new(0f, -0.12f, 0f), skin, tag: "Arm"));
        g.Children(Pair("Hand", "Hand", "Sphere", new(0.055f, 0.12f, 0.08f), new(0f, -0.06f, 0.005f), skin, tag: "Hand"));
        g.Children(Pair("UpperLeg", "UpperLeg", "Capsule", new(0.13f, 0.225f, 0.13f), new(0f, -0.2f, 0f), skin, tag: "Leg"));
        g.Children(Pair("LowerLeg", "LowerLeg", "Capsule", new(0.095f, 0.215f, 0.095f), new(0f, -0.195f, 0f), skin, tag: "Leg"));
        return g;
    }

    private JObj Skeleton()
    {
        // Bones are listed parent before child, so a parent's node is already here when a child
        // asks for it. A child listed too early would throw.
        var nodes = new Dictionary<string, JObj>();
        JObj? top = null;
        foreach (var (name, parent, position) in p.Bones)
        {
            // The id is what a part's bone field refers to, and BoneId makes both, so they match.
            var bone = Obj(name).Id(BoneId(name)).Position(position);
            nodes.Add(name, bone);
            if (parent is null) top = bone;
            else nodes[parent].Child(bone);
        }
        // The tears hang under the head bone and so follow the head through a clip.
        nodes["Head"].Child(CryVfx());
        return top!;
    }

    private JObj Face()
    {
        var g = Obj("Face");
        string white = Shared("eye_white", "#FFFFFF");
        string iris = M("iris", c.Iris);
        string hair = M("hair", c.Hair);
        float ex = 0.043f;
        // The white is centred 4 mm inside the skull and the iris 5 mm outside, so the iris's
        // front lies about 3 mm before the white's. The given x is the left eye's; FaceZ gets the
        // positive one, as the depth is the same on both sides.
        g.Children(Pair("Eye", "Head", "Sphere", new(0.042f, 0.05f, 0.025f), new(-ex, 0.125f, p.FaceZ(ex, 0.125f) - 0.004f), white, tag: "Eye"));
        g.Children(Pair("Iris", "Head", "Sphere", new(0.026f, 0.033f, 0.014f), new(-ex, 0.121f, p.FaceZ(ex, 0.121f) + 0.005f), iris, tag: "Eye"));
        g.Children(Pair("Brow", "Head", "Box", new(0.045f, 0.009f, 0.01f), new(-0.046f, 0.168f, p.FaceZ(0.046f, 0.168f) + 0.002f), hair,
            angles: new(-12f, 0f, -6f), tag: "Brow"));
        g.Child(Part("Nose", "Head", "Sphere", new(0.022f, 0.03f, 0.025f), new(0f, 0.09f, p.FaceZ(0f, 0.09f)), M("skin", c.Skin), tag: "Nose"));
        g.Child(Part("Mouth", "Head", "Sphere", new(0.048f, 0.014f, 0.014f), new(0f, 0.052f, p.FaceZ(0f, 0.052f) - 0.002f), M("lips", c.Lips), tag: "Mouth"));
        g.Children(Pair("Blush", "Head", "Sphere", new(0.03f, 0.018f, 0.01f), new(-0.066f, 0.08f, p.FaceZ(0.066f, 0.08f) - 0.002f), M("blush", c.Blush), tag: "Blush"));
        return g;
    }

    /// <summary>Tears for the cry clip: stopped particle systems at the eyes, played by the game.</summary>
    private JObj CryVfx()
    {
        var vfx = Obj("CryVfx");
        // The two streams are mirror images: the side flips the x place and the outward turn. The
        // end colour is the start colour with zero alpha, so a drop fades out without changing
        // hue.
        foreach (float side in new[] { -1f, 1f })
        {
            var tears = Obj(side < 0 ? "Tears_L" : "Tears_R")
                .Position(new(side * 0.05f, 0.105f, p.FaceZ(0.05f, 0.105f)))
                .Rotation(new(35f, side * 20f, 0f))
                .Component(new JObj().Add("type", "ParticleSystem").Add("fields", new JObj()
                    .Add("duration", 1).Add("looping", true).Add("playOnEnable", false)
                    .Add("startLifetime", 0.55f).Add("startSpeed", 0.9f).Add("startSize", 0.035f).Add("endSizeFactor", 0.6f)
                    .Add("startColor", "#8FD3FF").Add("colorOverLife", true).Add("endColor", "#8FD3FF00")
                    .Add("gravityModifier", 0.35f).Add("simulationSpace", "World").Add("maxParticles", 24)
                    .Add("emissionRate", 16).Add("shape", "Cone").Add("shapeRadius", 0.006f).Add("shapeAngle", 12)));
            vfx.Child(tears);
        }
        return vfx;
    }

    // ---- outfits ----

    private JObj Outfit(string state)
    {
        // Call this before making the outfit's parts: those made from here on are recorded under
        // this state until the next call.
        _outfit = state;
        return Obj("Outfit_" + state);
    }

    /// <summary>UGLY: grey-brown rags, a patched shirt, bare feet, messy hair.</summary>
    private JObj Ugly()
    {
        var g = Outfit("UGLY");
        string shirt = M("rag_shirt", c.RagShirt), pants = M("rag_pants", c.RagPants);
        string patchA = M("patch_a", c.PatchA), patchB = M("patch_b", c.PatchB);
        // Tops are one piece from the waist to the shoulders, following the chest.
        g.Child(Part("Shirt", "Chest", "Capsule", new(0.335f, 0.215f, 0.215f), new(0f, -0.015f, -0.003f), shirt, tag: "Top"));
        // A torn hem: flat cones hanging from the shirt's edge, front and back.
        float[] hemX = [-0.12f, -0.06f, 0f, 0.06f, 0.12f];
        for (int i = 0; i < hemX.Length; i++)
        {
            // The sign alternates and the angle grows, giving 6, -10, 14, -18 and 22 degrees, so
            // the hem looks torn and not regular.
            float tilt = (i % 2 == 0 ? 1 : -1) * (6f + 4f * i);
            // The turn of 180 degrees makes the cone hang tip down. The place's z moves toward the
            // body with the distance from the middle (0 at the centre, about 1.2 cm at 0.12),
            // following the round waist.
            g.Child(Part($"Tatter_Back_{i + 1}", "Spine", "Cone", new(0.06f, 0.075f + 0.012f * (i % 3), 0.03f),
                new(hemX[i], -0.075f, -0.085f + 0.012f * MathF.Abs(hemX[i]) * 8f), shirt, angles: new(180f, 0f, tilt), tag: "Top"));
            g.Child(Part($"Tatter_Front_{i + 1}", "Spine", "Cone", new(0.06f, 0.07f + 0.01f * ((i + 1) % 3), 0.03f),
                new(hemX[i], -0.075f, 0.085f - 0.012f * MathF.Abs(hemX[i]) * 8f), shirt, angles: new(180f, 0f, -tilt), tag: "Top"));
        }
        g.Children(Pair("Sleeve", "UpperArm", "Capsule", new(0.108f, 0.085f, 0.108f), new(0f, -0.065f, 0f), shirt, tag: "Top"));
        g.Child(Part("Patch_Back", "Chest", "Box", new(0.085f, 0.075f, 0.012f), new(0.055f, 0.095f, -0.106f), patchA, angles: new(0f, 0f, 9f), tag: "Top"));
        g.Child(Part("Patch_Back_Low", "Spine", "Box", new(0.07f, 0.06f, 0.012f), new(-0.07f, 0.05f, -0.1f), patchB, angles: new(0f, 0f, -14f), tag: "Top"));
        g.Child(Part("Patch_Front", "Chest", "Box", new(0.07f, 0.065f, 0.012f), new(-0.06f, 0.06f, 0.106f), patchB, angles: new(0f, 0f, 6f), tag: "Top"));
        g.Child(Part("Pants_Hips", "Hips", "Sphere", new(0.305f, 0.205f, 0.205f), new(0f, -0.01f, 0f), pants, tag: "Bottom"));
        g.Children(Pair("Pants_Thigh", "UpperLeg", "Capsule", new(0.152f, 0.225f, 0.152f), new(0f, -0.2f, 0f), pants, tag: "Bottom"));
        g.Children(Pair("Pants_Shin", "LowerLeg", "Cylinder", new(0.122f, 0.1f, 0.122f), new(0f, -0.12f, 0f), pants, tag: "Bottom"));
        for (int k = 0; k < 3; k++)
        {
            // Three tatters a third of a turn apart, at 30, 150 and 270 degrees. The same angle,
            // back in degrees, turns each one to face outward.
            float a = (k * 120f + 30f) * MathF.PI / 180f;
            var at = new Vector3(MathF.Sin(a) * 0.05f, -0.24f, MathF.Cos(a) * 0.05f);
            g.Children(Pair($"Pants_Tatter_{k + 1}", "LowerLeg", "Cone", new(0.045f, 0.05f, 0.025f), at, pants, angles: new(180f, a * 180f / MathF.PI, 0f), tag: "Bottom"));
        }
        g.Child(Part("Patch_Thigh", "UpperLeg_R", "Box", new(0.07f, 0.08f, 0.012f), new(0f, -0.2f, -0.077f), patchA, angles: new(0f, 0f, -7f), tag: "Bottom"));
        g.Child(Part("Rope_Belt", "Hips", "Cylinder", new(0.3f, 0.012f, 0.2f), new(0f, 0.07f, 0f), Shared("rope", "#B59B6A"), tag: "Bottom"));
        // Turned by 90 degrees the capsule lies along the foot and its z size becomes its height.
        // Its underside is 0.045 + 0.035 = 0.08 below the foot bone, which is the floor at rest.
        g.Children(Pair("Foot", "Foot", "Capsule", new(0.085f, 0.12f, 0.07f), new(0f, -0.045f, 0.045f), M("skin", c.Skin), angles: new(90f, 0f, 0f), tag: "Shoes"));
        g.Child(Part("Dirt", "Head", "Sphere", new(0.032f, 0.02f, 0.008f), new(0.055f, 0.07f, p.FaceZ(0.055f, 0.07f) - 0.001f), Shared("dirt", "#6B5A45"), tag: "Face"));
        g.Child(MessyHair());
        return g;
    }

    private JObj MessyHair()
    {
        string hair = M("hair", c.Hair);
        var g = Obj("Hair").Child(HairCap(hair));
        // Tufts stick out in every direction; the fringe ones fall over the forehead.
        Vector3[] dirs =
        [
            new(0.35f, 0.9f, -0.25f), new(-0.45f, 0.85f, -0.2f), new(0.7f, 0.45f, -0.45f), new(-0.75f, 0.35f, -0.45f),
            new(0.1f, 0.55f, -0.85f), new(-0.25f, 0.2f, -0.95f), new(0.45f, 0.1f, -0.85f), new(0.05f, 0.95f, 0.2f),
            new(-0.3f, 0.55f, 0.7f), new(0.3f, 0.6f, 0.65f),
        ];
        // The centre and half the size of HairCap, so the tufts grow out of its surface. If the
        // cap changes, these must change with it.
        Vector3 centre = new(0f, 0.14f, -0.012f), radii = new(0.116f, 0.1275f, 0.1225f);
        for (int i = 0; i < dirs.Length; i++)
        {
            Vector3 d = Vector3.Normalize(dirs[i]);
            // Nine tenths of the way to the surface, and below the cone's middle moves out by 0.35
            // of its length. The base, half a length back, therefore stays hidden inside the cap.
            Vector3 at = centre + d * radii * 0.9f;
            float len = 0.06f + 0.02f * (i % 3);
            g.Child(Part($"Tuft_{i + 1}", "Head", "Cone", new(0.055f, len, 0.045f), at + d * len * 0.35f, hair, angles: AnglesForUp(d), tag: "Hair"));
        }
        return g;
    }

    /// <summary>DECENT: jeans, a plain t-shirt, sneakers, a ponytail.</summary>
    private JObj Decent()
    {
        var g = Outfit("DECENT");
        string tee = M("tee", c.Tee), jeans = M("jeans", c.Jeans);
        Tee(g, tee);
        Jeans(g, jeans);
        Sneakers(g, M("sneaker", c.Sneaker));
        string hair = M("hair", c.Hair);
        // The Hair group is rebuilt in each outfit with its own parts, because the whole outfit
        // group is switched on and off together. The cap and the fringe are shared through
        // helpers.
        g.Child(Obj("Hair")
            .Child(HairCap(hair))
            .Child(Fringe(hair))
            .Child(Part("Hair_Tie", "Head", "Sphere", new(0.05f, 0.05f, 0.04f), new(0f, 0.165f, -0.132f), M("hair_tie", c.HairTie), tag: "Hair"))
            .Child(Part("Ponytail", "Head", "Capsule", new(0.075f, 0.11f, 0.06f), new(0f, 0.06f, -0.165f), hair, angles: new(18f, 0f, 0f), tag: "Hair"))
            .Child(Part("Ponytail_Tip", "Head", "Sphere", new(0.06f, 0.07f, 0.05f), new(0f, -0.045f, -0.2f), hair, tag: "Hair")));
        return g;
    }

    /// <summary>
    /// Adds to the group it is given and takes the material from the caller, so the DECENT outfit
    /// and the walker's uniform share one cut. A change here shows on both.
    /// </summary>
    private void Tee(JObj g, string tee)
    {
        g.Child(Part("Tee", "Chest", "Capsule", new(0.325f, 0.2f, 0.205f), new(0f, -0.005f, 0f), tee, tag: "Top"));
        // The body's rounded top leaves the shoulders bare; a bar across them makes it a t-shirt, not an off-shoulder top.
        g.Child(Part("Tee_Shoulders", "Chest", "Capsule", new(0.095f, 0.215f, 0.1f), new(0f, 0.135f, -0.005f), tee, angles: new(0f, 0f, 90f), tag: "Top"));
        g.Children(Pair("Sleeve", "UpperArm", "Capsule", new(0.102f, 0.075f, 0.102f), new(0f, -0.06f, 0f), tee, tag: "Top"));
    }

    private void Jeans(JObj g, string jeans)
    {
        g.Child(Part("Jeans_Hips", "Hips", "Sphere", new(0.30f, 0.205f, 0.20f), new(0f, -0.01f, 0f), jeans, tag: "Bottom"));
        g.Children(Pair("Jeans_Thigh", "UpperLeg", "Capsule", new(0.145f, 0.225f, 0.145f), new(0f, -0.19f, 0f), jeans, tag: "Bottom"));
        g.Children(Pair("Jeans_Shin", "LowerLeg", "Capsule", new(0.112f, 0.21f, 0.112f), new(0f, -0.18f, 0f), jeans, tag: "Bottom"));
        // The given offset is the left pocket's; its negative z puts both pockets on the back,
        // where the camera behind the runner sees them.
        g.Children(Pair("Pocket", "Hips", "Box", new(0.07f, 0.075f, 0.01f), new(-0.065f, -0.015f, -0.097f), Shared("denim_dark", "#26396B"), tag: "Bottom"));
        g.Child(Part("Belt", "Hips", "Cylinder", new(0.302f, 0.014f, 0.204f), new(0f, 0.075f, 0f), Shared("belt", "#5A3A22"), tag: "Bottom"));
    }

    private void Sneakers(JObj g, string upper)
    {
        // The upper ends just above the floor, 0.036 + 0.0425 = 0.0785 below the foot bone. The
        // sole reaches 0.07 + 0.01 = 0.08, so it is the sole that touches the ground.
        g.Children(Pair("Sneaker", "Foot", "Capsule", new(0.1f, 0.135f, 0.085f), new(0f, -0.036f, 0.045f), upper, angles: new(90f, 0f, 0f), tag: "Shoes"));
        // A flat capsule: a lifted foot shows the sole, and square corners read as a card.
        g.Children(Pair("Sole", "Foot", "Capsule", new(0.105f, 0.13f, 0.02f), new(0f, -0.07f, 0.045f), Shared("sole", "#FAFAFA"), angles: new(90f, 0f, 0f), tag: "Shoes"));
    }

    /// <summary>BEAUTIFUL: a coloured dress, heels, earrings, styled hair, a handbag.</summary>
    private JObj Beautiful()
    {
        var g = Outfit("BEAUTIFUL");
        string dress = M("dress", c.Dress), trim = M("dress_trim", c.DressTrim);
        Bodice(g, dress);
        // An A-line skirt from the hips to the knees; its tip hides inside the hips cover.
        g.Child(Part("Skirt", "Hips", "Cone", new(0.64f, 0.72f, 0.52f), new(0f, -0.13f, 0f), dress, tag: "Dress"));
        // The skirt's cone ends at -0.13 - 0.36 = -0.49 from the hips, and the trim ring sits at
        // that edge. Change the skirt's height or place and this offset has to follow.
        g.Child(Part("Hem", "Hips", "Cylinder", new(0.652f, 0.012f, 0.532f), new(0f, -0.485f, 0f), trim, tag: "Dress"));
        // A bow at the back of the waist, seen from behind.
        g.Child(Part("Bow_Knot", "Spine", "Sphere", new(0.045f, 0.04f, 0.03f), new(0f, 0.0f, -0.095f), trim, tag: "Dress"));
        g.Children(Pair("Bow_Loop", "Spine", "Sphere", new(0.075f, 0.05f, 0.022f), new(-0.045f, 0.005f, -0.093f), trim, angles: new(0f, 0f, 18f), tag: "Dress"));
        Heels(g, M("heels", c.Heels));
        string gold = Shared("gold", "#F2C14E", "#3A2A00");
        g.Children(Pair("Earring", "Head", "Sphere", new(0.022f, 0.022f, 0.022f), new(-0.104f, 0.06f, 0.005f), gold, tag: "Earring"));
        g.Children(Pair("Earring_Drop", "Head", "Sphere", new(0.026f, 0.034f, 0.026f), new(-0.104f, 0.03f, 0.005f), gold, tag: "Earring"));
        // The handbag hangs from the right hand.
        string bag = M("bag", c.Bag);
        g.Child(Part("Handbag", "Hand_R", "Box", new(0.085f, 0.12f, 0.17f), new(0.01f, -0.19f, 0f), bag, tag: "Bag"));
        g.Child(Part("Handbag_Clasp", "Hand_R", "Box", new(0.09f, 0.02f, 0.04f), new(0.01f, -0.14f, 0f), gold, tag: "Bag"));
        // The front and back straps lean toward each other at the top, so the two pieces read as
        // one handle held by the hand.
        g.Child(Part("Handbag_Strap_Front", "Hand_R", "Cylinder", new(0.012f, 0.04f, 0.012f), new(0.01f, -0.1f, 0.035f), bag, angles: new(-35f, 0f, 0f), tag: "Bag"));
        g.Child(Part("Handbag_Strap_Back", "Hand_R", "Cylinder", new(0.012f, 0.04f, 0.012f), new(0.01f, -0.1f, -0.035f), bag, angles: new(35f, 0f, 0f), tag: "Bag"));
        string hair = M("hair", c.Hair);
        // Long waves: a fall of hair down the back ending in curls, and a side-swept fringe.
        g.Child(Obj("Hair")
            .Child(HairCap(hair))
            .Child(Part("Fringe", "Head", "Sphere", new(0.21f, 0.075f, 0.125f), new(0.015f, 0.212f, 0.03f), hair, angles: new(-25f, 0f, 9f), tag: "Hair"))
            .Child(Part("Hair_Fall", "Head", "Capsule", new(0.21f, 0.16f, 0.09f), new(0f, -0.02f, -0.095f), hair, angles: new(8f, 0f, 0f), tag: "Hair"))
            .Child(Part("Curl_L", "Head", "Sphere", new(0.085f, 0.08f, 0.08f), new(-0.07f, -0.16f, -0.11f), hair, tag: "Hair"))
            .Child(Part("Curl_C", "Head", "Sphere", new(0.09f, 0.085f, 0.08f), new(0f, -0.185f, -0.12f), hair, tag: "Hair"))
            .Child(Part("Curl_R", "Head", "Sphere", new(0.085f, 0.08f, 0.08f), new(0.07f, -0.16f, -0.11f), hair, tag: "Hair"))
            .Child(Part("Side_L", "Head", "Sphere", new(0.07f, 0.16f, 0.11f), new(-0.1f, 0.09f, -0.03f), hair, tag: "Hair"))
            .Child(Part("Side_R", "Head", "Sphere", new(0.07f, 0.16f, 0.11f), new(0.1f, 0.09f, -0.03f), hair, tag: "Hair")));
        return g;
    }

    /// <summary>
    /// Shared by the two dressed outfits. The Dress tag does more than name the part: ClipSpec
    /// leaves such parts out when it looks for the lowest point of a pose.
    /// </summary>
    private void Bodice(JObj g, string material)
    {
        // Strapless: the top stops below the shoulders.
        g.Child(Part("Bodice", "Chest", "Capsule", new(0.315f, 0.185f, 0.2f), new(0f, -0.02f, 0f), material, tag: "Dress"));
        // A straight column from the bodice into the skirt, so the waist reads as one line.
        g.Child(Part("Dress_Hips", "Hips", "Capsule", new(0.29f, 0.13f, 0.195f), new(0f, 0f, 0f), material, tag: "Dress"));
    }

    private void Heels(JObj g, string material)
    {
        // The shoe tilts toe-down over a stiletto that reaches the floor.
        g.Children(Pair("Shoe", "Foot", "Capsule", new(0.08f, 0.115f, 0.06f), new(0f, -0.012f, 0.05f), material, angles: new(110f, 0f, 0f), tag: "Shoes"));
        // The stiletto is 2 * 0.042 long and ends 0.038 + 0.042 = 0.08 below the foot bone,
        // exactly on the floor at rest.
        g.Children(Pair("Heel", "Foot", "Cylinder", new(0.02f, 0.042f, 0.02f), new(0f, -0.038f, -0.045f), material, tag: "Shoes"));
    }

    /// <summary>PARTYMODE: a long sparkling gown, a crown, a glow of particles, a boa.</summary>
    private JObj PartyMode()
    {
        var g = Outfit("PARTYMODE");
        string gown = M("gown", c.Gown, c.GownGlow);
        Bodice(g, gown);
        // Floor-length: from the hips to just above the ground.
        // The tip sits high inside the bodice so the flare clears the legs at the hips.
        // The hem clears the floor by a few centimetres, so bent knees in a dance do not push it through.
        const float tip = 1.35f, floor = 0.06f;
        // Tip and floor are heights above the ground, while parts are placed from the hips bone,
        // so the hips height is subtracted. The gown is 1.29 high and its middle is at 0.705 -
        // 0.95 = -0.245.
        float height = tip - floor, hips = p.HipsHeight;
        Vector3 skirtSize = new(0.8f, height, 0.66f);
        g.Child(Part("Gown", "Hips", "Cone", skirtSize, new(0f, (tip + floor) / 2f - hips, 0f), gown, tag: "Dress"));
        g.Child(Part("Gown_Hem", "Hips", "Cylinder", new(skirtSize.X + 0.015f, 0.01f, skirtSize.Z + 0.015f), new(0f, floor + 0.01f - hips, 0f), Shared("sequin", "#FFF4C8", "#B09A50"), tag: "Dress"));
        // A running stride kicks each shin out behind the stiff skirt. Wrapped in the gown's fabric,
        // flaring toward the heel, what shows reads as the skirt swirling rather than a bare leg.
        g.Children(Pair("Gown_Thigh", "UpperLeg", "Capsule", new(0.15f, 0.23f, 0.15f), new(0f, -0.2f, 0f), gown, tag: "Dress"));
        g.Children(Pair("Gown_Flare", "LowerLeg", "Cone", new(0.18f, 0.37f, 0.18f), new(0f, -0.215f, 0f), gown, tag: "Dress"));
        // Sequins on the skirt catch the eye from every side.
        string sequin = Shared("sequin", "#FFF4C8", "#B09A50");
        const int sequins = 24;
        for (int i = 0; i < sequins; i++)
        {
            // Multiplying by 7, which shares no factor with 24, visits every one of the 24 heights
            // once in a scattered order. They run from 0.15 to 0.77 m; the second sequin gets 0.15
            // + 0.62 * 7 / 23, about 0.34.
            float y = 0.15f + 0.62f * ((i * 7) % sequins) / (sequins - 1f);
            // Steps of 137.5 degrees, the golden angle, keep neighbours from lining up in columns.
            float angle = i * 137.5f * MathF.PI / 180f;
            // The cone's radius shrinks evenly to 0 at the tip, so this is the share of the base
            // radius left at height y. At 0.15 it is 1.2 / 1.29 = 0.93, so rx is 0.372. The factor
            // 1.01 below lifts the sequin off the cloth.
            float frac = (tip - y) / height;
            float rx = 0.5f * skirtSize.X * frac, rz = 0.5f * skirtSize.Z * frac;
            var at = new Vector3(MathF.Sin(angle) * rx * 1.01f, y - hips, MathF.Cos(angle) * rz * 1.01f);
            g.Child(Part($"Sequin_{i + 1}", "Hips", "Sphere", new(0.034f, 0.034f, 0.034f), at, sequin, tag: "Dress"));
        }
        Heels(g, M("party_heels", c.PartyHeels, "#202020"));
        string jewel = Shared("diamond", "#F4FBFF", "#5A6A78");
        g.Children(Pair("Earring_Drop", "Head", "Sphere", new(0.022f, 0.045f, 0.022f), new(-0.104f, 0.03f, 0.005f), jewel, tag: "Earring"));
        // The boa: fluffy balls around the shoulders, the ends falling down the front.
        string boa = M("boa", c.Boa, c.BoaGlow);
        var boaGroup = Obj("Boa");
        const int ring = 18;
        for (int i = 0; i < ring; i++)
        {
            float a = i * 2f * MathF.PI / ring;
            float back = (1f - MathF.Cos(a)) / 2f; // 0 at the front, 1 at the back
            // An oval around the shoulders, wider than deep, that rises from 0.17 at the front to
            // 0.21 at the back to clear the neck.
            var at = new Vector3(MathF.Sin(a) * 0.165f, 0.17f + 0.04f * back, MathF.Cos(a) * 0.105f);
            // Three sizes in turn, so the ring looks fluffy and not like beads.
            float size = 0.08f + 0.012f * (i % 3);
            boaGroup.Child(Part($"Boa_{i + 1}", "Chest", "Sphere", new(size, size * 0.9f, size), at, boa, tag: "Boa"));
        }
        for (int side = -1; side <= 1; side += 2)
        {
            for (int k = 0; k < 7; k++)
            {
                // The ends fall 4.5 cm per ball, from 0.14 down to -0.13, drifting outward and a
                // little forward so they lie over the bodice.
                var at = new Vector3(side * (0.09f + 0.006f * k), 0.14f - 0.045f * k, 0.108f + 0.003f * k);
                float size = 0.075f - 0.004f * k + 0.008f * (k % 2);
                boaGroup.Child(Part($"Boa_End_{(side < 0 ? "L" : "R")}{k + 1}", "Chest", "Sphere", new(size, size, size * 0.8f), at, boa, tag: "Boa"));
            }
        }
        g.Child(boaGroup);
        string hair = M("hair", c.Hair);
        g.Child(Obj("Hair")
            .Child(HairCap(hair))
            .Child(Fringe(hair))
            .Child(Part("Bun", "Head", "Sphere", new(0.14f, 0.13f, 0.13f), new(0f, 0.2f, -0.115f), hair, tag: "Hair"))
            .Child(Part("Curl_L", "Head", "Capsule", new(0.025f, 0.05f, 0.025f), new(-0.098f, 0.06f, 0.045f), hair, tag: "Hair"))
            .Child(Part("Curl_R", "Head", "Capsule", new(0.025f, 0.05f, 0.025f), new(0.098f, 0.06f, 0.045f), hair, tag: "Hair")));
        g.Child(Crown());
        // This sits in the outfit group at a fixed height and not on a bone, so it does not follow
        // the skeleton. The negative gravity makes the sparkles drift upward.
        g.Child(Obj("Sparkles").Position(new(0f, 1.0f, 0f)).Component(new JObj().Add("type", "ParticleSystem").Add("fields", new JObj()
            .Add("duration", 1).Add("looping", true).Add("playOnEnable", true)
            .Add("startLifetime", 0.9f).Add("startSpeed", 0.25f).Add("startSize", 0.085f).Add("endSizeFactor", 0.15f)
            .Add("startColor", "#FFF2B0").Add("colorOverLife", true).Add("endColor", "#FFB0E000")
            .Add("gravityModifier", -0.03f).Add("simulationSpace", "World").Add("maxParticles", 64)
            .Add("emissionRate", 30).Add("shape", "Sphere").Add("shapeRadius", 0.5f))));
        return g;
    }

    private JObj Crown()
    {
        string gold = Shared("crown_gold", "#FFD54A", "#7A5A00");
        var crown = Obj("Crown");
        const float y = 0.245f, z = -0.012f;
        crown.Child(Part("Band", "Head", "Cylinder", new(0.135f, 0.0075f, 0.128f), new(0f, y, z), gold, tag: "Crown"));
        const int points = 7;
        for (int i = 0; i < points; i++)
        {
            float a = i * 2f * MathF.PI / points;
            // The first point is at the front, where the angle is 0 and z is largest. The point is
            // 0.04 high, so its base is at y + 0.007, right on top of the band, whose half height
            // is 0.0075.
            var at = new Vector3(MathF.Sin(a) * 0.06f, y + 0.027f, z + MathF.Cos(a) * 0.056f);
            crown.Child(Part($"Point_{i + 1}", "Head", "Cone", new(0.026f, 0.04f, 0.026f), at, gold, tag: "Crown"));
        }
        crown.Child(Part("Gem", "Head", "Sphere", new(0.024f, 0.024f, 0.016f), new(0f, y + 0.004f, z + 0.066f), Shared("ruby", "#E0203A", "#500010"), tag: "Crown"));
        return crown;
    }

    /// <summary>The walker's one look: a shop assistant's polo, dark trousers, sneakers, a short cut, a shopping bag.</summary>
    private JObj Uniform()
    {
        // Made with Obj and not Outfit, so the walker's clothes are recorded under the empty
        // outfit. It has one look and nothing to switch.
        var g = Obj("Uniform");
        Tee(g, M("tee", c.Tee));
        Jeans(g, M("jeans", c.Jeans));
        Sneakers(g, M("sneaker", c.Sneaker));
        string hair = M("hair", c.Hair);
        g.Child(Obj("Hair").Child(HairCap(hair))
            .Child(Fringe(hair)));
        string bag = M("bag", c.Bag);
        g.Child(Part("Shopping_Bag", "Hand_L", "Box", new(0.07f, 0.2f, 0.22f), new(-0.01f, -0.21f, 0f), bag, tag: "Bag"));
        g.Child(Part("Shopping_Bag_Handle", "Hand_L", "Box", new(0.012f, 0.08f, 0.012f), new(-0.01f, -0.09f, 0f), bag, tag: "Bag"));
        return g;
    }

    /// <summary>
    /// This and HairCap have twins in WardrobePieces.HairSample, which draws the hair cards. Keep
    /// the numbers equal.
    /// </summary>
    private JObj Fringe(string hair)
        => Part("Fringe", "Head", "Sphere", new(0.2f, 0.07f, 0.125f), new(0f, 0.215f, 0.03f), hair, angles: new(-25f, 0f, 0f), tag: "Hair");

    private JObj HairCap(string hair)
        => Part("Hair_Cap", "Head", "Sphere", new(0.232f, 0.255f, 0.245f), new(0f, 0.14f, -0.012f), hair, tag: "Hair");

    // ---- pieces ----

    private static string BoneId(string bone)
        => BoneNames.Contains(bone) ? "bone_" + bone : throw new InvalidOperationException($"'{bone}' is not a bone of the skeleton.");

    /// <summary>A body part: a primitive of the given size drawn at a bone, moved and turned in the bone's space.</summary>
    private JObj Part(string name, string bone, string primitive, Vector3 size, Vector3 offset, string material, Vector3? angles = null, string tag = "")
    {
        // Recorded with the very numbers that go into the file, because the clips work out the
        // floor contact from this list. A part added to the tree by another way would not be seen
        // there.
        Parts.Add(new PartSpec(_outfit, bone, primitive, size, offset, angles ?? Vector3.Zero, tag));
        var fields = new JObj()
            .Add("primitive", primitive)
            .Add("bone", new JObj().Add("ref", BoneId(bone)))
            .Add("boneOffset", V(offset));
        if (angles is { } a && a != Vector3.Zero) fields.Add("boneOffsetAngles", V(a));
        fields.Add("sharedMaterial", Asset(material));
        if (tag.Length > 0) fields.Add("bodyPartTag", tag);
        return Obj(name).Scale(size).Component(new JObj().Add("type", "SkinnedMeshRenderer").Add("fields", fields));
    }

    /// <summary>A left and right part: the given offset is the left one's; the right one mirrors it across the body's middle.</summary>
    /// <remarks>A limb name ("UpperArm") picks each side's bone; a middle bone ("Head") carries both parts.</remarks>
    private JObj[] Pair(string name, string bone, string primitive, Vector3 size, Vector3 offset, string material,
        Vector3? angles = null, string tag = "")
    {
        // A mirror across x = 0 flips the x place and the turns about y and z, and leaves the turn
        // about x, a bend forward or back, as it is.
        Vector3 a = angles ?? Vector3.Zero;
        var mirrored = new Vector3(-offset.X, offset.Y, offset.Z);
        var mirroredAngles = new Vector3(a.X, -a.Y, -a.Z);
        // UpperArm_L exists, so the left arm gets its own bone; Head_L does not, so both ears stay
        // on Head. A misspelt name is passed on unchanged and BoneId throws.
        string Side(string s) => BoneNames.Contains(bone + s) ? bone + s : bone;
        return
        [
            Part(name + "_L", Side("_L"), primitive, size, offset, material, a, tag),
            Part(name + "_R", Side("_R"), primitive, size, mirrored, material, mirroredAngles, tag),
        ];
    }

    /// <summary>
    /// Taken from a default Proportions: the names do not depend on the lengths, so the set fits
    /// every model.
    /// </summary>
    private static readonly HashSet<string> BoneNames = new Proportions().Bones.Select(b => b.Name).ToHashSet();

    /// <summary>Euler angles (x then z, no y) that turn a primitive's +y axis to point along <paramref name="d"/>.</summary>
    private static Vector3 AnglesForUp(Vector3 d)
    {
        // Expects a vector of length 1. The turn about z sets the x part to d.X, and the turn
        // about x then shares the rest between y and z. For d along +z this gives x = 90, z = 0.
        // The Clamp guards Asin against a rounding error just above 1.
        float z = -MathF.Asin(Math.Clamp(d.X, -1f, 1f));
        float x = MathF.Atan2(d.Z, d.Y);
        return new Vector3(x, 0f, z) * (180f / MathF.PI);
    }

    private static JObj Obj(string name) => new JObj().Add("name", name);

    public static JObj Asset(string path) => new JObj().Add("asset", path);

    /// <summary>
    /// An object array, which Json keeps on one line however long the surrounding object is.
    /// </summary>
    public static object[] V(Vector3 v) => [v.X, v.Y, v.Z];
}

/// <summary>
/// Chainable setters for the objects of a template: each returns the object it was called on.
/// Setting active, position, rotation or scale again replaces the value, while components and
/// children collect in lists that are made at the first use.
/// </summary>
internal static class JObjModel
{
    /// <summary>
    /// Goes to the front so the id is the first key in the file. Insert does not look for an
    /// existing id, so call it once per object.
    /// </summary>
    public static JObj Id(this JObj o, string id) => o.Insert(0, "id", id);
    public static JObj Active(this JObj o, bool active) => o.Set("active", active);
    public static JObj Position(this JObj o, Vector3 v) => o.Set("position", RunnerModel.V(v));
    public static JObj Rotation(this JObj o, Vector3 v) => o.Set("rotation", RunnerModel.V(v));
    public static JObj Scale(this JObj o, Vector3 v) => o.Set("scale", RunnerModel.V(v));
    public static JObj Component(this JObj o, JObj component) => o.List("components").Also(l => l.Add(component), o);
    public static JObj Child(this JObj o, JObj child) => o.List("children").Also(l => l.Add(child), o);
    public static JObj Children(this JObj o, IEnumerable<JObj> children) { foreach (JObj c in children) o.Child(c); return o; }
    /// <summary>
    /// Lets the one-line methods above add to a list and still return the owning object for the
    /// chain.
    /// </summary>
    private static JObj Also(this List<object?> list, Action<List<object?>> act, JObj o) { act(list); return o; }
}

// ---- clips ----

/// <summary>How a key pose meets the ground: lowered or raised until the lowest part touches it, or raised only if something sinks.</summary>
internal enum Grounding { Plant, Lift }

/// <summary>A key pose: rotations (Euler degrees) of the bones it names, the rest at rest, and where the hips are.</summary>
internal sealed class Pose
{
    /// <summary>
    /// A bone that is missing here is at rest. At the limbs, a negative x swings the upper arm or
    /// thigh forward and a positive x bends the shin back; a negative z lifts the left arm out to
    /// its side.
    /// </summary>
    public readonly Dictionary<string, Vector3> Rot = new();
    /// <summary>
    /// Metres from the hips' rest position, added to the top bone in Kinematics.Bones.
    /// </summary>
    public Vector3 HipsOffset;

    /// <summary>Overrides the clip's grounding for this key.</summary>
    public Grounding? Ground;

    /// <summary>A key in the air: raised if a part would sink, else as posed.</summary>
    public Pose Air() { Ground = Grounding.Lift; return this; }

    /// <summary>A key on the ground: the lowest part touches it.</summary>
    public Pose Planted() { Ground = Grounding.Plant; return this; }

    /// <summary>
    /// Replaces the bone's earlier angles, unlike Add. It changes the pose it is called on, as do
    /// the other chained methods apart from Copy and Mirror.
    /// </summary>
    public Pose R(string bone, float x, float y = 0f, float z = 0f) { Rot[bone] = new Vector3(x, y, z); return this; }

    /// <summary>Both sides at once: the angles given for the left; the right mirrors them.</summary>
    public Pose Both(string limb, float x, float y = 0f, float z = 0f) => R(limb + "_L", x, y, z).R(limb + "_R", x, -y, -z);

    /// <summary>
    /// Replaces the whole offset, so after Crouch it discards the drop. For a planted key that does
    /// no harm: its height is worked out again from the lowest part, so the value given for dy has
    /// no effect there and only dx and dz count.
    /// </summary>
    public Pose Hips(float dx, float dy, float dz = 0f) { HipsOffset = new Vector3(dx, dy, dz); return this; }

    /// <summary>Knees bent by <paramref name="degrees"/> with the feet kept down; the hips drop to match.</summary>
    public Pose Crouch(Proportions p, float degrees, float extraDx = 0f)
    {
        var (drop, thigh, knee, ankle) = p.Crouch(degrees);
        // The drop is taken off the offset set so far, and the leg angles below are added to those
        // set so far. An R on a leg bone after this call would undo that part of the bend.
        HipsOffset = new Vector3(HipsOffset.X + extraDx, HipsOffset.Y - drop, HipsOffset.Z);
        return Add("UpperLeg_L", thigh).Add("UpperLeg_R", thigh).Add("LowerLeg_L", knee).Add("LowerLeg_R", knee).Add("Foot_L", ankle).Add("Foot_R", ankle);
    }

    /// <summary>Adds to a bone's x angle (a bend forward or back).</summary>
    public Pose Add(string bone, float x, float y = 0f, float z = 0f)
    {
        // A bone not named yet counts as zero, so Add can be used without R first.
        Rot[bone] = Rot.GetValueOrDefault(bone) + new Vector3(x, y, z);
        return this;
    }

    /// <summary>
    /// The copy has its own angles, so chaining on it leaves the source alone. This matters because
    /// one pose object is often used for several keys.
    /// </summary>
    public Pose Copy()
    {
        var p = new Pose { HipsOffset = HipsOffset, Ground = Ground };
        foreach (var (k, v) in Rot) p.Rot[k] = v;
        return p;
    }

    /// <summary>A pose part of the way from one to another, angle by angle.</summary>
    public static Pose Blend(Pose a, Pose b, float t)
    {
        // The grounding survives if both ends agree; otherwise it is left open and the clip's own
        // setting applies.
        var p = new Pose { HipsOffset = Vector3.Lerp(a.HipsOffset, b.HipsOffset, t), Ground = a.Ground == b.Ground ? a.Ground : null };
        // A bone named in just one of the poses is blended with rest. Angles are mixed as plain
        // numbers, so half way from 0 to 360 is 180 and not 0.
        foreach (string bone in a.Rot.Keys.Union(b.Rot.Keys)) p.Rot[bone] = Vector3.Lerp(a.Rot.GetValueOrDefault(bone), b.Rot.GetValueOrDefault(bone), t);
        return p;
    }

    /// <summary>The same pose seen in a mirror: left and right swapped, turns and tilts reversed.</summary>
    public Pose Mirror()
    {
        var p = new Pose { HipsOffset = new Vector3(-HipsOffset.X, HipsOffset.Y, HipsOffset.Z), Ground = Ground };
        foreach (var (k, v) in Rot)
        {
            // The last two characters decide: _L becomes _R and the other way round, and middle
            // bones keep their name.
            string name = k.EndsWith("_L") ? k[..^2] + "_R" : k.EndsWith("_R") ? k[..^2] + "_L" : k;
            p.Rot[name] = new Vector3(v.X, -v.Y, -v.Z);
        }
        return p;
    }
}

/// <summary>
/// One clip: key poses at times; a looping clip repeats its first pose at its end. Each key's hips
/// height is corrected by its grounding against the boxes around the parts (skirts aside, which may
/// brush the floor), the measure the engine's bounds use.
/// </summary>
internal sealed class ClipSpec(string folder, string name, float length, bool loop, Grounding ground, params (float Time, Pose Pose)[] keys)
{
    public string Folder => folder;
    public string Name => name;
    public float Length => length;
    public bool Loop => loop;

    public JObj ToAsset(Proportions p, List<PartSpec> parts)
    {
        // The parts of all four outfits are in this list, so a pose is set by whichever shoe or
        // foot reaches lowest. One clip then serves each outfit without a part other than a skirt
        // going through the floor.
        var solid = parts.Where(x => x.Tag != "Dress").ToList();
        var posed = keys.ToList();
        // Added to a copy of the keys, at the clip's length, so the loop's end equals its start
        // and there is no jump. Callers must not add this key themselves.
        if (loop) posed.Add((length, posed[0].Pose));
        // Between two planted keys the body would sink or float on the way (angles blend, heights do
        // not follow), so planted in-between keys go in, at most maxPlantedGap apart.
        const float maxPlantedGap = 0.13f;
        var all = new List<(float Time, Pose Pose)>();
        for (int i = 0; i < posed.Count; i++)
        {
            // Filling in is limited to neighbours that are both on the ground; a step into or out
            // of the air is left to the curve.
            if (i > 0 && IsPlanted(posed[i - 1].Pose) && IsPlanted(posed[i].Pose))
            {
                var (t0, a) = posed[i - 1];
                var (t1, b) = posed[i];
                // The number of equal steps. A gap of 0.25 s is 1.92 gaps, so 2 steps and one key
                // between; 1.2 s gives 10 steps and nine keys. The small subtraction keeps a gap
                // that is just 0.13 from being rounded up to 2.
                int pieces = (int)MathF.Ceiling((t1 - t0) / maxPlantedGap - 1e-4f);
                for (int k = 1; k < pieces; k++) all.Add((t0 + (t1 - t0) * k / pieces, Pose.Blend(a, b, k / (float)pieces)));
            }
            all.Add(posed[i]);
        }
        // Grounding comes after the filling in, so the added keys get their own height correction.
        // That is the point of adding them.
        var frames = all.Select(k => (k.Time, Pose: Grounded(p, solid, k.Pose))).ToList();
        // The tolerance allows for rounding in the computed times.
        if (frames.Any(f => f.Time < 0f || f.Time > length + 1e-5f)) throw new InvalidOperationException($"Clip '{name}' has a key outside its length.");
        var curves = new List<object?>();
        // Without any shift of the hips there is no position curve, and the bone keeps its place
        // from the template.
        if (frames.Any(f => f.Pose.HipsOffset != Vector3.Zero))
        {
            // The curve holds the full local position, not the offset, so the rest position is
            // added. Bones[0] has to be the hips.
            Vector3 rest = p.Bones[0].Position;
            curves.Add(Curve(p.PathOf("Hips"), "LocalPosition", frames.Select(f => (f.Time, rest + f.Pose.HipsOffset))));
        }
        foreach (var (bone, _, _) in p.Bones)
        {
            // A bone that stays at rest for the whole clip gets no curve. One that turns at some
            // key is written at all of them, with zero where a pose does not name it; otherwise
            // the curve would run past the keys at which it should be at rest.
            if (!frames.Any(f => f.Pose.Rot.TryGetValue(bone, out Vector3 r) && r != Vector3.Zero)) continue;
            curves.Add(Curve(p.PathOf(bone), "LocalRotation", frames.Select(f => (f.Time, f.Pose.Rot.GetValueOrDefault(bone)))));
        }
        return new JObj().Add("type", "AnimationClip").Add("fields", new JObj().Add("length", length).Add("loop", loop).Add("curves", curves));
    }

    /// <summary>
    /// A key's own setting goes before the clip's.
    /// </summary>
    private bool IsPlanted(Pose pose) => (pose.Ground ?? ground) == Grounding.Plant;

    private Pose Grounded(Proportions p, List<PartSpec> parts, Pose pose)
    {
        Grounding mode = pose.Ground ?? ground;
        float lowest = Kinematics.Extreme(parts, Kinematics.Bones(p, pose), low: true);
        // In the air a pose is left alone as long as nothing is below the floor, so a jump keeps
        // its height.
        if (mode == Grounding.Lift && lowest >= 0f) return pose;
        // Works on a copy because the pose may serve other keys or, like the lying pose, other
        // clips.
        Pose result = pose.Copy();
        // Takes the lowest height off the hips: 0.03 above the floor lowers the body by 0.03, 0.02
        // below it raises it by 0.02.
        result.HipsOffset -= new Vector3(0f, lowest, 0f);
        return result;
    }

    private static JObj Curve(string path, string property, IEnumerable<(float Time, Vector3 Value)> keys)
        => new JObj().Add("path", path).Add("property", property).Add("interpolation", "Smooth")
            .Add("keys", keys.Select(k => (object?)new JObj().Add("time", k.Time).Add("x", k.Value.X).Add("y", k.Value.Y).Add("z", k.Value.Z)).ToList());
}

/// <summary>Bone placements of a pose and the box extremes of parts drawn at them, computed as the engine does.</summary>
internal static class Kinematics
{
    private const float Deg = MathF.PI / 180f;

    public static Dictionary<string, Matrix4x4> Bones(Proportions p, Pose pose)
    {
        var world = new Dictionary<string, Matrix4x4>();
        foreach (var (name, parent, position) in p.Bones)
        {
            // The offset belongs to the top bone alone; the others follow through their parent.
            Vector3 at = parent is null ? position + pose.HipsOffset : position;
            // These matrices act on row vectors, so the left factor comes first: turn, then move.
            // Swapping the two would swing the bone around its parent instead of turning it in
            // place.
            Matrix4x4 local = Matrix4x4.CreateFromQuaternion(Euler(pose.Rot.GetValueOrDefault(name))) * Matrix4x4.CreateTranslation(at);
            // Needs the parent's result, which is there because Bones lists parents first. The top
            // bone is taken relative to Body, whose y 0 is the floor.
            world[name] = parent is null ? local : local * world[parent];
        }
        return world;
    }

    /// <summary>The lowest (or highest) y of the boxes around the parts.</summary>
    public static float Extreme(IEnumerable<PartSpec> parts, Dictionary<string, Matrix4x4> bones, bool low)
    {
        // With no parts this start value is returned unchanged, so callers need at least one part.
        float best = low ? float.MaxValue : float.MinValue;
        foreach (PartSpec part in parts)
        {
            // Half the size of the unit shape. Capsules and cylinders are 2 high, and a wrong
            // value here would shift the height of each grounded key.
            Vector3 half = part.Primitive is "Capsule" or "Cylinder" ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.5f);
            // From left to right: scale, the part's own turn, its offset, and then the bone, which
            // is the order in which Part describes them.
            Matrix4x4 m = Matrix4x4.CreateScale(part.Size) * Matrix4x4.CreateFromQuaternion(Euler(part.Angles))
                * Matrix4x4.CreateTranslation(part.Offset) * bones[part.Bone];
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                // Corners of a turned box can lie below the round shape inside it, so the result
                // is the height of the box and not of the visible surface.
                float y = Vector3.Transform(corner, m).Y;
                best = low ? MathF.Min(best, y) : MathF.Max(best, y);
            }
        }
        return best;
    }

    /// <summary>Euler degrees applied z, then x, then y, as the engine reads them.</summary>
    public static Quaternion Euler(Vector3 degrees) => Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg, degrees.X * Deg, degrees.Z * Deg);
}

/// <summary>
/// The key poses and the clips made from them. All yields a clip at a time, and Program code turns
/// it into a file with ToAsset, which fills in and grounds the keys. Poses are shared between keys
/// and clips, so vary one through Copy or Mirror and not by chaining on it.
/// </summary>
internal static class Clips
{
    private static Pose P() => new();

    /// <summary>Arms hanging relaxed, a little away from the body.</summary>
    private static Pose Relaxed() => P().Both("UpperArm", 0f, 0f, -7f).Both("LowerArm", -12f);

    public static IEnumerable<ClipSpec> All(Proportions p)
    {
        const string runner = "runner";

        // ---- locomotion ----
        yield return new ClipSpec(runner, "idle", 2.4f, true, Grounding.Plant,
            (0f, Relaxed()),
            (1.2f, Relaxed().Both("UpperArm", 0f, 0f, -9f).Both("LowerArm", -16f).R("Chest", -2.5f).R("Head", 2f, 0f, 1.5f).R("Spine", 0f, 3f).Hips(0f, -0.004f)));

        // Left leg forward, right leg back, with the arms the other way round. Mirror makes the
        // second half of the cycle, so a step has to be described for one side only.
        Pose runSplit = P()
            .R("UpperLeg_L", -50f).R("LowerLeg_L", 25f).R("Foot_L", -5f)
            .R("UpperLeg_R", 25f).R("LowerLeg_R", 75f).R("Foot_R", 25f)
            .R("UpperArm_L", 40f, 0f, -8f).R("LowerArm_L", -50f)
            .R("UpperArm_R", -50f, 0f, 8f).R("LowerArm_R", -80f)
            .R("Hips", 0f, 6f).R("Spine", 10f).R("Chest", 0f, -12f).R("Head", -8f, 6f).Hips(0f, 0.005f);
        Pose runPass = P()
            .R("UpperLeg_L", 5f).R("LowerLeg_L", 20f).R("Foot_L", 0f)
            .R("UpperLeg_R", -35f).R("LowerLeg_R", 110f).R("Foot_R", 20f)
            .R("UpperArm_L", 8f, 0f, -8f).R("LowerArm_L", -75f)
            .R("UpperArm_R", -8f, 0f, 8f).R("LowerArm_R", -75f)
            .R("Spine", 10f).R("Head", -8f).Hips(0f, -0.04f).Planted();
        // The split keys are in the air and the passing keys on the ground, so no two neighbours
        // are planted and no keys are filled in. The fifth key, at 0.5, comes from the loop.
        yield return new ClipSpec(runner, "run", 0.5f, true, Grounding.Lift, (0f, runSplit), (0.125f, runPass), (0.25f, runSplit.Mirror()), (0.375f, runPass.Mirror()));

        // A runway strut: hips swing toward the supporting leg, the steps cross a little.
        Pose walkContact = P()
            .R("UpperLeg_L", -20f, 0f, 3f).R("LowerLeg_L", 5f).R("Foot_L", -8f)
            .R("UpperLeg_R", 12f, 0f, -2f).R("LowerLeg_R", 13f).R("Foot_R", 18f)
            .R("UpperArm_L", 14f, 0f, -6f).R("LowerArm_L", -10f)
            .R("UpperArm_R", -16f, 0f, 6f).R("LowerArm_R", -22f)
            .R("Hips", 0f, 5f).R("Chest", 0f, -8f).R("Head", 0f, 3f).Hips(0f, -0.04f);
        Pose walkPass = P()
            .R("UpperLeg_L", 2f, 0f, 8f).R("LowerLeg_L", 4f).R("Foot_L", -3f)
            .R("UpperLeg_R", -18f, 0f, 2f).R("LowerLeg_R", 45f).R("Foot_R", 10f)
            .R("UpperArm_L", 0f, 0f, -8f).R("LowerArm_L", -14f)
            .R("UpperArm_R", 0f, 0f, 6f).R("LowerArm_R", -14f)
            .R("Hips", 0f, 0f, -5f).R("Spine", 0f, 0f, 6f).R("Head", 0f, 0f, -2f).Hips(-0.025f, -0.005f);
        // The keys are 0.25 s apart and all planted, so one more goes in half way between each
        // pair, for instance at 0.125.
        yield return new ClipSpec(runner, "walk", 1.0f, true, Grounding.Plant, (0f, walkContact), (0.25f, walkPass), (0.5f, walkContact.Mirror()), (0.75f, walkPass.Mirror()));

        // ---- dances (the finish) ----
        Pose swayOut = P().Crouch(p, 12f)
            .Add("UpperLeg_L", 0f, 0f, -11f).Add("UpperLeg_R", 0f, 0f, -11f)
            .R("Hips", 0f, 0f, 8f).R("Spine", 0f, 0f, -12f).R("Chest", 0f, 0f, -4f).R("Head", 0f, 10f, -6f)
            .R("UpperArm_L", -30f, 0f, -60f).R("LowerArm_L", -80f)
            .R("UpperArm_R", 0f, 0f, 150f).R("LowerArm_R", 0f, 0f, 20f).Hips(0.05f, 0f);
        // The pose is the same on both sides, so it serves both halves of the dance without being
        // mirrored.
        Pose swayClap = P().Crouch(p, 20f)
            .Both("UpperArm", -70f, 25f, -10f).Both("LowerArm", -55f).R("Head", 5f);
        yield return new ClipSpec(runner, "dance_sway", 1.0f, true, Grounding.Plant, (0f, swayOut), (0.25f, swayClap), (0.5f, swayOut.Mirror()), (0.75f, swayClap));

        Pose discoUp = P().Crouch(p, 8f)
            .R("UpperArm_R", -20f, 0f, 140f).R("LowerArm_R", 0f)
            .R("UpperArm_L", 0f, 0f, -35f).R("LowerArm_L", -10f, 0f, 100f)
            .R("Hips", 0f, -8f, 5f).R("Chest", 0f, -8f).R("Head", -15f, 25f).Hips(0.03f, 0f);
        Pose discoDown = P().Crouch(p, 22f)
            .R("UpperArm_R", -45f, 30f, -25f).R("LowerArm_R", -10f)
            .R("UpperArm_L", 0f, 0f, -35f).R("LowerArm_L", -10f, 0f, 100f)
            .R("Hips", 0f, 8f, -5f).R("Chest", 0f, 10f).R("Head", 15f, -20f).Hips(-0.03f, 0f);
        yield return new ClipSpec(runner, "dance_disco", 1.2f, true, Grounding.Plant, (0f, discoUp), (0.3f, discoDown), (0.6f, discoUp.Mirror()), (0.9f, discoDown.Mirror()));

        Pose cheerHigh = P()
            .R("UpperArm_L", 0f, 0f, -160f).R("LowerArm_L", 0f, 0f, -15f)
            .R("UpperArm_R", 0f, 0f, 150f).R("LowerArm_R", 0f, 0f, 25f)
            .R("Chest", 0f, 10f).R("Head", -8f, 0f, 8f);
        Pose cheerLow = P().Crouch(p, 22f).Both("UpperArm", 0f, 0f, -140f).Both("LowerArm", 0f, 0f, -30f).R("Head", 5f).R("Spine", 6f);
        yield return new ClipSpec(runner, "dance_cheer", 1.6f, true, Grounding.Plant, (0f, cheerHigh), (0.4f, cheerLow), (0.8f, cheerHigh.Mirror()), (1.2f, cheerLow));

        // ---- air ----
        Pose takeoff = P().Both("UpperArm", -140f, 0f, -15f).Both("LowerArm", -20f).Both("Foot", 30f).R("Spine", -4f).R("Head", -10f).Hips(0f, 0.02f);
        Pose tuck = P()
            .R("UpperLeg_L", -70f).R("LowerLeg_L", 100f).R("Foot_L", 20f)
            .R("UpperLeg_R", -30f).R("LowerLeg_R", 85f).R("Foot_R", 25f)
            .Both("UpperArm", -20f, 0f, -120f).Both("LowerArm", 0f, 0f, -20f).R("Spine", 6f).R("Head", -12f).Hips(0f, 0.02f);
        Pose airHold = P()
            .R("UpperLeg_L", -45f).R("LowerLeg_L", 75f).R("Foot_L", 20f)
            .R("UpperLeg_R", -10f).R("LowerLeg_R", 60f).R("Foot_R", 25f)
            .Both("UpperArm", -15f, 0f, -110f).Both("LowerArm", 0f, 0f, -15f).R("Spine", 4f).R("Head", -10f).Hips(0f, 0.02f);
        // Does not loop: the last key sits at the clip's length and ends in a pose that is still
        // in the air.
        yield return new ClipSpec(runner, "jump", 0.6f, false, Grounding.Lift, (0f, takeoff), (0.22f, tuck), (0.6f, airHold));

        // A shallow dip: deeper, a floor-length gown would push through the floor.
        Pose wind = P().Planted().Crouch(p, 18f).Both("UpperArm", 45f, 0f, -10f).Both("LowerArm", -20f).R("Spine", 25f).R("Head", -15f);
        Pose spring = P().Both("UpperArm", -120f, 0f, -20f).Both("LowerArm", -10f).Both("Foot", 25f).R("Spine", -5f).R("Head", -12f).Hips(0f, 0.02f);
        // The clip is set to Lift, but its first two keys say Planted. The body thus stays on the
        // floor through the wind-up, with a key added at 0.125, and only the spring may leave it.
        yield return new ClipSpec(runner, "float_anticipation", 0.45f, false, Grounding.Lift, (0f, Relaxed().Planted()), (0.25f, wind), (0.45f, spring));

        Pose glideA = P()
            .R("UpperArm_L", -10f, 0f, -82f).R("LowerArm_L", 0f, 0f, -10f).R("UpperArm_R", -10f, 0f, 82f).R("LowerArm_R", 0f, 0f, 10f)
            .R("UpperLeg_L", -15f).R("LowerLeg_L", 40f).R("Foot_L", 25f).R("UpperLeg_R", 10f).R("LowerLeg_R", 30f).R("Foot_R", 30f)
            .R("Spine", -5f).R("Head", -10f);
        Pose glideB = P()
            .R("UpperArm_L", -10f, 0f, -68f).R("LowerArm_L", 0f, 0f, -20f).R("UpperArm_R", -10f, 0f, 68f).R("LowerArm_R", 0f, 0f, 20f)
            .R("UpperLeg_L", 5f).R("LowerLeg_L", 35f).R("Foot_L", 30f).R("UpperLeg_R", -15f).R("LowerLeg_R", 40f).R("Foot_R", 25f)
            .R("Spine", -3f).R("Head", -8f).Hips(0f, 0.01f);
        yield return new ClipSpec(runner, "floating", 1.6f, true, Grounding.Lift, (0f, glideA), (0.8f, glideB));

        // ---- death ----
        Pose recoil = Relaxed().Both("UpperArm", 10f, 0f, -40f).R("Spine", -15f).R("Head", -20f);
        Pose buckle = P().Crouch(p, 45f).Both("UpperArm", 0f, 0f, -25f).Both("LowerArm", -30f).R("Spine", 15f).R("Head", 10f);
        Pose kneel = P().R("UpperLeg_L", -10f).R("UpperLeg_R", -8f).Both("LowerLeg", 95f).Both("Foot", 30f)
            .Both("UpperArm", -10f, 0f, -10f).Both("LowerArm", -30f).R("Spine", 25f).R("Chest", 10f).R("Head", 20f).Hips(0f, -0.4f, -0.05f);
        Pose topple = P().R("Hips", 45f).Both("UpperLeg", -40f).Both("LowerLeg", 80f).Both("Foot", 30f)
            .Both("UpperArm", -90f, 0f, -15f).Both("LowerArm", -20f).R("Spine", 10f).R("Head", 10f).Hips(0f, -0.6f, 0.1f);
        Pose lying = LyingPose();
        // The keys are planted, so the hips heights given in the poses are corrected to whatever
        // part touches the floor first, be it a knee, a hand or the chest.
        yield return new ClipSpec(runner, "dying", 1.3f, false, Grounding.Plant, (0f, Relaxed()), (0.2f, recoil), (0.4f, buckle), (0.6f, kneel), (0.95f, topple), (1.3f, lying));
        // Starts from the pose that ends the dying clip. Both go through the same grounding, so
        // the body does not jump when one clip follows the other.
        yield return new ClipSpec(runner, "dying_idle", 2.0f, true, Grounding.Plant, (0f, lying), (1.0f, LyingPose().Add("Chest", 2f).Add("Spine", 1f)));

        // ---- start ----
        Pose scanLeft = Relaxed()
            .R("UpperArm_R", -95f, -35f, 25f).R("LowerArm_R", -115f).R("Hand_R", 0f, 0f, -10f)
            .R("Head", -5f, -28f).R("Chest", 0f, -10f);
        // Copy first, then R replaces the head and chest turns; the raised right arm stays the
        // same in both poses.
        Pose scanRight = scanLeft.Copy().R("Head", -5f, 25f).R("Chest", 0f, 10f);
        yield return new ClipSpec(runner, "look_ahead", 2.4f, true, Grounding.Plant, (0f, scanLeft), (1.2f, scanRight));

        // ---- promotions: a fist pump, a twirl, a twirl ending in a pose ----
        Pose pumpUp = Relaxed().R("UpperArm_R", -150f, 0f, 20f).R("LowerArm_R", -40f).R("UpperArm_L", 0f, 0f, -10f).R("LowerArm_L", -90f)
            .R("Head", -10f).Crouch(p, 6f);
        Pose pumpDown = Relaxed().R("UpperArm_R", -55f, 0f, 15f).R("LowerArm_R", -115f).R("UpperArm_L", 0f, 0f, -10f).R("LowerArm_L", -90f)
            .R("Spine", 10f).R("Head", 5f).Crouch(p, 16f);
        yield return new ClipSpec(runner, "promote_decent", 0.9f, false, Grounding.Plant, (0f, Relaxed()), (0.22f, pumpUp), (0.45f, pumpDown), (0.62f, pumpUp), (0.9f, Relaxed()));

        yield return new ClipSpec(runner, "promote_beautiful", 1.0f, false, Grounding.Plant, Twirl(0.05f, 0.8f, arms: -95f).Append((1.0f, Relaxed())).ToArray());

        Pose glam = P()
            .R("UpperArm_L", 0f, 0f, -40f).R("LowerArm_L", -10f, 0f, 105f)
            .R("UpperArm_R", 0f, 0f, 160f).R("LowerArm_R", 0f, 0f, 15f)
            .R("UpperLeg_L", -15f, 0f, 5f).R("LowerLeg_L", 25f).R("Foot_L", 10f)
            .R("Hips", 0f, 0f, 6f).R("Spine", 0f, 0f, -6f).R("Head", -10f, 10f, 8f).Hips(0.04f, -0.01f);
        // The pose is given twice, at 1.0 and 1.5, to hold it for the last half second.
        yield return new ClipSpec(runner, "promote_partymode", 1.5f, false, Grounding.Plant,
            Twirl(0.05f, 0.8f, arms: -150f).Append((1.0f, glam)).Append((1.5f, glam)).ToArray());

        // ---- demotions: a shrug, a slump with a shake of the head, a stumble; and the cry ----
        Pose shrug = P().Both("UpperArm", -15f, 0f, -25f).Both("LowerArm", -80f, -40f, 0f).R("Head", 10f, 0f, 12f).R("Chest", 5f);
        Pose droop = Relaxed().R("Head", 22f).R("Spine", 10f).R("Chest", 4f);
        yield return new ClipSpec(runner, "demote_beautiful", 0.9f, false, Grounding.Plant, (0f, Relaxed()), (0.3f, shrug), (0.6f, droop), (0.9f, Relaxed()));

        Pose slump = Relaxed().Both("UpperArm", -10f, 0f, -4f).R("Spine", 20f).R("Chest", 5f).R("Head", 25f).Crouch(p, 8f);
        // Each shake starts from its own copy, because Add changes the pose in place and would
        // otherwise pile the turns up on one object.
        yield return new ClipSpec(runner, "demote_decent", 1.0f, false, Grounding.Plant,
            (0f, Relaxed()), (0.2f, slump), (0.4f, slump.Copy().Add("Head", 0f, -22f)), (0.6f, slump.Copy().Add("Head", 0f, 22f)),
            (0.8f, slump.Copy().Add("Head", 0f, -12f)), (1.0f, Relaxed().R("Head", 6f)));

        Pose trip = P().R("Spine", 30f).R("Head", -15f)
            .R("UpperArm_L", -40f, 0f, -70f).R("LowerArm_L", -20f).R("UpperArm_R", 20f, 0f, 50f).R("LowerArm_R", -30f)
            .R("UpperLeg_L", -30f).R("LowerLeg_L", 40f).R("UpperLeg_R", 10f).R("LowerLeg_R", 20f).Hips(0f, -0.05f);
        Pose caught = Relaxed().R("Spine", 15f).Crouch(p, 15f).R("Head", 10f);
        yield return new ClipSpec(runner, "demote_ugly", 1.1f, false, Grounding.Plant, (0f, Relaxed()), (0.15f, trip), (0.45f, caught), (0.75f, droop), (1.1f, Relaxed()));

        Pose sob = P().Both("UpperArm", -55f, 28f, -8f).Both("LowerArm", -135f).R("Head", 25f).R("Spine", 15f).R("Chest", 6f).Crouch(p, 8f);
        // Adds to the angles of sob: the chest goes from 6 to 14 degrees and the head from 25 to
        // 30.
        Pose sobShake = sob.Copy().Add("Chest", 8f).Add("Head", 5f);
        yield return new ClipSpec(runner, "cry", 1.6f, false, Grounding.Plant,
            (0f, Relaxed()), (0.25f, sob), (0.45f, sobShake), (0.65f, sob), (0.85f, sobShake), (1.05f, sob), (1.25f, sobShake), (1.6f, Relaxed().R("Head", 10f)));

        // ---- the moving pickup's character ----
        const string walker = "walker";
        Pose taunt = P().Both("UpperArm", 0f, 0f, -40f).Both("LowerArm", -10f, 0f, 100f).R("Head", 0f, 0f, 6f);
        // Crouch and R change the pose they are called on, so each key takes a copy of taunt,
        // which is needed again here and in the hit clip.
        yield return new ClipSpec(walker, "idle", 1.6f, true, Grounding.Plant,
            (0f, taunt), (0.4f, taunt.Copy().Crouch(p, 10f).R("Head", 0f, 0f, -6f)), (0.8f, taunt.Copy().R("Head", 0f, 0f, -6f)), (1.2f, taunt.Copy().Crouch(p, 10f)));
        Pose bounceContact = P()
            .R("UpperLeg_L", -28f).R("LowerLeg_L", 10f).R("Foot_L", -10f).R("UpperLeg_R", 15f).R("LowerLeg_R", 25f).R("Foot_R", 20f)
            .R("UpperArm_L", 30f, 0f, -12f).R("LowerArm_L", -30f).R("UpperArm_R", -35f, 0f, 12f).R("LowerArm_R", -40f)
            .R("Hips", 0f, 8f).R("Chest", 0f, -10f).R("Head", 0f, 0f, 5f).Hips(0f, -0.05f);
        Pose bouncePass = P()
            .R("UpperLeg_L", 0f).R("LowerLeg_L", 5f).R("UpperLeg_R", -30f).R("LowerLeg_R", 70f).R("Foot_R", 10f)
            .Both("UpperArm", 0f, 0f, -12f).Both("LowerArm", -35f).R("Head", 0f, 0f, -3f).Hips(0f, 0.03f);
        yield return new ClipSpec(walker, "walk", 0.8f, true, Grounding.Plant, (0f, bounceContact), (0.2f, bouncePass), (0.4f, bounceContact.Mirror()), (0.6f, bouncePass.Mirror()));
        Pose knocked = P().R("Spine", -30f).R("Chest", -10f).R("Head", -25f)
            .Both("UpperArm", -30f, 0f, -120f).Both("LowerArm", 0f, 0f, -25f)
            .R("UpperLeg_L", -35f).R("LowerLeg_L", 30f).R("UpperLeg_R", 5f).R("LowerLeg_R", 10f).Hips(0f, -0.03f, -0.08f);
        Pose dazed = Relaxed().R("Head", 10f, 0f, 12f).R("Spine", 8f).Crouch(p, 12f);
        // Begins and ends with the first pose of the walker's idle, so the two clips join.
        yield return new ClipSpec(walker, "hit", 0.7f, false, Grounding.Plant, (0f, taunt), (0.12f, knocked), (0.4f, dazed), (0.7f, taunt));
    }

    /// <summary>Face down on the ground, head turned to the side, one arm up by the head.</summary>
    private static Pose LyingPose() => P().R("Hips", 86f).Both("UpperLeg", 0f, 0f, -4f).Both("LowerLeg", 6f).Both("Foot", 45f)
        .R("UpperArm_L", -150f, 0f, -25f).R("LowerArm_L", -25f).R("UpperArm_R", 10f, 0f, 14f).R("LowerArm_R", -10f)
        .R("Head", -12f, 70f).Hips(0f, -0.83f, 0f);

    /// <summary>One turn on the spot between two times, arms held out (negative z: raised by the sides), up on the toes.</summary>
    private static IEnumerable<(float, Pose)> Twirl(float start, float end, float arms)
    {
        // This key is always at time 0, so start has to be above 0 or two keys would share a time.
        yield return (0f, Relaxed());
        const int steps = 8;
        // Nine poses for eight steps. From 0.05 to 0.8 they are about 0.094 s apart, which is
        // below the gap at which ToAsset adds keys, and close enough for the curve to follow the
        // turn.
        for (int i = 0; i <= steps; i++)
        {
            float s = i / (float)steps;
            // Eases in and out while the times stay evenly spaced. A quarter of the way gives
            // 0.156, so the hips have turned 56 degrees and not 90.
            float eased = s * s * (3f - 2f * s);
            // The head lags behind the body by up to 20 degrees in the middle of the turn and is
            // back in line at both ends.
            var pose = P().R("Hips", 0f, 360f * eased).Both("UpperArm", 0f, 0f, arms).Both("LowerArm", 0f, 0f, -15f)
                .Both("Foot", 30f).R("Head", -8f, -20f * MathF.Sin(s * MathF.PI)).Hips(0f, 0.02f);
            yield return (start + (end - start) * s, pose);
        }
    }
}

// ---- JSON ----

/// <summary>A JSON object that keeps its keys in the order they were added.</summary>
internal sealed class JObj
{
    /// <summary>
    /// A list and not a dictionary, because the order of keys shows in the text and Flush compares
    /// files as text.
    /// </summary>
    public readonly List<KeyValuePair<string, object?>> Items = new();

    public JObj Add(string key, object? value)
    {
        // A repeated key would give a file with two values for one name, so it stops the run. Use
        // Set where replacing is wanted.
        if (Items.Any(i => i.Key == key)) throw new InvalidOperationException($"Key '{key}' set twice.");
        Items.Add(new(key, value));
        return this;
    }

    public JObj Set(string key, object? value)
    {
        int i = Items.FindIndex(x => x.Key == key);
        // Replaces in place, so the key keeps its position in the file.
        if (i >= 0) Items[i] = new(key, value);
        else Items.Add(new(key, value));
        return this;
    }

    public JObj Insert(int index, string key, object? value) { Items.Insert(index, new(key, value)); return this; }

    public List<object?> List(string key)
    {
        int i = Items.FindIndex(x => x.Key == key);
        // The cast throws if the key already holds something other than such a list.
        if (i >= 0) return (List<object?>)Items[i].Value!;
        var list = new List<object?>();
        Items.Add(new(key, list));
        return list;
    }
}

/// <summary>Writes JSON with short objects and number lists on one line and longer ones spread out.</summary>
internal static class Json
{
    /// <summary>
    /// Characters a line may take, indent included, before an object or list is spread out.
    /// Changing it rewrites the layout of many generated files at once.
    /// </summary>
    private const int LineWidth = 300;

    public static string Write(object? value)
    {
        var sb = new StringBuilder();
        Emit(sb, value, 0);
        // The writer uses a plain line feed throughout, so the files come out the same on every
        // platform.
        sb.Append('\n');
        return sb.ToString();
    }

    private static void Emit(StringBuilder sb, object? value, int indent)
    {
        string flat = Flat(value);
        // Tries the one-line form first and keeps it if it fits. Plain values and object arrays
        // such as vectors stay on one line whatever their length. The key before the value is not
        // counted, so a line can be a little wider than the limit.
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

    /// <summary>
    /// The whole value on one line. Numbers other than int, float and double have no case here and
    /// throw, so a new kind of value needs its own line.
    /// </summary>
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
        object[] a => "[" + string.Join(", ", a.Select(Flat)) + "]",
        _ => throw new InvalidOperationException("Cannot write " + value.GetType()),
    };

    private static string Num(float f)
    {
        // JSON has no way to write infinity or NaN, so a bad calculation stops the run here
        // instead of producing a file that cannot be read.
        if (!float.IsFinite(f)) throw new InvalidOperationException("Non-finite number.");
        // Four decimals, a tenth of a millimetre for lengths, hide the noise of float arithmetic:
        // 0.1f is written as 0.1.
        double r = Math.Round((double)f, 4);
        if (r == 0) r = 0; // no "-0"
        return r.ToString("0.####", CultureInfo.InvariantCulture);
    }

    private static string Str(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (char ch in s)
        {
            // Escapes quotes, backslashes and control characters; other characters, accented
            // letters included, are written as they are.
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
    /// <summary>
    /// Sorted by character code, so the files are written and listed in the same order whatever the
    /// machine's language.
    /// </summary>
    private readonly SortedDictionary<string, string> _files = new(StringComparer.Ordinal);

    public void Add(string path, string text)
    {
        if (_files.TryGetValue(path, out string? known))
        {
            // The same text twice is accepted, as it can do no harm. Different text means two
            // generators claim one file, and the later one would silently win.
            if (known != text) throw new InvalidOperationException($"'{path}' is written twice with different text.");
            return;
        }
        _files.Add(path, text);
    }

    /// <summary>
    /// Compares the gathered files with the disk. Without check it writes those that differ,
    /// deletes the stale ones and returns 0; with check it only prints both lists and returns 1 if
    /// either has an entry.
    /// </summary>
    public int Flush(string contentRoot, string[] ownedFolders, bool check)
    {
        var stale = new List<string>();
        foreach (string folder in ownedFolders)
        {
            string dir = Path.Combine(contentRoot, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (string file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
            {
                // The keys use forward slashes, so a path from the disk is brought to the same
                // form before it is looked up. Without this, every file would seem stale where the
                // separator is a backslash.
                string rel = Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
                if (!_files.ContainsKey(rel)) stale.Add(rel);
            }
        }
        var differ = new List<string>();
        foreach (var (rel, text) in _files)
        {
            string full = Path.Combine(contentRoot, rel);
            // The text must match exactly, line endings included. A file that already matches is
            // not written again.
            if (File.Exists(full) && File.ReadAllText(full) == text) continue;
            differ.Add(rel);
            if (!check)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllText(full, text);
            }
        }
        // Returns before the deletion below, and the loop above skipped the writing, so a check
        // leaves the disk unchanged.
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

/// <summary>
/// The props of the looks beside the pink boulevard: the boardwalk by the sea at sunset (pier, beach
/// huts, parasols, a lifeguard tower, the stage's torches and surfboards) and the night avenue
/// (towers with lit windows, neon signs, street lamps, the stage's neon arch). Flat boxes carry most
/// shapes; emission only on what must glow (windows, neon, lamps, flames).
/// </summary>
internal sealed class LookProps(MaterialSet mats, Output output)
{
    public void WriteAll()
    {
        // The descriptions go into the files as a comment for whoever places the prop. Their
        // measures are typed by hand, so change them along with the numbers in the methods.
        Template("boardwalk/pier", "a wooden pier 20 m long on posts, running from its origin toward -x into the sea; deck top at y 0.3", Pier());
        Template("boardwalk/hut_coral", "a striped beach hut 2.6 m wide, front facing -z, origin at the middle of the front", Hut("hut_coral", "#FF7A6B"));
        Template("boardwalk/hut_teal", "a striped beach hut 2.6 m wide, front facing -z, origin at the middle of the front", Hut("hut_teal", "#36B8B4"));
        Template("boardwalk/parasol", "a beach parasol 2.8 m across with a towel under it", Parasol());
        Template("boardwalk/lifeguard", "a lifeguard tower on four legs, 4.6 m to the flag, cabin facing -z", Lifeguard());
        Template("boardwalk/finish", "the stage's dressing on the boardwalk: torches, surfboards and a plank arch; place at the stage's origin", BoardwalkFinish());
        Template("night/tower_violet", "a 26 m tower with warm lit windows, front facing -z, origin at the middle of the front", Tower("violet", 10f, 26f, 8f, "#3A3358", "#FFD27A", "#C99A40"));
        Template("night/tower_navy", "a 34 m tower with cool lit windows, front facing -z, origin at the middle of the front", Tower("navy", 9f, 34f, 9f, "#23305A", "#9FE8FF", "#3C9CC8"));
        Template("night/tower_plum", "a 16 m block with warm and pink windows, front facing -z, origin at the middle of the front", Tower("plum", 12f, 16f, 8f, "#4A2A4E", "#FFB0D8", "#C85A96"));
        Template("night/neon_heart", "a neon sign on two posts: a pink heart in a cyan frame, facing -z", NeonSign("heart", "#2CE6FF", "#FF3FA4"));
        Template("night/neon_bag", "a neon sign on two posts: a gold handbag in a pink frame, facing -z", NeonSign("bag", "#FF3FA4", "#FFC93C"));
        Template("night/street_lamp", "a street lamp 5 m tall with a pool of light under it, its arm reaching toward +x", StreetLamp());
        Template("night/finish", "the stage's dressing on the night avenue: a neon arch and spotlights; place at the stage's origin", NightFinish());
    }

    /// <summary>
    /// Puts a comment line before the JSON, so a reader of these files has to accept comments.
    /// </summary>
    private void Template(string file, string about, JObj root)
        => output.Add($"templates/looks/{file}.json", $"// Prop: {about}.\n" + Json.Write(new JObj().Add("root", root)));

    // ---- boardwalk ----

    private JObj Pier()
    {
        string deck = mats.Get("pier_deck", "#C9A27A"), beam = mats.Get("pier_beam", "#8A6446"), lamp = mats.Get("lamp_warm", "#FFF1C8", "#FFD98A");
        // The deck's middle is at y 0.2 and it is 0.2 thick, so its top is at 0.3. Centred on x
        // -10 it runs from 0 to -20.
        var root = Obj("Pier").Child(Box("Deck", new(-10f, 0.2f, 0f), new(20f, 0.2f, 3.6f), deck));
        foreach (float s in Sides)
        {
            // On the pier the two sides lie along z, so L means -z and R means +z here.
            root.Child(Box(Side("Edge", s), new(-10f, 0.24f, 1.8f * s), new(20f, 0.14f, 0.16f), beam));
            root.Child(Box(Side("Rail", s), new(-10.5f, 1.15f, 1.72f * s), new(19f, 0.1f, 0.1f), beam));
            for (int i = 0; i < 6; i++)
            {
                // Six pairs of posts, 3.5 m apart, from x -1.5 to -19. Each is 2.6 m long around y
                // -1, so it reaches from the deck's top to 2.3 m below the origin.
                float x = -1.5f - 3.5f * i;
                root.Child(Box(Side($"Post {i + 1}", s), new(x, -1f, 1.6f * s), new(0.3f, 2.6f, 0.3f), beam));
                root.Child(Box(Side($"Rail post {i + 1}", s), new(x, 0.75f, 1.72f * s), new(0.12f, 0.9f, 0.12f), beam));
            }
        }
        root.Child(Box("Lamp post", new(-19.4f, 1.9f, 1.5f), new(0.15f, 3.2f, 0.15f), beam));
        root.Child(Box("Lamp", new(-19.4f, 3.6f, 1.5f), new(0.45f, 0.45f, 0.45f), lamp));
        return root;
    }

    private JObj Hut(string name, string stripe)
    {
        // The white and the door colour are shared by both huts; the second request returns the
        // same files. The stripe and the roof are named after the hut.
        string body = mats.Get("hut_white", "#FFF8EE"), band = mats.Get(name + "_stripe", stripe);
        string roof = mats.Get(name + "_roof", stripe), door = mats.Get("hut_door", "#9A7050");
        var root = Obj("Beach hut").Component(Shadow(1.8f, 0.3f))
            .Child(Box("Body", new(0f, 1.25f, 1.2f), new(2.6f, 2.5f, 2.4f), body));
        for (int i = 0; i < 3; i++)
        {
            // The front of 2.6 m is cut into three pitches of 0.8667, the left half of each
            // striped. The stripes' middles are at -1.083, -0.217 and 0.65, and the white of the
            // body shows between them.
            float x = -1.3f + 0.2167f + 0.8667f * i;
            root.Child(Box($"Stripe front {i + 1}", new(x, 1.25f, -0.02f), new(0.433f, 2.5f, 0.04f), band));
            float z = 0.2167f + 0.8f * i;
            foreach (float s in Sides) root.Child(Box(Side($"Stripe side {i + 1}", s), new(1.32f * s, 1.25f, z), new(0.04f, 2.5f, 0.4f), band));
        }
        // A square box turned by 45 degrees: its upper half stands out as a gable with the ridge
        // at 2.5 + 1.41 = 3.91, and the lower corner is hidden in the body.
        root.Child(Box("Roof", new(0f, 2.5f, 1.2f), new(2f, 2f, 2.8f), roof, new(0f, 0f, 45f)));
        root.Child(Box("Door", new(0f, 0.9f, -0.06f), new(0.8f, 1.7f, 0.06f), door));
        return root;
    }

    private JObj Parasol()
    {
        string pole = mats.Get("parasol_pole", "#F4EEE6"), top = mats.Get("parasol_top", "#FF8A5C"), towel = mats.Get("towel", "#4CB8E8");
        return Obj("Parasol").Component(Shadow(1.4f, 0.25f))
            .Child(Box("Pole", new(0f, 1.2f, 0f), new(0.07f, 2.4f, 0.07f), pole))
            .Child(Part("Canopy", "Cone", new(0f, 2.45f, 0f), new(2.8f, 0.55f, 2.8f), top))
            .Child(Box("Towel", new(0.6f, 0.02f, 0.9f), new(0.9f, 0.03f, 1.8f), towel, new(0f, 20f, 0f)));
    }

    private JObj Lifeguard()
    {
        string wood = mats.Get("lifeguard_wood", "#F4EEE6"), red = mats.Get("lifeguard_red", "#E8463C"), flag = mats.Get("flag_yellow", "#FFD23C");
        var root = Obj("Lifeguard tower").Component(Shadow(1.6f, 0.3f));
        foreach (float sx in Sides)
        {
            // Side is applied twice, for x and then z, so the four legs get different names such
            // as Leg L R.
            foreach (float sz in Sides) root.Child(Box(Side(Side("Leg", sx), sz), new(0.8f * sx, 1f, 0.8f * sz), new(0.16f, 2f, 0.16f), wood));
        }
        root.Child(Box("Floor", new(0f, 2.05f, 0f), new(2f, 0.12f, 2f), wood))
            .Child(Box("Cabin", new(0f, 2.8f, 0.2f), new(1.6f, 1.4f, 1.4f), red))
            .Child(Box("Window", new(0f, 2.95f, -0.51f), new(1.1f, 0.5f, 0.04f), mats.Get("lifeguard_window", "#3A4A68")))
            .Child(Box("Roof", new(0f, 3.6f, 0.1f), new(2.1f, 0.14f, 2f), wood))
            .Child(Box("Flag pole", new(0.9f, 4.1f, 0.9f), new(0.05f, 1.1f, 0.05f), wood))
            .Child(Box("Flag", new(1.2f, 4.45f, 0.9f), new(0.55f, 0.35f, 0.03f), flag))
            .Child(Box("Ladder", new(0f, 1f, -1.25f), new(0.6f, 2.2f, 0.08f), wood, new(-15f, 0f, 0f)));
        return root;
    }

    private JObj BoardwalkFinish()
    {
        string pole = mats.Get("torch_pole", "#6E4A32"), flame = mats.Get("torch_flame", "#FFB347", "#FF8A1E");
        // Uses the pier's materials by name. The colours must equal those in Pier, or the material
        // set throws.
        string plank = mats.Get("pier_deck", "#C9A27A"), beam = mats.Get("pier_beam", "#8A6446");
        string[] boards = [mats.Get("surf_coral", "#FF7A6B"), mats.Get("surf_teal", "#36B8B4"), mats.Get("surf_yellow", "#FFD23C")];
        var root = Obj("Boardwalk finish");
        foreach (float s in Sides)
        {
            for (int i = 0; i < 3; i++)
            {
                // Torches at z -2, 4 and 10 on both sides of the stage.
                float z = -2f + 6f * i;
                root.Child(Box(Side($"Torch {i + 1}", s), new(10.2f * s, 1.1f, z), new(0.14f, 2.2f, 0.14f), pole));
                root.Child(Part(Side($"Flame {i + 1}", s), "Cone", new(10.2f * s, 2.45f, z), new(0.35f, 0.55f, 0.35f), flame));
            }
            for (int i = 0; i < 3; i++)
            {
                // The boards stand in a staggered row, each 0.7 further out and 1.1 further back.
                // The tilt is multiplied by the side, so the two rows mirror each other.
                root.Child(Part(Side($"Surfboard {i + 1}", s), "Capsule", new((11.6f + 0.7f * i) * s, 1.3f, 4f + 1.1f * i),
                    new(0.55f, 1.3f, 0.12f), boards[i], new(0f, 0f, -8f * s)));
            }
            root.Child(Box(Side("Arch post", s), new(9.4f * s, 3.2f, 15.6f), new(0.5f, 6.4f, 0.5f), beam));
        }
        // The beam spans from 6.25 to 6.75 in height and the posts end at 6.4, so they overlap and
        // leave no gap.
        root.Child(Box("Arch top", new(0f, 6.5f, 15.6f), new(19.6f, 0.5f, 0.6f), plank));
        root.Child(Box("Arch board", new(0f, 5.7f, 15.5f), new(7f, 1f, 0.3f), plank));
        return root;
    }

    // ---- night avenue ----

    // The body, then lit window columns on the front and both sides crossed by dark floor bands (one
    // box round the whole body each), so the faces read as a grid of windows from a handful of boxes.
    private JObj Tower(string name, float width, float height, float depth, string wall, string lit, string litDim)
    {
        string body = mats.Get($"tower_{name}", wall), band = mats.Get($"tower_{name}_band", Shade(wall));
        string window = mats.Get($"window_{name}", lit, litDim), roof = mats.Get("roof_dark", "#1C1A2A");
        var root = Obj("Tower").Child(Box("Body", new(0f, height / 2f, depth / 2f), new(width, height, depth), body))
            .Child(Box("Roof", new(0f, height + 0.3f, depth / 2f), new(width + 0.4f, 0.6f, depth + 0.4f), roof));
        const float ground = 3f, floor = 3.2f;
        // Whole floors that fit above the 3 m street level, with at least 1 m of wall left on top.
        // For the 26 m tower, 22 / 3.2 is 6.9, so 6 floors, and the windows end at 22.2.
        int floors = (int)((height - ground - 1f) / floor);
        float top = ground + floors * floor;
        float litHeight = top - ground;
        // One window column for each full 2.2 m of wall. A wall 10 m wide gets 4; one narrower
        // than 2.2 m would get none.
        int across = (int)(width / 2.2f), deep = (int)(depth / 2.2f);
        for (int i = 0; i < across; i++)
        {
            // Divides the wall evenly and takes the middle of each share: with 4 columns on 10 m,
            // 2.5 m each, the first is at -3.75.
            float x = -width / 2f + width / across * (i + 0.5f);
            // One tall box per column. It stands out 6 cm from the wall, and the bands below stand
            // out 7 cm, so they cross in front of it and cut it into windows.
            root.Child(Box($"Windows front {i + 1}", new(x, ground + litHeight / 2f, -0.03f), new(1.2f, litHeight, 0.06f), window));
        }
        foreach (float s in Sides)
        {
            for (int i = 0; i < deep; i++)
            {
                float z = depth / deep * (i + 0.5f);
                root.Child(Box(Side($"Windows side {i + 1}", s), new((width / 2f + 0.03f) * s, ground + litHeight / 2f, z), new(0.06f, litHeight, 1.2f), window));
            }
        }
        // A band a metre high at every floor line leaves 2.2 m of window between two.
        for (int f = 0; f <= floors; f++)
        {
            float y = ground + f * floor;
            // One band more than there are floors closes the top. It is half as high and moved
            // down by 0.24, so its upper edge is 1 cm above the end of the windows.
            float bandHeight = f == floors ? 0.5f : 1f;
            float at = f == floors ? y - 0.24f : y;
            root.Child(Box($"Band {f + 1}", new(0f, at, depth / 2f), new(width + 0.14f, bandHeight, depth + 0.14f), band));
        }
        // A lit shop front along the street.
        root.Child(Box("Shop front", new(0f, 1.3f, -0.05f), new(width * 0.7f, 1.9f, 0.08f), window));
        return root;
    }

    private JObj NeonSign(string shape, string frame, string glyph)
    {
        string post = mats.Get("sign_post", "#2A2838"), back = mats.Get("sign_back", "#15121F");
        // Neon materials are named after their colour, so signs with the same colour share a file.
        // The colour is also the emission.
        string tube = mats.Get("neon_" + Name(frame), frame, frame), ink = mats.Get("neon_" + Name(glyph), glyph, glyph);
        var root = Obj("Neon sign")
            .Child(Box("Post left", new(-1.6f, 2f, 0.1f), new(0.22f, 4f, 0.22f), post))
            .Child(Box("Post right", new(1.6f, 2f, 0.1f), new(0.22f, 4f, 0.22f), post))
            .Child(Box("Board", new(0f, 5.2f, 0f), new(4.6f, 2.6f, 0.2f), back))
            .Child(Box("Tube top", new(0f, 6.35f, -0.12f), new(4.3f, 0.09f, 0.06f), tube))
            .Child(Box("Tube bottom", new(0f, 4.05f, -0.12f), new(4.3f, 0.09f, 0.06f), tube))
            .Child(Box("Tube left", new(-2.15f, 5.2f, -0.12f), new(0.09f, 2.3f, 0.06f), tube))
            .Child(Box("Tube right", new(2.15f, 5.2f, -0.12f), new(0.09f, 2.3f, 0.06f), tube));
        // Any shape other than heart is drawn as the bag, so a new sign needs its own branch here.
        if (shape == "heart")
        {
            // Two tilted bars meeting in a point below, two round lobes above.
            root.Child(Box("Heart left", new(-0.33f, 5.05f, -0.14f), new(0.36f, 1.3f, 0.05f), ink, new(0f, 0f, 40f)))
                .Child(Box("Heart right", new(0.33f, 5.05f, -0.14f), new(0.36f, 1.3f, 0.05f), ink, new(0f, 0f, -40f)))
                .Child(Part("Lobe left", "Cylinder", new(-0.42f, 5.6f, -0.14f), new(0.62f, 0.025f, 0.62f), ink, new(90f, 0f, 0f)))
                .Child(Part("Lobe right", "Cylinder", new(0.42f, 5.6f, -0.14f), new(0.62f, 0.025f, 0.62f), ink, new(90f, 0f, 0f)));
        }
        else
        {
            // The glyph lies 2 cm in front of the frame tubes, and the clasp 3 cm in front of the
            // glyph in the frame's colour, so it stands out from the bag.
            root.Child(Box("Bag body", new(0f, 4.95f, -0.14f), new(1.5f, 0.95f, 0.05f), ink))
                .Child(Box("Handle left", new(-0.38f, 5.65f, -0.14f), new(0.09f, 0.6f, 0.05f), ink, new(0f, 0f, -20f)))
                .Child(Box("Handle right", new(0.38f, 5.65f, -0.14f), new(0.09f, 0.6f, 0.05f), ink, new(0f, 0f, 20f)))
                .Child(Box("Handle top", new(0f, 5.92f, -0.14f), new(0.62f, 0.09f, 0.05f), ink))
                .Child(Box("Clasp", new(0f, 5.15f, -0.17f), new(0.3f, 0.2f, 0.04f), tube));
        }
        return root;
    }

    private JObj StreetLamp()
    {
        string pole = mats.Get("lamp_pole", "#3A3650"), head = mats.Get("lamp_cool", "#F4F8FF", "#D8E4FF");
        // The last two digits of the colour are its alpha. Shade must not be used on such a
        // colour, as it reads six digits and drops the rest.
        string pool = mats.Get("light_pool", "#FFF4D066", "#3A3020", unlit: true);
        return Obj("Street lamp")
            .Child(Box("Pole", new(0f, 2.5f, 0f), new(0.16f, 5f, 0.16f), pole))
            .Child(Box("Arm", new(0.6f, 4.95f, 0f), new(1.3f, 0.1f, 0.1f), pole))
            .Child(Box("Head", new(1.15f, 4.8f, 0f), new(0.6f, 0.18f, 0.34f), head))
            .Child(Part("Pool", "Cylinder", new(1.15f, 0.02f, 0f), new(4f, 0.01f, 4f), pool));
    }

    private JObj NightFinish()
    {
        // These names spell out what NeonSign builds from the colour, so the arch shares the
        // signs' materials. A changed colour needs a changed name in both calls.
        string post = mats.Get("sign_post", "#2A2838"), pink = mats.Get("neon_FF3FA4", "#FF3FA4", "#FF3FA4");
        string cyan = mats.Get("neon_2CE6FF", "#2CE6FF", "#2CE6FF"), beam = mats.Get("spot_beam", "#CFE8FF33", "#203040", unlit: true);
        var root = Obj("Night finish");
        foreach (float s in Sides)
        {
            root.Child(Box(Side("Arch post", s), new(9.4f * s, 3.6f, 15.6f), new(0.6f, 7.2f, 0.6f), post));
            root.Child(Box(Side("Post tube", s), new(9.05f * s, 3.6f, 15.3f), new(0.1f, 7f, 0.1f), pink));
            root.Child(Box(Side("Post tube inner", s), new(9.05f * s, 3.4f, 15.45f), new(0.08f, 6.4f, 0.08f), cyan));
            for (int i = 0; i < 2; i++)
            {
                // Two spotlights a side, at z 2 and 9.
                float z = 2f + 7f * i;
                root.Child(Box(Side($"Spot base {i + 1}", s), new(10.6f * s, 0.4f, z), new(0.7f, 0.8f, 0.7f), post));
                root.Child(Part(Side($"Spot beam {i + 1}", s), "Cone", new(8.9f * s, 4.6f, z + 1f), new(2.2f, 8f, 2.2f), beam, new(-8f, 0f, 24f * s)));
            }
        }
        root.Child(Box("Arch top", new(0f, 7.3f, 15.6f), new(19.4f, 0.6f, 0.6f), post))
            .Child(Box("Arch tube pink", new(0f, 7.0f, 15.28f), new(18.4f, 0.1f, 0.06f), pink))
            .Child(Box("Arch tube cyan", new(0f, 7.35f, 15.28f), new(18.4f, 0.1f, 0.06f), cyan));
        return root;
    }

    // ---- parts ----

    private static readonly float[] Sides = [-1f, 1f];

    /// <summary>
    /// Written with a space, unlike the _L and _R of the characters and the wardrobe.
    /// </summary>
    private static string Side(string name, float s) => name + (s < 0f ? " L" : " R");

    private static string Name(string colour) => colour.TrimStart('#');

    // The wall's colour a third darker, for the floor bands.
    private static string Shade(string colour)
    {
        // Whole-number arithmetic that rounds down: #3A3358 is 58, 51 and 88, which gives 38, 34
        // and 58, written as #26223A.
        int r = Convert.ToInt32(colour.Substring(1, 2), 16), g = Convert.ToInt32(colour.Substring(3, 2), 16), b = Convert.ToInt32(colour.Substring(5, 2), 16);
        return $"#{r * 2 / 3:X2}{g * 2 / 3:X2}{b * 2 / 3:X2}";
    }

    private static JObj Shadow(float radius, float opacity)
        => new JObj().Add("type", "BlobShadow").Add("fields", new JObj().Add("radius", radius).Add("opacity", opacity));

    /// <summary>
    /// Takes the place first and the size second, the other way round from WardrobePieces.Piece and
    /// RunnerModel.Part. Both are vectors, so the compiler does not notice a swap.
    /// </summary>
    private static JObj Box(string name, Vector3 at, Vector3 size, string material, Vector3? angles = null) => Part(name, "Box", at, size, material, angles);

    private static JObj Part(string name, string primitive, Vector3 at, Vector3 size, string material, Vector3? angles = null)
    {
        var o = Obj(name).Position(at);
        // A zero turn is left out of the file, as in the wardrobe's pieces.
        if (angles is { } a && a != Vector3.Zero) o.Rotation(a);
        return o.Scale(size).Component(new JObj().Add("type", "MeshRenderer").Add("fields", new JObj()
            .Add("primitive", primitive).Add("sharedMaterial", RunnerModel.Asset(material))));
    }

    private static JObj Obj(string name) => new JObj().Add("name", name);
}
