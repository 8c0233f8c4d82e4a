/*
 * Checks lighting settings and blob shadows on the engine's data side, with no window opened. Each
 * test builds the objects it needs afresh, so none depends on another's state or order. Settings
 * reach a world through a SceneLighting component, either built in code or loaded from scene JSON,
 * while shadows register themselves in the world's BlobShadows list. Bad values are tested by
 * calling ValidateData directly, which returns a message for unusable data and null for usable
 * data.
 */
using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;

namespace Window.Tests;

public sealed class RenderSettingsTests
{
    [Fact]
    public void Scene_lighting_copies_its_settings_into_the_world_when_enabled()
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0) });
        SceneObject obj = world.CreateObject("Lighting");
        // The copy is made on activation, so the object stays inactive while the settings are
        // filled in.
        obj.SetActive(false);
        var lighting = obj.AddComponent<SceneLighting>();
        lighting.Settings.SkyEnabled = true;
        lighting.Settings.FogEnd = 90f;
        Assert.False(world.RenderSettings.SkyEnabled);

        obj.SetActive(true);
        Assert.True(world.RenderSettings.SkyEnabled);
        Assert.Equal(90f, world.RenderSettings.FogEnd);
        // The world must hold its own instance, or a later edit to the component's settings would
        // change the world too.
        Assert.NotSame(lighting.Settings, world.RenderSettings);

        obj.SetActive(false);
        // Deactivating does not undo the copy: the world keeps the last settings it was given.
        Assert.True(world.RenderSettings.SkyEnabled);
    }

    [Fact]
    public void Scene_lighting_loads_from_scene_data()
    {
        string root = Path.Combine(Path.GetTempPath(), "lighting-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        try
        {
            File.WriteAllText(Path.Combine(root, "build.json"), """{"scenes": ["a"]}""");
            File.WriteAllText(Path.Combine(root, "scenes", "a.json"), """
                {"objects": [{"name": "L", "components": [{"type": "SceneLighting", "fields": {"settings": {"skyEnabled": true, "skyTopColor": "#336699", "fogStart": 10, "fogEnd": 50}}}]},
                             {"name": "R", "components": [{"type": "BlobShadow", "fields": {"radius": 0.7}}]}]}
                """);
            var world = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0) });
            var loader = new ContentLoader(root, world.Log, TypeRegistry.Default) { TemplateWorld = world };
            world.Scenes.Source = loader;
            world.Scenes.SetBuildList(loader.ReadBuildList());
            // Index 0 picks scene "a" from the build list, so the source and the list have to be
            // set first.
            world.Boot(0);
            Assert.True(world.RenderSettings.SkyEnabled);
            Assert.Equal(10f, world.RenderSettings.FogStart);
            // The red byte of #336699 is 0x33 = 51, and 51 / 255 = 0.2, compared to three
            // decimals.
            Assert.Equal(0x33 / 255f, world.RenderSettings.SkyTopColor.R, 3);
            Assert.Equal(0.7f, Assert.Single(world.BlobShadows.All).Radius);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Each row spoils one thing: a zero vector has no direction, 50 starts past the end at 20, and
    /// -5 is negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 35f, 160f, "light direction")]
    [InlineData(0f, -1f, 0f, 50f, 20f, "Fog must start")]
    [InlineData(0f, -1f, 0f, -5f, 20f, "Fog must start")]
    public void Unusable_settings_are_refused(float x, float y, float z, float start, float end, string message)
    {
        var settings = new RenderSettings { LightDirection = new Vector3(x, y, z), FogStart = start, FogEnd = end };
        Assert.Contains(message, settings.ValidateData());
        Assert.Null(new RenderSettings().ValidateData());
    }

    /// <summary>
    /// With the default fade height the rows fit 1 - height / 4, held between 0 and 1: height 1
    /// gives 0.75, 9 stops at 0 and -1 stops at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(1f, 0.75f)]
    [InlineData(4f, 0f)]
    [InlineData(9f, 0f)]
    public void Blob_shadow_fades_with_height_above_its_ground(float height, float factor)
    {
        var world = new World();
        SceneObject obj = world.CreateObject("Runner");
        var shadow = obj.AddComponent<BlobShadow>();
        shadow.GroundHeight = 2f;
        // The ground is at 2, not 0, so a factor computed from the plain y position would fail.
        obj.Transform.Position = new Vector3(0f, 2f + height, 0f);
        Assert.Equal(factor, shadow.GroundFactor, 4);
    }

    [Fact]
    public void Blob_shadows_are_listed_until_destroyed_and_drawn_only_while_enabled_and_active()
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0) });
        BlobShadow a = world.CreateObject("A").AddComponent<BlobShadow>();
        BlobShadow b = world.CreateObject("B").AddComponent<BlobShadow>();
        Assert.Equal(2, world.BlobShadows.All.Count);
        b.Enabled = false;
        a.SceneObject.SetActive(false);
        Assert.False(a.IsDrawn);
        Assert.False(b.IsDrawn);
        world.Destroy(a.SceneObject);
        // The list is checked after a step, and b is still in it although disabled.
        world.Step();
        Assert.Same(b, Assert.Single(world.BlobShadows.All));
    }

    /// <summary>
    /// Only one value per row is out of range, so the message must name that one.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.3f, 4f, "radius")]
    [InlineData(0.4f, 1.5f, 4f, "opacity")]
    [InlineData(0.4f, 0.3f, 0f, "fade height")]
    public void Unusable_blob_shadows_are_refused(float radius, float opacity, float fade, string message)
    {
        var world = new World();
        var shadow = world.CreateObject("S").AddComponent<BlobShadow>();
        shadow.Radius = radius;
        shadow.Opacity = opacity;
        shadow.FadeHeight = fade;
        Assert.Contains(message, shadow.ValidateData());
    }
}
