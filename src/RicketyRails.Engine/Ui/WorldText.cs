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
        layout.Build(text, px, px, fontStyle, 0f, lineSpacing, metrics);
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

    void ICloneCallback.OnCloned(Component original) => _layout = new TextLayout();
}
