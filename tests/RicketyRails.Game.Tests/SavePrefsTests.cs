/*
 * Checks how SaveLoad keeps progress, carts, sound, scores and golden wheel flags in the
 * preference store, and how it behaves when stored values or file writes go bad. A test first
 * creates a TestHost, which supplies the data folder and log sink that the static SaveLoad and
 * Prefs calls then work against. Results are read back through SaveLoad, through raw Prefs keys,
 * or through a second store opened on the same folder. Disk failures are staged by swapping in
 * FaultyFiles and switching its FailWrites flag. The last tests cover the graphics manager, which
 * also belongs to the host.
 */
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

public class SavePrefsTests
{
    /// <summary>
    /// Builds a new store on the host's folder with plain disk access, so it reads what the file
    /// holds rather than values the running host still has in memory, and it bypasses any
    /// FaultyFiles given to that host.
    /// </summary>
    static PreferenceStore OnDisk(TestHost t) => new(t.DataDir, new DiskFileStore());

    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        using var t = new TestHost();
        Assert.Equal(0, SaveLoad.GetNumLives());
        Assert.Equal(0, SaveLoad.GetNumCrystals());
        Assert.Null(SaveLoad.GetHighestLevelName());
        Assert.Equal(0, SaveLoad.GetMidPointReached());
        Assert.Null(SaveLoad.GetEquippedCart());
        foreach (var cart in new[] { "DefaultMineCart", "PumpCar", "RollercoasterCar" })
            Assert.Equal(EquipmentPurchaseStatus.Unknown, SaveLoad.GetEquipmentPurchaseState(cart));
        Assert.False(SaveLoad.GetRatingPrompted());
        Assert.Equal(1, SaveLoad.GetVolume());
        Assert.Equal(0, SaveLoad.GetHighScore());
        Assert.Equal(0, SaveLoad.GetQuality());
        // A level with nothing saved reads as four false flags, not as null or an empty array.
        Assert.Equal(new bool[4], SaveLoad.GetGoldenWheels("Cave1"));
        Assert.Empty(t.LogSink.Entries);
    }

    [Fact]
    public void Lives_and_crystals_saved_together_take_one_write_and_a_failed_one_keeps_both_for_the_next()
    {
        var files = new FaultyFiles();
        using var t = new TestHost(o => o.Files = files);
        t.Host.MakeCurrent();
        SaveLoad.SetLivesAndCrystals(4, 321);
        // The write may still be pending after the setter returns, so the flush must come before
        // the writes are counted.
        t.Host.Files.Flush();
        Assert.Single(files.Writes);
        var disk = OnDisk(t);
        Assert.Equal((4, 321), (disk.GetInt(SaveLoad.NUM_LIVES_SAVE_KEY), disk.GetInt(SaveLoad.NUM_CRYSTALS_SAVE_KEY)));

        files.FailWrites = true;
        // The failed write loses nothing in memory. Saving the mid point later writes the lives
        // and crystals along with it, so the file ends with 2 and 5 although neither was set
        // again.
        SaveLoad.SetLivesAndCrystals(2, 5);
        t.Host.Files.Flush();
        Assert.True(t.LogSink.Has(LogLevel.Error, $"SetLivesAndCrystals - Unable to save - Error - '{Path.Combine(t.DataDir, PreferenceStore.FILE_NAME)}': disk full"));
        files.FailWrites = false;
        SaveLoad.SetMidPointReached(1);
        t.Host.Files.Flush();
        disk = OnDisk(t);
        Assert.Equal((2, 5), (disk.GetInt(SaveLoad.NUM_LIVES_SAVE_KEY), disk.GetInt(SaveLoad.NUM_CRYSTALS_SAVE_KEY)));
    }

    [Fact]
    public void Flushed_values_are_on_disk_at_once_under_their_keys()
    {
        using var t = new TestHost();
        SaveLoad.SetNumLives(5);
        SaveLoad.AddOneCrystal();
        SaveLoad.AddOneCrystal();
        SaveLoad.SetHighestLevelName("Cave3");
        SaveLoad.SetMidPointReached(2);
        SaveLoad.SetEquipmentPurchaseState("PumpCar", EquipmentPurchaseStatus.Owned);
        SaveLoad.SetEquippedCart("PumpCar");
        SaveLoad.SetRatingPrompted();

        // A store opened on the folder sees what a program killed now would find.
        var disk = OnDisk(t);
        // The keys are spelled out here instead of using SaveLoad's constants, so renaming a key
        // breaks this test before it orphans players' existing saves. A cart's own name is the key
        // for its purchase state, and Owned is stored as 3.
        Assert.Equal(5, disk.GetInt("NumLives"));
        Assert.Equal(2, disk.GetInt("NumCrystals"));
        Assert.Equal("Cave3", disk.GetString("HighestLevelName"));
        Assert.Equal(2, disk.GetInt("MidPointReached"));
        Assert.Equal(3, disk.GetInt("PumpCar"));
        Assert.Equal("PumpCar", disk.GetString("EquippedCart"));
        Assert.Equal(1, disk.GetInt("RatingPrompted"));

        // Adding a crystal builds on the value just set, 40 to 41, and the new total is checked
        // both in memory and in the file.
        SaveLoad.SetNumCrystals(40);
        SaveLoad.AddOneCrystal();
        Assert.Equal(41, SaveLoad.GetNumCrystals());
        Assert.Equal(41, OnDisk(t).GetInt("NumCrystals"));
        Assert.Equal(EquipmentPurchaseStatus.Owned, SaveLoad.GetEquipmentPurchaseState("PumpCar"));
        Assert.True(SaveLoad.GetRatingPrompted());
    }

    /// <summary>
    /// Zero is a valid stored Unknown and logs nothing, while numbers outside the enum, such as 7
    /// and -1, also read as Unknown but leave an error.
    /// </summary>
    [Theory]
    [InlineData(0, EquipmentPurchaseStatus.Unknown, false)]
    [InlineData(1, EquipmentPurchaseStatus.Locked, false)]
    [InlineData(2, EquipmentPurchaseStatus.Unlocked, false)]
    [InlineData(3, EquipmentPurchaseStatus.Owned, false)]
    [InlineData(7, EquipmentPurchaseStatus.Unknown, true)]
    [InlineData(-1, EquipmentPurchaseStatus.Unknown, true)]
    public void A_stored_cart_state_reads_as_its_status_or_unknown_with_the_parse_error(int stored, EquipmentPurchaseStatus expected, bool logged)
    {
        using var t = new TestHost();
        Prefs.SetInt("RollercoasterCar", stored);
        Assert.Equal(expected, SaveLoad.GetEquipmentPurchaseState("RollercoasterCar"));
        Assert.Equal(logged, t.LogSink.Has(LogLevel.Error, $"Equipment 'RollercoasterCar' is unable to parse the equipment purchase state '{stored}'"));
        // Counting the errors as well shows that a bad state is reported once and that a good one
        // adds no other error.
        Assert.Equal(logged ? 1 : 0, t.LogSink.Errors.Count());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(9, true)]
    [InlineData(-3, false)]
    public void The_rating_flag_is_set_only_by_a_positive_value(int stored, bool prompted)
    {
        using var t = new TestHost();
        Prefs.SetInt("RatingPrompted", stored);
        Assert.Equal(prompted, SaveLoad.GetRatingPrompted());
    }

    [Fact]
    public void Toggling_sound_flips_between_off_and_on()
    {
        using var t = new TestHost();
        Assert.False(SaveLoad.ToggleSound());
        // The fallback of -1 tells a stored 0 apart from a missing key, so this proves the toggle
        // really wrote the value.
        Assert.Equal(0, Prefs.GetInt("Sound", -1));
        Assert.Equal(0, SaveLoad.GetVolume());
        Assert.True(SaveLoad.ToggleSound());
        Assert.Equal(1, Prefs.GetInt("Sound", -1));
        // Any value other than 1 counts as off, so the next toggle turns sound on.
        Prefs.SetInt("Sound", 5);
        Assert.True(SaveLoad.ToggleSound());
    }

    [Fact]
    public void Only_a_score_above_the_best_is_a_high_score()
    {
        using var t = new TestHost();
        // The best score starts at 0 and the comparison is strict, so a score of 0 only ties it.
        Assert.False(SaveLoad.IsHighScore(0));
        // IsHighScore does more than answer: when it returns true it also stores the score as the
        // new best. That is why the same 5 is refused two lines later, and why the order of these
        // calls matters.
        Assert.True(SaveLoad.IsHighScore(5));
        Assert.Equal(5, SaveLoad.GetHighScore());
        Assert.False(SaveLoad.IsHighScore(5));
        Assert.False(SaveLoad.IsHighScore(3));
        Assert.Equal(5, SaveLoad.GetHighScore());
    }

    [Fact]
    public void Golden_wheel_flags_are_stored_as_base64_of_the_packed_array()
    {
        using var t = new TestHost();
        SaveLoad.SetGoldenWheels("Cave1", new[] { true, false, true, true });
        // The layout is a type code of 2, the flag count as four bytes with the lowest first, then
        // the flags packed from the lowest bit up. Here flags 0, 2 and 3 are set, giving 1 + 4 + 8
        // = 13.
        Assert.Equal(Convert.ToBase64String(new byte[] { 2, 4, 0, 0, 0, 13 }), Prefs.GetString("WHEELSCave1"));
        Assert.Equal(new[] { true, false, true, true }, SaveLoad.GetGoldenWheels("Cave1"));
        Assert.Equal(new bool[4], SaveLoad.GetGoldenWheels("Cave2"));
    }

    /// <summary>
    /// The lengths sit around byte boundaries: no flags need no flag bytes, 8 fill one byte
    /// exactly, 9 spill into a second and 31 leave the fourth partly used.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(31)]
    public void Golden_wheel_flags_of_any_length_round_trip(int count)
    {
        using var t = new TestHost();
        // Flags 1, 4, 7 and so on are false. A pattern of three does not line up with eight bits,
        // so swapped bytes or shifted bits would show up.
        var flags = Enumerable.Range(0, count).Select(i => i % 3 != 1).ToArray();
        SaveLoad.SetGoldenWheels("Lava2", flags);
        Assert.Equal(flags, SaveLoad.GetGoldenWheels("Lava2"));
    }

    [Theory]
    [InlineData("not base64!")]
    [InlineData("")]
    [InlineData("AwQAAAAN")] // code 3, not an array of booleans
    [InlineData("AgQAAAANDQ==")] // one byte of flags too many
    [InlineData("AgkAAAAN")] // nine flags in one byte
    [InlineData("Av////8=")] // a negative count
    public void Damaged_golden_wheel_text_reads_as_four_false_flags_and_is_logged(string text)
    {
        using var t = new TestHost();
        // Writing the text straight to the key gets past SetGoldenWheels, which would only produce
        // well-formed values.
        Prefs.SetString("WHEELSCave1", text);
        Assert.Equal(new bool[4], SaveLoad.GetGoldenWheels("Cave1"));
        Assert.True(t.LogSink.HasPrefix(LogLevel.Error, "GetGoldenWheels - the value under 'WHEELSCave1' is damaged"));
    }

    [Fact]
    public void Wheel_flag_arrays_longer_than_a_level_can_hold_are_neither_written_nor_read()
    {
        using var t = new TestHost();
        SaveLoad.SetGoldenWheels("Cave1", new[] { true, true, true, true });
        // One flag over the limit is refused before anything is stored, so the four true flags
        // from the call above must survive.
        SaveLoad.SetGoldenWheels("Cave1", new bool[SaveRecordCodec.MAX_FLAGS + 1]);
        Assert.True(t.LogSink.HasPrefix(LogLevel.Error, "SetGoldenWheels - Unable to save - Error - 1025 flags are more than 1024"));
        Assert.Equal(new[] { true, true, true, true }, SaveLoad.GetGoldenWheels("Cave1"));

        // This value is packed by hand in the right layout: 5 header bytes and (1025 + 7) / 8 =
        // 129 flag bytes. Its length agrees with its count, so the limit on the count is what
        // makes it unreadable.
        int count = SaveRecordCodec.MAX_FLAGS + 1;
        byte[] packed = [2, .. BitConverter.GetBytes(count), .. new byte[(count + 7) / 8]];
        Prefs.SetString("WHEELSCave2", Convert.ToBase64String(packed));
        Assert.Equal(new bool[4], SaveLoad.GetGoldenWheels("Cave2"));
        Assert.True(t.LogSink.HasPrefix(LogLevel.Error, "GetGoldenWheels - the value under 'WHEELSCave2' is damaged"));
    }

    /// <summary>
    /// Pairs a write with the name its error message must start with. A new entry has to change the
    /// stored data, because the test using it ends by checking that the file differs; SetNumLives
    /// uses 9 since the file already holds 2.
    /// </summary>
    public static TheoryData<string, Action> GuardedWrites => new()
    {
        { "SetMidPointReached", () => SaveLoad.SetMidPointReached(3) },
        { "SetHighestLevelName", () => SaveLoad.SetHighestLevelName("Ruins1") },
        { "SetEquipmentPurchaseState", () => SaveLoad.SetEquipmentPurchaseState("PumpCar", EquipmentPurchaseStatus.Owned) },
        { "SetEquippedCart", () => SaveLoad.SetEquippedCart("PumpCar") },
        { "SetRatingPrompted", () => SaveLoad.SetRatingPrompted() },
        { "SetNumLives", () => SaveLoad.SetNumLives(9) },
        { "SetNumCrystals", () => SaveLoad.SetNumCrystals(9) },
        { "AddOneCrystal", () => SaveLoad.AddOneCrystal() },
    };

    [Theory]
    [MemberData(nameof(GuardedWrites))]
    public void A_failed_flush_is_logged_play_goes_on_and_the_old_file_stays(string operation, Action write)
    {
        var files = new FaultyFiles();
        using var t = new TestHost(o => o.Files = files);
        Prefs.SetInt("NumLives", 2);
        Prefs.Save();
        // A good file must exist before writes start to fail, so that its bytes can show the
        // failed attempt neither truncated nor replaced it.
        var before = File.ReadAllBytes(Path.Combine(t.DataDir, PreferenceStore.FILE_NAME));

        files.FailWrites = true;
        write();
        // Saves made in play are written off the frame, so their failure is logged (with the file) once tried.
        t.Host.Files.Flush();

        // Only the two ends of the message are compared, because the path of the file stands
        // between them.
        Assert.Contains(t.LogSink.Errors, e => e.Message.StartsWith(operation + " - Unable to save - Error - ", StringComparison.Ordinal) && e.Message.EndsWith("disk full", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(t.DataDir, PreferenceStore.FILE_NAME)));
        // The value is kept and reaches the disk with the next save that works.
        files.FailWrites = false;
        // Nothing is set again here, so a changed file can only come from the value kept after the
        // failed write.
        Prefs.Save();
        Assert.NotEqual(before, File.ReadAllBytes(Path.Combine(t.DataDir, PreferenceStore.FILE_NAME)));
    }

    [Fact]
    public void Bad_arguments_of_guarded_writes_are_logged_not_thrown()
    {
        using var t = new TestHost();
        // The null! only quiets the compiler; a real null reaches the method. The error text after
        // the prefix is left unchecked below.
        SaveLoad.SetGoldenWheels("Cave1", null!);
        SaveLoad.SetEquippedCart(null!);
        Assert.True(t.LogSink.HasPrefix(LogLevel.Error, "SetGoldenWheels - Unable to save - Error - "));
        Assert.True(t.LogSink.HasPrefix(LogLevel.Error, "SetEquippedCart - Unable to save - Error - "));
        Assert.Equal(new bool[4], SaveLoad.GetGoldenWheels("Cave1"));
        Assert.Null(SaveLoad.GetEquippedCart());
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(QualityLevel.Fast, false)]
    [InlineData(QualityLevel.Fantastic, true)]
    public void Background_effects_show_from_quality_level_one(QualityLevel? quality, bool shown)
    {
        using var t = new TestHost();
        // A null quality sets nothing, so that case checks the level a new host starts with.
        if (quality is { } q) QualitySettings.SetQualityLevel((int)q);
        Assert.Equal(shown, GraphicsManager.Instance.ShowTransparentBackgroundEffects);
        Assert.Equal(shown, GraphicsManager.Instance.ShowSmallTransparentBackgroundEffects);
    }

    [Fact]
    public void Each_host_has_its_own_graphics_manager()
    {
        GraphicsManager first, second;
        using (var a = new TestHost())
        {
            // The instance is kept in a variable outside the block so it can be compared by
            // reference after its host is disposed. Within one host, repeated reads must return
            // the same object.
            first = GraphicsManager.Instance;
            Assert.Same(first, GraphicsManager.Instance);
        }
        using (var b = new TestHost()) second = GraphicsManager.Instance;
        Assert.NotSame(first, second);
    }
}
