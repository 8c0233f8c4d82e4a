/// <summary>One piece of music for <see cref="MusicTracks"/>: its name and the function that synthesises its samples.</summary>
/// <param name="Name">The track's name, unique in its set (e.g. "LevelLoop").</param>
/// <param name="Render">Returns the samples at <see cref="SoundSynth.SampleRate"/>; called once, off the main thread.</param>
public sealed record MusicRecipe(string Name, Func<float[]> Render);
