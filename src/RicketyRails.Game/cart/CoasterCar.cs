using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The player's cart. This holds what the tracks and trigger volumes rely on: finding the cart from
/// one of its colliders, and the landing hand-over from a track's trigger volume.
/// </summary>
public class CoasterCar : Component
{
    /// <summary>The player's cart a collider belongs to (its own object or its parent is tagged "Player"), or none.</summary>
    public static CoasterCar? GetPlayerFromCollider(Collider collider)
    {
        Transform? parent = collider.transform.parent;
        GameObject candidate;
        string form;
        if (parent is not null && parent.CompareTag(Constants.PLAYER_CAR_TAG))
        {
            candidate = parent.gameObject;
            form = "CoasterCar GetPlayerFromCollider parentTransform.tag == Constants.PLAYER_CAR_TAG player == null {0}";
        }
        else if (collider.CompareTag(Constants.PLAYER_CAR_TAG))
        {
            candidate = collider.gameObject;
            form = "CoasterCar GetPlayerFromCollider collider.transform.tag == Constants.PLAYER_CAR_TAG player == null {0}";
        }
        else return null;
        CoasterCar? player = candidate.GetComponent<CoasterCar>();
        if (player is null) Log.Error(form.Replace("{0}", collider.gameObject.ToString(), StringComparison.Ordinal));
        return player;
    }

    /// <summary>The same test as <see cref="GetPlayerFromCollider"/> without looking for the component.</summary>
    public static bool IsColliderPlayer(Collider collider)
    {
        Transform? parent = collider.transform.parent;
        if (parent is not null && parent.CompareTag(Constants.PLAYER_CAR_TAG)) return true;
        return collider.CompareTag(Constants.PLAYER_CAR_TAG);
    }

    /// <summary>Called by a track's trigger volume when one of the cart's colliders enters it; whether to land is the cart's decision.</summary>
    public virtual void CheckTrackCollision(CoasterTrack newTrack) { }
}
