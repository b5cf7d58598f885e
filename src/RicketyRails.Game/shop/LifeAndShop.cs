using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Stand-in for the shop screen with the lives and crystals counters, until the shop screen is
/// built: it keeps the counters' numbers and the open page so the level's flows can run, and
/// draws nothing of its own.
/// </summary>
public class LifeAndShop : Component
{
    public QuantityItemDisplay? mainLivesDisplay;
    public QuantityItemDisplay? mainCrystalsDisplay;
    public GameObject? lifeScreenCanvas;
    public ParticleSystem? boughtItemParticles;
    public AudioSource? audioSource;
    public AudioClip? extraLivesShownAudio;
    public AudioClip? itemSlideToCornerAudio;
    public AudioClip? livesAddedAudio;

    Action? _onShopCancelled;
    Action? _openHearts, _openCrystals;
    bool _shopButtonsEnabled;

    /// <summary>The page shown, <see cref="ShopType.None"/> while the shop is closed.</summary>
    public ShopType CurrentShopType { get; private set; }
    public bool ShopButtonsEnabled => _shopButtonsEnabled;

    public void SetButtonEvents(Action addLivesButton, Action addCrystalsButton)
    {
        _openHearts = addLivesButton;
        _openCrystals = addCrystalsButton;
    }

    /// <summary>What a click on the lives counter's shop button does (while the buttons are enabled).</summary>
    public void LivesShopButton_Clicked()
    {
        if (_shopButtonsEnabled) _openHearts?.Invoke();
    }

    public void CrystalsShopButton_Clicked()
    {
        if (_shopButtonsEnabled) _openCrystals?.Invoke();
    }

    public void OpenShopCanvas(Action onShopCancelled) => _onShopCancelled = onShopCancelled;

    public void PopulateShop(ShopType newShopType) => CurrentShopType = newShopType;

    public void CloseShop() => CurrentShopType = ShopType.None;

    public void CancelShop_Clicked()
    {
        CloseShop();
        _onShopCancelled?.Invoke();
    }

    public void EnableOpenShopButtons() => _shopButtonsEnabled = true;
    public void DisableOpenShopButtons() => _shopButtonsEnabled = false;

    public void ShowMainItemsDisplay()
    {
        mainLivesDisplay?.gameObject.SetActive(true);
        mainCrystalsDisplay?.gameObject.SetActive(true);
    }

    public void HideMainItemsDisplay()
    {
        mainLivesDisplay?.gameObject.SetActive(false);
        mainCrystalsDisplay?.gameObject.SetActive(false);
    }

    public void SetLivesQuantity(int numLives, bool animate) => mainLivesDisplay?.SetQuantity(numLives, animate);
    public void SetCrystalsQuantity(int numCrystals, bool animate) => mainCrystalsDisplay?.SetQuantity(numCrystals, animate);

    public Vector3 GetMainLivesTargetRectPos() => mainLivesDisplay?.transform.position ?? Vector3.Zero;
    public Vector3 GetMainCrystalsTargetRectPos() => mainCrystalsDisplay?.transform.position ?? Vector3.Zero;
}
