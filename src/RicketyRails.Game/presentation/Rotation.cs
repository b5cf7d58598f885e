using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Spins its object about its local axes for as long as the object lives; it never completes.</summary>
public class Rotation : Movement
{
    /// <summary>Degrees per second about the local x, y and z axes.</summary>
    public Vector3 rotateSpeed;

    public static Rotation Attach(GameObject gameObject, Vector3 rotateSpeed, bool ignorePause, Action? onCompleteAction)
    {
        var rotation = Initialise<Rotation>(gameObject, ignorePause, onCompleteAction);
        rotation.rotateSpeed = rotateSpeed;
        return rotation;
    }

    public override void UpdateMovement(float timeSinceLastFrame) => transform.Rotate(rotateSpeed * timeSinceLastFrame);
}
