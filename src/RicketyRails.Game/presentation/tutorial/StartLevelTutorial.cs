using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The help panel at a level's start: it opens sideways from a vertical line while the cart waits
/// and closes at the tap to start. Where there is a mouse it shows the desktop's controls.
/// </summary>
public class StartLevelTutorial : Component, IPreparesAhead
{
    public Image? mainImage;
    public Text? textMain;
    public Text? textHighlighted;
    public float showDuration = 0.3f;
    public float hideDuration = 0.2f;

    /// <summary>The texts for a mouse and keyboard; the scene's own texts stay where these are empty.</summary>
    public string desktopTextMain = "";
    public string desktopTextHighlighted = "";

    float _openScaleX = float.NaN;
    // The close's completion, made with the level so the tap to start allocates none.
    Action? _finishedHide;

    void IPreparesAhead.PrepareAhead() => _finishedHide = FinishedHide;

    public virtual bool ShouldPlayTutorial() => true;

    protected override void Awake() => UseControlsOfPlatform();

    /// <summary>Puts the desktop texts in place when the platform has a mouse (touch platforms keep the scene's).</summary>
    public void UseControlsOfPlatform()
    {
        if (Application.isMobilePlatform) return;
        if (textMain is not null && desktopTextMain.Length > 0) textMain.text = desktopTextMain;
        if (textHighlighted is not null && desktopTextHighlighted.Length > 0) textHighlighted.text = desktopTextHighlighted;
        // The panel names the keys the player bound, on its key caps and in its texts.
        foreach (var t in GetComponentsInChildren<Text>(true)) t.text = BindingPrompt.NameBoundKeys(t.text);
    }

    public void Show()
    {
        gameObject.SetActive(true);
        // Shown again after a hide: the texts come back with the panel.
        if (textMain is not null) textMain.enabled = true;
        if (textHighlighted is not null) textHighlighted.enabled = true;
        if (mainImage is null) return;
        var t = mainImage.transform;
        Tween.KillAll(t);
        if (float.IsNaN(_openScaleX)) _openScaleX = t.localScale.X;
        t.localScale = new Vector3(0f, t.localScale.Y, t.localScale.Z);
        t.TweenScaleX(_openScaleX, showDuration);
    }

    public void Hide()
    {
        if (textMain is not null) textMain.enabled = false;
        if (textHighlighted is not null) textHighlighted.enabled = false;
        if (mainImage is null)
        {
            FinishedHide();
            return;
        }
        var t = mainImage.transform;
        Tween.KillAll(t);
        t.TweenScaleX(0f, hideDuration).OnComplete(_finishedHide ?? FinishedHide);
    }

    public void FinishedHide() => gameObject.SetActive(false);
}

/// <summary>The mushroom forest's panel: shown until its level has been completed once.</summary>
public class MushroomForest1Tutorial : StartLevelTutorial
{
    public override bool ShouldPlayTutorial() => !LevelManager.Instance.IsLevelCompleted(SceneManager.GetActiveScene().name);
}
