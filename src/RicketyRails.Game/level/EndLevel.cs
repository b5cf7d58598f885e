using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The level's end: slides the black screen over the view and loads the level map.</summary>
public class EndLevel : Component
{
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
        black.transform.TweenMoveBy(new Vector3(0f, 5.0f, 0f), 0.5f).SetEase(Ease.Linear).OnComplete(GoToLevelsMenu);
    }

    public void GoToLevelsMenu() => SceneManager.LoadScene(LevelManager.LEVELS_MENU);
}
