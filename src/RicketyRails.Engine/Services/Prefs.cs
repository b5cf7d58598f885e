using System.Text.Json;

namespace RicketyRails.Engine;

/// <summary>
/// The preference store: integers and strings by key, kept in memory and written to "prefs.json"
/// in the data folder on <see cref="Save"/>. A damaged file is logged and read as empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string FILE_NAME = "prefs.json";

    /// <summary>Appended to the file's name for the copy of a damaged file, so the next save does not erase what is left of it.</summary>
    public const string DAMAGED_SUFFIX = ".damaged";

    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    readonly IFileStore _files;
    readonly string _path;

    public PreferenceStore(string folder, IFileStore files)
    {
        _files = files;
        _path = Path.Combine(folder, FILE_NAME);
        Load();
    }

    public string FilePath => _path;

    /// <summary>True when there are changes not yet written.</summary>
    public bool Dirty { get; private set; }

    void Load()
    {
        byte[]? bytes;
        try { bytes = _files.Read(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"PreferenceStore - unable to read '{_path}' - {e.Message}; starting with no preferences");
            return;
        }
        if (bytes is null) return;
        // A text editor may have added a byte-order mark; the content behind it is still good.
        int start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        try
        {
            using var doc = JsonDocument.Parse(bytes.AsMemory(start));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the root is not an object");
            if (root.TryGetProperty("ints", out var ints))
                foreach (var p in ints.EnumerateObject()) _ints[p.Name] = p.Value.GetInt32();
            if (root.TryGetProperty("strings", out var strs))
                foreach (var p in strs.EnumerateObject()) _strings[p.Name] = p.Value.GetString() ?? "";
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            _ints.Clear();
            _strings.Clear();
            string kept = KeepDamagedCopy(bytes);
            Log.Error($"PreferenceStore - '{_path}' is damaged ({e.Message}); starting with no preferences{kept}");
        }
    }

    /// <summary>Copies a damaged file aside; returns the note for the log (empty when the copy failed).</summary>
    string KeepDamagedCopy(byte[] bytes)
    {
        string copy = _path + DAMAGED_SUFFIX;
        try
        {
            _files.WriteAtomic(copy, bytes);
            return $" (the file was kept as '{copy}')";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public string? GetString(string key, string? defaultValue = null) => _strings.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _ints[key] = value;
        Dirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _ints.Remove(key);
        _strings[key] = value;
        Dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key)) Dirty = true;
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _strings.Clear();
        Dirty = true;
    }

    /// <summary>Writes the store atomically. Throws when the write fails; the old file stays as it was.</summary>
    public void Save()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        _files.WriteAtomic(_path, buffer.WrittenSpan);
        Dirty = false;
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
}
