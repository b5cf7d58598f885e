using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>A spinning hazard (a blade): turns about its depth axis; touching it crashes the player.</summary>
public class Rotate : Component
{
    public float speed;
    public GameObject? hitEffect;
    public Obstacle? enemyObstacle;

    protected override void Update()
    {
        if (MainGameControl.Paused) return;
        transform.Rotate(0f, 0f, speed * Time.deltaTime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var player = CoasterCar.GetPlayerFromCollider(other);
        if (player is not null) enemyObstacle?.HitPlayer(player);
    }
}
