using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace RicketyRails.Game;

/// <summary>
/// The save records in the standard remoting binary format. Writing is our own encoder; reading
/// goes through the framework's decoder, which only parses records and never creates the types a
/// file names. Files come from disk and may be damaged or crafted, so sizes are capped before
/// anything is decoded and the structure must be exactly the expected one.
/// </summary>
internal static class SaveRecordCodec
{
    /// <summary>
    /// The library the records name. It is the assembly that defines them; the version is fixed so
    /// that a rebuild of the game writes byte-identical files.
    /// </summary>
    public const string LIBRARY_NAME = "RicketyRails.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    public const string LEVEL_CLASS = "LevelData";
    public const string PLAYER_CLASS = "PlayerData";
    public const string HEARTS = "Hearts";
    public const string GOLD_WHEELS = "GoldWheels";
    public const string NUM_DEATHS = "NumDeaths";

    /// <summary>More flags than any level holds (a level has a few heart groups and four wheels).</summary>
    public const int MAX_FLAGS = 1024;

    /// <summary>
    /// Above the largest valid file (two arrays of <see cref="MAX_FLAGS"/>, about 2.3 KB). Checked
    /// before decoding: the decoder holds what it reads in memory, and it refuses declared lengths
    /// longer than what is left of the stream, so this cap bounds what any file can cost.
    /// </summary>
    public const int MAX_FILE_BYTES = 8 * 1024;

    const int ROOT_ID = 1, LIBRARY_ID = 2, FIRST_ARRAY_ID = 3;

    static readonly NrbfMember[] _levelMembers =
    {
        new(HEARTS, NrbfMemberKind.PrimitiveArray, NrbfPrimitive.Boolean),
        new(GOLD_WHEELS, NrbfMemberKind.PrimitiveArray, NrbfPrimitive.Boolean),
    };

    static readonly NrbfMember[] _playerMembers = { new(NUM_DEATHS, NrbfMemberKind.Primitive, NrbfPrimitive.Int32) };

    public static byte[] Encode(LevelData record) => EncodeLevel(record).ToArray();

    /// <summary>The writer itself, so the fuzz tool can see where records and counts lie.</summary>
    internal static NrbfWriter EncodeLevel(LevelData record)
    {
        var w = new NrbfWriter();
        EncodeLevel(w, record.Hearts, record.GoldWheels);
        return w;
    }

    /// <summary>The level record of these flags, written into <paramref name="w"/> from its start.</summary>
    internal static void EncodeLevel(NrbfWriter w, bool[]? hearts, bool[]? goldWheels)
    {
        Begin(w);
        w.ClassWithMembersAndTypes(ROOT_ID, LEVEL_CLASS, _levelMembers, LIBRARY_ID);
        // Arrays are separate objects: the class holds references, the arrays follow it.
        int nextId = FIRST_ARRAY_ID;
        int heartsId = hearts is null ? 0 : nextId++;
        int wheelsId = goldWheels is null ? 0 : nextId++;
        WriteArrayMember(w, heartsId);
        WriteArrayMember(w, wheelsId);
        if (hearts is not null) w.BooleanArray(heartsId, hearts);
        if (goldWheels is not null) w.BooleanArray(wheelsId, goldWheels);
        w.End();
    }

    public static byte[] Encode(PlayerData record) => EncodePlayer(record).ToArray();

    internal static NrbfWriter EncodePlayer(PlayerData record)
    {
        var w = new NrbfWriter();
        EncodePlayer(w, record.NumDeaths);
        return w;
    }

    /// <summary>The player record, written into <paramref name="w"/> from its start.</summary>
    internal static void EncodePlayer(NrbfWriter w, int numDeaths)
    {
        Begin(w);
        w.ClassWithMembersAndTypes(ROOT_ID, PLAYER_CLASS, _playerMembers, LIBRARY_ID);
        w.Int32Value(numDeaths);
        w.End();
    }

    static void Begin(NrbfWriter w)
    {
        w.Reset();
        w.Header(ROOT_ID);
        w.Library(LIBRARY_ID, LIBRARY_NAME);
    }

    static void WriteArrayMember(NrbfWriter w, int id)
    {
        if (id == 0) w.Null();
        else w.Reference(id);
    }

    /// <summary>The level record in <paramref name="bytes"/>, or null with <paramref name="problem"/> saying why.</summary>
    public static LevelData? DecodeLevel(byte[] bytes, out string problem)
    {
        try
        {
            var root = DecodeRoot(bytes, LEVEL_CLASS, _levelMembers);
            bool[]? hearts = Flags(root, HEARTS), wheels = Flags(root, GOLD_WHEELS);
            // Both members may name the same array (one flipped id does it); the decoder then hands out
            // one array, and collecting a heart would also mark a wheel.
            if (wheels is not null && ReferenceEquals(hearts, wheels)) wheels = (bool[])wheels.Clone();
            var record = new LevelData(hearts, wheels);
            problem = "";
            return record;
        }
        catch (Exception e) when (IsDecodeError(e))
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The player record in <paramref name="bytes"/>, or null with <paramref name="problem"/> saying why.</summary>
    public static PlayerData? DecodePlayer(byte[] bytes, out string problem)
    {
        try
        {
            var root = DecodeRoot(bytes, PLAYER_CLASS, _playerMembers);
            if (root.GetRawValue(NUM_DEATHS) is not int deaths) throw new InvalidDataException($"member '{NUM_DEATHS}' is not a 32-bit integer");
            problem = "";
            return new PlayerData(deaths);
        }
        catch (Exception e) when (IsDecodeError(e))
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The root class record, checked for its name and members; throws when it is not the expected one.</summary>
    static ClassRecord DecodeRoot(byte[] bytes, string className, NrbfMember[] members)
    {
        if (bytes.Length > MAX_FILE_BYTES)
            throw new InvalidDataException($"{bytes.Length} bytes is more than a save file can be ({MAX_FILE_BYTES})");
        if (!NrbfDecoder.StartsWithPayloadHeader(bytes))
            throw new InvalidDataException("it does not start with a serialization header");

        SerializationRecord root;
        using (var stream = new MemoryStream(bytes, writable: false))
        {
            root = NrbfDecoder.Decode(stream, leaveOpen: true);
            if (stream.Position != stream.Length)
                throw new InvalidDataException($"{stream.Length - stream.Position} bytes follow the end of the record");
        }
        if (root is not ClassRecord record || root.TypeName.FullName != className)
            throw new InvalidDataException($"the root object is '{root.TypeName.FullName}', not a {className}");
        var names = record.MemberNames.ToList();
        if (names.Count != members.Length || !members.All(m => names.Contains(m.Name)))
            throw new InvalidDataException($"its members are [{string.Join(", ", names)}], not [{string.Join(", ", members.Select(m => m.Name))}]");
        return record;
    }

    /// <summary>A member that is null or an array of booleans no longer than <see cref="MAX_FLAGS"/>.</summary>
    static bool[]? Flags(ClassRecord record, string member) => record.GetRawValue(member) switch
    {
        null => null,
        // The length is checked before the flags are copied out.
        SZArrayRecord<bool> array when array.Length <= MAX_FLAGS => array.GetArray(),
        SZArrayRecord<bool> array => throw new InvalidDataException($"member '{member}' holds {array.Length} flags, more than {MAX_FLAGS}"),
        _ => throw new InvalidDataException($"member '{member}' is not an array of booleans"),
    };

    /// <summary>What the decoder and the checks above throw for a payload that is not a readable record.</summary>
    static bool IsDecodeError(Exception e) => e is SerializationException or NotSupportedException
        or EndOfStreamException or DecoderFallbackException or FormatException or OverflowException
        or InvalidOperationException or ArgumentException or IOException or InvalidDataException;
}
