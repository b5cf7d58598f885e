using System.Numerics;
using Raylib_cs;
using RicketyRails.Engine;

namespace RicketyRails.Desktop;

/// <summary>
/// Reads raylib's keyboard, mouse and touch state into the engine's <see cref="RawInput"/>: the left
/// mouse button is the primary pointer (and touch 0), positions are flipped to a bottom-left origin,
/// presses come from raylib's key queue so a tap inside one frame is kept, and losing the window's
/// focus cancels the touches. Between frames the loop calls <see cref="Sample"/>, so a click whose
/// press and release fall inside one frame is still reported, and on X the server's own report of
/// presses catches those that arrive together with their release. Allocation-free per frame.
/// </summary>
internal sealed class RaylibInputSource : IInputSource, IDisposable
{
    readonly X11ClickWatcher? _x11 = X11ClickWatcher.TryOpen();
    readonly PressReconciler _presses = new();

    bool _focused = true;
    // What the samples between two polls saw: key presses (raylib empties its queue on every poll
    // of events) and whether the button went down.
    readonly List<string> _sampledKeys = new();
    bool _sampledPress;
    bool _sampleHeld;

    /// <summary>Set when Alt+Enter was pressed; the window takes it (full screen) and the game never sees that Return.</summary>
    public bool AltEnterPressed { get; private set; }

    public bool TakeAltEnter()
    {
        bool v = AltEnterPressed;
        AltEnterPressed = false;
        return v;
    }

    /// <summary>
    /// Takes in the window's events now (between frames) and remembers presses until the next
    /// <see cref="Poll"/>. Each poll of raylib's events resets what it keeps per poll (the key and
    /// character queues, wheel movement, pressed/released edges, the resized flag): anything read
    /// from those must be gathered here as the key queue is.
    /// </summary>
    public void Sample()
    {
        Raylib.PollInputEvents();
        DrainKeyQueue(_sampledKeys);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !_sampleHeld) _sampledPress = true;
        _sampleHeld = down;
    }

    static void DrainKeyQueue(List<string> into)
    {
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (KeyNames.Name(code) is { } name) into.Add(name);
    }

    public void Poll(RawInput raw, int frame)
    {
        int h = Raylib.GetScreenHeight();
        raw.KeysHeld.Clear();
        var keys = KeyNames.All;
        for (int i = 0; i < keys.Length; i++)
            if (Raylib.IsKeyDown(keys[i].key)) raw.KeysHeld.Add(keys[i].name);
        raw.KeysPressed.AddRange(_sampledKeys);
        _sampledKeys.Clear();
        DrainKeyQueue(raw.KeysPressed);
        // Alt+Enter belongs to the window: Return is a jump key in the air.
        if (raw.KeysHeld.Contains("left alt") || raw.KeysHeld.Contains("right alt"))
        {
            if (raw.KeysPressed.Remove("return") | raw.KeysPressed.Remove("enter")) AltEnterPressed = true;
            raw.KeysHeld.Remove("return");
            raw.KeysHeld.Remove("enter");
        }

        Vector2 m = Raylib.GetMousePosition();
        raw.PointerPosition = new Vector2(m.X, h - m.Y);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        raw.PointerHeld = held;
        // A click inside one frame: down in a sample and up again by now, or reported by the X server only.
        bool xPress = _x11 is not null && _x11.TakePress() && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
        raw.PointerTapped = _presses.Update(_sampledPress, held, xPress);
        _sampledPress = false;
        _sampleHeld = held;

        raw.Touches.Clear();
        int touches = Raylib.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
        {
            Vector2 p = Raylib.GetTouchPosition(i);
            raw.Touches.Add((Raylib.GetTouchPointId(i), new Vector2(p.X, h - p.Y)));
        }

        PollPad(raw);

        // A minimised window counts as unfocused: the level pauses either way.
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        raw.Focused = focused;
        if (_focused && !focused)
        {
            raw.CancelTouches = true;
            raw.PointerHeld = false;
            raw.Touches.Clear();
        }
        _focused = focused;
    }

    static readonly (GamepadButton button, string name)[] PadMap =
    {
        (GamepadButton.RightFaceDown, "pad a"), (GamepadButton.RightFaceRight, "pad b"),
        (GamepadButton.RightFaceLeft, "pad x"), (GamepadButton.RightFaceUp, "pad y"),
        (GamepadButton.LeftTrigger1, "pad lb"), (GamepadButton.RightTrigger1, "pad rb"),
        (GamepadButton.LeftTrigger2, "pad lt"), (GamepadButton.RightTrigger2, "pad rt"),
        (GamepadButton.MiddleRight, "pad start"), (GamepadButton.MiddleLeft, "pad select"),
        (GamepadButton.LeftFaceUp, "pad up"), (GamepadButton.LeftFaceDown, "pad down"),
        (GamepadButton.LeftFaceLeft, "pad left"), (GamepadButton.LeftFaceRight, "pad right"),
        (GamepadButton.LeftThumb, "pad l3"), (GamepadButton.RightThumb, "pad r3"),
    };

    const float STICK_THRESHOLD = 0.5f;

    // The first pad only: the game has one player.
    static void PollPad(RawInput raw)
    {
        raw.PadConnected = Raylib.IsGamepadAvailable(0);
        if (!raw.PadConnected) return;
        foreach (var (button, name) in PadMap)
            if (Raylib.IsGamepadButtonDown(0, button)) raw.KeysHeld.Add(name);
        // The stick moves through menus like the pad's arrows; some pads report the triggers only as axes (-1 at rest).
        float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), y = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        if (x > STICK_THRESHOLD) raw.KeysHeld.Add("pad right");
        if (x < -STICK_THRESHOLD) raw.KeysHeld.Add("pad left");
        if (y > STICK_THRESHOLD) raw.KeysHeld.Add("pad down");
        if (y < -STICK_THRESHOLD) raw.KeysHeld.Add("pad up");
        if (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) > 0f) raw.KeysHeld.Add("pad lt");
        if (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0f) raw.KeysHeld.Add("pad rt");
    }

    public void Dispose() => _x11?.Dispose();
}
