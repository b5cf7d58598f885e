using System.Text.Json;

namespace RicketyRails.Engine;

/// <summary>
/// The preference store: integers and strings by key, kept in memory and written to "prefs.json"
/// in the data folder on <see cref="Save"/>. A value of the wrong kind is logged and skipped, the
/// rest kept; a damaged or oversized file is logged and read as empty. Either way a copy of the
/// file, named by the time, is kept beside it (the last few), so the next save erases nothing.
/// </summary>
public sealed class PreferenceStore
{
    public const string FILE_NAME = "prefs.json";

    /// <summary>Appended to the file's name, with the time, for the copies of damaged files.</summary>
    public const string DAMAGED_SUFFIX = ".damaged";

    /// <summary>How many copies of damaged files are kept; older ones are removed.</summary>
    public const int DAMAGED_COPIES_KEPT = 3;

    // Room beyond the keys read from the file (in the sorted key lists below too), so a key first set
    // in play, such as the highest level at a first finish, grows nothing.
    const int KEYS_ROOM = 64;
    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    readonly IFileStore _files;
    readonly TimeProvider _clock;
    readonly string _path;
    // A look at the file before the host exists: it says nothing and keeps no copies (the host's own store does).
    readonly bool _quiet;

    public PreferenceStore(string folder, IFileStore files, TimeProvider? clock = null) : this(folder, files, clock, quiet: false) { }

    PreferenceStore(string folder, IFileStore files, TimeProvider? clock, bool quiet)
    {
        _files = files;
        _clock = clock ?? TimeProvider.System;
        _path = Path.Combine(folder, FILE_NAME);
        _quiet = quiet;
        Load();
        _ints.EnsureCapacity(_ints.Count + KEYS_ROOM);
        _strings.EnsureCapacity(_strings.Count + KEYS_ROOM);
        _intKeys.EnsureCapacity(_ints.Count + KEYS_ROOM);
        _stringKeys.EnsureCapacity(_strings.Count + KEYS_ROOM);
    }

    /// <summary>
    /// The values in <paramref name="folder"/>'s file as a store reads them, for a look before the host
    /// that owns the file exists: a damaged file or value reads as the store reads it, but nothing is
    /// logged and no copy is kept, since the host's own store does both when it reads the file. It cannot be saved.
    /// </summary>
    public static PreferenceStore Peek(string folder, IFileStore files) => new(folder, files, null, quiet: true);

    public string FilePath => _path;

    /// <summary>True when there are changes not yet written.</summary>
    public bool Dirty { get; private set; }

    void Load()
    {
        byte[]? bytes;
        try { bytes = _files.Read(_path); }
        catch (InvalidDataException e)
        {
            if (_quiet) return;
            // Too large to read: moved aside whole, so the next save cannot replace it.
            Log.Error($"PreferenceStore - '{_path}' cannot be read - {e.Message}; starting with no preferences{KeepDamaged(null)}");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_quiet) return;
            Log.Error($"PreferenceStore - unable to read '{_path}' - {e.Message}; starting with no preferences");
            return;
        }
        if (bytes is null) return;
        // A text editor may have added a byte-order mark; the content behind it is still good.
        int start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        var bad = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(bytes.AsMemory(start));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the root is not an object");
            ReadSection(root, "ints", bad, static v => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out _), (k, v) => _ints[k] = v.GetInt32(), "a whole number");
            ReadSection(root, "strings", bad, static v => v.ValueKind == JsonValueKind.String, (k, v) => _strings[k] = v.GetString()!, "a string");
        }
        // Text that is not UTF-8 passes the parse and fails only as a name or value is read.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            _ints.Clear();
            _strings.Clear();
            if (_quiet) return;
            Log.Error($"PreferenceStore - '{_path}' is damaged ({e.Message}); starting with no preferences{KeepDamaged(bytes)}");
            return;
        }
        if (bad.Count > 0 && !_quiet)
            Log.Error($"PreferenceStore - '{_path}': {string.Join("; ", bad)}; the other preferences are kept{KeepDamaged(bytes)}");
    }

    /// <summary>Reads one section's values, noting (not throwing on) a section or value of the wrong kind.</summary>
    static void ReadSection(JsonElement root, string section, List<string> bad, Func<JsonElement, bool> valid, Action<string, JsonElement> store, string kind)
    {
        if (!root.TryGetProperty(section, out var values)) return;
        if (values.ValueKind != JsonValueKind.Object)
        {
            bad.Add($"\"{section}\" is not an object, so none of it was read");
            return;
        }
        foreach (var p in values.EnumerateObject())
        {
            if (valid(p.Value)) store(p.Name, p.Value);
            else bad.Add($"\"{section}\" key '{p.Name}' is not {kind} ({p.Value.GetRawText()}) and was skipped");
        }
    }

    /// <summary>
    /// Keeps a copy of the damaged file named by the time (the bytes read, or the file itself moved
    /// aside when it could not be read) and removes the oldest beyond the last few. Returns the note
    /// for the log, empty when no copy could be made.
    /// </summary>
    string KeepDamaged(byte[]? bytes)
    {
        string stamp = _clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string copy = $"{_path}{DAMAGED_SUFFIX}-{stamp}";
        for (int n = 2; _files.Exists(copy); n++) copy = $"{_path}{DAMAGED_SUFFIX}-{stamp}-{n}";
        try
        {
            if (bytes is not null) _files.WriteAtomic(copy, bytes);
            else _files.Move(_path, copy);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $" (no copy of it could be kept - {e.Message})";
        }
        PruneDamagedCopies();
        return $" (the file was kept as '{copy}')";
    }

    void PruneDamagedCopies()
    {
        try
        {
            var copies = _files.List(Path.GetDirectoryName(_path)!, FILE_NAME + DAMAGED_SUFFIX + "*").Order(StringComparer.Ordinal).ToList();
            for (int i = 0; i < copies.Count - DAMAGED_COPIES_KEPT; i++) _files.Delete(copies[i]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"PreferenceStore - old copies of damaged files could not be removed - {e.Message}");
        }
    }

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public string? GetString(string key, string? defaultValue = null) => _strings.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_strings.Remove(key)) _stringKeysValid = false;
        if (!_ints.ContainsKey(key)) _intKeysValid = false;
        _ints[key] = value;
        Dirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (_ints.Remove(key)) _intKeysValid = false;
        if (!_strings.ContainsKey(key)) _stringKeysValid = false;
        _strings[key] = value;
        Dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key))
        {
            Dirty = true;
            _intKeysValid = _stringKeysValid = false;
        }
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _strings.Clear();
        _intKeysValid = _stringKeysValid = false;
        Dirty = true;
    }

    /// <summary>Writes the store atomically. Throws when the write fails; the old file stays as it was.</summary>
    public void Save()
    {
        NotPeeked();
        _files.WriteAtomic(_path, Serialize());
        Dirty = false;
    }

    /// <summary>
    /// Hands the store's file to the host's writer and returns at once (saves in play: the checkpoint, the
    /// finish). A failure is logged under <paramref name="operation"/>; the host's exit writes the store
    /// again after one. With a store that has no writer this writes at once, throwing on failure.
    /// </summary>
    public void SaveLater(string operation)
    {
        NotPeeked();
        if (_files is FileWriter writer) writer.WriteLater(_path, Serialize(), operation);
        else _files.WriteAtomic(_path, Serialize());
        Dirty = false;
    }

    // A peek may have read a damaged file as empty without keeping a copy: writing it would lose the original.
    void NotPeeked()
    {
        if (_quiet) throw new InvalidOperationException($"PreferenceStore - '{_path}' was only peeked at; the host's own store saves it");
    }

    /// <summary>The file's text, in buffers kept from the last save (valid until the next).</summary>
    ReadOnlySpan<byte> Serialize()
    {
        // Saves come at checkpoints and finishes in play: the text is built in buffers kept from the last save.
        _buffer.ResetWrittenCount();
        if (_writer is null) _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        else _writer.Reset(_buffer);
        var w = _writer;
        w.WriteStartObject();
        w.WriteStartObject("ints");
        foreach (var k in SortedKeys(_ints, _intKeys, ref _intKeysValid)) w.WriteNumber(k, _ints[k]);
        w.WriteEndObject();
        w.WriteStartObject("strings");
        foreach (var k in SortedKeys(_strings, _stringKeys, ref _stringKeysValid)) w.WriteString(k, _strings[k]);
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        return _buffer.WrittenSpan;
    }

    readonly System.Buffers.ArrayBufferWriter<byte> _buffer = new(4096);
    Utf8JsonWriter? _writer;
    readonly List<string> _intKeys = new(), _stringKeys = new();
    bool _intKeysValid, _stringKeysValid;

    // A sort by a comparer object wraps it in a new delegate each time; this one is made once.
    static readonly Comparison<string> Ordinal = string.CompareOrdinal;

    /// <summary>The keys in ordinal order, sorted again only after a key came or went.</summary>
    static List<string> SortedKeys<T>(Dictionary<string, T> values, List<string> keys, ref bool valid)
    {
        if (valid) return keys;
        keys.Clear();
        keys.AddRange(values.Keys);
        keys.Sort(Ordinal);
        valid = true;
        return keys;
    }
}

/// <summary>Class-wide face of the running host's preference store.</summary>
public static class Prefs
{
    static PreferenceStore S => GameHost.Require().Prefs;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static string? GetString(string key, string? defaultValue = null) => S.GetString(key, defaultValue);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();

    /// <summary>Writes the store to disk; throws on failure (callers log and go on).</summary>
    public static void Save() => S.Save();

    /// <summary>Hands the store's file to the writer thread; a failure is logged later under <paramref name="operation"/>.</summary>
    public static void SaveLater(string operation) => S.SaveLater(operation);
}
