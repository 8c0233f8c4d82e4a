using System.Text.Json;
using Engine;

namespace Host.Recording;

/// <summary>
/// What a game adds to the recordings of its runs (<c>--record</c>, <c>--replay</c>); the host records
/// the seed, the front end, the content, the preferences, every frame's delta and input, and the
/// outcome's frames, scene, result changes and a digest of every object's placement. By default a
/// game adds nothing and its result is always <see cref="Running"/>.
/// </summary>
public class GameRecording
{
    /// <summary>The result word of a game that gives none.</summary>
    public const string Running = "running";

    /// <summary>Adds nothing.</summary>
    public static readonly GameRecording None = new();

    /// <summary>
    /// Writes the game's fields of the header: the options that shaped the start (a start level), and
    /// for the reader what else made the run. Called inside the header object, after the host's fields.
    /// </summary>
    /// <param name="writer">The writer, inside the header object.</param>
    /// <param name="options">The options of the recorded run.</param>
    public virtual void WriteHeader(Utf8JsonWriter writer, HostOptions options) { }

    /// <summary>
    /// Reads the game's fields of a header: checks them and returns <paramref name="options"/> with
    /// what the recording fixes (the options marked <see cref="GameOption.FixedByRecording"/> that
    /// change the start). Called when a recording is read, and again for the replay's options.
    /// </summary>
    /// <param name="header">An object with the game's fields of the header.</param>
    /// <param name="options">The options to add them to.</param>
    /// <exception cref="FormatException">A field is missing or out of range; the message says which, in the file's terms.</exception>
    /// <exception cref="KeyNotFoundException">A field is missing (told as an incomplete header).</exception>
    /// <exception cref="InvalidOperationException">A field has the wrong JSON type (told as an incomplete header).</exception>
    public virtual HostOptions ReadHeader(JsonElement header, HostOptions options) => options;

    /// <summary>A new probe of the result word for one run.</summary>
    public virtual IResultProbe CreateResultProbe() => new FixedResult(Running);

    /// <summary>The game's details of the outcome at the end of a run.</summary>
    /// <param name="world">The world at the end of the run.</param>
    public virtual IOutcomeDetails CaptureDetails(World world) => NoDetails.Instance;

    /// <summary>The game's details of the outcome read from an end line.</summary>
    /// <param name="outcome">The whole outcome object of the end line.</param>
    /// <exception cref="FormatException">The details are not the game's.</exception>
    /// <exception cref="KeyNotFoundException">A field is missing.</exception>
    /// <exception cref="InvalidOperationException">A field has the wrong JSON type.</exception>
    public virtual IOutcomeDetails ReadDetails(JsonElement outcome) => NoDetails.Instance;

    private sealed class FixedResult(string word) : IResultProbe
    {
        public string Read(World world) => word;
    }

    private sealed class NoDetails : IOutcomeDetails
    {
        public static readonly NoDetails Instance = new();

        public void Write(Utf8JsonWriter writer) { }

        public IReadOnlyList<OutcomeItem> CompareWith(IOutcomeDetails recorded) => [];
    }
}
