namespace Engine.Audio;

/// <summary>
/// What the music should be doing this frame (<see cref="IAudioOutput.UpdateMusic"/>): a track, where
/// in it the game's clock stands, how loud, and whether it plays. The game keeps the position on its
/// own clock, so the same cue sequence gives the same music on any machine; the backend follows it.
/// </summary>
/// <param name="Track">The track, or null for no music.</param>
/// <param name="Position">Seconds into the track; kept inside it by the caller (a looping track wraps).</param>
/// <param name="Volume">0 to 1 (clamped).</param>
/// <param name="Playing">False holds the track where it is (paused).</param>
/// <param name="Loop">Whether the track starts again at its end.</param>
public readonly record struct MusicCue(SampleBuffer? Track, double Position, float Volume, bool Playing, bool Loop)
{
    /// <summary>No music.</summary>
    public static MusicCue Silence => default;
}
