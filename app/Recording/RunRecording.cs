/*
 * Loads a recording and checks it as a whole before a replay uses it. Load reads the lines and
 * Parse walks them in order: the header, the frames, then the end line, which must close the file.
 * Line parses one JSON line and puts its number on any error, while ReadFrameOrEnd either adds
 * frames to the shared list or returns the outcome.
 */
using System.Text;
using System.Text.Json;

namespace App.Recording;

/// <summary>A recording read back whole: header, frames (runs of identical frames expanded) and outcome.</summary>
public sealed class RunRecording
{
    private RunRecording(RecordingHeader header, IReadOnlyList<RecordedFrame> frames, RunOutcome outcome)
    {
        Header = header;
        Frames = frames;
        Outcome = outcome;
    }

    public RecordingHeader Header { get; }

    public IReadOnlyList<RecordedFrame> Frames { get; }

    public RunOutcome Outcome { get; }

    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="FormatException">The file is not a complete recording this build can read; the message names the line.</exception>
    public static RunRecording Load(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // Callers then need to handle only IOException and FormatException, as
            // ReplaySession.Open does.
            throw new IOException(e.Message, e);
        }
        return Parse(lines);
    }

    /// <inheritdoc cref="Load"/>
    public static RunRecording Parse(IReadOnlyList<string> lines)
    {
        // The header must be on the very first line; blank lines are skipped only after it.
        if (lines.Count == 0 || lines[0].Length == 0) throw new FormatException("it is empty");
        RecordingHeader header = Line(lines, 0, RecordingHeader.Read);
        var frames = new List<RecordedFrame>();
        for (int i = 1; i < lines.Count; i++)
        {
            if (lines[i].Length == 0) continue;
            // Null means a frame line, whose frames were added to the list as a side effect.
            RunOutcome? outcome = Line(lines, i, e => ReadFrameOrEnd(e, frames));
            if (outcome is null) continue;
            // Blank lines may still follow. The index starts at 0, so the end line is number i + 1
            // and the one after it i + 2.
            if (lines.Skip(i + 1).Any(l => l.Length > 0)) throw new FormatException($"line {i + 2}: nothing may follow the end line");
            // Compares expanded frames, not lines: one line with "n" 3 and one with input make 4.
            if (outcome.Frames != frames.Count)
                throw new FormatException($"line {i + 1}: the end line counts {outcome.Frames} frames, but the file holds {frames.Count}");
            return new RunRecording(header, frames, outcome);
        }
        throw new FormatException("it has no end line: the recorded run did not finish");
    }

    private static T Line<T>(IReadOnlyList<string> lines, int index, Func<JsonElement, T> read)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(lines[index]);
            // The document is disposed on return, so the reader must take its values out and not
            // keep the element.
            return read(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            throw new FormatException($"line {index + 1}: {e.Message}", e);
        }
    }

    private static RunOutcome? ReadFrameOrEnd(JsonElement e, List<RecordedFrame> frames)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("a frame line is an object");
        if (e.TryGetProperty("end", out JsonElement end)) return RunOutcome.Read(end);
        float delta = e.GetProperty("dt").GetSingle();
        // The negated test also refuses NaN, which a plain "less than 0" would let through.
        if (!(delta >= 0f) || !float.IsFinite(delta)) throw new FormatException($"a frame's delta must be 0 or more and finite, not {delta}");
        InputOp[] ops = [];
        if (e.TryGetProperty("in", out JsonElement input))
        {
            ops = new InputOp[input.GetArrayLength()];
            int k = 0;
            foreach (JsonElement op in input.EnumerateArray()) ops[k++] = RecordingFormat.ReadOp(op);
        }
        // The writer leaves "n" out for a single frame, so a missing count means 1.
        int count = 1;
        if (e.TryGetProperty("n", out JsonElement n))
        {
            count = n.GetInt32();
            if (count < 1) throw new FormatException($"a repeat count is 1 or more, not {count}");
            if (ops.Length > 0) throw new FormatException("only frames without input changes repeat");
        }
        // The copies share one ops array, which is empty whenever the count is above 1.
        for (int i = 0; i < count; i++) frames.Add(new RecordedFrame(delta, ops));
        return null;
    }
}
