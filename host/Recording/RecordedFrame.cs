namespace Host.Recording;

/// <summary>One recorded frame: its unscaled delta as the engine saw it and the input changes latched in it.</summary>
/// <param name="Delta">The frame's unscaled delta in seconds.</param>
/// <param name="Ops">The input changes of the frame, in order.</param>
public readonly record struct RecordedFrame(float Delta, InputOp[] Ops);
