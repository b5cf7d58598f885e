/*
 * Base components for the shop's buttons, popups and quantity counters, together with the table
 * that numbers the levels. An animated button remembers its resting scale and its running tween,
 * and each new animation first kills that tween and restores that scale. Quantity displays get
 * their number through GetSavedQuantity, which the lives and crystals displays answer from
 * SaveLoad. LevelManager turns the saved scene name into a level number by looking it up in its
 * table.
 */
using System.Collections;
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

// LOCAL ONLY: replaced by the owners' classes when they land.

public class AnimatedButton : Component
{
    public const float PUNCH_SCALE_BY = 0.15f;
    public const float PUNCH_SCALE_DURATION = 0.5f;
    public const int PUNCH_SCALE_VIBRATO = 8;
    public AnimationPlayer? animationComponent;
    public GameObject? parentGameObject;
    public UiEvent onClickAction = new();
    public AudioClip? onClickAudio;
    public AudioClip? onShowAudio;
    public AudioSource? audioSource;
    /// <summary>
    /// Subclasses store their scale tweens here too, because ResetMainScaleAndTween can stop only
    /// the tween this field holds.
    /// </summary>
    protected Tween _tweener;
    Vector3? _originalScale;
    protected override void Awake() { _originalScale ??= transform.localScale; }
    /// <summary>
    /// Captured on first use, in Awake or earlier. It has to happen before a tween touches the
    /// transform, or a half-animated scale would be kept as the resting size.
    /// </summary>
    protected Vector3 OriginalScale => _originalScale ??= transform.localScale;
    public void OnPointerClick() { if (onClickAudio is not null) audioSource?.PlayOneShot(onClickAudio); onClickAction.Invoke(); }
    public void ClearOnClickAction() => onClickAction.RemoveAllListeners();
    /// <summary>
    /// The tween is killed before the scale is restored, since stopping it part-way can leave the
    /// transform at an in-between size.
    /// </summary>
    protected void ResetMainScaleAndTween() { _tweener.Kill(); transform.localScale = OriginalScale; }
    /// <summary>
    /// Reports failure as false instead of throwing, so a caller showing several buttons can carry
    /// on.
    /// </summary>
    public bool ShowAndPunchScale()
    {
        try
        {
            ResetMainScaleAndTween();
            (parentGameObject ?? gameObject).SetActive(true);
            // The punch is relative to the resting scale: a button at scale 2 punches by 0.3.
            // Because of the reset above, repeated calls do not build on each other.
            _tweener = transform.TweenPunchScale(transform.localScale * PUNCH_SCALE_BY, PUNCH_SCALE_DURATION, PUNCH_SCALE_VIBRATO, 1f).SetUnscaled();
            return true;
        }
        catch (Exception) { return false; }
    }
    public void Hide() => (parentGameObject ?? gameObject).SetActive(false);
}

public class ClickableButton : Component
{
    public Button? button;
    public AudioClip? _onShowAudio;
    public AudioSource? audioSource;
    public bool ShowAndPunchScale()
    {
        try
        {
            if (IsDestroyed) return false;
            gameObject.SetActive(true);
            transform.TweenPunchScale(transform.localScale * 0.05f, 0.5f, 8, 1f).SetUnscaled();
            return true;
        }
        catch (Exception) { return false; }
    }
    public void Hide() => gameObject.SetActive(true);
}

public class PopupUI : Component
{
    public Canvas? mainCanvas;
    public GameObject? menuBackground;
}

public abstract class ItemDisplay : Component
{
    public Image? mainQuantityImage;
    public Button? openShopButton;
    public Image? addImage;
    public void Show() => gameObject.SetActive(true);
    public void Hide() => gameObject.SetActive(false);
    /// <summary>
    /// Gives the zero vector when no image is assigned.
    /// </summary>
    public Vector3 GetImageRectPos() => mainQuantityImage?.rectTransform.position ?? default;
    public void EnableShopButton() { if (openShopButton is not null) openShopButton.enabled = true; if (addImage is not null) addImage.enabled = true; }
    public void DisableShopButton() { if (openShopButton is not null) openShopButton.enabled = false; if (addImage is not null) addImage.enabled = false; }
    /// <summary>
    /// Adds a listener and leaves earlier ones in place; with no button assigned the callback is
    /// dropped.
    /// </summary>
    public void SetButtonEvent(Action callback) => openShopButton?.onClick.AddListener(callback);
}

public abstract class QuantityItemDisplay : ItemDisplay
{
    public Text? quantityText;
    public abstract int GetSavedQuantity();
    /// <summary>
    /// The invariant culture keeps the digits and sign the same whatever the machine's language.
    /// </summary>
    public void SetQuantity(int numItems, bool animate) { if (quantityText is not null) quantityText.text = numItems.ToString(System.Globalization.CultureInfo.InvariantCulture); }
    /// <summary>
    /// A coroutine: after two seconds the counter is rewritten from the saved quantity, so the save
    /// must hold the new total by then.
    /// </summary>
    public IEnumerator ShowItemsAdded(int numItemsAdded, Canvas? lifeScreenCanvas, ParticleSystem? boughtItemParticles, AudioSource? audioSource,
        AudioClip? extraItemsShownAudio, AudioClip? itemSlideToCornerAudio, AudioClip? livesAddedAudio)
    {
        yield return new WaitForSeconds(2f);
        SetQuantity(GetSavedQuantity(), true);
    }
}

public class LivesDisplay : QuantityItemDisplay
{
    public override int GetSavedQuantity() => SaveLoad.GetNumLives();
}

public class CrystalsDisplay : QuantityItemDisplay
{
    public override int GetSavedQuantity() => SaveLoad.GetNumCrystals();
}

public sealed record Level(int LevelNumber, string SceneName);

public sealed class LevelManager
{
    public static LevelManager Instance => GameHost.Require().Singleton(static () => new LevelManager());
    /// <summary>
    /// Numbers follow the array order from 1: Cave1 is 1, MushroomForest1 is 4, Ruins1 is 6 and
    /// Lava2 is 13. Inserting a name shifts every later number, and a repeated name makes
    /// ToDictionary throw.
    /// </summary>
    public Dictionary<string, Level> LevelsByName { get; } = new[] { "Cave1", "Cave2", "Cave3", "MushroomForest1", "MushroomForest2", "Ruins1", "Ruins2", "Ruins3", "RatNest1", "RatNest2", "RatNest3", "Lava1", "Lava2" }
        .Select((n, i) => new Level(i + 1, n)).ToDictionary(l => l.SceneName);
    /// <summary>
    /// A saved name of "Ruins2" gives 7; no saved name, or one missing from the table, gives 0.
    /// </summary>
    public int GetHighestCompletedLevelNumber() => SaveLoad.GetHighestLevelName() is { } n && LevelsByName.TryGetValue(n, out var l) ? l.LevelNumber : 0;
}
