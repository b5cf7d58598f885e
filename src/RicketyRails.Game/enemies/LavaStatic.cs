using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Marks still lava (no scrolling).</summary>
public class LavaStatic : Component
{
}
