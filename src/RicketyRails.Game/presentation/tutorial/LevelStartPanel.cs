using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Puts a level's help panel (a <see cref="StartLevelTutorial"/> template) on the prompt canvas and
/// hands it to the level start and the controller, so the cart waits at the start while it shows.
/// A panel that says it should not play (its level already completed) is left out altogether.
/// <code>{ "name": "Help", "components": [ { "type": "LevelStartPanel", "template": "Front/MushroomForest1Tutorial" } ] }</code>
/// </summary>
public sealed class LevelStartPanel : Component
{
    public string template = "";

    protected override void Awake()
    {
        var prefab = Resources.Load<GameObject>(template);
        if (prefab is null)
        {
            Log.Error($"LevelStartPanel: no template '{template}'");
            return;
        }
        var control = GameObject.FindWithTag(Constants.MAIN_GAME_CONTROL_TAG)?.GetComponent<MainGameControl>();
        var start = GameObject.FindObjectOfType<StartLevel>();
        var canvas = GameObject.Find(LevelInterface.PROMPT_CANVAS);
        if (control is null || start is null || canvas is null)
        {
            Log.Error("LevelStartPanel: the level template has no controller, start or prompt canvas");
            return;
        }
        var panel = EngineObject.Instantiate(prefab, canvas.transform).GetComponent<StartLevelTutorial>();
        if (panel is null)
        {
            Log.Error($"LevelStartPanel: '{template}' has no StartLevelTutorial");
            return;
        }
        panel.gameObject.SetActive(false);
        if (!panel.ShouldPlayTutorial()) return;
        start.startLevelTutorial = panel;
        control.startLevelTutorial = panel;
    }
}
