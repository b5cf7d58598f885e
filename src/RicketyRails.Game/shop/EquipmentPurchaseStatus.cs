namespace RicketyRails.Game;

/// <summary>Where a cart stands with the player; stored as its integer value.</summary>
public enum EquipmentPurchaseStatus
{
    Unknown = 0,
    Hidden = 0,
    Locked = 1,
    Unlocked = 2,
    Owned = 3,
}
