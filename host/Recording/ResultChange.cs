namespace Host.Recording;

/// <summary>The frame (from 0) whose end first showed <see cref="Result"/> in <see cref="Scene"/>.</summary>
/// <param name="Frame">The frame, counted from 0.</param>
/// <param name="Scene">The active scene's name.</param>
/// <param name="Result">The game's word for where the run stood (<see cref="IResultProbe"/>).</param>
public sealed record ResultChange(int Frame, string Scene, string Result);
