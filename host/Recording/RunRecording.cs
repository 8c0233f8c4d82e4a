using System.Text;
using System.Text.Json;

namespace Host.Recording;

/// <summary>
/// A recording read back: header, frames and outcome. The file is read line by line as a stream,
/// and runs of identical frames stay runs (<see cref="RecordedFrames"/>), so memory follows the
/// file's size, never the frame counts it claims.
/// </summary>
public sealed class RunRecording
{
    private RunRecording(RecordingHeader header, RecordedFrames frames, RunOutcome outcome)
    {
        Header = header;
        Frames = frames;
        Outcome = outcome;
    }

    /// <summary>How the run started.</summary>
    public RecordingHeader Header { get; }

    /// <summary>Every frame's delta and input.</summary>
    public RecordedFrames Frames { get; }

    /// <summary>How the run ended.</summary>
    public RunOutcome Outcome { get; }

    /// <summary>Reads the recording at <paramref name="path"/>, made by <paramref name="game"/>.</summary>
    /// <param name="path">The recording file.</param>
    /// <param name="game">The game, whose name the header carries and whose fields it reads.</param>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="FormatException">The file is not a complete recording this build can read; the message names the line.</exception>
    public static RunRecording Load(string path, GameDescription game)
    {
        ArgumentNullException.ThrowIfNull(game);
        try
        {
            using var reader = new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return Read(reader, game);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new IOException(e.Message, e);
        }
    }

    /// <summary>Reads a recording from <paramref name="reader"/>, made by <paramref name="game"/>.</summary>
    /// <param name="reader">The recording's text.</param>
    /// <param name="game">The game, whose name the header carries and whose fields it reads.</param>
    /// <exception cref="FormatException">The text is not a complete recording this build can read; the message names the line.</exception>
    public static RunRecording Read(TextReader reader, GameDescription game)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentNullException.ThrowIfNull(game);
        string? first = reader.ReadLine();
        if (string.IsNullOrEmpty(first)) throw new FormatException("it is empty");
        RecordingHeader header = Line(first, 1, e => RecordingHeader.Read(e, game));
        var frames = new RecordedFrames();
        int number = 1;
        for (string? line = reader.ReadLine(); line is not null; line = reader.ReadLine())
        {
            number++;
            if (line.Length == 0) continue;
            RunOutcome? outcome = Line(line, number, e => ReadFrameOrEnd(e, frames, game.Recording, header.Version));
            if (outcome is null) continue;
            int endLine = number;
            for (string? rest = reader.ReadLine(); rest is not null; rest = reader.ReadLine())
            {
                number++;
                if (rest.Length > 0) throw new FormatException($"line {number}: nothing may follow the end line");
            }
            if (outcome.Frames != frames.Count)
                throw new FormatException($"line {endLine}: the end line counts {outcome.Frames} frames, but the file holds {frames.Count}");
            return new RunRecording(header, frames, outcome);
        }
        throw new FormatException("it has no end line: the recorded run did not finish");
    }

    private static T Line<T>(string text, int number, Func<JsonElement, T> read)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            return read(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            throw new FormatException($"line {number}: {e.Message}", e);
        }
    }

    private static RunOutcome? ReadFrameOrEnd(JsonElement e, RecordedFrames frames, GameRecording game, int version)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("a frame line is an object");
        if (e.TryGetProperty("end", out JsonElement end)) return RunOutcome.Read(end, game);
        float delta = e.GetProperty("dt").GetSingle();
        if (!(delta >= 0f) || !float.IsFinite(delta)) throw new FormatException($"a frame's delta must be 0 or more and finite, not {delta}");
        InputOp[] ops = [];
        if (e.TryGetProperty("in", out JsonElement input))
        {
            ops = new InputOp[input.GetArrayLength()];
            int k = 0;
            foreach (JsonElement op in input.EnumerateArray()) ops[k++] = RecordingFormat.ReadOp(op, version);
        }
        int count = 1;
        if (e.TryGetProperty("n", out JsonElement n))
        {
            count = RecordingFormat.WholeNumber(n, "a repeat count");
            if (count < 1) throw new FormatException($"a repeat count is 1 or more, not {count}");
            if (ops.Length > 0) throw new FormatException("only frames without input changes repeat");
        }
        // The end line counts frames in a 32-bit integer: no recording holds more.
        if (count > int.MaxValue - frames.Count)
            throw new FormatException($"the frames add up past {int.MaxValue}, more than a recording can hold");
        frames.Add(new RecordedFrame(delta, ops), count);
        return null;
    }
}
