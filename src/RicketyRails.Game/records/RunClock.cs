using System.Globalization;

namespace RicketyRails.Game;

/// <summary>
/// A run's time as the run timer shows it, to the tenth of a second ("83.4 s", "1:23.4" from a
/// minute). The strings are made once per tenth and shared, in blocks, so the timer showing a new
/// value each tenth builds no string during play once its block is ready.
/// </summary>
public static class RunClock
{
    const int BLOCK = 600; // one minute of tenths
    const int MAX_TENTHS = 100 * 60 * 10;
    static readonly string[]?[] Blocks = new string[]?[MAX_TENTHS / BLOCK];
    static readonly string[]?[] NewBestBlocks = new string[]?[MAX_TENTHS / BLOCK];

    /// <summary>What the level-clear sign says of a new best time.</summary>
    public const string NEW_BEST = "New best! ";

    public static int Tenths(float seconds) => float.IsFinite(seconds) && seconds > 0f ? (int)MathF.Floor(seconds * 10f + 1e-3f) : 0;

    public static string Format(float seconds) => Get(Blocks, seconds, "");

    /// <summary>"New best! " and the time, for the level-clear sign: made with the timer's strings, so a finish builds none.</summary>
    public static string NewBest(float seconds) => Get(NewBestBlocks, seconds, NEW_BEST);

    static string Get(string[]?[] blocks, float seconds, string prefix)
    {
        int t = Tenths(seconds);
        if (t >= MAX_TENTHS) return prefix + Build(t);
        var block = blocks[t / BLOCK] ?? Fill(blocks, t / BLOCK, prefix);
        return block[t % BLOCK];
    }

    /// <summary>Makes the strings of the minute holding <paramref name="seconds"/> and the next one ready.</summary>
    public static void Warm(float seconds)
    {
        int b = Tenths(seconds) / BLOCK;
        for (int i = b; i <= b + 1 && i < Blocks.Length; i++)
        {
            if (Blocks[i] is null) Fill(Blocks, i, "");
            if (NewBestBlocks[i] is null) Fill(NewBestBlocks, i, NEW_BEST);
        }
    }

    static string[] Fill(string[]?[] blocks, int index, string prefix)
    {
        var block = new string[BLOCK];
        for (int i = 0; i < BLOCK; i++) block[i] = prefix + Build(index * BLOCK + i);
        Volatile.Write(ref blocks[index], block);
        return block;
    }

    static string Build(int tenths)
    {
        var inv = CultureInfo.InvariantCulture;
        int minutes = tenths / 600, rest = tenths % 600;
        string secs = (rest / 10).ToString(inv) + "." + (rest % 10).ToString(inv);
        return minutes == 0 ? secs + " s" : minutes.ToString(inv) + ":" + (rest < 100 ? "0" : "") + secs;
    }
}
