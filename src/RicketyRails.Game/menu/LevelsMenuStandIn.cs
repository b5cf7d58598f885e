using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Stand-in for the level map until it is built: the scene "LevelsMenu" as a plain board with a
/// button per level (and the test level); Escape quits, as it does on the map. A scene made in
/// code wins over a scene file of the same name, so the map's own scene replaces this one by
/// removing its registration in <see cref="LevelContent"/>.
/// </summary>
public static class LevelsMenuStandIn
{
    public static void Register(ContentCatalog c) => c.AddScene(LevelManager.LEVELS_MENU, Build);

    static void Build(GameHost host)
    {
        LevelManager.RegisterSceneNames(host);
        var cam = new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.2f, 0.13f, 0.08f);

        var canvas = UiKit.CanvasObject("LevelsCanvas", 10);
        var menu = canvas.AddComponent<LevelsBoard>();
        var panel = UiKit.Panel(canvas.transform, "Board", new Vector2(0f, 0f), new Vector2(1160f, 640f));
        UiKit.Label(panel.transform, "Title", "Choose a level", 48, new Vector2(0f, 250f), new Vector2(800f, 70f), UiKit.Warm, null, 3f);
        var levels = LevelManager.Levels;
        for (int i = 0; i <= levels.Count; i++)
        {
            int col = i % 5, row = i / 5;
            var pos = new Vector2(-420f + col * 210f, 140f - row * 120f);
            string label = i < levels.Count ? levels[i].SceneName : LevelContent.LEVEL_CHECK;
            var b = UiKit.Button(panel.transform, "Level" + i, label, UiKit.Icon.None, i < levels.Count ? UiKit.Go : UiKit.Cool, pos, new Vector2(196f, 96f),
                null, null, null, label.Length > 12 ? 17 : 22);
            b.onClickAction.AddHandler(canvas, i < levels.Count ? "Level" + (i + 1) + "_Clicked" : nameof(LevelsBoard.LevelCheck_Clicked));
        }
        _ = menu;
        // Built as a template (the interface kit makes detached objects); its clone joins the scene.
        EngineObject.Instantiate(canvas);
    }
}

/// <summary>The stand-in map's buttons: each enters its level from the map (with the intro).</summary>
public sealed class LevelsBoard : Component
{
    protected override void Awake()
    {
        MainGameControl.ResumeGameMotion();
        Time.timeScale = 1f;
        AudioListener.pause = false;
    }

    protected override void Update()
    {
        if (Input.BackPressed) Application.Quit();
    }

    public void Level1_Clicked() => LevelManager.Instance.GoToLevel(1);
    public void Level2_Clicked() => LevelManager.Instance.GoToLevel(2);
    public void Level3_Clicked() => LevelManager.Instance.GoToLevel(3);
    public void Level4_Clicked() => LevelManager.Instance.GoToLevel(4);
    public void Level5_Clicked() => LevelManager.Instance.GoToLevel(5);
    public void Level6_Clicked() => LevelManager.Instance.GoToLevel(6);
    public void Level7_Clicked() => LevelManager.Instance.GoToLevel(7);
    public void Level8_Clicked() => LevelManager.Instance.GoToLevel(8);
    public void Level9_Clicked() => LevelManager.Instance.GoToLevel(9);
    public void Level10_Clicked() => LevelManager.Instance.GoToLevel(10);
    public void Level11_Clicked() => LevelManager.Instance.GoToLevel(11);
    public void Level12_Clicked() => LevelManager.Instance.GoToLevel(12);
    public void Level13_Clicked() => LevelManager.Instance.GoToLevel(13);

    public void LevelCheck_Clicked()
    {
        SaveLoad.SetMidPointReached(0);
        SceneManager.LoadScene(LevelContent.LEVEL_CHECK);
    }
}
