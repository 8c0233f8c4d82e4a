using System.Reflection;
using Engine;
using Engine.Data;
using Engine.Diagnostics;

namespace Vorla.Testing;

/// <summary>
/// A scratch content folder written from test strings and read by the engine's data loader, so a
/// fixture loads exactly as designer data does (with the same refusals). Deleted on dispose.
/// </summary>
public sealed class ContentFolder : IDisposable
{
    private static readonly Lazy<TypeRegistry> StandardTypes = new(() => TypesOf());

    /// <summary>A folder holding <paramref name="files"/> (paths relative to the content root), whose loader knows the engine's, the SDK's and this kit's classes.</summary>
    public ContentFolder(params (string Path, string Json)[] files)
        : this(StandardTypes.Value, files)
    {
    }

    /// <summary>A folder whose loader resolves class names with <paramref name="types"/> (see <see cref="TypesOf"/>).</summary>
    public ContentFolder(TypeRegistry types, params (string Path, string Json)[] files)
    {
        ArgumentNullException.ThrowIfNull(types);
        ArgumentNullException.ThrowIfNull(files);
        Root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vorla-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        foreach (var (path, json) in files) Write(path, json);
        Loader = new ContentLoader(Root, Log, types);
    }

    /// <summary>The folder's full path.</summary>
    public string Root { get; }

    /// <summary>The log the loader writes its notes to (its refusals are thrown).</summary>
    public Log Log { get; } = new();

    /// <summary>The loader reading this folder.</summary>
    public ContentLoader Loader { get; }

    /// <summary>
    /// A registry that knows the engine's, the SDK's and this kit's classes and those of
    /// <paramref name="assemblies"/> (a test project's own behaviours and assets).
    /// </summary>
    public static TypeRegistry TypesOf(params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var types = new TypeRegistry();
        types.AddAssembly(typeof(VorlaSDK.Actor).Assembly);
        types.AddAssembly(typeof(ContentFolder).Assembly);
        foreach (Assembly assembly in assemblies) types.AddAssembly(assembly);
        return types;
    }

    /// <summary>Writes (or overwrites) one file, making its folders.</summary>
    public void Write(string path, string json)
    {
        string full = System.IO.Path.Combine(Root, path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
    }

    /// <summary>
    /// A world with the standard test options that reads its scenes through this folder, with
    /// <paramref name="buildList"/> as its build list, not yet booted; <c>Log</c> receives what it logs.
    /// Data assets' template references live in the first world made here.
    /// </summary>
    public (World World, MemoryLogSink Log) NewWorld(params string[] buildList)
    {
        var sink = new MemoryLogSink();
        World world = TestWorld.NewWorld(sink);
        world.Scenes.Source = Loader;
        world.Scenes.SetBuildList(buildList);
        Loader.TemplateWorld ??= world;
        return (world, sink);
    }

    /// <summary>A world made as by <see cref="NewWorld"/> and booted into the first scene of <paramref name="buildList"/>.</summary>
    public World Boot(MemoryLogSink? log = null, params string[] buildList)
    {
        World world = TestWorld.NewWorld(log);
        Loader.TemplateWorld ??= world;
        world.Scenes.Source = Loader;
        world.Scenes.SetBuildList(buildList);
        world.Boot(0);
        return world;
    }

    /// <summary>Deletes the folder (a folder a test made unwritable is left to the system's temp cleaning).</summary>
    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
