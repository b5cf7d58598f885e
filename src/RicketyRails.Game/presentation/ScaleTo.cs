using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Scales its object to a target local scale over a set time, then removes itself.</summary>
public class ScaleTo : TimedMovement
{
    /// <summary>Target scale minus the local scale when the movement was set up.</summary>
    protected Vector3 _scaleBy;

    public static ScaleTo Attach(GameObject gameObject, bool ignorePause, Vector3 targetScale, float totalTime, EaseType easeType, Action? onCompleteAction)
    {
        var scale = Initialise<ScaleTo>(gameObject, ignorePause, onCompleteAction);
        scale.Initialise(totalTime, easeType, targetScale);
        return scale;
    }

    /// <summary>As <see cref="Attach(GameObject, bool, Vector3, float, EaseType, Action?)"/>, starting <paramref name="reuse"/> again when it is a kept one on this object.</summary>
    public static ScaleTo Attach(GameObject gameObject, bool ignorePause, Vector3 targetScale, float totalTime, EaseType easeType, Action? onCompleteAction, ScaleTo? reuse)
    {
        var scale = Initialise(gameObject, ignorePause, onCompleteAction, reuse);
        scale.Initialise(totalTime, easeType, targetScale);
        return scale;
    }

    /// <summary>A kept scaling for <paramref name="gameObject"/>, made ahead (see <see cref="Movement.KeepAhead{T}"/>).</summary>
    public static ScaleTo? KeepAhead(GameObject gameObject)
    {
        // The shared easing curves are made on their first use: a first scaling in play must not be it.
        _ = EaseCurve.For(EaseType.linear);
        return KeepAhead<ScaleTo>(gameObject);
    }

    public void Initialise(float totalTime, EaseType easeType, Vector3 targetScale)
    {
        InitialiseTime(totalTime, easeType);
        _scaleBy = targetScale - transform.localScale;
    }

    // Each axis grows from its current value, so other scaling of the object adds up with this one.
    protected override void ApplyMovement(float tToMove) => transform.localScale += _scaleBy * tToMove;
}
