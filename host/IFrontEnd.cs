using Engine.Timing;

namespace Host;

/// <summary>
/// What drives a booted game: the headless runner, or a window that draws the world and feeds it
/// input. The host builds the session on the front end's clock, lets it attach its modules, boots
/// the first scene, then hands over until the run ends.
/// </summary>
public interface IFrontEnd
{
    /// <summary>The clock the world runs on (virtual headless, real for a window).</summary>
    IClock CreateClock();

    /// <summary>Called after the world and content exist and before the first scene loads (add modules here).</summary>
    /// <param name="session">The run.</param>
    void BeforeBoot(GameSession session) { }

    /// <summary>Steps the world until the run ends and returns the process exit code.</summary>
    /// <param name="session">The booted run.</param>
    int Run(GameSession session);
}
