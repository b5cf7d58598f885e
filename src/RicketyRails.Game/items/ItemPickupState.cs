namespace RicketyRails.Game;

/// <summary>Where a pickup is in its life; the game's items go from <see cref="Idle"/> straight to <see cref="MovingToFinalPos"/>.</summary>
public enum ItemPickupState
{
    Idle = 0,
    JustCollected = 1,
    WaitingAbovePickupPoint = 2,
    MovingToFinalPos = 3,
}
