/*
 * Moves the ball by hand: each frame adds gravity to a vertical speed and that speed to the
 * height, until touching a track sets the speed back to jumpSpeed. Gravity is added as given, so
 * only a negative value brings the ball down.
 */
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>A fire ball that bounces straight up again each time it comes down on a track.</summary>
public class EnemyLavaBallBouncing : Component
{
    public float rotateSpeed = 40.0f;
    public float gravity;
    public float jumpSpeed;
    public float speed;

    protected override void Start() => speed = jumpSpeed;

    protected override void Update()
    {
        if (MainGameControl.Paused) return;
        float dt = Time.deltaTime;
        // Speed changes before height: from 10 with gravity -20 and a 0.1 s frame, speed becomes 8
        // and the ball rises 0.8.
        speed += dt * gravity;
        var p = transform.position;
        transform.position = p.WithY(p.Y + dt * speed);
        transform.Rotate(0f, 0f, -(dt * rotateSpeed));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<CoasterTrack>() is not null || CoasterTrack.GetTrackFromCollider(other) is not null) speed = jumpSpeed;
        else if (other.GetComponent<LavaTrigger>() is not null) Log.Info("lavatrigger");
        Log.Info(other.name);
    }
}
