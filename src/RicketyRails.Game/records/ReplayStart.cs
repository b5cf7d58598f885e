using System.Buffers;
using System.Globalization;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The saved progress a level reads as it opens, taken when a run is recorded so a replay can put
/// it back: the checkpoint index, lives, crystals, deaths (which place the hearts), the cart, whether
/// the rating prompt was shown, the level's collected hearts and wheels, the bindings, and the
/// furthest level completed (with the deaths, it sets the skill that places the hearts).
/// </summary>
public sealed record ReplayStart(int Checkpoint, int Lives, int Crystals, int Deaths, string Cart, bool Rated,
    bool[]? Hearts, bool[]? Wheels, IReadOnlyDictionary<string, string> Bindings)
{
    /// <summary>The saved furthest level completed, or null before any.</summary>
    public string? Highest { get; init; }

    /// <summary>The current host's saved state for <paramref name="level"/>.</summary>
    public static ReplayStart Capture(string level)
    {
        var data = SaveLoad.GetCurrentLevelData(level);
        var bindings = new Dictionary<string, string>(StringComparer.Ordinal);
        var b = Input.Bindings;
        foreach (var a in InputBindings.Actions)
        {
            bindings[a] = b.Key(a);
            bindings[a + " pad"] = b.Pad(a);
        }
        return new ReplayStart(SaveLoad.GetMidPointReached(), SaveLoad.GetNumLives(), SaveLoad.GetNumCrystals(),
            SaveLoad.GetPlayerData().NumDeaths, SaveLoad.GetEquippedCart() ?? PlayerCartManager.DEFAULT_MINE_CART,
            SaveLoad.GetRatingPrompted(), data.Hearts, data.GoldWheels, bindings) { Highest = SaveLoad.GetHighestLevelName() };
    }

    /// <summary>Writes the state into the current host's store and save files (a fresh folder of a replay).</summary>
    public void Apply(string level)
    {
        var prefs = GameHost.Require().Prefs;
        prefs.SetInt(SaveLoad.MID_POINT_REACHED, Checkpoint);
        prefs.SetInt(SaveLoad.NUM_LIVES_SAVE_KEY, Lives);
        prefs.SetInt(SaveLoad.NUM_CRYSTALS_SAVE_KEY, Crystals);
        prefs.SetString(SaveLoad.EQUIPPED_CART, Cart);
        if (Rated) prefs.SetInt(SaveLoad.RATING_PROMPTED, 1);
        if (Highest is not null) prefs.SetString(SaveLoad.HIGHEST_LEVEL_NAME, Highest);
        foreach (var a in InputBindings.Actions)
        {
            if (Bindings.TryGetValue(a, out var key)) prefs.SetString(GameOptions.KeyOf(a), key);
            if (Bindings.TryGetValue(a + " pad", out var pad)) prefs.SetString(GameOptions.PadOf(a), pad);
        }
        prefs.Save();
        SaveLoad.SavePlayer(Deaths);
        if (Hearts is not null || Wheels is not null) SaveLoad.SaveLevel(level, Hearts, Wheels);
        GameHost.Require().ResetSingleton<GameOptions>();
    }

    // The bindings' pad entries are named "ACTION pad"; made once so writing a header makes no names.
    static readonly string[] PadNames = InputBindings.Actions.Select(a => a + " pad").ToArray();

    /// <summary>The header lines ("# start ...", "# bind ...") in UTF-8.</summary>
    public void Write(IBufferWriter<byte> w)
    {
        w.Text("# start checkpoint "); w.Int(Checkpoint);
        w.Text(" lives "); w.Int(Lives);
        w.Text(" crystals "); w.Int(Crystals);
        w.Text(" deaths "); w.Int(Deaths);
        w.Text(" cart "); w.Text(Cart);
        w.Text(" rated "); w.Ascii(Rated ? '1' : '0');
        w.Text(" hearts "); Flags(w, Hearts);
        w.Text(" wheels "); Flags(w, Wheels);
        w.Text(" highest "); w.Text(Highest is { Length: > 0 } h && !h.Contains(' ', StringComparison.Ordinal) ? h : "-");
        w.Ascii('\n');
        for (int i = 0; i < InputBindings.Actions.Count; i++)
        {
            string a = InputBindings.Actions[i];
            w.Text("# bind "); w.Text(a); w.Ascii(' ');
            if (Bindings.TryGetValue(PadNames[i], out var p)) w.Text(p.AsSpan(InputBindings.PAD_PREFIX.Length));
            else w.Ascii('-');
            w.Ascii(' ');
            w.Text(Bindings.TryGetValue(a, out var k) ? k : "-");
            w.Ascii('\n');
        }
    }

    static void Flags(IBufferWriter<byte> w, bool[]? f)
    {
        if (f is null) w.Ascii('-');
        else if (f.Length == 0) w.Ascii('=');
        else foreach (bool b in f) w.Ascii(b ? '1' : '0');
    }

    static bool[]? ParseFlags(string s, string where)
    {
        if (s == "-") return null;
        if (s == "=") return Array.Empty<bool>();
        var f = new bool[s.Length];
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] != '0' && s[i] != '1') throw new FormatException($"{where}: '{s}' is not a row of 0 and 1 flags");
            f[i] = s[i] == '1';
        }
        return f;
    }

    /// <summary>Reads "# start" (its words after "start") and the "# bind" lines; a bad value names the field.</summary>
    public static ReplayStart Parse(string start, IEnumerable<string> binds, string where)
    {
        var words = start.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length % 2 != 0) throw new FormatException($"{where}: '# start' holds names without values");
        var v = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < words.Length; i += 2) v[words[i]] = words[i + 1];
        int Int(string name)
        {
            if (!v.TryGetValue(name, out var s)) throw new FormatException($"{where}: '# start' has no '{name}'");
            if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 0)
                throw new FormatException($"{where}: '# start' {name} '{s}' is not a whole number of 0 or more");
            return n;
        }
        string Word(string name) => v.TryGetValue(name, out var s) ? s : throw new FormatException($"{where}: '# start' has no '{name}'");
        var bindings = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in binds)
        {
            // "jump PAD KEY": the key name last, since some are two words.
            var parts = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 3 || !InputBindings.Actions.Contains(parts[0]))
                throw new FormatException($"{where}: '# bind {line}' is not 'ACTION PAD KEY'");
            if (parts[1] != "-") bindings[parts[0] + " pad"] = InputBindings.PAD_PREFIX + parts[1];
            if (parts[2] != "-") bindings[parts[0]] = parts[2];
        }
        foreach (var (_, input) in bindings)
            if (!InputBindings.IsValidInput(input)) throw new FormatException($"{where}: '# bind' names '{input}', not a key or pad button");
        return new ReplayStart(Int("checkpoint"), Int("lives"), Int("crystals"), Int("deaths"), Word("cart"), Word("rated") == "1",
            ParseFlags(Word("hearts"), where), ParseFlags(Word("wheels"), where), bindings)
        {
            // Older replays say nothing of it: the level opened as before any level was completed.
            Highest = v.TryGetValue("highest", out var h) && h != "-" ? h : null,
        };
    }
}
