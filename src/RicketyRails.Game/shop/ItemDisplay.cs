using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// A counter's frame in the interface: its icon (where flying items go), the small shop button with
/// its plus sign, and show and hide. Counters start hidden until a scene shows them.
/// </summary>
public class ItemDisplay : Component
{
    public Image? mainQuantityImage;
    public Button? openShopButton;
    public Image? addImage;

    // Show() before the object has ever been active wakes it; waking must not hide it again.
    bool _shown;

    protected override void Awake()
    {
        if (!_shown) gameObject.SetActive(false);
    }

    public void Show()
    {
        _shown = true;
        gameObject.SetActive(true);
    }

    public void Hide()
    {
        _shown = true;
        gameObject.SetActive(false);
    }

    /// <summary>World position of the icon (screen pixels on the overlay canvas).</summary>
    public System.Numerics.Vector3 GetImageRectPos()
    {
        if (mainQuantityImage is null)
        {
            Log.Error($"ItemDisplay {gameObject.name} mainQuantityImage == null");
            return default;
        }
        return mainQuantityImage.rectTransform.position;
    }

    public void EnableShopButton() => SetShopButton(true);

    /// <summary>The button neither reacts nor shows its plus sign.</summary>
    public void DisableShopButton() => SetShopButton(false);

    void SetShopButton(bool on)
    {
        if (openShopButton is not null) openShopButton.enabled = on;
        if (addImage is not null) addImage.enabled = on;
    }

    public void SetButtonEvent(Action callback)
    {
        if (openShopButton is null)
        {
            Log.Error($"ItemDisplay {gameObject.name} openShopButton == null");
            return;
        }
        openShopButton.onClick.AddListener(callback);
    }
}
