/*
 * Loads JSON written to a temporary content folder through the real content loader and checks what
 * comes out. The first test follows a whole chain, from scene to animator, controller, clip and
 * material, then steps the world and compares the pose with values worked out from the clip's
 * keys. The others load a faulty clip and expect a DataException that carries the file name as
 * well as the fault, so a designer can find the place to correct.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Data;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tests.Data;
using Engine.Tests.Support;

namespace Engine.Tests.Animation;

/// <summary>Clips, controllers, materials and animated models as designers write them: JSON read by the content loader.</summary>
public class ContentFileTests
{
    /// <summary>
    /// One looping second in which x runs 0 to 4 and back to 0. The y stays at 1, the arm's own
    /// height in the scene, because a position curve sets all three axes.
    /// </summary>
    private const string Wave = """
        {"type": "AnimationClip", "fields": {"length": 1, "loop": true, "curves": [
          {"path": "Arm", "property": "LocalPosition", "interpolation": "Linear",
           "keys": [{"time": 0, "x": 0, "y": 1, "z": 0}, {"time": 0.5, "x": 4, "y": 1, "z": 0}, {"time": 1, "x": 0, "y": 1, "z": 0}]}]}}
        """;

    [Fact]
    public void A_model_with_renderers_an_animator_and_its_controller_loads_and_plays()
    {
        // The files name each other by their path in the folder, so a path changed here must
        // change in each file that refers to it.
        using var content = TestContent.Folder(
            ("anim/wave.json", Wave),
            ("anim/runner.json", """
                {"type": "AnimatorController", "fields": {"defaultState": "Wave",
                  "states": [{"name": "Wave", "clip": {"asset": "anim/wave.json"}, "speed": 1}],
                  "triggers": [], "transitions": []}}
                """),
            ("materials/red.json", """{"type": "Material", "fields": {"color": "#FF0000", "emission": [0.1, 0, 0, 1], "unlit": true}}"""),
            ("scenes/level.json", """
                {"objects": [{"id": "model", "name": "Model", "components": [
                    {"type": "Animator", "fields": {"controller": {"asset": "anim/runner.json"}}}],
                  "children": [
                    {"id": "arm", "name": "Arm", "position": [0, 1, 0], "components": [
                      {"type": "MeshRenderer", "fields": {"primitive": "Capsule", "sharedMaterial": {"asset": "materials/red.json"}}}]},
                    {"name": "Hat", "components": [
                      {"type": "SkinnedMeshRenderer", "fields": {"bone": {"ref": "arm"}, "boneOffset": [0, 0.5, 0], "bodyPartTag": "Hat"}}]}]}]}
                """));
        var (world, log) = content.NewWorld("level");
        world.Boot();

        SceneObject model = world.FindObject("Model")!;
        Transform arm = model.Transform.Find("Arm")!;
        var capsule = arm.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(PrimitiveKind.Capsule, capsule.Primitive);
        Assert.Equal(Color.Red, capsule.SharedMaterial!.Color);
        Assert.True(capsule.SharedMaterial.Unlit);
        var hat = model.Transform.Find("Hat")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
        // The scene's "ref" names the object id "arm", and the loader turns it into that object's
        // Transform.
        Assert.Same(arm, hat.Bone);

        world.Step(15); // a quarter of the loop: x = 4 · 0.25 / 0.5
        Assert.Equal(2f, arm.LocalPosition.X, 1e-3f);
        Assert.Equal("Wave", model.GetComponent<Animator>()!.CurrentState.Name);
        // The hat follows its bone: the arm at (2, 1, 0) plus the boneOffset (0, 0.5, 0) gives (2,
        // 1.5, 0).
        Assert.True(Vector3.Distance(new Vector3(2f, 1.5f, 0f), hat.Bounds.Center) < 1e-3f);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The two rows fail at different stages. Keys out of order are well-formed numbers, so the
    /// clip's validation reports them with transform and property, while 1e39 cannot become a float
    /// and is reported by its JSON field path.
    /// </summary>
    [Theory]
    [InlineData("""{"time": 0, "x": 0, "y": 0, "z": 0}, {"time": 0.5, "x": 1, "y": 0, "z": 0}, {"time": 0.25, "x": 0, "y": 0, "z": 0}""", "curves[0] ('Hips/Spine' LocalRotation): keys[2] at time 0.25 is not after keys[1] at time 0.5")]
    [InlineData("""{"time": 0, "x": 0, "y": 1e39, "z": 0}""", "curves[0].keys[0].y")] // beyond a float: the loader refuses it itself
    public void A_bad_clip_file_is_refused_with_its_file_and_curve(string keys, string expected)
    {
        // Three dollar signs make only triple braces an insertion, so the braces of the JSON
        // itself stay plain text.
        using var content = TestContent.Folder(("anim/bad.json", $$$"""
            {"type": "AnimationClip", "fields": {"length": 1, "curves": [
              {"path": "Hips/Spine", "property": "LocalRotation", "keys": [{{{keys}}}]}]}}
            """));

        var e = Assert.Throws<DataException>(() => content.Loader.LoadAsset<AnimationClip>("anim/bad.json"));

        Assert.Equal("anim/bad.json", e.File);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void An_unknown_property_name_is_refused_at_load()
    {
        // Property is held as text, so a wrong name gets as far as the clip's own validation,
        // whose wording is expected below.
        using var content = TestContent.Folder(("anim/bad.json", """
            {"type": "AnimationClip", "fields": {"length": 1, "curves": [
              {"path": "Arm", "property": "Position", "keys": [{"time": 0, "x": 0, "y": 0, "z": 0}]}]}}
            """));

        var e = Assert.Throws<DataException>(() => content.Loader.LoadAsset<AnimationClip>("anim/bad.json"));

        Assert.Equal("anim/bad.json", e.File);
        Assert.Contains("unknown property 'Position'", e.Message);
    }
}
