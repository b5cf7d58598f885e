using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Shown in place of a level that cannot load: what is wrong, and a way back to the map (the button or Escape).</summary>
public static class ErrorScene
{
    public static List<GameObject> Build(string levelName, string message)
    {
        var camGo = GameObject.CreateTemplate("Main Camera");
        camGo.tag = Camera.MAIN_CAMERA_TAG;
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.12f, 0.08f, 0.06f);

        var canvas = UiKit.CanvasObject("ErrorCanvas", 10);
        var back = canvas.AddComponent<LevelErrorScreen>();
        back.message = message;
        var panel = UiKit.Panel(canvas.transform, "ErrorPanel", new Vector2(0f, 20f), new Vector2(960f, 480f));
        UiKit.Label(panel.transform, "Title", "This level could not be loaded", 40, new Vector2(0f, 165f), new Vector2(880f, 60f), UiKit.Danger, null, 3f);
        UiKit.Label(panel.transform, "Level", levelName, 30, new Vector2(0f, 112f), new Vector2(880f, 40f), UiKit.Ink, null, 0f);
        var text = UiKit.Label(panel.transform, "Message", message, 20, new Vector2(0f, 10f), new Vector2(860f, 150f), UiKit.Ink, null, 0f);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        UiKit.Button(panel.transform, "MapButton", "Back to the map", UiKit.Icon.Map, UiKit.Cool, new Vector2(0f, -150f), new Vector2(400f, 96f),
            canvas, nameof(LevelErrorScreen.Map_Clicked));
        return new List<GameObject> { camGo, canvas };
    }
}

/// <summary>The error scene's controls.</summary>
public sealed class LevelErrorScreen : Component
{
    public string message = "";

    protected override void Awake()
    {
        // A level left paused (its pause menu) must not leave the next scene frozen.
        MainGameControl.ResumeGameMotion();
        Time.timeScale = 1f;
        AudioListener.pause = false;
    }

    protected override void Update()
    {
        if (Input.BackPressed) Map_Clicked();
    }

    public void Map_Clicked() => SceneManager.LoadScene(LevelManager.LEVELS_MENU);
}
