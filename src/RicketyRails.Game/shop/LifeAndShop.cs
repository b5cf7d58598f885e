using System.Collections;
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The overlay of both shop-hosting scenes: the lives and crystals counters and the shop screen
/// that opens over the scene. Builds a page's strip of rows from the catalogue and shows them one
/// after another; the carts page also has the selection panel (the cart's model turning, its
/// price with a buy button, an equip button or the equipped label). Shop waits run in real time,
/// so the screen works while the game's time stands still.
/// </summary>
public partial class LifeAndShop : Component
{
    public const float SHOP_BTN_GAP = 25.0f;
    public const float IPHONE_SAFE_ZONE_FROM_TOP = 44.0f;
    public const float WAIT_BETWEEN_SHOP_BUTTONS_SHOWN = 0.1f;
    public const float SCROLL_VIEW_FULL_WIDTH = 800.0f;
    public const float SCROLL_VIEW_FULL_POS_X = 0.0f;
    public const float SCROLL_VIEW_CART_SHOP_WIDTH = 500.0f;
    public const float SCROLL_VIEW_CART_SHOP_POS_X = 150.0f;
    public const float SELECTED_CART_Z_OFFSET = -60.0f;
    public const float CART_EQUIP_ROTATION_SECS = 1.5f;
    public const float CART_ON_TRACK_SPEED = 9.0f;
    /// <summary>How long a refused purchase's message stays on screen.</summary>
    public const float PURCHASE_FAILED_SECS = 3.0f;
    public const string PURCHASE_FAILED_TEXT = "Could not save - nothing was bought";
    public const string EQUIP_FAILED_TEXT = "Could not save - the cart was not equipped";

    public readonly Vector3 SELECTED_CART_SCALE = new(30f, 30f, 30f);
    public readonly Vector3 SELECTED_CART_ROTATION = new(0f, 60f, 0f);
    public readonly Vector3 CART_EQUIP_ROTATION = new(0f, 720f, 0f);

    public LivesDisplay? mainLivesDisplay;
    public CrystalsDisplay? mainCrystalsDisplay;
    /// <summary>The canvas that parents the items flying to a counter.</summary>
    public GameObject? lifeScreenCanvas;
    public Canvas? shopCanvas;
    public ShopItemScrollButton? heartsShopButtonPrefab;
    public ShopItemScrollButton? crystalsShopButtonPrefab;
    public ShopItemScrollEquipmentButton? cartsShopButtonPrefab;
    public RectTransform? shopContent;
    public AnimatedButton? AnimatedCloseButton;
    public RectTransform? shopItemsScrollView;
    public GameObject? scrollEdge;
    public List<ShopTypeButton> shopTypeButtons = new();
    public AnimatedButton? selectedItemButton;
    public Text? selectedItemEquipText;
    public Text? selectedItemEquippedText;
    public ShopPrice? selectedItemPrice;
    public RectTransform? selectedItemPosition;
    /// <summary>The glow under the selected model, in the cart's trail colour (optional).</summary>
    public Image? selectedItemTrail;
    public EquipItemUIEffect? equipItemEffect;
    public AudioClip? livesAddedAudio;
    public AudioClip? itemSlideToCornerAudio;
    public AudioClip? extraLivesShownAudio;
    public AudioClip? cartSelectedAudio;
    public AudioClip? cartEquipAudio;
    public ParticleSystem? boughtItemParticles;
    public AudioSource? audioSource;
    /// <summary>Shown while a page has no rows (optional): the crystals page says where crystals come from.</summary>
    public GameObject? emptyPageText;
    /// <summary>Where a refused purchase is said (optional): the object shown and its text.</summary>
    public GameObject? purchaseMessage;
    public Text? purchaseMessageText;

    ShopType _currentShopType = ShopType.None;
    Action? _onShopCancelled;
    Action<VirtualCurrencyShopItem>? _processVirtualCurrencyShopItem;
    readonly Dictionary<string, ShopItemScrollEquipmentButton> _cartScrollItems = new(StringComparer.Ordinal);
    readonly List<ShopItemScrollButton> _rowButtons = new();
    float _messageHideAt = -1f;

    public ShopType CurrentShopType => _currentShopType;

    /// <summary>The row buttons of the page shown, in strip order.</summary>
    public IReadOnlyList<ShopItemScrollButton> RowButtons => _rowButtons;

    internal int backKeyFrame = -1;

    /// <summary>The back key belongs to the shop this frame (it is open, or the key just closed it): the scene leaves it alone.</summary>
    public bool TakesBackKey => IsShopOpen || backKeyFrame == Time.frameCount;

    /// <summary>Whether the shop screen is open.</summary>
    public bool IsShopOpen => shopCanvas is not null && shopCanvas.gameObject.activeInHierarchy;

    protected override void Start()
    {
        if (audioSource is not null) audioSource.ignoreListenerPause = true;
    }

    protected override void Update()
    {
        if (_selectedEquipmentModel.Alive()) _selectedEquipmentModel!.OnTrack(CART_ON_TRACK_SPEED);
        if (_messageHideAt >= 0f && Time.unscaledTime >= _messageHideAt)
        {
            _messageHideAt = -1f;
            purchaseMessage?.SetActive(false);
        }
    }

    /// <summary>Says on screen that a purchase could not be saved (and so was not made).</summary>
    public void ShowPurchaseFailed(ShopItem? item) => ShowPurchaseFailed(item, PURCHASE_FAILED_TEXT);

    void ShowPurchaseFailed(ShopItem? item, string message)
    {
        _ = item;
        if (purchaseMessageText is not null) purchaseMessageText.text = message;
        purchaseMessage?.SetActive(true);
        _messageHideAt = Time.unscaledTime + PURCHASE_FAILED_SECS;
    }

    public void OpenShopCanvas(Action onShopCancelled, Action<VirtualCurrencyShopItem> processVirtualCurrencyShopItem)
    {
        DisableOpenShopButtons();
        gameObject.SetActive(true);
        shopCanvas?.gameObject.SetActive(true);
        ShowMainItemsDisplay();
        _onShopCancelled = onShopCancelled;
        _processVirtualCurrencyShopItem = processVirtualCurrencyShopItem;
        purchaseMessage?.SetActive(false);
        if (AnimatedCloseButton is not null)
        {
            AnimatedCloseButton.ClearOnClickAction();
            AnimatedCloseButton.onClickAction.AddListener(CancelShop_Clicked);
        }
    }

    /// <summary>A page's row template and its catalogue rows.</summary>
    (ShopItemScrollButton? template, IReadOnlyList<ShopItem> rows) PageSource(ShopType type) => type switch
    {
        ShopType.Hearts => (heartsShopButtonPrefab, Shop.HeartShopItems),
        ShopType.Crystals => (crystalsShopButtonPrefab, Shop.CrystalShopItems),
        ShopType.Carts => (cartsShopButtonPrefab, Shop.CartShopItems),
        _ => throw new NotImplementedException("Shop Type not implemented - " + type),
    };

    public void PopulateShop(ShopType newShopType)
    {
        var (template, rows) = PageSource(newShopType);
        bool carts = newShopType == ShopType.Carts;
        scrollEdge?.SetActive(carts);
        if (shopItemsScrollView is not null)
        {
            var size = shopItemsScrollView.sizeDelta;
            var pos = shopItemsScrollView.anchoredPosition;
            shopItemsScrollView.sizeDelta = new Vector2(carts ? SCROLL_VIEW_CART_SHOP_WIDTH : SCROLL_VIEW_FULL_WIDTH, size.Y);
            shopItemsScrollView.anchoredPosition = new Vector2(carts ? SCROLL_VIEW_CART_SHOP_POS_X : SCROLL_VIEW_FULL_POS_X, pos.Y);
        }

        float w = 0f;
        if (template is not null)
            w = template.gameObject.GetComponent<RectTransform>() is { } tr ? tr.sizeDelta.X * template.transform.localScale.X : 0f;
        int n = rows.Count;
        float contentWidth = ContentWidth(n, w);
        if (shopContent is not null) shopContent.sizeDelta = new Vector2(contentWidth, shopContent.sizeDelta.Y);

        int balance = SaveLoad.GetNumCrystals();
        _rowButtons.Clear();
        _cartScrollItems.Clear();
        var buttons = PageRows(newShopType);
        float x = FirstRowX(contentWidth, w);
        for (int i = 0; i < buttons.Count; i++)
        {
            var row = rows[i];
            var button = buttons[i];
            _rowButtons.Add(button);
            if (button.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new Vector2(x, 0f);
            if (carts && button is ShopItemScrollEquipmentButton equipment)
            {
                _cartScrollItems[row.ProductID] = equipment;
                if (_newlyUnlockedCarts is not null && _newlyUnlockedCarts.Contains(row.ProductID)) equipment.ShowJustUnlocked();
                else equipment.HideJustUnlocked();
            }
            button.SetShopItem(row, balance);
            button.gameObject.SetActive(false);
            x += w + SHOP_BTN_GAP;
        }
        emptyPageText?.SetActive(n == 0);
        _pageShow++;
        StartCoroutine(ShowAndAnimateShopButtons(buttons, newShopType, _pageShow));

        if (carts)
        {
            var equipped = PlayerCartManager.Instance.GetEquippedCart();
            if (!_cartScrollItems.TryGetValue(equipped.ProductID, out var equippedRow) || equippedRow.ShopItem is null)
            {
                Log.Error("PopulateShop " + equipped.ProductID + " missing");
                return;
            }
            SelectCartShopItem(equippedRow.ShopItem);
        }
        _currentShopType = newShopType;
    }

    /// <summary>Width of a strip of <paramref name="rows"/> rows <paramref name="rowWidth"/> wide with the gaps between and at both ends.</summary>
    public static float ContentWidth(int rows, float rowWidth) => (rows + 1) * SHOP_BTN_GAP + rows * rowWidth;

    /// <summary>Anchored x of the first row in a strip <paramref name="contentWidth"/> wide.</summary>
    public static float FirstRowX(float contentWidth, float rowWidth) => SHOP_BTN_GAP - contentWidth / 2f + rowWidth / 2f + IPHONE_SAFE_ZONE_FROM_TOP;

    IEnumerator ShowAndAnimateShopButtons(List<ShopItemScrollButton> shopButtons, ShopType newShopType, int show)
    {
        if (AnimatedCloseButton is null || !AnimatedCloseButton.ShowAndPunchScale()) yield break;
        foreach (var typeButton in shopTypeButtons)
        {
            if (!typeButton.Alive()) continue;
            if (typeButton.shopType == newShopType) typeButton.Select();
            else typeButton.Deselect();
        }
        for (int i = 0; i < shopButtons.Count; i++)
        {
            // A page closed or changed meanwhile: its show ends quietly (its rows are kept for the next).
            if (show != _pageShow || !shopButtons[i].Alive() || !shopButtons[i].ShowAndPunchScale()) yield break;
            if (i < shopButtons.Count - 1) yield return BetweenRows;
        }
        yield return AfterRows;
    }

    static readonly WaitForSecondsRealtime BetweenRows = new(WAIT_BETWEEN_SHOP_BUTTONS_SHOWN), AfterRows = new(0.5f);

    public void HeartsShopButton_Clicked() => ChangeShopType(ShopType.Hearts);
    public void CrystalsShopButton_Clicked() => ChangeShopType(ShopType.Crystals);
    public void CartsShopButton_Clicked() => ChangeShopType(ShopType.Carts);

    public void ChangeShopType(ShopType newShopType)
    {
        if (_currentShopType == newShopType) return;
        if (_currentShopType != ShopType.None) CloseCurrentShopType();
        PopulateShop(newShopType);
    }

    void CloseCurrentShopType()
    {
        _pageShow++;
        if (shopContent is not null)
        {
            var t = shopContent.transform;
            for (int i = t.childCount - 1; i >= 0; i--)
            {
                var child = t.GetChild(i).gameObject;
                if (child.GetComponent<ShopItemScrollButton>() is { } row && IsKeptRow(row))
                {
                    HideRow(row);
                    continue;
                }
                // Out of the strip at once, so a page built in the same frame starts empty.
                child.transform.SetParent(null, false);
                Destroy(child);
            }
        }
        _rowButtons.Clear();
        emptyPageText?.SetActive(false);
        UnselectCartShopItem();
        scrollEdge?.SetActive(false);
    }

    public void CancelShop_Clicked()
    {
        CloseShop();
        _onShopCancelled?.Invoke();
    }

    public void CloseShop()
    {
        shopCanvas?.gameObject.SetActive(false);
        CloseCurrentShopType();
        AnimatedCloseButton?.ClearOnClickAction();
        foreach (var typeButton in shopTypeButtons)
            if (typeButton.Alive()) typeButton.ResetState();
    }

    /// <summary>Unselects the cart and hides the carts page's edge.</summary>
    public void ExitEquipmentShop()
    {
        UnselectCartShopItem();
        scrollEdge?.SetActive(false);
    }
}
