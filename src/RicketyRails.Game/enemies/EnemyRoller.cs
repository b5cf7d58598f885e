/*
 * Turns the ball each frame by the cart's speed and, while the cart rides a track, writes the
 * slope's pull back into that same speed.
 */
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Makes a ball-shaped enemy cart spin with its speed and, when given a track gravity, feel the slope.</summary>
public class EnemyRoller : Component
{
    public EnemyCar? enemyCar;
    public float rotateSpeed = -30.0f;
    public float trackGravity;
    public float minSpeed = -25.0f;
    public float maxSpeed = 25.0f;

    protected override void Update()
    {
        if (MainGameControl.Paused || enemyCar is null) return;
        float dt = Time.deltaTime;
        transform.Rotate(0f, 0f, dt * enemyCar.speed * rotateSpeed);
        if (trackGravity == 0f || enemyCar.currentAction != EnemyCar.action.onTrack || enemyCar.track is not { } track) return;
        // The unit tangent's Y is the steepness: on a 30 degree climb it is 0.5, so a trackGravity
        // of -30 takes 1.5 off the speed in 0.1 s. A descent adds speed.
        float n = track.GetTangent(enemyCar.bezierTime, enemyCar.currentNode).Normalized().Y;
        float s = enemyCar.speed + dt * n * trackGravity;
        if (s < minSpeed) s = minSpeed;
        else if (s > maxSpeed) s = maxSpeed;
        enemyCar.speed = s;
    }
}
