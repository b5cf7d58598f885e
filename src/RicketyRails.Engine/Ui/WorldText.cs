using System.Numerics;

namespace RicketyRails.Engine;

public enum TextAlignment { Left, Center, Right }

/// <summary>
/// Text standing in the 3D world in its object's local x-y plane, read facing along +z (towards a
/// camera that looks along +z it faces the viewer). <see cref="characterSize"/> is the world height
/// of one em; <see cref="fontSize"/> the pixel size the face is drawn at (sharpness only).
/// Hidden by scenery in front of it like any other object.
/// </summary>
public sealed class WorldText : Component, ICloneCallback
{
    public string text = "";
    public float characterSize = 1f;
    public int fontSize = 64;
    public FontStyle fontStyle;
    public TextAnchor anchor = TextAnchor.MiddleCenter;
    public TextAlignment alignment = TextAlignment.Center;
    public float lineSpacing = 1f;
    public Color color = Color.White;

    // Made with the component (at scene load), not on the frame it first shows.
    TextLayout _layout = new();
    UiSystem? _system;

    public TextLayout layout => _layout;

    // Characters shown without a string (see SetText); the caller's array, not a copy.
    char[]? _chars;
    int _charCount;

    /// <summary>
    /// Shows the first <paramref name="length"/> characters of <paramref name="chars"/> without making a
    /// string (a sign whose time is written at the finish). The array is kept, not copied: call again
    /// after changing it. <see cref="text"/> then holds a marker until a string is given to it again;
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
    }

    /// <summary>What the text shows: the characters given to <see cref="SetText"/> while no string replaced them, else <see cref="text"/>.</summary>
    public ReadOnlySpan<char> Shown => ShowingChars ? _chars.AsSpan(0, _charCount) : text;

    bool ShowingChars => _chars is not null && ReferenceEquals(text, TextLayout.CharsMarker);

    protected override void OnEnable()
    {
        _system = GameHost.Require().Ui;
        _system.AddWorldText(this);
    }

    protected override void OnDisable()
    {
        _system?.RemoveWorldText(this);
        _system = null;
    }

    public void Rebuild(IFontMetrics metrics)
    {
        int px = Math.Max(1, fontSize);
        if (ShowingChars) layout.BuildChars(_chars.AsSpan(0, _charCount), px, px, fontStyle, 0f, lineSpacing, metrics);
        else layout.Build(text, px, px, fontStyle, 0f, lineSpacing, metrics);
    }

    /// <summary>Local units per layout unit (the layout is in font pixels).</summary>
    public float UnitScale => characterSize / Math.Max(1, fontSize);

    /// <summary>Left edge and top of line <paramref name="index"/> in layout units, the anchor point at the origin (y up).</summary>
    public Vector2 LineOrigin(int index)
    {
        var l = layout;
        float h = anchor.Horizontal(), v = anchor.Vertical();
        float left = -l.Width * h;
        float top = l.Height * (1f - v);
        float a = alignment switch { TextAlignment.Left => 0f, TextAlignment.Right => 1f, _ => 0.5f };
        return new Vector2(left + (l.Width - l.Lines[index].width) * a, top - index * l.LineHeight);
    }

    void ICloneCallback.OnCloned(Component original)
    {
        _layout = new TextLayout();
        // The original's owner changes its array; the copy keeps what showed when it was made.
        if (_chars is not null) _chars = _chars.AsSpan(0, _charCount).ToArray();
    }
}
