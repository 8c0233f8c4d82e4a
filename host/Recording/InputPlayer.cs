using Engine;
using Engine.Input;

namespace Host.Recording;

/// <summary>
/// Plays a recording's input back: before the input module latches a frame, the feed is emptied
/// (a window's own input takes no part) and the frame's recorded changes are written into it.
/// Focus and minimise are told to behaviours at the end of the frame before, where they came
/// between two frames. Each frame's delta is checked against the recorded one.
/// </summary>
public sealed class InputPlayer : EngineModule
{
    private readonly IReadOnlyList<RecordedFrame> _frames;
    private readonly ResultTracker _result;
    private int _frame = -1;

    /// <summary>A player of <paramref name="frames"/>.</summary>
    /// <param name="frames">The recording's frames.</param>
    /// <param name="results">The game's result word, tracked at the end of each frame; a fixed word when null.</param>
    public InputPlayer(IReadOnlyList<RecordedFrame> frames, IResultProbe? results = null)
    {
        _frames = frames ?? throw new ArgumentNullException(nameof(frames));
        _result = new ResultTracker(results ?? GameRecording.None.CreateResultProbe());
    }

    /// <summary>Before everything else that writes input (the bot is at -100), then the input module (0) latches.</summary>
    public override int Order => -200;

    /// <summary>Recorded frames played so far.</summary>
    public int FramesPlayed => Math.Min(_frame + 1, _frames.Count);

    /// <summary>Each change of the result word in the frames played.</summary>
    public IReadOnlyList<ResultChange> Results => _result.Changes;

    /// <summary>The first frame whose delta was not the recorded one, or null.</summary>
    public (int Frame, float Delta, float Recorded)? FirstDeltaMismatch { get; private set; }

    /// <summary>Writes the frame's recorded input into an emptied feed.</summary>
    protected override void PollInput()
    {
        _frame++;
        if (_frame >= _frames.Count) return;
        RecordedFrame frame = _frames[_frame];
        float delta = World.Time.UnscaledDeltaTime;
        if (FirstDeltaMismatch is null && !delta.Equals(frame.Delta)) FirstDeltaMismatch = (_frame, delta, frame.Delta);
        if (_frame == 0) ApplyApplicationEvents(frame);

        InputFeed feed = World.Input.Feed;
        feed.ClearPending();
        foreach (InputOp op in frame.Ops)
        {
            switch (op.Kind)
            {
                case InputOpKind.Screen: feed.SetScreenSize(op.Code, (int)op.Y); break;
                case InputOpKind.Pointer: feed.SetPointer(op.X, op.Y); break;
                case InputOpKind.Press: feed.PressButton(op.Code); break;
                case InputOpKind.Release: feed.ReleaseButton(op.Code); break;
                case InputOpKind.KeyDown: feed.PressKey((KeyCode)op.Code); break;
                case InputOpKind.KeyUp: feed.ReleaseKey((KeyCode)op.Code); break;
                case InputOpKind.Begin: feed.BeginTouch(op.Code, new(op.X, op.Y)); break;
                case InputOpKind.Move: feed.MoveTouch(op.Code, new(op.X, op.Y)); break;
                case InputOpKind.End: feed.EndTouch(op.Code); break;
                case InputOpKind.Cancel: feed.CancelTouch(op.Code); break;
                case InputOpKind.PadConnect: feed.ConnectGamepad(op.Code); break;
                case InputOpKind.PadDisconnect: feed.DisconnectGamepad(op.Code); break;
                case InputOpKind.PadDown: feed.PressGamepadButton(op.Code, (GamepadButton)op.Detail); break;
                case InputOpKind.PadUp: feed.ReleaseGamepadButton(op.Code, (GamepadButton)op.Detail); break;
                case InputOpKind.PadAxis: feed.SetGamepadAxis(op.Code, (GamepadAxis)op.Detail, op.X); break;
            }
        }
    }

    /// <summary>Tracks the result and tells behaviours the focus and minimise that came before the next frame.</summary>
    protected override void EndOfFrame()
    {
        if (_frame >= _frames.Count) return;
        _result.Track(World, _frame);
        if (_frame + 1 < _frames.Count) ApplyApplicationEvents(_frames[_frame + 1]);
    }

    private void ApplyApplicationEvents(RecordedFrame frame)
    {
        foreach (InputOp op in frame.Ops)
        {
            if (op.Kind == InputOpKind.Focus) World.SetApplicationFocus(op.Code != 0);
            else if (op.Kind == InputOpKind.Pause) World.SetApplicationPaused(op.Code != 0);
        }
    }
}
