/*
 * Gives a data test its own folder under the system's temporary directory, with a log and a
 * content loader rooted there. The constructor writes the given files before making the loader;
 * NewWorld then ties a world to that loader, and Dispose deletes the folder.
 */
using Engine.Data;
using Engine.Diagnostics;

namespace Engine.Tests.Data;

/// <summary>A scratch content folder written from test strings, with a loader that knows the test types.</summary>
internal sealed class ContentFolder : IDisposable
{
    /// <summary>
    /// Shared by all folders and filled from the test assembly, so that JSON can name its test
    /// classes.
    /// </summary>
    private static readonly TypeRegistry Types = MakeTypes();

    public ContentFolder(params (string Path, string Json)[] files)
    {
        Root = Path.Combine(Path.GetTempPath(), "runwayrush-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        foreach (var (path, json) in files) Write(path, json);
        Log = new Log();
        Loader = new ContentLoader(Root, Log, Types);
    }

    public string Root { get; }

    public Log Log { get; }

    public ContentLoader Loader { get; }

    public void Write(string path, string json)
    {
        string full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
    }

    /// <summary>A world reading scenes through this folder's loader, with its log captured.</summary>
    public (World World, MemoryLogSink Log) NewWorld(params string[] buildList)
    {
        var world = new World(new WorldOptions { Clock = new Engine.Timing.VirtualClock(1 / 60.0), FixedDeltaTime = 0.02f, Seed = 1 });
        var sink = new MemoryLogSink();
        world.Log.AddSink(sink);
        world.Scenes.Source = Loader;
        world.Scenes.SetBuildList(buildList);
        // A template world already set stays in place, so a second call does not replace the first
        // world.
        Loader.TemplateWorld ??= world;
        return (world, sink);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted must not turn a passed test into a failure.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static TypeRegistry MakeTypes()
    {
        var types = new TypeRegistry();
        types.AddAssembly(typeof(ContentFolder).Assembly);
        return types;
    }
}
