using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>A cart model with its two riders; the player's cart, the shop and cut-scenes tell it what the cart does.</summary>
public class PlayerCart : Component
{
    public CharacterController? girl;
    public CharacterController? boy;

    protected override void Start()
    {
        if (girl is null) Log.Error("PlayerCart '" + gameObject.name + "' is missing girl");
        if (boy is null) Log.Error("PlayerCart '" + gameObject.name + "' is missing boy");
    }

    public virtual void Land()
    {
        if (girl.Alive()) girl!.InCartLand();
        if (boy.Alive()) boy!.InCartLand();
    }

    public virtual void Jump()
    {
        if (girl.Alive()) girl!.InCartJump();
        if (boy.Alive()) boy!.InCartJump();
    }

    public virtual void ExitTrack() { }

    public virtual void OnTrack(float speed) { }
}
