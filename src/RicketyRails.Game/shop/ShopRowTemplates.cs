/*
 * Builds the row objects that the shop screen keeps as templates, and the price element used both
 * in buy rows and on the selection panel's button. BuyRow and CartRow start from Row, which makes
 * the card, button, picture and name, then add their own widgets and hand them to the row
 * component. Texts and pictures that depend on an item start blank and are filled by SetShopItem.
 * Parts laid over the card do not take presses, so these reach the card's button.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The shop's row templates (a card with its picture, name and price or state) and the price element.</summary>
public static class ShopRowTemplates
{
    /// <summary>
    /// A row is 270 high and the strip 290, which leaves 10 above and below.
    /// </summary>
    public static readonly Vector2 ROW_SIZE = new(150f, 270f);
    /// <summary>Cart rows are narrower, so the three fit the carts page's strip beside the selection panel.</summary>
    public static readonly Vector2 CART_ROW_SIZE = new(120f, 270f);

    static Color Ink => ShopScreen.Ink;
    static Color Cream => ShopScreen.Cream;

    public static ShopPrice Price(RectTransform parent, Vector2 pos, int size, Color color)
    {
        // The width of 10 is a starting value: the group is set to fit its content, and ShopPrice
        // forces a layout rebuild after it changes the amount or icon.
        var rt = UiBuild.Element(parent, "Price", pos, new Vector2(10, size + 8));
        var group = rt.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 6;
        group.childAlignment = TextAnchor.MiddleCenter;
        group.fitWidthToContent = true;
        var text = UiBuild.Text(rt, "Amount", "0", size, Vector2.Zero, new Vector2(0, size + 8), TextAnchor.MiddleCenter, color);
        text.fontStyle = FontStyle.Bold;
        text.raycastTarget = false;
        // No sprite yet; SetShopItemPrice loads the icon of the item's currency. Its side equals
        // the font size, so 26 gives a 26 by 26 icon.
        var icon = UiBuild.Image(rt, "Currency", null, Vector2.Zero, new Vector2(size, size));
        icon.raycastTarget = false;
        var price = rt.gameObject.AddComponent<ShopPrice>();
        price.priceLayoutGroupRect = rt;
        price.priceText = text;
        price.priceCurrencyImage = icon;
        return price;
    }

    /// <summary>
    /// Returns the parts as a tuple because the two callers wire them into different components.
    /// </summary>
    static (GameObject root, Image card, Button button, Text name, Image picture) Row(string name, string cardSprite, Vector2 size)
    {
        var root = GameObject.CreateTemplate(name);
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        var card = root.AddComponent<Image>();
        card.sprite = ShopArt.Load(cardSprite);
        var button = root.AddComponent<Button>();
        button.targetGraphic = card;
        // The side follows the card's width: 112 on a 150 wide row, 82 on a 120 wide one. Keeping
        // the aspect stops other shapes from stretching.
        var picture = UiBuild.Image(root.transform, "Picture", null, new Vector2(0, 62), new Vector2(size.X - 38f, size.X - 38f));
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        var label = UiBuild.Text(root.transform, "Name", "", 22, new Vector2(0, -24), new Vector2(size.X - 10f, 56), TextAnchor.MiddleCenter, Ink);
        label.fontStyle = FontStyle.Bold;
        label.raycastTarget = false;
        return (root, card, button, label, picture);
    }

    public static ShopItemScrollBuyButton BuyRow(string name)
    {
        // The card is discarded, since a buy row never swaps its background.
        var (root, _, button, label, picture) = Row(name, ShopArt.CARD, ROW_SIZE);
        var quantity = UiBuild.Text(root.transform, "Quantity", "", 26, new Vector2(44, 110), new Vector2(60, 36), TextAnchor.MiddleCenter, new Color(0.75f, 0.1f, 0.15f));
        quantity.fontStyle = FontStyle.Bold;
        quantity.raycastTarget = false;
        var priceButton = UiBuild.Image(root.transform, "PriceTag", ShopArt.Load(ShopArt.BUY_BUTTON), new Vector2(0, -92), new Vector2(130, 56));
        priceButton.raycastTarget = false;
        var row = root.AddComponent<ShopItemScrollBuyButton>();
        row.button = button;
        row.buttonRect = root.GetComponent<RectTransform>();
        row.nameText = label;
        row.itemImage = picture;
        row.quantityText = quantity;
        // Parented to the tag, so amount and icon move with it.
        row.price = Price(priceButton.rectTransform, new Vector2(0, 3), 26, Cream);
        return row;
    }

    public static ShopItemScrollEquipmentButton CartRow()
    {
        var (root, card, button, label, picture) = Row("CartRow", ShopArt.CARD, CART_ROW_SIZE);
        // Tinted dark because the state colours written over it are all pale.
        var stateBack = UiBuild.Image(root.transform, "StateBack", ShopArt.Load(ShopArt.TAB), new Vector2(0, -92), new Vector2(108, 46), new Color(0.45f, 0.32f, 0.25f));
        stateBack.raycastTarget = false;
        var state = UiBuild.Text(root.transform, "State", "", 20, new Vector2(0, -89), new Vector2(112, 40), TextAnchor.MiddleCenter, Color.White);
        state.fontStyle = FontStyle.Bold;
        state.raycastTarget = false;
        var lockImg = UiBuild.Image(root.transform, "Lock", ShopArt.Load(ShopArt.LOCK), new Vector2(0, 62), new Vector2(56, 56));
        lockImg.raycastTarget = false;
        // Must be inactive in the template: the row records this on its first SetShopItem and
        // restores it whenever it is filled again.
        lockImg.gameObject.SetActive(false);
        // Hangs over the upper right corner, 10 past the card's side and 9 above its top.
        var badge = UiBuild.Image(root.transform, "JustUnlocked", ShopArt.Load(ShopArt.NEW_BADGE), new Vector2(38, 112), new Vector2(64, 64));
        badge.raycastTarget = false;
        var badgeText = UiBuild.Text(badge.transform, "New", "New!", 20, Vector2.Zero, new Vector2(70, 30), TextAnchor.MiddleCenter, Color.White);
        badgeText.fontStyle = FontStyle.Bold;
        badgeText.raycastTarget = false;
        badge.gameObject.SetActive(false);
        // Sits between name and state; SetShopItem shows it for a locked cart whose unlocking
        // level is found.
        var hint = UiBuild.Text(root.transform, "UnlockHint", "", 17, new Vector2(0, -52), new Vector2(116, 26), TextAnchor.MiddleCenter, new Color(0.45f, 0.3f, 0.2f));
        hint.raycastTarget = false;
        hint.gameObject.SetActive(false);
        var row = root.AddComponent<ShopItemScrollEquipmentButton>();
        row.unlockHintText = hint;
        row.button = button;
        row.buttonRect = root.GetComponent<RectTransform>();
        row.nameText = label;
        row.itemImage = picture;
        row.equipStateText = state;
        // The card itself is the background, so SetEquipState can switch it between the two
        // sprites loaded below.
        row.backgroundImage = card;
        row.ownedSprite = ShopArt.Load(ShopArt.CARD_OWNED);
        row.unownedSprite = ShopArt.Load(ShopArt.CARD);
        row.justUnlocked = badge.gameObject;
        row.lockSymbol = lockImg.gameObject;
        return row;
    }
}
