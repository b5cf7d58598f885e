using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The level and player save files in the persistent data folder. Every write replaces the whole
/// file atomically through the host's file store (on its writer thread, so play never waits for the
/// disk), so a crash or a failed write leaves the old file; a failed write is logged and play goes
/// on. A damaged file is logged and reads as missing.
/// </summary>
public class SaveLoadBinary : Component
{
    public const string LEVEL_SAVE_EXTENSION = ".lvlsav";
    public const string PLAYER_DATA_SAVE = "player.sav";

    /// <summary>The player file: the data folder + "/player.sav".</summary>
    public static string PlayerDataSave => Buffers.Current.PlayerPath();

    /// <summary>
    /// One host's save encoder and file names, kept so that saves at checkpoints and the finish
    /// allocate nothing: the record is encoded into the same buffer each time.
    /// </summary>
    sealed class Buffers
    {
        public readonly NrbfWriter writer = new();
        readonly Dictionary<string, string> _levelPaths = new(StringComparer.Ordinal);
        string _folder = "", _playerPath = "";

        public static Buffers Current => GameHost.Require().Singleton(static () => new Buffers());

        public string LevelPath(string name)
        {
            Refresh();
            if (_levelPaths.TryGetValue(name, out var path)) return path;
            path = _folder + "/" + name + LEVEL_SAVE_EXTENSION;
            _levelPaths[name] = path;
            return path;
        }

        public string PlayerPath()
        {
            Refresh();
            return _playerPath;
        }

        // The data folder is the host's; a test may point the host at another.
        void Refresh()
        {
            string folder = Application.persistentDataPath;
            if (ReferenceEquals(folder, _folder) || folder == _folder) return;
            _folder = folder;
            _playerPath = folder + "/" + PLAYER_DATA_SAVE;
            _levelPaths.Clear();
        }
    }

    /// <summary>Writes the level file of <paramref name="name"/> (a level's scene name).</summary>
    public static void SaveLevel(LevelData savePackage, string name)
    {
        string? path = LevelPath(name, nameof(SaveLevel));
        if (path is null) return;
        if (savePackage is null)
        {
            Log.Error($"SaveLevel - no record to save for level '{name}'");
            return;
        }
        SaveLevel(path, name, savePackage.Hearts, savePackage.GoldWheels);
    }

    /// <summary>Writes the level file of <paramref name="name"/> from the flags as they are.</summary>
    public static void SaveLevel(string name, bool[]? hearts, bool[]? goldWheels)
    {
        string? path = LevelPath(name, nameof(SaveLevel));
        if (path is not null) SaveLevel(path, name, hearts, goldWheels);
    }

    static void SaveLevel(string path, string name, bool[]? hearts, bool[]? goldWheels)
    {
        if (TooMany(hearts) || TooMany(goldWheels))
        {
            // A file that could not be read back would lose the level's progress at the next load.
            Log.Error($"SaveLevel - Unable to save - Error - level '{name}' has more than {SaveRecordCodec.MAX_FLAGS} flags in an array");
            return;
        }
        var w = Buffers.Current.writer;
        SaveRecordCodec.EncodeLevel(w, hearts, goldWheels);
        Write(nameof(SaveLevel), path, w.Written);
    }

    /// <summary>The level's record, or null when it has no file or the file is damaged.</summary>
    public static LevelData? LoadLevel(string name)
    {
        string? path = LevelPath(name, nameof(LoadLevel));
        if (path is null) return null;
        var bytes = Read(nameof(LoadLevel), path);
        if (bytes is null) return null;
        var record = SaveRecordCodec.DecodeLevel(bytes, out string problem);
        if (record is null) LogDamaged(nameof(LoadLevel), path, problem);
        return record;
    }

    public static void SavePlayer(PlayerData savePackage)
    {
        if (savePackage is null)
        {
            Log.Error("SavePlayer - no record to save");
            return;
        }
        SavePlayer(savePackage.NumDeaths);
    }

    public static void SavePlayer(int numDeaths)
    {
        var w = Buffers.Current.writer;
        SaveRecordCodec.EncodePlayer(w, numDeaths);
        Write(nameof(SavePlayer), PlayerDataSave, w.Written);
    }

    /// <summary>The player's record, or null when there is no file or the file is damaged.</summary>
    public static PlayerData? LoadPlayer()
    {
        string path = PlayerDataSave;
        var bytes = Read(nameof(LoadPlayer), path);
        if (bytes is null) return null;
        var record = SaveRecordCodec.DecodePlayer(bytes, out string problem);
        if (record is null) LogDamaged(nameof(LoadPlayer), path, problem);
        return record;
    }

    static bool TooMany(bool[]? flags) => flags is { Length: > SaveRecordCodec.MAX_FLAGS };

    /// <summary>
    /// The level file's path, or null (logged) for a name that is not a plain file name: the name
    /// becomes part of a path, and one with separators or ".." would read or write outside the folder.
    /// </summary>
    static string? LevelPath(string name, string operation)
    {
        if (!IsPlainFileName(name))
        {
            Log.Error($"{operation} - invalid level name '{name}'");
            return null;
        }
        return Buffers.Current.LevelPath(name);
    }

    // The platform's list is made anew on each call; it never changes.
    static readonly char[] InvalidFileNameChars = Path.GetInvalidFileNameChars();

    internal static bool IsPlainFileName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name is "." or "..") return false;
        if (name.Length > 200) return false;
        foreach (char c in name)
        {
            if (c is '/' or '\\' or ':' or '\0' || char.IsControl(c)) return false;
        }
        return name.IndexOfAny(InvalidFileNameChars) < 0;
    }

    // Level and player files are saved in play (checkpoints, crashes, the finish): the writer thread takes
    // them, so the frame does not wait for the disk; a failure is logged under the operation with the file.
    static void Write(string operation, string path, ReadOnlySpan<byte> bytes) => GameHost.Require().Files.WriteLater(path, bytes, operation);

    /// <summary>The file's bytes, or null when it is missing or cannot be read (logged).</summary>
    static byte[]? Read(string operation, string path)
    {
        try
        {
            return GameHost.Require().Files.Read(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or InvalidDataException)
        {
            // InvalidDataException: the store refuses a file too large to be progress data.
            Log.Error($"{operation} - unable to read '{path}' - {e.Message}; treated as missing");
            return null;
        }
    }

    static void LogDamaged(string operation, string path, string problem)
        => Log.Error($"{operation} - '{path}' is damaged ({problem}); treated as missing");
}
