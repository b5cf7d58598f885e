using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Marks the object of the death screen; the level controller shows and hides it.</summary>
public class DeathScreen : Component
{
}
