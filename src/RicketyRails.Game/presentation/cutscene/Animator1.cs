using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Drives the end of the cut-scene from the brake point on. Disabled in the scene until the cart
/// brakes; then it plays its own animation, whose events call the methods below by name.
/// </summary>
public class Animator1 : Component
{
    public const string COASTER_CAR_FALL = "CoasterCarFall";

    public CoasterCarCutscene? mineCart;
    public Cutscene? cutscene;
    public AnimationPlayer[] animationObjects = Array.Empty<AnimationPlayer>();
    public Transform? cameraATransform;
    public GameObject? screamsAudio;

    protected override void Start()
    {
        var player = GetComponent<AnimationPlayer>();
        if (player is null) Log.Error("Animator1 - '" + gameObject.name + "' has no animation to play");
        else player.Play();
    }

    public void ChangeToCameraA() => cutscene?.ChangeCamera(cameraATransform, null);

    public void MineCartFall()
    {
        cutscene?.ChangeCamera(cameraATransform, null);
        if (mineCart is not null)
        {
            mineCart.enabled = false;
            mineCart._running = false;
            mineCart.GetComponent<AnimationPlayer>()?.Play(COASTER_CAR_FALL);
            // The riders fling up their arms as the floor goes.
            mineCart.playerCart?.Jump();
        }
        foreach (var a in animationObjects) a?.Play();
    }

    public void PlayFallAudio() => cutscene?.PlayFallAudio();

    public void PlayScreamsAudio()
    {
        if (mineCart is not null) Cutscene.PlayAttached(screamsAudio, mineCart.transform.position, mineCart.transform);
    }

    public void LookAround() => mineCart?.LookAround();

    public void FadeOut() => cutscene?.FadeOut();

    public void EndScene() => SceneManager.LoadScene(LevelManager.Instance.FirstLevelSceneName);
}
