namespace RicketyRails.Desktop;

/// <summary>
/// Decides, once a frame, whether the button was pressed and released again unseen by raylib's
/// state: from what the samples between frames saw, the state now, and whether the X server
/// reported a press. An X press that raylib has not shown after one more frame of its own polls
/// came with its release; one reported while raylib shows the button held is that same press.
/// </summary>
internal sealed class PressReconciler
{
    bool _polledHeld;
    bool _xPressWaiting;

    /// <summary>True when a whole click happened that the held state alone does not show.</summary>
    public bool Update(bool sampledPress, bool held, bool xPress)
    {
        bool tapped = sampledPress && !held;
        bool raylibPress = sampledPress || (held && !_polledHeld);
        if (raylibPress) _xPressWaiting = false;
        else if (_xPressWaiting)
        {
            tapped |= !held;
            _xPressWaiting = false;
        }
        else _xPressWaiting = xPress && !held;
        _polledHeld = held;
        return tapped;
    }
}
