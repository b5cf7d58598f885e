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

    /// <summary>The lines as last laid out (the layout pass keeps it current).</summary>
    public TextLayout layout => _layout;

    /// <summary>Lays the text out for its current rectangle; <paramref name="pixelScale"/> is screen pixels per unit.</summary>
    public void Rebuild(float pixelScale, IFontMetrics metrics)
    {
        // A box of no width (not sized yet) shows the text on one line rather than a letter per line.
        float width = horizontalOverflow == HorizontalWrapMode.Wrap ? MathF.Max(0f, rectTransform.LocalRect.width) : 0f;
        layout.Build(text, Math.Max(1, fontSize), Math.Max(1f, fontSize * pixelScale), fontStyle, width, lineSpacing, metrics);
    }

    /// <summary>Width and height of the text on one line per paragraph (no wrapping).</summary>
    public override Vector2 preferredSize
    {
        get
        {
            var probe = _measure ??= new TextLayout();
            float px = Math.Max(1f, fontSize * PixelScaleNow());
            probe.Build(text, Math.Max(1, fontSize), px, fontStyle, 0f, lineSpacing, Metrics());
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
    }
}
