using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Jump and brake as the in-air states read them, for the current frame.</summary>
public interface IInputControl
{
    bool HasJumpPressedJustStarted();
    bool IsJumpPressed();
    bool HasJumpPressedJustEnded();
    bool IsBrakePressed();
}

/// <summary>Right half of the screen jumps, left half brakes; a touch on the middle column counts for neither.</summary>
public sealed class TouchInputControl : IInputControl
{
    static int Half => Screen.width / 2;

    public bool HasJumpPressedJustStarted()
    {
        int half = Half;
        for (int i = 0; i < Input.touchCount; i++) if (Input.GetTouch(i).position.X > half && Input.GetTouch(i).phase == TouchPhase.Began) return true;
        return false;
    }

    public bool IsJumpPressed()
    {
        int half = Half;
        for (int i = 0; i < Input.touchCount; i++) if (Input.GetTouch(i).position.X > half && IsHeld(Input.GetTouch(i).phase)) return true;
        return false;
    }

    public bool HasJumpPressedJustEnded()
    {
        int half = Half;
        for (int i = 0; i < Input.touchCount; i++) if (Input.GetTouch(i).position.X > half && Input.GetTouch(i).phase == TouchPhase.Ended) return true;
        return false;
    }

    public bool IsBrakePressed()
    {
        int half = Half;
        for (int i = 0; i < Input.touchCount; i++) if (Input.GetTouch(i).position.X < half && IsHeld(Input.GetTouch(i).phase)) return true;
        return false;
    }

    static bool IsHeld(TouchPhase p) => p is not (TouchPhase.Ended or TouchPhase.Canceled);
}

/// <summary>
/// Desktops: Return jumps and Space brakes (or the keys and pad buttons bound to jump and brake), and the mouse (or a touch screen) works as on a touch
/// device, so either hand may do either: a right-half press held from the take-off raises the jump,
/// a left-half hold brakes. (On the track the keys are read by the on-track state.)
/// </summary>
public sealed class WindowsInputControl : IInputControl
{
    /// <summary>The actions the keys and pad buttons are bound to (see the input's bindings).</summary>
    public const string JUMP_KEY = InputBindings.JUMP;
    public const string BRAKE_KEY = InputBindings.BRAKE;

    readonly TouchInputControl _touch = new();

    public bool HasJumpPressedJustStarted() => Input.GetActionDown(JUMP_KEY) || _touch.HasJumpPressedJustStarted();
    public bool IsJumpPressed() => Input.GetAction(JUMP_KEY) || _touch.IsJumpPressed();
    public bool HasJumpPressedJustEnded() => Input.GetActionUp(JUMP_KEY) || _touch.HasJumpPressedJustEnded();
    public bool IsBrakePressed() => Input.GetAction(BRAKE_KEY) || _touch.IsBrakePressed();
}
