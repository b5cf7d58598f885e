using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>One graphic to draw this frame, in drawing order.</summary>
public struct UiDrawItem
{
    public Graphic graphic;
    public bool isText;
    /// <summary>Local units to screen pixels (origin at the bottom-left, y up).</summary>
    public Matrix3x2 matrix;
    /// <summary>The graphic's rectangle in local units.</summary>
    public Rect rect;
    /// <summary>Index into <see cref="UiSystem.Clips"/>, or -1 when not clipped.</summary>
    public int clip;
    /// <summary>Screen pixels per local unit (picks the font size that stays sharp).</summary>
    public float pixelScale;
    public Color color;
}

/// <summary>
/// The interface layer of one host: lays out every canvas once a frame (and on demand), keeps the
/// drawing list the backend reads, routes presses to buttons, strips and windows before game code
/// reads input, and runs the immediate-mode interface. Allocation-free in steady frames.
/// </summary>
public sealed partial class UiSystem
{
    readonly GameHost _host;
    readonly List<Canvas> _canvases = new();
    Canvas[] _order = new Canvas[8];
    int _orderCount;
    UiDrawItem[] _items = new UiDrawItem[64];
    int _itemCount;
    readonly List<Rect> _clips = new();
    readonly List<WorldText> _worldTexts = new();
    readonly List<ScrollRect> _scrolls = new();
    readonly List<GuiBehaviour> _guis = new();
    GuiBehaviour[] _guiBatch = new GuiBehaviour[4];
    int _enableCounter;

    internal UiSystem(GameHost host)
    {
        _host = host;
        for (int i = 0; i < _presses.Length; i++) _presses[i] = new Press();
    }

    /// <summary>Glyph widths for text layout; the desktop backend sets the real font's.</summary>
    public IFontMetrics Fonts { get; set; } = ApproximateFontMetrics.Instance;

    public ImmediateGui Gui { get; } = new();

    /// <summary>What to draw, back to front, as of the last <see cref="UpdateLayout"/>.</summary>
    public ReadOnlySpan<UiDrawItem> DrawItems => _items.AsSpan(0, _itemCount);

    /// <summary>Clip rectangles in screen pixels (bottom-left origin) referred to by <see cref="UiDrawItem.clip"/>.</summary>
    public IReadOnlyList<Rect> Clips => _clips;

    public IReadOnlyList<WorldText> WorldTexts => _worldTexts;

    /// <summary>Counts layouts; a renderer claimed by a <see cref="UiModelView"/> in the latest one carries it.</summary>
    public int LayoutStamp { get; private set; } = 1;

    /// <summary>True when a model view drew (will draw) <paramref name="r"/> as of the last layout, so the scene's cameras leave it out.</summary>
    public bool IsInModelView(Renderer r) => r.uiViewStamp == LayoutStamp;

    internal void AddCanvas(Canvas c)
    {
        c.enableOrder = ++_enableCounter;
        _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);
    internal void AddWorldText(WorldText t) => _worldTexts.Add(t);
    internal void RemoveWorldText(WorldText t) => _worldTexts.Remove(t);
    internal void AddScroll(ScrollRect s) => _scrolls.Add(s);
    internal void RemoveScroll(ScrollRect s) => _scrolls.Remove(s);
    internal void AddGui(GuiBehaviour g) => _guis.Add(g);
    internal void RemoveGui(GuiBehaviour g) => _guis.Remove(g);

    internal void Advance(float unscaledDt)
    {
        for (int i = _scrolls.Count - 1; i >= 0; i--) if (i < _scrolls.Count) _scrolls[i].Advance(unscaledDt);
        RunImmediateGui();
        UpdateLayout();
    }

    void RunImmediateGui()
    {
        Gui.BeginFrame(Fonts);
        int n = _guis.Count;
        if (_guiBatch.Length < n) _guiBatch = new GuiBehaviour[n * 2];
        _guis.CopyTo(_guiBatch);
        bool rethrow = _host.Options.RethrowCallbackExceptions;
        for (int i = 0; i < n; i++)
        {
            var g = _guiBatch[i];
            _guiBatch[i] = null!;
            if (!g.isActiveAndEnabled) continue;
            try { g.CallOnGUI(Gui); }
            catch (Exception e) when (!rethrow)
            {
                Log.Error($"{g.GetType().Name} on '{g.gameObject.name}' OnGUI - {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
            if (Gui.InsideWindow) Gui.EndWindow();
        }
        Gui.EndFrame();
    }

    /// <summary>Lays out every enabled canvas for the current screen and rebuilds the drawing list.</summary>
    public void UpdateLayout()
    {
        _itemCount = 0;
        _clips.Clear();
        // Never 0: a renderer starts with stamp 0 and must not look claimed.
        LayoutStamp = LayoutStamp == int.MaxValue ? 1 : LayoutStamp + 1;
        SortCanvases();
        for (int i = 0; i < _orderCount; i++)
        {
            var c = _order[i];
            _order[i] = null!;
            if (!c.isActiveAndEnabled) continue;
            c.PlaceOnScreen();
            Visit(this, c.transform, default, -1, layoutSelf: false);
        }
        for (int i = 0; i < _worldTexts.Count; i++) _worldTexts[i].Rebuild(Fonts);
    }

    void SortCanvases()
    {
        _orderCount = 0;
        if (_order.Length < _canvases.Count) _order = new Canvas[_canvases.Count * 2];
        foreach (var c in _canvases)
        {
            if (!c.IsRoot()) continue;
            // Insertion sort: few canvases, stable, no allocation.
            int j = _orderCount++;
            while (j > 0 && Before(c, _order[j - 1])) { _order[j] = _order[j - 1]; j--; }
            _order[j] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.enableOrder < b.enableOrder;

    /// <summary>Applies layout groups and positions below <paramref name="rect"/> (already laid out itself).</summary>
    internal static void LayoutSubtree(RectTransform rect) => Visit(null, rect.transform, default, -1, layoutSelf: false);

    static void Visit(UiSystem? sink, Transform t, Rect parentRect, int clip, bool layoutSelf)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        var comps = go.Components;
        RectTransform? rt = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is RectTransform r) rt = r;
            else if (layoutSelf && c is Canvas { enabled: false }) return;
        }
        if (layoutSelf) rt?.Layout(parentRect);

        if (rt is not null)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is HorizontalLayoutGroup { enabled: true } g) g.Apply(rt);
        }
        int childClip = clip;
        if (sink is not null && rt is not null)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Button { enabled: true } b) b.ApplyTint();
            Matrix3x2 m = UiGeometry.Affine(t.localToWorldMatrix);
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case Graphic { enabled: true } g:
                        if (g is UiModelView view) view.Collect(sink.LayoutStamp);
                        sink.AddItem(g, m, rt.LocalRect, clip);
                        break;
                    case ScrollRect { enabled: true, clipContent: true }:
                        childClip = sink.AddClip(UiGeometry.Bounds(m, rt.LocalRect), clip);
                        break;
                }
            }
        }
        Rect mine = rt?.LocalRect ?? default;
        for (int i = 0; i < t.childCount; i++) Visit(sink, t.GetChild(i), mine, childClip, layoutSelf: true);
    }

    void AddItem(Graphic g, in Matrix3x2 m, Rect r, int clip)
    {
        if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        float scale = UiGeometry.PixelScale(m);
        bool isText = g is Text;
        if (isText) ((Text)g).Rebuild(scale > 0f ? scale : 1f, Fonts);
        _items[_itemCount++] = new UiDrawItem { graphic = g, isText = isText, matrix = m, rect = r, clip = clip, pixelScale = scale, color = g.drawColor };
    }

    int AddClip(Rect screen, int parent)
    {
        if (parent >= 0) screen = Rect.Intersect(screen, _clips[parent]);
        _clips.Add(screen);
        return _clips.Count - 1;
    }

    /// <summary>The front-most hit-testable graphic under a screen point (pixels, bottom-left origin), as last laid out.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (int i = _itemCount - 1; i >= 0; i--)
        {
            ref var it = ref _items[i];
            var g = it.graphic;
            if (!g.raycastTarget || !g.isActiveAndEnabled) continue;
            if (it.clip >= 0 && !_clips[it.clip].Contains(screenPoint)) continue;
            if (UiGeometry.Contains(it.matrix, it.rect, screenPoint)) return g;
        }
        return null;
    }
}
