using System.Buffers;
using System.Globalization;
using System.Text;

namespace RicketyRails.Engine;

/// <summary>
/// Text written straight into a byte buffer as UTF-8, numbers in the invariant culture, so a large
/// file (a replay) is made in a buffer kept from the last write instead of in strings.
/// </summary>
public static class Utf8Writes
{
    public static void Text(this IBufferWriter<byte> w, ReadOnlySpan<char> s)
    {
        if (s.IsEmpty) return;
        var span = w.GetSpan(Encoding.UTF8.GetMaxByteCount(s.Length));
        w.Advance(Encoding.UTF8.GetBytes(s, span));
    }

    public static void Text(this IBufferWriter<byte> w, string? s) => w.Text(s.AsSpan());

    /// <summary>One character below 128.</summary>
    public static void Ascii(this IBufferWriter<byte> w, char c)
    {
        w.GetSpan(1)[0] = (byte)c;
        w.Advance(1);
    }

    public static void Int(this IBufferWriter<byte> w, int value)
    {
        var span = w.GetSpan(11);
        value.TryFormat(span, out int n, default, CultureInfo.InvariantCulture);
        w.Advance(n);
    }

    /// <summary>The float as its round-trip text ("R"), as <c>value.ToString("R", InvariantCulture)</c> writes it.</summary>
    public static void Float(this IBufferWriter<byte> w, float value)
    {
        var span = w.GetSpan(32);
        value.TryFormat(span, out int n, "R", CultureInfo.InvariantCulture);
        w.Advance(n);
    }
}
