namespace RicketyRails.Game;

/// <summary>What a shop row grants.</summary>
public enum ItemType
{
    Heart = 0,
    Crystal = 1,
    PlayerCart = 2,
}

/// <summary>A page of the shop screen; <see cref="None"/> before any page is shown.</summary>
public enum ShopType
{
    None = 0,
    Hearts = 1,
    Crystals = 2,
    Powerups = 3,
    Carts = 4,
}

/// <summary>The currency a row is priced in.</summary>
public enum ShopCurrencyType
{
    Crystals = 1,
}
