/*
 * Feeds broken scene, template and asset JSON to the loader and checks that the refusal points at
 * the exact spot. Cases maps a readable name to the files to write, the scene to prepare and the
 * expected file, JSON path and message fragment. CaseNames turns its keys into theory rows, and
 * the theory looks the case up again by name. Scene, Probe and Files build the input, so that an
 * entry shows little beyond its fault. Two more tests cover what is left after a refusal: the
 * running scene stays as it was, and the loader keeps nothing of the assets it had begun to read.
 */
using Engine.Data;
using Engine.Diagnostics;
using Engine.Tests.Support;
using Vorla.Testing;

namespace Engine.Tests.Data;

/// <summary>Every kind of bad input is refused with the file, the JSON path and what was expected.</summary>
public sealed class BadContentTests
{
    /// <summary>
    /// Scene and Files are the input, the other three the expected refusal. File is separate from
    /// Scene because the fault may lie in a template or asset that the scene pulls in: preparing
    /// "bad" can be refused at "assets/slow.json". File and JsonPath must match exactly, while
    /// Problem is a fragment of the reported text.
    /// </summary>
    private sealed record Case(string Scene, (string Path, string Json)[] Files, string File, string JsonPath, string Problem);

    /// <summary>
    /// Joins the object texts as they stand, without parsing or escaping, so a case can hold input
    /// that a JSON writer would not produce, such as a key given twice. The position of an argument
    /// is its index in the path: the second of two objects is reported under $.objects[1].
    /// </summary>
    private static string Scene(params string[] objects) => "{\"objects\": [" + string.Join(", ", objects) + "]}";

    /// <summary>
    /// Makes one object with a single ProbeBehaviour and puts the given text between the braces of
    /// its fields. Probe("\"sped\": 3") gives "fields": {"sped": 3}, reported at
    /// $.objects[0].components[0].fields.sped when the probe is the scene's first object. Name and
    /// id are both "a", so the reference cases can point back at this object with {"ref": "a"}.
    /// </summary>
    private static string Probe(string fields) =>
        "{\"name\": \"a\", \"id\": \"a\", \"components\": [{\"type\": \"ProbeBehaviour\", \"fields\": {" + fields + "}}]}";

    /// <summary>
    /// Holds as long as the probe is the first object of the scene and has no component in front of
    /// it. The wired-method cases put the target object first, so they spell out the path with
    /// $.objects[1] instead.
    /// </summary>
    private const string Fields = "$.objects[0].components[0].fields";

    /// <summary>
    /// Lets an entry list its files without naming the tuple array type. Called without arguments
    /// it gives an empty array, which is how the missing-scene case gets a folder without that
    /// scene.
    /// </summary>
    private static (string, string)[] Files(params (string, string)[] files) => files;

    /// <summary>
    /// To add a case, add an entry under a new name. This form of initializer assigns through the
    /// indexer, so a repeated name raises no error: the later entry replaces the earlier one and a
    /// case is silently lost. File and JsonPath name the place where the bad text stands: a
    /// misspelt field in an override belongs to the scene, one inside an asset to the asset file. A
    /// path of "$" means the file as a whole, as for malformed JSON or a missing scene. Where a
    /// validator fails inside a placed template, the template is named and the message adds the
    /// placement.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["malformed json"] = new("bad", Files(("scenes/bad.json", "{\"objects\": [\n  {\"name\": \"a\",, }\n]}")),
            "scenes/bad.json", "$", "malformed JSON at line 2"),
        ["missing scene file"] = new("nothing", Files(),
            "scenes/nothing.json", "$", "the scene file does not exist"),
        ["unknown top-level key"] = new("bad", Files(("scenes/bad.json", """{"objects": [], "lights": []}""")),
            "scenes/bad.json", "$.lights", "a scene file takes only \"objects\""),
        ["unknown object key"] = new("bad", Files(("scenes/bad.json", Scene("""{"nam": "a"}"""))),
            "scenes/bad.json", "$.objects[0].nam", "an object takes id, name"),
        ["duplicate key"] = new("bad", Files(("scenes/bad.json", Scene("""{"name": "a", "name": "b"}"""))),
            "scenes/bad.json", "$.objects[0].name", "appears twice"),
        ["unknown type name"] = new("bad", Files(("scenes/bad.json", Scene("""{"components": [{"type": "NoSuchThing"}]}"""))),
            "scenes/bad.json", "$.objects[0].components[0].type", "no class named 'NoSuchThing' is known"),
        ["asset type where a component is needed"] = new("bad", Files(("scenes/bad.json", Scene("""{"components": [{"type": "ProbeAsset"}]}"""))),
            "scenes/bad.json", "$.objects[0].components[0].type", "'ProbeAsset' (Engine.Tests.Data.ProbeAsset) is not a component"),
        ["component type where an asset is needed"] = new("bad", Files(
                ("scenes/bad.json", Scene(Probe("""  "asset": {"asset": "assets/wrong.json"}  """))),
                ("assets/wrong.json", """{"type": "ProbeTarget"}""")),
            "assets/wrong.json", "$.type", "is not a data asset"),
        ["enabled on a non-behaviour"] = new("bad", Files(("scenes/bad.json", Scene("""{"components": [{"type": "PlainWeight", "enabled": false}]}"""))),
            "scenes/bad.json", "$.objects[0].components[0].enabled", "PlainWeight is not a behaviour"),
        ["unknown field"] = new("bad", Files(("scenes/bad.json", Scene(Probe("\"sped\": 3")))),
            "scenes/bad.json", Fields + ".sped", "ProbeBehaviour has no data field 'sped' (its data fields: speed, count"),
        ["run-time field"] = new("bad", Files(("scenes/bad.json", Scene(Probe("\"speedAtCreate\": 3")))),
            "scenes/bad.json", Fields + ".speedAtCreate", "run-time state"),
        ["text for a number"] = new("bad", Files(("scenes/bad.json", Scene(Probe("\"speed\": \"fast\"")))),
            "scenes/bad.json", Fields + ".speed", "expected a number, found the text \"fast\""),
        ["fraction for a whole number"] = new("bad", Files(("scenes/bad.json", Scene(Probe("\"count\": 1.5")))),
            "scenes/bad.json", Fields + ".count", "expected a whole number from -2147483648 to 2147483647, found the number 1.5"),
        ["number past the float range"] = new("bad", Files(("scenes/bad.json", Scene(Probe("\"speed\": 1e308")))),
            "scenes/bad.json", Fields + ".speed", "the number 1e308 is out of range for its type (a 32-bit float, at most ±3.4028235E+38)"),
        ["number past the float range in a vector"] = new("bad", Files(("scenes/bad.json", Scene(Probe("\"offset\": [0, -1e39, 0]")))),
            "scenes/bad.json", Fields + ".offset[1]", "the number -1e39 is out of range for its type (a 32-bit float"),
        ["whole number past the integer range"] = new("bad", Files(("scenes/bad.json", Scene(Probe("\"count\": 3000000000")))),
            "scenes/bad.json", Fields + ".count", "the number 3000000000 is out of range for its type (a whole number from -2147483648 to 2147483647)"),
        ["number past every whole-number range"] = new("bad", Files(("scenes/bad.json", Scene(Probe("\"count\": 1e308")))),
            "scenes/bad.json", Fields + ".count", "the number 1e308 is out of range for its type (a whole number from -2147483648 to 2147483647)"),
        ["unknown enum name"] = new("bad", Files(("scenes/bad.json", Scene(Probe("\"mood\": \"Happy\"")))),
            "scenes/bad.json", Fields + ".mood", "one of Calm, Angry"),
        ["short vector"] = new("bad", Files(("scenes/bad.json", Scene(Probe("\"offset\": [1, 2]")))),
            "scenes/bad.json", Fields + ".offset", "expected a list of 3 numbers [x, y, z], found a list of 2 entries"),
        ["bad colour"] = new("bad", Files(("scenes/bad.json", Scene(Probe("\"tint\": \"#12\"")))),
            "scenes/bad.json", Fields + ".tint", "is not in the form \"#RRGGBB\""),
        ["curve keys out of order"] = new("bad", Files(("scenes/bad.json", Scene(Probe("""  "curve": {"keys": [[1, 0], [0, 1]]}  """)))),
            "scenes/bad.json", Fields + ".curve.keys", "keys must be in strictly increasing time order"),
        ["unknown layer in a mask"] = new("bad", Files(("scenes/bad.json", Scene(Probe("""  "mask": ["Default", "Lava"]  """)))),
            "scenes/bad.json", Fields + ".mask[1]", "expected a layer name (\"Default\", \"TransparentFX\""),
        ["unknown object layer"] = new("bad", Files(("scenes/bad.json", Scene("""{"name": "a", "layer": "Lava"}"""))),
            "scenes/bad.json", "$.objects[0].layer", "expected a layer name"),
        ["unknown polymorphic class"] = new("bad", Files(("scenes/bad.json", Scene(Probe("""  "steps": [{"$type": "ProbeJump"}]  """)))),
            "scenes/bad.json", Fields + ".steps[0].$type", "no class named 'ProbeJump'"),
        ["polymorphic class of the wrong kind"] = new("bad", Files(("scenes/bad.json", Scene(Probe("""  "steps": [{"$type": "ProbeRecord"}]  """)))),
            "scenes/bad.json", Fields + ".steps[0].$type", "is not an implementation of IProbeStep"),
        ["polymorphic entry without a class"] = new("bad", Files(("scenes/bad.json", Scene(Probe("""  "steps": [{"seconds": 1}]  """)))),
            "scenes/bad.json", Fields + ".steps[0]", "names no class with \"$type\""),
        ["record field of the wrong type"] = new("bad", Files(("scenes/bad.json", Scene(Probe("""  "record": {"count": true}  """)))),
            "scenes/bad.json", Fields + ".record.count", "expected a whole number"),
        ["reference to a missing object"] = new("bad", Files(("scenes/bad.json", Scene(Probe("""  "other": {"ref": "nobody"}  """)))),
            "scenes/bad.json", Fields + ".other.ref", "no object or component has the id \"nobody\" (ids in this file: a)"),
        ["reference to an object without the component"] = new("bad", Files(("scenes/bad.json", Scene(Probe("""  "target": {"ref": "a"}  """)))),
            "scenes/bad.json", Fields + ".target", "'a' has no component that is a kind of ProbeTarget (its components: Transform, ProbeBehaviour)"),
        ["reference to a missing child"] = new("bad", Files(("scenes/bad.json", Scene(Probe("""  "other": {"ref": "a", "path": "Arm/Hand"}  """)))),
            "scenes/bad.json", Fields + ".other.path", "'a' has no child 'Arm'"),
        ["reference in a data asset"] = new("bad", Files(
                ("scenes/bad.json", Scene(Probe("""  "asset": {"asset": "assets/bad.json"}  """))),
                ("assets/bad.json", """{"type": "ProbeAsset", "fields": {"effect": {"ref": "a"}}}""")),
            "assets/bad.json", "$.fields.effect", "a data asset cannot refer to scene objects"),
        ["missing asset"] = new("bad", Files(("scenes/bad.json", Scene(Probe("""  "asset": {"asset": "assets/none.json"}  """)))),
            "scenes/bad.json", Fields + ".asset.asset", "the asset 'assets/none.json' does not exist"),
        ["asset of the wrong class"] = new("bad", Files(
                ("scenes/bad.json", Scene(Probe("""  "asset": {"asset": "assets/checked.json"}  """))),
                ("assets/checked.json", """{"type": "CheckedAsset"}""")),
            "scenes/bad.json", Fields + ".asset.asset", "'assets/checked.json' is a CheckedAsset, expected a kind of ProbeAsset"),
        ["bad field inside an asset"] = new("bad", Files(
                ("scenes/bad.json", Scene(Probe("""  "asset": {"asset": "assets/slow.json"}  """))),
                ("assets/slow.json", """{"type": "ProbeAsset", "fields": {"speed": [1]}}""")),
            "assets/slow.json", "$.fields.speed", "expected a number, found a list of 1 entry"),
        ["asset path leaving the content folder"] = new("bad", Files(("scenes/bad.json", Scene(Probe("""  "asset": {"asset": "../secret.json"}  """)))),
            "scenes/bad.json", Fields + ".asset.asset", "must be relative to the content folder"),
        ["missing template"] = new("bad", Files(("scenes/bad.json", Scene("""{"template": "templates/none.json"}"""))),
            "scenes/bad.json", "$.objects[0].template", "the template 'templates/none.json' does not exist"),
        ["missing template in a reference"] = new("bad", Files(("scenes/bad.json", Scene(Probe("""  "effect": {"template": "templates/none.json"}  """)))),
            "scenes/bad.json", Fields + ".effect.template", "the template 'templates/none.json' does not exist"),
        ["template that includes itself"] = new("bad", Files(
                ("scenes/bad.json", Scene("""{"template": "templates/a.json"}""")),
                ("templates/a.json", """{"root": {"name": "A", "children": [{"template": "templates/a.json"}]}}""")),
            "templates/a.json", "$.root.children[0].template", "the template 'templates/a.json' includes itself (templates/a.json -> templates/a.json)"),
        ["templates that include each other"] = new("bad", Files(
                ("scenes/bad.json", Scene("""{"template": "templates/a.json"}""")),
                ("templates/a.json", """{"root": {"template": "templates/b.json"}}"""),
                ("templates/b.json", """{"root": {"name": "B", "children": [{"template": "templates/a.json"}]}}""")),
            "templates/b.json", "$.root.children[0].template", "includes itself (templates/a.json -> templates/b.json -> templates/a.json)"),
        ["override of a missing child"] = new("bad", Files(
                ("scenes/bad.json", Scene("""{"template": "templates/t.json", "overrides": [{"path": "Nope", "component": "ProbeTarget", "fields": {"hits": 1}}]}""")),
                ("templates/t.json", """{"root": {"name": "T", "components": [{"type": "ProbeTarget"}]}}""")),
            "scenes/bad.json", "$.objects[0].overrides[0].path", "'T' has no child 'Nope'"),
        ["override of an unknown field"] = new("bad", Files(
                ("scenes/bad.json", Scene("""{"template": "templates/t.json", "overrides": [{"component": "ProbeTarget", "fields": {"hitz": 1}}]}""")),
                ("templates/t.json", """{"root": {"name": "T", "components": [{"type": "ProbeTarget"}]}}""")),
            "scenes/bad.json", "$.objects[0].overrides[0].fields.hitz", "ProbeTarget has no data field 'hitz'"),
        ["duplicate local id"] = new("bad", Files(("scenes/bad.json", Scene("""{"id": "x"}""", """{"id": "x"}"""))),
            "scenes/bad.json", "$.objects[1].id", "the id \"x\" is already used at $.objects[0]"),
        ["wired method that does not exist"] = new("bad", Files(("scenes/bad.json", Scene(
                """{"id": "t", "components": [{"type": "ProbeTarget"}]}""",
                Probe("""  "onFire": [{"target": {"ref": "t", "component": "ProbeTarget"}, "method": "Hot"}]  """)))),
            "scenes/bad.json", "$.objects[1].components[0].fields.onFire[0].method", "ProbeTarget has no instance method 'Hot'"),
        ["wired argument of the wrong type"] = new("bad", Files(("scenes/bad.json", Scene(
                """{"id": "t", "components": [{"type": "ProbeTarget"}]}""",
                Probe("""  "onFire": [{"target": {"ref": "t", "component": "ProbeTarget"}, "method": "Say", "argument": 3}]  """)))),
            "scenes/bad.json", "$.objects[1].components[0].fields.onFire[0].argument", "ProbeTarget.Say takes (String), not the number 3"),
        ["component validator"] = new("bad", Files(("scenes/bad.json", Scene("""{"name": "range", "components": [{"type": "CheckedBehaviour", "fields": {"min": 2, "max": 1}}]}"""))),
            "scenes/bad.json", "$.objects[0].components[0]", "CheckedBehaviour on 'range': min 2 is above max 1"),
        ["component validator inside a placed template"] = new("bad", Files(
                ("scenes/bad.json", Scene("""{"template": "templates/r.json", "overrides": [{"component": "CheckedBehaviour", "fields": {"min": 5}}]}""")),
                ("templates/r.json", """{"root": {"name": "R", "components": [{"type": "CheckedBehaviour"}]}}""")),
            "templates/r.json", "$.root.components[0]", "min 5 is above max 1 (template placed in scenes/bad.json at $.objects[0])"),
        ["asset validator"] = new("bad", Files(
                ("scenes/bad.json", Scene("""{"components": [{"type": "ProbeBehaviour"}]}""", """{"components": [{"type": "CheckedHolder", "fields": {"checked": {"asset": "assets/dead.json"}}}]}""")),
                ("assets/dead.json", """{"type": "CheckedAsset", "fields": {"lives": 0}}""")),
            "assets/dead.json", "$", "CheckedAsset 'dead': lives must be above 0, not 0"),
    };

    /// <summary>
    /// Hands out names instead of cases. Case is private, so it could not be a parameter of the
    /// public test method, and a plain string lets xUnit show and run each row as a test of its
    /// own.
    /// </summary>
    public static TheoryData<string> CaseNames()
    {
        var data = new TheoryData<string>();
        // Reading the keys from the dictionary keeps rows and cases in step, with no second list
        // to maintain. The order of the rows does not matter, since each one writes its own
        // content folder.
        foreach (string name in Cases.Keys) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Bad_input_is_refused_naming_file_path_and_expectation(string name)
    {
        Case c = Cases[name];
        // The using declaration disposes of the content when the method ends, also when an
        // assertion fails.
        using var content = TestContent.Folder(c.Files);
        // Prepare alone has to find the fault; no world is created here. Assert.Throws accepts
        // exactly this exception type, so a parser or null-reference exception that escaped from
        // the loader would fail the test.
        DataException e = Assert.Throws<DataException>(() => content.Loader.Prepare(c.Scene));
        Assert.Equal(c.File, e.File);
        Assert.Equal(c.JsonPath, e.JsonPath);
        // Compares a fragment, so long messages may go on after it. The unknown-field case stops
        // after "speed, count", and further data fields can join that list without breaking the
        // test.
        Assert.Contains(c.Problem, e.Problem);
        // The message has to carry the location by itself, for readers who see just the text. For
        // the unknown top-level key it begins with "scenes/bad.json: $.lights: ".
        Assert.StartsWith($"{c.File}: {c.JsonPath}: ", e.Message);
    }

    /// <summary>
    /// Covers the same kind of refusal in a running world, where it must end up in the log and
    /// leave the active scene alone.
    /// </summary>
    [Fact]
    public void A_refused_scene_load_keeps_the_current_scene_and_reports_why()
    {
        // The broken scene has a valid object first and the bad field in its second one. A loader
        // that created objects while still reading would leave "Newcomer" behind, and the checks
        // below would notice.
        using var content = TestContent.Folder(
            ("scenes/boot.json", """{"objects": [{"name": "Keeper", "components": [{"type": "ProbeTarget"}]}]}"""),
            ("scenes/broken.json", """{"objects": [{"name": "Newcomer"}, {"components": [{"type": "ProbeBehaviour", "fields": {"speed": "fast"}}]}]}"""));
        // The names form the build list, so "boot" is index 0 and "broken" is index 1.
        var (world, log) = content.NewWorld("boot", "broken");
        world.Boot(0);
        SceneObject keeper = world.FindObject("Keeper")!;
        var scene = world.Scenes.ActiveScene;
        // Taken before the request, as the measure for the comparison after it.
        int objects = world.Objects.Count;

        world.Scenes.LoadScene(1);
        // LoadScene just records the request; the load is tried and refused during this step, and
        // the step must return normally.
        world.Step();

        // Compares references, so unloading boot and loading it again under the same name would
        // not pass.
        Assert.Same(scene, world.Scenes.ActiveScene);
        Assert.True(keeper.Exists());
        // Being alive is not enough: a teardown that was begun and then abandoned could leave the
        // component disabled.
        Assert.True(keeper.GetComponent<ProbeTarget>()!.IsActiveAndEnabled);
        Assert.Null(world.FindObject("Newcomer"));
        // The count also catches leftovers that a search by name would miss, such as the second
        // object of the broken scene, which has no name.
        Assert.Equal(objects, world.Objects.Count);
        // The log entry holds the same "file: path: problem" text as the exception in the theory
        // above.
        Assert.True(log.Contains(LogLevel.Error, "scenes/broken.json: $.objects[1].components[0].fields.speed: expected a number"));
    }

    /// <summary>
    /// Uses one loader for a failing and a succeeding load of the same paths, so whatever the first
    /// attempt kept would show up in the second.
    /// </summary>
    [Fact]
    public void A_refused_load_caches_nothing_it_read()
    {
        // The two assets refer to each other. The first is valid by itself; the fault is the text
        // "two" in the second, which is met while the first is still being loaded.
        using var content = TestContent.Folder(
            ("assets/first.json", """{"type": "ProbeAsset", "fields": {"speed": 1, "next": {"asset": "assets/second.json"}}}"""),
            ("assets/second.json", """{"type": "ProbeAsset", "fields": {"speed": "two", "next": {"asset": "assets/first.json"}}}"""));
        // Asks for the valid asset and is still refused, because the asset it refers to cannot be
        // read.
        Assert.Throws<DataException>(() => content.Loader.LoadAsset("assets/first.json"));

        // Neither asset of the refused cycle was kept half-filled: once fixed, both load afresh.
        content.Write("assets/second.json", """{"type": "ProbeAsset", "fields": {"speed": 2, "next": {"asset": "assets/first.json"}}}""");
        // Same loader and same path as the refused call. A kept failure would throw again here,
        // and a half-filled asset would show in the speeds checked next.
        var first = content.Loader.LoadAsset<ProbeAsset>("assets/first.json");
        Assert.Equal(1f, first.speed);
        Assert.Equal(2f, first.next!.speed);
        // Following next twice leads back to the very object that was returned, so the cycle is
        // closed with one instance per path and not with copies.
        Assert.Same(first, first.next.next);
        // Both counts are 1 although each asset is also reached through the other: coming back to
        // an asset that is already being loaded does not create it a second time.
        Assert.Equal(1, first.creations);
        Assert.Equal(1, first.next.creations);
    }
}
