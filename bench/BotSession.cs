using App;
using Host;
using Engine.Timing;

namespace Bench;

/// <summary>Opens a level with the smart bot playing on a virtual 60 Hz clock, its output thrown away.</summary>
public static class BotSession
{
    public static GameSession Open(string contentRoot, string dataDir, int level, bool headless)
    {
        var environment = new HostEnvironment
        {
            CurrentDirectory = Directory.GetCurrentDirectory(),
            ExecutableDirectory = AppContext.BaseDirectory,
            Out = TextWriter.Null,
            Error = TextWriter.Null,
            GetEnvironment = _ => null,
        };
        var options = new HostOptions { Headless = headless, DataDir = dataDir }.With(RunnerOptions.Bot, BotMode.Smart).With(RunnerOptions.Level, level);
        return GameSession.Open(RunwayRushGame.Description, options, contentRoot, new VirtualClock(HeadlessFrontEnd.FrameSeconds), environment);
    }
}
