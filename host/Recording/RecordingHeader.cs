using System.Buffers;
using System.Text.Json;

namespace Host.Recording;

/// <summary>
/// How a recorded run started: the game it is of, the world's seed, the front end that made it, the
/// content it ran on, the preference files it found in its data directory (file name to text; the
/// backup too, which the store falls back on), and the game's own fields (<see cref="GameFields"/>).
/// </summary>
/// <param name="Game">The game's name (<see cref="GameDescription.Name"/>).</param>
/// <param name="Seed">The world's seed.</param>
/// <param name="FrontEnd"><c>headless</c> or <c>window</c>.</param>
/// <param name="Content">The content the run ran on.</param>
/// <param name="Preferences">The preference files found at the start, by file name.</param>
public sealed record RecordingHeader(string Game, int Seed, string FrontEnd, ContentIdentity Content, IReadOnlyDictionary<string, string> Preferences)
{
    // The host's own fields; every other field of the header is the game's.
    private static readonly string[] HostFields = ["recording", "version", "seed", "front", "content", "preferences"];

    private static readonly JsonElement NoFields = JsonDocument.Parse("{}").RootElement.Clone();

    /// <summary>The format version of the file it was read from (<see cref="RecordingFormat.Version"/> for a new one).</summary>
    public int Version { get; init; } = RecordingFormat.Version;

    /// <summary>The game's fields of the header, as one JSON object (<see cref="GameRecording.WriteHeader"/>).</summary>
    public JsonElement GameFields { get; init; } = NoFields;

    /// <summary>The game's fields that <paramref name="game"/> writes for a run with <paramref name="options"/>.</summary>
    /// <param name="game">What the game adds to recordings.</param>
    /// <param name="options">The options of the recorded run.</param>
    public static JsonElement FieldsOf(GameRecording game, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(options);
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            game.WriteHeader(w, options);
            w.WriteEndObject();
        }
        using JsonDocument doc = JsonDocument.Parse(buffer.WrittenMemory);
        return doc.RootElement.Clone();
    }

    internal void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("recording", Game);
        w.WriteNumber("version", RecordingFormat.Version);
        w.WriteNumber("seed", Seed);
        w.WriteString("front", FrontEnd);
        if (GameFields.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty p in GameFields.EnumerateObject())
            {
                if (!HostFields.Contains(p.Name)) p.WriteTo(w);
            }
        }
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

    /// <exception cref="FormatException">Not a recording of <paramref name="game"/>, or one of another format version, or one whose fields it refuses.</exception>
    internal static RecordingHeader Read(JsonElement e, GameDescription game)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("recording", out JsonElement magic) || magic.ValueKind != JsonValueKind.String || magic.GetString() != game.Name)
            throw new FormatException($"its first line is not the header of a {game.Name} recording");
        int version = e.TryGetProperty("version", out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : -1;
        if (version < RecordingFormat.OldestReadVersion || version > RecordingFormat.Version)
            throw new FormatException($"it has format version {(version < 0 ? "(none)" : version)}, and this build reads versions {RecordingFormat.OldestReadVersion} to {RecordingFormat.Version} only; record it again");
        RecordingHeader header;
        try
        {
            JsonElement content = e.GetProperty("content");
            var parts = new SortedDictionary<string, string>(StringComparer.Ordinal);
            foreach (JsonProperty p in content.GetProperty("parts").EnumerateObject()) parts[p.Name] = p.Value.GetString()!;
            var prefs = new SortedDictionary<string, string>(StringComparer.Ordinal);
            foreach (JsonProperty p in e.GetProperty("preferences").EnumerateObject())
            {
                // Only plain file names: a recording never writes outside the replay's data directory.
                if (p.Name.Length == 0 || p.Name != Path.GetFileName(p.Name) || p.Name is "." or "..") throw new FormatException($"'{p.Name}' is not a preference file name");
                prefs[p.Name] = p.Value.GetString()!;
            }
            header = new RecordingHeader(
                game.Name,
                e.GetProperty("seed").GetInt32(),
                e.GetProperty("front").GetString()!,
                new ContentIdentity(content.GetProperty("digest").GetString()!, parts),
                prefs)
            { GameFields = GameFieldsOf(e), Version = version };
        }
        catch (Exception x) when (x is KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new FormatException($"its header is incomplete ({x.Message})", x);
        }
        try
        {
            // The game checks its own fields now, so a file it refuses is refused as it is read.
            game.Recording.ReadHeader(header.GameFields, new HostOptions());
        }
        catch (Exception x) when (x is KeyNotFoundException or InvalidOperationException)
        {
            throw new FormatException($"its header is incomplete ({x.Message})", x);
        }
        return header;
    }

    private static JsonElement GameFieldsOf(JsonElement header)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (JsonProperty p in header.EnumerateObject())
            {
                if (!HostFields.Contains(p.Name)) p.WriteTo(w);
            }
            w.WriteEndObject();
        }
        using JsonDocument doc = JsonDocument.Parse(buffer.WrittenMemory);
        return doc.RootElement.Clone();
    }
}
