using System.Globalization;

namespace RicketyRails.Game;

/// <summary>
/// Decimal strings of counts, made once and shared, so a counter that changes during play does not
/// build a new string each time. Counts are cached in blocks of 256; <see cref="Warm"/> fills the
/// blocks a counter may reach before play, so pickups never allocate.
/// </summary>
public static class NumberText
{
    const int BLOCK_BITS = 8;
    const int BLOCK = 1 << BLOCK_BITS;
    const int MAX_CACHED = 1 << 20;

    static readonly string[]?[] _blocks = new string[]?[MAX_CACHED >> BLOCK_BITS];

    /// <summary>The decimal digits of <paramref name="value"/> (with a minus sign below 0).</summary>
    public static string Of(int value)
    {
        if ((uint)value >= MAX_CACHED) return value.ToString(CultureInfo.InvariantCulture);
        var block = _blocks[value >> BLOCK_BITS] ?? Fill(value >> BLOCK_BITS);
        return block[value & (BLOCK - 1)];
    }

    /// <summary>Makes the strings of <paramref name="from"/> to <paramref name="from"/> + <paramref name="count"/> - 1 ready.</summary>
    public static void Warm(int from, int count = 2 * BLOCK)
    {
        int lo = Math.Clamp(from, 0, MAX_CACHED - 1) >> BLOCK_BITS;
        int hi = (int)Math.Clamp((long)from + Math.Max(0, count - 1), 0, MAX_CACHED - 1) >> BLOCK_BITS;
        for (int b = lo; b <= hi; b++)
            if (_blocks[b] is null) Fill(b);
    }

    static string[] Fill(int blockIndex)
    {
        // Threads racing here each build an equal block; whichever is stored last wins, both are correct.
        var block = new string[BLOCK];
        int first = blockIndex << BLOCK_BITS;
        for (int i = 0; i < BLOCK; i++) block[i] = (first + i).ToString(CultureInfo.InvariantCulture);
        Volatile.Write(ref _blocks[blockIndex], block);
        return block;
    }
}
