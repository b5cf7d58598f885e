namespace RicketyRails.Engine;

/// <summary>
/// A pressable element. A press that lands on it (or on a graphic inside it) goes to it and is
/// taken from the game's touch reading; releasing over it clicks. Not <see cref="interactable"/>:
/// it still takes the press but fires nothing and looks disabled. A disabled component takes no
/// presses at all. Events are bound by name in scene data or by code (<see cref="UiEvent"/>).
/// </summary>
public sealed class Button : Component
{
    public bool interactable = true;

    /// <summary>The graphic tinted by the button's state; the graphic on its own object when unset.</summary>
    public Graphic? targetGraphic;

    public UiEvent onClick = new();
    public UiEvent onPointerDown = new();
    public UiEvent onPointerUp = new();

    public Color normalColor = Color.White;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>A press is held on it.</summary>
    public bool isPressed { get; internal set; }

    /// <summary>Clicks as a tap would: only when interactable and active.</summary>
    public void Click()
    {
        if (interactable && isActiveAndEnabled) onClick.Invoke();
    }

    internal Graphic? Target => targetGraphic ?? gameObject.GetComponent<Graphic>();

    internal void ApplyTint()
    {
        var g = Target;
        if (g is null) return;
        g.tint = !interactable ? disabledColor : isPressed ? pressedColor : normalColor;
    }

    internal void PointerDown()
    {
        isPressed = true;
        onPointerDown.Invoke();
    }

    internal void PointerUp()
    {
        isPressed = false;
        onPointerUp.Invoke();
    }

    protected override void OnDisable()
    {
        isPressed = false;
        var g = Target;
        if (g is not null) g.tint = Color.White;
    }
}
