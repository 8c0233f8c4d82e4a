/*
 * Checks how the loader reads the project settings and the list of scenes in the build. Each test
 * writes a small content folder, then asks its loader for Settings or ReadBuildList, the calls
 * from which errors are expected. Valid input is checked by value; bad input must give a
 * DataException that carries the file, the JSON path of the fault and a telling message.
 */
using System.Numerics;
using Engine.Data;
using Engine.Tests.Support;

namespace Engine.Tests.Data;

/// <summary>project.json and build.json.</summary>
public sealed class ProjectFilesTests
{
    [Fact]
    public void Missing_project_settings_give_the_defaults()
    {
        using var content = TestContent.Folder();
        ProjectSettings s = content.Loader.Settings;
        // Only the first six of the 32 slots are compared; index 3 has no name but still takes its
        // place.
        Assert.Equal(new[] { "Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI" }, s.Layers[..6]);
        Assert.Equal(32, s.Layers.Length);
        Assert.Equal((new Vector3(0, -9.81f, 0), 0.02f), (s.Gravity, s.FixedDeltaTime));
        Assert.Empty(s.IgnoredLayerPairs);
        // -1 is the answer for a name that no layer has.
        Assert.Equal(-1, s.LayerIndex("Ground"));
        Assert.Null(s.Section("audio"));
    }

    [Fact]
    public void Project_settings_name_layers_and_keep_other_sections()
    {
        // Entries are laid over the default layers, and the blank name at 4 removes "Water", which
        // is why its index is -1 below.
        using var content = TestContent.Folder(("project.json", """
            {"layers": {"8": "Ground", "9": "Player", "4": ""},
             "gravity": [0, -20, 0], "fixedDeltaTime": 0.01,
             "ignoredLayerPairs": [["Player", "Ground"]],
             "audio": {"volume": 0.5}}
            """));
        ProjectSettings s = content.Loader.Settings;
        Assert.Equal((8, 9, -1), (s.LayerIndex("Ground"), s.LayerIndex("Player"), s.LayerIndex("Water")));
        Assert.Equal((new Vector3(0, -20, 0), 0.01f), (s.Gravity, s.FixedDeltaTime));
        Assert.Equal(new[] { "Player", "Ground" }, Assert.Single(s.IgnoredLayerPairs));
        Assert.Equal(0.5, s.Section("audio")!.Value.GetProperty("volume").GetDouble());
    }

    /// <summary>
    /// Some rows lean on the defaults: "UI" given to layer 8 clashes with the default name of layer
    /// 5, and "Default" is a known layer, so the fault lies with "Lava" at [0][1].
    /// </summary>
    [Theory]
    [InlineData("""{"layers": {"40": "Deep"}}""", "$.layers['40']", "a layer index from 0 to 31")]
    [InlineData("""{"layers": {"8": "UI"}}""", "$.layers", "layers 5 and 8 are both named \"UI\"")]
    [InlineData("""{"gravity": [0, -9.81]}""", "$.gravity", "a list of 3 numbers")]
    [InlineData("""{"fixedDeltaTime": 0}""", "$.fixedDeltaTime", "above 0")]
    [InlineData("""{"ignoredLayerPairs": [["Default", "Lava"]]}""", "$.ignoredLayerPairs[0][1]", "expected the name of a layer")]
    [InlineData("""{"layers": []}""", "$.layers", "mapping layer indices to names")]
    public void Bad_project_settings_are_refused(string json, string path, string problem)
    {
        using var content = TestContent.Folder(("project.json", json));
        // The folder is created outside the assertion, so the refusal has to come from reading
        // Settings.
        DataException e = Assert.Throws<DataException>(() => content.Loader.Settings);
        Assert.Equal(("project.json", path), (e.File, e.JsonPath));
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void The_build_list_names_scenes_that_have_files()
    {
        using var content = TestContent.Folder(
            ("build.json", """{"scenes": ["boot", "level_01"]}"""),
            ("scenes/boot.json", """{"objects": []}"""),
            ("scenes/level_01.json", """{"objects": []}"""));
        // The order of the file is kept.
        Assert.Equal(new[] { "boot", "level_01" }, content.Loader.ReadBuildList());
    }

    [Theory]
    [InlineData(null, "$", "the build list file does not exist")]
    [InlineData("""{"scenes": ["boot", "level_02"]}""", "$.scenes[1]", "the scene \"level_02\" has no file scenes/level_02.json")]
    [InlineData("""{"scenes": ["boot", "boot"]}""", "$.scenes[1]", "listed twice")]
    [InlineData("""{"scenes": []}""", "$.scenes", "the build list is empty")]
    [InlineData("""{"levels": ["boot"]}""", "$.levels", "takes only \"scenes\"")]
    public void Bad_build_lists_are_refused(string? json, string path, string problem)
    {
        // Only boot has a scene file, so "level_02" is the entry at fault in its row. A null json
        // leaves build.json unwritten, which is the missing file case.
        using var content = TestContent.Folder(("scenes/boot.json", """{"objects": []}"""));
        if (json is not null) content.Write("build.json", json);
        DataException e = Assert.Throws<DataException>(() => content.Loader.ReadBuildList());
        Assert.Equal(("build.json", path), (e.File, e.JsonPath));
        Assert.Contains(problem, e.Problem);
    }
}
