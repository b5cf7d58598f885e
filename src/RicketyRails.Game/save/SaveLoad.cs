using System.Buffers.Binary;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// All progress that outlives the program: small values under fixed keys in the preference store,
/// level and player records in the save files. Nothing is cached; every read goes to the store or
/// the file. A write that cannot reach the disk is logged and play goes on; the store keeps the
/// value and writes it with the next successful save.
/// </summary>
public static class SaveLoad
{
    public const string NUM_LIVES_SAVE_KEY = "NumLives";
    public const string NUM_CRYSTALS_SAVE_KEY = "NumCrystals";
    public const string HIGHEST_LEVEL_NAME = "HighestLevelName";
    public const string MID_POINT_REACHED = "MidPointReached";
    public const string EQUIPPED_CART = "EquippedCart";
    public const string RATING_PROMPTED = "RatingPrompted";
    public const string WHEEL_KEY_PREFIX = "WHEELS";
    public const string HIGH_SCORE = "HighScore";
    public const string SOUND = "Sound";
    public const string QUALITY = "Quality";

    const string UNABLE_TO_SAVE = " - Unable to save - Error - ";
    const int DEFAULT_WHEEL_COUNT = 4;
    const byte BOOLEAN_ARRAY_CODE = 2;

    // The writes are made with the class (its first use, as the title reads the saves), not at their
    // own first use: a first checkpoint, finish or purchase of a session then makes nothing.
    static SaveLoad() { }

    static readonly Action<int> WriteNumLives = static n => SetAndFlush(NUM_LIVES_SAVE_KEY, n);
    public static void SetNumLives(int numLives) => Guarded(nameof(SetNumLives), numLives, WriteNumLives);
    public static int GetNumLives() => Prefs.GetInt(NUM_LIVES_SAVE_KEY);

    static readonly Action<int> WriteNumCrystals = static n => SetAndFlush(NUM_CRYSTALS_SAVE_KEY, n);
    public static void SetNumCrystals(int numCrystals) => Guarded(nameof(SetNumCrystals), numCrystals, WriteNumCrystals);
    public static int GetNumCrystals() => Prefs.GetInt(NUM_CRYSTALS_SAVE_KEY);

    /// <summary>Both counts in one write of the store (a save at a checkpoint or the finish writes the file once, not twice).</summary>
    /// <remarks>Saved at checkpoints, crashes and the finish: the file is written off the frame (a failure is logged then).</remarks>
    public static void SetLivesAndCrystals(int numLives, int numCrystals) => Guarded(nameof(SetLivesAndCrystals), (numLives, numCrystals), WriteLivesAndCrystals);
    static readonly Action<(int numLives, int numCrystals)> WriteLivesAndCrystals = static s =>
    {
        Prefs.SetInt(NUM_LIVES_SAVE_KEY, s.numLives);
        Prefs.SetInt(NUM_CRYSTALS_SAVE_KEY, s.numCrystals);
        Prefs.SaveLater(nameof(SetLivesAndCrystals));
    };

    static readonly Action<int> WriteOneMoreCrystal = static _ => SetAndFlush(NUM_CRYSTALS_SAVE_KEY, Prefs.GetInt(NUM_CRYSTALS_SAVE_KEY) + 1);
    public static void AddOneCrystal() => Guarded(nameof(AddOneCrystal), 0, WriteOneMoreCrystal);

    /// <remarks>Saved at a level's finish: the file is written off the frame (a failure is logged then).</remarks>
    public static void SetHighestLevelName(string levelName) => Guarded(nameof(SetHighestLevelName), levelName, WriteHighestLevelName);
    static readonly Action<string> WriteHighestLevelName = static levelName =>
    {
        Prefs.SetString(HIGHEST_LEVEL_NAME, levelName);
        Prefs.SaveLater(nameof(SetHighestLevelName));
    };

    public static string? GetHighestLevelName() => Prefs.GetString(HIGHEST_LEVEL_NAME);

    /// <summary>0: the next level starts from the map; 1: restart at the start; 2 and up: that checkpoint.</summary>
    /// <remarks>Saved as the cart passes a checkpoint: the file is written off the frame (a failure is logged then).</remarks>
    public static void SetMidPointReached(int midPoint) => Guarded(nameof(SetMidPointReached), midPoint, WriteMidPointReached);
    static readonly Action<int> WriteMidPointReached = static m =>
    {
        Prefs.SetInt(MID_POINT_REACHED, m);
        Prefs.SaveLater(nameof(SetMidPointReached));
    };
    public static int GetMidPointReached() => Prefs.GetInt(MID_POINT_REACHED);

    /// <summary>The level's record from its file; one with both arrays null when there is none.</summary>
    public static LevelData GetCurrentLevelData(string levelName)
        => FindLevelData(levelName) ?? new LevelData(null, null);

    /// <summary>The level's record from its file, or null when there is none (or it is damaged, logged).</summary>
    public static LevelData? FindLevelData(string levelName) => SaveLoadBinary.LoadLevel(levelName);

    /// <summary>Writes the level file; the arrays go into the record as they are.</summary>
    public static void SaveLevel(string levelName, bool[]? hearts, bool[]? goldWheels)
        => SaveLoadBinary.SaveLevel(levelName, hearts, goldWheels);

    public static PlayerData GetPlayerData() => FindPlayerData() ?? new PlayerData(0);

    /// <summary>The player's record from its file, or null when there is none (or it is damaged, logged).</summary>
    public static PlayerData? FindPlayerData() => SaveLoadBinary.LoadPlayer();

    public static void SavePlayer(PlayerData playerData) => SaveLoadBinary.SavePlayer(playerData);
    public static void SavePlayer(int numDeaths) => SaveLoadBinary.SavePlayer(numDeaths);

    public static void SetEquipmentPurchaseState(string cartID, EquipmentPurchaseStatus status)
        => Guarded(nameof(SetEquipmentPurchaseState), (cartID, status), WriteEquipmentPurchaseState);
    static readonly Action<(string cartID, EquipmentPurchaseStatus status)> WriteEquipmentPurchaseState = static s => SetAndFlush(s.cartID, (int)s.status);

    /// <summary>The saved status; <see cref="EquipmentPurchaseStatus.Unknown"/> when missing or not a defined value (logged).</summary>
    public static EquipmentPurchaseStatus GetEquipmentPurchaseState(string equipmentID)
    {
        if (equipmentID is null)
        {
            Log.Error("GetEquipmentPurchaseState - no equipment ID given");
            return EquipmentPurchaseStatus.Unknown;
        }
        if (!Prefs.HasKey(equipmentID)) return EquipmentPurchaseStatus.Unknown;
        int stored = Prefs.GetInt(equipmentID);
        if (!Enum.IsDefined((EquipmentPurchaseStatus)stored))
        {
            Log.Error($"Equipment '{equipmentID}' is unable to parse the equipment purchase state '{stored}'");
            return EquipmentPurchaseStatus.Unknown;
        }
        return (EquipmentPurchaseStatus)stored;
    }

    public static void SetEquippedCart(string cartID) => Guarded(nameof(SetEquippedCart), cartID, WriteEquippedCart);
    static readonly Action<string> WriteEquippedCart = static cartID =>
    {
        Prefs.SetString(EQUIPPED_CART, cartID);
        Prefs.Save();
    };

    public static string? GetEquippedCart() => Prefs.GetString(EQUIPPED_CART);

    static readonly Action<int> WriteRatingPrompted = static v => SetAndFlush(RATING_PROMPTED, v);
    public static void SetRatingPrompted() => Guarded(nameof(SetRatingPrompted), 1, WriteRatingPrompted);

    /// <summary>True once the prompt has been shown; false when unknown for any reason.</summary>
    public static bool GetRatingPrompted()
    {
        try
        {
            return Prefs.HasKey(RATING_PROMPTED) && Prefs.GetInt(RATING_PROMPTED) > 0;
        }
        catch (Exception e) when (IsStoreError(e))
        {
            Log.Warning($"GetRatingPrompted - unable to read - {e.Message}");
            return false;
        }
    }

    /// <summary>Stores the flags under "WHEELS" + the level name (kept in memory until the next save).</summary>
    public static void SetGoldenWheels(string levelName, bool[] flags)
        => Guarded(nameof(SetGoldenWheels), (levelName, flags), WriteGoldenWheels);
    static readonly Action<(string levelName, bool[] flags)> WriteGoldenWheels = static s => Prefs.SetString(WHEEL_KEY_PREFIX + s.levelName, EncodeFlags(s.flags));

    /// <summary>The flags under "WHEELS" + the level name; four false flags when missing or unreadable.</summary>
    public static bool[] GetGoldenWheels(string levelName)
    {
        string key = WHEEL_KEY_PREFIX + levelName;
        string? text = Prefs.GetString(key);
        if (text is null) return new bool[DEFAULT_WHEEL_COUNT];
        var flags = DecodeFlags(text, out string problem);
        if (flags is not null) return flags;
        Log.Error($"GetGoldenWheels - the value under '{key}' is damaged ({problem}); reading four false flags");
        return new bool[DEFAULT_WHEEL_COUNT];
    }

    /// <summary>Saves <paramref name="score"/> (not flushed) and returns true when it beats the saved best.</summary>
    public static bool IsHighScore(int score)
    {
        if (Prefs.GetInt(HIGH_SCORE) >= score) return false;
        Prefs.SetInt(HIGH_SCORE, score);
        return true;
    }

    public static int GetHighScore() => Prefs.GetInt(HIGH_SCORE);

    /// <summary>Flips "Sound" between 1 and 0 (not flushed); true when sound is now on.</summary>
    public static bool ToggleSound()
    {
        int next = Prefs.GetInt(SOUND, 1) == 1 ? 0 : 1;
        Prefs.SetInt(SOUND, next);
        return next == 1;
    }

    public static int GetVolume() => Prefs.GetInt(SOUND, 1);

    public static void SetQuality(int quality) => Prefs.SetInt(QUALITY, quality);
    public static int GetQuality() => Prefs.GetInt(QUALITY);

    static void SetAndFlush(string key, int value)
    {
        Prefs.SetInt(key, value);
        Prefs.Save();
    }

    /// <summary>Runs a store write; an error of the store is logged with the operation's name and play goes on.</summary>
    /// <remarks>The value travels as state so the write is a cached delegate: saves in play allocate nothing.</remarks>
    static void Guarded<T>(string operation, T state, Action<T> write)
    {
        try
        {
            write(state);
        }
        catch (Exception e) when (IsStoreError(e))
        {
            Log.Error(operation + UNABLE_TO_SAVE + e.Message);
        }
    }

    static bool IsStoreError(Exception e) => e is IOException or UnauthorizedAccessException
        or ArgumentException or InvalidOperationException or NotSupportedException
        or System.Security.SecurityException;

    /// <summary>
    /// Base64 of: the code 2 (an array of booleans), the count as a little-endian 32-bit integer,
    /// then the flags eight to a byte, element 0 in the lowest bit of the first byte.
    /// </summary>
    internal static string EncodeFlags(bool[] flags)
    {
        ArgumentNullException.ThrowIfNull(flags);
        // The reader refuses longer arrays, so writing one would lose the level's flags.
        if (flags.Length > SaveRecordCodec.MAX_FLAGS)
            throw new ArgumentException($"{flags.Length} flags are more than {SaveRecordCodec.MAX_FLAGS}", nameof(flags));
        var bytes = new byte[5 + (flags.Length + 7) / 8];
        bytes[0] = BOOLEAN_ARRAY_CODE;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(1), flags.Length);
        for (int i = 0; i < flags.Length; i++)
        {
            if (flags[i]) bytes[5 + i / 8] |= (byte)(1 << (i % 8));
        }
        return Convert.ToBase64String(bytes);
    }

    /// <summary>The flags of <see cref="EncodeFlags"/>'s text, or null with the reason.</summary>
    internal static bool[]? DecodeFlags(string text, out string problem)
    {
        byte[] bytes;
        try { bytes = Convert.FromBase64String(text); }
        catch (FormatException)
        {
            problem = "not Base64 text";
            return null;
        }
        if (bytes.Length < 5 || bytes[0] != BOOLEAN_ARRAY_CODE)
        {
            problem = "not an array of booleans";
            return null;
        }
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(1));
        if (count < 0 || count > SaveRecordCodec.MAX_FLAGS || bytes.Length - 5 != (count + 7L) / 8)
        {
            problem = $"a count of {count} does not match {bytes.Length - 5} bytes of flags";
            return null;
        }
        var flags = new bool[count];
        for (int i = 0; i < count; i++) flags[i] = (bytes[5 + i / 8] & (1 << (i % 8))) != 0;
        problem = "";
        return flags;
    }
}
