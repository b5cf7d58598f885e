using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Marks a drill enemy; its spin and hit come from <see cref="Rotate"/> and <see cref="Obstacle"/> beside it.</summary>
public class DrillEnemy : Component
{
}
