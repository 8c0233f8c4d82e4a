/*
 * Writes the given path and JSON pairs into a fresh temporary folder and puts a content loader
 * over it. Tests then load single assets with Asset or start a whole world with Boot, and Dispose
 * removes the folder, so loading has to happen before that.
 */
using Engine;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Timing;

namespace Sdk.Tests.Tasks;

/// <summary>A scratch content folder read by the engine's loader with the SDK's and the tests' classes.</summary>
public sealed class TaskContent : IDisposable
{
    /// <summary>
    /// Built once and shared by the instances, so the assemblies are not registered again for each
    /// folder.
    /// </summary>
    private static readonly TypeRegistry Types = MakeTypes();

    public TaskContent(params (string Path, string Json)[] files)
    {
        Root = Path.Combine(Path.GetTempPath(), "runwayrush-tasks-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        foreach (var (path, json) in files)
        {
            string full = Path.Combine(Root, path);
            // Paths such as "assets/stop.json" name subfolders, and WriteAllText does not create
            // missing ones.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, json);
        }
        Loader = new ContentLoader(Root, new Log(), Types);
    }

    public string Root { get; }

    public ContentLoader Loader { get; }

    public T Asset<T>(string path) where T : DataAsset => Loader.LoadAsset<T>(path);

    /// <summary>A world that boots scene <paramref name="scene"/> of this folder.</summary>
    public World Boot(string scene, MemoryLogSink? log = null)
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(1 / 60.0), FixedDeltaTime = 0.02f, Seed = 1 });
        // Attached before Boot so that the sink also receives what is logged while the scene
        // starts.
        if (log is not null) world.Log.AddSink(log);
        world.Scenes.Source = Loader;
        world.Scenes.SetBuildList(new[] { scene });
        world.Boot(0);
        return world;
    }

    public void Dispose()
    {
        // A file still in use must not fail a test that has passed; the folder is then left
        // behind.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static TypeRegistry MakeTypes()
    {
        var types = new TypeRegistry();
        types.AddAssembly(typeof(VorlaSDK.KTaskLib.TaskAsset).Assembly);
        types.AddAssembly(typeof(Vorla.Testing.RoutineHost).Assembly);
        types.AddAssembly(typeof(TaskContent).Assembly);
        return types;
    }
}
