/*
 * Builds the map's controls and keeps the level caption in step with the map. Build puts this
 * component on the root and gives the buttons that root plus a handler name, so a press lands here
 * and goes on to LevelsMenu, except the options button, which opens OptionsScreen directly. In the
 * other direction, LateUpdate polls the menu's focus and velocity, and ShowCaption copies lines
 * that PrepareCaptions wrote beforehand. Until the menu field is set, the forwarded presses do
 * nothing and the caption stays blank.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The map's screen controls as one code-made template ("Map/Interface"): left, right and play,
/// the carts-shop button with its new-carts notice, the credits button and panel, the caption of
/// the focused level, the lives and crystals counters and the shop screen. The buttons call this
/// component, which hands each press to the scene's <see cref="LevelsMenu"/> (set in the scene data).
/// </summary>
public class MapInterface : Component
{
    public const string PATH = "Map/Interface";
    /// <summary>
    /// The gaps matter: Build gives the shop HUD_ORDER - 1, which is 11, so it falls between the
    /// map's buttons at 10 and the counters at 12. The dim at 20 then covers those three, and the
    /// credits at 22 stay readable above it.
    /// </summary>
    public const int MAP_ORDER = 10, HUD_ORDER = 12, POPUP_ORDER = 20, CREDITS_ORDER = 22;

    public const string CREDITS = "Rickety Rails\n\nDesign, code, art, sound and music\nmade by the Rickety Rails team,\nall of it in code.\n\nThanks for riding!";

    public LevelsMenu? menu;
    public Text? caption;
    public Text? captionDetail;
    /// <summary>The focused level's records: best progress or time, tries and crashes.</summary>
    public Text? captionRecords;

    /// <summary>
    /// The menu clamps its focus to 0 or more, so -1 matches no level and forces the first caption
    /// to be written.
    /// </summary>
    int _shownFocus = -1;
    bool _shownMoving;

    public void LeftButton() => menu?.LeftButton();
    public void RightButton() => menu?.RightButton();
    public void PlayButton() => menu?.PlayButton();
    public void CartsShopButton_Clicked() => menu?.CartsShopButton_Clicked();
    public void CreditsButton_Clicked() => menu?.CreditsButton_Clicked();
    public void OptionsButton_Clicked() => OptionsScreen.Open();
    public void CreditsCloseButton_Clicked() => menu?.CreditsCloseButton_Clicked();

    /// <summary>
    /// Writes labels only when the focus or the moving state has changed. Going right from focus 2
    /// gives two writes: at the press the focus is 3 and the velocity is not 0, so the new title
    /// shows without details; on arrival the velocity returns to 0 and the details fill in.
    /// </summary>
    protected override void LateUpdate()
    {
        if (menu is null || caption is null) return;
        bool moving = menu.Velocity != 0f;
        if (menu.FocusLevel == _shownFocus && moving == _shownMoving) return;
        _shownFocus = menu.FocusLevel;
        _shownMoving = moving;
        ShowCaption(menu.FocusLevel, moving);
    }

    void ShowCaption(int focus, bool moving)
    {
        var levels = LevelManager.Levels;
        // The index comes from the map's markers but is used on the level list, so a marker beyond
        // the list leaves the previous text standing.
        if (focus < 0 || focus >= levels.Count) return;
        // Returns at once when the lines exist; calling it here means the arrays below are filled
        // even if Start has not run yet.
        PrepareCaptions();
        SetLabel(_captionLabels, _captions![focus]);
        // Without a detail label the details and records were never filled in, so the method has
        // to stop before reading them.
        if (captionDetail is null) return;
        if (moving)
        {
            SetLabel(_detailLabels, "");
            SetLabel(_recordsLabels, "");
            return;
        }
        SetLabel(_recordsLabels, _records![focus]);
        SetLabel(_detailLabels, _details![focus]);
    }

    // Every level's lines, written once per visit: the save and the records do not change while the
    // map shows, and moving the focus then makes no strings.
    string[]? _captions, _details, _records;
    Text[] _captionLabels = [], _detailLabels = [], _recordsLabels = [];

    protected override void Start() => PrepareCaptions();

    void PrepareCaptions()
    {
        // A filled _captions array marks the work as done, which lets both Start and ShowCaption
        // call this.
        if (_captions is not null) return;
        var levels = LevelManager.Levels;
        _captions = new string[levels.Count];
        _details = new string[levels.Count];
        _records = new string[levels.Count];
        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            _captions[i] = (i + 1) + "  " + WorldName(level.World);
            if (captionDetail is null) continue;
            _records[i] = captionRecords is null ? "" : RecordsLine(RecordBook.Current.Get(level.SceneName));
            var data = SaveLoad.GetCurrentLevelData(level.SceneName);
            // Counts the flags that are set: true, false, true gives 2. A missing array counts as
            // 0. The wheels are shown against a fixed number per level, the hearts against the
            // length of the saved array, and the hearts part is left out when that array is
            // missing or empty.
            int wheels = 0, hearts = 0;
            if (data.GoldWheels is { } w) foreach (bool f in w) if (f) wheels++;
            if (data.Hearts is { } h) foreach (bool f in h) if (f) hearts++;
            _details[i] = "Golden wheels " + wheels + "/" + GoldWheelControl.NUM_WHEELS_PER_LEVEL
                + (data.Hearts is { Length: > 0 } ? "    Hearts " + hearts + "/" + data.Hearts.Length : "");
        }
        _captionLabels = Labels(caption);
        _detailLabels = Labels(captionDetail);
        _recordsLabels = Labels(captionRecords);
    }

    /// <summary>The map's line of a level's records, empty before its first try.</summary>
    public static string RecordsLine(LevelRecord r)
    {
        if (r.Attempts == 0) return "";
        // A best time, once there is one, replaces the progress. The cast drops the fraction, so
        // 99.7 reads as 99% and an unfinished run is not rounded up to 100%.
        string best = r.BestTime is { } t ? "Best time " + RunClock.Format(t) : "Best " + NumberText.Of((int)r.BestProgress) + "% of the way";
        return best + "    Tries " + NumberText.Of(r.Attempts) + "    Crashes " + NumberText.Of(r.Crashes);
    }

    /// <summary>A label and its outline copies, which carry the text too.</summary>
    static Text[] Labels(Text? main)
    {
        if (main is null) return [];
        var holder = main.transform.parent;
        // Takes the texts under the label's parent, inactive ones included. SetLabel writes one
        // value to them all, so a label needs a parent of its own: an unrelated text placed beside
        // it would be overwritten.
        return holder is null ? [main] : holder.GetComponentsInChildren<Text>(true);
    }

    static void SetLabel(Text[] labels, string value)
    {
        foreach (var t in labels) t.text = value;
    }

    /// <summary>
    /// A new World member needs a line here, or PrepareCaptions throws as soon as a level uses it.
    /// </summary>
    public static string WorldName(World world) => world switch
    {
        World.Cave => "The Cave",
        World.MushroomForest => "Mushroom Forest",
        World.Ruins => "The Ruins",
        World.RatNest => "Rat Nest",
        World.Lava => "Lava Fields",
        World.None => "",
        _ => throw new NotImplementedException("WorldName world not implemented " + world),
    };

    /// <summary>
    /// Handlers are passed by name with the root as target, so the methods named must stay on this
    /// component. The menu field is left unset, because the map is not part of this template.
    /// </summary>
    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate("MapInterface");
        var ui = root.AddComponent<MapInterface>();
        var rt = root.transform;

        var map = UiKit.CanvasObject("MapCanvas", MAP_ORDER);
        map.transform.SetParent(rt, false);
        var mt = map.transform;
        Arrow(mt, "LeftButton", false, root, nameof(LeftButton));
        Arrow(mt, "RightButton", true, root, nameof(RightButton));
        UiKit.Button(mt, "PlayButton", "Ride!", UiKit.Icon.Play, UiKit.Go, new Vector2(0f, 36f), new Vector2(300f, 112f),
            root, nameof(PlayButton), new Vector2(0.5f, 0f), 42);
        var carts = UiKit.Button(mt, "CartsShopButton", "Carts", UiKit.Icon.None, UiKit.Warm, new Vector2(-28f, 32f), new Vector2(190f, 88f),
            root, nameof(CartsShopButton_Clicked), new Vector2(1f, 0f), 34);
        // As a child of the carts button, pinned to its top right corner, the notice hides along
        // with it. It ignores the pointer, so a press on it still reaches the button.
        var notice = UiKit.Image(carts.transform, "NewCarts", NoticeSprite(), new Vector2(22f, 22f), new Vector2(54f, 54f), anchor: new Vector2(1f, 1f));
        notice.raycastTarget = false;
        UiKit.Button(mt, "CreditsButton", "Credits", UiKit.Icon.None, UiKit.Cool, new Vector2(28f, 32f), new Vector2(170f, 72f),
            root, nameof(CreditsButton_Clicked), new Vector2(0f, 0f), 28);
        UiKit.Button(mt, "OptionsButton", "Options", UiKit.Icon.None, UiKit.Cool, new Vector2(28f, 116f), new Vector2(170f, 72f),
            root, nameof(OptionsButton_Clicked), new Vector2(0f, 0f), 28);
        ui.caption = UiKit.Label(mt, "LevelCaption", "", 40, new Vector2(0f, -112f), new Vector2(700f, 56f), UiKit.Parchment, new Vector2(0.5f, 1f), 3f);
        ui.captionDetail = UiKit.Label(mt, "LevelDetail", "", 26, new Vector2(0f, -160f), new Vector2(700f, 40f), UiKit.Warm, new Vector2(0.5f, 1f), 2f);
        ui.captionRecords = UiKit.Label(mt, "LevelRecords", "", 24, new Vector2(0f, -198f), new Vector2(760f, 36f), UiKit.Parchment, new Vector2(0.5f, 1f), 2f);

        // The dim behind pop-ups (credits, the items-added show).
        var popupGo = GameObject.CreateTemplate("PopupUI");
        popupGo.transform.SetParent(rt, false);
        var popup = popupGo.AddComponent<PopupUI>();
        var popupCanvas = UiKit.CanvasObject("PopupCanvas", POPUP_ORDER);
        popupCanvas.transform.SetParent(popupGo.transform, false);
        var dim = UiKit.Cover(popupCanvas.transform, "MenuBackground", new Color(0.05f, 0.03f, 0.02f, 0.6f));
        dim.gameObject.SetActive(false);
        popup.mainCanvas = popupCanvas;
        popup.menuBackground = dim.gameObject;

        var credits = UiKit.CanvasObject("CreditsCanvas", CREDITS_ORDER);
        credits.transform.SetParent(rt, false);
        var panel = UiKit.Panel(credits.transform, "CreditsText", new Vector2(0f, 20f), new Vector2(720f, 440f));
        var text = UiBuild.Text(panel.transform, "Text", CREDITS, 30, new Vector2(0f, 10f), new Vector2(640f, 360f), TextAnchor.MiddleCenter, UiKit.Ink);
        text.raycastTarget = false;
        // The panel and its close button are siblings that both start hidden, so opening or
        // closing the credits has to switch the two of them.
        panel.gameObject.SetActive(false);
        var close = UiKit.Button(credits.transform, "CreditsCloseButton", "Close", UiKit.Icon.None, UiKit.Danger, new Vector2(0f, -230f), new Vector2(200f, 76f),
            root, nameof(CreditsCloseButton_Clicked), null, 30);
        close.gameObject.SetActive(false);

        // The counters sort over the shop's backdrop; the golden-wheel slots belong to a level's display, not the map's.
        var hud = UiKit.CanvasObject("HudCanvas", HUD_ORDER);
        hud.transform.SetParent(rt, false);
        var shopGo = UiKit.Element(hud.transform, "LifeAndShop", Vector2.Zero, Vector2.Zero);
        shopGo.StretchToParent();
        var shop = shopGo.gameObject.AddComponent<LifeAndShop>();
        var parts = LevelHud.Build(shopGo.transform);
        parts.wheels.gameObject.SetActive(false);
        shop.mainLivesDisplay = parts.lives;
        shop.mainCrystalsDisplay = parts.crystals;
        shop.lifeScreenCanvas = hud;
        // One below the counters' canvas, which keeps lives and crystals visible while the shop is
        // open.
        ShopScreen.Attach(shop, rt, HUD_ORDER - 1);
        return root;
    }

    /// <summary>
    /// The anchor picks the screen edge and the offset's sign points inward: -28 from the right
    /// edge, 28 from the left.
    /// </summary>
    static void Arrow(Transform parent, string name, bool right, GameObject target, string handler)
    {
        var b = UiKit.Button(parent, name, "", UiKit.Icon.None, UiKit.Warm, new Vector2(right ? -28f : 28f, -20f), new Vector2(116f, 116f),
            target, handler, new Vector2(right ? 1f : 0f, 0.5f));
        var face = b.transform.Find("Face")!;
        var img = UiKit.Image(face, "Arrow", ArrowSprite(right), new Vector2(0f, 3f), new Vector2(76f, 76f));
        img.raycastTarget = false;
    }

    static Sprite ArrowSprite(bool right)
    {
        var c = new SpriteCanvas(96, 96);
        // Mirrors x across the 96-wide canvas, so one set of points serves both arrows: the tip at
        // 84 lands on 12 for the left one. The smaller white triangle is drawn second, leaving the
        // ink as an outline.
        Vector2 P(float x, float y) => right ? new Vector2(x, y) : new Vector2(96f - x, y);
        c.Polygon(new[] { P(22, 10), P(84, 48), P(22, 86) }, UiKit.Ink);
        c.Polygon(new[] { P(30, 23), P(72, 48), P(30, 73) }, Color.White);
        return c.ToSprite(right ? "ArrowRight" : "ArrowLeft");
    }

    static Sprite NoticeSprite()
    {
        var c = new SpriteCanvas(64, 64);
        // Drawing order makes the rim: radius 26 over radius 30 leaves a ring of ink 4 wide. The
        // bar and the dot then go on top as an exclamation mark.
        c.Circle(new Vector2(32, 32), 30, UiKit.Ink);
        c.Circle(new Vector2(32, 32), 26, UiKit.Danger);
        c.RoundedRect(new Vector2(27, 26), new Vector2(37, 52), 4, Color.White);
        c.Circle(new Vector2(32, 16), 5.5f, Color.White);
        return c.ToSprite("NewCartsNotice");
    }
}
