using System.Text.Json;

namespace App.Recording;

/// <summary>
/// How a recorded run started: the world's seed, the development level (<c>--level</c>), the
/// preference files it found in its data directory (file name to text; the backup too, which the
/// store falls back on), the content it ran on, and for the reader which front end and bot mode
/// made it.
/// </summary>
public sealed record RecordingHeader(int Seed, int? Level, string FrontEnd, string? Bot, bool PlayAll, ContentIdentity Content, IReadOnlyDictionary<string, string> Preferences)
{
    internal void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("recording", RecordingFormat.Magic);
        w.WriteNumber("version", RecordingFormat.Version);
        w.WriteNumber("seed", Seed);
        if (Level is int level) w.WriteNumber("level", level);
        else w.WriteNull("level");
        w.WriteString("front", FrontEnd);
        if (Bot is null) w.WriteNull("bot");
        else w.WriteString("bot", Bot);
        w.WriteBoolean("playAll", PlayAll);
        w.WriteStartObject("content");
        w.WriteString("digest", Content.Digest);
        w.WriteStartObject("parts");
        foreach ((string part, string hash) in Content.Parts) w.WriteString(part, hash);
        w.WriteEndObject();
        w.WriteEndObject();
        w.WriteStartObject("preferences");
        foreach ((string file, string text) in Preferences) w.WriteString(file, text);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <exception cref="FormatException">Not a recording, or one of another format version.</exception>
    internal static RecordingHeader Read(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("recording", out JsonElement magic) || magic.ValueKind != JsonValueKind.String || magic.GetString() != RecordingFormat.Magic)
            throw new FormatException("its first line is not the header of a RunwayRush recording");
        int version = e.TryGetProperty("version", out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : -1;
        if (version != RecordingFormat.Version)
            throw new FormatException($"it has format version {(version < 0 ? "(none)" : version)}, and this build reads version {RecordingFormat.Version} only; record it again");
        RecordingHeader header;
        try
        {
            JsonElement content = e.GetProperty("content");
            var parts = new SortedDictionary<string, string>(StringComparer.Ordinal);
            foreach (JsonProperty p in content.GetProperty("parts").EnumerateObject()) parts[p.Name] = p.Value.GetString()!;
            JsonElement level = e.GetProperty("level");
            JsonElement bot = e.GetProperty("bot");
            var prefs = new SortedDictionary<string, string>(StringComparer.Ordinal);
            foreach (JsonProperty p in e.GetProperty("preferences").EnumerateObject())
            {
                // Only plain file names: a recording never writes outside the replay's data directory.
                if (p.Name.Length == 0 || p.Name != Path.GetFileName(p.Name) || p.Name is "." or "..") throw new FormatException($"'{p.Name}' is not a preference file name");
                prefs[p.Name] = p.Value.GetString()!;
            }
            header = new RecordingHeader(
                e.GetProperty("seed").GetInt32(),
                level.ValueKind == JsonValueKind.Null ? null : level.GetInt32(),
                e.GetProperty("front").GetString()!,
                bot.ValueKind == JsonValueKind.Null ? null : bot.GetString(),
                e.GetProperty("playAll").GetBoolean(),
                new ContentIdentity(content.GetProperty("digest").GetString()!, parts),
                prefs);
        }
        catch (Exception x) when (x is KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new FormatException($"its header is incomplete ({x.Message})", x);
        }
        // --level takes build indices from 0; the recorder writes nothing else.
        if (header.Level < 0) throw new FormatException($"its header names level {header.Level}, and a level is a build index of 0 or more");
        return header;
    }
}
