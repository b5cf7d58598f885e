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

    /// <summary>
    /// As <see cref="Initialise{T}(GameObject, bool, Action?)"/>, for an owner that starts movements on
    /// its object again and again (a pooled effect): the movement is kept, switched off, when done or
    /// stopped, and <paramref name="reuse"/> (the owner's last one) is started again instead of adding a
    /// new component. Switching it back on puts it last in the frame's order, where a new one would go.
    /// </summary>
    protected static T Initialise<T>(GameObject gameObject, bool ignorePause, Action? onCompleteAction, T? reuse) where T : Movement, new()
    {
        if (reuse is null || !reuse.Alive() || reuse.IsDestroyPending || reuse.gameObject != gameObject || !reuse._kept)
        {
            reuse = Initialise<T>(gameObject, ignorePause, onCompleteAction);
            reuse._kept = true;
            return reuse;
        }
        reuse.enabled = false;
        reuse.ignorePause = ignorePause;
        reuse._onCompleteAction = onCompleteAction;
        reuse.enabled = true;
        return reuse;
    }

    /// <summary>
    /// Adds a kept <typeparamref name="T"/> to <paramref name="gameObject"/>, switched off, ahead of its
    /// first use (as a pooled copy is made, before it is in a scene), so the first start in play finds
    /// it and adds no component; null when the object is already in a scene, where adding would wake it.
    /// </summary>
    protected static T? KeepAhead<T>(GameObject gameObject) where T : Movement, new()
    {
        if (!gameObject.IsTemplate) return null;
        var movement = gameObject.AddComponent<T>();
        movement.enabled = false;
        movement._kept = true;
        return movement;
    }

    bool _kept;

    /// <summary>Stops a kept movement without its completion action (a no-op on one that is not kept).</summary>
    public void Stop()
    {
        if (_kept) enabled = false;
    }

    protected override void Update()
    {
        if (ignorePause || !MainGameControl.Paused) UpdateMovement(Time.deltaTime);
    }

    /// <summary>Removes this component (its object stays; a kept one is switched off), then calls the completion action.</summary>
    public virtual void OnComplete()
    {
        // Removal waits for the frame's end; a second completion before then must not call back twice.
        if (IsDestroyPending || IsDestroyed || _kept && !enabled) return;
        var done = _onCompleteAction;
        if (_kept) enabled = false;
        else Destroy(this);
        done?.Invoke();
    }

    public abstract void UpdateMovement(float timeSinceLastFrame);
}
