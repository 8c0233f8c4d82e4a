/*
 * Runs general checks over the kit's templates, which are found by listing the content folders, so
 * a new file is tested without being added here. Most checks are theories with one case per
 * template path, and each case builds its own KitContent level. Some place copies and run them,
 * while others just load the kept template and inspect its renderers or colliders. The group
 * folder in the path, such as pickups or effects, decides which rules apply.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Rendering.Particles;
using Game.Tests.Support;

namespace Game.Tests.Kit;

/// <summary>Every kit template and material as the game loads them: clean, clonable, drawn with kit materials.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class KitTemplateTests
{
    public static TheoryData<string> Templates() => new(KitContent.Templates());

    [Fact]
    public void The_kit_has_every_template_the_content_conventions_name()
    {
        // These names are required one by one. Families with varying members, such as poses, gates
        // and ground lengths, are checked by prefix further down, where one match is enough.
        string[] expected =
        [
            "pickups/cash", "pickups/gold", "pickups/bag", "pickups/perfume", "pickups/lipstick",
            "pickups/mud", "pickups/junkfood", "pickups/rags", "pickups/garbage", "pickups/coin",
            "pickups/speed_up", "pickups/slow_down", "pickups/walker",
            "trampolines/jump", "trampolines/line", "trampolines/curve_up", "trampolines/curve_down", "trampolines/waypoints",
            "track/fall_zone", "finish/stage", "hazards/paint_cart", "hazards/catwalk", "hazards/wind_machine",
            "effects/promotion", "effects/demotion", "effects/tears", "effects/jump_dust", "effects/path_start", "effects/path_end",
            "effects/burst_good", "effects/burst_bad", "effects/burst_coin", "effects/speed_trail", "effects/confetti", "effects/party_glow",
        ];
        var present = KitContent.Templates().ToHashSet();
        // Collects all the missing paths before asserting, so one failure names the whole gap.
        string[] missing = expected.Select(e => $"templates/{e}.json").Where(p => !present.Contains(p)).ToArray();
        Assert.True(missing.Length == 0, "missing: " + string.Join(", ", missing));
        Assert.Contains(present, p => p.StartsWith("templates/pickups/pose_", StringComparison.Ordinal));
        Assert.Contains(present, p => p.StartsWith("templates/pickups/sparkle_", StringComparison.Ordinal));
        Assert.Contains(present, p => p.StartsWith("templates/gates/gate_", StringComparison.Ordinal));
        Assert.Contains(present, p => p.StartsWith("templates/track/ground_", StringComparison.Ordinal));
        Assert.Contains(present, p => p.StartsWith("templates/track/wall_", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_template_loads_clones_and_runs_in_a_level_without_a_report(string template)
    {
        SceneObject first = null!, second = null!;
        // Two copies stand 50 m apart on the same ground, so that state or references shared
        // between them would show.
        var kit = new KitContent(k =>
        {
            KitContent.Ground(k.World);
            first = k.Place(template, new Vector3(0f, 0f, 10f));
            second = k.Place(template, new Vector3(0f, 0f, 60f));
        });
        kit.StepSeconds(2f);

        Assert.Empty(kit.Reports);
        // Each copy is its own: references inside the template point inside the copy.
        Assert.True(first.ActiveInHierarchy && second.ActiveInHierarchy);
        Assert.NotSame(first, second);
        // The line at z 40 parts the copies: even if a template moves by itself, after two seconds
        // each must still be on its own side.
        Assert.True(first.Transform.Position.Z < 40f && second.Transform.Position.Z > 40f);
        // Inactive children are included, because a part that is switched on later needs its
        // material as well.
        foreach (Renderer r in first.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            Assert.True(r.SharedMaterial is not null, $"{Path(r)} has no material");
            Assert.StartsWith("materials/", r.SharedMaterial!.SourcePath);
            Assert.True(r.Transform.IsChildOf(first.Transform));
        }
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_template_is_built_to_the_tracks_scale(string template)
    {
        SceneObject kept = null!;
        // The level itself is not used again. Building it places the copy at the origin and steps
        // the first frames, so the bounds below can be read as offsets from the track's middle and
        // top.
        _ = new KitContent(k => kept = k.Place(template, Vector3.Zero));

        // Effects are particles only and the fall zone is unseen; the finish and the props may be large, the rest fits the 7 m track.
        if (template == "templates/track/fall_zone.json") return;
        List<Renderer> renderers = kept.GetComponentsInChildren<Renderer>(includeInactive: true);
        List<ParticleSystem> systems = kept.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        // Effects end here, as particle systems have no renderer bounds to measure by the rules
        // below.
        if (template.StartsWith("templates/effects/", StringComparison.Ordinal))
        {
            Assert.Empty(renderers);
            Assert.NotEmpty(systems);
            return;
        }
        Assert.NotEmpty(renderers);
        Assert.True(RendererSearch.TryGetCombinedBounds(kept.Transform, out var bounds));
        Vector3 size = bounds.Size;
        // The test is for "coin_" with an underscore, so the plain coin template is still
        // measured, while longer names that start that way and the walker are let off.
        if (template.StartsWith("templates/pickups/", StringComparison.Ordinal) && !template.Contains("coin_") && !template.Contains("walker"))
        {
            Assert.InRange(size.X, 0.3f, 2.5f);
            Assert.InRange(size.Y, 0.05f, 2.2f);
            // The lowest point may sink 5 cm into the track or float up to 1.2 m above it, which
            // leaves room for hovering pickups.
            Assert.InRange(bounds.Min.Y, -0.05f, 1.2f);
        }
        // Gates and trampolines must be wide enough to be met on the track, and may go just over
        // its 7 m width.
        if (template.StartsWith("templates/gates/", StringComparison.Ordinal) || template.StartsWith("templates/trampolines/", StringComparison.Ordinal))
            Assert.InRange(size.X, 2f, 7.2f);
    }

    [Fact]
    public void Every_kit_material_loads_and_is_used()
    {
        var kit = new KitContent();
        var used = new HashSet<string>();
        foreach (string template in KitContent.Templates())
        {
            // The kept template is enough here: materials can be read from it without placing a
            // copy.
            SceneObject kept = kit.Loader.LoadTemplate(kit.World, template);
            foreach (Renderer r in kept.GetComponentsInChildren<Renderer>(includeInactive: true)) used.Add(r.SharedMaterial!.SourcePath!);
        }
        List<string> materials = KitContent.Files("materials/kit").ToList();
        foreach (string m in materials) Assert.NotNull(kit.Asset<Material>(m));
        // The comparison is by text, so a material's source path has to be written as Files
        // returns it: relative to the content root, with forward slashes.
        string[] unused = materials.Where(m => !used.Contains(m)).ToArray();
        Assert.True(unused.Length == 0, "unused: " + string.Join(", ", unused));
        Assert.Empty(kit.Reports);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Triggers_and_solids_sit_on_the_layers_the_game_filters_by(string template)
    {
        var kit = new KitContent();
        SceneObject kept = kit.Loader.LoadTemplate(kit.World, template);
        List<Collider> colliders = kept.GetComponentsInChildren<Collider>(includeInactive: true);
        // The group is the second part of the path: templates/track/wall_5.json gives track.
        string group = template.Split('/')[1];
        // A null means that this rule asks nothing of the group; hazards have their own rule
        // inside the loop.
        string? expected = group switch
        {
            "pickups" or "gates" => "Pickup",
            "trampolines" => "Trampoline",
            _ => null,
        };
        foreach (Collider c in colliders)
        {
            // For hazards the expected layer depends on the collider: a trigger belongs on Pickup,
            // a solid on Ground if the template's root has a Catwalk, and any other solid on
            // Hazard.
            string layer = kit.World.Physics.LayerName(c.SceneObject.Layer);
            if (expected is not null)
            {
                Assert.True(c.IsTrigger, $"{Path(c)} must be a trigger");
                Assert.Equal(expected, layer);
            }
            // A hazard's triggers meet runners as pickups do; its solids are boards to run on or parts runners pass through.
            if (group == "hazards") Assert.Equal(c.IsTrigger ? "Pickup" : kept.GetComponent<Catwalk>() is null ? "Hazard" : "Ground", layer);
        }
        // The loop above passes when there are no colliders, so groups that need some are checked
        // for it here, and props and effects are checked for having none.
        if (group is "pickups" or "gates" or "trampolines" or "hazards") Assert.NotEmpty(colliders);
        if (group is "props" or "effects") Assert.Empty(colliders);
    }

    /// <summary>
    /// Names the object and the component type for failure messages, such as Pole (BoxCollider).
    /// Within this class the name hides System.IO.Path.
    /// </summary>
    private static string Path(Component c) => c.SceneObject.Name + " (" + c.GetType().Name + ")";
}
