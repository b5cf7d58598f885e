using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// An enemy cart. This holds what the tracks and trigger volumes rely on: finding the cart from one
/// of its colliders, and the landing hand-over from a track's trigger volume.
/// </summary>
public class EnemyCar : Component
{
    /// <summary>The enemy cart a collider belongs to (its own object or its parent is tagged "EnemyCar"), or none.</summary>
    public static EnemyCar? GetEnemyFromCollider(Collider collider) => TaggedOwner.Find<EnemyCar>(collider, Constants.ENEMY_CAR_TAG,
        "EnemyCar GetEnemyFromCollider parentTransform.tag == Constants.ENEMY_CAR_TAG player == null {0}",
        "EnemyCar GetEnemyFromCollider collider.transform.tag == Constants.ENEMY_CAR_TAG player == null {0}");

    /// <summary>Called by a track's trigger volume when one of the cart's colliders enters it.</summary>
    public virtual void CheckTrackCollision(CoasterTrack newTrack) { }
}
