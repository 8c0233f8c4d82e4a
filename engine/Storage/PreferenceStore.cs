using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// The player's saved values by key, 32-bit integers and strings, persisted to one small JSON file
/// (<c>{"version":2,"values":{"coins":120,"wardrobe":"..."}}</c>, keys sorted; files of version 1,
/// which held integers only, still load). Saves are atomic (a temporary file flushed
/// to disk, renamed over the file, then the directory flushed) and keep the previous file as
/// <c>&lt;name&gt;.bak</c>, itself written the same way; a save never depends on the backup. A
/// damaged file is set aside as <c>&lt;name&gt;.damaged-&lt;UTC stamp&gt;</c>, never deleted, and the
/// backup is loaded instead. A failed save is reported once (<see cref="SaveProblem"/> says why
/// until a save succeeds), never thrown, and retried on the next change or after a back-off.
/// <para>A key holds one value, an integer or a string (<see cref="GetKind"/>). Reading it as the
/// other kind gives the caller's default, never a conversion, and warns once per key; setting it to
/// the other kind replaces the value and warns, so a key that two callers use for different things
/// shows in the log. <see cref="DeleteKey"/> first to change a key's kind on purpose.</para>
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "The JSON writer writes into an in-memory buffer and holds nothing to release.")]
public sealed class PreferenceStore
{
    /// <summary>Format version written to the file; this and every earlier version are read.</summary>
    public const int FormatVersion = 2;

    /// <summary>The first format: integers only.</summary>
    public const int IntegersOnlyVersion = 1;

    /// <summary>Longest string value, in UTF-16 code units: the whole file is read at every start.</summary>
    public const int MaxStringLength = 65536;

    /// <summary>Seconds before the first retry of a failed save that no change asked for; doubled after each further failure.</summary>
    public const double FirstRetryDelay = 2.0;

    /// <summary>Longest wait between retries.</summary>
    public const double MaxRetryDelay = 32.0;

    private readonly Log _log;
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    // Keys already warned about for being read as the kind they do not hold.
    private readonly HashSet<string> _kindWarned = new(StringComparer.Ordinal);
    private readonly List<string> _sortedKeys = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _writer;
    private bool _loaded;
    private int _failures;
    private double _retryAt;
    private bool _changedSinceFailure;
    private string? _backupProblem;
    // A damaged main file that could not be moved aside at load; it must not be overwritten
    // until it has been.
    private bool _mainNeedsSetAside;

    private enum FileState { Missing, Good, Damaged, Folder }

    /// <summary>Creates a store for <paramref name="filePath"/>; nothing is read until <see cref="Load"/>.</summary>
    public PreferenceStore(string filePath, Log log)
    {
        if (string.IsNullOrWhiteSpace(filePath))
            throw new ArgumentException("A preference store needs a non-empty file path.", nameof(filePath));
        ArgumentNullException.ThrowIfNull(log);
        FilePath = Path.GetFullPath(filePath);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        BackupTempPath = BackupPath + ".tmp";
        _log = log;
        _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
    }

    private PreferenceStore(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        FilePath = BackupPath = TempPath = BackupTempPath = "";
        IsPersistent = false;
        _log = log;
        _writer = new Utf8JsonWriter(_buffer);
    }

    /// <summary>
    /// A store that keeps values for this run only: it loads empty and saves nothing (the game runs
    /// on when there is nowhere to keep preferences). Its paths are empty.
    /// </summary>
    public static PreferenceStore InMemory(Log log) => new(log);

    /// <summary>False for a store made by <see cref="InMemory"/>.</summary>
    public bool IsPersistent { get; } = true;

    /// <summary>Absolute path of the preference file.</summary>
    public string FilePath { get; }

    /// <summary>Absolute path of the previous generation kept by each save.</summary>
    public string BackupPath { get; }

    /// <summary>Absolute path of the file a save writes before renaming it over <see cref="FilePath"/>.</summary>
    public string TempPath { get; }

    /// <summary>Absolute path of the file the backup is written to before it is renamed over <see cref="BackupPath"/>.</summary>
    public string BackupTempPath { get; }

    /// <summary>The files it reads and writes; the disk unless a test gives its own.</summary>
    public IFileSystem Files { get; init; } = DiskFileSystem.Instance;

    /// <summary>Seconds on a monotonic clock, for the retry back-off; the process's own clock when null.</summary>
    public Func<double>? Clock { get; init; }

    /// <summary>
    /// Where reports made while saving go (a save that failed, a backup that could not be kept, a
    /// save that worked again), with their level; the log when null. Warnings at load always go to the log.
    /// </summary>
    public Action<LogLevel, string>? Report { get; init; }

    /// <summary>Why progress cannot be saved, naming the file; null once a save has succeeded (or none failed).</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>True when values changed since the last successful save (or a save failed).</summary>
    public bool IsDirty { get; private set; }

    /// <summary>True once <see cref="Load"/> has run.</summary>
    public bool IsLoaded => _loaded;

    /// <summary>Number of stored keys.</summary>
    public int Count
    {
        get { EnsureLoaded(); return _values.Count; }
    }

    /// <summary>
    /// Reads the file once. Recovers from a damaged or missing file using the backup; only when
    /// both are unusable does it start empty. Each recovery logs a warning naming the files.
    /// </summary>
    /// <exception cref="InvalidOperationException">The store was already loaded.</exception>
    public void Load()
    {
        if (_loaded)
            throw new InvalidOperationException($"The preference store '{FilePath}' is already loaded; reloading would drop unsaved values.");
        _loaded = true;
        _values.Clear();
        if (!IsPersistent) return;

        // What a save killed half-way left behind.
        RemoveStray(TempPath);
        RemoveStray(BackupTempPath);

        FileState main = TryRead(FilePath, _values, out string mainProblem);
        if (main == FileState.Good) return;

        string mainText = "is missing";
        if (main == FileState.Folder)
        {
            mainText = "is a folder, not a file (progress can't be saved until it is moved away)";
        }
        else if (main == FileState.Damaged)
        {
            string? aside = SetAside(FilePath, out string asideProblem);
            _mainNeedsSetAside = aside == null;
            mainText = $"is damaged ({mainProblem}); {AsideText(aside, asideProblem)}";
        }

        _values.Clear();
        FileState backup = TryRead(BackupPath, _values, out string backupProblem);
        if (backup == FileState.Good)
        {
            // Rewrite the main file soon so the next run does not need the backup again.
            IsDirty = true;
            _log.Warning(main == FileState.Missing
                ? $"Preference file '{FilePath}' is missing but its backup '{BackupPath}' exists (an interrupted save, or the file was removed); loaded the backup."
                : $"Preference file '{FilePath}' {mainText}; loaded the backup '{BackupPath}' instead.");
            return;
        }

        _values.Clear();
        if (main == FileState.Missing && backup is FileState.Missing or FileState.Folder) return; // first run
        if (main == FileState.Folder && backup == FileState.Missing)
        {
            _log.Warning($"Preference file '{FilePath}' {mainText}; starting with default preferences.");
            return;
        }

        string backupText = backup == FileState.Folder ? "is a folder, not a file" : "is missing";
        if (backup == FileState.Damaged)
        {
            // Set the damaged backup aside too: a later save would otherwise overwrite it.
            string? aside = SetAside(BackupPath, out string asideProblem);
            backupText = $"is damaged ({backupProblem}); {AsideText(aside, asideProblem)}";
        }
        _log.Warning($"Preference file '{FilePath}' {mainText}, and its backup '{BackupPath}' {backupText}; both were unusable, starting with default preferences.");
    }

    /// <summary>
    /// The integer stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when the
    /// key is missing or holds a string (that warns, once per key).
    /// </summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        CheckKey(key);
        EnsureLoaded();
        if (!_values.TryGetValue(key, out Entry entry)) return defaultValue;
        if (entry.Text is null) return entry.Number;
        WarnKind(key, PreferenceKind.Int);
        return defaultValue;
    }

    /// <summary>
    /// Stores <paramref name="value"/> under <paramref name="key"/>; saved at the next <see cref="Flush"/>.
    /// A string stored there before is replaced, with a warning.
    /// </summary>
    public void SetInt(string key, int value)
    {
        CheckKey(key);
        EnsureLoaded();
        if (_values.TryGetValue(key, out Entry old))
        {
            if (old.Text is null && old.Number == value) return;
            if (old.Text is not null) WarnReplaced(key, PreferenceKind.String);
        }
        _values[key] = new Entry(value, null);
        Changed();
    }

    /// <summary>
    /// The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when the
    /// key is missing or holds an integer (that warns, once per key).
    /// </summary>
    public string GetString(string key, string defaultValue = "")
    {
        CheckKey(key);
        EnsureLoaded();
        if (!_values.TryGetValue(key, out Entry entry)) return defaultValue;
        if (entry.Text is not null) return entry.Text;
        WarnKind(key, PreferenceKind.String);
        return defaultValue;
    }

    /// <summary>
    /// Stores <paramref name="value"/> under <paramref name="key"/>; saved at the next <see cref="Flush"/>.
    /// An integer stored there before is replaced, with a warning.
    /// </summary>
    /// <exception cref="ArgumentException">The value is longer than <see cref="MaxStringLength"/> or is not valid UTF-16 (a lone surrogate).</exception>
    public void SetString(string key, string value)
    {
        CheckKey(key);
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length > MaxStringLength)
            throw new ArgumentException($"The preference '{key}' would be {value.Length} characters long; at most {MaxStringLength} are kept (store '{FilePath}').", nameof(value));
        if (!IsWellFormed(value))
            throw new ArgumentException($"The preference '{key}' is not valid text (a lone UTF-16 surrogate) and could not be saved (store '{FilePath}').", nameof(value));
        EnsureLoaded();
        if (_values.TryGetValue(key, out Entry old))
        {
            if (old.Text is not null && string.Equals(old.Text, value, StringComparison.Ordinal)) return;
            if (old.Text is null) WarnReplaced(key, PreferenceKind.Int);
        }
        _values[key] = new Entry(0, value);
        Changed();
    }

    /// <summary>What <paramref name="key"/> holds: nothing, an integer or a string.</summary>
    public PreferenceKind GetKind(string key)
    {
        CheckKey(key);
        EnsureLoaded();
        if (!_values.TryGetValue(key, out Entry entry)) return PreferenceKind.None;
        return entry.Text is null ? PreferenceKind.Int : PreferenceKind.String;
    }

    /// <summary>True when a value is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key)
    {
        CheckKey(key);
        EnsureLoaded();
        return _values.ContainsKey(key);
    }

    /// <summary>Removes <paramref name="key"/> and its value, if present.</summary>
    public void DeleteKey(string key)
    {
        CheckKey(key);
        EnsureLoaded();
        if (!_values.Remove(key)) return;
        _kindWarned.Remove(key);
        Changed();
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        EnsureLoaded();
        if (_values.Count == 0) return;
        _values.Clear();
        _kindWarned.Clear();
        Changed();
    }

    /// <summary>
    /// Saves if anything changed (the engine calls it at the end of every frame). Never throws for
    /// IO problems: a failure is reported once (until a save succeeds again), the previous file
    /// stays intact and the store stays dirty. After a failure the next try waits for a change of
    /// a value or for the back-off (<see cref="FirstRetryDelay"/>, doubling up to
    /// <see cref="MaxRetryDelay"/>), so a disk that refuses costs nothing per frame.
    /// </summary>
    public void Flush()
    {
        if (!IsDirty) return;
        if (SaveProblem is not null && !_changedSinceFailure && Now() < _retryAt) return;
        SaveNow();
    }

    /// <summary>Saves now if anything changed, without waiting for the back-off (when the game quits).</summary>
    public void SaveNow()
    {
        if (!IsDirty) return;
        if (!IsPersistent)
        {
            IsDirty = false;
            return;
        }
        try
        {
            Write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(TempPath);
            Failed(FileProblem.Describe(e));
            return;
        }

        IsDirty = false;
        _failures = 0;
        if (SaveProblem is not null)
        {
            SaveProblem = null;
            Tell(LogLevel.Info, $"Saved the preference file '{FilePath}' after earlier failures.");
        }
    }

    private void WarnKind(string key, PreferenceKind asked)
    {
        if (!_kindWarned.Add(key)) return;
        PreferenceKind held = asked == PreferenceKind.Int ? PreferenceKind.String : PreferenceKind.Int;
        _log.Warning($"The preference '{key}' holds {Article(held)}, not {Article(asked)}; the default is used and the value is kept (store '{FilePath}').");
    }

    private void WarnReplaced(string key, PreferenceKind held)
    {
        PreferenceKind now = held == PreferenceKind.Int ? PreferenceKind.String : PreferenceKind.Int;
        _log.Warning($"The preference '{key}' held {Article(held)} and now holds {Article(now)}; the old value is gone (store '{FilePath}').");
        _kindWarned.Remove(key);
    }

    private static string Article(PreferenceKind kind) => kind == PreferenceKind.Int ? "an integer" : "a string";

    private void Changed()
    {
        IsDirty = true;
        _changedSinceFailure = true;
    }

    private void Failed(string problem)
    {
        _failures++;
        _changedSinceFailure = false;
        _retryAt = Now() + Math.Min(MaxRetryDelay, FirstRetryDelay * Math.Pow(2, Math.Min(_failures - 1, 16)));
        bool first = SaveProblem is null;
        SaveProblem = problem;
        if (first)
            Tell(LogLevel.Error, $"Progress can't be saved: {problem}. The save is retried on the next change and every few seconds; what was saved before is kept.");
    }

    private void Write()
    {
        string? directory = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(directory)) Files.CreateDirectory(directory);
        // Checked first: nothing is written when the rename could never succeed.
        if (Files.DirectoryExists(FilePath)) throw new IOException($"'{FilePath}' is a folder, not a file");

        if (_mainNeedsSetAside && Files.FileExists(FilePath) && SetAside(FilePath, out string asideProblem) == null)
            throw new IOException($"the damaged file there could not be moved aside ({asideProblem}), so it is not overwritten");
        _mainNeedsSetAside = false;

        Serialize();
        // Data must be on disk before the rename makes it the real file.
        Files.WriteDurably(TempPath, _buffer.WrittenSpan);
        KeepBackup();
        Files.Move(TempPath, FilePath, overwrite: true);
        // The rename itself must reach the disk before the save counts as done.
        if (!string.IsNullOrEmpty(directory)) Files.FlushDirectory(directory);
    }

    /// <summary>
    /// Copies the current file to the backup through a temporary file and a rename, so the backup
    /// is always a whole file. A failure is reported once and does not stop the save.
    /// </summary>
    private void KeepBackup()
    {
        try
        {
            if (!Files.FileExists(FilePath)) return;
            byte[] previous = Files.ReadAllBytes(FilePath);
            Files.WriteDurably(BackupTempPath, previous);
            Files.Move(BackupTempPath, BackupPath, overwrite: true);
            _backupProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(BackupTempPath);
            if (_backupProblem is not null) return;
            _backupProblem = FileProblem.Describe(e, BackupPath);
            Tell(LogLevel.Warning, $"Could not update the preference backup '{BackupPath}': {_backupProblem}. The preferences are saved; only the previous generation is not kept.");
        }
    }

    private void Tell(LogLevel level, string message)
    {
        if (Report is { } report)
        {
            report(level, message);
            return;
        }
        if (level == LogLevel.Error) _log.Error(message);
        else if (level == LogLevel.Warning) _log.Warning(message);
        else _log.Info(message);
    }

    private double Now() => Clock is { } clock ? clock() : System.Diagnostics.Stopwatch.GetElapsedTime(0).TotalSeconds;

    private void Serialize()
    {
        _sortedKeys.Clear();
        foreach (string key in _values.Keys) _sortedKeys.Add(key);
        _sortedKeys.Sort(StringComparer.Ordinal);

        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        _writer.WriteStartObject();
        _writer.WriteNumber("version", FormatVersion);
        _writer.WriteStartObject("values");
        for (int i = 0; i < _sortedKeys.Count; i++)
        {
            Entry entry = _values[_sortedKeys[i]];
            if (entry.Text is null) _writer.WriteNumber(_sortedKeys[i], entry.Number);
            else _writer.WriteString(_sortedKeys[i], entry.Text);
        }
        _writer.WriteEndObject();
        _writer.WriteEndObject();
        _writer.Flush();
    }

    private FileState TryRead(string path, Dictionary<string, Entry> into, out string problem)
    {
        problem = "";
        byte[] bytes;
        try
        {
            if (Files.DirectoryExists(path)) return FileState.Folder;
            if (!Files.FileExists(path)) return FileState.Missing;
            bytes = Files.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read: " + e.Message;
            return FileState.Damaged;
        }

        string? parseProblem = Parse(bytes, into);
        if (parseProblem == null) return FileState.Good;
        problem = parseProblem;
        return FileState.Damaged;
    }

    /// <summary>What is wrong with a preference file's bytes, or null when it loads.</summary>
    internal static string? Parse(ReadOnlyMemory<byte> bytes) => Parse(bytes, new Dictionary<string, Entry>(StringComparer.Ordinal));

    /// <summary>Fills <paramref name="into"/> from the file's bytes; returns what is wrong, or null.</summary>
    private static string? Parse(ReadOnlyMemory<byte> bytes, Dictionary<string, Entry> into)
    {
        // Tolerate a byte-order mark left by a text editor.
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes.Slice(3);
        if (bytes.IsEmpty) return "the file is empty";

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message;
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "expected a JSON object at $";

            // The version decides what the values may hold, so it is read before them wherever it stands.
            int version = FormatVersion;
            if (root.TryGetProperty("version", out JsonElement versionElement) && versionElement.ValueKind == JsonValueKind.Number
                && versionElement.TryGetInt32(out int declared))
            {
                version = declared;
            }

            bool sawVersion = false, sawValues = false;
            foreach (JsonProperty property in root.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "version":
                        if (sawVersion) return "duplicate field at $.version";
                        sawVersion = true;
                        if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out _))
                            return "expected an integer at $.version";
                        if (version < IntegersOnlyVersion || version > FormatVersion)
                            return $"unsupported version {version.ToString(CultureInfo.InvariantCulture)} at $.version (expected {IntegersOnlyVersion.ToString(CultureInfo.InvariantCulture)} to {FormatVersion.ToString(CultureInfo.InvariantCulture)})";
                        break;
                    case "values":
                        if (sawValues) return "duplicate field at $.values";
                        sawValues = true;
                        string? problem = ParseValues(property.Value, version, into);
                        if (problem != null) return problem;
                        break;
                    default:
                        return $"unknown field at $.{property.Name}";
                }
            }
            if (!sawVersion) return "missing field $.version";
            if (!sawValues) return "missing field $.values";
            return null;
        }
    }

    private static string? ParseValues(JsonElement values, int version, Dictionary<string, Entry> into)
    {
        if (values.ValueKind != JsonValueKind.Object) return "expected an object at $.values";
        bool strings = version > IntegersOnlyVersion;
        string expected = strings ? "a 32-bit integer or a string" : "a 32-bit integer";
        foreach (JsonProperty entry in values.EnumerateObject())
        {
            // The reader refuses to turn an escaped lone surrogate into a string; it would crash the load.
            if (!TryText(() => entry.Name, out string name)) return "invalid text (a lone UTF-16 surrogate) in a key of $.values";
            string path = $"$.values['{name}']";
            if (name.Length == 0) return "empty key at $.values";
            Entry value;
            if (entry.Value.ValueKind == JsonValueKind.Number)
            {
                if (!entry.Value.TryGetInt32(out int number))
                    return $"expected {expected} at {path}, found {entry.Value.GetRawText()}";
                value = new Entry(number, null);
            }
            else if (strings && entry.Value.ValueKind == JsonValueKind.String)
            {
                if (!TryText(() => entry.Value.GetString()!, out string text)) return $"invalid text (a lone UTF-16 surrogate) at {path}";
                if (text.Length > MaxStringLength)
                    return $"a string of {text.Length.ToString(CultureInfo.InvariantCulture)} characters at {path} (at most {MaxStringLength.ToString(CultureInfo.InvariantCulture)})";
                value = new Entry(0, text);
            }
            else
            {
                return $"expected {expected} at {path}, found {entry.Value.ValueKind}";
            }
            if (!into.TryAdd(name, value)) return $"duplicate key at {path}";
        }
        return null;
    }

    private static bool TryText(Func<string> read, out string text)
    {
        try
        {
            text = read();
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    // A lone surrogate cannot be written as JSON; refused where it enters, not at the save.
    private static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Renames a damaged file to a unique <c>.damaged-stamp</c> name; returns it, or null when that failed.</summary>
    private string? SetAside(string path, out string problem)
    {
        problem = "";
        string stem = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            string target = stem;
            for (int n = 1; Files.FileExists(target) || Files.DirectoryExists(target); n++)
            {
                target = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
            }
            Files.Move(path, target, overwrite: false);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static string AsideText(string? aside, string problem) =>
        aside == null ? $"it could not be moved aside ({problem}) and is left in place" : $"it was moved to '{aside}'";

    private void TryDelete(string path)
    {
        try
        {
            if (Files.FileExists(path)) Files.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless; the next save overwrites it.
        }
    }

    // Silent: the save that left it never counted as done, and the file it was for is intact.
    private void RemoveStray(string path) => TryDelete(path);

    private void EnsureLoaded()
    {
        if (!_loaded)
            throw new InvalidOperationException($"The preference store '{FilePath}' must be loaded before it is used; call Load() first.");
    }

    private void CheckKey(string key)
    {
        if (string.IsNullOrEmpty(key))
            throw new ArgumentException($"Preference keys must be non-empty strings (store '{FilePath}').", nameof(key));
        if (!IsWellFormed(key))
            throw new ArgumentException($"The preference key '{key}' is not valid text (a lone UTF-16 surrogate) and could not be saved (store '{FilePath}').", nameof(key));
    }

    /// <summary>One stored value: a string when <see cref="Text"/> is set, else the integer.</summary>
    private readonly record struct Entry(int Number, string? Text);
}
