using Engine;

namespace Host.Recording;

/// <summary>
/// Records each frame right after the input module latched it: the frame's delta, the input changes
/// and (in a window) focus and minimise. Runs of frames are written as they come.
/// </summary>
public sealed class InputRecorder : EngineModule
{
    private readonly RecordingWriter _writer;
    private readonly WindowSignals? _signals;
    private readonly InputCapture _capture = new();
    private readonly List<InputOp> _ops = new(16);
    private readonly ResultTracker _result;
    private int _frame = -1;

    /// <summary>A recorder writing to <paramref name="writer"/>.</summary>
    /// <param name="writer">The recording file.</param>
    /// <param name="signals">The open window's focus and minimise, or null headless.</param>
    /// <param name="results">The game's result word, tracked at the end of each frame; a fixed word when null.</param>
    public InputRecorder(RecordingWriter writer, WindowSignals? signals, IResultProbe? results = null)
    {
        _writer = writer ?? throw new ArgumentNullException(nameof(writer));
        _signals = signals;
        _result = new ResultTracker(results ?? GameRecording.None.CreateResultProbe());
    }

    /// <summary>Just after the input module (order 0) latched the feed.</summary>
    public override int Order => 1;

    /// <summary>Frames recorded so far.</summary>
    public int Frames => _frame + 1;

    /// <summary>Each change of the result word so far.</summary>
    public IReadOnlyList<ResultChange> Results => _result.Changes;

    /// <summary>Writes the frame just latched.</summary>
    protected override void PollInput()
    {
        _frame++;
        _ops.Clear();
        // Focus and minimise came before this frame's input, so they are replayed before it too.
        _signals?.Poll(_ops);
        _capture.Capture(World.Input.State, _ops);
        _writer.WriteFrame(World.Time.UnscaledDeltaTime, _ops);
    }

    /// <summary>Tracks the result.</summary>
    protected override void EndOfFrame() => _result.Track(World, _frame);
}
