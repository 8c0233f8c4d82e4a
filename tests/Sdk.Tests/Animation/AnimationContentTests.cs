/*
 * Checks that an animated model stored as JSON comes to life with its clips, settings, tasks and
 * gate intact. The constructor writes a small content folder to the temp directory, the test boots
 * a world from it and drives the stored tasks with key presses, and Dispose removes the folder. A
 * log sink listens from before loading, so a warning at any stage fails the test.
 */
using Engine;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Timing;
using VorlaSDK.Animation;
using VorlaSDK.PredicateLib;

namespace Sdk.Tests.Animation;

/// <summary>An animated model as designers store it: clip settings inline, tasks named by their class, a gate asset.</summary>
public sealed class AnimationContentTests : IDisposable
{
    /// <summary>
    /// Not valid JSON until LOOP is replaced by true or false. The curve path "Arm" names the child
    /// object in the scene below.
    /// </summary>
    private const string Clip = """
        {"type": "AnimationClip", "fields": {"length": 0.25, "loop": LOOP, "curves": [
          {"path": "Arm", "property": "LocalPosition", "interpolation": "Linear",
           "keys": [{"time": 0, "x": 0, "y": 0, "z": 0}, {"time": 0.25, "x": 1, "y": 0, "z": 0}]}]}}
        """;

    /// <summary>
    /// AnimTester finds its animator through the object id "model", and the asset paths are
    /// relative to the content root. The wave's two repeats are stored with the preloaded clip and
    /// not in the tasks, so playing it through task1 shows that the stored settings are used.
    /// </summary>
    private const string Scene = """
        {"objects": [{"id": "model", "name": "Model", "components": [
            {"type": "Animator"},
            {"type": "FAnimator", "fields": {
              "defaultClip": {"clip": {"asset": "anim/idle.json"}, "mode": "Loop", "speed": 1},
              "preloadClips": [{"clip": {"asset": "anim/wave.json"}, "mode": "PlayNTimes", "repeatation": 2}],
              "defaultTransitionTime": 0.1}},
            {"type": "AnimTester", "fields": {
              "anim": {"ref": "model", "component": "FAnimator"},
              "task1": {"$type": "PlaySequence", "sequence": [{"clip": {"asset": "anim/wave.json"}, "normalizedStartTime": 0, "freshPlayEverytime": true}]},
              "task2": {"$type": "PlaySingleAnimation", "clip": {"asset": "anim/wave.json"}, "condition": {"asset": "closed.json"}}}}],
          "children": [{"name": "Arm"}]}]}
        """;

    /// <summary>
    /// The GUID keeps runs that overlap from writing to, or deleting, each other's folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "sdk-animation-" + Guid.NewGuid().ToString("N"));

    public AnimationContentTests()
    {
        Write("anim/idle.json", Clip.Replace("LOOP", "true"));
        Write("anim/wave.json", Clip.Replace("LOOP", "false"));
        Write("closed.json", """{"type": "ConditionAsset", "fields": {"conditions": [{"$type": "ConstantCondition", "isTrue": false}]}}""");
        Write("scenes/level.json", Scene);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Creates the parent folder first, because File.WriteAllText does not create missing
    /// directories.
    /// </summary>
    private void Write(string path, string json)
    {
        string full = Path.Combine(_root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
    }

    [Fact]
    public void A_stored_model_starts_its_default_clip_and_runs_its_stored_tasks()
    {
        var types = new TypeRegistry();
        // The registry needs the SDK assembly so that names in the JSON such as "FAnimator" and
        // "PlaySequence" resolve to types.
        types.AddAssembly(typeof(FAnimator).Assembly);
        var world = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 64.0), FixedDeltaTime = 0.02f, Seed = 1 });
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        world.Scenes.Source = new ContentLoader(_root, world.Log, types);
        world.Scenes.SetBuildList(new[] { "level" });
        world.Boot(0);

        var anim = world.FindObject("Model")!.GetComponent<FAnimator>()!;
        var tester = world.FindObject("Model")!.GetComponent<AnimTester>()!;
        Assert.True(anim.IsReady);
        // The default clip comes first, then the preloaded one. The clip JSON holds no name, and
        // the expected names match the asset file names.
        Assert.Equal(new[] { "idle", "wave" }, anim.states.Select(s => s!.dbName));
        Assert.Same(anim.states[0], anim.CurrentState);
        var sequence = Assert.IsType<PlaySequence>(tester.task1);
        Assert.Single(sequence.sequence!);
        Assert.IsType<ConditionAsset>(Assert.IsType<PlaySingleAnimation>(tester.task2).condition);

        world.Input.Feed.PressKey(KeyCode.Keypad2); // its gate is closed: nothing plays
        world.Step();
        Assert.Same(anim.states[0], anim.CurrentState);

        world.Input.Feed.ReleaseKey(KeyCode.Keypad2);
        world.Input.Feed.PressKey(KeyCode.Keypad1);
        world.Step();
        Assert.Same(anim.states[1], anim.CurrentState);
        // With the frame that started it, 21 frames have now passed, beyond the first cycle's 17
        // but short of 34, so one play is counted. The next 20 bring it to 41, past the end of the
        // second.
        world.Step(20); // the stored settings: two cycles of 17 frames, then done
        Assert.Equal(1, anim.states[1]!.playCount);
        world.Step(20);
        Assert.False(anim.states[1]!.IsPlaying);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
