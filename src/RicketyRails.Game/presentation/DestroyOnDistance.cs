using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Removes its object once the player's cart has left it far behind.</summary>
public class DestroyOnDistance : Component
{
    public GameObject? player;
    public int destroyDistance = 300;

    protected override void Update()
    {
        if (player.Alive() && player!.transform.position.X > transform.position.X + destroyDistance) Destroy(gameObject);
    }
}
