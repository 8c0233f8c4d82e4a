using System.Diagnostics;
using System.Globalization;
using System.Text;
using App;
using Host;
using Engine.Timing;

namespace Bench;

/// <summary>
/// Leaks over a long session: the levels of the build list visited many times in one world by the
/// bots (see <see cref="SoakRun"/>), in the level manager's order, about two loads per visit. Per
/// window of loads (<c>--window</c>, one round of the levels by default) one line with the counts
/// at the window's last load, each followed by its largest change over the window from the same
/// scene reached the same way in the second play (the first play fills the caches: the templates
/// the loader keeps for cloning are made on first use); objects, behaviours, routines and listeners
/// must not change at all. Then the heap of the window against the same scenes' first loads after
/// the first round: every level's first visit leaves behind what the game keeps for that level, so
/// the heap rises through the whole first round without anything leaking. The last line,
/// <c>soak_growth</c>, is that heap ratio for the last window.
/// </summary>
public sealed class SoakBench : IBenchmarkWithOptions
{
    public const int DefaultPlays = 25;

    /// <summary>Loads per visit when nothing goes wrong: the straight bot's defeat, then the retry the smart bot wins.</summary>
    public const int LoadsPerVisit = 2;

    public const double GrowthGoal = 1.05;

    public string Name => "soak";

    public string Description => "25 level visits per level of the build list (wins, deaths, retries): object, listener and heap growth";

    public string Options => "[--plays N] [--levels N] [--window N]";

    public int Run(TextWriter output) => Run(output, Array.Empty<string>());

    public int Run(TextWriter output, IReadOnlyList<string> options)
    {
        Dictionary<string, int>? values = BenchOptions.ParseInts(Name, options, 1, "--plays", "--levels", "--window");
        if (values is null) return 2;
        ContentSearch search = ContentLocator.Find(Directory.GetCurrentDirectory(), AppContext.BaseDirectory);
        if (!search.Found)
        {
            Console.Error.WriteLine(ContentLocator.Describe(search));
            return 2;
        }
        string dataDir = Path.Combine(Path.GetTempPath(), "runwayrush-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            GameSession session;
            try
            {
                session = Open(search.ContentRoot!, dataDir, values.GetValueOrDefault("--levels"), Console.Error);
            }
            catch (HostFailure e)
            {
                Console.Error.WriteLine($"bench: {e.Message}");
                return 2;
            }
            int levels = session.World.Scenes.SceneCountInBuild - 1;
            int plays = values.GetValueOrDefault("--plays", DefaultPlays);
            var run = new SoakRun(session, plays * levels);
            int window = values.GetValueOrDefault("--window", DefaultWindow(levels));
            var report = new SoakReport(output, window, levels);
            run.Loaded += report.Add;
            output.WriteLine($"soak: {levels} level(s) x {plays} play(s); each visit: the straight bot loses and presses retry, the smart bot wins and presses next; counts {SoakRun.SampleFrame} frames after each load");
            output.Flush();
            long start = Stopwatch.GetTimestamp();
            try
            {
                run.Run();
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine($"bench: {e.Message}");
                return 1;
            }
            double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            report.Finish(run, session, wall);
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Loads per report line unless <c>--window</c> says otherwise: one round, every level once.</summary>
    public static int DefaultWindow(int levels) => LoadsPerVisit * levels;

    /// <summary>A headless session on the virtual clock; with <paramref name="levels"/> above 0 the build list is cut to that many levels.</summary>
    public static GameSession Open(string contentRoot, string dataDir, int levels, TextWriter log)
    {
        var environment = new HostEnvironment
        {
            CurrentDirectory = Directory.GetCurrentDirectory(),
            ExecutableDirectory = AppContext.BaseDirectory,
            Out = TextWriter.Null,
            Error = log,
            GetEnvironment = _ => null,
        };
        var options = new HostOptions { Headless = true, DataDir = dataDir };
        GameSession session = GameSession.Open(RunwayRushGame.Description, options, contentRoot, new VirtualClock(HeadlessFrontEnd.FrameSeconds), environment);
        if (levels > 0 && levels + 1 < session.BuildList.Count) session.World.Scenes.SetBuildList(session.BuildList.Take(levels + 1));
        return session;
    }

    /// <summary>
    /// The heap of <paramref name="window"/> over the heap of the same scenes, reached the same way,
    /// at their first load after the first round (the first <paramref name="firstRound"/> visits).
    /// Loads of the first round are left out; NaN when the window holds no other.
    /// </summary>
    public static double Growth(IReadOnlyList<SoakLoad> all, IReadOnlyList<SoakLoad> window, int firstRound)
    {
        double now = 0, then = 0;
        foreach (SoakLoad load in window)
        {
            if (load.Visit < firstRound) continue;
            SoakLoad reference = load;
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i].Visit < firstRound || !SameKey(all[i], load)) continue;
                reference = all[i];
                break;
            }
            now += load.Counts.HeapBytes;
            then += reference.Counts.HeapBytes;
        }
        return then > 0 ? now / then : double.NaN;
    }

    /// <summary>
    /// Per count, the largest change over <paramref name="window"/> from <see cref="Baseline"/>
    /// (0 for loads of the first play, which are their own baseline).
    /// </summary>
    public static Dictionary<string, int> Changes(IReadOnlyList<SoakLoad> all, IReadOnlyList<SoakLoad> window)
    {
        var changes = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (SoakLoad load in window)
        {
            SoakLoad first = Baseline(all, load);
            using IEnumerator<(string Name, int Value)> baseline = first.Counts.Named().GetEnumerator();
            foreach ((string name, int value) in load.Counts.Named())
            {
                baseline.MoveNext();
                int change = value - baseline.Current.Value;
                if (!changes.TryGetValue(name, out int kept) || Math.Abs(change) > Math.Abs(kept)) changes[name] = change;
            }
        }
        return changes;
    }

    /// <summary>The second load of the same scene reached the same way, or the load itself while there is none before it.</summary>
    public static SoakLoad Baseline(IReadOnlyList<SoakLoad> all, SoakLoad load)
    {
        int seen = 0;
        for (int i = 0; i < all.Count && all[i].Number <= load.Number; i++)
        {
            if (!SameKey(all[i], load)) continue;
            if (++seen == 2) return all[i];
        }
        return load;
    }

    private static bool SameKey(SoakLoad a, SoakLoad b) => a.Scene == b.Scene && a.Arrival == b.Arrival;

    private sealed class SoakReport
    {
        private readonly TextWriter _out;
        private readonly int _size;
        private readonly int _firstRound;
        private readonly List<SoakLoad> _loads = new();
        private readonly List<SoakLoad> _window = new();
        private bool _flat = true;
        private double _growth = double.NaN;

        public SoakReport(TextWriter output, int size, int firstRound)
        {
            _out = output;
            _size = size;
            _firstRound = firstRound;
        }

        public void Add(SoakLoad load)
        {
            _loads.Add(load);
            _window.Add(load);
            if (_window.Count == _size) Flush();
        }

        public void Finish(SoakRun run, GameSession session, double wallSeconds)
        {
            if (_window.Count > 0) Flush();
            var c = CultureInfo.InvariantCulture;
            _out.WriteLine(string.Create(c, $"soak_loads={_loads.Count} visits={run.Visits} wins={run.Wins} losses={run.Losses} moved_on={run.MovedOn} frames={run.Frames} simulated_s={run.Frames * HeadlessFrontEnd.FrameSeconds:F0} wall_s={wallSeconds:F1} errors={session.Counter.Errors} exceptions={session.Counter.Exceptions}"));
            _out.WriteLine($"soak_counts_flat={(_flat ? "yes" : "no")}");
            bool measured = !double.IsNaN(_growth);
            _out.WriteLine(string.Create(c, $"soak_goal={(!measured ? "unmeasured" : _flat && _growth <= GrowthGoal ? "met" : "missed")} (counts flat, growth at most {GrowthGoal:F2})"));
            _out.WriteLine(measured ? string.Create(c, $"soak_growth={_growth:F3}") : "soak_growth=n/a (no load after the first round of the levels)");
            _out.Flush();
        }

        private void Flush()
        {
            SoakLoad last = _window[^1];
            Dictionary<string, int> changes = Changes(_loads, _window);
            _growth = Growth(_loads, _window, _firstRound);
            double heap = _window.Average(l => (double)l.Counts.HeapBytes);
            var line = new StringBuilder();
            var c = CultureInfo.InvariantCulture;
            line.Append(c, $"loads={last.Number} scene={last.Scene}{(last.Arrival == SoakArrival.Retried ? "(retry)" : "")}");
            foreach ((string name, int value) in last.Counts.Named())
            {
                int change = changes[name];
                if (change != 0) _flat = false;
                line.Append(c, $" {name}={value}({change:+0;-0;+0})");
            }
            line.Append(c, $" heap_mb={heap / (1024 * 1024):F1}");
            line.Append(double.IsNaN(_growth) ? "(first round)" : string.Create(c, $"(x{_growth:F3})"));
            _out.WriteLine(line.ToString());
            _out.Flush();
            _window.Clear();
        }
    }
}
