using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>A price: the amount and the currency's icon side by side.</summary>
public class ShopPrice : Component
{
    public RectTransform? priceLayoutGroupRect;
    public Text? priceText;
    public Image? priceCurrencyImage;

    public void SetShopItemPrice(ShopItem item)
    {
        gameObject.SetActive(true);
        if (priceText is not null) priceText.text = item.GetPrice();
        if (priceCurrencyImage is not null)
        {
            priceCurrencyImage.sprite = Resources.Load<Sprite>(item.CurrencyImagePath);
            priceCurrencyImage.gameObject.SetActive(true);
        }
        // Text and icon line up in this frame, not the next.
        if (priceLayoutGroupRect is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(priceLayoutGroupRect);
    }

    public void Hide() => gameObject.SetActive(false);
}

/// <summary>Spins a decorative background about its forward axis.</summary>
public class ShopBG : Component
{
    public RectTransform? rectTransform;
    public float rotationsPerSec;

    protected override void Update()
    {
        var t = rectTransform?.transform ?? transform;
        t.Rotate(new System.Numerics.Vector3(0f, 0f, Time.deltaTime * rotationsPerSec * 360f));
    }
}

/// <summary>The sparkles and smoke that burst when a cart is equipped.</summary>
public class EquipItemUIEffect : Component
{
    public ParticleSystem? explodingSparkles;
    public ParticleSystem? explodingSmoke;
    public Image? shineImage;

    public void StartExplodingSparkes() => explodingSparkles?.Play();
    public void StartExplodingSmoke() => explodingSmoke?.Play();
}
