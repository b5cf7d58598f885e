using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Turns its object by a set amount about its local axes over a set time, then removes itself.</summary>
public class RotationBy : TimedMovement
{
    /// <summary>Degrees about the local x, y and z axes.</summary>
    protected Vector3 _rotationAmount;

    public static RotationBy Attach(GameObject gameObject, bool ignorePause, Vector3 rotationAmount, float totalTime, EaseType easeType, Action? onCompleteAction)
    {
        var rotation = Initialise<RotationBy>(gameObject, ignorePause, onCompleteAction);
        rotation.Initialise(totalTime, easeType, rotationAmount);
        return rotation;
    }

    public void Initialise(float totalTime, EaseType easeType, Vector3 rotationAmount)
    {
        InitialiseTime(totalTime, easeType);
        _rotationAmount = rotationAmount;
    }

    protected override void ApplyMovement(float tToMove) => transform.Rotate(_rotationAmount * tToMove);
}
