namespace App.Tests.Bot;

/// <summary>
/// A content folder for bot runs in a temp directory: the boot scene with the systems, the level
/// manager and the input hub, then the given <see cref="BotTrack"/> levels as level_01, level_02, …
/// </summary>
public sealed class BotContent : IDisposable
{
    private const string Boot =
        """
        {"objects": [
          {"id": "boot", "name": "Boot", "components": [
            {"type": "LevelManager", "id": "levels"},
            {"type": "SDKAnalyticsControl", "fields": {"man": {"ref": "levels"}}}
          ]},
          {"name": "SystemManager", "components": [{"type": "SystemManager"}]},
          {"name": "ActorManager", "components": [{"type": "ActorManager", "fields": {"persistAcrossScenes": true}}]},
          {"name": "Input", "components": [{"type": "VInput", "fields": {"persistAcrossScenes": true, "inputs": [{"asset": "assets/runner_input.json"}]}}]}
        ]}
        """;

    private readonly TempDirectory _root = new();

    public BotContent(params BotTrack[] levels)
    {
        Tree = _root.Dir("tree");
        var names = new List<string> { "boot" };
        for (int i = 0; i < levels.Length; i++)
        {
            string name = $"level_{i + 1:00}";
            names.Add(name);
            Write($"scenes/{name}.json", levels[i].ToJson());
        }
        Write("build.json", $$"""{"scenes": [{{string.Join(", ", names.Select(n => $"\"{n}\""))}}]}""");
        Write("project.json",
            """
            {"layers": {"8": "Ground", "9": "Runner", "10": "Pickup", "11": "Side", "13": "Trampoline", "14": "FallZone", "15": "Hazard"},
             "ignoredLayerPairs": [["Runner", "Runner"], ["Runner", "Hazard"]], "gravity": [0, -9.81, 0], "fixedDeltaTime": 0.02}
            """);
        Write("scenes/boot.json", Boot);
        Write("assets/runner_input.json", """{"type": "RunnerInputModule"}""");
        Write("assets/shuttle.json", """{"type": "ShuttleMovement", "fields": {"speed": 3}}""");
        Write("assets/coin.json", """{"type": "PickableStatTag", "fields": {"pName": "coin"}}""");
        Write("assets/tags/player.json", """{"type": "ActorTag", "fields": {"tagName": "Player", "isPlayer": true}}""");
    }

    /// <summary>The directory that holds <c>content/</c>.</summary>
    public string Tree { get; }

    /// <summary>A new, not yet existing data directory for one run.</summary>
    public string NewDataDir() => Path.Combine(_root.Path, "data-" + Guid.NewGuid().ToString("N"));

    public void Write(string relative, string text) => _root.Write(Path.Combine("tree", "content", relative), text);

    /// <summary>Runs the host from inside the tree with a fresh data directory.</summary>
    public HostRun Run(string commandLine, string? dataDir = null)
    {
        string[] args = [.. commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries), "--data-dir", dataDir ?? NewDataDir()];
        return HostRun.Start(args, Tree, HostRun.EmptyDirectory());
    }

    public void Dispose() => _root.Dispose();
}
