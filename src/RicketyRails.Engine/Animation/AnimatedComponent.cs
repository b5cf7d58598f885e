namespace RicketyRails.Engine;

/// <summary>
/// Base of the components the animation system advances each frame, after the frame callbacks and
/// tweens and before the after-frame callbacks: <see cref="AnimationPlayer"/> and
/// <see cref="AnimationStateMachine"/>. Only enabled components on active objects advance.
/// </summary>
public abstract class AnimatedComponent : Component, ICloneCallback
{
    /// <summary>Advance in unscaled time, so the animation plays while the game's time scale is 0.</summary>
    public bool unscaledTime;

    internal int systemSlot = -1;
    /// <summary>Bumped whenever what plays changes; events stop firing when it moves under them.</summary>
    internal int playGeneration;
    /// <summary>Event names already reported as unanswered, so a looping clip logs each once.</summary>
    internal HashSet<string>? unansweredEvents;

    protected override void OnEnable() => GameHost.Require().Animation.Add(this);
    protected override void OnDisable() => GameHost.Require().Animation.Remove(this);

    /// <summary>Moves time on by <paramref name="dt"/> seconds, fires the events passed and applies the pose.</summary>
    internal abstract void Tick(float dt);

    /// <summary>
    /// Binds the clips to the object's transforms now, as its first frame would: for a model made
    /// ahead of use and shown later, so the frame it first shows makes nothing.
    /// </summary>
    public abstract void Prepare();

    /// <summary>Forgets state that belongs to the original object (bindings to its transforms).</summary>
    internal abstract void ResetBindings();

    void ICloneCallback.OnCloned(Component original)
    {
        systemSlot = -1;
        unansweredEvents = null;
        ResetBindings();
    }

    /// <summary>"AnimationPlayer 'Name'", the start of this component's log lines.</summary>
    internal string Label => $"{GetType().Name} '{(IsDestroyed ? name : gameObject.name)}'";
}
