using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// One frame's raw device state, filled by a backend (the desktop window or a script). Positions are
/// in pixels with the origin at the bottom-left of the screen, y up.
/// </summary>
public sealed class RawInput
{
    /// <summary>The primary pointer (left mouse button) is held.</summary>
    public bool PointerHeld;
    public Vector2 PointerPosition;

    /// <summary>The primary pointer went down since the last poll though it may be up again (a click inside one frame).</summary>
    public bool PointerTapped;

    /// <summary>Real touch points reported by the platform (id, position).</summary>
    public readonly List<(int id, Vector2 position)> Touches = new();

    /// <summary>Keys held now, by lower-case name ("return", "space", "escape").</summary>
    // Sized ahead so the first keys of a session allocate nothing in play.
    public readonly HashSet<string> KeysHeld = new(16, StringComparer.Ordinal);

    /// <summary>Keys pressed since the last poll, even if already released (a tap inside one frame).</summary>
    public readonly List<string> KeysPressed = new(16);

    /// <summary>The platform took all touches away (focus lost): current touches end as Canceled.</summary>
    public bool CancelTouches;

    /// <summary>A game pad is plugged in; its buttons are reported in the key sets as "pad a", "pad start" and so on.</summary>
    public bool PadConnected;

    /// <summary>The window has the focus and is not minimised.</summary>
    public bool Focused = true;

    public void Clear()
    {
        PointerHeld = false;
        PointerTapped = false;
        Touches.Clear();
        KeysHeld.Clear();
        KeysPressed.Clear();
        CancelTouches = false;
        PadConnected = false;
        Focused = true;
    }
}

/// <summary>Fills <see cref="RawInput"/> once per frame; the desktop window and test scripts implement it.</summary>
public interface IInputSource
{
    /// <summary>Writes the current device state into <paramref name="raw"/> (which still holds last frame's held keys and pointer).</summary>
    void Poll(RawInput raw, int frame);
}

/// <summary>No device: nothing is ever pressed.</summary>
public sealed class NullInputSource : IInputSource
{
    public void Poll(RawInput raw, int frame) => raw.Clear();
}
