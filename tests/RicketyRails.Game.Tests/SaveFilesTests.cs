/*
 * Checks the level and player save files, from their exact bytes to what happens when they are
 * damaged. Saves go through SaveLoad to SaveRecordCodec and are written by the host's file store,
 * so tests that read raw files call Flush first. Expected bytes come from three sources: lists put
 * together by hand, the platform's own NrbfDecoder, and streams which Crafted and Replace spoil on
 * purpose. Bad files are logged and treated as missing, which SaveLoadBinary reports as null and
 * SaveLoad turns into an empty record.
 */
using System.Formats.Nrbf;
using System.Text;
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

public class SaveFilesTests
{
    /// <summary>
    /// Gives the path by the same rule as the game, the level name plus its extension in the data
    /// folder, so tests can plant or read the file directly.
    /// </summary>
    static string LevelFile(TestHost t, string level) => Path.Combine(t.DataDir, level + ".lvlsav");

    /// <summary>
    /// Matches just the operation and the path; the reason that follows in the message is left
    /// open.
    /// </summary>
    static bool LoggedDamage(TestHost t, string operation, string path)
        => t.LogSink.HasPrefix(LogLevel.Error, $"{operation} - '{path}' is damaged");

    // ---- the layout of the standard format, assembled by hand ----

    static void Le(List<byte> b, int v) => b.AddRange(BitConverter.GetBytes(v));

    /// <summary>
    /// Writes a name with its length in front. The format stores that length in groups of seven
    /// bits, so a single byte is enough only below 128, which the assert makes sure of.
    /// </summary>
    static void Str(List<byte> b, string s)
    {
        var utf8 = Encoding.UTF8.GetBytes(s);
        Assert.True(utf8.Length < 128, "one length byte covers these names");
        b.Add((byte)utf8.Length);
        b.AddRange(utf8);
    }

    /// <summary>
    /// Builds the opening that both kinds of file share: the stream header, which names object 1 as
    /// the root, and then the library under id 2. The class records written after it refer back to
    /// these two ids.
    /// </summary>
    static List<byte> HeaderAndLibrary()
    {
        var b = new List<byte> { 0 };
        Le(b, 1); Le(b, -1); Le(b, 1); Le(b, 0);
        b.Add(12); Le(b, 2); Str(b, SaveRecordCodec.LIBRARY_NAME);
        return b;
    }

    [Fact]
    public void The_player_file_is_the_standard_record_layout()
    {
        using var t = new TestHost();
        SaveLoad.SavePlayer(7);
        var b = HeaderAndLibrary();
        // The class record holds object id 1, the class name, the number of members and then their
        // names; the types of the members follow separately.
        b.Add(5); Le(b, 1); Str(b, "PlayerData"); Le(b, 1); Str(b, "NumDeaths");
        b.Add(0); b.Add(8); Le(b, 2); // a primitive Int32 member, library 2
        Le(b, 7);
        b.Add(11);
        // The file is read here past the game's own store, so a save that is still waiting has to
        // reach the disk first.
        t.Host.Files.Flush();
        Assert.Equal(b.ToArray(), File.ReadAllBytes(SaveLoadBinary.PlayerDataSave));
    }

    [Fact]
    public void The_level_file_is_the_standard_record_layout()
    {
        using var t = new TestHost();
        SaveLoad.SaveLevel("Cave1", new[] { true, false }, null);
        var b = HeaderAndLibrary();
        b.Add(5); Le(b, 1); Str(b, "LevelData"); Le(b, 2); Str(b, "Hearts"); Str(b, "GoldWheels");
        b.Add(7); b.Add(7); b.Add(1); b.Add(1); Le(b, 2); // two arrays of booleans, library 2
        b.Add(9); Le(b, 3); // Hearts refers to object 3
        b.Add(10); // GoldWheels is null
        // The array comes after the class record that refers to it: id 3, length 2, the boolean
        // element type, and one byte for each flag, 1 and 0 for true and false.
        b.Add(15); Le(b, 3); Le(b, 2); b.Add(1); b.Add(1); b.Add(0);
        b.Add(11);
        t.Host.Files.Flush();
        Assert.Equal(b.ToArray(), File.ReadAllBytes(LevelFile(t, "Cave1")));
    }

    [Fact]
    public void The_standard_decoder_reads_our_files_into_the_same_values()
    {
        var hearts = new[] { true, true, false, true, false };
        var wheels = new[] { false, true, false, true };
        // The decoder shares no code with the game's codec, so a mistake made alike in the game's
        // writer and reader would still show up here.
        var level = NrbfDecoder.DecodeClassRecord(new MemoryStream(SaveRecordCodec.Encode(new LevelData(hearts, wheels))));
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, level.RecordType);
        Assert.Equal("LevelData", level.TypeName.FullName);
        Assert.Equal(SaveRecordCodec.LIBRARY_NAME, level.TypeName.AssemblyName!.FullName);
        Assert.Equal(new[] { "Hearts", "GoldWheels" }, level.MemberNames);
        Assert.Equal(hearts, ((SZArrayRecord<bool>)level.GetArrayRecord("Hearts")!).GetArray());
        Assert.Equal(wheels, ((SZArrayRecord<bool>)level.GetArrayRecord("GoldWheels")!).GetArray());

        // Null arrays must come out as nulls and not as arrays of length zero.
        var empty = NrbfDecoder.DecodeClassRecord(new MemoryStream(SaveRecordCodec.Encode(new LevelData(null, null))));
        Assert.Null(empty.GetArrayRecord("Hearts"));
        Assert.Null(empty.GetArrayRecord("GoldWheels"));

        var player = NrbfDecoder.DecodeClassRecord(new MemoryStream(SaveRecordCodec.Encode(new PlayerData(-12))));
        Assert.Equal("PlayerData", player.TypeName.FullName);
        // A negative count shows that the member is read as a signed 32-bit number.
        Assert.Equal(-12, player.GetInt32("NumDeaths"));
    }

    // ---- saving and loading ----

    [Fact]
    public void Saves_made_one_after_another_each_hold_exactly_their_own_record()
    {
        // The saves share one encoding buffer: a short record after a long one must not keep the long one's tail.
        using var t = new TestHost();
        // Three hundred flags make the first record much longer than the ones that follow it.
        var many = Enumerable.Range(0, 300).Select(i => i % 3 == 0).ToArray();
        SaveLoad.SaveLevel("Ruins3", many, many);
        SaveLoad.SaveLevel("Cave1", new[] { true }, null);
        SaveLoad.SavePlayer(9);
        SaveLoad.SaveLevel("Cave2", null, new[] { false, true });
        // One flush comes after four saves, so earlier records may still be waiting when the next
        // is encoded. Each waiting write must therefore hold bytes of its own.
        t.Host.Files.Flush();
        Assert.Equal(SaveRecordCodec.Encode(new LevelData(many, many)), File.ReadAllBytes(LevelFile(t, "Ruins3")));
        Assert.Equal(SaveRecordCodec.Encode(new LevelData(new[] { true }, null)), File.ReadAllBytes(LevelFile(t, "Cave1")));
        Assert.Equal(SaveRecordCodec.Encode(new PlayerData(9)), File.ReadAllBytes(SaveLoadBinary.PlayerDataSave));
        Assert.Equal(SaveRecordCodec.Encode(new LevelData(null, new[] { false, true })), File.ReadAllBytes(LevelFile(t, "Cave2")));
    }


    /// <summary>
    /// Null and empty arrays are separate rows because they must stay distinct in the file. The
    /// last row sits exactly at MAX_FLAGS, the largest record that is still accepted.
    /// </summary>
    public static TheoryData<bool[]?, bool[]?> LevelRecords => new()
    {
        { null, null },
        { Array.Empty<bool>(), Array.Empty<bool>() },
        { new[] { true, false, true }, new[] { false, false, true, true } },
        { null, new[] { true, true, true, true } },
        { new[] { false }, null },
        { Enumerable.Range(0, SaveRecordCodec.MAX_FLAGS).Select(i => i % 7 == 0).ToArray(), new bool[SaveRecordCodec.MAX_FLAGS] },
    };

    [Theory]
    [MemberData(nameof(LevelRecords))]
    public void A_level_record_round_trips_with_its_nulls(bool[]? hearts, bool[]? wheels)
    {
        using var t = new TestHost();
        SaveLoad.SaveLevel("Ruins2", hearts, wheels);
        var back = SaveLoad.GetCurrentLevelData("Ruins2");
        Assert.Equal(hearts, back.Hearts);
        Assert.Equal(wheels, back.GoldWheels);
        Assert.Empty(t.LogSink.Errors);
    }

    [Fact]
    public void Without_files_the_records_are_empty_and_nothing_is_logged()
    {
        using var t = new TestHost();
        var level = SaveLoad.GetCurrentLevelData("Cave1");
        Assert.Null(level.Hearts);
        Assert.Null(level.GoldWheels);
        // The lower layer answers null for a missing file, and SaveLoad puts an empty record in
        // its place. Checking Entries and not just Errors shows that a first start logs nothing at
        // any level.
        Assert.Null(SaveLoadBinary.LoadLevel("Cave1"));
        Assert.Equal(0, SaveLoad.GetPlayerData().NumDeaths);
        Assert.Null(SaveLoadBinary.LoadPlayer());
        Assert.Empty(t.LogSink.Entries);
    }

    [Fact]
    public void The_second_save_wins_and_no_temporary_file_is_left()
    {
        using var t = new TestHost();
        SaveLoad.SaveLevel("Cave1", new[] { true }, new[] { true, false, false, false });
        SaveLoad.SaveLevel("Cave1", new[] { false, false }, null);
        var back = SaveLoad.GetCurrentLevelData("Cave1");
        Assert.Equal(new[] { false, false }, back.Hearts);
        Assert.Null(back.GoldWheels);
        // The whole folder is listed, so a temporary file left beside the save would appear as a
        // second name.
        Assert.Equal(new[] { "Cave1.lvlsav" }, Directory.GetFiles(t.DataDir).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(13)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void The_player_record_round_trips(int deaths)
    {
        using var t = new TestHost();
        SaveLoad.SavePlayer(new PlayerData(deaths));
        Assert.Equal(deaths, SaveLoad.GetPlayerData().NumDeaths);
        // Uses the overload that takes a number and writes over the first record. Halving gives a
        // different value, except in the row with 0: 13 becomes 6.
        SaveLoad.SavePlayer(deaths / 2);
        Assert.Equal(deaths / 2, SaveLoad.GetPlayerData().NumDeaths);
        Assert.Equal(t.DataDir + "/player.sav", SaveLoadBinary.PlayerDataSave);
        Assert.True(File.Exists(Path.Combine(t.DataDir, "player.sav")));
    }

    [Fact]
    public void A_failed_write_is_logged_and_leaves_the_old_files()
    {
        var files = new FaultyFiles();
        using var t = new TestHost(o => o.Files = files);
        SaveLoad.SaveLevel("Cave2", new[] { true }, new[] { true, true, false, false });
        SaveLoad.SavePlayer(4);
        // The good records must be on disk before writing starts to fail, or there would be no old
        // files to keep.
        t.Host.Files.Flush();

        files.FailWrites = true;
        SaveLoad.SaveLevel("Cave2", new[] { false }, null);
        SaveLoad.SavePlayer(5);
        t.Host.Files.Flush();

        // Each failure is logged once the writer has tried, under its operation and with its file.
        Assert.True(t.LogSink.Has(LogLevel.Error, $"SaveLevel - Unable to save - Error - '{LevelFile(t, "Cave2")}': disk full"));
        Assert.True(t.LogSink.Has(LogLevel.Error, $"SavePlayer - Unable to save - Error - '{SaveLoadBinary.PlayerDataSave}': disk full"));
        files.FailWrites = false;
        // The values come from the first pair of saves, not from the failed { false } and 5.
        Assert.Equal(new[] { true }, SaveLoad.GetCurrentLevelData("Cave2").Hearts);
        Assert.Equal(4, SaveLoad.GetPlayerData().NumDeaths);
    }

    [Fact]
    public void A_record_too_large_to_read_back_is_refused_and_the_old_file_kept()
    {
        using var t = new TestHost();
        SaveLoad.SaveLevel("Cave1", new[] { true }, null);
        // One flag over the limit is turned down at saving time, because the reader would reject
        // such a file and the level's progress would be lost.
        SaveLoad.SaveLevel("Cave1", new bool[SaveRecordCodec.MAX_FLAGS + 1], null);
        Assert.True(t.LogSink.HasPrefix(LogLevel.Error, "SaveLevel - Unable to save - Error - level 'Cave1' has more than"));
        Assert.Equal(new[] { true }, SaveLoad.GetCurrentLevelData("Cave1").Hearts);
    }

    [Fact]
    public void An_unreadable_file_is_logged_and_treated_as_missing()
    {
        var files = new FaultyFiles();
        using var t = new TestHost(o => o.Files = files);
        SaveLoad.SaveLevel("Cave1", new[] { true }, null);
        SaveLoad.SavePlayer(3);
        // Both files exist and are valid, so the empty results can only come from the failed
        // reads.
        files.FailReads = true;
        Assert.Null(SaveLoad.GetCurrentLevelData("Cave1").Hearts);
        Assert.Equal(0, SaveLoad.GetPlayerData().NumDeaths);
        Assert.True(t.LogSink.HasPrefix(LogLevel.Error, $"LoadLevel - unable to read '{t.DataDir}/Cave1.lvlsav' - read error"));
        Assert.True(t.LogSink.HasPrefix(LogLevel.Error, "LoadPlayer - unable to read"));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("bad\0name")]
    [InlineData(null)]
    public void A_level_name_that_is_not_a_plain_file_name_is_refused(string? name)
    {
        using var t = new TestHost();
        // This is where "../escape" would end up if the name were joined to the data folder
        // unchecked.
        string outside = Path.Combine(Path.GetDirectoryName(t.DataDir)!, "escape.lvlsav");
        // None of the names may raise an exception, null included; the refusal shows only in the
        // log and in the empty results.
        SaveLoad.SaveLevel(name!, new[] { true }, null);
        Assert.Null(SaveLoadBinary.LoadLevel(name!));
        Assert.Null(SaveLoad.GetCurrentLevelData(name!).Hearts);
        Assert.False(File.Exists(outside));
        // The folder may not exist at all, and listing a missing folder throws, so its existence
        // is tested first.
        Assert.False(Directory.Exists(t.DataDir) && Directory.EnumerateFiles(t.DataDir, "*", SearchOption.AllDirectories).Any());
        Assert.True(t.LogSink.Has(LogLevel.Error, $"SaveLevel - invalid level name '{name}'"));
        Assert.True(t.LogSink.Has(LogLevel.Error, $"LoadLevel - invalid level name '{name}'"));
    }

    // ---- damaged files ----

    static NrbfWriter ValidWriter => SaveRecordCodec.EncodeLevel(new LevelData(new[] { true, false, true }, new[] { true, true, false, false }));
    /// <summary>
    /// Each use encodes the same record afresh. The bytes come out the same, so offsets taken from
    /// one ValidWriter fit the array returned here.
    /// </summary>
    static byte[] Valid => ValidWriter.ToArray();

    /// <summary>
    /// Wraps a body in a correct header, library and end mark, so that only the body can be at
    /// fault. Bodies must use 1 as the id of the root object and 2 for the library.
    /// </summary>
    static byte[] Crafted(Action<NrbfWriter> body)
    {
        var w = new NrbfWriter();
        w.Header(1);
        w.Library(2, SaveRecordCodec.LIBRARY_NAME);
        body(w);
        w.End();
        return w.ToArray();
    }

    /// <summary>
    /// The two members as a good level file declares them; the damaged cases below change one
    /// property at a time using "with".
    /// </summary>
    static readonly NrbfMember HeartsMember = new("Hearts", NrbfMemberKind.PrimitiveArray, NrbfPrimitive.Boolean);
    static readonly NrbfMember WheelsMember = new("GoldWheels", NrbfMemberKind.PrimitiveArray, NrbfPrimitive.Boolean);

    /// <summary>
    /// Overwrites bytes in a copy and keeps the length, so the patched file differs from the valid
    /// one in nothing else.
    /// </summary>
    static byte[] Replace(byte[] bytes, int at, params byte[] values)
    {
        var copy = (byte[])bytes.Clone();
        values.CopyTo(copy, at);
        return copy;
    }

    /// <summary>
    /// The first rows are no level record at all, the crafted ones are well formed but have the
    /// wrong shape, and the last ones patch a valid file. Counts are stored lowest byte first: FF
    /// FF FF 7F reads as 2147483647, FF FF FF FF as -1 and F0 FF FF 7F as 2147483632. Such a length
    /// has to be refused before any memory is set aside for it.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedLevelFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "text", Encoding.UTF8.GetBytes("Hearts=1,0,1") },
        { "a player record", SaveRecordCodec.Encode(new PlayerData(3)) },
        { "a bare array", Crafted(w => w.BooleanArray(1, new[] { true })) },
        { "renamed member", Crafted(w =>
            {
                w.ClassWithMembersAndTypes(1, "LevelData", new[] { HeartsMember, WheelsMember with { Name = "Wheels" } }, 2);
                w.Null(); w.Null();
            }) },
        { "extra member", Crafted(w =>
            {
                // The first two members are correct, so the file can be turned down only for
                // having a third.
                w.ClassWithMembersAndTypes(1, "LevelData", new[] { HeartsMember, WheelsMember, WheelsMember with { Name = "Extra" } }, 2);
                w.Null(); w.Null(); w.Null();
            }) },
        { "hearts as an integer", Crafted(w =>
            {
                // The value matches the type declared in the stream; what is wrong is that the
                // type is not the one a level record needs.
                w.ClassWithMembersAndTypes(1, "LevelData", new[] { HeartsMember with { Kind = NrbfMemberKind.Primitive, Primitive = NrbfPrimitive.Int32 }, WheelsMember }, 2);
                w.Int32Value(5); w.Null();
            }) },
        { "too many flags", Crafted(w =>
            {
                // The reference and the array agree with each other, which leaves the number of
                // flags as the only reason to refuse the file.
                w.ClassWithMembersAndTypes(1, "LevelData", new[] { HeartsMember, WheelsMember }, 2);
                w.Reference(3); w.Null();
                w.BooleanArray(3, new bool[SaveRecordCodec.MAX_FLAGS + 1]);
            }) },
        { "a dangling reference", Crafted(w =>
            {
                // No object with id 9 follows, so the reference has nothing to point at.
                w.ClassWithMembersAndTypes(1, "LevelData", new[] { HeartsMember, WheelsMember }, 2);
                w.Reference(9); w.Null();
            }) },
        { "trailing bytes", Valid.Append((byte)0).ToArray() },
        { "oversized", Valid.Concat(new byte[SaveRecordCodec.MAX_FILE_BYTES]).ToArray() },
        { "wrong class record id", Replace(Valid, ValidWriter.RecordStarts[2], 4) },
        { "unknown record id", Replace(Valid, ValidWriter.RecordStarts[^2], 99) },
        { "huge array length", Replace(Valid, ValidWriter.CountFields[^1], 0xFF, 0xFF, 0xFF, 0x7F) },
        { "negative array length", Replace(Valid, ValidWriter.CountFields[^1], 0xFF, 0xFF, 0xFF, 0xFF) },
        { "huge member count", Replace(Valid, ValidWriter.CountFields[3], 0xF0, 0xFF, 0xFF, 0x7F) },
    };

    [Theory]
    [MemberData(nameof(DamagedLevelFiles))]
    public void A_damaged_level_file_is_logged_and_read_as_missing_then_replaced_by_the_next_save(string what, byte[] bytes)
    {
        using var t = new TestHost();
        Directory.CreateDirectory(t.DataDir);
        string path = LevelFile(t, "Cave1");
        File.WriteAllBytes(path, bytes);

        var level = SaveLoad.GetCurrentLevelData("Cave1");

        Assert.True(level.Hearts is null && level.GoldWheels is null, what);
        Assert.True(LoggedDamage(t, "LoadLevel", t.DataDir + "/Cave1.lvlsav"), what + ": " + string.Join(" | ", t.LogSink.Entries));
        // A damaged file must not block the level: the next save replaces it and can be read back.
        SaveLoad.SaveLevel("Cave1", new[] { true }, null);
        Assert.Equal(new[] { true }, SaveLoad.GetCurrentLevelData("Cave1").Hearts);
    }

    [Fact]
    public void Members_naming_one_array_get_flags_of_their_own()
    {
        using var t = new TestHost();
        Directory.CreateDirectory(t.DataDir);
        File.WriteAllBytes(LevelFile(t, "Cave1"), Crafted(w =>
        {
            w.ClassWithMembersAndTypes(1, "LevelData", new[] { HeartsMember, WheelsMember }, 2);
            // Both members refer to object 3, which the format permits, so this file counts as
            // valid.
            w.Reference(3); w.Reference(3);
            w.BooleanArray(3, new[] { false, false, false, false });
        }));

        var level = SaveLoad.GetCurrentLevelData("Cave1");
        // Changing one list must leave the other alone. If both held the same array, picking up
        // heart 0 would also mark wheel 0 as found.
        level.Hearts![0] = true;

        Assert.Equal(new[] { true, false, false, false }, level.Hearts);
        Assert.Equal(new bool[4], level.GoldWheels);
    }

    [Fact]
    public void Every_truncation_of_a_valid_file_reads_as_missing()
    {
        using var t = new TestHost();
        var level = Valid;
        var player = SaveRecordCodec.Encode(new PlayerData(42));
        // Tries each shorter length, from no bytes up to a file that lacks just its last one.
        // Decoding has to return null each time and must not throw.
        for (int n = 0; n < level.Length; n++)
            Assert.Null(SaveRecordCodec.DecodeLevel(level[..n], out _));
        for (int n = 0; n < player.Length; n++)
            Assert.Null(SaveRecordCodec.DecodePlayer(player[..n], out _));
    }

    [Fact]
    public void A_damaged_player_file_is_logged_and_counts_no_deaths()
    {
        using var t = new TestHost();
        Directory.CreateDirectory(t.DataDir);
        // A level record is a sound stream, but it holds the wrong class for the player file.
        File.WriteAllBytes(SaveLoadBinary.PlayerDataSave, Valid);
        Assert.Equal(0, SaveLoad.GetPlayerData().NumDeaths);
        Assert.True(LoggedDamage(t, "LoadPlayer", SaveLoadBinary.PlayerDataSave));

        File.WriteAllBytes(SaveLoadBinary.PlayerDataSave, Crafted(w =>
        {
            // Here the class and member names are right and only the kind is wrong: an array of
            // integers where a single integer belongs.
            w.ClassWithMembersAndTypes(1, "PlayerData", new[] { new NrbfMember("NumDeaths", NrbfMemberKind.PrimitiveArray, NrbfPrimitive.Int32) }, 2);
            w.Null();
        }));
        Assert.Null(SaveLoadBinary.LoadPlayer());
    }
}
