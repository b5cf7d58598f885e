using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Base of the attach-and-forget movements. Each frame it moves unless the level is paused (or it
/// ignores the pause); when done it removes itself and calls its completion action.
/// </summary>
public abstract class Movement : Component
{
    public bool ignorePause;
    protected Action? _onCompleteAction;

    /// <summary>Adds a <typeparamref name="T"/> to <paramref name="gameObject"/> with its pause rule and completion action.</summary>
    protected static T Initialise<T>(GameObject gameObject, bool ignorePause, Action? onCompleteAction) where T : Movement, new()
    {
        var movement = gameObject.AddComponent<T>();
        movement.ignorePause = ignorePause;
        movement._onCompleteAction = onCompleteAction;
        return movement;
    }

    protected override void Update()
    {
        if (ignorePause || !MainGameControl.Paused) UpdateMovement(Time.deltaTime);
    }

    /// <summary>Removes this component (its object stays), then calls the completion action.</summary>
    public virtual void OnComplete()
    {
        // Removal waits for the frame's end; a second completion before then must not call back twice.
        if (IsDestroyPending || IsDestroyed) return;
        Destroy(this);
        _onCompleteAction?.Invoke();
    }

    public abstract void UpdateMovement(float timeSinceLastFrame);
}
