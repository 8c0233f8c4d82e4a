using Engine;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Timing;

namespace Game.Tests.Content;

/// <summary>
/// The repository's own content folder read the way the game reads it (types of the engine, the SDK
/// and the game), with a fresh world per test whose log is recorded.
/// </summary>
internal sealed class CharacterContent
{
    public static readonly string[] RunnerTemplates =
    [
        "templates/characters/runner.json",
        "templates/characters/rival_amber.json",
        "templates/characters/rival_jade.json",
        "templates/characters/rival_violet.json",
    ];

    public const string WalkerTemplate = "templates/characters/walker.json";

    public static readonly string[] OutfitStates = ["UGLY", "DECENT", "BEAUTIFUL", "PARTYMODE"];

    public CharacterContent()
    {
        World = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0), FixedDeltaTime = 0.02f, Seed = 1 });
        World.Log.AddSink(Log);
        World.Log.AddErrorSink(Errors);
        var types = new TypeRegistry();
        types.AddAssembly(typeof(VorlaSDK.SystemManager).Assembly);
        types.AddAssembly(typeof(DressChanger).Assembly);
        Loader = new ContentLoader(Root, World.Log, types) { TemplateWorld = World };
    }

    /// <summary>The repository's content folder.</summary>
    public static string Root { get; } = FindContent();

    public World World { get; }

    public ContentLoader Loader { get; }

    public MemoryLogSink Log { get; } = new();

    public MemoryLogSink Errors { get; } = new();

    /// <summary>An active copy of a template's kept instance, placed at the origin and not yet animated.</summary>
    public SceneObject Place(string template)
    {
        SceneObject kept = Loader.LoadTemplate(World, template);
        return World.Clone(kept, null);
    }

    /// <summary>Shows only the given outfit group of a runner.</summary>
    public static void Wear(SceneObject runner, string state)
    {
        foreach (string s in OutfitStates) Outfit(runner, s).SetActive(s == state);
    }

    public static SceneObject Outfit(SceneObject runner, string state)
        => runner.Transform.Find("Body/Outfit_" + state)?.SceneObject
            ?? throw new Xunit.Sdk.XunitException($"{runner.Name} has no outfit group Body/Outfit_{state}");

    public static Engine.Mathematics.Bounds Bounds(SceneObject model)
    {
        Assert.True(RendererSearch.TryGetCombinedBounds(model.Transform, out Engine.Mathematics.Bounds bounds), $"{model.Name} draws nothing");
        return bounds;
    }

    public static IEnumerable<string> ClipFiles(string folder)
        => Directory.EnumerateFiles(Path.Combine(Root, "clips", folder), "*.json").Select(f => $"clips/{folder}/{Path.GetFileName(f)}").Order(StringComparer.Ordinal);

    private static string FindContent()
    {
        for (string? d = AppContext.BaseDirectory; d is not null; d = Path.GetDirectoryName(d.TrimEnd(Path.DirectorySeparatorChar)))
        {
            if (File.Exists(Path.Combine(d, "RunwayRush.slnx"))) return Path.Combine(d, "content");
        }
        throw new InvalidOperationException("the repository (RunwayRush.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
