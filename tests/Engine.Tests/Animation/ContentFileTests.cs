/*
 * Runs animation content through the JSON loader, from files to a moving model. Each test writes
 * its files into a temporary content folder and loads them by relative path. The first test boots
 * a scene whose animator plays a clip through a controller, then checks the references, the
 * material and the pose after a quarter of a second. The others load faulty clips and expect a
 * DataException that carries the file name and says what is wrong.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Data;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tests.Data;

namespace Engine.Tests.Animation;

/// <summary>Clips, controllers, materials and animated models as designers write them: JSON read by the content loader.</summary>
public class ContentFileTests
{
    /// <summary>
    /// X runs from 0 to 4 at half a second and back to 0 at one second, while Y stays at 1, the
    /// arm's height in the scene, so the clip moves the arm only sideways.
    /// </summary>
    private const string Wave = """
        {"type": "AnimationClip", "fields": {"Length": 1, "Loop": true, "Curves": [
          {"Path": "Arm", "Property": "LocalPosition", "Interpolation": "Linear",
           "Keys": [{"Time": 0, "X": 0, "Y": 1, "Z": 0}, {"Time": 0.5, "X": 4, "Y": 1, "Z": 0}, {"Time": 1, "X": 0, "Y": 1, "Z": 0}]}]}}
        """;

    [Fact]
    public void A_model_with_renderers_an_animator_and_its_controller_loads_and_plays()
    {
        using var content = new ContentFolder(
            ("anim/wave.json", Wave),
            ("anim/runner.json", """
                {"type": "AnimatorController", "fields": {"DefaultState": "Wave",
                  "States": [{"Name": "Wave", "Clip": {"asset": "anim/wave.json"}, "Speed": 1}],
                  "Triggers": [], "Transitions": []}}
                """),
            ("materials/red.json", """{"type": "Material", "fields": {"Color": "#FF0000", "Emission": [0.1, 0, 0, 1], "Unlit": true}}"""),
            ("scenes/level.json", """
                {"objects": [{"id": "model", "name": "Model", "components": [
                    {"type": "Animator", "fields": {"Controller": {"asset": "anim/runner.json"}}}],
                  "children": [
                    {"id": "arm", "name": "Arm", "position": [0, 1, 0], "components": [
                      {"type": "MeshRenderer", "fields": {"Primitive": "Capsule", "SharedMaterial": {"asset": "materials/red.json"}}}]},
                    {"name": "Hat", "components": [
                      {"type": "SkinnedMeshRenderer", "fields": {"Bone": {"ref": "arm"}, "BoneOffset": [0, 0.5, 0], "BodyPartTag": "Hat"}}]}]}]}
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
        // The scene's reference names the object id "arm", not the object name "Arm", and arrives
        // as that object's transform.
        Assert.Same(arm, hat.Bone);

        world.Step(15); // a quarter of the loop: x = 4 · 0.25 / 0.5
        Assert.Equal(2f, arm.LocalPosition.X, 1e-3f);
        Assert.Equal("Wave", model.GetComponent<Animator>()!.CurrentState.Name);
        // The hat follows its bone rather than its own place in the hierarchy: the arm at (2, 1,
        // 0) plus BoneOffset (0, 0.5, 0) gives (2, 1.5, 0).
        Assert.True(Vector3.Distance(new Vector3(2f, 1.5f, 0f), hat.Bounds.Center) < 1e-3f);
        // An empty log shows that loading and playing raised no warning along the way.
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The two rows fail at different stages: the first parses and is then refused by the clip's
    /// own check of key order, while the second fails as the number is read.
    /// </summary>
    [Theory]
    [InlineData("""{"Time": 0, "X": 0, "Y": 0, "Z": 0}, {"Time": 0.5, "X": 1, "Y": 0, "Z": 0}, {"Time": 0.25, "X": 0, "Y": 0, "Z": 0}""", "Curves[0] ('Hips/Spine' LocalRotation): Keys[2] at time 0.25 is not after Keys[1] at time 0.5")]
    [InlineData("""{"Time": 0, "X": 0, "Y": 1e39, "Z": 0}""", "Curves[0].Keys[0].Y")] // beyond a float: the loader refuses it itself
    public void A_bad_clip_file_is_refused_with_its_file_and_curve(string keys, string expected)
    {
        // Three dollar signs make triple braces the placeholder, so the single and double braces
        // of the JSON stay literal.
        using var content = new ContentFolder(("anim/bad.json", $$$"""
            {"type": "AnimationClip", "fields": {"Length": 1, "Curves": [
              {"Path": "Hips/Spine", "Property": "LocalRotation", "Keys": [{{{keys}}}]}]}}
            """));

        var e = Assert.Throws<DataException>(() => content.Loader.LoadAsset<AnimationClip>("anim/bad.json"));

        Assert.Equal("anim/bad.json", e.File);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void An_unknown_property_name_is_refused_at_load()
    {
        using var content = new ContentFolder(("anim/bad.json", """
            {"type": "AnimationClip", "fields": {"Length": 1, "Curves": [
              {"Path": "Arm", "Property": "Position", "Keys": [{"Time": 0, "X": 0, "Y": 0, "Z": 0}]}]}}
            """));

        var e = Assert.Throws<DataException>(() => content.Loader.LoadAsset<AnimationClip>("anim/bad.json"));

        Assert.Equal("anim/bad.json", e.File);
        Assert.Contains("unknown property 'Position'", e.Message);
    }
}
