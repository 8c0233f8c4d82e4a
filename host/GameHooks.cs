using Engine;

namespace Host;

/// <summary>
/// Where a game joins a host run, in the order the host calls them. Every hook does nothing by
/// default; a game overrides those it needs and gives an instance as <see cref="GameDescription.Hooks"/>.
/// <list type="number">
/// <item><see cref="CheckOptions"/> once the command line is read;</item>
/// <item><see cref="CheckStart"/> before anything is opened;</item>
/// <item><see cref="CheckBuildList"/> once the content's build list is known;</item>
/// <item><see cref="Opened"/> when the session is open, nothing loaded yet;</item>
/// <item><see cref="Attach"/> before the first scene loads, after the front end's own modules;</item>
/// <item><see cref="Booting"/> and <see cref="Booted"/> around the load of the boot scene.</item>
/// </list>
/// Then the front end steps the world; <see cref="GameSession.RunEnded"/> tells when it stopped.
/// </summary>
public class GameHooks
{
    /// <summary>Hooks that do nothing.</summary>
    public static readonly GameHooks None = new();

    /// <summary>
    /// Frames a result is shown before <c>--screenshot-at result</c> takes its picture: long enough
    /// for it to have settled on screen (a panel's slide-in).
    /// </summary>
    public virtual int ResultScreenshotFrames => 26;

    /// <summary>Refuses combinations of the game's options once the command line is read.</summary>
    /// <param name="options">The options read.</param>
    /// <exception cref="UsageException">The options do not go together; ends the run with exit code 2.</exception>
    public virtual void CheckOptions(HostOptions options) { }

    /// <summary>Refuses a start before the data directory is prepared and the session opened (nothing is touched yet).</summary>
    /// <param name="options">The options the run goes with (a replay's, for a replay).</param>
    /// <param name="environment">The process.</param>
    /// <exception cref="HostFailure">The run cannot start.</exception>
    public virtual void CheckStart(HostOptions options, HostEnvironment environment) { }

    /// <summary>Refuses options that the content's build list cannot serve, before the data directory is read.</summary>
    /// <param name="options">The options the run goes with.</param>
    /// <param name="buildList">The content's scenes, in build order.</param>
    /// <exception cref="HostFailure">The run cannot start.</exception>
    public virtual void CheckBuildList(HostOptions options, IReadOnlyList<string> buildList) { }

    /// <summary>The session is open: world, content, log and preferences exist, no scene is loaded. Attach services here.</summary>
    /// <param name="session">The run.</param>
    public virtual void Opened(GameSession session) { }

    /// <summary>Before the first scene loads: add the game's own modules (a bot, debugging keys).</summary>
    /// <param name="session">The run.</param>
    /// <exception cref="HostFailure">The run cannot start.</exception>
    public virtual void Attach(GameSession session) { }

    /// <summary>Right before the boot scene loads.</summary>
    /// <param name="session">The run.</param>
    public virtual void Booting(GameSession session) { }

    /// <summary>Right after the boot scene loaded, before the first frame.</summary>
    /// <param name="session">The run.</param>
    public virtual void Booted(GameSession session) { }

    /// <summary>
    /// Fields the game adds to the end of the headless summary line, each written <c>name=value</c>
    /// after the host's own, e.g. where the game stands and its score. None by default.
    /// </summary>
    /// <param name="world">The world at the end of the run.</param>
    /// <returns>Names and values, each one word without spaces or '='; no name of the host's own fields.</returns>
    public virtual IReadOnlyList<KeyValuePair<string, string>> SummaryFields(World world) => [];

    /// <summary>Whether the game shows its result now (a won or lost panel), for <c>--screenshot-at result</c>.</summary>
    /// <param name="world">The world just stepped.</param>
    public virtual bool IsResultShown(World world) => false;
}
