using System.Collections;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Stand-in for a lives or crystals counter, until the counters are built: it shows its number in
/// <see cref="quantityText"/> when one is set and ends the items-added presentation at once.
/// </summary>
public class QuantityItemDisplay : Component
{
    public Text? quantityText;

    public int Quantity { get; private set; }

    public void SetQuantity(int quantity, bool animate)
    {
        _ = animate;
        Quantity = quantity;
        if (quantityText is not null) quantityText.text = quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public IEnumerator ShowItemsAdded(int numItemsAdded, GameObject? canvas, ParticleSystem? particles, AudioSource? audioSource,
        AudioClip? extraLivesShownAudio, AudioClip? itemSlideToCornerAudio, AudioClip? livesAddedAudio)
    {
        _ = (canvas, particles, audioSource, extraLivesShownAudio, itemSlideToCornerAudio, livesAddedAudio);
        SetQuantity(Quantity + numItemsAdded, true);
        yield break;
    }
}
