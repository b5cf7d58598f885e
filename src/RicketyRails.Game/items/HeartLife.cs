using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Stand-in for the heart pickup, until the pickups are built: a heart touched by the player's cart
/// reports its group's index to the level controller at once.
/// </summary>
public class HeartLife : Component
{
    public int Index;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!CoasterCar.IsColliderPlayer(other)) return;
        var control = GameObject.FindWithTag(Constants.MAIN_GAME_CONTROL_TAG)?.GetComponent<MainGameControl>();
        control?.PickedUpLife(Index);
        Destroy(gameObject);
    }
}
