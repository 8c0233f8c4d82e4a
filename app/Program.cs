using Host;

namespace App;

/// <summary>Runway Rush on the host: the game describes itself and the host runs it.</summary>
public static class Program
{
    /// <summary>Runs the game; see the README's command line for the options, commands and exit codes.</summary>
    public static int Main(string[] args) => GameHost.Main(RunwayRushGame.Description, args);
}
