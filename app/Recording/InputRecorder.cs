using Engine;

namespace App.Recording;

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
    private readonly RunResult _result = new();
    private int _frame = -1;

    public InputRecorder(RecordingWriter writer, WindowSignals? signals)
    {
        _writer = writer;
        _signals = signals;
    }

    /// <summary>Just after the input module (order 0) latched the feed.</summary>
    public override int Order => 1;

    public int Frames => _frame + 1;

    public IReadOnlyList<ResultChange> Results => _result.Changes;

    protected override void PollInput()
    {
        _frame++;
        _ops.Clear();
        // Focus and minimise came before this frame's input, so they are replayed before it too.
        _signals?.Poll(_ops);
        _capture.Capture(World.Input.State, _ops);
        _writer.WriteFrame(World.Time.UnscaledDeltaTime, _ops);
    }

    protected override void EndOfFrame() => _result.Track(World, _frame);
}
