using System.Numerics;

namespace RicketyRails.Engine;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A text in an interface rectangle: size (canvas units), colour, alignment, wrapping at the
/// rectangle's width, and the system font (bold or regular), else the rendering library's own.
/// Laid out when it changes; drawing an unchanged text allocates nothing.
/// </summary>
public sealed class Text : Graphic, ICloneCallback
{
    public string text = "";
    public int fontSize = 24;
    public FontStyle fontStyle;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    public float lineSpacing = 1f;

    // Made with the component (at scene load), not on the frame it first shows.
    TextLayout _layout = new();
    TextLayout? _measure;

    // Characters shown without a string (see SetText); the caller's array, not a copy.
    char[]? _chars;
    int _charCount;

    /// <summary>The lines as last laid out (the layout pass keeps it current).</summary>
    public TextLayout layout => _layout;

    /// <summary>
    /// Shows the first <paramref name="length"/> characters of <paramref name="chars"/> without making a
    /// string, for a value that changes often (a timer). The array is kept, not copied: call again after
    /// changing it. <see cref="text"/> then holds a marker until a string is given to it again;
    /// <see cref="Shown"/> reads what shows either way.
    /// </summary>
    public void SetText(char[] chars, int length)
    {
        ArgumentNullException.ThrowIfNull(chars);
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)length, (uint)chars.Length, nameof(length));
        _chars = chars;
        _charCount = length;
        text = TextLayout.CharsMarker;
        _layout.Invalidate();
        _measure?.Invalidate();
    }

    /// <summary>What the text shows: the characters given to <see cref="SetText"/> while no string replaced them, else <see cref="text"/>.</summary>
    public ReadOnlySpan<char> Shown => ShowingChars ? _chars.AsSpan(0, _charCount) : text;

    bool ShowingChars => _chars is not null && ReferenceEquals(text, TextLayout.CharsMarker);

    /// <summary>Lays the text out for its current rectangle; <paramref name="pixelScale"/> is screen pixels per unit.</summary>
    public void Rebuild(float pixelScale, IFontMetrics metrics) => Build(_layout, pixelScale, metrics, wrap: true);

    void Build(TextLayout into, float pixelScale, IFontMetrics metrics, bool wrap)
    {
        // A box of no width (not sized yet) shows the text on one line rather than a letter per line.
        float width = wrap && horizontalOverflow == HorizontalWrapMode.Wrap ? MathF.Max(0f, rectTransform.LocalRect.width) : 0f;
        int size = Math.Max(1, fontSize);
        float px = Math.Max(1f, fontSize * pixelScale);
        if (ShowingChars) into.BuildChars(_chars.AsSpan(0, _charCount), size, px, fontStyle, width, lineSpacing, metrics);
        else into.Build(text, size, px, fontStyle, width, lineSpacing, metrics);
    }

    /// <summary>Width and height of the text on one line per paragraph (no wrapping).</summary>
    public override Vector2 preferredSize
    {
        get
        {
            var probe = _measure ??= new TextLayout();
            Build(probe, PixelScaleNow(), Metrics(), wrap: false);
            return new Vector2(probe.Width, probe.Height);
        }
    }

    public float preferredWidth => preferredSize.X;
    public float preferredHeight => preferredSize.Y;

    /// <summary>How many laid-out lines fit (all of them unless truncated vertically).</summary>
    public int VisibleLineCount(Rect r)
    {
        var l = layout;
        if (verticalOverflow == VerticalWrapMode.Overflow || l.LineHeight <= 0f) return l.LineCount;
        int fit = (int)MathF.Floor((r.height + 1e-3f) / l.LineHeight);
        return Math.Clamp(fit, 0, l.LineCount);
    }

    /// <summary>Where line <paramref name="index"/> starts (left edge) and its top, in local units, for rectangle <paramref name="r"/>.</summary>
    public Vector2 LineOrigin(int index, Rect r)
    {
        var l = layout;
        float blockHeight = VisibleLineCount(r) * l.LineHeight;
        float top = r.yMin + blockHeight + (r.height - blockHeight) * alignment.Vertical();
        float x = r.xMin + (r.width - l.Lines[index].width) * alignment.Horizontal();
        return new Vector2(x, top - index * l.LineHeight);
    }

    internal float PixelScaleNow()
    {
        if (!gameObject.activeInHierarchy && transform.parent is null) return 1f;
        rectTransform.EnsureLayout();
        float s = UiGeometry.PixelScale(UiGeometry.Affine(transform.localToWorldMatrix));
        return s > 0f ? s : 1f;
    }

    internal static IFontMetrics Metrics() => GameHost.Current?.Ui.Fonts ?? ApproximateFontMetrics.Instance;

    void ICloneCallback.OnCloned(Component original)
    {
        _layout = new TextLayout();
        _measure = null;
        // The original's owner changes its array; the copy keeps what showed when it was made.
        if (_chars is not null) _chars = _chars.AsSpan(0, _charCount).ToArray();
    }
}
