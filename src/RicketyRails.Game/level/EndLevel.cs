using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The level's end: slides the black screen over the view and loads the level map.</summary>
public class EndLevel : Component
{
    // Made once: each of the cart's colliders crossing the end starts the slide.
    Action? _goToLevelsMenu;

    protected override void Awake() => _goToLevelsMenu = GoToLevelsMenu;

    protected override void OnTriggerEnter(Collider other)
    {
        if (CoasterCar.GetPlayerFromCollider(other) is null) return;
        GameObject.FindWithTag(Constants.MAIN_GAME_CONTROL_TAG)?.GetComponent<MainGameControl>()?.HideGameUI();
        var black = GameObject.FindWithTag("BlackScreenEnd");
        if (black is null)
        {
            GoToLevelsMenu();
            return;
        }
        var r = black.GetComponent<Renderer>();
        if (r is not null) r.enabled = true;
        black.transform.TweenMoveBy(new Vector3(0f, 5.0f, 0f), 0.5f).SetEase(Ease.Linear).OnComplete(_goToLevelsMenu ??= GoToLevelsMenu);
    }

    public void GoToLevelsMenu() => SceneManager.LoadScene(LevelManager.LEVELS_MENU);
}
