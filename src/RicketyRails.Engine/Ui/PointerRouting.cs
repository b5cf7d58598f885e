using System.Numerics;

namespace RicketyRails.Engine;

public sealed partial class UiSystem
{
    /// <summary>One finger (or the mouse) held on the interface.</summary>
    sealed class Press
    {
        public bool active;
        public int finger;
        public Button? button;
        public ScrollRect? scroll;
        public int window = -1;
        public Vector2 start;
        public bool dragging;
    }

    readonly Press[] _presses = new Press[10];

    /// <summary>
    /// Gives this frame's touches to the interface: a press that begins on a window, a button or a
    /// scrolling strip belongs to it for its whole life and is consumed (the game's touch and mouse
    /// reading no longer see it). Releasing over the pressed button clicks it.
    /// </summary>
    internal void RoutePointers(InputState input)
    {
        var touches = input.AllTouches;
        if (touches.Count == 0 && !AnyPress()) return;
        UpdateLayout();
        float dt = _host.Time.unscaledDeltaTime;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            switch (t.phase)
            {
                case TouchPhase.Began: Begin(input, t); break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary: Move(t, dt); break;
                case TouchPhase.Ended: End(t, cancelled: false); break;
                case TouchPhase.Canceled: End(t, cancelled: true); break;
            }
        }
    }

    bool AnyPress()
    {
        foreach (var p in _presses) if (p.active) return true;
        return false;
    }

    void Begin(InputState input, Touch t)
    {
        // A finger id starting again means its last press ended unseen.
        var stale = Find(t.fingerId);
        if (stale is not null) End(new Touch(t.fingerId, t.position, Vector2.Zero, TouchPhase.Canceled), cancelled: true);

        int window = Gui.WindowAt(ToTopLeft(t.position), out bool draggable);
        if (window >= 0)
        {
            input.Consume(t.fingerId);
            if (draggable) Open(t).window = window;
            return;
        }

        var hit = Raycast(t.position);
        if (hit is null) return;
        FindHandlers(hit, out var button, out var scroll);
        if (button is null && scroll is null) return;
        input.Consume(t.fingerId);
        var p = Open(t);
        p.scroll = scroll;
        if (button is { interactable: true })
        {
            p.button = button;
            Safe(button, Call.Down);
        }
    }

    void Move(Touch t, float dt)
    {
        var p = Find(t.fingerId);
        if (p is null) return;
        if (p.window >= 0)
        {
            if (t.deltaPosition != Vector2.Zero) Gui.DragWindow(p.window, new Vector2(t.deltaPosition.X, -t.deltaPosition.Y));
            return;
        }
        if (p.scroll is null || !p.scroll.Alive()) return;
        if (!p.dragging)
        {
            if (Vector2.Distance(t.position, p.start) < ScrollRect.DRAG_THRESHOLD) return;
            p.dragging = true;
            // The press turns into a scroll: the button is let go without a click.
            if (p.button is not null) { var b = p.button; p.button = null; if (b.Alive()) Safe(b, Call.Up); }
            p.scroll.BeginDrag();
            p.scroll.Drag(t.position - p.start, dt);
            return;
        }
        p.scroll.Drag(t.deltaPosition, dt);
    }

    void End(Touch t, bool cancelled)
    {
        var p = Find(t.fingerId);
        if (p is null) return;
        var button = p.button;
        if (p.dragging && p.scroll.Alive()) p.scroll!.EndDrag();
        p.active = false;
        p.button = null;
        p.scroll = null;
        p.window = -1;
        if (button is null || !button.Alive()) return;
        Safe(button, Call.Up);
        if (cancelled || !button.interactable || !button.isActiveAndEnabled) return;
        var hit = Raycast(t.position);
        if (hit is null) return;
        FindHandlers(hit, out var under, out _);
        if (under == button) Safe(button, Call.Click);
    }

    Press Open(Touch t)
    {
        foreach (var p in _presses)
        {
            if (p.active) continue;
            p.active = true;
            p.finger = t.fingerId;
            p.start = t.position;
            p.dragging = false;
            p.button = null;
            p.scroll = null;
            p.window = -1;
            return p;
        }
        // More fingers than slots: reuse the first (a tenth finger on a phone is not worth more).
        _presses[0].active = false;
        return Open(t);
    }

    Press? Find(int finger)
    {
        foreach (var p in _presses) if (p.active && p.finger == finger) return p;
        return null;
    }

    /// <summary>The nearest enabled button and scrolling strip at or above a graphic, up to its canvas.</summary>
    static void FindHandlers(Graphic hit, out Button? button, out ScrollRect? scroll)
    {
        button = null;
        scroll = null;
        for (Transform? t = hit.transform; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            if (button is null && go.GetComponent<Button>() is { enabled: true } b) button = b;
            if (scroll is null && go.GetComponent<ScrollRect>() is { enabled: true } s) scroll = s;
            if (go.GetComponent<Canvas>() is { } c && c.IsRoot()) break;
        }
    }

    Vector2 ToTopLeft(Vector2 p) => new(p.X, _host.Screen.height - p.Y);

    enum Call { Down, Up, Click }

    // The call is named rather than passed as a delegate: a delegate would be made on every press.
    void Safe(Button button, Call call)
    {
        try
        {
            switch (call)
            {
                case Call.Down: button.PointerDown(); break;
                case Call.Up: button.PointerUp(); break;
                default: button.onClick.Invoke(); break;
            }
        }
        catch (Exception e) when (!_host.Options.RethrowCallbackExceptions)
        {
            Log.Error($"UiSystem - a pointer handler failed - {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }
}
