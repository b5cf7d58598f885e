using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Return or the pad's A goes on from the level-clear sign, as a tap on the sign does. The sign
/// must have been up a moment first, so a jump pressed just as the cart crosses the line does not
/// skip it unseen; and a key that closes the pause menu over it is the menu's, not the sign's.
/// </summary>
public sealed class LevelClearKeys : Component
{
    public const float DELAY = 0.5f;

    float _shownAt;

    protected override void OnEnable() => _shownAt = Time.timeSinceLevelLoad;

    protected override void Update()
    {
        if (MainGameControl.Paused || !Input.MenuConfirm || Time.timeSinceLevelLoad - _shownAt < DELAY) return;
        gameObject.SetActive(false);
        GameObject.Find("ReachFinish")?.GetComponent<ReachFinish>()?.Continue();
    }
}
