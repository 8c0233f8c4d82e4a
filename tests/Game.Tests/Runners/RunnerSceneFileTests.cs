/*
 * Runs a complete small level from JSON text, to check that components, references, assets and
 * project settings written in files reach the running game. LaunchFromFiles writes the two scene
 * constants and their assets into a temporary content folder, points a ContentLoader at it and
 * boots a LevelWorld whose scenes come from that loader. The single test then walks one run in
 * order: the state before the first press, the run itself, and the death of the player. Its
 * expected values are the numbers written in the JSON, so the two must be changed together.
 */
using Engine;
using Engine.Data;
using Engine.Diagnostics;
using Engine.UI;
using Game.Tests.Support;
using Vorla.Testing;
using VorlaSDK.InputLib;

namespace Game.Tests.Runners;

/// <summary>A level as designers write it: boot and level scene files read by the content loader.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RunnerSceneFileTests : IDisposable
{
    /// <summary>
    /// The boot scene holds the managers. ActorManager and VInput set persistAcrossScenes because
    /// they are needed after level_01 has become the active scene; the test reads the input module
    /// from there. A "ref" names an object by its "id", while an "asset" is a path below the
    /// content root.
    /// </summary>
    private const string Boot =
        """
        {"objects": [
          {"id": "boot", "name": "Boot", "components": [
            {"type": "LevelManager", "id": "levels"},
            {"type": "SDKAnalyticsControl", "fields": {"man": {"ref": "levels"}}}
          ]},
          {"name": "SystemManager", "components": [{"type": "SystemManager"}]},
          {"name": "ActorManager", "components": [{"type": "ActorManager", "fields": {"persistAcrossScenes": true}}]},
          {"name": "Input", "components": [{"type": "VInput", "fields": {"persistAcrossScenes": true, "inputs": [{"asset": "assets/runner_input.json"}]}}]}
        ]}
        """;

    /// <summary>
    /// The positions fit together: the ground is 400 long around z = 180, so it spans -20 to 380
    /// like the nav polygon, and its top is at y = 0, where the player's feet are (0.5 - 0.5).
    /// Layer 8 must stay the number that project.json calls "Ground", since the masks use the name.
    /// Richness 4 falls in the crown's band, and the rags' band ends at 3.
    /// </summary>
    private const string Level =
        """
        {"objects": [
          {"name": "Main Camera", "tag": "MainCamera", "position": [0, 5, -8], "components": [{"type": "Camera"}]},
          {"name": "Ground", "layer": 8, "position": [0, -0.5, 180], "components": [{"type": "BoxCollider", "fields": {"size": [40, 1, 400]}}]},
          {"name": "Nav floor", "components": [{"type": "NavSurface", "fields": {"polygons": [{"points": [[-20, 0, -20], [-20, 0, 380], [20, 0, 380], [20, 0, -20]]}]}}]},
          {"id": "end", "name": "End point", "position": [0, 0.5, 100], "components": [{"type": "JumpData"}]},
          {"id": "target", "name": "Rival target", "position": [5, 0, 300]},
          {"id": "player", "name": "Player", "position": [0, 0.5, 0], "components": [
            {"type": "RigidBody", "fields": {"useGravity": false, "freezeRotation": true}},
            {"type": "BoxCollider"},
            {"type": "MeshRenderer"},
            {"type": "FAnimator"},
            {"type": "RunnerActor", "fields": {
              "tags": [{"asset": "assets/tags/player.json"}],
              "legBottom": {"ref": "feet"},
              "richness": 4, "maxRichness": 5, "richnessChangeRate": 3,
              "richnessStateChangeData": [
                {"state": "DECENT", "demotion": {"hasRestriction": true, "movementRestrictionMode": "RestrictForward", "restrictionDuration": 0.5}}
              ]}},
            {"type": "DressChanger", "fields": {"dressChangeData": {
              "allDressParts": [{"ref": "crown"}, {"ref": "rags"}],
              "constraints": [
                {"minRichness": 3, "maxRichness": 5, "activeList": [{"ref": "crown"}]},
                {"minRichness": 0, "maxRichness": 3, "activeList": [{"ref": "rags"}], "isLowest": true}
              ]}}},
            {"type": "PlayerControl", "fields": {"m_groundMask": ["Ground"], "sideObstacleMask": ["Walls"], "m_forwardSpeed": 10, "idleToRunStartTime": 0.25}},
            {"type": "StatAbsorber", "id": "absorber", "fields": {"store": [{"tag": {"asset": "assets/coin.json"}, "pickable_value": 3}]}}
          ], "children": [
            {"id": "feet", "name": "Feet", "position": [0, -0.5, 0]},
            {"id": "crown", "name": "Crown"},
            {"id": "rags", "name": "Rags"}
          ]},
          {"id": "rival", "name": "Rival", "position": [4, 0.5, 0], "components": [
            {"type": "RigidBody", "fields": {"useGravity": false}},
            {"type": "BoxCollider"},
            {"type": "MeshRenderer"},
            {"type": "NavAgent", "fields": {"baseOffset": 0.5}},
            {"type": "RunnerActor", "fields": {"tags": [{"asset": "assets/tags/rival.json"}]}},
            {"type": "AIControl", "fields": {"m_groundMask": ["Ground"], "startTarget": {"ref": "target"}, "m_forwardSpeedMin": 8, "m_forwardSpeedMax": 9}}
          ]},
          {"name": "HUD", "components": [
            {"type": "Canvas"},
            {"type": "GameUI", "fields": {
              "tapToPlay": {"ref": "prompt"}, "coinTxt": {"ref": "coins"}, "statAbsorber": {"ref": "absorber"},
              "coinTag": {"asset": "assets/coin.json"}, "progGroup": {"ref": "progress"}, "progressSlider": {"ref": "bar"},
              "currentLevelTxt": {"ref": "current"}, "nextLevelTxt": {"ref": "next"},
              "endPoint": {"ref": "end", "component": "JumpData"},
              "levelSuccess": {"ref": "success"}, "levelFailed": {"ref": "failed"},
              "levelCompleteUIDelayAtEnd": 1.5,
              "commonStuffsToHideOnLevelCompletion": [{"ref": "coins"}, null]}}
          ], "children": [
            {"id": "prompt", "name": "Tap to play"},
            {"id": "coins", "name": "Coins", "components": [{"type": "UIText", "fields": {"text": "0"}}]},
            {"id": "progress", "name": "Progress", "children": [
              {"id": "bar", "name": "Bar", "components": [{"type": "UIImage"}]},
              {"id": "current", "name": "Current", "components": [{"type": "UIText"}]},
              {"id": "next", "name": "Next", "components": [{"type": "UIText"}]}
            ]},
            {"id": "success", "name": "Success"},
            {"id": "failed", "name": "Failed"}
          ]}
        ]}
        """;

    /// <summary>
    /// Holds both the content folder and the preference file. xUnit makes a new instance of the
    /// class for each test and disposes it afterwards, so the files stay in place for the whole
    /// run.
    /// </summary>
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Returns the game with the level loaded and waiting for its first press. The files are
    /// written first, then the loader is made and set as the scene source, and only then is the
    /// game launched, so that boot already comes from the files.
    /// </summary>
    private LevelWorld LaunchFromFiles()
    {
        string root = Path.Combine(_dir.Path, "content");
        // The same names in the same order are given to LevelWorld below; boot comes first because
        // it brings the managers.
        Write(root, "build.json", """{"scenes": ["boot", "level_01"]}""");
        Write(root, "project.json", """{"fixedDeltaTime": 0.02, "layers": {"0": "Default", "8": "Ground", "9": "Walls"}}""");
        Write(root, "scenes/boot.json", Boot);
        Write(root, "scenes/level_01.json", Level);
        // The path is the one the boot scene's VInput names, and the buffer size of 10 is what the
        // test expects as the length of ssDeltaList.
        Write(root, "assets/runner_input.json", """{"type": "RunnerInputModule", "fields": {"bufferSize": 10}}""");
        Write(root, "assets/coin.json", """{"type": "PickableStatTag", "fields": {"pName": "coin"}}""");
        Write(root, "assets/tags/player.json", """{"type": "ActorTag", "fields": {"tagName": "Player", "isPlayer": true}}""");
        Write(root, "assets/tags/rival.json", """{"type": "ActorTag", "fields": {"tagName": "Rival"}}""");
        // The "type" names in the JSON are matched to classes through this registry, so it needs
        // both the SDK's assembly (managers, tags, input) and the game's own (runner, controls,
        // HUD).
        var types = new TypeRegistry();
        types.AddAssembly(typeof(VorlaSDK.SystemManager).Assembly);
        types.AddAssembly(typeof(RunnerActor).Assembly);
        var loader = new ContentLoader(root, new Log(), types);

        var game = new LevelWorld(_dir.File("prefs.json"), ["boot", "level_01"]);
        game.World.Scenes.Source = loader;
        game.World.Input.Feed.SetScreenSize(RunnerGame.ScreenWidth, RunnerGame.ScreenHeight);
        game.Launch();
        // Gives the boot scene time to hand over to level_01 and the new objects time to start;
        // the test reads their state right after this.
        game.World.Step(3);
        return game;
    }

    private static void Write(string root, string relative, string text)
    {
        // The relative path may contain folders, such as assets/tags, and writing a file does not
        // create them. CreateDirectory does nothing when the folder is already there.
        string full = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    // Also inactive objects: hidden panels and outfit pieces.
    private static SceneObject Obj(World world, string name) =>
        world.FindAll<Transform>(includeInactive: true).Select(t => t.SceneObject).First(o => o.Name == name);

    /// <summary>
    /// A missing object throws in Obj, but a missing component comes back as null despite the
    /// return type and shows up only where the caller uses it.
    /// </summary>
    private static T On<T>(World world, string name) where T : class => Obj(world, name).GetComponent<T>()!;

    [Fact]
    public void A_level_file_sets_up_dressed_runners_their_controls_and_the_hud()
    {
        LevelWorld game = LaunchFromFiles();
        World w = game.World;
        // The messages are joined into the assertion text, so a failed load tells what went wrong
        // and not merely that something did.
        Assert.True(game.Errors.Entries.Count == 0, string.Join("\n", game.Errors.Entries.Select(e => e.Message)));
        Assert.Equal("level_01", game.Active.Name);

        RunnerActor player = On<RunnerActor>(w, "Player");
        Assert.True(player.IsValid, player.ActorStatus);
        Assert.True(player.IsPlayer);
        Assert.Equal(4f, player.richnessTarget);
        // Richness 4 lies between 3 and 5, so the crown is shown and the rags are hidden before
        // any press.
        Assert.True(Obj(w, "Crown").ActiveSelf);
        Assert.False(Obj(w, "Rags").ActiveSelf);

        var input = Assert.IsType<RunnerInputModule>(VInput.GetModule<RunnerInputModule>());
        Assert.Equal(10, input.ssDeltaList!.Count);

        // The file gives this text as "0"; the 3 is the amount the absorber's store holds for the
        // coin tag, so the HUD must have followed both references.
        Assert.Equal("3", On<UIText>(w, "Coins").Text);
        Assert.Equal("1", On<UIText>(w, "Current").Text);
        // Read through the type, not an instance: the value written in the file has to reach a
        // static member.
        Assert.Equal(1.5f, GameUI.LevelCompleteUIDelayAtEnd);
        Assert.False(Obj(w, "Progress").ActiveSelf);

        // The first press starts both runners.
        w.Input.Feed.SetPointer(RunnerGame.ScreenCentre);
        w.Input.Feed.PressButton(0);
        // The distances checked below are loose lower bounds, well under what speeds of 10 and 8
        // to 9 give in a second, so the start-up delay of 0.25 does not matter.
        w.Step(60);
        Assert.True(input.IsGameRunning);
        Assert.True(Obj(w, "Progress").ActiveSelf);
        Assert.True(player.Transform.Position.Z > 1f);
        Assert.True(On<RunnerActor>(w, "Rival").Transform.Position.Z > 2f);
        Assert.True(On<UIImage>(w, "Bar").FillAmount > 0f);

        // The level file writes only a demotion, and only for DECENT, with the restriction mode as
        // text; this checks that the nested object and the enum name were both read.
        ChangeData demotion = player.GetRichnessChangeState(RichnessState.DECENT)!.Demotion!;
        Assert.Equal(ActivationRestrictionMode.RestrictForward, demotion.RestrictionMode);
        Assert.Equal(0.5f, demotion.RestrictionDuration);

        // Richness death opens the failure panel in the same call.
        player.AddRichness(-4f);
        Assert.True(On<PlayerControl>(w, "Player").IsDead);
        // No frame is stepped after AddRichness takes the 4 down to 0, so the 1.5 delay set for
        // the level's end must not hold this panel back.
        Assert.True(Obj(w, "Failed").ActiveSelf);
        Assert.False(Obj(w, "Coins").ActiveSelf);
        // The list of things to hide also contains a null entry; hiding the coins must get past it
        // without logging an error.
        Assert.Empty(game.Errors.Entries);
    }
}
