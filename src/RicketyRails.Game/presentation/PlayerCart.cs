using RicketyRails.Engine;

namespace RicketyRails.Game;

// Placeholder until the cart models land; replaced by theirs on merge.
public class PlayerCart : Component
{
    public virtual void Land() { }
    public virtual void Jump() { }
    public virtual void ExitTrack() { }
    public virtual void OnTrack(float speed) { }
}
