/*
 * Assembles the shop's object tree and stores the parts in the public fields of LifeAndShop, which
 * later shows, hides and fills them. Build makes a new LifeAndShop and passes it to Attach; a
 * scene that already has one calls Attach directly. Attach creates the canvas, then the panel with
 * its helpers' parts, the row templates, the message and the focus ring, going from back to front.
 * Parts that depend on a page or selection start inactive, and the canvas is switched off last.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Builds the shop screen in code: its own canvas over the scene (a dimmed backdrop, a spinning
/// sunburst, the wooden panel with the title ribbon, the three page buttons, the close button, the
/// strip of rows, the carts' selection panel with its model view, the purchase message and the
/// keyboard focus ring), the row templates, and the <see cref="LifeAndShop"/> that drives them.
/// The counters are the scene's (its display); they are handed in.
/// </summary>
public static class ShopScreen
{
    /// <summary>The shop's canvas sorts above the level's interface; a counters' canvas that should stay bright sorts above this.</summary>
    public const int SHOP_CANVAS_SORTING_ORDER = 40;
    /// <summary>
    /// Reference units on the 1280 by 720 layout. Placed at y -70, the panel spans -330 to 190,
    /// which leaves 30 below it and 170 above for the ribbon and counters.
    /// </summary>
    public static readonly Vector2 PANEL_SIZE = new(1000f, 520f);
    public static readonly Vector2 PANEL_POSITION = new(0f, -70f);
    /// <summary>
    /// Shared by the strip, the empty-page text and the selection panel so they line up. The strip
    /// spans -185 to 105 within the panel, clear of the page buttons, whose lower edge is at 146.
    /// </summary>
    const float STRIP_Y = -40f, STRIP_HEIGHT = 290f;

    /// <summary>
    /// Internal because ShopRowTemplates reads both colours: Ink for text on light cards and tabs,
    /// Cream for text on ribbons and buttons.
    /// </summary>
    internal static readonly Color Ink = new(0.28f, 0.14f, 0.06f);
    internal static readonly Color Cream = new(1f, 0.97f, 0.88f);

    /// <summary>Builds the screen under <paramref name="parent"/> (or at the root), closed, with the given counters.</summary>
    public static LifeAndShop Build(Transform? parent, LivesDisplay? lives, CrystalsDisplay? crystals, GameObject? lifeScreenCanvas)
    {
        // This object carries the logic, and the canvas becomes its child, so the canvas can be
        // switched off while the logic stays active.
        var root = new GameObject("LifeAndShop");
        if (parent is not null) root.transform.SetParent(parent, false);
        var shop = root.AddComponent<LifeAndShop>();
        // The counters are stored as given, null included; nothing in the building below reads
        // them.
        shop.mainLivesDisplay = lives;
        shop.mainCrystalsDisplay = crystals;
        shop.lifeScreenCanvas = lifeScreenCanvas;
        Attach(shop, root.transform);
        return shop;
    }

    /// <summary>
    /// Builds the shop screen for an existing <see cref="LifeAndShop"/> (a scene's overlay, whose
    /// counters it keeps): its own canvas under <paramref name="canvasParent"/>, which must not be
    /// inside a canvas, sorted at <paramref name="sortingOrder"/>; the sounds, templates and the
    /// keyboard on the overlay's object. Leaves the screen closed.
    /// </summary>
    public static void Attach(LifeAndShop shop, Transform? canvasParent, int sortingOrder = SHOP_CANVAS_SORTING_ORDER)
    {
        var root = shop.gameObject;
        // Keeps a source that is already set, else takes one found on the object, else adds one.
        // The clips below are assigned in every case.
        shop.audioSource ??= root.GetComponent<AudioSource>() ?? root.AddComponent<AudioSource>();
        shop.livesAddedAudio = Resources.Load<AudioClip>(GameSounds.ClipPath(GameSounds.HEART_PICKUP));
        shop.itemSlideToCornerAudio = Resources.Load<AudioClip>(GameSounds.ClipPath(GameSounds.WHOOSH));
        shop.extraLivesShownAudio = Resources.Load<AudioClip>(GameSounds.ClipPath(GameSounds.CHECKPOINT_BELL));
        shop.cartSelectedAudio = Resources.Load<AudioClip>(GameSounds.ClipPath(GameSounds.BUTTON_CLICK));
        shop.cartEquipAudio = Resources.Load<AudioClip>(GameSounds.ClipPath(GameSounds.LEVEL_CLEAR));

        var canvas = UiBuild.Canvas("ShopCanvas", new Vector2(1280, 720), 0.5f, sortingOrder);
        canvas.transform.SetParent(canvasParent, false);
        // Picks the scaling by window shape on enable and on every update: a 4:3 window (1.33,
        // below the layout's 1.78) fits the width, a wider one than the layout fits the height.
        canvas.gameObject.AddComponent<ShopCanvasFit>();
        // The shop is modal: a press anywhere on it (its backdrop, the panel) stays with it instead of
        // reaching the scene behind. A button that is not interactable takes presses and fires nothing.
        canvas.gameObject.AddComponent<Button>().interactable = false;
        shop.shopCanvas = canvas;
        var ct = canvas.transform;

        var dim = UiBuild.Fill(ct, "Dim").gameObject.AddComponent<Image>();
        dim.color = new Color(0.05f, 0.03f, 0.08f, 0.55f);
        // Created before the panel so it lies behind it; being 1000 high against the panel's 520,
        // it shows 240 above and below.
        var burst = UiBuild.Image(ct, "Sunburst", ShopArt.Load(ShopArt.SUNBURST), PANEL_POSITION, new Vector2(1000, 1000));
        burst.raycastTarget = false;
        var spin = burst.gameObject.AddComponent<ShopBG>();
        spin.rectTransform = burst.rectTransform;
        // 0.02 turns a second is 7.2 degrees a second, or 50 seconds for a full turn.
        spin.rotationsPerSec = 0.02f;

        var panel = UiBuild.Image(ct, "Panel", ShopArt.Load(ShopArt.PANEL), PANEL_POSITION, PANEL_SIZE).rectTransform;
        // Centred 6 above the panel's top edge, so the ribbon straddles it.
        var ribbon = UiBuild.Image(panel, "Ribbon", ShopArt.Load(ShopArt.RIBBON), new Vector2(0, PANEL_SIZE.Y / 2f + 6f), new Vector2(300, 76));
        Title(ribbon.rectTransform, "Title", "Shop", 44, new Vector2(0, 8), new Vector2(280, 60));

        PageButtons(shop, panel);
        shop.AnimatedCloseButton = CloseButton(panel);
        Strip(shop, panel);
        SelectionPanel(shop, panel);
        // Hearts and crystals share one layout but get separate template objects.
        shop.heartsShopButtonPrefab = ShopRowTemplates.BuyRow("HeartRow");
        shop.crystalsShopButtonPrefab = ShopRowTemplates.BuyRow("CrystalRow");
        shop.cartsShopButtonPrefab = ShopRowTemplates.CartRow();

        // A child of the canvas, not the panel, hence the added PANEL_POSITION. Its centre is y
        // -322 and its lower edge -357, just inside the layout's -360.
        var message = UiBuild.Element(ct, "PurchaseMessage", PANEL_POSITION + new Vector2(0, -PANEL_SIZE.Y / 2f + 8f), new Vector2(560, 70));
        UiBuild.Image(message, "Ribbon", ShopArt.Load(ShopArt.RIBBON), Vector2.Zero, new Vector2(560, 70)).raycastTarget = false;
        var messageText = UiBuild.Text(message, "Text", "", 28, new Vector2(0, 8), new Vector2(500, 50), TextAnchor.MiddleCenter, Cream);
        messageText.fontStyle = FontStyle.Bold;
        messageText.raycastTarget = false;
        shop.purchaseMessage = message.gameObject;
        shop.purchaseMessageText = messageText;
        message.gameObject.SetActive(false);

        // Sits on the shop's object rather than the canvas: its Update must still run while the
        // shop is closed, to drop the focus and hide the ring.
        var keys = root.AddComponent<ShopKeyboard>();
        keys.shop = shop;
        // Created after the panel so it lies over the buttons. The 100 by 100 size is a
        // placeholder, as ShopKeyboard fits the ring to the focused button.
        var ring = UiBuild.Image(ct, "Focus", ShopArt.Load(ShopArt.FOCUS), Vector2.Zero, new Vector2(100, 100));
        ring.raycastTarget = false;
        keys.focusRing = ring.rectTransform;
        ring.gameObject.SetActive(false);

        // Switches off just the canvas; the object with the sounds, keyboard and LifeAndShop is
        // left as it is.
        canvas.gameObject.SetActive(false);
    }

    /// <summary>
    /// Writes the text twice, a dark copy 2 right and 3 down first, then the cream one over it. The
    /// front text alone is returned, so changing its words later leaves the shadow's as they were.
    /// </summary>
    static Text Title(RectTransform parent, string name, string text, int size, Vector2 pos, Vector2 box)
    {
        var shadow = UiBuild.Text(parent, name + "Shadow", text, size, pos + new Vector2(2, -3), box, TextAnchor.MiddleCenter, new Color(0.25f, 0.05f, 0.03f, 0.8f));
        shadow.fontStyle = FontStyle.Bold;
        shadow.raycastTarget = false;
        var t = UiBuild.Text(parent, name, text, size, pos, box, TextAnchor.MiddleCenter, Cream);
        t.fontStyle = FontStyle.Bold;
        t.raycastTarget = false;
        return t;
    }

    static void PageButtons(LifeAndShop shop, RectTransform panel)
    {
        // One entry per page, in order from left to right. The icons are pictures registered by
        // ShopImages and are loaded while the buttons are built, so registration has to come
        // first.
        var pages = new (ShopType type, string label, string icon, Action<LifeAndShop> click)[]
        {
            (ShopType.Hearts, "Hearts", ShopItem.IMAGE_FOLDER + "1Heart", s => s.HeartsShopButton_Clicked()),
            (ShopType.Crystals, "Crystals", Shop.CURRENCY_IMAGES_FOLDER + "/" + nameof(ShopCurrencyType.Crystals), s => s.CrystalsShopButton_Clicked()),
            (ShopType.Carts, "Carts", ShopItem.IMAGE_FOLDER + PlayerCartManager.DEFAULT_MINE_CART, s => s.CartsShopButton_Clicked()),
        };
        for (int i = 0; i < pages.Length; i++)
        {
            // Unpacked inside the loop so that each listener below captures its own click; a
            // captured i would be shared by all three.
            var (type, label, icon, click) = pages[i];
            // Centres at -230, 0 and 230 with a width of 200 leave gaps of 30.
            var img = UiBuild.Image(panel, type + "Button", ShopArt.Load(ShopArt.TAB), new Vector2(-230 + 230 * i, PANEL_SIZE.Y / 2f - 82f), new Vector2(200, 64));
            var b = img.gameObject.AddComponent<Button>();
            b.targetGraphic = img;
            // The icon is placed from the tab's left edge and the label from its right.
            var pic = UiBuild.Image(img.transform, "Icon", Resources.Load<Sprite>(icon), new Vector2(18, 3), new Vector2(48, 48), anchor: new Vector2(0, 0.5f));
            pic.raycastTarget = false;
            pic.preserveAspect = true;
            var text = UiBuild.Text(img.transform, "Label", label, 28, new Vector2(-14, 3), new Vector2(120, 50), TextAnchor.MiddleCenter, Ink, new Vector2(1, 0.5f));
            text.fontStyle = FontStyle.Bold;
            text.raycastTarget = false;
            var tab = img.gameObject.AddComponent<ShopTypeButton>();
            tab.shopType = type;
            // The button reports to the tab, and the page's action hangs on the tab's own event
            // rather than on the button.
            b.onClick.AddListener(tab.OnPointerClick);
            tab.onClickAction.AddListener(() => click(shop));
            // ShopKeyboard walks this list in order, so it must match the order on screen. Entries
            // are appended, so a second Attach on the same shop would add three more.
            shop.shopTypeButtons.Add(tab);
        }
    }

    /// <summary>
    /// Centred 18 inside the panel's upper right corner; at 84 wide, it sticks out 24 on both
    /// sides.
    /// </summary>
    static AnimatedButton CloseButton(RectTransform panel)
    {
        var img = UiBuild.Image(panel, "CloseButton", ShopArt.Load(ShopArt.CLOSE_BUTTON), new Vector2(PANEL_SIZE.X / 2f - 18f, PANEL_SIZE.Y / 2f - 18f), new Vector2(84, 84));
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var close = img.gameObject.AddComponent<AnimatedButton>();
        b.onClick.AddListener(close.OnPointerClick);
        // Hidden apart from the canvas, so opening the canvas does not reveal it; ShopKeyboard
        // skips it while it is inactive.
        img.gameObject.SetActive(false);
        return close;
    }

    static void Strip(LifeAndShop shop, RectTransform panel)
    {
        var view = UiBuild.Element(panel, "ShopItemsScrollView", new Vector2(0, STRIP_Y), new Vector2(LifeAndShop.SCROLL_VIEW_FULL_WIDTH, STRIP_HEIGHT));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = true;
        // One gap wide to begin with, as the strip has no rows yet.
        var content = UiBuild.Element(view, "ShopContent", Vector2.Zero, new Vector2(LifeAndShop.SHOP_BTN_GAP, STRIP_HEIGHT));
        scroll.content = content;
        // Parented to the panel instead of the scrolled content, so it stays centred on the
        // strip's place and does not scroll.
        var empty = UiBuild.Text(panel, "EmptyPage", "Crystals are found along the tracks:\ncollect them in the levels!", 30, new Vector2(0, STRIP_Y), new Vector2(700, 120),
            TextAnchor.MiddleCenter, Ink);
        empty.fontStyle = FontStyle.Bold;
        empty.raycastTarget = false;
        empty.gameObject.SetActive(false);
        shop.emptyPageText = empty.gameObject;
        shop.shopItemsScrollView = view;
        shop.shopContent = content;
    }

    /// <summary>
    /// Fills the left of the strip's band, from x -480 to -110 within the panel, with the frame as
    /// parent of everything made here.
    /// </summary>
    static void SelectionPanel(LifeAndShop shop, RectTransform panel)
    {
        // The carts page's left side: its frame is the strip's edge, shown with that page only.
        var edge = UiBuild.Image(panel, "SelectionPanel", ShopArt.Load(ShopArt.CARD_OWNED), new Vector2(-295, STRIP_Y), new Vector2(370, STRIP_HEIGHT),
            new Color(0.9f, 0.95f, 1f));
        edge.raycastTarget = false;
        // The field holds the whole frame, so toggling it shows or hides the stage, model, label
        // and button together.
        shop.scrollEdge = edge.gameObject;
        var stage = UiBuild.Image(edge.transform, "Stage", ShopArt.Load(ShopArt.STAGE), new Vector2(0, 4), new Vector2(340, 150));
        stage.raycastTarget = false;
        shop.selectedItemTrail = stage;

        var view = UiBuild.Element(edge.transform, "ModelView", new Vector2(0, 30), new Vector2(350, 226)).gameObject.AddComponent<UiModelView>();
        view.fieldOfView = 20f;
        view.zoom = 1.9f;
        // The model stands a little below the view's centre, seen slightly from above.
        var spot = UiBuild.Element(view.transform, "SelectedItemPosition", new Vector2(0, -22), new Vector2(10, 10));
        // Tilts the mount point by 8 degrees about the sideways axis, which gives the view from
        // above.
        spot.transform.localRotation = Quat.Euler(-8f, 0f, 0f);
        shop.selectedItemPosition = spot;
        shop.equipItemEffect = EquipEffect(view.transform);

        // Takes the same place as the action button below (y -108 and -106), so the two should not
        // be active together. Both start hidden.
        var equipped = UiBuild.Text(edge.transform, "EquippedLabel", "Riding this one!", 30, new Vector2(0, -108), new Vector2(340, 50), TextAnchor.MiddleCenter,
            new Color(0.1f, 0.45f, 0.75f));
        equipped.fontStyle = FontStyle.Bold;
        equipped.raycastTarget = false;
        equipped.gameObject.SetActive(false);
        shop.selectedItemEquippedText = equipped;

        var img = UiBuild.Image(edge.transform, "ActionButton", ShopArt.Load(ShopArt.BUY_BUTTON), new Vector2(0, -106), new Vector2(220, 64));
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var action = img.gameObject.AddComponent<AnimatedButton>();
        b.onClick.AddListener(action.OnPointerClick);
        shop.selectedItemButton = action;
        var equipText = UiBuild.Text(img.transform, "EquipLabel", "Equip", 32, new Vector2(0, 4), new Vector2(200, 52), TextAnchor.MiddleCenter, Cream);
        equipText.fontStyle = FontStyle.Bold;
        equipText.raycastTarget = false;
        equipText.gameObject.SetActive(false);
        shop.selectedItemEquipText = equipText;
        // Shares the button's face with the "Equip" text. SetShopItemPrice activates the price by
        // itself, so showing "Equip" afterwards needs a call to Hide.
        shop.selectedItemPrice = ShopRowTemplates.Price(img.rectTransform, new Vector2(0, 4), 32, Cream);
        shop.selectedItemPrice.gameObject.SetActive(false);
        // Has its own active flag, so showing the frame alone brings up neither this button nor
        // its texts.
        img.gameObject.SetActive(false);
        edge.gameObject.SetActive(false);
    }

    /// <summary>Sparkles and puffs bursting around the model, drawn by the model view with it.</summary>
    static EquipItemUIEffect EquipEffect(Transform view)
    {
        var go = new GameObject("EquipEffect");
        go.transform.SetParent(view, false);
        go.AddComponent<RectTransform>();
        var effect = go.AddComponent<EquipItemUIEffect>();
        // Many small fast sparkles against a few large slow puffs; both wait until
        // EquipItemUIEffect plays them.
        effect.explodingSparkles = Burst(go.transform, "Sparkles", new Color(1f, 0.85f, 0.2f), 48, 12f, 190f);
        effect.explodingSmoke = Burst(go.transform, "Smoke", new Color(1f, 1f, 1f, 0.55f), 16, 26f, 60f);
        return effect;
    }

    /// <summary>
    /// Makes a one-shot system: it neither starts by itself nor loops, so each Play gives a single
    /// burst.
    /// </summary>
    static ParticleSystem Burst(Transform parent, string name, Color color, int count, float size, float speed)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(0, 0, -40f);
        var p = go.AddComponent<ParticleSystem>();
        p.playOnAwake = false;
        p.looping = false;
        p.duration = 1f;
        // Runs on unscaled time, so the burst still moves if game time is slowed or stopped.
        p.useUnscaledTime = true;
        p.startLifetime = 0.5f;
        p.startLifetimeMax = 0.9f;
        // Each particle gets a speed between half and full, 95 to 190 for the sparkles, which
        // spreads the burst instead of forming a shell. Sizes vary likewise, 12 to 19.2.
        p.startSpeed = speed * 0.5f;
        p.startSpeedMax = speed;
        p.startSize = size;
        p.startSizeMax = size * 1.6f;
        p.startColor = color;
        p.sizeOverLifetime = new Vector2(1f, 0.2f);
        // With no steady rate, all particles come from the one burst at time zero, and
        // maxParticles below equals its count, so lowering one without the other would cut the
        // burst short.
        p.emission.rateOverTime = 0f;
        p.emission.bursts = new[] { new ParticleBurst { time = 0f, count = count } };
        p.shape.shapeType = ParticleSystemShapeType.Sphere;
        p.shape.radius = 20f;
        p.maxParticles = count;
        return p;
    }
}
