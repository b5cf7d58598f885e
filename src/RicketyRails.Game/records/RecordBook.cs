using System.Globalization;
using System.Text.Json;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Every level's records, kept in "records.json" in the data folder, apart from the save files.
/// Read once per host; each change is handed to the host's writer at once and written atomically. A damaged file is logged, kept
/// aside under a dated name, and read as empty; a value out of range is logged and read as zero.
/// </summary>
public sealed class RecordBook
{
    public const string FILE_NAME = "records.json";
    public const string DAMAGED_SUFFIX = ".damaged";

    readonly Dictionary<string, LevelRecord> _levels = new(StringComparer.Ordinal);
    // The level names in ordinal order, as the file lists them; a name is put in its place when it comes.
    readonly List<string> _names = new();
    readonly GameHost _host;
    readonly string _path;
    // Saves come at the tap to start and the finish: the text is built in buffers kept from the last save.
    readonly System.Buffers.ArrayBufferWriter<byte> _buffer = new(4096);
    Utf8JsonWriter? _writer;
    // Made when a level with no record is read (at its load), so its first save in play makes no garbage.
    LevelRecord? _spare;

    public static RecordBook Current => GameHost.Require().Singleton(static () => new RecordBook(GameHost.Require()));

    RecordBook(GameHost host)
    {
        _host = host;
        _path = Path.Combine(host.DataFolder, FILE_NAME);
        Load();
    }

    public string FilePath => _path;

    /// <summary>A copy of the level's record (all zero when it has none): change it and <see cref="Save"/> it.</summary>
    public LevelRecord Get(string level)
    {
        if (_levels.TryGetValue(level, out var r)) return r.Copy();
        _spare ??= new LevelRecord();
        _levels.EnsureCapacity(_levels.Count + 1);
        _names.EnsureCapacity(_names.Count + 1);
        return new LevelRecord();
    }

    public bool Has(string level) => _levels.ContainsKey(level);

    /// <summary>Stores the record and hands the file to the host's writer; a failed write is logged and play goes on.</summary>
    public void Save(string level, LevelRecord record)
    {
        if (_levels.TryGetValue(level, out var kept)) record.CopyTo(kept);
        else
        {
            var stored = _spare ?? new LevelRecord();
            _spare = null;
            record.CopyTo(stored);
            Add(level, stored);
        }
        // Saved at the tap to start and the finish: written off the frame, a failure logged with the file.
        _host.Files.WriteLater(_path, Serialize(), "RecordBook.Save");
    }

    void Add(string level, LevelRecord record)
    {
        _levels[level] = record;
        int at = _names.BinarySearch(level, StringComparer.Ordinal);
        _names.Insert(at < 0 ? ~at : at, level);
    }

    /// <summary>The file's text, in the buffer kept for it (valid until the next save).</summary>
    ReadOnlySpan<byte> Serialize()
    {
        _buffer.ResetWrittenCount();
        if (_writer is null) _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        else _writer.Reset(_buffer);
        var w = _writer;
        {
            w.WriteStartObject();
            w.WriteStartObject("levels");
            foreach (var name in _names)
            {
                var r = _levels[name];
                w.WriteStartObject(name);
                w.WriteNumber("attempts", r.Attempts);
                w.WriteNumber("crashes", r.Crashes);
                w.WriteNumber("bestProgress", Math.Round(r.BestProgress, 2));
                if (r.BestTime is { } t) w.WriteNumber("bestTime", t);
                w.WriteNumber("wheels", r.Wheels);
                w.WriteNumber("hearts", r.Hearts);
                w.WriteNumber("checkpoint", r.Checkpoint);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.Flush();
        return _buffer.WrittenSpan;
    }

    void Load()
    {
        byte[]? bytes;
        try { bytes = _host.Files.Read(_path); }
        // InvalidDataException: the store refuses a file too large to be progress; it is moved aside whole.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"RecordBook - '{_path}' cannot be read - {e.Message}; starting with no records{KeepAside(null)}");
            return;
        }
        if (bytes is null) return;
        try
        {
            // A text editor may have added a byte-order mark; the content behind it is still good.
            int start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
            using var doc = JsonDocument.Parse(bytes.AsMemory(start));
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("levels", out var levels)
                || levels.ValueKind != JsonValueKind.Object)
                throw new JsonException("no \"levels\" object");
            foreach (var p in levels.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object) throw new JsonException($"level '{p.Name}' is not an object");
                if (_levels.ContainsKey(p.Name)) _levels[p.Name] = Read(p.Name, p.Value);
                else Add(p.Name, Read(p.Name, p.Value));
            }
        }
        // Text that is not UTF-8 passes the parse and fails only as a level's name or a value is read.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            _levels.Clear();
            _names.Clear();
            Log.Error($"RecordBook - '{_path}' is damaged ({e.Message}); starting with no records{KeepAside(bytes)}");
        }
    }

    static LevelRecord Read(string level, JsonElement o)
    {
        var r = new LevelRecord
        {
            Attempts = Int(level, o, "attempts"),
            Crashes = Int(level, o, "crashes"),
            Wheels = Int(level, o, "wheels"),
            Hearts = Int(level, o, "hearts"),
            Checkpoint = Int(level, o, "checkpoint"),
        };
        float progress = Float(level, o, "bestProgress", 100f) ?? 0f;
        r.BestProgress = progress;
        r.BestTime = Float(level, o, "bestTime", float.MaxValue);
        if (r.BestTime == 0f) r.BestTime = null;
        return r;
    }

    static int Int(string level, JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v)) return 0;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n >= 0) return n;
        Log.Warning($"RecordBook - level '{level}' \"{name}\" is {v.GetRawText()}, not a whole number of 0 or more; reading 0");
        return 0;
    }

    static float? Float(string level, JsonElement o, string name, float max)
    {
        if (!o.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && d >= 0 && d <= max) return (float)d;
        Log.Warning($"RecordBook - level '{level}' \"{name}\" is {v.GetRawText()}, outside 0..{max.ToString(CultureInfo.InvariantCulture)}; left out");
        return null;
    }

    /// <summary>A dated copy of the damaged file (or the file itself moved aside), so the next save erases nothing.</summary>
    string KeepAside(byte[]? bytes)
    {
        string stamp = _host.Options.WallClock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string copy = $"{_path}{DAMAGED_SUFFIX}-{stamp}";
        for (int n = 2; _host.Files.Exists(copy); n++) copy = $"{_path}{DAMAGED_SUFFIX}-{stamp}-{n}";
        try
        {
            if (bytes is not null) _host.Files.WriteAtomic(copy, bytes);
            else _host.Files.Move(_path, copy);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $" (no copy of it could be kept - {e.Message})";
        }
        return $" (the file was kept as '{copy}')";
    }
}
