/*
 * Tests the finish stage, the ground and wall pieces, the fall zone and the showcase scene as
 * loaded from content. Layout tests place templates in a KitContent level and measure transforms,
 * renderer bounds or ray hits; arrival tests use a RaceTrack, where runners are teleported to the
 * stage's entry and then left to walk. The camera tests project boxes onto a portrait screen
 * through OnScreen, so that framing and hiding become simple rectangle comparisons. Objects are
 * captured in build callbacks that run while the level is being constructed, and they are read
 * after that.
 */
using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Rendering.Particles;
using Game.Tests.Content;
using Game.Tests.Pickables;
using Game.Tests.Support;
using Vorla.Testing;

namespace Game.Tests.Kit;

/// <summary>The finish stage with the real player and rival controls, and the track pieces under a probing ray.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class FinishAndTrackKitTests
{
    private const string Stage = "templates/finish/stage.json";
    /// <summary>
    /// The arrival tests add their entry offset to this position, so the entry follows the stage if
    /// it is moved.
    /// </summary>
    private static readonly Vector3 StageAt = new(0f, 0f, 30f);

    [Fact]
    public void The_stage_marks_four_spots_plain_to_glamorous_facing_the_camera_and_five_rival_places()
    {
        SceneObject stage = null!;
        // The callback runs inside the KitContent constructor, so stage is set by the time the
        // next line reads it.
        var kit = new KitContent(k => stage = k.Place(Stage, StageAt));
        EndPointControl end = stage.GetComponent<EndPointControl>()!;

        Transform[] spots = [end.uglyTr!, end.decentTr!, end.beautifulTr!, end.eliteTr!];
        // A dot product above 0.999 allows a turn of about 2.5 degrees away from the camera. Each
        // spot must also stand more than 2 m to the right of the one before it, so the array's
        // order matters.
        for (int i = 0; i < spots.Length; i++)
        {
            Assert.True(spots[i].IsChildOf(stage.Transform));
            Assert.True(Vector3.Dot(spots[i].Forward, -Vector3.UnitZ) > 0.999f, $"{spots[i].SceneObject.Name} does not face the camera");
            if (i > 0) Assert.True(spots[i].Position.X > spots[i - 1].Position.X + 2f, "spots run left to right, plain to glamorous");
        }
        // Each spot is a child of the prop it belongs to. The hiding test below relies on this
        // parent to gather the prop's renderers.
        Assert.Equal(["Crate", "Rug", "Podium", "Throne"], spots.Select(s => s.Parent!.SceneObject.Name));

        Assert.Equal(5, end.firstTargetForAI!.Count);
        Assert.Equal(5, end.secondTargetForAI!.Count);
        List<Transform> places = end.firstTargetForAI.Concat(end.secondTargetForAI).Select(t => t!).ToList();
        // Ten distinct transforms out of two lists of five means that no place is repeated within
        // a list or shared between them.
        Assert.Equal(10, places.Distinct().Count());
        foreach (Transform place in end.secondTargetForAI!.Select(t => t!))
        {
            Assert.True(Vector3.Dot(place.Forward, -Vector3.UnitZ) > 0.999f);
            Assert.All(spots, s => Assert.True(Vector3.Distance(s.Position, place.Position) > 1.5f));
        }

        // Confetti and the throne's swinging spotlights.
        Assert.True(end.endParticleTr!.SceneObject.GetComponentsInChildren<ParticleSystem>().Count >= 5);
        List<LightShaftTween> shafts = stage.GetComponentsInChildren<LightShaftTween>();
        Assert.Equal(2, shafts.Count);
        // Two levels above the elite spot is the group that holds the throne, so the shafts may
        // hang beside the throne and need not be under it.
        Assert.All(shafts, s => Assert.True(s.Transform.IsChildOf(end.eliteTr!.Parent!.Parent!)));
        Assert.NotNull(end.danceClip);
        Assert.NotNull(end.walkClip);

        kit.StepSeconds(1f);
        // After one second a rotation still equal to the start angle would mean that the tween is
        // not running.
        Assert.All(shafts, s => Assert.NotEqual(Maths.Euler(s.from), s.Transform.LocalRotation));
        Assert.Empty(kit.Reports);
    }

    [Fact]
    public void The_player_walks_to_its_spot_and_rivals_to_their_places_in_arrival_order()
    {
        SceneObject stage = null!;
        using var track = new RaceTrack(w => stage = Load(w).Place(w, Stage, StageAt), rivals: 2);
        EndPointControl end = stage.GetComponent<EndPointControl>()!;
        Vector3 entry = StageAt + new Vector3(0f, 0.5f, 0.5f);

        // The rivals arrive in reverse index order with the player between them. This tells
        // arrival order apart from list order, and shows that the player's arrival uses up no
        // rival place.
        track.MoveTo(track.Rivals[1].Runner, entry);
        track.MoveTo(track.Player, entry);
        track.MoveTo(track.Rivals[0].Runner, entry);
        Assert.True(end.PlayerReached);
        // The asserts below compare exact positions, so the time must be long enough for each walk
        // to end on its target.
        track.StepSeconds(8f);

        // A runner without a dress changer takes the decent spot, turned to the camera.
        Assert.Equal(end.decentTr!.Position, track.Player.Transform.Position);
        // It is the runner's first child that is turned to the camera, so the facing is read there
        // and not from the root.
        Assert.True(Vector3.Dot(track.Player.Transform.GetChild(0).Forward, -Vector3.UnitZ) > 0.999f);
        // Rival 1 came first and gets place 0; rival 0 came second and gets place 1.
        Assert.Equal(end.secondTargetForAI![0]!.Position, track.Rivals[1].Runner.Transform.Position);
        Assert.Equal(end.secondTargetForAI[1]!.Position, track.Rivals[0].Runner.Transform.Position);
        Assert.Empty(track.Exceptions);
    }

    // The window is a phone's portrait screen; the level cameras have a 60° vertical field of view.
    private const float WindowAspect = 540f / 960f;
    private const float VerticalFov = 60f;

    [Fact]
    public void The_stages_camera_view_frames_all_four_spots_and_every_rival_place_with_a_runner_on_each()
    {
        SceneObject stage = null!;
        var kit = new KitContent(k => stage = k.Place(Stage, StageAt));
        EndPointControl end = stage.GetComponent<EndPointControl>()!;
        Transform view = end.cameraView!;
        Assert.True(view.IsChildOf(stage.Transform));

        // Half the view's height and width at depth 1: tan 30° is about 0.577, and times 0.5625
        // gives about 0.325. At 10 m depth the screen thus shows about 5.8 m up and down and 3.2 m
        // to each side. The upper limit of 0.75 used below leaves out (1 - 0.75) / 2 of the
        // screen's height, which is one eighth.
        float tanV = MathF.Tan(VerticalFov / 2f * Maths.Deg2Rad), tanH = tanV * WindowAspect;
        foreach (Transform spot in Spots(end).Concat(end.secondTargetForAI!.Select(t => t!)))
        {
            // A runner standing there: half a metre to either side, feet to 2 m up.
            foreach (Vector3 corner in new[] { new Vector3(-0.5f, 0f, 0f), new Vector3(0.5f, 0f, 0f), new Vector3(-0.5f, 2f, 0f), new Vector3(0.5f, 2f, 0f) })
            {
                // In the view's own space Z is the depth ahead of the camera, so X / Z and Y / Z
                // can be compared with the tangents.
                Vector3 local = view.InverseTransformPoint(spot.Position + corner);
                string at = $"{spot.SceneObject.Name} {corner}";
                // Checked before the divisions: a point behind the camera has a negative depth and
                // could otherwise give a ratio that looks to be on screen.
                Assert.True(local.Z > 5f, at);
                Assert.True(MathF.Abs(local.X / local.Z) < tanH * 0.95f, $"{at} is off the side of the view");
                // The top eighth of the screen is the HUD's.
                Assert.True(local.Y / local.Z < tanV * 0.75f && local.Y / local.Z > -tanV * 0.95f, $"{at} is off the top or bottom");
            }
        }
        // The player's four spots keep a margin from the screen's sides.
        foreach (Transform spot in Spots(end))
        {
            // Edges are at -1 and 1, so a limit of 0.85 leaves 7.5% of the screen's width free on
            // either side.
            ScreenBox box = Runner(view, spot.Position);
            Assert.True(box.MinX > -0.85f && box.MaxX < 0.85f, $"{spot.SceneObject.Name} is close to the screen's side");
        }
        Assert.Empty(kit.Reports);
    }

    [Fact]
    public void Rivals_walk_to_their_places_without_passing_in_front_of_a_spot_and_stand_where_nothing_hides_them()
    {
        SceneObject stage = null!;
        var kit = new KitContent(k => stage = k.Place(Stage, StageAt));
        EndPointControl end = stage.GetComponent<EndPointControl>()!;
        Transform view = end.cameraView!;
        Transform[] spots = Spots(end);

        // What stands at each spot: the player and each part of the spot's own props (the throne's chair is tall).
        List<(string Name, ScreenBox Player, List<ScreenBox> Parts)> occupied = new();
        foreach (Transform spot in spots)
        {
            ScreenBox player = Runner(view, spot.Position);
            // The player's box is put in the list with the props, so the check of a settled rival
            // covers both in one pass.
            List<ScreenBox> parts = [player];
            foreach (MeshRenderer r in spot.Parent!.SceneObject.GetComponentsInChildren<MeshRenderer>())
                parts.Add(OnScreen(view, r.Bounds.Min, r.Bounds.Max));
            // The player's box is also kept apart, because the check along the walk compares with
            // the player and leaves the props out.
            occupied.Add((spot.Parent.SceneObject.Name, player, parts));
        }
        // The throne's spotlights hang from a pole and an arm; the light shafts are see-through.
        List<ScreenBox> rig = stage.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.SceneObject.Name is "Pole" or "Arm" or "Lamp")
            .Select(r => OnScreen(view, r.Bounds.Min, r.Bounds.Max)).ToList();
        // Guards the filter by name: if the parts were renamed, the list would be empty and the
        // check against the rig would pass without testing anything.
        Assert.Equal(4, rig.Count);

        for (int i = 0; i < end.secondTargetForAI!.Count; i++)
        {
            // The two lists are paired by index: a rival goes to the first target and then to the
            // second target with the same number.
            Transform first = end.firstTargetForAI![i]!, second = end.secondTargetForAI[i]!;
            // Rivals run on lines 1.1 m either side of the middle and may be nudged off them.
            foreach (float x in new[] { -1.6f, -1.1f, 0f, 1.1f, 1.6f })
            {
                // The entry is given in the stage's space, 0.3 m past its origin, so the test does
                // not depend on where the stage stands.
                Vector3 entry = stage.Transform.TransformPoint(new Vector3(x, 0f, 0.3f));
                // Both legs are straight lines, sampled in small steps and joined. The corner
                // between them comes up twice, which does no harm.
                foreach (Vector3 at in Walk(entry, first.Position).Concat(Walk(first.Position, second.Position)))
                {
                    ScreenBox rival = Runner(view, at);
                    // Depth is that of a box's nearest corner, and 0.6 m is the depth of a
                    // runner's body. With the player at 12 m, a rival at 12.5 m is still tested
                    // for overlap, while one at 12.7 m counts as behind and is skipped.
                    foreach (var (name, player, _) in occupied)
                    {
                        // Behind the player it is hidden by the player, which is as it should be.
                        if (rival.Depth < player.Depth + 0.6f)
                            Assert.False(rival.Overlaps(player), $"pair {i + 1} from x {x} passes in front of the player on the {name} at {stage.Transform.InverseTransformPoint(at)}");
                    }
                }
            }
            // Once it stands still a rival must be in full view, so here any overlap fails,
            // whichever of the two is nearer.
            ScreenBox settled = Runner(view, second.Position);
            foreach (var (name, _, parts) in occupied)
                Assert.False(parts.Any(settled.Overlaps), $"place {i + 1} is hidden by the {name} or the player on it");
            Assert.False(rig.Any(settled.Overlaps), $"place {i + 1} is behind the spotlights' rig");
            // Something must be drawn at each place itself, so that a rival does not stand on a
            // bare marker.
            Assert.NotEmpty(second.SceneObject.GetComponentsInChildren<MeshRenderer>());
        }
        Assert.Empty(kit.Reports);
    }

    private static Transform[] Spots(EndPointControl end) => [end.uglyTr!, end.decentTr!, end.beautifulTr!, end.eliteTr!];

    /// <summary>
    /// Yields points at most 0.1 m apart, both ends included. A distance of 0.25 m gives 3 steps
    /// and so 4 points; a distance of zero is raised to 1 step, which avoids dividing by zero and
    /// yields the same point twice.
    /// </summary>
    private static IEnumerable<Vector3> Walk(Vector3 from, Vector3 to)
    {
        int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, to) / 0.1f));
        for (int k = 0; k <= steps; k++) yield return Vector3.Lerp(from, to, k / (float)steps);
    }

    /// <summary>A box's outline on the portrait screen from the stage's view, in fractions of the half-screen, and its nearest depth.</summary>
    private readonly record struct ScreenBox(float MinX, float MaxX, float MinY, float MaxY, float Depth)
    {
        /// <summary>
        /// The comparisons are strict, so boxes that merely touch do not overlap. Depth plays no
        /// part here; callers compare it themselves where it matters.
        /// </summary>
        public bool Overlaps(ScreenBox o) => MinX < o.MaxX && o.MinX < MaxX && MinY < o.MaxY && o.MinY < MaxY;

        public ScreenBox Union(ScreenBox o) => new(MathF.Min(MinX, o.MinX), MathF.Max(MaxX, o.MaxX), MathF.Min(MinY, o.MinY), MathF.Max(MaxY, o.MaxY), MathF.Min(Depth, o.Depth));
    }

    /// <summary>
    /// Projects the eight corners of a world box and returns the rectangle around them. The result
    /// makes sense for boxes wholly in front of the view, since each corner is divided by its
    /// depth.
    /// </summary>
    private static ScreenBox OnScreen(Transform view, Vector3 min, Vector3 max)
    {
        float tanV = MathF.Tan(VerticalFov / 2f * Maths.Deg2Rad), tanH = tanV * WindowAspect;
        // Starts inside out, with the largest minimums and smallest maximums, so the first Union
        // takes over the first corner as it is.
        var box = new ScreenBox(float.MaxValue, float.MinValue, float.MaxValue, float.MinValue, float.MaxValue);
        for (int c = 0; c < 8; c++)
        {
            // The three bits of c pick the smaller or larger value for each axis: c = 5 is binary
            // 101 and gives max.X, min.Y, max.Z.
            Vector3 local = view.InverseTransformPoint(new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z));
            // Dividing by the tangents scales the result so that -1 and 1 are the screen's edges
            // on both axes.
            float x = local.X / local.Z / tanH, y = local.Y / local.Z / tanV;
            box = box.Union(new ScreenBox(x, x, y, y, local.Z));
        }
        return box;
    }

    // A runner's body: 0.6 m wide and deep, 1.9 m tall, its root at the feet.
    private static ScreenBox Runner(Transform view, Vector3 feet) => OnScreen(view, feet + new Vector3(-0.3f, 0f, -0.3f), feet + new Vector3(0.3f, 1.9f, 0.3f));

    [Fact]
    public void When_the_player_arrives_the_main_camera_leaves_it_for_the_stages_view()
    {
        SceneObject stage = null!;
        GameCamFollow follow = null!;
        using var track = new RaceTrack(w =>
        {
            stage = Load(w).Place(w, Stage, StageAt);
            // The follow component has to be on the main camera and aimed at the player before
            // anyone arrives, so that the arrival has a camera to hand over.
            follow = w.MainCamera!.SceneObject.AddComponent<GameCamFollow>();
            follow.target = w.FindObject("Player")!.Transform;
        }, rivals: 1);
        EndPointControl end = stage.GetComponent<EndPointControl>()!;
        Vector3 entry = StageAt + new Vector3(0f, 0.5f, 0.5f);

        // A rival's arrival does not move the camera.
        track.MoveTo(track.Rivals[0].Runner, entry);
        Assert.Null(follow.view);
        track.MoveTo(track.Player, entry);
        Assert.Same(end.cameraView, follow.view);

        // The extra 0.1 s carries the camera past the end of its ease, so it must stand on the
        // view to four decimals.
        track.StepSeconds(end.cameraEaseTime + 0.1f);
        Assert.Equal(0f, Vector3.Distance(end.cameraView!.Position, follow.Transform.Position), 4);
        // Three more seconds show that the camera stays there instead of going back to its target.
        track.StepSeconds(3f);
        Assert.Equal(0f, Vector3.Distance(end.cameraView.Position, follow.Transform.Position), 4);
        Assert.Empty(track.Exceptions);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(10)]
    [InlineData(20)]
    [InlineData(40)]
    public void Ground_pieces_chain_end_to_end_with_their_top_at_zero_and_walls_low_enough_to_see_over(int length)
    {
        // Three copies of each piece are laid one length apart, which makes seams at one and two
        // lengths for the probes to cross.
        var kit = new KitContent(k =>
        {
            for (int i = 0; i < 3; i++)
            {
                k.Place($"templates/track/ground_{length}.json", new Vector3(0f, 0f, i * length));
                k.Place($"templates/track/wall_{length}.json", new Vector3(-3.65f, 0f, i * length));
                k.Place($"templates/track/wall_{length}.json", new Vector3(3.65f, 0f, i * length));
            }
        });
        World w = kit.World;
        // Separate masks keep each probe to one kind of piece, so a wall cannot stand in for
        // missing ground.
        LayerMask ground = w.Physics.MaskOf("Ground"), side = w.Physics.MaskOf("Side");

        // Probes down along the centre line and near the edges find the runway top at every step, seams included.
        for (float z = 0.05f; z < 3 * length; z += 0.25f)
        {
            foreach (float x in new[] { -3.3f, 0f, 3.3f })
            {
                // Each ray starts 1 m above the track and reaches 2 m, so a top at the wrong
                // height still gives a hit, and the next assert then reports the height.
                Assert.True(w.Physics.CastRay(new Ray(new Vector3(x, 1f, z), -Vector3.UnitY), out RayHit hit, 2f, ground), $"no ground at x {x}, z {z}");
                Assert.Equal(0f, hit.Point.Y, 3);
            }
        }
        // Just past the third piece there must be nothing: with length 5 the ray goes down at z
        // 15.05. A piece longer than its name says would be caught here.
        Assert.False(w.Physics.CastRay(new Ray(new Vector3(0f, 1f, 3 * length + 0.05f), -Vector3.UnitY), out _, 2f, ground));

        // Runners meet the walls as solids tagged "side"; the walls stay below a runner's chest.
        Assert.True(w.Physics.CastRay(new Ray(new Vector3(0f, 0.3f, length / 2f), Vector3.UnitX), out RayHit wall, 10f, side));
        Assert.True(wall.Collider.SceneObject.CompareTag(PlayerControl.sideTag));
        Assert.False(wall.Collider.IsTrigger);
        // The wall is placed at x 3.65 and its inner face must be near 3.5, so it reaches about
        // 0.15 m inwards from its origin.
        Assert.InRange(wall.Point.X, 3.45f, 3.55f);
        // The same ray hits at a height of 0.3 m and must miss at 0.85 m, so the wall's top lies
        // between the two.
        Assert.False(w.Physics.CastRay(new Ray(new Vector3(0f, 0.85f, length / 2f), Vector3.UnitX), out _, 10f, side));
        Assert.Empty(kit.Reports);
    }

    [Fact]
    public void The_fall_zone_is_an_unseen_trigger_that_kills_on_the_fall_zone_layer()
    {
        SceneObject zone = null!;
        var kit = new KitContent(k => zone = k.Place("templates/track/fall_zone.json", new Vector3(0f, -4f, 50f)));
        Collider c = zone.GetComponent<Collider>()!;

        Assert.True(c.IsTrigger);
        Assert.Equal("FallZone", kit.World.Physics.LayerName(zone.Layer));
        Assert.NotNull(zone.GetComponent<FallZone>());
        Assert.Empty(zone.GetComponentsInChildren<Renderer>());
        // Wider than the track, and it covers a 20 m gap.
        Assert.True(kit.World.Physics.CastRay(new Ray(new Vector3(-4.5f, 0f, 50.5f), -Vector3.UnitY), out _, 10f, kit.World.Physics.MaskOf("FallZone")));
        // The zone is placed at z 50. This ray and the one above test opposite corners, x -4.5 at
        // z 50.5 and x 4.5 at z 69.5.
        Assert.True(kit.World.Physics.CastRay(new Ray(new Vector3(4.5f, 0f, 69.5f), -Vector3.UnitY), out _, 10f, kit.World.Physics.MaskOf("FallZone")));
    }

    [Fact]
    public void The_showcase_scene_loads_without_a_report()
    {
        using var dir = new TempDirectory();
        string root = Path.Combine(dir.Path, "content");
        // The content is copied first because File.Copy creates no folders, and the showcase scene
        // needs the copy's scenes folder. Working on a copy leaves the repository's build list
        // alone.
        CopyDirectory(CharacterContent.Root, root);
        File.Copy(Path.Combine(ShowcaseFolder(), "showcase.json"), Path.Combine(root, "scenes", "showcase.json"));
        // Overwrites the copied build list so that the showcase is its single entry, which Boot(0)
        // then starts.
        File.WriteAllText(Path.Combine(root, "build.json"), """{"scenes": ["showcase"]}""");

        var world = new World(new WorldOptions { Clock = new Engine.Timing.VirtualClock(1.0 / 60.0), FixedDeltaTime = 0.02f, Seed = 1 });
        var log = new Engine.Diagnostics.MemoryLogSink();
        // The sinks are added before the loader is created, so that warnings from reading
        // settings, the build list and the scene are recorded too.
        world.Log.AddSink(log);
        world.Log.AddErrorSink(log);
        var loader = new ContentLoader(root, world.Log, Types()) { TemplateWorld = world };
        world.Physics.ApplySettings(loader.Settings);
        // The scene source and the build list must both be set before Boot, which looks up its
        // scene by index.
        world.Scenes.Source = loader;
        world.Scenes.SetBuildList(loader.ReadBuildList());
        world.Boot(0);
        // 120 frames of 1/60 s make two seconds of play, which also brings out reports that come
        // after loading.
        world.Step(120);

        Assert.Empty(log.Entries.Where(e => e.Level >= Engine.Diagnostics.LogLevel.Warning).Select(e => e.Message));
        // Keeps a scene that loaded almost empty from passing just because it logged nothing.
        Assert.True(world.FindAll<Pickable>().Count > 20);
        Assert.NotNull(world.FindFirst<EndPointControl>());
    }

    // ---- helpers ----

    private sealed class Placer(ContentLoader loader)
    {
        public SceneObject Place(World world, string template, Vector3 position)
        {
            SceneObject kept = loader.LoadTemplate(world, template);
            // The batch holds back creation callbacks until the copy has its position, so
            // behaviours that record where they start see the right place. The finally block
            // closes the batch even if cloning throws.
            world.BeginCreationBatch();
            try
            {
                SceneObject copy = world.Clone(kept, null);
                copy.Transform.Position = position;
                return copy;
            }
            finally
            {
                world.EndCreationBatch();
            }
        }
    }

    /// <summary>
    /// The loader gets the same world as its template world, so templates are kept in the world
    /// that they are cloned into.
    /// </summary>
    private static Placer Load(World world) => new(new ContentLoader(CharacterContent.Root, world.Log, Types()) { TemplateWorld = world });

    private static TypeRegistry Types()
    {
        // One known type from the SDK and one from the game are used to find the two assemblies
        // whose types the loader may create.
        var types = new TypeRegistry();
        types.AddAssembly(typeof(VorlaSDK.SystemManager).Assembly);
        types.AddAssembly(typeof(Pickable).Assembly);
        return types;
    }

    /// <summary>
    /// Goes up one level from the content root to reach the tests folder. This needs a root without
    /// a trailing separator, since GetDirectoryName would otherwise strip just the separator.
    /// </summary>
    private static string ShowcaseFolder() => Path.Combine(Path.GetDirectoryName(CharacterContent.Root)!, "tests", "Game.Tests", "Kit", "Showcase");

    /// <summary>
    /// Creates the folders first and then copies the files by relative path, as File.Copy fails
    /// when the target folder is missing. It also fails on a file that already exists, so the
    /// target should be new.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Needed for a source without subfolders, where the loop above creates nothing.
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
