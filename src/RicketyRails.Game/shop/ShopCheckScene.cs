/*
 * Builds a small scene around the real shop screen and drives it through opening, closing and
 * buying. Build creates the camera, counters, popup, shop and reopen button and fills in the
 * controller's fields, which its Start then relies on. Start reads the stored counts, prepares the
 * pages and opens the first one. From then on ShopControl calls back: cancelling shows the reopen
 * button, and the end of a hearts or crystals presentation opens the shop again.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// "ShopCheck": the shop open on its carts page over a plain backdrop, with the counters of the
/// level's display, for looking at the shop in the window and for the screenshot test. The
/// balance is the stored one (the program's --crystals sets it). Closing the shop leaves a button
/// that opens it again.
/// </summary>
public static class ShopCheckScene
{
    public const string NAME = "ShopCheck";
    public static readonly Color Backdrop = new(0.32f, 0.5f, 0.62f);

    public static void Register(ContentCatalog c) => c.AddScene(NAME, Build);

    /// <summary>The scene's controller: hosts the shop like the level map does.</summary>
    public sealed class ShopCheckControl : ShopControl
    {
        public Button? reopenButton;
        /// <summary>
        /// Read only by Start, so it must be set before then; the reopen button goes to the carts
        /// page whatever its value.
        /// </summary>
        public ShopType firstPage = ShopType.Carts;

        protected override void Start()
        {
            _numLives = SaveLoad.GetNumLives();
            _numCrystals = SaveLoad.GetNumCrystals();
            // Binds the counters' buttons before the shop opens, because opening it ends in
            // OnShopOpened, which disables them.
            ConnectShopButtons();
            lifeAndShop?.PreparePages();
            lifeAndShop?.SetLivesQuantity(_numLives, false);
            lifeAndShop?.SetCrystalsQuantity(_numCrystals, false);
            lifeAndShop?.ShowMainItemsDisplay();
            Open(firstPage);
        }

        void Open(ShopType page)
        {
            reopenButton?.gameObject.SetActive(false);
            switch (page)
            {
                case ShopType.Hearts: OpenHeartsShop(); break;
                case ShopType.Crystals: OpenCrystalsShop(); break;
                // Takes Carts and any page without a case of its own.
                default: OpenCartsShop(); break;
            }
        }

        public void Reopen_Clicked() => Open(ShopType.Carts);

        /// <summary>
        /// The last step of ShopControl's OpenShop, after the page is filled. OnShopCancelled
        /// reverses it.
        /// </summary>
        public override void OnShopOpened() => lifeAndShop?.DisableOpenShopButtons();

        public override void OnShopCancelled()
        {
            lifeAndShop?.EnableOpenShopButtons();
            reopenButton?.gameObject.SetActive(true);
        }

        /// <summary>
        /// Reached when the base class's coroutine has run the whole presentation, or at once if
        /// there was none to run.
        /// </summary>
        public override void OnAfterLivesAddedFromShop() => AfterPresentation(ShopType.Hearts);
        public override void OnAfterCrystalsAddedFromShop() => AfterPresentation(ShopType.Crystals);

        /// <summary>
        /// Switches off the popup and background that ShopControl turned on for the presentation,
        /// then returns to the page of the item bought. Cart purchases don't come through here, as
        /// they start no presentation.
        /// </summary>
        void AfterPresentation(ShopType page)
        {
            popupUI?.HideMenuBackground();
            popupUI?.gameObject.SetActive(false);
            Open(page);
        }
    }

    static void Build(GameHost host)
    {
        _ = host;
        var cam = new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Backdrop;

        // One above the shop, so the counters stay visible over it; the popup canvas below takes
        // one less, which keeps its dark background behind both.
        var hudCanvas = UiBuild.Canvas("HudCanvas", new Vector2(1280f, 720f), 0.5f, ShopScreen.SHOP_CANVAS_SORTING_ORDER + 1);
        var hud = LevelHud.Build(hudCanvas.transform);

        var popup = new GameObject("PopupUI").AddComponent<PopupUI>();
        var popupCanvas = UiBuild.Canvas("PopupCanvas", new Vector2(1280f, 720f), 0.5f, ShopScreen.SHOP_CANVAS_SORTING_ORDER - 1);
        popupCanvas.transform.SetParent(popup.transform, false);
        var background = UiBuild.Fill(popupCanvas.transform, "MenuBackground").gameObject.AddComponent<Image>();
        background.color = new Color(0.05f, 0.03f, 0.08f, 0.55f);
        popup.mainCanvas = popupCanvas.gameObject;
        popup.menuBackground = background.gameObject;
        // Background and popup both start inactive, and ShopControl activates the two separately
        // when a presentation begins.
        background.gameObject.SetActive(false);
        popup.gameObject.SetActive(false);

        var control = new GameObject("ShopCheckControl").AddComponent<ShopCheckControl>();
        control.popupUI = popup;
        // Gets the counters built for the display above, so the shop works on the same ones the
        // player sees.
        control.lifeAndShop = ShopScreen.Build(null, hud.lives, hud.crystals, hudCanvas.gameObject);

        var reopenCanvas = UiBuild.Canvas("ReopenCanvas", new Vector2(1280f, 720f));
        var img = UiBuild.Image(reopenCanvas.transform, "OpenShop", ShopArt.Load(ShopArt.TAB), Vector2.Zero, new Vector2(260, 80));
        var reopen = img.gameObject.AddComponent<Button>();
        reopen.targetGraphic = img;
        var label = UiBuild.Text(img.transform, "Label", "Open the shop", 30, new Vector2(0, 4), new Vector2(240, 60), TextAnchor.MiddleCenter, new Color(0.28f, 0.14f, 0.06f));
        label.fontStyle = FontStyle.Bold;
        // Keeps the text from catching the pointer, so a click on the words reaches the button
        // under them.
        label.raycastTarget = false;
        reopen.onClick.AddListener(control.Reopen_Clicked);
        control.reopenButton = reopen;
        // Hidden at first because Start opens the shop straight away; OnShopCancelled brings it
        // back.
        img.gameObject.SetActive(false);
    }
}
