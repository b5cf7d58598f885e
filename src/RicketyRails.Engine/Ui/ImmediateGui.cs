using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>How an immediate-mode label or window draws its text.</summary>
public sealed class GuiStyle
{
    public int fontSize = 14;
    public Color textColor = Color.White;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public FontStyle fontStyle;

    public GuiStyle() { }
    public GuiStyle(GuiStyle other)
    {
        fontSize = other.fontSize;
        textColor = other.textColor;
        alignment = other.alignment;
        fontStyle = other.fontStyle;
    }
}

/// <summary>The default looks of the immediate-mode interface.</summary>
public sealed class GuiSkin
{
    public GuiStyle label = new();
    public GuiStyle window = new() { alignment = TextAnchor.UpperCenter };
    public Color windowBackground = new(0.08f, 0.08f, 0.1f, 0.8f);
}

public enum GuiCommandKind : byte { Window, Label }

/// <summary>One thing the immediate-mode interface drew this frame (screen pixels, top-left origin, y down).</summary>
public struct GuiCommand
{
    public GuiCommandKind kind;
    public Rect rect;
    public Color color;
    public GuiStyle style;
    public TextLayout text;
}

/// <summary>
/// An immediate-mode interface for development overlays (a frames-per-second box): components
/// deriving from <see cref="GuiBehaviour"/> issue windows and labels every frame in screen pixels
/// with the origin at the top-left (y down). Drawn over every canvas. A draggable window follows a
/// press that starts on it, and such a press is taken from the game.
/// </summary>
public sealed class ImmediateGui
{
    public GuiSkin skin { get; } = new();

    /// <summary>Tint of what is issued next (reset to white each frame).</summary>
    public Color color = Color.White;

    GuiCommand[] _commands = new GuiCommand[16];
    int _count;
    readonly List<TextLayout> _texts = new();
    int _textsUsed;

    struct WindowState { public int id; public Rect rect; public bool draggable; public Vector2 pendingDrag; public bool seen; }
    readonly List<WindowState> _windows = new();
    Vector2 _origin;
    int _openWindow = -1;

    internal IFontMetrics Metrics = ApproximateFontMetrics.Instance;

    public ReadOnlySpan<GuiCommand> Commands => _commands.AsSpan(0, _count);

    internal void BeginFrame(IFontMetrics metrics)
    {
        Metrics = metrics;
        _count = 0;
        _textsUsed = 0;
        color = Color.White;
        _origin = Vector2.Zero;
        _openWindow = -1;
        for (int i = 0; i < _windows.Count; i++) { var w = _windows[i]; w.seen = false; _windows[i] = w; }
    }

    internal void EndFrame()
    {
        // Windows not issued this frame are gone.
        for (int i = _windows.Count - 1; i >= 0; i--) if (!_windows[i].seen) _windows.RemoveAt(i);
    }

    /// <summary>
    /// A window with a title at <paramref name="rect"/>; returns its rectangle after this frame's drag
    /// (keep it and pass it back next frame). Calls up to <see cref="EndWindow"/> are placed relative
    /// to its top-left corner.
    /// </summary>
    public Rect BeginWindow(int id, Rect rect, string title, bool draggable = true)
    {
        int i = FindWindow(id);
        if (i < 0) { _windows.Add(new WindowState { id = id }); i = _windows.Count - 1; }
        var w = _windows[i];
        if (draggable) { rect.x += w.pendingDrag.X; rect.y += w.pendingDrag.Y; }
        w.pendingDrag = Vector2.Zero;
        w.rect = rect;
        w.draggable = draggable;
        w.seen = true;
        _windows[i] = w;
        Add(GuiCommandKind.Window, rect, color, skin.window, title);
        _origin = new Vector2(rect.x, rect.y);
        _openWindow = id;
        return rect;
    }

    public void EndWindow()
    {
        _origin = Vector2.Zero;
        _openWindow = -1;
    }

    /// <summary>A text in a rectangle (relative to the open window, if any).</summary>
    public void Label(Rect rect, string text, GuiStyle? style = null)
    {
        rect.x += _origin.X;
        rect.y += _origin.Y;
        Add(GuiCommandKind.Label, rect, color, style ?? skin.label, text);
    }

    void Add(GuiCommandKind kind, Rect rect, Color tint, GuiStyle style, string text)
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _count * 2);
        if (_textsUsed == _texts.Count) _texts.Add(new TextLayout());
        var layout = _texts[_textsUsed++];
        int size = Math.Max(1, style.fontSize);
        layout.Build(text, size, size, style.fontStyle, 0f, 1f, Metrics);
        _commands[_count++] = new GuiCommand { kind = kind, rect = rect, color = tint, style = style, text = layout };
    }

    int FindWindow(int id)
    {
        for (int i = 0; i < _windows.Count; i++) if (_windows[i].id == id) return i;
        return -1;
    }

    /// <summary>The front-most window under a point (top-left pixel coordinates), or -1.</summary>
    internal int WindowAt(Vector2 topLeftPoint, out bool draggable)
    {
        for (int i = _windows.Count - 1; i >= 0; i--)
        {
            var w = _windows[i];
            if (w.rect.Contains(topLeftPoint)) { draggable = w.draggable; return w.id; }
        }
        draggable = false;
        return -1;
    }

    internal void DragWindow(int id, Vector2 topLeftDelta)
    {
        int i = FindWindow(id);
        if (i < 0) return;
        var w = _windows[i];
        w.pendingDrag += topLeftDelta;
        _windows[i] = w;
    }

    internal bool InsideWindow => _openWindow >= 0;

    /// <summary>Where a label's text line starts (top-left pixels) given its rectangle and alignment.</summary>
    public static Vector2 LineOrigin(in GuiCommand c, int line)
    {
        var l = c.text;
        float h = c.style.alignment.Horizontal(), v = c.style.alignment.Vertical();
        float x = c.rect.x + (c.rect.width - l.Lines[line].width) * h;
        float y = c.rect.y + (c.rect.height - l.Height) * (1f - v);
        return new Vector2(x, y + line * l.LineHeight);
    }
}

/// <summary>
/// A component that draws with the immediate-mode interface: <see cref="OnGUI"/> runs once a frame
/// (after the frame's updates) while it is enabled.
/// </summary>
public abstract class GuiBehaviour : Component
{
    UiSystem? _system;

    protected abstract void OnGUI(ImmediateGui gui);

    internal void CallOnGUI(ImmediateGui gui) => OnGUI(gui);

    protected sealed override void OnEnable()
    {
        _system = GameHost.Require().Ui;
        _system.AddGui(this);
    }

    protected sealed override void OnDisable()
    {
        _system?.RemoveGui(this);
        _system = null;
    }
}
