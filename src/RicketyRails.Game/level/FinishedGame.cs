using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The end-of-game picture: fades in, then returns to the level map.</summary>
public class FinishedGame : Component
{
    public const float FADE_IN_TIME = 4.0f;

    protected override void Start()
    {
        foreach (var r in GetComponentsInChildren<Renderer>())
        {
            var m = r.material;
            if (m is null) continue;
            float alpha = m.color.a;
            m.color = new Color(m.color.r, m.color.g, m.color.b, 0f);
            m.TweenAlpha(alpha, FADE_IN_TIME);
        }
        // Timed on its own, so a picture without renderers still returns to the map.
        Invoke(nameof(FadeCamera), FADE_IN_TIME);
    }

    public void FadeCamera() => SceneManager.LoadScene(LevelManager.LEVELS_MENU);

    public void End() => SceneManager.LoadScene(LevelManager.LEVELS_MENU);
}
