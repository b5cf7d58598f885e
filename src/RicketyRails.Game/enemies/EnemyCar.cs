using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// An enemy cart. This holds what the tracks and trigger volumes rely on: finding the cart from one
/// of its colliders, and the landing hand-over from a track's trigger volume.
/// </summary>
public class EnemyCar : Component
{
    /// <summary>The enemy cart a collider belongs to (its own object or its parent is tagged "EnemyCar"), or none.</summary>
    public static EnemyCar? GetEnemyFromCollider(Collider collider)
    {
        Transform? parent = collider.transform.parent;
        GameObject candidate;
        string form;
        if (parent is not null && parent.CompareTag(Constants.ENEMY_CAR_TAG))
        {
            candidate = parent.gameObject;
            form = "EnemyCar GetEnemyFromCollider parentTransform.tag == Constants.ENEMY_CAR_TAG player == null {0}";
        }
        else if (collider.CompareTag(Constants.ENEMY_CAR_TAG))
        {
            candidate = collider.gameObject;
            form = "EnemyCar GetEnemyFromCollider collider.transform.tag == Constants.ENEMY_CAR_TAG player == null {0}";
        }
        else return null;
        EnemyCar? enemy = candidate.GetComponent<EnemyCar>();
        if (enemy is null) Log.Error(form.Replace("{0}", collider.gameObject.ToString(), StringComparison.Ordinal));
        return enemy;
    }

    /// <summary>Called by a track's trigger volume when one of the cart's colliders enters it.</summary>
    public virtual void CheckTrackCollision(CoasterTrack newTrack) { }
}
