using System.Globalization;
using Engine;
using Engine.Scenes;

namespace App;

/// <summary>
/// The bot's play-through: every level of the build list from the first (or <c>--level K</c>) to
/// the last, in order, one line per level on the output and a last line with the levels won.
/// <para>A won level is left through its real next button. A lost level is reported as lost; the
/// bot then presses retry once and plays it again (that attempt is noted on the error stream and
/// does not change the count). If the retry is won too, next moves on as usual; if it is lost,
/// or the level could not be finished at all (timed out, no player), the play-through moves on
/// by itself through the level manager, as next would but without reporting a win, so every level
/// gets its line. A level that could not be loaded gets its line too, counts as not won, and is
/// left through the next-level button of the game's load-failure panel. After the last level the
/// game is asked to quit.</para>
/// </summary>
public sealed class PlayAllRun
{
    /// <summary>Retries the bot gets at a lost level before the play-through moves on.</summary>
    public const int RetriesPerLevel = 1;

    private readonly Bot _bot;
    private readonly World _world;
    private readonly TextWriter _out;
    private readonly TextWriter _error;
    private readonly List<BotAttempt> _results = new();
    private bool _quitOnNextScene;

    public PlayAllRun(Bot bot, World world, int levelCount, TextWriter output, TextWriter error)
    {
        _bot = bot ?? throw new ArgumentNullException(nameof(bot));
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _out = output ?? throw new ArgumentNullException(nameof(output));
        _error = error ?? throw new ArgumentNullException(nameof(error));
        ArgumentOutOfRangeException.ThrowIfNegative(levelCount);
        LevelCount = levelCount;
        bot.Decide = Decide;
        bot.SceneArrived += OnSceneArrived;
    }

    /// <summary>Levels the play-through plays.</summary>
    public int LevelCount { get; }

    /// <summary>The first attempt at each level played so far, in order.</summary>
    public IReadOnlyList<BotAttempt> Results => _results;

    public int Won => _results.Count(r => r.Won);

    public bool Finished { get; private set; }

    /// <summary>
    /// One level's line: <c>level 3 (level_03): won in 52.3 s, coins 14, dress BEAUTIFUL, richness
    /// 9 (lowest 2); 1080 m, 150 good, 40 bad, 2 fatal, 9 gates, 2 gaps, 6 pads, 0 carts, 0 winds, 0 catwalks, 3 rivals at
    /// 20-25 m/s; "Noon Parade"</c>
    /// (the richness at the result and the lowest on the way, then what the level holds and its
    /// name), or <c>level 3 (level_03): could not be loaded (scenes/level_03.json: $: …)</c>.
    /// </summary>
    public static string Line(BotAttempt attempt) => attempt.Outcome == BotOutcome.NotLoaded
        ? string.Create(CultureInfo.InvariantCulture, $"level {attempt.Level} ({attempt.Scene}): could not be loaded ({OneLine(attempt.Problem)})")
        : string.Create(CultureInfo.InvariantCulture,
            $"level {attempt.Level} ({attempt.Scene}): {(attempt.Won ? "won" : "lost")} in {attempt.Seconds:F1} s, coins {attempt.Coins}, dress {attempt.Dress}, "
            + $"richness {attempt.Richness:0.#} (lowest {attempt.LowestRichness:0.#}); {attempt.Facts}; \"{attempt.Facts.Name}\"");

    public static string Summary(int won, int levels) => string.Create(CultureInfo.InvariantCulture, $"levels won: {won}/{levels}");

    private void OnSceneArrived(Scene scene)
    {
        if (_quitOnNextScene) Finish();
    }

    private BotChoice Decide(BotAttempt attempt)
    {
        if (Finished) return BotChoice.Stop;
        if (attempt.Attempt == 1)
        {
            _results.Add(attempt);
            _out.WriteLine(Line(attempt));
            _out.Flush();
            if (attempt.Outcome is BotOutcome.TimedOut or BotOutcome.Unplayable)
                Note($"{Describe(attempt)}: {(attempt.Outcome == BotOutcome.TimedOut ? $"no result within {Bot.AttemptTimeLimitSeconds:F0} s of the first tap" : "the scene has no player")}; counted as lost.");
        }
        else
        {
            // Its coins went into the bank as well, so the play-through's bank adds up from these lines.
            Note(string.Create(CultureInfo.InvariantCulture, $"{Describe(attempt)}: retry {(attempt.Won ? "won" : "lost")} in {attempt.Seconds:F1} s, coins {attempt.Coins}."));
        }

        bool last = _results.Count >= LevelCount;
        if (attempt.Outcome == BotOutcome.NotLoaded)
        {
            if (!last) return BotChoice.Next;
            Finish();
            return BotChoice.Stop;
        }
        GameUI? ui = GameUI.Instance is { } hud && hud.World == _world ? hud : null;
        if (attempt.Won && ui is not null && ui.next.Exists())
        {
            // The last level's next button too, so its win is reported and stored as a player's would be.
            _quitOnNextScene = last;
            return BotChoice.Next;
        }
        if (attempt.Outcome == BotOutcome.Lost && attempt.Attempt <= RetriesPerLevel && ui is not null && ui.retry.Exists())
        {
            Note($"{Describe(attempt)}: lost; pressing retry.");
            return BotChoice.Retry;
        }
        if (last)
        {
            Finish();
            return BotChoice.Stop;
        }
        if (LevelManager.Instance is not { } levels || levels.World != _world)
        {
            Note($"{Describe(attempt)}: there is no level manager to move on with; the play-through ends here.");
            Finish();
            return BotChoice.Stop;
        }
        // Not through next: that would report a level that was not won as won.
        Note($"{Describe(attempt)}: moving on to the next level without the next button.");
        LevelManager.SkipToNextLevel();
        return BotChoice.Stop;
    }

    /// <summary>
    /// Called when the run stops: a play-through cut short (by <c>--frames</c> or a closed window)
    /// still ends with its levels-won line, counting the levels not reached as not won.
    /// </summary>
    public void End()
    {
        if (Finished) return;
        Note($"stopped after {_results.Count} of {LevelCount} level(s).");
        Finish();
    }

    private void Finish()
    {
        if (Finished) return;
        Finished = true;
        _quitOnNextScene = false;
        _out.WriteLine(Summary(Won, LevelCount));
        _out.Flush();
        _world.Quit();
    }

    private void Note(string text)
    {
        _error.WriteLine($"{RunwayRushGame.Name}: play-all: {text}");
        _error.Flush();
    }

    private static string OneLine(string? text) => (text ?? "no reason given").ReplaceLineEndings(" ");

    private static string Describe(BotAttempt a) => string.Create(CultureInfo.InvariantCulture, $"level {a.Level} ({a.Scene})");
}
