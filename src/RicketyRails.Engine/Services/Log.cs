using System.Text;

namespace RicketyRails.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>A destination of log lines (the desktop's standard error and file, a test's capture).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Keeps every entry; tests assert exact messages with it.</summary>
public sealed class CaptureSink : ILogSink
{
    readonly List<LogEntry> _entries = new();
    readonly object _lock = new();

    public IReadOnlyList<LogEntry> Entries { get { lock (_lock) return _entries.ToArray(); } }

    public void Write(LogLevel level, string message) { lock (_lock) _entries.Add(new LogEntry(level, message)); }

    public void Clear() { lock (_lock) _entries.Clear(); }

    public bool Has(LogLevel level, string message) => Entries.Any(e => e.Level == level && e.Message == message);
    public bool HasPrefix(LogLevel level, string prefix) => Entries.Any(e => e.Level == level && e.Message.StartsWith(prefix, StringComparison.Ordinal));
    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level == LogLevel.Error);
}

/// <summary>Writes lines to a text writer (standard error) with a level prefix.</summary>
public sealed class TextSink(TextWriter writer) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        lock (writer) writer.WriteLine($"[{level}] {message}");
    }
}

/// <summary>Writes a log file (replacing the last run's), each line stamped with the UTC time of day; failures to write are ignored so logging can never stop play.</summary>
public sealed class FileSink : ILogSink, IDisposable
{
    readonly StreamWriter? _writer;
    readonly TimeProvider _clock;

    public FileSink(string path, TimeProvider? clock = null)
    {
        _clock = clock ?? TimeProvider.System;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (IOException) { _writer = null; }
        catch (UnauthorizedAccessException) { _writer = null; }
    }

    public void Write(LogLevel level, string message)
    {
        if (_writer is null) return;
        var t = _clock.GetUtcNow().UtcDateTime;
        string line = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{t:yyyy-MM-dd HH:mm:ss.fff}Z [{level}] {message}");
        try { lock (_writer) _writer.WriteLine(line); }
        catch (IOException) { }
    }

    public void Dispose() => _writer?.Dispose();
}

/// <summary>The log of one host, with its sinks. Without a running host, lines go to standard error.</summary>
public sealed class LogState
{
    readonly List<ILogSink> _sinks = new();

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public bool HasSinks => _sinks.Count > 0;
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Write(LogLevel level, string message)
    {
        foreach (var s in _sinks) s.Write(level, message);
    }
}

/// <summary>
/// Builds a log message only when someone listens, so a message logged on a hot path (a landing)
/// costs nothing in a host without sinks. Numbers format in the invariant culture.
/// </summary>
[System.Runtime.CompilerServices.InterpolatedStringHandler]
public ref struct LogMessageHandler
{
    System.Runtime.CompilerServices.DefaultInterpolatedStringHandler _inner;
    readonly bool _enabled;

    public LogMessageHandler(int literalLength, int formattedCount, out bool shouldAppend)
    {
        _enabled = Log.HasListeners;
        shouldAppend = _enabled;
        _inner = _enabled
            ? new System.Runtime.CompilerServices.DefaultInterpolatedStringHandler(literalLength, formattedCount, System.Globalization.CultureInfo.InvariantCulture)
            : default;
    }

    public void AppendLiteral(string value) => _inner.AppendLiteral(value);
    public void AppendFormatted<T>(T value) => _inner.AppendFormatted(value);
    public void AppendFormatted<T>(T value, string? format) => _inner.AppendFormatted(value, format);
    public void AppendFormatted(string? value) => _inner.AppendFormatted(value);

    internal string? Finish() => _enabled ? _inner.ToStringAndClear() : null;
}

/// <summary>Class-wide face of the running host's log.</summary>
public static class Log
{
    /// <summary>True when a message would reach anyone (a sink, or standard error outside a host).</summary>
    public static bool HasListeners => GameHost.Current is not { } h || h.Log.HasSinks;

    public static void Info(ref LogMessageHandler message) { if (message.Finish() is { } s) Write(LogLevel.Info, s); }
    public static void Warning(ref LogMessageHandler message) { if (message.Finish() is { } s) Write(LogLevel.Warning, s); }
    public static void Error(ref LogMessageHandler message) { if (message.Finish() is { } s) Write(LogLevel.Error, s); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an error followed by the current stack trace (catalogue failures that then throw).</summary>
    public static void ErrorWithStack(string message) => Write(LogLevel.Error, message + "\n" + Environment.StackTrace);

    public static void Write(LogLevel level, string message)
    {
        var host = GameHost.Current;
        if (host is null) Console.Error.WriteLine($"[{level}] {message}");
        else host.Log.Write(level, message);
    }
}
