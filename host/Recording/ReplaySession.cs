using System.Globalization;
using Engine;
using Engine.Storage;
using Engine.Timing;

namespace Host.Recording;

/// <summary>
/// What <c>--record</c> and <c>--replay</c> add to a host run. The host opens it after parsing,
/// runs with its <see cref="Options"/> (a replay fixes the seed, level and frames) and
/// <see cref="Clock"/>, lets it prepare the data directory, attaches it before the boot and
/// finishes it after the front end ran.
/// </summary>
public sealed class ReplaySession : IDisposable
{
    // The preference file and the backup the store falls back on when it is damaged or missing.
    private static readonly string[] PreferenceFiles = [GameSession.PreferencesFileName, GameSession.PreferencesFileName + ".bak"];

    private readonly GameDescription _game;
    private readonly RunRecording? _recording;
    private readonly string _path;
    private IReadOnlyDictionary<string, string> _preferences = new Dictionary<string, string>();
    private ReplayScratch? _scratch;
    private RecordingWriter? _writer;
    private InputRecorder? _recorder;
    private InputPlayer? _player;
    private IReadOnlyList<string> _contentChanges = [];

    private ReplaySession(GameDescription game, HostOptions options, string path, RunRecording? recording)
    {
        _game = game;
        _path = path;
        _recording = recording;
        Options = recording is null
            ? options
            : game.Recording.ReadHeader(recording.Header.GameFields, options with { Seed = recording.Header.Seed, Frames = recording.Frames.Count });
        if (recording is not null) Clock = new ReplayClock(recording.Frames);
    }

    /// <summary>The options to run with.</summary>
    public HostOptions Options { get; }

    /// <summary>The clock of a replay; null when recording (the front end's own clock is recorded).</summary>
    public IClock? Clock { get; }

    /// <summary>Whether this is a replay rather than a recording.</summary>
    public bool IsReplay => _recording is not null;

    /// <summary>The session the options ask for, or null for a run that neither records nor replays.</summary>
    /// <param name="options">The command line.</param>
    /// <param name="game">The game.</param>
    /// <exception cref="HostFailure">The recording to replay cannot be read or is not one this build replays.</exception>
    public static ReplaySession? Open(HostOptions options, GameDescription game)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(game);
        if (options.Replay is string replay)
        {
            try
            {
                return new ReplaySession(game, options, replay, RunRecording.Load(replay, game));
            }
            catch (IOException e)
            {
                throw new HostFailure(ExitCodes.Usage, $"Cannot read the recording '{replay}': {e.Message}", e);
            }
            catch (FormatException e)
            {
                throw new HostFailure(ExitCodes.Usage, $"'{replay}' is not a recording this build can replay: {e.Message.TrimEnd('.')}.", e);
            }
        }
        return options.Record is string record ? new ReplaySession(game, options, record, null) : null;
    }

    /// <summary>
    /// A recording notes the preferences the run starts from. A replay starts from those in a data
    /// directory of its own: the given <c>--data-dir</c> if it is new or empty, else a scratch one.
    /// </summary>
    /// <param name="options">The options the run goes with.</param>
    /// <param name="environment">The process.</param>
    /// <exception cref="HostFailure">The data directory cannot be used.</exception>
    public HostOptions PrepareData(HostOptions options, HostEnvironment environment)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(environment);
        try
        {
            if (_recording is null)
            {
                string dir = DataDirectory.Resolve(options.DataDir, _game.DataDirectoryName, _game.DataDirectoryVariable, environment.GetEnvironment);
                var found = new SortedDictionary<string, string>(StringComparer.Ordinal);
                foreach (string name in PreferenceFiles)
                {
                    string file = Path.Combine(dir, name);
                    if (File.Exists(file)) found[name] = File.ReadAllText(file);
                }
                _preferences = found;
                return options;
            }

            string data;
            if (options.DataDir is string given)
            {
                data = Path.GetFullPath(given);
                if (Directory.Exists(data) && Directory.EnumerateFileSystemEntries(data).Any())
                    throw new HostFailure(ExitCodes.Usage, $"--replay starts from the recorded preferences, but the data directory '{data}' is not empty; give an empty or new directory with --data-dir, or none (nothing in it was touched).");
            }
            else
            {
                _scratch = ReplayScratch.Create(ReplayScratch.Root(_game));
                data = _scratch.Path;
            }
            try
            {
                Directory.CreateDirectory(data);
                foreach ((string name, string text) in _recording.Header.Preferences) File.WriteAllText(Path.Combine(data, name), text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new HostFailure(ExitCodes.Usage, $"Cannot put the recorded preferences into the data directory '{data}': {FileProblem.Describe(e)}.", e);
            }
            return options with { DataDir = data };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HostFailure(ExitCodes.Usage, e.Message, e);
        }
    }

    /// <summary>Adds the recorder or the player to the world, before the first scene loads.</summary>
    /// <param name="session">The run.</param>
    /// <param name="error">Standard error, for the warning about changed content.</param>
    /// <exception cref="HostFailure">The recording cannot be written.</exception>
    public void Attach(GameSession session, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(error);
        World world = session.World;
        _ = world.Input; // the input module exists before the modules placed around it
        var content = ContentIdentity.Of(session.ContentRoot);
        if (_recording is not null)
        {
            _contentChanges = content.ChangesSince(_recording.Header.Content);
            if (_contentChanges.Count > 0)
                error.WriteLine($"{_game.Name}: warning: the content differs from the one '{_path}' was recorded on ({string.Join(", ", _contentChanges)}); the replay may not match.");
            _player = world.AddModule(new InputPlayer(_recording.Frames, _game.Recording.CreateResultProbe()));
            return;
        }

        HostOptions o = session.Options;
        var header = new RecordingHeader(_game.Name, world.Random.Seed, o.Headless ? "headless" : "window", content, _preferences)
        {
            GameFields = RecordingHeader.FieldsOf(_game.Recording, o),
        };
        try
        {
            _writer = RecordingWriter.Create(_path, header, session.Files);
        }
        catch (IOException e)
        {
            throw new HostFailure(ExitCodes.Usage, $"Cannot write the recording '{_path}': {FileProblem.Describe(e, Path.GetFullPath(_path))}", e);
        }
        FileReports reports = session.Reports;
        _writer.Failed = problem => reports.Report(Engine.Diagnostics.LogLevel.Error, $"{problem}. The run goes on, but the recording is incomplete.");
        // A window on the virtual clock of a screenshot moment passes no focus or minimise on, so none is recorded.
        WindowSignals? signals = o.Headless || o.ScreenshotAt is not null ? null : WindowSignals.OfOpenWindow();
        _recorder = world.AddModule(new InputRecorder(_writer, signals, _game.Recording.CreateResultProbe()));
    }

    /// <summary>Ends the recording with the outcome, or compares the replay's outcome and prints the comparison.</summary>
    /// <param name="session">The run, ended.</param>
    /// <param name="output">Standard output, for the comparison.</param>
    /// <param name="error">Standard error, for a replay that differs.</param>
    /// <param name="code">The exit code so far.</param>
    /// <returns>The exit code: <paramref name="code"/>, or 1 when a replay differs or the recording is incomplete.</returns>
    public int Finish(GameSession session, TextWriter output, TextWriter error, int code)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        World world = session.World;
        if (_recorder is not null && _writer is not null)
        {
            RunOutcome outcome = RunOutcome.Capture(world, _recorder.Frames, _recorder.Results, _game.Recording);
            _writer.WriteEnd(outcome);
            _writer.Dispose();
            bool complete = _writer.Complete;
            _writer = null;
            // An incomplete recording was reported when it broke off; it cannot be replayed.
            if (!complete) return Math.Max(code, ExitCodes.Faulted);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"recorded {outcome.Frames} frames to {_path}: {outcome.Result} on {outcome.Scene}"));
            return code;
        }
        if (_player is null || _recording is null) return code;

        RunOutcome replayed = RunOutcome.Capture(world, _player.FramesPlayed, _player.Results, _game.Recording);
        if (_player.FramesPlayed < _recording.Frames.Count)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay: stopped after {_player.FramesPlayed} of {_recording.Frames.Count} recorded frames; nothing compared"));
            return code;
        }

        var items = new List<OutcomeItem>();
        string deltas = _player.FirstDeltaMismatch is var (frame, delta, recorded)
            ? string.Create(CultureInfo.InvariantCulture, $"frame {frame} ran {delta:R} s, recorded {recorded:R} s")
            : "as recorded";
        items.Add(new OutcomeItem("deltas", deltas, "as recorded"));
        items.AddRange(replayed.CompareWith(_recording.Outcome));
        foreach (OutcomeItem item in items)
            output.WriteLine(item.Same ? $"replay: {item.Name}: {item.Replayed}" : $"replay: {item.Name}: {item.Replayed} (recorded: {item.Recorded})");

        List<string> differing = items.Where(i => !i.Same).Select(i => i.Name).ToList();
        if (differing.Count == 0)
        {
            output.WriteLine($"replay: matches the recording {_path}");
            return code;
        }
        output.WriteLine($"replay: differs from the recording {_path} in {differing.Count} item(s)");
        string cause = _contentChanges.Count > 0
            ? $" The content changed since it was recorded ({string.Join(", ", _contentChanges)}): record it again."
            : "";
        error.WriteLine($"{_game.Name}: the replay of '{_path}' differs from the recording in: {string.Join(", ", differing)}.{cause}");
        return Math.Max(code, ExitCodes.Faulted);
    }

    /// <summary>Closes the recording and removes the replay's scratch folder.</summary>
    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
        _scratch?.Dispose();
        _scratch = null;
    }
}
