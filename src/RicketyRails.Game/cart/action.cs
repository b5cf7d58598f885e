#pragma warning disable CS8981 // the state names are part of the game's scene data
namespace RicketyRails.Game;

/// <summary>The player's cart is always in exactly one of these.</summary>
public enum action
{
    onTrack = 0,
    jumping = 1,
    bounce = 2,
    falling = 3,
    dying = 4,
    jetPack = 5,
}
