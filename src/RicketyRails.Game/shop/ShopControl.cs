using System.Collections;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Base of the scene controllers that host the shop (the level and the level map): opens the shop
/// screen on a page, carries out purchases with crystals and runs the items-added presentation.
/// A purchase reads the stored balance afresh and is written in one save with what it grants; a
/// save that fails grants nothing and is said on screen.
/// </summary>
public abstract class ShopControl : Component
{
    [Serialize] protected int _numLives;
    [Serialize] protected int _numCrystals;

    public PopupUI? popupUI;
    public LifeAndShop? lifeAndShop;

    int _lastPurchaseFrame = -1;

    public int NumLives => _numLives;
    public int NumCrystals => _numCrystals;

    public abstract void OnShopCancelled();
    public virtual void OnBeforeShopOpened() { }
    public virtual void OnShopOpened() { }
    public abstract void OnAfterLivesAddedFromShop();
    public abstract void OnAfterCrystalsAddedFromShop();

    Action? _openHeartsShop, _openCrystalsShop;

    /// <summary>Makes the shop buttons' calls now (with the scene's load), so connecting them on the first frame makes none.</summary>
    protected void MakeShopButtonCalls()
    {
        _openHeartsShop ??= OpenHeartsShop;
        _openCrystalsShop ??= OpenCrystalsShop;
    }

    /// <summary>Binds the counters' shop buttons to the pages; each subclass calls it on its first frame.</summary>
    public void ConnectShopButtons()
    {
        if (lifeAndShop is null)
        {
            Log.Error("ConnectShopButtons " + GetType().Name + " lifeAndShop == null");
            return;
        }
        MakeShopButtonCalls();
        lifeAndShop.SetButtonEvents(_openHeartsShop!, _openCrystalsShop!);
    }

    public void OpenHeartsShop() => OpenShop(ShopType.Hearts);
    public void OpenCrystalsShop() => OpenShop(ShopType.Crystals);
    public void OpenCartsShop() => OpenShop(ShopType.Carts);

    void OpenShop(ShopType shopType)
    {
        if (lifeAndShop is null)
        {
            Log.Error("OpenShop " + GetType().Name + " lifeAndShop == null");
            return;
        }
        OnBeforeShopOpened();
        lifeAndShop.OpenShopCanvas(OnShopCancelled, ProcessVirtualCurrencyPurchase);
        lifeAndShop.PopulateShop(shopType);
        OnShopOpened();
    }

    /// <summary>What the shop screen calls when the player buys a row.</summary>
    public void ProcessVirtualCurrencyPurchase(VirtualCurrencyShopItem shopItem)
    {
        if (shopItem is null)
        {
            Log.Error("ProcessVirtualCurrencyPurchase shopItem is null");
            return;
        }
        // The mouse and Return can both click in one frame; the second must not buy again.
        if (_lastPurchaseFrame == Time.frameCount)
        {
            Log.Info("ProcessVirtualCurrencyPurchase - '" + shopItem.ProductID + "' was already bought this frame");
            return;
        }
        _lastPurchaseFrame = Time.frameCount;
        if (!ProcessDeductCrystals(shopItem.Cost, shopItem)) return;
        PresentGrant(shopItem);
    }

    /// <summary>
    /// Deducts the cost from the stored balance and stores what <paramref name="grant"/> gives in the
    /// same save. False when the balance is short, the row cannot be granted or the save failed.
    /// </summary>
    bool ProcessDeductCrystals(int numCrystalsToDeduct, ShopItem grant)
    {
        int balance = SaveLoad.GetNumCrystals();
        if (numCrystalsToDeduct < 0 || balance < numCrystalsToDeduct)
        {
            Log.Info("Cant afford it");
            return false;
        }
        int newBalance = balance - numCrystalsToDeduct;
        var writes = new List<PurchaseStore.Write> { new(SaveLoad.NUM_CRYSTALS_SAVE_KEY, newBalance) };
        if (!AddGrant(grant, writes)) return false;
        if (!PurchaseStore.TryCommit("ProcessVirtualCurrencyPurchase '" + grant.ProductID + "'", writes.ToArray()))
        {
            lifeAndShop?.ShowPurchaseFailed(grant);
            return false;
        }
        _numCrystals = newBalance;
        lifeAndShop?.ShowCrystalsDeducted(newBalance);
        return true;
    }

    /// <summary>Grants a row without a cost; false when it could not be granted or saved.</summary>
    public bool ProcessShopItem(ShopItem shopItem)
    {
        var writes = new List<PurchaseStore.Write>();
        if (!AddGrant(shopItem, writes)) return false;
        if (!PurchaseStore.TryCommit("ProcessShopItem '" + shopItem.ProductID + "'", writes.ToArray()))
        {
            lifeAndShop?.ShowPurchaseFailed(shopItem);
            return false;
        }
        PresentGrant(shopItem);
        return true;
    }

    /// <summary>Grants <paramref name="quantity"/> hearts without a cost: stored first, then shown. False when the save failed.</summary>
    public bool AddLivesFromShop(int quantity) => GrantCount(SaveLoad.NUM_LIVES_SAVE_KEY, quantity, nameof(AddLivesFromShop));

    /// <summary>Grants <paramref name="quantity"/> crystals without a cost, like <see cref="AddLivesFromShop"/>.</summary>
    public bool AddCrystalsFromShop(int quantity) => GrantCount(SaveLoad.NUM_CRYSTALS_SAVE_KEY, quantity, nameof(AddCrystalsFromShop));

    bool GrantCount(string key, int quantity, string operation)
    {
        int total = PurchaseStore.AddClamped(Prefs.GetInt(key), quantity);
        if (!PurchaseStore.TryCommit(operation, new[] { new PurchaseStore.Write(key, total) }))
        {
            lifeAndShop?.ShowPurchaseFailed(null);
            return false;
        }
        if (key == SaveLoad.NUM_LIVES_SAVE_KEY)
        {
            _numLives = total;
            ShowLivesAddedFromShop(quantity);
        }
        else
        {
            _numCrystals = total;
            ShowCrystalsAddedFromShop(quantity);
        }
        return true;
    }

    /// <summary>Adds what the row grants to <paramref name="writes"/>; false (logged) when it cannot be granted.</summary>
    static bool AddGrant(ShopItem item, List<PurchaseStore.Write> writes)
    {
        switch (item.Type)
        {
            case ItemType.Heart:
                writes.Add(new(SaveLoad.NUM_LIVES_SAVE_KEY, PurchaseStore.AddClamped(SaveLoad.GetNumLives(), item.Quantity)));
                return true;
            case ItemType.Crystal:
                int balance = writes.Count > 0 && writes[^1].Key == SaveLoad.NUM_CRYSTALS_SAVE_KEY ? writes[^1].Value : SaveLoad.GetNumCrystals();
                writes.Add(new(SaveLoad.NUM_CRYSTALS_SAVE_KEY, PurchaseStore.AddClamped(balance, item.Quantity)));
                return true;
            case ItemType.PlayerCart:
                // Checked before anything is charged: a cart that cannot be granted costs nothing.
                if (string.IsNullOrWhiteSpace(item.ProductID))
                {
                    Log.Error("ProcessCartPurchased cartID is null");
                    return false;
                }
                var cart = PlayerCartManager.Instance.GetCart(item.ProductID);
                if (cart.CurrentPurchaseStatus == EquipmentPurchaseStatus.Owned)
                {
                    Log.Info("ProcessCartPurchased '" + item.ProductID + "' is already owned");
                    return false;
                }
                writes.Add(new(cart.ProductID, (int)EquipmentPurchaseStatus.Owned));
                return true;
            default:
                throw new NotImplementedException("ProcessShopItem type not implemented " + item.Type);
        }
    }

    /// <summary>Shows what a stored grant gave: the counters' presentation for hearts and crystals, the equip for a cart.</summary>
    void PresentGrant(ShopItem item)
    {
        switch (item.Type)
        {
            case ItemType.Heart:
                _numLives = SaveLoad.GetNumLives();
                ShowLivesAddedFromShop(item.Quantity);
                break;
            case ItemType.Crystal:
                _numCrystals = SaveLoad.GetNumCrystals();
                ShowCrystalsAddedFromShop(item.Quantity);
                break;
            case ItemType.PlayerCart:
                ProcessCartPurchased(item.ProductID);
                break;
        }
    }

    /// <summary>The cart is stored as owned already; marks it so for this run and lets the screen equip it.</summary>
    void ProcessCartPurchased(string cartID)
    {
        var cart = PlayerCartManager.Instance.GetCart(cartID);
        cart.CurrentPurchaseStatus = EquipmentPurchaseStatus.Owned;
        lifeAndShop?.CartPurchased(cart);
    }

    public virtual void ShowLivesAddedFromShop(int numLivesAdded)
    {
        StartPresentation();
        StartCoroutine(ShowLivesAddedAndComplete(numLivesAdded));
    }

    public virtual void ShowCrystalsAddedFromShop(int numCrystalsAdded)
    {
        StartPresentation();
        StartCoroutine(ShowCrystalsAddedAndComplete(numCrystalsAdded));
    }

    void StartPresentation()
    {
        lifeAndShop?.CloseShop();
        if (popupUI is null) return;
        popupUI.gameObject.SetActive(true);
        popupUI.menuBackground?.SetActive(true);
    }

    protected IEnumerator ShowLivesAddedAndComplete(int numLivesAdded)
    {
        if (lifeAndShop?.ShowLivesAdded(numLivesAdded) is { } show) yield return show;
        OnAfterLivesAddedFromShop();
    }

    protected IEnumerator ShowCrystalsAddedAndComplete(int numLivesAdded)
    {
        if (lifeAndShop?.ShowCrystalsAdded(numLivesAdded) is { } show) yield return show;
        OnAfterCrystalsAddedFromShop();
    }
}
