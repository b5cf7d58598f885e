/*
 * Keeps the price list as read-only lists that other code reads through four static properties.
 * Each read goes through Rows, which asks the current host for its one Catalogue, so a host must
 * exist before a list is touched. ShopControl later takes a bought row's cost, type and quantity
 * from here to charge and grant it.
 */
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// What the shop sells. The rows are made once per run (per host), the first time any list is
/// used, and never change afterwards.
/// </summary>
public static class Shop
{
    public const string CURRENCY_IMAGES_FOLDER = "CurrencyImages";

    const string IMAGE_NAME_1_HEART = "1Heart";
    const string IMAGE_NAME_3_HEARTS = "3Hearts";
    const string IMAGE_NAME_PALLET_OF_HEARTS = "PalletOfHearts";
    const string IMAGE_NAME_DEFAULT_MINE_CART = PlayerCartManager.DEFAULT_MINE_CART;
    const string IMAGE_NAME_PUMP_CAR = PlayerCartManager.PUMP_CAR;
    const string IMAGE_NAME_ROLLERCOASTER_CAR = PlayerCartManager.ROLLERCOASTER_CAR;

    sealed class Catalogue
    {
        /// <summary>
        /// Larger packs cost less per heart: 100 crystals for one, about 83 each in the pack of 3,
        /// about 67 each in the pack of 15.
        /// </summary>
        public readonly IReadOnlyList<ShopItem> hearts = Array.AsReadOnly(new ShopItem[]
        {
            new VirtualCurrencyShopItem("Heart", ItemType.Heart, IMAGE_NAME_1_HEART, 1, ShopCurrencyType.Crystals, 100),
            new VirtualCurrencyShopItem("A few hearts", ItemType.Heart, IMAGE_NAME_3_HEARTS, 3, ShopCurrencyType.Crystals, 250),
            new VirtualCurrencyShopItem("Pallet of hearts", ItemType.Heart, IMAGE_NAME_PALLET_OF_HEARTS, 15, ShopCurrencyType.Crystals, 1000),
        });

        /// <summary>
        /// Cart rows also carry a PlayerCartManager constant, because ShopControl finds the cart to
        /// grant by the row's ProductID. A cost of 0 passes its balance check even with no
        /// crystals.
        /// </summary>
        public readonly IReadOnlyList<ShopItem> carts = Array.AsReadOnly(new ShopItem[]
        {
            new VirtualCurrencyShopItem("Mine Cart", PlayerCartManager.DEFAULT_MINE_CART, ItemType.PlayerCart, IMAGE_NAME_DEFAULT_MINE_CART, 1, ShopCurrencyType.Crystals, 0),
            new VirtualCurrencyShopItem("Pump Car", PlayerCartManager.PUMP_CAR, ItemType.PlayerCart, IMAGE_NAME_PUMP_CAR, 1, ShopCurrencyType.Crystals, 800),
            new VirtualCurrencyShopItem("Rollercoaster", PlayerCartManager.ROLLERCOASTER_CAR, ItemType.PlayerCart, IMAGE_NAME_ROLLERCOASTER_CAR, 1, ShopCurrencyType.Crystals, 3500),
        });

        /// <summary>
        /// Shared by the pages with nothing to sell, so a caller gets an empty list to loop over
        /// and not null.
        /// </summary>
        public readonly IReadOnlyList<ShopItem> none = Array.AsReadOnly(Array.Empty<ShopItem>());
    }

    // Per host: the rows hold sprites made by that host's resources.
    static Catalogue Rows => GameHost.Require().Singleton(static () => new Catalogue());

    public static IReadOnlyList<ShopItem> HeartShopItems => Rows.hearts;
    public static IReadOnlyList<ShopItem> CrystalShopItems => Rows.none;
    public static IReadOnlyList<ShopItem> PowerupShopItems => Rows.none;
    public static IReadOnlyList<ShopItem> CartShopItems => Rows.carts;
}
