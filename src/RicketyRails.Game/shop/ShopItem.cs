using System.Globalization;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>One row of the shop catalogue; its picture is loaded once, when the row is made.</summary>
public abstract class ShopItem
{
    public const string IMAGE_FOLDER = "ShopItemImages/";

    public string Name { get; }
    public string ProductID { get; }
    public ItemType Type { get; }
    public Sprite? Image { get; }
    public int Quantity { get; }
    public ShopCurrencyType CurrencyType { get; protected set; }

    protected ShopItem(string name, string productID, ItemType itemType, string imageName, int quantity)
    {
        Name = name;
        ProductID = productID;
        Type = itemType;
        Quantity = quantity;
        Image = Resources.Load<Sprite>(IMAGE_FOLDER + imageName);
    }

    protected ShopItem(string name, ItemType itemType, string imageName, int quantity)
        : this(name, name, itemType, imageName, quantity) { }

    /// <summary>The price as shown on screen.</summary>
    public abstract string GetPrice();

    string? _quantityText, _currencyImagePath;

    /// <summary>The quantity as shown on screen (written once).</summary>
    public string QuantityText => _quantityText ??= Quantity.ToString(CultureInfo.InvariantCulture);

    /// <summary>The resource path of the currency's icon (written once).</summary>
    public string CurrencyImagePath => _currencyImagePath ??= Shop.CURRENCY_IMAGES_FOLDER + "/" + CurrencyType;
}

/// <summary>A row priced in crystals.</summary>
public sealed class VirtualCurrencyShopItem : ShopItem
{
    readonly int _cost;

    public int Cost => _cost;

    public VirtualCurrencyShopItem(string name, string productID, ItemType itemType, string imageName, int quantity, ShopCurrencyType currencyType, int cost)
        : base(name, productID, itemType, imageName, quantity)
    {
        CurrencyType = currencyType;
        _cost = cost;
    }

    public VirtualCurrencyShopItem(string name, ItemType itemType, string imageName, int quantity, ShopCurrencyType currencyType, int cost)
        : this(name, name, itemType, imageName, quantity, currencyType, cost) { }

    string? _price;

    public override string GetPrice() => _price ??= _cost.ToString(CultureInfo.InvariantCulture);

    public bool CanAfford(int numCrystals) => numCrystals >= _cost;
}
