namespace Engine.Diagnostics;

/// <summary>
/// Debug log, warning and error output of one world. <see cref="DebugOutputEnabled"/> silences
/// Info, Warning and Error (the switch games turn off in a running build); exceptions that the
/// engine catches and its warnings about content files are always reported, to every sink.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();
    private readonly HashSet<string> _onceKeys = new();

    /// <summary>When false, Info, Warning and Error entries are dropped; Exception entries are not.</summary>
    public bool DebugOutputEnabled { get; set; } = true;

    /// <summary>Sinks that also receive entries while debug output is off (error log file).</summary>
    private readonly List<ILogSink> _alwaysSinks = new();

    /// <summary>Adds a sink that receives every later entry.</summary>
    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    /// <summary>Adds a sink that receives Error and Exception entries even while debug output is off.</summary>
    public void AddErrorSink(ILogSink sink) => _alwaysSinks.Add(sink);

    /// <summary>Removes a sink added before; nothing happens when it was not added.</summary>
    public void RemoveSink(ILogSink sink)
    {
        _sinks.Remove(sink);
        _alwaysSinks.Remove(sink);
    }

    /// <summary>Logs a message.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Logs a warning.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Logs an error.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// A warning from the engine about the game's files (a field given by an old key, say): written to
    /// every sink as a warning, also while debug output is off, since that switch silences the
    /// game's own messages and the files still need fixing. The error sinks do not receive it.
    /// </summary>
    public void ContentWarning(string message)
    {
        for (int i = 0; i < _sinks.Count; i++) Safe(_sinks[i], LogLevel.Warning, message);
    }

    /// <summary>Writes a warning only the first time this key is seen (failures that would repeat every frame).</summary>
    public void WarningOnce(string key, string message)
    {
        if (_onceKeys.Add(key)) Write(LogLevel.Warning, message);
    }

    /// <summary>Writes an error only the first time this key is seen.</summary>
    public void ErrorOnce(string key, string message)
    {
        if (_onceKeys.Add(key)) Write(LogLevel.Error, message);
    }

    /// <summary>Reports an exception caught by the engine, with its stack, whatever the debug switch says.</summary>
    public void Exception(Exception exception, string where)
    {
        string text = $"{where}: {exception}";
        for (int i = 0; i < _sinks.Count; i++) Safe(_sinks[i], LogLevel.Exception, text);
        for (int i = 0; i < _alwaysSinks.Count; i++) Safe(_alwaysSinks[i], LogLevel.Exception, text);
    }

    private void Write(LogLevel level, string message)
    {
        if (DebugOutputEnabled)
        {
            for (int i = 0; i < _sinks.Count; i++) Safe(_sinks[i], level, message);
        }
        if (level == LogLevel.Error)
        {
            for (int i = 0; i < _alwaysSinks.Count; i++) Safe(_alwaysSinks[i], level, message);
        }
    }

    private static void Safe(ILogSink sink, LogLevel level, string message)
    {
        try { sink.Write(level, message); }
        catch { /* a broken sink must never take the frame down */ }
    }
}
