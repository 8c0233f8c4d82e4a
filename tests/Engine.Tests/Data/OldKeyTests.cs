// migrate-keys: keep (the old keys here are what the tests load)
using System.Numerics;
using System.Reflection;
using System.Text.RegularExpressions;
using Engine.Animation;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Rendering.Particles;
using Engine.Tests.Support;
using Engine.UI;
using Vorla.Testing;

namespace Engine.Tests.Data;

/// <summary>
/// The engine's own fields are keyed in camelCase without underscores; files written with the
/// older keys (the field names: "_radius", "Primitive", a clip's "Time") still load, with one
/// warning per file that names the keys to use.
/// </summary>
public sealed partial class OldKeyTests
{
    /// <param name="Scene">The scene to load, or null to load <paramref name="Asset"/>.</param>
    /// <param name="Read">What the case checks, read from the loaded world (scene) or asset.</param>
    /// <param name="Warned">Each file that must be warned about, with the old keys it holds and their new keys.</param>
    private sealed record Case(
        string? Scene,
        string? Asset,
        (string Path, string Json)[] Files,
        Func<World?, DataAsset?, object?> Read,
        object Expected,
        (string File, (string Old, string New)[] Keys)[] Warned);

    /// <summary>
    /// Hands its arguments back as an array, which lets a table row list any number of files
    /// without spelling out the tuple type. Paths are relative to the content folder that Load
    /// creates.
    /// </summary>
    private static (string, string)[] Files(params (string, string)[] files) => files;

    /// <summary>
    /// Hands its arguments back as well; the parameter type is what gives the bracketed key lists
    /// in the rows their array type.
    /// </summary>
    private static (string, (string, string)[])[] Warn(params (string, (string, string)[])[] files) => files;

    /// <summary>
    /// Wraps component JSON in a scene with one object. The object must be called "A" because On
    /// looks it up by that name. Several components may be passed at once, separated by commas,
    /// since the text lands inside a JSON list.
    /// </summary>
    private static string Scene(string components) => $$"""{"objects": [{"name": "A", "components": [{{components}}]}]}""";

    /// <summary>
    /// Reads a component from the object "A" for a case's Read function. It needs a booted world,
    /// so only scene cases may use it: Load passes null as the world for asset cases. A missing
    /// object or component ends the test with a null reference instead of a wrong value.
    /// </summary>
    private static T On<T>(World? world) where T : Component => world!.FindObject("A")!.GetComponent<T>()!;

    /// <summary>
    /// One row per kind of place an old key can stand. A row sets either the scene or the asset,
    /// and Load branches on which one. Expected is boxed and compared with what Read returns, so
    /// the element types must agree as well as the numbers: 2.5f matches a float radius, 2.5 would
    /// not. The key pairs serve twice, as the warnings to look for and as the renames for the
    /// second run.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["a collider's private fields, in a scene"] = new("s", null,
            Files(("scenes/s.json", Scene("""{"type": "SphereCollider", "fields": {"_radius": 2.5, "_isTrigger": true}}"""))),
            (w, _) => (On<SphereCollider>(w).Radius, On<SphereCollider>(w).IsTrigger), (2.5f, true),
            Warn(("scenes/s.json", [("_radius", "radius"), ("_isTrigger", "isTrigger")]))),
        ["a renderer's public fields"] = new("s", null,
            Files(("scenes/s.json", Scene("""{"type": "MeshRenderer", "fields": {"Primitive": "Sphere", "Enabled": false}}"""))),
            (w, _) => (On<MeshRenderer>(w).Primitive, On<MeshRenderer>(w).Enabled), (PrimitiveKind.Sphere, false),
            Warn(("scenes/s.json", [("Primitive", "primitive"), ("Enabled", "enabled")]))),
        ["a body's fields and a UI text"] = new("s", null,
            Files(("scenes/s.json", Scene("""{"type": "RigidBody", "fields": {"_mass": 4, "_useGravity": false}}, {"type": "UIText", "fields": {"_text": "hi"}}"""))),
            (w, _) => (On<RigidBody>(w).Mass, On<RigidBody>(w).UseGravity, On<UIText>(w).Text), (4f, false, "hi"),
            Warn(("scenes/s.json", [("_mass", "mass"), ("_useGravity", "useGravity"), ("_text", "text")]))),
        ["records in a component's fields"] = new("s", null,
            Files(("scenes/s.json", Scene("""
                {"type": "SceneLighting", "fields": {"Settings": {"FogEnabled": true, "FogStart": 2, "FogEnd": 9}}},
                {"type": "NavSurface", "fields": {"Polygons": [{"Points": [[0, 0, 0], [0, 0, 4], [4, 0, 4], [4, 0, 0]]}]}},
                {"type": "ParticleSystem", "fields": {"Bursts": [{"Time": 0.5, "Count": 3}]}}
                """))),
            (w, _) => (On<SceneLighting>(w).Settings.FogEnd, On<NavSurface>(w).Polygons[0].Points.Count, On<ParticleSystem>(w).Bursts![0].Count), (9f, 4, 3),
            Warn(("scenes/s.json", [("Settings", "settings"), ("FogEnabled", "fogEnabled"), ("FogStart", "fogStart"), ("FogEnd", "fogEnd"),
                ("Polygons", "polygons"), ("Points", "points"), ("Bursts", "bursts"), ("Time", "time"), ("Count", "count")]))),
        ["a clip asset and its curves and keys"] = new(null, "clips/wave.json",
            Files(("clips/wave.json", """
                {"type": "AnimationClip", "fields": {"Length": 1, "Loop": true, "Curves": [
                  {"Path": "Arm", "Property": "LocalPosition", "Interpolation": "Linear",
                   "Keys": [{"Time": 0, "X": 0, "Y": 1, "Z": 0}, {"Time": 1, "X": 4, "Y": 1, "Z": 0}]}]}}
                """)),
            (_, a) => (((AnimationClip)a!).Loop, ((AnimationClip)a!).Curves[0].Path, ((AnimationClip)a!).Curves[0].Keys[1].X), (true, "Arm", 4f),
            Warn(("clips/wave.json", [("Length", "length"), ("Loop", "loop"), ("Curves", "curves"), ("Path", "path"), ("Property", "property"),
                ("Interpolation", "interpolation"), ("Keys", "keys"), ("Time", "time"), ("X", "x"), ("Y", "y"), ("Z", "z")]))),
        ["a controller asset and its states and transitions"] = new(null, "anim/runner.json",
            Files(("anim/runner.json", """
                {"type": "AnimatorController", "fields": {"DefaultState": "Run", "Triggers": ["Jump"],
                  "States": [{"Name": "Run", "Speed": 2}, {"Name": "Jump"}],
                  "Transitions": [{"From": "Run", "To": "Jump", "Trigger": "Jump", "Duration": 0.2}]}}
                """)),
            (_, a) => (((AnimatorController)a!).States[0].Speed, ((AnimatorController)a!).Transitions[0].To), (2f, "Jump"),
            Warn(("anim/runner.json", [("DefaultState", "defaultState"), ("Triggers", "triggers"), ("States", "states"), ("Name", "name"),
                ("Speed", "speed"), ("Transitions", "transitions"), ("From", "from"), ("To", "to"), ("Trigger", "trigger"), ("Duration", "duration")]))),
        ["a material asset used by a scene that has none"] = new("s", null,
            Files(("scenes/s.json", Scene("""{"type": "MeshRenderer", "fields": {"sharedMaterial": {"asset": "materials/red.json"}}}""")),
                ("materials/red.json", """{"type": "Material", "fields": {"Color": "#FF0000", "Unlit": true}}""")),
            (w, _) => (On<MeshRenderer>(w).SharedMaterial!.Color.R, On<MeshRenderer>(w).SharedMaterial!.Unlit), (1f, true),
            Warn(("materials/red.json", [("Color", "color"), ("Unlit", "unlit")]))),
        ["a template and an override of its component"] = new("s", null,
            Files(("scenes/s.json", """
                    {"objects": [{"template": "templates/box.json", "name": "A", "overrides": [{"component": "Collider", "fields": {"_isTrigger": true}}]}]}
                    """),
                ("templates/box.json", """{"root": {"name": "Box", "components": [{"type": "BoxCollider", "fields": {"_size": [2, 3, 4], "_center": [0, 1, 0]}}]}}""")),
            (w, _) => (On<BoxCollider>(w).Size, On<BoxCollider>(w).IsTrigger), (new Vector3(2, 3, 4), true),
            Warn(("templates/box.json", [("_size", "size"), ("_center", "center")]), ("scenes/s.json", [("_isTrigger", "isTrigger")]))),
    };

    /// <summary>
    /// Passes only the names to the theory; the test looks the row up again, as a row holds a
    /// delegate and nested arrays that would make poor test arguments.
    /// </summary>
    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    /// <summary>
    /// Loads each case twice, first as written and then with its keys renamed, and holds both runs
    /// to the same expected value. A new row in Cases is picked up without any change here.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Old_keys_load_with_one_warning_per_file_naming_the_new_keys_and_the_new_keys_load_the_same_without(string name)
    {
        Case c = Cases[name];
        (object? old, ContentLoader oldLoader, MemoryLogSink oldLog) = Load(c, c.Files);

        Assert.Equal(c.Expected, old);
        // Sorting both sides makes the order of loading irrelevant, yet duplicates stay in: two
        // warnings for one file would make the lists differ. Files with no old keys, such as the
        // scene in the material case, must be absent.
        Assert.Equal(c.Warned.Select(w => w.File).Order(), oldLoader.Warnings.Select(w => w.File).Order());
        foreach (var (file, keys) in c.Warned)
        {
            DataWarning warning = Assert.Single(oldLoader.Warnings, w => w.File == file);
            foreach (var (oldKey, newKey) in keys) Assert.Contains($"\"{oldKey}\" is now \"{newKey}\"", warning.Problem);
            // The path must lead to a place below the root, not just name the file as "$" would.
            Assert.StartsWith("$.", warning.JsonPath);
            // The loader's list and the log must tell the same story: the text logged is the
            // warning's own ToString, and it is logged once.
            Assert.Single(oldLog.Entries, e => e.Level == LogLevel.Warning && e.Message == warning.ToString());
        }
        // Together with the check per file above, equal counts rule out any further warning in the
        // log that the loader did not list.
        Assert.Equal(oldLoader.Warnings.Count, oldLog.Count(LogLevel.Warning));

        // The same files with the new keys: the same values, and nothing to warn about.
        (string, string)[] renamed = c.Files.Select(f => (f.Path, Rename(f.Json, c.Warned.SelectMany(w => w.Keys)))).ToArray();
        (object? now, ContentLoader newLoader, MemoryLogSink newLog) = Load(c, renamed);
        // Compared with the case's fixed value, not with the first run's result, so both spellings
        // are tied to the same known answer.
        Assert.Equal(c.Expected, now);
        Assert.Empty(newLoader.Warnings);
        Assert.Equal(0, newLog.Count(LogLevel.Warning));
    }

    /// <summary>
    /// Loads a case in a content folder of its own, so nothing cached by the run with old keys can
    /// reach the run with new ones. The value is read while the folder still exists; the loader and
    /// log are returned past its disposal, and the caller uses them only for the warnings they have
    /// gathered.
    /// </summary>
    private static (object? Value, ContentLoader Loader, MemoryLogSink Log) Load(Case c, (string Path, string Json)[] files)
    {
        var content = TestContent.Folder(files);
        var log = new MemoryLogSink();
        // The sink must be attached before anything is loaded, or warnings raised during the load
        // would be missing from the log that the test counts.
        content.Log.AddSink(log);
        try
        {
            if (c.Scene is not null)
            {
                // The case's scene is the only one given to the world, so booting without an index
                // starts it.
                var (world, _) = content.NewWorld(c.Scene);
                world.Boot();
                return (c.Read(world, null), content.Loader, log);
            }
            // An asset is loaded straight from the loader, with no world involved.
            return (c.Read(null, content.Loader.LoadAsset(c.Asset!)), content.Loader, log);
        }
        finally
        {
            // Runs after the return expressions above have been evaluated, so Read has finished
            // before the folder goes away.
            content.Dispose();
        }
    }

    /// <summary>
    /// Replaces a key only where its closing quote is followed directly by a colon. In the
    /// controller case "Trigger": "Jump" becomes "trigger": "Jump": the value stays, and "Triggers"
    /// is not touched by the pair for "Trigger". JSON in Cases must therefore have no space before
    /// the colon. The caller applies the pairs of all warned files to each file of the case.
    /// </summary>
    private static string Rename(string json, IEnumerable<(string Old, string New)> keys)
    {
        foreach (var (oldKey, newKey) in keys) json = json.Replace($"\"{oldKey}\":", $"\"{newKey}\":", StringComparison.Ordinal);
        return json;
    }

    [Fact]
    public void A_warning_counts_the_places_and_names_the_first_one()
    {
        // A uses the new key, while B and C use the old one in two different collider types.
        using var content = TestContent.Folder(("scenes/s.json", """
            {"objects": [
              {"name": "A", "components": [{"type": "SphereCollider", "fields": {"radius": 1}}]},
              {"name": "B", "components": [{"type": "SphereCollider", "fields": {"_radius": 2}}]},
              {"name": "C", "components": [{"type": "CapsuleCollider", "fields": {"_radius": 3}}]}]}
            """));
        // Preparing the scene is enough to raise the warning; no world is created.
        content.Loader.Prepare("s");

        DataWarning warning = Assert.Single(content.Loader.Warnings);
        // Object 0 is already on the new key, so the first place to report is object 1. The path
        // ends in the key as written in the file.
        Assert.Equal("$.objects[1].components[0].fields._radius", warning.JsonPath);
        // The leading 2 counts occurrences, not distinct keys: one in B and one in C. Both map
        // "_radius" to "radius", so they share one entry marked with 2 places, even though the
        // component types differ.
        Assert.StartsWith("2 old field keys, still loaded: \"_radius\" is now \"radius\" (2 places)", warning.Problem);
    }

    [Fact]
    public void A_file_read_for_several_scenes_is_warned_about_once_even_with_debug_output_off()
    {
        // Both scenes place the same template and hold no old keys themselves, so the template is
        // the only file to warn about.
        const string Placed = """{"objects": [{"template": "templates/lamp.json"}]}""";
        using var content = TestContent.Folder(
            ("scenes/a.json", Placed),
            ("scenes/b.json", Placed),
            ("templates/lamp.json", """{"root": {"name": "Lamp", "components": [{"type": "MeshRenderer", "fields": {"Primitive": "Cylinder"}}]}}"""));
        var log = new MemoryLogSink();
        content.Log.AddSink(log);
        // The game switches its debug output off for the whole run: warnings about its files still come through.
        content.Log.DebugOutputEnabled = false;
        var (world, _) = content.NewWorld("a", "b");

        world.Boot();
        // The second scene is requested and then stepped before the checks, so that the template
        // has been needed by both scenes.
        world.Scenes.LoadScene("b");
        world.Step();

        // Proves that scene b really became active; without it, a single warning could just mean
        // that the second load never happened.
        Assert.Equal("b", world.Scenes.ActiveScene.Name);
        Assert.Equal(PrimitiveKind.Cylinder, world.FindFirst<MeshRenderer>()!.Primitive);
        DataWarning warning = Assert.Single(content.Loader.Warnings);
        Assert.Equal("templates/lamp.json", warning.File);
        // Single over the whole log, at any level: with debug output off, the warning is the one
        // entry left.
        Assert.Equal(warning.ToString(), Assert.Single(log.Entries).Message);
    }

    [Fact]
    public void A_field_given_by_its_old_and_its_new_key_is_refused_as_set_twice()
    {
        // The new key comes first, so the error is reported at the second, old key. Neither value
        // wins silently.
        using var content = TestContent.Folder(("scenes/s.json", Scene("""{"type": "SphereCollider", "fields": {"radius": 1, "_radius": 2}}""")));

        DataException e = Assert.Throws<DataException>(() => content.Loader.Prepare("s"));
        Assert.Equal("$.objects[0].components[0].fields._radius", e.JsonPath);
        Assert.Equal("the field \"radius\" is set twice (\"_radius\" is its old key)", e.Problem);
    }

    [Fact]
    public void An_unknown_key_is_refused_with_the_new_keys_listed()
    {
        using var content = TestContent.Folder(("scenes/s.json", Scene("""{"type": "SphereCollider", "fields": {"radios": 1}}""")));

        DataException e = Assert.Throws<DataException>(() => content.Loader.Prepare("s"));
        // Compares the whole message, so the list and its order are fixed here: a data field added
        // to SphereCollider, or to a base it takes fields from, has to be added to this text. Old
        // keys such as "_radius" do not appear in it.
        Assert.Equal("SphereCollider has no data field 'radios' (its data fields: enabled, isTrigger, center, radius)", e.Problem);
    }

    /// <summary>
    /// A lower-case letter, then letters and digits only, so a leading capital, an underscore or an
    /// empty key fails.
    /// </summary>
    [GeneratedRegex("^[a-z][A-Za-z0-9]*$")]
    private static partial Regex CamelCase();

    /// <summary>
    /// Walks the engine's types from a queue that starts with its components and assets and grows
    /// by the record types found in their members. A newly added engine component is covered
    /// without being listed here.
    /// </summary>
    [Fact]
    public void Every_engine_component_asset_and_record_they_hold_has_camel_case_keys_and_its_field_name_as_old_key()
    {
        var types = new Queue<Type>(typeof(World).Assembly.GetTypes().Where(t => typeof(Component).IsAssignableFrom(t) || typeof(DataAsset).IsAssignableFrom(t)));
        // Types already visited. It ends the walk when records refer to each other or are shared
        // by several owners, because the queue itself may hold a type more than once.
        var seen = new HashSet<Type>();
        var keyed = new List<string>();
        while (types.Count > 0)
        {
            Type t = types.Dequeue();
            if (!seen.Add(t)) continue;
            foreach (DataMember m in TypeModel.Of(t).Members)
            {
                keyed.Add($"{t.Name}.{m.Name}");
                Assert.True(CamelCase().IsMatch(m.Name), $"{t.Name}.{m.Field.Name} has the key '{m.Name}'; give it a camelCase key with [DataField(\"...\")]");
                // A member may have no old key, but if it has one it must be the name of the C#
                // field, as in "_radius" for the key "radius".
                Assert.True(m.OldName is null || m.OldName == m.Field.Name, $"{t.Name}.{m.Name}");
                // Looking the key up must lead back to this very member, so no other member may
                // answer to it.
                Assert.Same(m, TypeModel.Of(t).Find(m.Name));
                // Old keys have a lookup of their own; the last check of this test shows that Find
                // does not accept them.
                if (m.OldName is not null) Assert.Same(m, TypeModel.Of(t).FindOld(m.OldName));
                // Unwraps one layer to get the type a member holds: a nullable gives its value
                // type, an array its element type, a generic type its first argument, and anything
                // else stands for itself. A List<ClipKey> thus gives ClipKey, and a float? gives
                // float, which the assembly check below then drops.
                Type held = Nullable.GetUnderlyingType(m.Type) ?? (m.Type.IsArray ? m.Type.GetElementType()! : m.Type.IsGenericType ? m.Type.GetGenericArguments()[0] : m.Type);
                // Records are read by their fields; colours, curves, masks and references have forms of their own.
                if (held.Assembly == typeof(World).Assembly && TypeShape.Of(held).Kind == Engine.Data.ShapeKind.Record) types.Enqueue(held);
            }
        }
        // The walk reached components, assets and the records inside them.
        Assert.Contains("SphereCollider.radius", keyed);
        Assert.Contains("MeshRenderer.primitive", keyed);
        // Records are not among the starting types, so these two names appear only if the walk
        // followed members into them. The checks also keep the test from passing on an empty walk.
        Assert.Contains("ClipKey.time", keyed);
        Assert.Contains("RenderSettings.fogEnd", keyed);
        Assert.Null(TypeModel.Of(typeof(SphereCollider)).Find("_radius"));
    }

    [Fact]
    public void A_key_named_twice_in_one_class_is_a_programming_error()
    {
        // Asking for the type's model is enough to fail; no file has to be read and no instance
        // created.
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => TypeModel.Of(typeof(TwoKeys)));
        Assert.Contains("two data fields with the key 'speed'", e.Message);
    }

    /// <summary>
    /// Two differently named fields claim one key. The type is neither a component nor an asset and
    /// lives outside the engine's assembly, so the walk above does not meet it.
    /// </summary>
    private sealed class TwoKeys
    {
        [DataField("speed")] public float Speed = 1f;
        [DataField("speed")] public float Pace = 1f;
    }
}
