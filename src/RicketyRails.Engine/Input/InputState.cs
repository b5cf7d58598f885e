using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// The input a host's game code reads: touches with phases derived frame to frame, keys down, up and
/// held. A touch consumed by the interface layer is hidden from the game until it ends.
/// </summary>
public sealed class InputState
{
    /// <summary>The id given to the mouse when it acts as a touch.</summary>
    public const int MOUSE_TOUCH_ID = 0;

    readonly RawInput _raw = new();
    // Room for the keys held at once, as the raw state has: the first key of a session makes nothing.
    const int KEYS_ROOM = 16;
    readonly HashSet<string> _held = new(KEYS_ROOM, StringComparer.Ordinal);
    readonly HashSet<string> _prevHeld = new(KEYS_ROOM, StringComparer.Ordinal);
    readonly HashSet<string> _down = new(KEYS_ROOM, StringComparer.Ordinal);
    readonly HashSet<string> _up = new(KEYS_ROOM, StringComparer.Ordinal);
    readonly Dictionary<int, Vector2> _prevTouches = new();
    readonly Dictionary<int, Vector2> _curTouches = new();
    readonly List<Touch> _all = new();
    readonly List<Touch> _visible = new();
    readonly HashSet<int> _consumed = new();
    readonly List<int> _scratch = new();

    public IInputSource Source { get; set; } = new NullInputSource();

    /// <summary>Sees each frame's raw state right after the poll (a run being recorded), or null.</summary>
    public IInputRecorder? Recorder { get; set; }

    /// <summary>Which key and pad button drive jump, brake, pause and back.</summary>
    public InputBindings Bindings { get; } = new();

    public bool PadConnected { get; private set; }
    /// <summary>A pad was plugged in or pulled out since the last frame.</summary>
    public bool PadChanged { get; private set; }
    public bool Focused { get; private set; } = true;
    /// <summary>The window lost the focus (or was minimised) since the last frame.</summary>
    public bool FocusLost { get; private set; }
    bool _polledOnce;

    /// <summary>The primary pointer position in pixels (bottom-left origin).</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    bool _pointerWasHeld;

    internal void Poll(int frame, float frameTime = 1f / 60f)
    {
        Source.Poll(_raw, frame);
        Recorder?.Record(_raw, frame, frameTime);
        // The first poll only learns the state: a pad already in at start is no change.
        PadChanged = _polledOnce && _raw.PadConnected != PadConnected;
        FocusLost = _polledOnce && Focused && !_raw.Focused;
        PadConnected = _raw.PadConnected;
        Focused = _raw.Focused;
        _polledOnce = true;

        // Keys: held now versus last frame, plus taps that came and went inside the frame.
        _prevHeld.Clear();
        foreach (var k in _held) _prevHeld.Add(k);
        _held.Clear();
        foreach (var k in _raw.KeysHeld) _held.Add(k);
        _down.Clear(); _up.Clear();
        foreach (var k in _held) if (!_prevHeld.Contains(k)) _down.Add(k);
        foreach (var k in _prevHeld) if (!_held.Contains(k)) _up.Add(k);
        foreach (var k in _raw.KeysPressed)
        {
            if (_prevHeld.Contains(k) && _held.Contains(k)) continue;
            _down.Add(k);
            if (!_held.Contains(k)) _up.Add(k);
        }
        _raw.KeysPressed.Clear();

        _pointerWasHeld = PointerHeld;
        bool held = _raw.PointerHeld;
        // A click that went down and up inside one frame shows as held for this frame and released
        // the next, so it reaches the game as a whole press.
        if (_raw.PointerTapped && !held && !_pointerWasHeld) held = true;
        _raw.PointerTapped = false;
        PointerHeld = held;
        PointerPosition = _raw.PointerPosition;

        // Touches: the platform's own, else the mouse as touch 0.
        _curTouches.Clear();
        if (_raw.Touches.Count > 0) foreach (var (id, pos) in _raw.Touches) _curTouches[id] = pos;
        else if (held) _curTouches[MOUSE_TOUCH_ID] = _raw.PointerPosition;

        _all.Clear();
        bool cancel = _raw.CancelTouches;
        _raw.CancelTouches = false;
        foreach (var (id, pos) in _curTouches)
        {
            if (cancel && _prevTouches.TryGetValue(id, out var pc)) { _all.Add(new Touch(id, pc, Vector2.Zero, TouchPhase.Canceled)); continue; }
            if (_prevTouches.TryGetValue(id, out var prev))
            {
                var d = pos - prev;
                _all.Add(new Touch(id, pos, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else _all.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
        }
        foreach (var (id, prev) in _prevTouches)
            if (!_curTouches.ContainsKey(id)) _all.Add(new Touch(id, prev, Vector2.Zero, cancel ? TouchPhase.Canceled : TouchPhase.Ended));

        _prevTouches.Clear();
        if (!cancel) foreach (var (id, pos) in _curTouches) _prevTouches[id] = pos;

        // Consumption lasts for the life of a touch.
        _scratch.Clear();
        foreach (var id in _consumed) if (!_curTouches.ContainsKey(id) || cancel) _scratch.Add(id);
        RebuildVisible();
        foreach (var id in _scratch) _pendingRelease.Add(id);
    }

    readonly HashSet<int> _pendingRelease = new();

    /// <summary>Frees ids consumed by touches that ended last frame (so a new press with the same id counts again).</summary>
    internal void EndFrame()
    {
        foreach (var id in _pendingRelease) _consumed.Remove(id);
        _pendingRelease.Clear();
    }

    void RebuildVisible()
    {
        _visible.Clear();
        foreach (var t in _all) if (!_consumed.Contains(t.fingerId)) _visible.Add(t);
    }

    /// <summary>Every touch this frame, consumed or not (the interface layer's view).</summary>
    public IReadOnlyList<Touch> AllTouches => _all;

    /// <summary>Hides a touch from the game for the rest of its life (a press that landed on a button).</summary>
    public void Consume(int fingerId)
    {
        if (_consumed.Add(fingerId)) RebuildVisible();
    }

    public bool IsConsumed(int fingerId) => _consumed.Contains(fingerId);

    public int touchCount => _visible.Count;
    public Touch GetTouch(int index) => _visible[index];
    public IReadOnlyList<Touch> touches => _visible;

    public bool GetKey(string name) => _held.Contains(name);
    public bool GetKeyDown(string name) => _down.Contains(name);
    public bool GetKeyUp(string name) => _up.Contains(name);

    bool MouseVisible => !_consumed.Contains(MOUSE_TOUCH_ID);
    /// <summary>Keys and pad buttons that went down this frame (a binding waiting for a press reads it).</summary>
    public IReadOnlyCollection<string> KeysDown => _down;

    public bool GetAction(string action) => Bindings.Held(this, action);
    public bool GetActionDown(string action) => Bindings.Down(this, action);
    public bool GetActionUp(string action) => Bindings.Up(this, action);

    /// <summary>Menu movement this frame from the arrow keys, the pad's arrows or its left stick: -1, 0 or 1.</summary>
    public int MenuStepX => Step("right", "pad right") - Step("left", "pad left");
    public int MenuStepY => Step("up", "pad up") - Step("down", "pad down");
    /// <summary>Return, keypad Enter or the pad's A confirm a menu choice.</summary>
    public bool MenuConfirm => GetKeyDown("return") || GetKeyDown("enter") || GetKeyDown("pad a");

    int Step(string key, string pad) => GetKeyDown(key) || GetKeyDown(pad) ? 1 : 0;

    public bool GetMouseButton(int button) => button == 0 && PointerHeld && MouseVisible;
    public bool GetMouseButtonDown(int button) => button == 0 && PointerHeld && !_pointerWasHeld && MouseVisible;
    public bool GetMouseButtonUp(int button) => button == 0 && !PointerHeld && _pointerWasHeld && MouseVisible;
}

/// <summary>Class-wide face of the running host's input.</summary>
public static class Input
{
    static InputState S => GameHost.Require().Input;

    public static int touchCount => S.touchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static IReadOnlyList<Touch> touches => S.touches;
    public static bool GetKey(string name) => S.GetKey(name);
    public static bool GetKeyDown(string name) => S.GetKeyDown(name);
    public static bool GetKeyUp(string name) => S.GetKeyUp(name);
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static Vector2 mousePosition => S.PointerPosition;

    public static bool GetAction(string action) => S.GetAction(action);
    public static bool GetActionDown(string action) => S.GetActionDown(action);
    public static bool GetActionUp(string action) => S.GetActionUp(action);
    public static InputBindings Bindings => S.Bindings;

    /// <summary>The back action (Escape or the pad's B unless rebound) went down this frame.</summary>
    public static bool BackPressed => S.GetActionDown(InputBindings.BACK);
    /// <summary>The key bound to back went down (not the pad's button): leaving the program takes a key.</summary>
    public static bool BackKeyPressed => S.GetKeyDown(S.Bindings.Key(InputBindings.BACK));
    public static int MenuStepX => S.MenuStepX;
    public static int MenuStepY => S.MenuStepY;
    public static bool MenuConfirm => S.MenuConfirm;

    /// <summary>The pause action (Escape or the pad's Start unless rebound) went down this frame.</summary>
    public static bool PausePressed => S.GetActionDown(InputBindings.PAUSE);
}
