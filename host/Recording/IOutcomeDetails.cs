using System.Text.Json;

namespace Host.Recording;

/// <summary>
/// What the game adds to a run's outcome (its runners, their scores): written into the recording's
/// end line and compared item by item on replay. Made by <see cref="GameRecording.CaptureDetails"/>
/// at the end of a run and by <see cref="GameRecording.ReadDetails"/> from a file.
/// </summary>
public interface IOutcomeDetails
{
    /// <summary>Writes its properties into the end line's outcome object, after the result changes.</summary>
    /// <param name="writer">The writer, inside the outcome object.</param>
    void Write(Utf8JsonWriter writer);

    /// <summary>The items compared on replay, this (the replay's) against <paramref name="recorded"/>; listed between the result changes and the world digest.</summary>
    /// <param name="recorded">The recording's details, read by the same game.</param>
    IReadOnlyList<OutcomeItem> CompareWith(IOutcomeDetails recorded);
}
