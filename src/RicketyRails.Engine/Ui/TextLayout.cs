using System.Text;

namespace RicketyRails.Engine;

/// <summary>
/// The lines of a text as laid out for drawing: ranges of the string, their widths, and a UTF-8 copy
/// with each line NUL-terminated (what the backend hands to the font renderer). Rebuilt only when
/// the text, size, width or font change; the buffers are reused, so an unchanged text costs nothing.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LINE_HEIGHT = 1.2f;

    public struct Line
    {
        public int start, length;
        public float width;
        public int utf8Offset;
    }

    // Room for a sign or a caption (a line of about eighty characters, or a few short ones) from the
    // start: a text first shown in play (the level-clear sign) then lays out without growing these.
    Line[] _lines = new Line[4];
    byte[] _utf8 = new byte[256];

    string? _text;
    float _size = -1f, _pixelSize = -1f, _wrapWidth = -1f, _lineSpacing = -1f;
    FontStyle _style;
    IFontMetrics? _metrics;

    public int LineCount { get; private set; }
    public ReadOnlySpan<Line> Lines => _lines.AsSpan(0, LineCount);

    /// <summary>UTF-8 of every line, each followed by a NUL.</summary>
    public byte[] Utf8 => _utf8;

    /// <summary>Widest line, in the text's units.</summary>
    public float Width { get; private set; }

    public float LineHeight { get; private set; }
    public float Height => LineCount * LineHeight;

    /// <summary>The size the text was laid out at (its units per em).</summary>
    public float Size => _size;

    /// <summary>
    /// Stands for characters handed over without a string (<see cref="Text.SetText(char[], int)"/>):
    /// a text showing them holds this in its string field. Never equal by reference to any other string.
    /// </summary>
    internal static readonly string CharsMarker = new(new[] { '\u0001' });

    /// <summary>Lays the text out; false when nothing changed since the last call.</summary>
    public bool Build(string? text, float size, float pixelSize, FontStyle style, float wrapWidth, float lineSpacing, IFontMetrics metrics)
    {
        text ??= "";
        if (wrapWidth <= 0f || float.IsNaN(wrapWidth)) wrapWidth = 0f;
        if (_text is not null && (ReferenceEquals(text, _text) || text == _text) && Same(size, pixelSize, style, wrapWidth, lineSpacing, metrics))
        {
            _text = text;
            return false;
        }
        _text = text;
        Lay(text, size, pixelSize, style, wrapWidth, lineSpacing, metrics);
        return true;
    }

    /// <summary>
    /// Lays out characters kept outside a string. Whoever changes them calls <see cref="Invalidate"/>;
    /// until then the last layout stands (false), so an unchanged counter costs no comparison.
    /// </summary>
    internal bool BuildChars(ReadOnlySpan<char> chars, float size, float pixelSize, FontStyle style, float wrapWidth, float lineSpacing, IFontMetrics metrics)
    {
        if (wrapWidth <= 0f || float.IsNaN(wrapWidth)) wrapWidth = 0f;
        if (ReferenceEquals(_text, CharsMarker) && Same(size, pixelSize, style, wrapWidth, lineSpacing, metrics)) return false;
        _text = CharsMarker;
        Lay(chars, size, pixelSize, style, wrapWidth, lineSpacing, metrics);
        return true;
    }

    bool Same(float size, float pixelSize, FontStyle style, float wrapWidth, float lineSpacing, IFontMetrics metrics)
        => size == _size && pixelSize == _pixelSize && style == _style && wrapWidth == _wrapWidth && lineSpacing == _lineSpacing && ReferenceEquals(metrics, _metrics);

    void Lay(ReadOnlySpan<char> text, float size, float pixelSize, FontStyle style, float wrapWidth, float lineSpacing, IFontMetrics metrics)
    {
        _size = size; _pixelSize = pixelSize; _style = style; _wrapWidth = wrapWidth; _lineSpacing = lineSpacing; _metrics = metrics;
        LineCount = 0;
        Width = 0f;
        LineHeight = size * LINE_HEIGHT * lineSpacing;
        float gap = metrics.Spacing(pixelSize, style) * size;
        bool wrap = wrapWidth > 0f && !float.IsPositiveInfinity(wrapWidth);
        int n = text.Length, paraStart = 0;
        while (paraStart <= n)
        {
            int paraEnd = text[paraStart..].IndexOf('\n');
            paraEnd = paraEnd < 0 ? n : paraStart + paraEnd;
            LayParagraph(text, paraStart, paraEnd, size, pixelSize, style, gap, wrap, wrapWidth, metrics);
            paraStart = paraEnd + 1;
        }
        EncodeLines(text);
    }

    void LayParagraph(ReadOnlySpan<char> s, int from, int to, float size, float px, FontStyle style, float gap, bool wrap, float maxWidth, IFontMetrics m)
    {
        if (from >= to) { AddLine(from, 0, 0f); return; }
        int pos = from;
        while (pos < to)
        {
            int lineStart = pos, lastSpace = -1, j = pos;
            float w = 0f;
            while (j < to)
            {
                char c = s[j];
                float adv = Advance(c, px, style, m) * size;
                float add = j > lineStart ? gap + adv : adv;
                if (wrap && j > lineStart && c != ' ' && w + add > maxWidth + 1e-3f) break;
                w += add;
                if (c == ' ') lastSpace = j;
                j++;
            }
            int end, next;
            if (j < to)
            {
                if (lastSpace > lineStart) { end = lastSpace; next = lastSpace + 1; }
                else { end = j; next = j; }
            }
            else { end = j; next = j; }
            while (end > lineStart && s[end - 1] == ' ') end--;
            AddLine(lineStart, end - lineStart, Measure(s, lineStart, end, size, px, style, gap, m));
            pos = next;
            while (pos < to && s[pos] == ' ' && j < to) pos++;
        }
    }

    static float Advance(char c, float px, FontStyle style, IFontMetrics m) => c is '\r' ? 0f : m.Advance(c == '\t' ? ' ' : c, px, style);

    static float Measure(ReadOnlySpan<char> s, int from, int to, float size, float px, FontStyle style, float gap, IFontMetrics m)
    {
        float w = 0f;
        for (int i = from; i < to; i++) w += Advance(s[i], px, style, m) * size + (i > from ? gap : 0f);
        return w;
    }

    void AddLine(int start, int length, float width)
    {
        if (LineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[LineCount++] = new Line { start = start, length = length, width = width };
        if (width > Width) Width = width;
    }

    void EncodeLines(ReadOnlySpan<char> s)
    {
        int need = 0;
        for (int i = 0; i < LineCount; i++) need += Encoding.UTF8.GetMaxByteCount(_lines[i].length) + 1;
        if (_utf8.Length < need) _utf8 = new byte[Math.Max(need, _utf8.Length * 2)];
        int off = 0;
        for (int i = 0; i < LineCount; i++)
        {
            ref var l = ref _lines[i];
            l.utf8Offset = off;
            off += Encoding.UTF8.GetBytes(s.Slice(l.start, l.length), _utf8.AsSpan(off));
            _utf8[off++] = 0;
        }
    }

    /// <summary>Forgets the last inputs so the next <see cref="Build"/> lays out again.</summary>
    public void Invalidate() => _text = null;
}
