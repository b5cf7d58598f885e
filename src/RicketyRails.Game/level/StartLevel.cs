using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The level start: places the player's cart and hands the level to the wait for the first tap.
/// For now it carries what the cart and the sliding intro look up: the component itself and the
/// hand-over when the intro arrives.
/// </summary>
public class StartLevel : Component
{
    /// <summary>Set when the intro slide has brought the cart to its start point.</summary>
    public bool ArrivedAtStart { get; private set; }

    public void ArrivedAtStartPoint() => ArrivedAtStart = true;
}
