using Engine;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Scenes;
using Game.Tests.Content;
using Game.Tests.Slice;
using Game.Tests.Support;
using Vorla.Testing;

namespace Game.Tests.Fuzz;

/// <summary>
/// A private copy of the shipped content folder (the real one is never written) and a loader that
/// has read every template and asset of it once. A damaged file is written under a name of its
/// own and loaded from there, so nothing the loader keeps between loads can hide the damage and
/// the next case starts from clean content; the build list and the project settings, which have
/// fixed names, are damaged in place, read by a fresh loader and put back.
/// </summary>
public sealed class FuzzContent : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private int _serial;

    public FuzzContent()
    {
        Root = Path.Combine(_dir.Path, "content");
        Copy(CharacterContent.Root, Root);
        Files = Directory.EnumerateFiles(Root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
        foreach (string f in Files) _texts[f] = File.ReadAllText(Path.Combine(Root, f));

        TemplateWorld = new World();
        Warm = new ContentLoader(Root, TemplateWorld.Log, ShippedGame.Types()) { TemplateWorld = TemplateWorld };
        foreach (string f in Files)
        {
            switch (KindOf(f))
            {
                case FileKind.Template: Warm.LoadTemplate(TemplateWorld, f); break;
                case FileKind.Asset: Warm.LoadAsset(f); break;
            }
        }
    }

    public enum FileKind { Scene, Template, Asset, BuildList, ProjectSettings }

    /// <summary>The copy's content folder.</summary>
    public string Root { get; }

    /// <summary>Content paths of every shipped file, sorted.</summary>
    public IReadOnlyList<string> Files { get; }

    public World TemplateWorld { get; }

    public ContentLoader Warm { get; }

    public string Text(string file) => _texts[file];

    public static FileKind KindOf(string file) => file switch
    {
        "build.json" => FileKind.BuildList,
        "project.json" => FileKind.ProjectSettings,
        _ when file.StartsWith("scenes/", StringComparison.Ordinal) => FileKind.Scene,
        _ when file.StartsWith("templates/", StringComparison.Ordinal) => FileKind.Template,
        _ => FileKind.Asset,
    };

    /// <summary>
    /// Loads <paramref name="text"/> as a damaged copy of <paramref name="file"/> the way the game
    /// would meet it; a scene that is accepted is also created in a fresh world. Returns what came
    /// out: null when it loaded, the refusal, or anything else that escaped.
    /// </summary>
    public Exception? Load(string file, string text, out List<string> creationFaults)
    {
        creationFaults = new List<string>();
        int n = ++_serial;
        FileKind kind = KindOf(file);
        string path = kind switch
        {
            FileKind.Scene => $"scenes/fuzz_{n}.json",
            FileKind.Template => $"templates/fuzz/{n}.json",
            FileKind.Asset => $"{Path.GetDirectoryName(file)!.Replace('\\', '/')}/fuzz_{n}.json",
            _ => file,
        };
        string full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        try
        {
            switch (kind)
            {
                case FileKind.Scene:
                    CreateScene($"fuzz_{n}", Warm.Prepare($"fuzz_{n}"), creationFaults);
                    break;
                case FileKind.Template:
                    Warm.LoadTemplate(new World(), path);
                    break;
                case FileKind.Asset:
                    Warm.LoadAsset(path);
                    break;
                case FileKind.BuildList:
                    _ = new ContentLoader(Root, new Log(), ShippedGame.Types()).ReadBuildList();
                    break;
                case FileKind.ProjectSettings:
                    var world = new World();
                    ProjectSettings settings = new ContentLoader(Root, world.Log, ShippedGame.Types()).Settings;
                    // The host hands the settings straight to physics: whatever was accepted must fit there.
                    world.Time.FixedDeltaTime = settings.FixedDeltaTime;
                    world.Physics.ApplySettings(settings);
                    world.Physics2D.ApplySettings(settings);
                    break;
            }
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
        finally
        {
            if (kind is FileKind.BuildList or FileKind.ProjectSettings) File.WriteAllText(full, _texts[file]);
            else File.Delete(full);
        }
    }

    /// <summary>Creates an accepted scene the way a scene load does; faults of the creation itself are collected.</summary>
    private static void CreateScene(string name, PreparedScene prepared, List<string> faults)
    {
        var world = new World();
        var errors = new MemoryLogSink();
        world.Log.AddErrorSink(errors);
        world.Scenes.Source = new OneScene(prepared);
        world.Scenes.SetBuildList([name]);
        world.Boot(0);
        foreach (var (level, message) in errors.Entries)
        {
            // Game callbacks may throw on odd but accepted values; the creation of the objects may not.
            if (level == LogLevel.Exception && message.StartsWith("Creating scene", StringComparison.Ordinal)) faults.Add(message);
        }
    }

    private sealed class OneScene(PreparedScene prepared) : ISceneSource
    {
        public PreparedScene Prepare(string sceneName) => prepared;
    }

    private static void Copy(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => _dir.Dispose();
}
