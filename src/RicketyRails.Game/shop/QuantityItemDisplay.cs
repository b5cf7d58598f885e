using System.Collections;
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// A counter with its number: sets it (with a short punch), and runs the items-added presentation
/// after a purchase: a panel with the number added opens, small images fly one after another from it
/// towards the icon while the number counts up, faster and faster for large amounts.
/// </summary>
public abstract class QuantityItemDisplay : ItemDisplay
{
    public const float INITIAL_TIME_BETWEEN_ITEM_SLIDES = 0.1f;
    public const float FASTEST_TIME_BETWEEN_ITEM_SLIDES = 0.03f;
    public const float TIME_TO_REACH_FASTEST_TIME_BETWEEN_SLIDES = 3.0f;
    public const float WAIT_BEFORE_SLIDE = 2.0f;
    public const float WAIT_AFTER_SLIDE = 2.0f;
    public const float SLOWEST_SLIDE_TIME = 0.35f;
    public const float FASTEST_SLIDE_TIME = 0.2f;

    float MIN_CTRL_PT_TIME = 0.2f;
    float MAX_CTRL_PT_TIME = 0.8f;

    public Text? quantityText;
    public RectTransform? extraItemsRect;
    public RectTransform? extraItemsChildRect;
    public Text? numExtraItems;
    public Image? extraItemsImage;
    public Sprite? extraItemsSprite;
    public MoveAlongCurve? extraItemSlideImagePrefab;

    Tween _numberTween;
    int _quantityFullSize, _extraFullSize;

    /// <summary>Digits that fit the counter's number box at its full font size; longer counts shrink.</summary>
    public const int DIGITS_AT_FULL_SIZE = 3;

    /// <summary>The stored count this counter shows.</summary>
    public abstract int GetSavedQuantity();

    /// <summary>Whether the number's punch is running (a second punch waits for it to end).</summary>
    public bool IsPunching => _numberTween.IsPlaying;

    public void SetQuantity(int numItems, bool animate)
    {
        if (quantityText is null)
        {
            Log.Error($"QuantityItemDisplay {gameObject.name} quantityText == null");
            return;
        }
        // A set without the punch happens when a scene shows its counts: make the strings the
        // pickups to come will need, so counting them during play allocates nothing.
        if (!animate) NumberText.Warm(numItems);
        ShowNumber(numItems);
        if (animate && !_numberTween.IsPlaying)
            _numberTween = quantityText.rectTransform.TweenPunchScale(new Vector3(0.5f, 0.5f, 1f), 0.2f, 3, 0f);
    }

    /// <summary>The items-added sequence; the caller runs it to its end (it takes a little over four seconds).</summary>
    public IEnumerator ShowItemsAdded(int numItemsAdded, GameObject? lifeScreenCanvas, ParticleSystem? boughtItemParticles, AudioSource? audioSource,
        AudioClip? extraItemsShownAudio, AudioClip? itemSlideToCornerAudio, AudioClip? livesAddedAudio)
    {
        if (extraItemsImage is not null) extraItemsImage.overrideSprite = extraItemsSprite;
        int numItems = GetSavedQuantity();
        int prevNumItems = numItems - numItemsAdded;
        ShowNumber(prevNumItems);
        extraItemsRect?.gameObject.SetActive(true);
        SetFitted(numExtraItems, numItemsAdded, ref _extraFullSize);
        if (extraItemsChildRect is not null)
        {
            float z = extraItemsChildRect.localScale.Z;
            extraItemsChildRect.localScale = new Vector3(0f, 0f, z);
            extraItemsChildRect.TweenScale(new Vector3(1f, 1f, z), 0.25f);
        }
        boughtItemParticles?.gameObject.SetActive(true);
        audioSource?.PlayOneShot(extraItemsShownAudio);
        yield return new WaitForSeconds(WAIT_BEFORE_SLIDE);

        float timeBetweenSlides = INITIAL_TIME_BETWEEN_ITEM_SLIDES;
        float slideTime = SLOWEST_SLIDE_TIME;
        int increaseRate = 1;
        float timeElapsed = 0f;
        int i = 0;
        Vector3 p = extraItemsImage?.rectTransform.position ?? default;
        Vector3 m = mainQuantityImage?.rectTransform.position ?? default;
        Vector3 dest = p + 0.9f * (m - p);
        var a = new Vector3(m.X, p.Y, p.Z);
        var b = new Vector3(p.X, m.Y, p.Z);

        while (i < numItemsAdded)
        {
            if (timeBetweenSlides <= FASTEST_TIME_BETWEEN_ITEM_SLIDES) increaseRate += 1;
            else if (timeElapsed >= TIME_TO_REACH_FASTEST_TIME_BETWEEN_SLIDES)
            {
                timeBetweenSlides = FASTEST_TIME_BETWEEN_ITEM_SLIDES;
                slideTime = FASTEST_SLIDE_TIME;
            }
            else
            {
                float f = Math.Clamp(timeElapsed / TIME_TO_REACH_FASTEST_TIME_BETWEEN_SLIDES, 0f, 1f);
                timeBetweenSlides = INITIAL_TIME_BETWEEN_ITEM_SLIDES - (INITIAL_TIME_BETWEEN_ITEM_SLIDES - FASTEST_TIME_BETWEEN_ITEM_SLIDES) * f;
                slideTime = SLOWEST_SLIDE_TIME - (SLOWEST_SLIDE_TIME - FASTEST_SLIDE_TIME) * f;
            }
            audioSource?.PlayOneShot(itemSlideToCornerAudio);
            LaunchImage(lifeScreenCanvas, p, dest, a, b, slideTime);
            yield return new WaitForSeconds(timeBetweenSlides);
            timeElapsed += timeBetweenSlides;
            if (i > 0) ShowNumber(prevNumItems + i);
            i += increaseRate;
        }

        yield return new WaitForSeconds(SLOWEST_SLIDE_TIME);
        SetQuantity(numItems, true);
        audioSource?.PlayOneShot(livesAddedAudio);
        yield return new WaitForSeconds(WAIT_AFTER_SLIDE);
        extraItemsRect?.gameObject.SetActive(false);
        boughtItemParticles?.gameObject.SetActive(false);
    }

    void LaunchImage(GameObject? canvas, Vector3 from, Vector3 dest, Vector3 lineStart, Vector3 lineEnd, float slideTime)
    {
        if (extraItemSlideImagePrefab is null)
        {
            Log.Error($"QuantityItemDisplay {gameObject.name} extraItemSlideImagePrefab == null");
            return;
        }
        var clone = Instantiate(extraItemSlideImagePrefab.gameObject);
        if (canvas is not null) clone.transform.SetParent(canvas.transform, false);
        if (clone.GetComponent<RectTransform>() is { } rt)
        {
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.localEulerAngles = new Vector3(0f, 0f, Rand.Range(0, 360));
            rt.position = from;
        }
        else clone.transform.position = from;
        float r = Rand.Range(MIN_CTRL_PT_TIME, MAX_CTRL_PT_TIME);
        var ctrl = lineStart + r * (lineEnd - lineStart);
        clone.GetComponent<MoveAlongCurve>()?.StartMovement(from, dest, ctrl, slideTime);
    }

    /// <summary>Writes <paramref name="value"/> on the counter at once, shrunk to stay clear of the shop button.</summary>
    public void ShowNumber(int value) => SetFitted(quantityText, value, ref _quantityFullSize);

    /// <summary>The font size that keeps <paramref name="value"/> inside a box sized for three digits at <paramref name="fullSize"/>.</summary>
    public static int FittedFontSize(int value, int fullSize)
    {
        int digits = NumberText.Of(value).Length;
        return digits <= DIGITS_AT_FULL_SIZE ? fullSize : Math.Max(1, fullSize * DIGITS_AT_FULL_SIZE / digits);
    }

    static void SetFitted(Text? text, int value, ref int fullSize)
    {
        if (text is null) return;
        // The size the scene gave the text is the one for short counts; remember it before shrinking.
        if (fullSize == 0) fullSize = text.fontSize;
        text.text = NumberText.Of(value);
        text.fontSize = FittedFontSize(value, fullSize);
    }
}

/// <summary>The lives counter: shows the stored number of lives.</summary>
public class LivesDisplay : QuantityItemDisplay
{
    public override int GetSavedQuantity() => SaveLoad.GetNumLives();
}

/// <summary>The crystals counter: shows the stored crystal balance.</summary>
public class CrystalsDisplay : QuantityItemDisplay
{
    public override int GetSavedQuantity() => SaveLoad.GetNumCrystals();
}
