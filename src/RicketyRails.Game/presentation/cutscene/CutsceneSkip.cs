using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Lets the player skip the cut-scene: a click, Return, Escape or the pad's A or B goes straight to the first level.
/// The hint saying so appears after <see cref="hintDelay"/> seconds, so the opening is not cluttered.
/// </summary>
public class CutsceneSkip : Component
{
    public GameObject? hint;
    public float hintDelay = 1f;

    float _time;
    bool _skipped;

    protected override void Start() => hint?.SetActive(false);

    protected override void Update()
    {
        _time += Time.unscaledDeltaTime;
        if (hint is not null && !hint.activeSelf && _time >= hintDelay) hint.SetActive(true);
        if (_skipped) return;
        // Escape and Return always skip; so do the player's own back and jump inputs (a pad's B or A, a rebound key).
        if (Input.GetMouseButtonDown(0) || Input.GetKeyDown("return") || Input.GetKeyDown("escape") || Input.BackPressed
            || Input.GetActionDown(InputBindings.JUMP) || TouchBegan()) Skip();
    }

    static bool TouchBegan()
    {
        // By index: enumerating the list through its interface would allocate every frame.
        for (int i = 0; i < Input.touchCount; i++) if (Input.GetTouch(i).phase == TouchPhase.Began) return true;
        return false;
    }

    public void Skip()
    {
        if (_skipped) return;
        _skipped = true;
        Log.Info("CutsceneSkip - skipped to " + LevelManager.Instance.FirstLevelSceneName);
        LevelManager.Instance.GoToFirstLevel();
    }
}
