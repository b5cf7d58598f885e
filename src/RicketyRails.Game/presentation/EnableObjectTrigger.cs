using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Switches an object on when the player's cart passes, once.</summary>
public class EnableObjectTrigger : Component
{
    public GameObject? targetObject;

    protected override void OnTriggerEnter(Collider other)
    {
        if (CoasterCar.GetPlayerFromCollider(other) is null) return;
        targetObject?.SetActive(true);
        Destroy(gameObject);
    }
}
