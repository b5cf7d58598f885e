using System.Numerics;
using Raylib_cs;
using RicketyRails.Engine;

namespace RicketyRails.Desktop;

/// <summary>
/// Reads raylib's keyboard, mouse and touch state into the engine's <see cref="RawInput"/>: the left
/// mouse button is the primary pointer (and touch 0), positions are flipped to a bottom-left origin,
/// presses come from raylib's key queue so a tap inside one frame is kept, and losing the window's
/// focus cancels the touches. Allocation-free per frame.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    bool _focused = true;

    /// <summary>Set when Alt+Enter was pressed; the window takes it (full screen) and the game never sees that Return.</summary>
    public bool AltEnterPressed { get; private set; }

    public bool TakeAltEnter()
    {
        bool v = AltEnterPressed;
        AltEnterPressed = false;
        return v;
    }

    public void Poll(RawInput raw, int frame)
    {
        int h = Raylib.GetScreenHeight();
        raw.KeysHeld.Clear();
        var keys = KeyNames.All;
        for (int i = 0; i < keys.Length; i++)
            if (Raylib.IsKeyDown(keys[i].key)) raw.KeysHeld.Add(keys[i].name);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (KeyNames.Name(code) is { } name) raw.KeysPressed.Add(name);
        // Alt+Enter belongs to the window: Return is a jump key in the air.
        if (raw.KeysHeld.Contains("left alt") || raw.KeysHeld.Contains("right alt"))
        {
            if (raw.KeysPressed.Remove("return") | raw.KeysPressed.Remove("enter")) AltEnterPressed = true;
            raw.KeysHeld.Remove("return");
            raw.KeysHeld.Remove("enter");
        }

        Vector2 m = Raylib.GetMousePosition();
        raw.PointerPosition = new Vector2(m.X, h - m.Y);
        raw.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);

        raw.Touches.Clear();
        int touches = Raylib.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
        {
            Vector2 p = Raylib.GetTouchPosition(i);
            raw.Touches.Add((Raylib.GetTouchPointId(i), new Vector2(p.X, h - p.Y)));
        }

        bool focused = Raylib.IsWindowFocused();
        if (_focused && !focused)
        {
            raw.CancelTouches = true;
            raw.PointerHeld = false;
            raw.Touches.Clear();
        }
        _focused = focused;
    }
}
