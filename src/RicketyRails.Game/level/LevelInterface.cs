/*
 * Builds a level's whole interface in code and hands the controller references to the parts it has
 * to show, hide or read. Build is the entry point: each helper creates objects under the given
 * root, binds button presses to methods by name, and stores the results on MainGameControl or on
 * the components that need them. The order of the helpers matters, because BuildHud sets
 * control.popupUI and control.lifeAndShop, which the tap area, the continue screen and the menu
 * focus then read. Most overlays start inactive and stay so until something activates them through
 * those references.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The interface of a level, wired to its controller: the HUD canvas (pause button, lives and
/// crystals counters, golden-wheel slots), tap to start, the continue screen, the menu background,
/// the pause menu and the fade. Canvases are laid out from the corners so any window shape works.
/// </summary>
public static class LevelInterface
{
    /// <summary>
    /// Sorting orders, where a higher canvas draws over a lower one. The shop takes HUD_ORDER - 1,
    /// which is 9, so it fits between the tap area at 8 and the HUD at 10; keep that slot free when
    /// changing these numbers.
    /// </summary>
    public const int MENU_BACKGROUND_ORDER = 5;
    public const int TAP_TO_START_ORDER = 8;
    public const int HUD_ORDER = 10;
    public const int POPUP_ORDER = 20;
    public const int PROMPT_ORDER = 25;
    public const int PAUSE_MENU_ORDER = 30;
    public const int FADE_ORDER = 40;

    public const string PROMPT_CANVAS = "PromptCanvas";

    /// <summary>
    /// Anchors as fractions of the parent: x runs from 0 at the left to 1 at the right, y from 0 at
    /// the bottom to 1 at the top. Offsets are added to them, so TopRight with (-18, -16) moves
    /// inward from the corner.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Top = new(0.5f, 1f);

    /// <summary>
    /// Needs control.records to be set already, since BuildRunHud copies that reference. Each call
    /// adds new objects and components and overwrites the controller's references.
    /// </summary>
    public static void Build(Transform root, MainGameControl control)
    {
        // Buttons find their handler by this object and a method name, so a handler must stay on a
        // component of the controller's own object.
        var target = control.gameObject;
        BuildHud(root, control, target);
        BuildTapToStart(root, control, target);
        var background = UiKit.CanvasObject("MenuBackground", MENU_BACKGROUND_ORDER, active: false);
        background.transform.SetParent(root, false);
        UiKit.Cover(background.transform, "Dim", new Color(0.05f, 0.03f, 0.02f, 0.55f));
        BuildContinueScreen(root, control, target, background);
        BuildPauseMenu(root, control, target);
        // Where the finish puts the one-time rating prompt.
        UiKit.CanvasObject(PROMPT_CANVAS, PROMPT_ORDER).transform.SetParent(root, false);

        var fadeCanvas = UiKit.CanvasObject("Fade", FADE_ORDER);
        fadeCanvas.transform.SetParent(root, false);
        var fade = UiKit.Cover(fadeCanvas.transform, "BlackScreenFade", Color.Black);
        // The image covers the whole screen on the topmost canvas, so it must not take presses
        // meant for the buttons below it.
        fade.raycastTarget = false;
        fade.gameObject.SetActive(false);
        control.blackScreenFade = fade;
    }

    static void BuildHud(Transform root, MainGameControl control, GameObject target)
    {
        var hud = UiKit.CanvasObject("HudCanvas", HUD_ORDER);
        hud.transform.SetParent(root, false);
        var popupUI = GameObject.CreateTemplate("PopupUI");
        popupUI.transform.SetParent(root, false);
        var popup = popupUI.AddComponent<PopupUI>();
        popup.mainCanvas = hud;
        control.popupUI = popup;

        var pause = UiKit.Button(hud.transform, "PauseButton", "", UiKit.Icon.Pause, UiKit.Cool, new Vector2(-18f, -16f), new Vector2(92f, 92f),
            target, nameof(MainGameControl.PauseMenu), TopRight);
        pause.gameObject.SetActive(false);
        control.newPauseButton = pause.gameObject;

        // The counters and wheel slots are built onto this object as each level loads (see LevelSetupExpander).
        var shop = UiKit.Element(hud.transform, "LifeAndShop", Vector2.Zero, Vector2.Zero);
        // Created with zero size, then stretched, so that children anchored to its corners follow
        // the HUD's corners.
        shop.StretchToParent();
        control.lifeAndShop = shop.gameObject.AddComponent<LifeAndShop>();
        // The shop screen sorts just under the HUD, so the counters stay bright over its backdrop.
        control.lifeAndShop.lifeScreenCanvas = hud;
        ShopScreen.Attach(control.lifeAndShop, root, HUD_ORDER - 1);
        BuildRunHud(hud.transform, control);
    }

    static readonly Vector2 Bottom = new(0.5f, 0f);

    static void BuildRunHud(Transform hud, MainGameControl control)
    {
        var runHud = hud.gameObject.AddComponent<RunHud>();
        runHud.records = control.records;
        runHud.timer = UiKit.Label(hud, "RunTimer", "0.0 s", 34, new Vector2(0f, 24f), new Vector2(240f, 48f), UiKit.Parchment, Bottom, 2.5f);
        var note = UiKit.Label(hud, "PracticeNote", "Practice - no lives spent, nothing saved", 26, new Vector2(0f, 72f), new Vector2(720f, 40f), UiKit.Warm, Bottom, 2f);
        // The text's parent is what gets switched, so everything the label draws under that parent
        // hides with it.
        runHud.practiceNote = note.transform.parent!.gameObject;
        runHud.practiceNote.SetActive(false);
    }

    static void BuildTapToStart(Transform root, MainGameControl control, GameObject target)
    {
        // Under the HUD, so the pause button still takes its presses while the game waits.
        var tap = UiKit.CanvasObject("TapToStart", TAP_TO_START_ORDER);
        tap.transform.SetParent(root, false);
        var area = UiKit.Cover(tap.transform, "Button", Color.Clear);
        var button = area.gameObject.AddComponent<Button>();
        // The press area fills the screen, so any visible pressed colour would tint the whole view
        // on each tap.
        button.pressedColor = Color.Clear;
        button.onClick.AddHandler(target, nameof(MainGameControl.TapToStartButton_Clicked));
        var startKeys = area.gameObject.AddComponent<TapToStartKeys>();
        startKeys.button = button;
        startKeys.shop = control.lifeAndShop;
        // Only the area is switched off, and its canvas stays active. Activating tapToStartButton
        // is therefore enough to bring back both the press area and the keys prompt inside it.
        area.gameObject.SetActive(false);
        control.tapToStartButton = area.gameObject;
        // The bound keys, named as the player set them.
        var keys = UiKit.Label(area.transform, "KeysPrompt", "", 26, new Vector2(0f, 80f), new Vector2(900f, 40f), Color.White, null, 2f);
        keys.transform.parent!.gameObject.AddComponent<BindingPrompt>();
        // This label hangs from the canvas and not from the area, so activating tapToStartButton
        // does not show it.
        var text = UiKit.Label(tap.transform, "ButtonText", "Tap to start", 64, new Vector2(0f, 150f), new Vector2(700f, 100f), UiKit.Warm, null, 4f);
        text.transform.parent!.gameObject.SetActive(false);
    }

    static void BuildContinueScreen(Transform root, MainGameControl control, GameObject target, GameObject background)
    {
        // The popup object made in BuildHud becomes the continue screen's canvas here, so BuildHud
        // must have run first.
        var popupObject = control.popupUI!.gameObject;
        var canvas = popupObject.AddComponent<RectTransform>();
        _ = canvas;
        var c = popupObject.AddComponent<Canvas>();
        c.sortingOrder = POPUP_ORDER;
        popupObject.SetActive(false);
        control.popupUI.menuBackground = background;

        var panel = UiKit.Panel(popupObject.transform, "ContinuePanel", new Vector2(0f, 30f), new Vector2(620f, 330f));
        UiKit.Label(panel.transform, "Title", "Oops! Keep going?", 46, new Vector2(0f, 70f), new Vector2(560f, 70f), UiKit.Warm, null, 3f);
        UiKit.Label(panel.transform, "Hint", "Continue from the last checkpoint for one heart", 22, new Vector2(0f, 16f), new Vector2(560f, 40f), UiKit.Ink, null, 0f);

        // The three buttons span -255 to -145, -125 to -15 and 5 to 255, which leaves gaps of 20
        // and centres the group on the panel. Changing one width means moving its neighbours.
        control.homeButton = Hidden(UiKit.Button(panel.transform, "HomeButton", "", UiKit.Icon.Map, UiKit.Cool, new Vector2(-200f, -80f), new Vector2(110f, 100f),
            target, nameof(MainGameControl.LevelsMenuButton_Clicked)));
        control.restartButton = Hidden(UiKit.Button(panel.transform, "RestartButton", "", UiKit.Icon.Restart, UiKit.Warm, new Vector2(-70f, -80f), new Vector2(110f, 100f),
            target, nameof(MainGameControl.RestartButton_Clicked)));
        control.getHeartsButton = Hidden(UiKit.Button(panel.transform, "ContinueButton", "Continue", UiKit.Icon.Heart, UiKit.Go, new Vector2(130f, -80f), new Vector2(250f, 100f),
            target, nameof(MainGameControl.ContinueButton_Clicked), null, 32));
        var focus = Focus(popupObject, panel.transform, control);
        // All three share row 0 because they stand side by side.
        focus.Add(control.homeButton, 0);
        focus.Add(control.restartButton, 0);
        focus.Add(control.getHeartsButton, 0);
    }

    /// <summary>Keyboard and pad focus for a panel's buttons, with its ring drawn over the panel.</summary>
    static MenuFocus Focus(GameObject owner, Transform panel, MainGameControl control)
    {
        // Callers create the panel's buttons first, so the ring becomes a later child than the
        // buttons it marks.
        var focus = owner.AddComponent<MenuFocus>();
        focus.shop = control.lifeAndShop;
        var ring = UiKit.Image(panel, "Focus", ShopArt.Load(ShopArt.FOCUS), Vector2.Zero, new Vector2(100f, 100f));
        // The ring lies over the focused button and would otherwise catch its clicks.
        ring.raycastTarget = false;
        ring.gameObject.SetActive(false);
        focus.focusRing = ring.rectTransform;
        return focus;
    }

    static AnimatedButton Hidden(AnimatedButton b)
    {
        // Returns the same button, so creating, hiding and assigning it fit in one expression.
        b.gameObject.SetActive(false);
        return b;
    }

    static void BuildPauseMenu(Transform root, MainGameControl control, GameObject target)
    {
        var menu = UiKit.CanvasObject("PauseMenu", PAUSE_MENU_ORDER, active: false);
        menu.transform.SetParent(root, false);
        // The pause menu has its own dim layer at order 30, which also darkens the HUD; the shared
        // menu background at order 5 lies beneath it.
        UiKit.Cover(menu.transform, "Dim", new Color(0.05f, 0.03f, 0.02f, 0.5f));
        var panel = UiKit.Panel(menu.transform, "PausePanel", Vector2.Zero, new Vector2(460f, 700f));
        UiKit.Label(panel.transform, "Title", "Paused", 56, new Vector2(0f, 295f), new Vector2(400f, 70f), UiKit.Warm, null, 3f);
        // Takes the bands between the title and Resume and between Restart and Map, so moving
        // those buttons can make them overlap its controls.
        var (previous, next, practice) = BuildPauseRecords(panel.transform, control);
        var resume = UiKit.Button(panel.transform, "ResumeButton", "Resume", UiKit.Icon.Play, UiKit.Go, new Vector2(0f, 125f), new Vector2(320f, 78f),
            target, nameof(MainGameControl.ResumeFromPauseMenu));
        var restart = UiKit.Button(panel.transform, "RestartButton", "Restart", UiKit.Icon.Restart, UiKit.Warm, new Vector2(0f, 40f), new Vector2(320f, 78f),
            target, nameof(MainGameControl.RestartButton_Clicked));
        var map = UiKit.Button(panel.transform, "MapButton", "Map", UiKit.Icon.Map, UiKit.Cool, new Vector2(0f, -190f), new Vector2(320f, 78f),
            target, nameof(MainGameControl.LevelsMenuButton_Clicked));
        var options = UiKit.Button(panel.transform, "OptionsButton", "Options", UiKit.Icon.None, UiKit.Cool, new Vector2(0f, -275f), new Vector2(320f, 78f),
            target, nameof(MainGameControl.OptionsButton_Clicked));
        control.pauseMenuGui = menu;
        var focus = Focus(menu, panel.transform, control);
        // Rows run from top to bottom: Resume 0, Restart 1, the two practice arrows 2, Practice 3,
        // Map 4, Options 5. The first arrow is added without raising the counter, which is what
        // puts both arrows on one row.
        int row = 0;
        foreach (var b in new[] { resume, restart }) focus.Add(b, row++);
        focus.Add(previous, row);
        focus.Add(next, row++);
        foreach (var b in new[] { practice, map, options }) focus.Add(b, row++);
    }

    /// <summary>This run's progress bar with the best marked, and practice from a checkpoint reached.</summary>
    static (AnimatedButton previous, AnimatedButton next, AnimatedButton practice) BuildPauseRecords(Transform panel, MainGameControl control)
    {
        var records = panel.gameObject.AddComponent<PauseRecords>();
        records.control = control;
        // The three practice buttons call PauseRecords by method name, so their target is the
        // panel that carries it and not the controller.
        var go = panel.gameObject;
        records.summary = UiKit.Label(panel, "RunSummary", "", 22, new Vector2(0f, 240f), new Vector2(420f, 34f), UiKit.Ink, null, 0f);
        var bar = UiKit.Image(panel, "ProgressBar", null, new Vector2(0f, 205f), new Vector2(PauseRecords.BAR_WIDTH, 20f), UiKit.DarkWood);
        bar.raycastTarget = false;
        // Starts with zero width, so the bar looks empty until records.fill is resized. The anchor
        // (0, 0.5) ties it to the middle of the bar's left edge.
        var fill = UiKit.Image(bar.transform, "Fill", null, new Vector2(0f, 0f), new Vector2(0f, 14f), UiKit.Go, new Vector2(0f, 0.5f));
        fill.raycastTarget = false;
        records.fill = fill.rectTransform;
        // At 32 high on a bar of 20, the mark stands out 6 above and 6 below, so it stays visible
        // over the fill.
        var mark = UiKit.Image(bar.transform, "BestMark", null, new Vector2(0f, 0f), new Vector2(6f, 32f), UiKit.Danger);
        mark.raycastTarget = false;
        records.bestMark = mark.rectTransform;
        records.practiceLabel = UiKit.Label(panel, "PracticeFrom", "", 22, new Vector2(0f, -35f), new Vector2(260f, 40f), UiKit.Ink, null, 0f);
        // The arrows sit at 165 either side of a label 260 wide, which leaves 7 between each arrow
        // and the label's box.
        var previous = UiKit.Button(panel, "PracticePrevious", "<", UiKit.Icon.None, UiKit.Cool, new Vector2(-165f, -35f), new Vector2(56f, 44f), go, nameof(PauseRecords.Previous), null, 26);
        var next = UiKit.Button(panel, "PracticeNext", ">", UiKit.Icon.None, UiKit.Cool, new Vector2(165f, -35f), new Vector2(56f, 44f), go, nameof(PauseRecords.Next), null, 26);
        var practice = UiKit.Button(panel, "PracticeButton", "Practice", UiKit.Icon.Restart, UiKit.Warm, new Vector2(0f, -100f), new Vector2(320f, 70f), go, nameof(PauseRecords.Go));
        return (previous, next, practice);
    }
}
