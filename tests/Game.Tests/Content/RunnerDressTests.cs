/*
 * Loads a small level through the real content path and checks which outfit the runner wears as
 * its richness changes. Launch copies the character files into a temporary content folder, writes
 * the level beside them, and boots a World that loads it. The test then adds or takes richness,
 * steps the world, and reads the outfit groups back through Shown. Error entries are collected
 * during the whole run, so a broken reference in the level fails the test even if the outfits look
 * right.
 */
using Engine;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Timing;
using Game.Tests.Support;
using Vorla.Testing;

namespace Game.Tests.Content;

/// <summary>
/// The runner model placed the way a level places it: a runner object with the game's behaviours
/// holding the model as its first child, its dress changer pointing at the model's outfit groups.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RunnerDressTests : IDisposable
{
    /// <summary>
    /// The child's id "model" is what each "ref" points to, and "path" then walks down from it, so
    /// renaming a node in the runner template breaks the references here. The four bands share
    /// their limits: the runner starts at 5, which ends one band and begins another, and the test
    /// expects the lower one, DECENT.
    /// </summary>
    private const string Level =
        """
        {"objects": [
          {"name": "Player", "components": [
            {"type": "RunnerActor", "fields": {"richness": 5, "maxRichness": 10, "richnessChangeRate": 4,
              "legBottom": {"ref": "model", "path": "LegBottom"},
              "cryVfx": {"ref": "model", "path": "Body/Hips/Spine/Chest/Neck/Head/CryVfx"}}},
            {"type": "DressChanger", "fields": {"dressChangeData": {
              "allDressParts": [
                {"ref": "model", "path": "Body/Outfit_UGLY"}, {"ref": "model", "path": "Body/Outfit_DECENT"},
                {"ref": "model", "path": "Body/Outfit_BEAUTIFUL"}, {"ref": "model", "path": "Body/Outfit_PARTYMODE"}],
              "constraints": [
                {"minRichness": 7.5, "maxRichness": 10, "activeList": [{"ref": "model", "path": "Body/Outfit_PARTYMODE"}]},
                {"minRichness": 5, "maxRichness": 7.5, "activeList": [{"ref": "model", "path": "Body/Outfit_BEAUTIFUL"}]},
                {"minRichness": 2.5, "maxRichness": 5, "activeList": [{"ref": "model", "path": "Body/Outfit_DECENT"}]},
                {"minRichness": 0, "maxRichness": 2.5, "activeList": [{"ref": "model", "path": "Body/Outfit_UGLY"}], "isLowest": true}
              ]}}}
          ], "children": [
            {"template": "templates/characters/runner.json", "id": "model", "name": "Model"}
          ]}
        ]}
        """;

    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_dress_changer_shows_exactly_the_outfit_group_of_the_richness_band()
    {
        World world = Launch(out MemoryLogSink errors);
        SceneObject player = world.FindObject("Player")!;
        SceneObject model = player.Transform.Find("Model")!.SceneObject;
        var runner = player.GetComponent<RunnerActor>()!;

        Assert.Equal(["DECENT"], Shown(model));
        Assert.Same(model.GetComponent<VorlaSDK.Animation.FAnimator>(), runner.anim);
        Assert.Same(model.Transform.Find("LegBottom"), runner.LegBottom);

        runner.AddRichness(4f);
        // 120 frames of a sixtieth are two seconds, given for the change to take effect. The
        // running totals are 5 + 4 = 9 for PARTYMODE, 9 - 3 = 6 for BEAUTIFUL and 6 - 5 = 1 for
        // UGLY.
        world.Step(120);
        Assert.Equal(["PARTYMODE"], Shown(model));

        runner.AddRichness(-3f);
        world.Step(120);
        Assert.Equal(["BEAUTIFUL"], Shown(model));

        runner.AddRichness(-5f);
        world.Step(120);
        Assert.Equal(["UGLY"], Shown(model));
        Assert.Empty(errors.Entries);
    }

    /// <summary>
    /// Lists each active group and not just the first, so comparing with a single name also proves
    /// that the other groups are off.
    /// </summary>
    private static string[] Shown(SceneObject model)
        => CharacterContent.OutfitStates.Where(s => CharacterContent.Outfit(model, s).ActiveSelf).ToArray();

    /// <summary>
    /// The order matters. Files are written before the loader reads the build list, and the scene
    /// source and list are set before Boot, which loads the first scene. The error sink is added
    /// before that too, so loading errors are caught.
    /// </summary>
    private World Launch(out MemoryLogSink errors)
    {
        string root = Path.Combine(_dir.Path, "content");
        foreach (string folder in new[] { "templates/characters", "materials/characters", "clips/runner", "clips/walker" })
        {
            // Only the folders the runner needs are copied, so the level is tested against the
            // checked-in character files without the rest of the game's content.
            string from = Path.Combine(CharacterContent.Root, folder), to = Path.Combine(root, folder);
            Directory.CreateDirectory(to);
            foreach (string file in Directory.EnumerateFiles(from, "*.json")) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        File.WriteAllText(Path.Combine(root, "build.json"), """{"scenes": ["level_01"]}""");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes", "level_01.json"), Level);

        var world = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0), FixedDeltaTime = 0.02f, Seed = 1 });
        errors = new MemoryLogSink();
        world.Log.AddErrorSink(errors);
        var types = new TypeRegistry();
        // Both assemblies are registered because the level names its components by type name only,
        // and the loader has to find the classes for them.
        types.AddAssembly(typeof(VorlaSDK.SystemManager).Assembly);
        types.AddAssembly(typeof(RunnerActor).Assembly);
        var loader = new ContentLoader(root, world.Log, types) { TemplateWorld = world };
        world.Scenes.Source = loader;
        world.Scenes.SetBuildList(loader.ReadBuildList());
        world.Boot();
        world.Step();
        // Stops here with the messages joined, so a loading error is reported as itself and not as
        // a missing outfit later.
        Assert.True(errors.Entries.Count == 0, string.Join("\n", errors.Entries.Select(e => e.Message)));
        return world;
    }
}
