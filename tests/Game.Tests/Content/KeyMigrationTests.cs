// migrate-keys: keep (the old keys here are the fixtures of the migration)
using Engine.Data;
using MigrateKeys;

namespace Game.Tests.Content;

/// <summary>
/// tools/migrate-keys renames the engine's old field keys, in content JSON and in JSON written inside
/// C# strings, by the class each object names; it leaves the SDK's and the game's keys, layout and
/// comments alone, changes nothing the second time, and its check passes on the repository.
/// </summary>
public sealed class KeyMigrationTests
{
    /// <summary>
    /// Built once and shared by the cases, which only pass it on to FileMigration.Of.
    /// </summary>
    private static readonly KeyCatalogue Catalogue = KeyCatalogue.ForGame();

    /// <summary>
    /// The content folder sits directly in the repository, so its parent is the folder the tool has
    /// to search.
    /// </summary>
    private static string Repository => Path.GetDirectoryName(CharacterContent.Root)!;

    [Fact]
    public void The_repository_holds_no_old_key()
    {
        var output = new StringWriter();
        // Runs the tool in this process in check mode, which reports and does not write. An exit
        // code other than 0 means old keys were found, and the tool's output then becomes the
        // failure message, so the developer sees which files to migrate.
        int code = KeyMigration.Run(["--check"], output, new StringWriter(), Repository);
        Assert.True(code == 0, $"run 'dotnet run --project tools/migrate-keys' and commit its changes:\n{output}");
        Assert.EndsWith("migrate-keys: no old keys", output.ToString().TrimEnd());
    }

    /// <summary>
    /// Each case holds a label, a file name, the text before and the text after. The ending of the
    /// name matters: JSON is migrated as a whole, C# only inside its string literals, and Markdown
    /// only in its JSON examples. A key is renamed by the class around it, so "_size" in a
    /// BoxCollider becomes "size" while "m_groundMask" in a PlayerControl stays. The fixtures are
    /// compared to the character, so spaces, comments and escapes in them are part of the test.
    /// </summary>
    public static TheoryData<string, string, string, string> Files() => new()
    {
        {
            "an asset file keeps its layout and comments", "clip.json",
            """
            // a wave
            {"type": "AnimationClip", "fields": {
              "Length": 1, /* seconds */ "Curves": [{"Path": "Arm", "Keys": [{"Time": 0, "X": 1, "Y": 0, "Z": 0}]}]}}
            """,
            """
            // a wave
            {"type": "AnimationClip", "fields": {
              "length": 1, /* seconds */ "curves": [{"path": "Arm", "keys": [{"time": 0, "x": 1, "y": 0, "z": 0}]}]}}
            """
        },
        {
            "the SDK's and the game's keys stay as they are", "level.json",
            """{"objects": [{"components": [{"type": "PlayerControl", "fields": {"m_groundMask": ["Ground"]}}, {"type": "BoxCollider", "fields": {"_size": [1, 2, 3]}}]}]}""",
            """{"objects": [{"components": [{"type": "PlayerControl", "fields": {"m_groundMask": ["Ground"]}}, {"type": "BoxCollider", "fields": {"size": [1, 2, 3]}}]}]}"""
        },
        {
            "overrides may name a base class", "level.json",
            """{"objects": [{"template": "templates/t.json", "overrides": [{"component": "Collider", "fields": {"_isTrigger": true}}, {"component": "Renderer", "fields": {"Primitive": "Cone"}}]}]}""",
            """{"objects": [{"template": "templates/t.json", "overrides": [{"component": "Collider", "fields": {"isTrigger": true}}, {"component": "Renderer", "fields": {"primitive": "Cone"}}]}]}"""
        },
        {
            "records in lists and fields", "light.json",
            """{"root": {"components": [{"type": "SceneLighting", "fields": {"Settings": {"FogEnd": 9}}}, {"type": "ParticleSystem", "fields": {"Bursts": [{"Time": 0, "Count": 3}]}}]}}""",
            """{"root": {"components": [{"type": "SceneLighting", "fields": {"settings": {"fogEnd": 9}}}, {"type": "ParticleSystem", "fields": {"bursts": [{"time": 0, "count": 3}]}}]}}"""
        },
        {
            "strings of every C# form", "Fixture.cs",
            """"
            string a = """{"type": "Material", "fields": {"Color": "#FF0000"}}""";
            string b = "{\"type\": \"SphereCollider\", \"fields\": {\"_radius\": 2}}";
            string c = @"{""type"": ""UIText"", ""fields"": {""_text"": ""hi""}}";
            string d = $$"""{"type": "MeshRenderer", "fields": {"Primitive": "{{kind}}", "Enabled": {{on}}}}""";
            string e = $"{{\"type\": \"Camera\", \"fields\": {{\"FieldOfView\": {fov}}}}}";
            char q = '"'; // "Primitive": not a string of the program
            """",
            """"
            string a = """{"type": "Material", "fields": {"color": "#FF0000"}}""";
            string b = "{\"type\": \"SphereCollider\", \"fields\": {\"radius\": 2}}";
            string c = @"{""type"": ""UIText"", ""fields"": {""text"": ""hi""}}";
            string d = $$"""{"type": "MeshRenderer", "fields": {"primitive": "{{kind}}", "enabled": {{on}}}}""";
            string e = $"{{\"type\": \"Camera\", \"fields\": {{\"fieldOfView\": {fov}}}}}";
            char q = '"'; // "Primitive": not a string of the program
            """"
        },
        {
            "a page's JSON examples", "guide.md",
            """
            A box, in a file the loader reads as "_size": not an example.

            ```json
            {"type": "BoxCollider", "fields": {"_size": [1, 1, 1]}}
            ```
            """,
            """
            A box, in a file the loader reads as "_size": not an example.

            ```json
            {"type": "BoxCollider", "fields": {"size": [1, 1, 1]}}
            ```
            """
        },
        {
            "a piece cut in two still names its class", "Track.cs",
            """"
            sb.Append($$"""{"id": "end", "components": [{"type": "BoxCollider", "fields": {"_isTrigger": true, "_size": [{{w}}, 2, 2]}}, """);
            sb.Append("""{"type": "EndPointControl", "fields": {}}]},""");
            """",
            """"
            sb.Append($$"""{"id": "end", "components": [{"type": "BoxCollider", "fields": {"isTrigger": true, "size": [{{w}}, 2, 2]}}, """);
            sb.Append("""{"type": "EndPointControl", "fields": {}}]},""");
            """"
        },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Old_keys_are_renamed_by_their_class_and_nothing_else_changes(string _, string file, string before, string after)
    {
        // Works on the text handed in and gives back the new text with lists of changes and notes,
        // so no fixture has to be written to disk.
        FileMigration migration = FileMigration.Of(file, before, Catalogue);

        Assert.Equal(after, migration.Text);
        // Without a change the case would prove nothing, as an input equal to its expected output
        // would pass the comparison above.
        Assert.NotEmpty(migration.Changes);
        Assert.Empty(migration.Notes);
        // The result is migrated again and must give no changes. This would catch a renaming whose
        // new key is itself taken for an old one.
        Assert.Empty(FileMigration.Of(file, migration.Text, Catalogue).Changes);
    }

    /// <summary>
    /// Two inputs the tool must not guess about. In the first, "_radius" stands in a string that
    /// names no class, so there is nothing to look the key up by. In the second, the object already
    /// has "radius": renaming "_radius" would give it the same key twice, with the values 1 and 2
    /// competing.
    /// </summary>
    [Theory]
    [InlineData("a piece that names no class", "Fixture.cs", "string f = \"\\\"_radius\\\": 2\";", "\"_radius\" looks like an old key")]
    [InlineData("an old and a new key for one field", "scene.json", """{"objects": [{"components": [{"type": "SphereCollider", "fields": {"_radius": 1, "radius": 2}}]}]}""", "\"_radius\" and its new key \"radius\" are both set")]
    public void What_cannot_be_renamed_safely_is_left_as_it_is_with_a_note(string _, string file, string text, string note)
    {
        FileMigration migration = FileMigration.Of(file, text, Catalogue);

        Assert.Equal(text, migration.Text);
        Assert.Contains(migration.Notes, n => n.Text.Contains(note, StringComparison.Ordinal) && n.Line == 1);
    }

    [Fact]
    public void The_command_checks_shows_and_renames_and_a_second_run_changes_nothing()
    {
        // A fresh GUID gives each run its own folder, so a folder left by an interrupted run
        // cannot affect this one.
        string dir = Path.Combine(Path.GetTempPath(), "runwayrush-migrate-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "materials"));
        Directory.CreateDirectory(Path.Combine(dir, "bin"));
        string material = Path.Combine(dir, "materials", "red.json");
        string built = Path.Combine(dir, "bin", "red.json");
        // Holds two old keys, "Color" and "Unlit". The value "Material" also starts with a capital
        // but is not a key, and has to survive.
        const string Old = """{"type": "Material", "fields": {"Color": "#FF0000", "Unlit": true}}""";
        File.WriteAllText(material, Old);
        // The same old text goes into a bin folder. It must be neither counted nor changed, which
        // is why the tool reports one file below and not two.
        File.WriteAllText(built, Old);
        try
        {
            (int check, string checkOut) = Run("--check", dir);
            // Check mode reports old keys through exit code 1 and leaves the file alone, so a
            // build script can fail on it.
            Assert.Equal((1, Old), (check, File.ReadAllText(material)));
            Assert.Contains("materials/red.json: 2 old keys", checkOut);

            (int dry, string dryOut) = Run("--dry-run", dir);
            // A dry run also writes nothing, but it lists the renamings and returns 0 even though
            // old keys exist. The exit code therefore tells it apart from a check.
            Assert.Equal((0, Old), (dry, File.ReadAllText(material)));
            Assert.Contains("line 1: \"Color\" -> \"color\"", dryOut);

            (int write, string writeOut) = Run(null, dir);
            // With no option the tool rewrites the files. The three runs have to come in this
            // order, since after this one there is nothing left for a check or a dry run to find.
            Assert.Equal(0, write);
            Assert.Equal("""{"type": "Material", "fields": {"color": "#FF0000", "unlit": true}}""", File.ReadAllText(material));
            Assert.Contains("migrate-keys: renamed 2 keys in 1 files", writeOut);
            Assert.Equal(Old, File.ReadAllText(built)); // build output is not content

            // The same check that returned 1 now returns 0, although the bin copy still has its
            // old keys.
            Assert.Equal(0, Run("--check", dir).Code);
            Assert.EndsWith("migrate-keys: no old keys", Run(null, dir).Output.TrimEnd());
            // The loader reads the result without a warning.
            var loader = new ContentLoader(dir, new Engine.Diagnostics.Log());
            // Loading ties the tool to the engine: the keys it writes must be the ones
            // ContentLoader accepts for a Material, or a warning would be recorded.
            loader.LoadAsset("materials/red.json");
            Assert.Empty(loader.Warnings);
        }
        finally
        {
            // In a finally block, so the folder is removed even when an assertion above fails.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_SDK_and_the_game_keep_their_field_names_as_keys()
    {
        // Takes one type from each assembly to reach the whole of it, so a class added later is
        // covered without a change here.
        foreach (Type t in typeof(VorlaSDK.Actor).Assembly.GetTypes().Concat(typeof(PlayerControl).Assembly.GetTypes()))
        {
            // Skips types that have no data fields of their own to check. A '<' in the name marks
            // the helper types C# generates for lambdas and iterators, which no content file can
            // name.
            if (t.IsGenericTypeDefinition || t.IsInterface || t.IsEnum || t.Name.Contains('<')) continue;
            foreach (DataMember m in TypeModel.Of(t).Members)
            {
                // A component inherits fields from the engine's classes, and those do go by new
                // keys, such as "isTrigger" for a collider. Only fields declared outside the
                // engine have to keep their own name.
                if (m.Field.DeclaringType!.Assembly == typeof(Engine.World).Assembly) continue;
                Assert.True(m.Name == m.Field.Name, $"{t.Name}.{m.Field.Name} is keyed '{m.Name}' in data");
            }
        }
    }

    /// <summary>
    /// Runs the tool on a folder and returns its exit code and output. A null option passes the
    /// folder alone, which is the mode that writes. Error output goes to a writer that is not read.
    /// </summary>
    private static (int Code, string Output) Run(string? option, string dir)
    {
        var output = new StringWriter();
        string[] args = option is null ? [dir] : [option, dir];
        int code = KeyMigration.Run(args, output, new StringWriter(), dir);
        // Windows paths are turned to forward slashes, so that "materials/red.json" is found in
        // the output on each platform.
        return (code, output.ToString().Replace('\\', '/'));
    }
}
