using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The cut-scene's camera: fades the scene in, keeps its eye on its target, plays its own moves and fades to black.</summary>
public class CutsceneCamera : Component
{
    public Transform? target;
    public Image? fadeImage;
    public AnimationPlayer? animation;
    public float fadeInDuration = 1f;
    public float fadeOutDuration = 1f;

    protected override void Start()
    {
        Screen.sleepTimeout = Screen.NeverSleep;
        fadeImage?.TweenAlpha(0f, fadeInDuration);
    }

    protected override void Update()
    {
        if (target is not null) transform.LookAt(target.position);
    }

    public void PlayAnimation(string animationName) => animation?.Play(animationName);

    public void StopAnimation() => animation?.Stop();

    public void FadeOut()
    {
        if (fadeImage is null) return;
        fadeImage.color = new Color(0f, 0f, 0f, 0f);
        fadeImage.TweenAlpha(1f, fadeOutDuration);
    }
}
