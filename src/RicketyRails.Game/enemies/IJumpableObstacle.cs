using System.Numerics;

namespace RicketyRails.Game;

/// <summary>Anything with a stompable top: an enemy cart or a bouncy obstacle.</summary>
public interface IJumpableObstacle
{
    /// <summary>True if this contact counts as a stomp from above; <paramref name="obstacleUpVector"/> is the section's up direction in the world.</summary>
    bool IsStompFromPlayerValid(CoasterCar coasterCar, Vector3 obstacleUpVector);

    /// <summary>The obstacle's own reaction to a valid stomp.</summary>
    void StompedOnByPlayer(CoasterCar player);

    /// <summary>The obstacle's reaction to any other contact with the player's cart.</summary>
    void HitPlayer(CoasterCar player);
}
