using Host;

namespace CoinCollector;

/// <summary>
/// The game, described to the host. The host gives it the command line (run with <c>--help</c>),
/// finds <c>content/</c> beside the executable, keeps its data directory and log, and runs it in a
/// window or headless (<c>--headless --frames 300</c>).
/// </summary>
public static class Program
{
    /// <summary>The game's names and the assemblies whose classes its content names.</summary>
    public static GameDescription Description { get; } = new()
    {
        Name = "CoinCollector",
        EnvironmentPrefix = "COINCOLLECTOR_",
        WindowTitle = "Coin Collector",
        DataDirectoryName = "CoinCollector",
        ContentAssemblies = [typeof(VorlaSDK.Actor).Assembly, typeof(Program).Assembly],
        Hooks = new RoundHooks(),
    };

    /// <summary>Runs the game.</summary>
    public static int Main(string[] args) => GameHost.Main(Description, args);
}
