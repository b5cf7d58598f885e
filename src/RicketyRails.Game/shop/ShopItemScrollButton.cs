/*
 * Binds a shop item to the widgets of one row in the strip. The public SetShopItem is the entry
 * point: both variants call the protected overload for name and picture, then add their own parts,
 * which are quantity and price for bought goods, or ownership state and unlock hint for carts. A
 * cart row can be filled again for another state, so it remembers its first look and returns to it
 * before applying the new one. Widget fields may be null, and the matching step is then skipped.
 */
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>A row button of the shop's strip: the row's name and picture.</summary>
public abstract class ShopItemScrollButton : ClickableButton
{
    /// <summary>
    /// Null until the protected SetShopItem runs, which is the one place that sets it.
    /// </summary>
    ShopItem? _shopItem;

    public RectTransform? buttonRect;
    public Text? nameText;
    public Image? itemImage;

    public ShopItem? ShopItem => _shopItem;

    public abstract void SetShopItem(ShopItem item, int numCrystals);

    /// <summary>
    /// Overwrites name and picture without conditions, so changes that depend on state must come
    /// after this call.
    /// </summary>
    protected void SetShopItem(ShopItem item)
    {
        _shopItem = item;
        if (nameText is not null) nameText.text = item.Name;
        if (itemImage is not null) itemImage.sprite = item.Image;
    }
}

/// <summary>A hearts or crystals row: how many it grants and its price.</summary>
public class ShopItemScrollBuyButton : ShopItemScrollButton
{
    public ShopPrice? price;
    public Text? quantityText;

    public override void SetShopItem(ShopItem item, int numCrystals)
    {
        SetShopItem(item);
        if (quantityText is not null) quantityText.text = item.QuantityText;
        // Price needs the crystal-priced type. Another type throws here, after name, picture and
        // quantity have been written.
        if (item is not VirtualCurrencyShopItem priced) throw new NotImplementedException("ShopItem type - " + item.GetType().Name);
        price?.SetShopItemPrice(priced);
    }
}

/// <summary>A cart row: its state (equipped, locked, available, owned) in words, colour and picture.</summary>
public class ShopItemScrollEquipmentButton : ShopItemScrollButton
{
    public const string EQUIPPED_TEXT = "Equipped";
    public const string LOCKED_TEXT = "Locked";
    public const string UNLOCKED_TEXT = "Available";
    public const string OWNED_TEXT = "Owned";
    public const string LOCKED_NAME_TEXT = "?????";

    public static readonly Color EQUIPPED_TEXT_COLOR = Color.FromBytes(158, 229, 255, 255);
    public static readonly Color LOCKED_COLOR = Color.FromBytes(200, 200, 200, 255);
    public static readonly Color UNLOCKED_COLOR = Color.FromBytes(255, 255, 255, 255);
    public static readonly Color OWNED_COLOR = Color.FromBytes(255, 255, 255, 255);

    public Text? equipStateText;
    public Sprite? ownedSprite;
    public Sprite? unownedSprite;
    public Image? backgroundImage;
    public GameObject? justUnlocked;
    public GameObject? lockSymbol;
    /// <summary>Optional: on a locked row, which level unlocks the cart.</summary>
    public Text? unlockHintText;

    /// <summary>
    /// Level number the hint was last written for, so the string is not rebuilt for the same level.
    /// It starts at 0, which is never written as a hint, so the first real level always writes.
    /// </summary>
    int _hintLevel;

    // The look the row was made with: a kept row shown again for another state starts from it.
    bool _lookKept;
    Color _imageColor;
    bool _lockShown;

    public override void SetShopItem(ShopItem equipmentItem, int numCrystals)
    {
        // The first call records the untouched look; later calls put it back, because the Locked
        // case blackens the picture and shows the lock, and no other case undoes that. Without
        // this, a cart bought after being shown locked would stay black.
        if (!_lookKept)
        {
            _lookKept = true;
            _imageColor = itemImage?.color ?? Color.White;
            _lockShown = lockSymbol is not null && lockSymbol.activeSelf;
        }
        else
        {
            if (itemImage is not null) itemImage.color = _imageColor;
            lockSymbol?.SetActive(_lockShown);
        }
        // Has to precede SetEquipState, which replaces the name with question marks on a locked
        // row.
        SetShopItem(equipmentItem);
        string id = equipmentItem.ProductID;
        if (string.IsNullOrWhiteSpace(id)) Log.Error("ShopItemEquipmentButton SetShopItem cartShopItem.ProductID == null");
        if (equipmentItem.Type != ItemType.PlayerCart)
            throw new NotImplementedException("SetShopItem type not implemented " + equipmentItem.Type + " for " + id);
        var carts = PlayerCartManager.Instance;
        var state = carts.GetCartPurchaseStatus(id);
        // Being equipped and being owned are passed separately: the first picks the words, the
        // second still picks the card's sprite.
        SetEquipState(carts.GetEquippedCart().ProductID == id, state);
        if (unlockHintText is null) return;
        // Zero means no hint. A level above zero needs a locked cart that is in CartsByName and
        // whose UnlockLevel is in LevelsByName; if that level's number is 5, the row reads "Finish
        // level 5".
        int level = state == EquipmentPurchaseStatus.Locked && carts.CartsByName.TryGetValue(id, out var cart)
            && LevelManager.Instance.LevelsByName.TryGetValue(cart.UnlockLevel, out var unlock) ? unlock.LevelNumber : 0;
        unlockHintText.gameObject.SetActive(level > 0);
        if (level > 0 && level != _hintLevel) unlockHintText.text = "Finish level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (level > 0) _hintLevel = level;
    }

    public void SetEquipState(bool isEquipped, EquipmentPurchaseStatus purchaseState)
    {
        // Equipped wins over the purchase state, so the switch and its errors are not reached for
        // the cart in use.
        if (isEquipped) SetState(EQUIPPED_TEXT, EQUIPPED_TEXT_COLOR);
        else
        {
            switch (purchaseState)
            {
                case EquipmentPurchaseStatus.Locked:
                    SetState(LOCKED_TEXT, LOCKED_COLOR);
                    if (itemImage is not null) itemImage.color = new Color(0f, 0f, 0f, 1f);
                    lockSymbol?.SetActive(true);
                    if (nameText is not null) nameText.text = LOCKED_NAME_TEXT;
                    break;
                case EquipmentPurchaseStatus.Unlocked: SetState(UNLOCKED_TEXT, UNLOCKED_COLOR); break;
                case EquipmentPurchaseStatus.Owned: SetState(OWNED_TEXT, OWNED_COLOR); break;
                case EquipmentPurchaseStatus.Unknown:
                    Log.Error("SetShopItem - Hidden item should not be shown '" + (ShopItem?.ProductID ?? "No projectID") + "'");
                    // Leaves before the background is chosen, so state text and card keep what
                    // they had.
                    return;
                default:
                    throw new NotImplementedException("SetShopItem EquipmentPurchaseState '" + purchaseState + "'");
            }
        }
        if (backgroundImage is not null) backgroundImage.sprite = purchaseState == EquipmentPurchaseStatus.Owned ? ownedSprite : unownedSprite;
    }

    void SetState(string text, Color color)
    {
        if (equipStateText is null) return;
        equipStateText.text = text;
        equipStateText.color = color;
    }

    /// <summary>
    /// SetShopItem does not touch this badge, so whoever shows it must also hide it.
    /// </summary>
    public void ShowJustUnlocked() => justUnlocked?.SetActive(true);
    public void HideJustUnlocked() => justUnlocked?.SetActive(false);
}
