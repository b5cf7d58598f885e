using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// A movement over a set time along an easing curve. It applies the change of the eased fraction
/// each frame rather than setting a value, so over its whole time it applies exactly
/// ease(1) − ease(0) of its amount, and movements of one kind on one object add up.
/// </summary>
public abstract class TimedMovement : Movement
{
    protected float _totalTime;
    protected float _elapsedTime;
    protected EaseCurve? _easing;

    /// <summary>Starts the clock at 0 for <paramref name="totalTime"/> seconds along <paramref name="easeType"/>.</summary>
    protected void InitialiseTime(float totalTime, EaseType easeType)
    {
        if (!(totalTime > 0f))
        {
            Log.Error("Total time cannot be zero or less");
            return;
        }
        _elapsedTime = 0f;
        _totalTime = totalTime;
        _easing = EaseCurve.For(easeType);
    }

    public override void UpdateMovement(float timeSinceLastFrame)
    {
        if (_easing is null)
        {
            // The time was refused (or never given): the movement happens at once rather than
            // never, so whoever waits on its completion is not left waiting.
            ApplyMovement(1f);
            OnComplete();
            return;
        }
        float before = _easing.Evaluate(0f, 1f, _elapsedTime / _totalTime);
        bool ends = _elapsedTime + timeSinceLastFrame >= _totalTime;
        // The last step is cut to the time left, so the total comes out exact.
        _elapsedTime = ends ? _totalTime : _elapsedTime + timeSinceLastFrame;
        float after = _easing.Evaluate(0f, 1f, _elapsedTime / _totalTime);
        ApplyMovement(after - before);
        if (ends) OnComplete();
    }

    /// <summary>Moves by <paramref name="tToMove"/> of the whole amount (a change of the eased fraction).</summary>
    protected abstract void ApplyMovement(float tToMove);
}
