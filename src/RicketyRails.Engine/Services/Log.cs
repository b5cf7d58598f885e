using System.Text;

namespace RicketyRails.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>A destination of log lines (the desktop's standard error and file, a test's capture).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);

    /// <summary>
    /// A message built in a buffer (a message logged with interpolation): the sink reads it during the
    /// call and keeps nothing of it. Sinks that can take it as it is (the log file) spare the string.
    /// </summary>
    void Write(LogLevel level, ReadOnlySpan<char> message) => Write(level, message.ToString());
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
    public void Write(LogLevel level, string message) => Write(level, message.AsSpan());

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        lock (writer)
        {
            writer.Write('[');
            writer.Write(LogLevels.Name(level));
            writer.Write("] ");
            writer.WriteLine(message);
        }
    }
}

/// <summary>The levels' names as lines show them, without formatting the enumeration each time.</summary>
internal static class LogLevels
{
    public static string Name(LogLevel level) => level switch
    {
        LogLevel.Info => "Info",
        LogLevel.Warning => "Warning",
        LogLevel.Error => "Error",
        _ => level.ToString(),
    };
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
            _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
        }
        catch (IOException) { _writer = null; }
        catch (UnauthorizedAccessException) { _writer = null; }
    }

    public void Write(LogLevel level, string message) => Write(level, message.AsSpan());

    /// <summary>Writes the stamped line piece by piece into the file's buffer: a line logged in play makes no string.</summary>
    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (_writer is null) return;
        var t = _clock.GetUtcNow().UtcDateTime;
        Span<char> stamp = stackalloc char[32];
        if (!t.TryFormat(stamp, out int n, "yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture)) n = 0;
        try
        {
            lock (_writer)
            {
                _writer.Write(stamp[..n]);
                _writer.Write("Z [");
                _writer.Write(LogLevels.Name(level));
                _writer.Write("] ");
                _writer.WriteLine(message);
                // Once per line, not per piece: the file holds every whole line should the program die.
                _writer.Flush();
            }
        }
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

    /// <summary>A message in a buffer: each sink reads it in place (see <see cref="ILogSink.Write(LogLevel, ReadOnlySpan{char})"/>).</summary>
    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        foreach (var s in _sinks) s.Write(level, message);
    }
}

/// <summary>
/// Builds a log message only when someone listens, so a message logged on a hot path (a landing)
/// costs nothing in a host without sinks; with sinks it is built in a pooled buffer that they read in
/// place, so it makes no string either unless a sink asks for one. Numbers format in the invariant culture.
/// </summary>
[System.Runtime.CompilerServices.InterpolatedStringHandler]
public ref struct LogMessageHandler
{
    char[]? _buffer;
    int _length;
    readonly bool _enabled;

    public LogMessageHandler(int literalLength, int formattedCount, out bool shouldAppend)
    {
        _enabled = Log.HasListeners;
        shouldAppend = _enabled;
        _buffer = _enabled ? System.Buffers.ArrayPool<char>.Shared.Rent(Math.Max(64, literalLength + formattedCount * 12)) : null;
        _length = 0;
    }

    public void AppendLiteral(string value) => AppendSpan(value);

    public void AppendFormatted(string? value) => AppendSpan(value);

    public void AppendFormatted(ReadOnlySpan<char> value) => AppendSpan(value);

    // The numbers a message in play carries (a landing's) take these, not the generic path: its
    // interface checks box a number until the method is recompiled, and a landing's code may never be.
    public void AppendFormatted(int value) => AppendNumber(value, null);
    public void AppendFormatted(int value, string? format) => AppendNumber(value, format);
    public void AppendFormatted(long value) => AppendNumber(value, null);
    public void AppendFormatted(long value, string? format) => AppendNumber(value, format);
    public void AppendFormatted(float value) => AppendNumber(value, null);
    public void AppendFormatted(float value, string? format) => AppendNumber(value, format);
    public void AppendFormatted(double value) => AppendNumber(value, null);
    public void AppendFormatted(double value, string? format) => AppendNumber(value, format);

    public void AppendFormatted<T>(T value) => AppendFormatted(value, null);

    public void AppendFormatted<T>(T value, string? format)
    {
        if (value is ISpanFormattable)
        {
            int written;
            // Grows until it fits; a value never needs more than a few doublings.
            while (!((ISpanFormattable)value).TryFormat(_buffer.AsSpan(_length), out written, format, System.Globalization.CultureInfo.InvariantCulture)) Grow(_buffer!.Length * 2);
            _length += written;
        }
        else if (value is IFormattable f) AppendSpan(f.ToString(format, System.Globalization.CultureInfo.InvariantCulture));
        else AppendSpan(value?.ToString());
    }

    /// <summary>A constrained call on the number itself, which never boxes.</summary>
    void AppendNumber<T>(T value, string? format) where T : struct, ISpanFormattable
    {
        if (_buffer is null) return;
        int written;
        while (!value.TryFormat(_buffer.AsSpan(_length), out written, format, System.Globalization.CultureInfo.InvariantCulture)) Grow(_buffer.Length * 2);
        _length += written;
    }

    void AppendSpan(ReadOnlySpan<char> s)
    {
        if (_buffer is null) return;
        if (_length + s.Length > _buffer.Length) Grow(Math.Max(_buffer.Length * 2, _length + s.Length));
        s.CopyTo(_buffer.AsSpan(_length));
        _length += s.Length;
    }

    void Grow(int size)
    {
        var bigger = System.Buffers.ArrayPool<char>.Shared.Rent(size);
        _buffer.AsSpan(0, _length).CopyTo(bigger);
        System.Buffers.ArrayPool<char>.Shared.Return(_buffer!);
        _buffer = bigger;
    }

    /// <summary>Hands the message to <paramref name="level"/>'s sinks and gives the buffer back.</summary>
    internal void WriteAndClear(LogLevel level)
    {
        if (_buffer is null) return;
        Log.Write(level, _buffer.AsSpan(0, _length));
        System.Buffers.ArrayPool<char>.Shared.Return(_buffer);
        _buffer = null;
        _length = 0;
    }
}

/// <summary>Class-wide face of the running host's log.</summary>
public static class Log
{
    /// <summary>True when a message would reach anyone (a sink, or standard error outside a host).</summary>
    public static bool HasListeners => GameHost.Current is not { } h || h.Log.HasSinks;

    public static void Info(ref LogMessageHandler message) => message.WriteAndClear(LogLevel.Info);
    public static void Warning(ref LogMessageHandler message) => message.WriteAndClear(LogLevel.Warning);
    public static void Error(ref LogMessageHandler message) => message.WriteAndClear(LogLevel.Error);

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

    /// <summary>A message in a buffer, read in place by the sinks.</summary>
    public static void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        var host = GameHost.Current;
        if (host is null) Console.Error.WriteLine($"[{level}] {message}");
        else host.Log.Write(level, message);
    }
}
