using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Stand-in for the one-time rating prompt, until it is built: showing it closes it at once, so the
/// finish goes on as if the player had dismissed it.
/// </summary>
public class RatingPrompt : Component
{
    public void Show(Action? onClosed)
    {
        onClosed?.Invoke();
        Destroy(gameObject);
    }
}
