using Engine;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Timing;

namespace Sdk.Tests.Support;

/// <summary>
/// A scratch content folder written from test strings, read by the engine's data loader with a
/// registry that knows the SDK's and the tests' classes, so fixtures load exactly as designer data does.
/// </summary>
public sealed class SdkContentFolder : IDisposable
{
    private static readonly TypeRegistry Types = MakeTypes();

    public SdkContentFolder(params (string Path, string Json)[] files)
    {
        Root = Path.Combine(Path.GetTempPath(), "runwayrush-sdk-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        foreach (var (path, json) in files) Write(path, json);
        Loader = new ContentLoader(Root, new Log(), Types);
    }

    public string Root { get; }

    public ContentLoader Loader { get; }

    public void Write(string path, string json)
    {
        string full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
    }

    /// <summary>A world that reads its scenes through this folder and boots the first of <paramref name="buildList"/>.</summary>
    public World Boot(MemoryLogSink? log = null, params string[] buildList)
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(1 / 60.0), FixedDeltaTime = 0.02f, Seed = 1 });
        if (log is not null) world.Log.AddSink(log);
        Loader.TemplateWorld ??= world;
        world.Scenes.Source = Loader;
        world.Scenes.SetBuildList(buildList);
        world.Boot(0);
        return world;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static TypeRegistry MakeTypes()
    {
        var types = new TypeRegistry();
        types.AddAssembly(typeof(VorlaSDK.Actor).Assembly);
        types.AddAssembly(typeof(SdkContentFolder).Assembly);
        return types;
    }
}
