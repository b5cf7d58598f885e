using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

public partial class LifeAndShop : IPreparesAhead
{
    PlayerCart? _selectedEquipmentModel;
    HashSet<string>? _newlyUnlockedCarts;

    /// <summary>More than the carts the shop sells.</summary>
    const int CARTS_ROOM = 8;

    // The map's first visit after a level that unlocks a cart then only fills it. Each shop its own,
    // not one shared with the copy it was made from.
    void IPreparesAhead.PrepareAhead() => _newlyUnlockedCarts = new HashSet<string>(CARTS_ROOM, StringComparer.Ordinal);

    /// <summary>The model turning in the selection panel, or null.</summary>
    public PlayerCart? SelectedEquipmentModel => _selectedEquipmentModel;

    public void CartShopItemButton_Clicked(ShopItem cartShopItem) => SelectCartShopItem(cartShopItem);

    void SelectCartShopItem(ShopItem cartShopItem)
    {
        UnselectCartShopItem();
        string id = cartShopItem.ProductID;
        if (cartShopItem.Type != ItemType.PlayerCart)
            Log.Error("CartShopItemButton_Clicked on not a cart item '" + (id ?? "No product ID") + "'");
        if (cartShopItem is not VirtualCurrencyShopItem item)
            throw new NotImplementedException("Only virtualCurrencyShopItem is implmented for cart shop item button clicked");
        if (string.IsNullOrWhiteSpace(id))
            Log.Error("CartShopItemButton_Clicked cartShopItem.ProductID == null");

        var carts = PlayerCartManager.Instance;
        SetSelectedCartActionButton(carts.IsEquipped(id), item, carts.GetCartPurchaseStatus(id!));
        var cart = carts.GetCart(id!);
        if (selectedItemTrail is not null) selectedItemTrail.color = TrailTint(cart.TrailStartColor);
        var model = CartModel(id!);
        if (model is null) return;
        // The model stands inside the panel's model view, which draws it with its own camera and light.
        var parent = selectedItemPosition?.transform ?? shopCanvas?.transform;
        var t = model.transform;
        t.SetParent(parent, false);
        t.localRotation = _modelRotations[model];
        t.localScale = SELECTED_CART_SCALE;
        if (selectedItemPosition is not null) t.position = selectedItemPosition.transform.position;
        var local = t.localPosition;
        t.localPosition = local with { Z = local.Z + SELECTED_CART_Z_OFFSET };
        SetLayers(model, Constants.DYNAMIC_LIGHT_UI_LAYER);
        model.SetActive(true);
        if (cartSelectedAudio is not null) audioSource?.PlayOneShot(cartSelectedAudio);
        _selectedEquipmentModel = model.GetComponent<PlayerCart>();
        if (_selectedEquipmentModel is null) Log.Error("SelectCartShopItem - '" + cart.PrefabName + "' has no PlayerCart");
    }

    // One turning model per cart, made once per scene and shown while its row is selected.
    readonly Dictionary<string, GameObject> _cartModels = new(StringComparer.Ordinal);
    readonly Dictionary<GameObject, Quaternion> _modelRotations = new(ReferenceEqualityComparer.Instance);

    /// <summary>The cart's model for the selection panel (hidden until selected), or null without a template.</summary>
    GameObject? CartModel(string id)
    {
        if (_cartModels.TryGetValue(id, out var kept) && kept.Alive()) return kept;
        var template = Resources.Load(PlayerCartManager.Instance.GetCart(id).PrefabName);
        if (template is null) return null;
        var model = Instantiate(template, selectedItemPosition?.transform ?? shopCanvas?.transform);
        _modelRotations[model] = model.transform.localRotation;
        Rotation.Attach(model, SELECTED_CART_ROTATION, true, null);
        // The riders' animations are bound now, not on the frame the model first shows.
        foreach (var a in model.GetComponentsInChildren<AnimatedComponent>(true)) a.Prepare();
        model.SetActive(false);
        _cartModels[id] = model;
        return model;
    }

    /// <summary>A trail colour as drawn: the catalogue writes its channels on a 0..255 scale.</summary>
    public static Color TrailTint(Color authored)
    {
        float max = MathF.Max(authored.r, MathF.Max(authored.g, authored.b));
        float k = max > 1f ? 1f / 255f : 1f;
        return new Color(authored.r * k, authored.g * k, authored.b * k, 1f);
    }

    static void SetLayers(GameObject go, int layer)
    {
        go.layer = layer;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) SetLayers(t.GetChild(i).gameObject, layer);
    }

    void UnselectCartShopItem()
    {
        HideSelectedEquipmentUI();
        if (_selectedEquipmentModel is null) return;
        var go = _selectedEquipmentModel.gameObject;
        go.SetActive(false);
        // A model still turning from its equip is not kept: the next selection starts a fresh one.
        if (go.GetComponent<RotationBy>() is not null)
        {
            go.transform.SetParent(null, false);
            Destroy(go);
        }
        _selectedEquipmentModel = null;
    }

    void HideSelectedEquipmentUI()
    {
        selectedItemPrice?.Hide();
        selectedItemButton?.Hide();
        selectedItemEquipText?.gameObject.SetActive(false);
        selectedItemEquippedText?.gameObject.SetActive(false);
    }

    void SetSelectedCartActionButton(bool isEquipped, VirtualCurrencyShopItem virtualCurrencyShopItem, EquipmentPurchaseStatus state)
    {
        selectedItemButton?.ClearOnClickAction();
        HideSelectedEquipmentUI();
        if (isEquipped)
        {
            selectedItemEquippedText?.gameObject.SetActive(true);
            return;
        }
        var target = selectedItemButton?.GetComponent<Button>();
        switch (state)
        {
            case EquipmentPurchaseStatus.Owned:
                selectedItemButton?.onClickAction.AddListener(() =>
                {
                    if (virtualCurrencyShopItem.Type != ItemType.PlayerCart)
                        throw new NotImplementedException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "SetEquipmentActionButton {0}", virtualCurrencyShopItem.Type));
                    EquipCart(virtualCurrencyShopItem);
                });
                selectedItemEquipText?.gameObject.SetActive(true);
                if (target is not null) target.interactable = true;
                break;
            case EquipmentPurchaseStatus.Unlocked:
                bool canAfford = virtualCurrencyShopItem.CanAfford(SaveLoad.GetNumCrystals());
                if (canAfford) selectedItemButton?.onClickAction.AddListener(() => _processVirtualCurrencyShopItem?.Invoke(virtualCurrencyShopItem));
                // Greyed when short: the click would do nothing.
                if (target is not null) target.interactable = canAfford;
                selectedItemPrice?.SetShopItemPrice(virtualCurrencyShopItem);
                break;
            default:
                Log.Error("You shouldn't be able to select the equipment '" + virtualCurrencyShopItem.ProductID + "' in the state '" + state + "'");
                return;
        }
        selectedItemButton?.ShowAndPunchScale();
    }

    void EquipCart(VirtualCurrencyShopItem virtualCurrencyShopItem)
    {
        var carts = PlayerCartManager.Instance;
        string? previous = carts.GetEquippedCart()?.ProductID;
        string id = virtualCurrencyShopItem.ProductID;
        Log.Warning("equippedID:" + id + " previouslyEquippedID:" + (previous ?? "No prev equipped"));
        if (!carts.TrySetEquippedCart(id))
        {
            // Not stored, so not shown as equipped: the panel keeps offering it.
            ShowPurchaseFailed(virtualCurrencyShopItem, EQUIP_FAILED_TEXT);
            if (_cartScrollItems.TryGetValue(id, out var ownedRow)) ownedRow.SetEquipState(false, EquipmentPurchaseStatus.Owned);
            SetSelectedCartActionButton(false, virtualCurrencyShopItem, EquipmentPurchaseStatus.Owned);
            return;
        }
        SetSelectedCartActionButton(true, virtualCurrencyShopItem, EquipmentPurchaseStatus.Owned);
        if (_selectedEquipmentModel.Alive())
            RotationBy.Attach(_selectedEquipmentModel!.gameObject, true, CART_EQUIP_ROTATION, CART_EQUIP_ROTATION_SECS, EaseType.easeOutQuad, null);
        equipItemEffect?.StartExplodingSparkes();
        equipItemEffect?.StartExplodingSmoke();
        if (cartEquipAudio is not null) audioSource?.PlayOneShot(cartEquipAudio);

        if (!_cartScrollItems.TryGetValue(id, out var row))
        {
            Log.Error("EquipCart '" + id + "' missing");
            return;
        }
        row.SetEquipState(true, EquipmentPurchaseStatus.Owned);
        if (previous is null) Log.Error("EquipCart previouslyEquippedID is null");
        else if (_cartScrollItems.TryGetValue(previous, out var previousRow))
        {
            // Equipping the cart already equipped must not mark its own row unequipped.
            if (previous != id) previousRow.SetEquipState(false, EquipmentPurchaseStatus.Owned);
        }
        else Log.Error("EquipCart previouslyEquippedCart '" + previous + "' missing");
    }

    /// <summary>After a cart was bought: equips it at once.</summary>
    public void CartPurchased(PlayerCartInfo cartInfo)
    {
        if (!_cartScrollItems.TryGetValue(cartInfo.ProductID, out var row))
        {
            Log.Error("CartPurchased cartInfo.ProductID '" + cartInfo.ProductID + "' missing");
            return;
        }
        if (row.ShopItem is VirtualCurrencyShopItem item) EquipCart(item);
        else Log.Error("CartPurchased !(purchasedCart.ShopItem is VirtualCurrencyShopItem");
    }

    /// <summary>Unlocks every locked cart that progress now unlocks; true when there was one.</summary>
    public bool RefreshUnlockedCarts()
    {
        _newlyUnlockedCarts?.Clear();
        var carts = PlayerCartManager.Instance;
        foreach (var cart in carts.Carts)
        {
            if (cart.CurrentPurchaseStatus != EquipmentPurchaseStatus.Locked || !carts.ShouldUnlock(cart)) continue;
            (_newlyUnlockedCarts ??= new HashSet<string>(StringComparer.Ordinal)).Add(cart.ProductID);
            carts.SetCartUnlocked(cart);
        }
        return _newlyUnlockedCarts is { Count: > 0 };
    }

    public bool HasNewlyUnlockedCarts() => _newlyUnlockedCarts is { Count: > 0 };
}
