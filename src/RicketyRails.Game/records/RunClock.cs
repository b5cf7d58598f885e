using System.Globalization;

namespace RicketyRails.Game;

/// <summary>
/// A run's time as the run timer shows it, to the tenth of a second ("83.4 s", "1:23.4" from a
/// minute). The timer and the level-clear sign write the digits into character buffers they keep
/// (<see cref="Write"/>), so a new tenth makes no string at any minute of a run.
/// </summary>
public static class RunClock
{
    /// <summary>What the level-clear sign says of a new best time.</summary>
    public const string NEW_BEST = "New best! ";

    /// <summary>Room for any time (the most tenths an int holds) after <see cref="NEW_BEST"/>.</summary>
    public const int MAX_CHARS = 32;

    public static int Tenths(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) return 0;
        float t = MathF.Floor(seconds * 10f + 1e-3f);
        return t >= int.MaxValue ? int.MaxValue : (int)t;
    }

    /// <summary>The time as a string, for what is built once as a screen opens (the map's panel, the pause menu).</summary>
    public static string Format(float seconds)
    {
        Span<char> buffer = stackalloc char[MAX_CHARS];
        return new string(buffer[..Write(seconds, buffer)]);
    }

    /// <summary>Writes the time into <paramref name="into"/> (at least <see cref="MAX_CHARS"/> long) and returns its length.</summary>
    public static int Write(float seconds, Span<char> into)
    {
        int tenths = Tenths(seconds);
        int minutes = tenths / 600, rest = tenths % 600, n = 0;
        if (minutes > 0)
        {
            minutes.TryFormat(into, out n, default, CultureInfo.InvariantCulture);
            into[n++] = ':';
            if (rest < 100) into[n++] = '0';
        }
        (rest / 10).TryFormat(into[n..], out int w, default, CultureInfo.InvariantCulture);
        n += w;
        into[n++] = '.';
        into[n++] = (char)('0' + rest % 10);
        if (minutes == 0)
        {
            into[n++] = ' ';
            into[n++] = 's';
        }
        return n;
    }

    /// <summary>What the level-clear sign says before the best time when the run did not beat it.</summary>
    public const string BEST = "Best ";

    /// <summary>"New best! " and the time, for the level-clear sign; returns the length written.</summary>
    public static int WriteNewBest(float seconds, Span<char> into) => WriteAfter(NEW_BEST, seconds, into);

    /// <summary>"Best " and the time, for the level-clear sign of a run that did not beat it; returns the length written.</summary>
    public static int WriteBest(float seconds, Span<char> into) => WriteAfter(BEST, seconds, into);

    static int WriteAfter(string words, float seconds, Span<char> into)
    {
        words.CopyTo(into);
        return words.Length + Write(seconds, into[words.Length..]);
    }
}
