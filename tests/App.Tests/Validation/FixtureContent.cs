using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace App.Tests.Validation;

/// <summary>
/// A copy of the shipped content with the fixture level (Fixtures/level.json) added as scene
/// "fixture", for a test to change before validating it. The boot scene and every template,
/// clip and asset are the shipped ones.
/// </summary>
public sealed class FixtureContent : IDisposable
{
    public const string Scene = "fixture";

    public static readonly string ShippedRoot = Path.Combine(AppContext.BaseDirectory, "content");

    private static readonly JsonDocumentOptions Comments = new() { CommentHandling = JsonCommentHandling.Skip };

    private readonly TempDirectory _dir = new();

    public FixtureContent()
    {
        Root = Path.Combine(_dir.Path, "content");
        foreach (string file in Directory.EnumerateFiles(ShippedRoot, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(Root, Path.GetRelativePath(ShippedRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        Level = Read(Path.Combine(FixtureDirectory(), "level.json"));
        Boot = Read(Path.Combine(Root, "scenes", "boot.json"));
    }

    /// <summary>The content folder (holding build.json).</summary>
    public string Root { get; }

    /// <summary>The fixture level, saved by <see cref="Save"/>.</summary>
    public JsonObject Level { get; }

    /// <summary>The shipped boot scene, saved by <see cref="Save"/>.</summary>
    public JsonObject Boot { get; }

    public JsonArray Objects => Level["objects"]!.AsArray();

    /// <summary>The fixture level's top-level object of that name.</summary>
    public JsonObject Object(string name) => ObjectIn(Level, name);

    /// <summary>A scene's top-level object of that name.</summary>
    public static JsonObject ObjectIn(JsonObject scene, string name) =>
        scene["objects"]!.AsArray().OfType<JsonObject>().FirstOrDefault(o => (string?)o["name"] == name) ?? throw new ArgumentException($"The scene has no object '{name}'.");

    public void Remove(string name) => Objects.Remove(Object(name));

    public void Add(string json) => Objects.Add(JsonNode.Parse(json));

    /// <summary>Adds an override to a placed template: <paramref name="json"/> is one entry of its "overrides".</summary>
    public void Override(string name, string json)
    {
        JsonObject placed = Object(name);
        if (placed["overrides"] is not JsonArray list) placed["overrides"] = list = new JsonArray();
        list.Add(JsonNode.Parse(json));
    }

    /// <summary>Writes a further content file (an asset, a template).</summary>
    public void Write(string relative, string text) => File.WriteAllText(Path.Combine(Root, relative), text);

    public void Save()
    {
        File.WriteAllText(Path.Combine(Root, "scenes", Scene + ".json"), Level.ToJsonString());
        File.WriteAllText(Path.Combine(Root, "scenes", "boot.json"), Boot.ToJsonString());
    }

    /// <summary>Saves the content and validates the fixture level; every issue line is also written to <paramref name="log"/>.</summary>
    public List<string> Validate(Xunit.Abstractions.ITestOutputHelper log)
    {
        Save();
        List<string> lines = App.Validation.ContentValidator.Check(Root, Scene).Select(i => i.ToString()).ToList();
        foreach (string line in lines) log.WriteLine(line);
        return lines;
    }

    public void Dispose() => _dir.Dispose();

    private static JsonObject Read(string path) => JsonNode.Parse(File.ReadAllText(path), documentOptions: Comments)!.AsObject();

    private static string FixtureDirectory([CallerFilePath] string source = "") => Path.Combine(Path.GetDirectoryName(source)!, "Fixtures");
}
