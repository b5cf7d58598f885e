using System.Collections;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Base of the scene controllers that host the shop (the level and the map): the working counts of
/// lives and crystals, opening the shop screen on a page, granting bought hearts and the
/// items-added presentation. Subclasses steer the flow through the virtual hooks.
/// </summary>
public abstract class ShopControl : Component
{
    [Serialize] protected int _numLives;
    [Serialize] protected int _numCrystals;
    public PopupUI? popupUI;
    public LifeAndShop? lifeAndShop;

    public int NumLives => _numLives;
    public int NumCrystals => _numCrystals;

    public abstract void OnShopCancelled();
    public virtual void OnBeforeShopOpened() { }
    public virtual void OnShopOpened() { }
    public abstract void OnAfterLivesAddedFromShop();
    public abstract void OnAfterCrystalsAddedFromShop();

    /// <summary>The counters' shop buttons open the hearts and crystals pages.</summary>
    public void ConnectShopButtons()
    {
        if (lifeAndShop is null)
        {
            Log.Warning("ShopControl.ConnectShopButtons - lifeAndShop is not set");
            return;
        }
        lifeAndShop.SetButtonEvents(OpenHeartsShop, OpenCrystalsShop);
    }

    public void OpenHeartsShop() => OpenShop(ShopType.Hearts);
    public void OpenCrystalsShop() => OpenShop(ShopType.Crystals);
    public void OpenCartsShop() => OpenShop(ShopType.Carts);

    void OpenShop(ShopType shopType)
    {
        OnBeforeShopOpened();
        if (lifeAndShop is null) Log.Error("ShopControl.OpenShop - lifeAndShop is not set");
        else
        {
            lifeAndShop.OpenShopCanvas(OnShopCancelled);
            lifeAndShop.PopulateShop(shopType);
        }
        OnShopOpened();
    }

    /// <summary>Grants <paramref name="quantity"/> bought hearts: the stored count first, then the copy, then the presentation.</summary>
    public void AddLivesFromShop(int quantity)
    {
        int lives = SaveLoad.GetNumLives() + quantity;
        SaveLoad.SetNumLives(lives);
        _numLives = lives;
        ShowLivesAddedFromShop(quantity);
    }

    /// <summary>Grants <paramref name="quantity"/> bought crystals, like <see cref="AddLivesFromShop"/>.</summary>
    public void AddCrystalsFromShop(int quantity)
    {
        int crystals = SaveLoad.GetNumCrystals() + quantity;
        SaveLoad.SetNumCrystals(crystals);
        _numCrystals = crystals;
        ShowCrystalsAddedFromShop(quantity);
    }

    public virtual void ShowLivesAddedFromShop(int numLivesAdded)
    {
        BeginItemsAdded();
        StartCoroutine(ShowLivesAddedAndComplete(numLivesAdded));
    }

    public virtual void ShowCrystalsAddedFromShop(int numCrystalsAdded)
    {
        BeginItemsAdded();
        StartCoroutine(ShowCrystalsAddedAndComplete(numCrystalsAdded));
    }

    void BeginItemsAdded()
    {
        lifeAndShop?.CloseShop();
        if (popupUI is null) return;
        popupUI.gameObject.SetActive(true);
        popupUI.menuBackground?.SetActive(true);
    }

    protected IEnumerator ShowLivesAddedAndComplete(int numLivesAdded)
    {
        var display = lifeAndShop?.mainLivesDisplay;
        if (display is not null) yield return ItemsAdded(display, numLivesAdded);
        OnAfterLivesAddedFromShop();
    }

    protected IEnumerator ShowCrystalsAddedAndComplete(int numLivesAdded)
    {
        var display = lifeAndShop?.mainCrystalsDisplay;
        if (display is not null) yield return ItemsAdded(display, numLivesAdded);
        OnAfterCrystalsAddedFromShop();
    }

    IEnumerator ItemsAdded(QuantityItemDisplay display, int added)
    {
        var s = lifeAndShop!;
        return display.ShowItemsAdded(added, s.lifeScreenCanvas, s.boughtItemParticles, s.audioSource,
            s.extraLivesShownAudio, s.itemSlideToCornerAudio, s.livesAddedAudio);
    }
}
