using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The pages' rows, made once per scene and shown or hidden after: opening the shop and turning its
/// pages then makes nothing. A row's click is bound when it is made and asks for the row's state
/// when clicked.
/// </summary>
public partial class LifeAndShop
{
    readonly Dictionary<ShopType, List<ShopItemScrollButton>> _pages = new();
    readonly Dictionary<ShopItemScrollButton, Vector3> _rowScales = new(ReferenceEqualityComparer.Instance);
    // Counts page changes; a page's row show stops once another page (or none) is shown.
    int _pageShow;

    /// <summary>Makes every page's rows and the carts' models ahead of use (the scene's set-up calls it).</summary>
    public void PreparePages()
    {
        PageRows(ShopType.Hearts);
        PageRows(ShopType.Crystals);
        PageRows(ShopType.Carts);
        foreach (var row in Shop.CartShopItems) CartModel(row.ProductID);
    }

    /// <summary>The rows of a page, made (hidden, in the strip) the first time it is asked for.</summary>
    List<ShopItemScrollButton> PageRows(ShopType type)
    {
        if (_pages.TryGetValue(type, out var made)) return made;
        var (template, rows) = PageSource(type);
        var list = new List<ShopItemScrollButton>(rows.Count);
        for (int i = 0; i < rows.Count && template is not null; i++)
        {
            var row = rows[i];
            var button = Instantiate(template);
            button.transform.SetParent(shopContent?.transform, false);
            _rowScales[button] = button.transform.localScale;
            if (type == ShopType.Carts) button.button?.onClick.AddListener(() => CartRowClicked(row));
            else
            {
                if (row is not VirtualCurrencyShopItem priced) throw new NotImplementedException("ShopItem type - " + row.GetType().Name);
                button.button?.onClick.AddListener(() => _processVirtualCurrencyShopItem?.Invoke(priced));
            }
            button.gameObject.SetActive(false);
            list.Add(button);
        }
        _pages[type] = list;
        return list;
    }

    /// <summary>A cart's row selects it only once the cart is available or owned.</summary>
    void CartRowClicked(ShopItem row)
    {
        var state = PlayerCartManager.Instance.GetCartPurchaseStatus(row.ProductID);
        if (state is EquipmentPurchaseStatus.Unlocked or EquipmentPurchaseStatus.Owned) SelectCartShopItem(row);
    }

    bool IsKeptRow(ShopItemScrollButton row) => _rowScales.ContainsKey(row);

    /// <summary>Back out of sight as the template left it, with its pop stopped.</summary>
    void HideRow(ShopItemScrollButton row)
    {
        Tween.KillAll(row.transform);
        row.transform.localScale = _rowScales[row];
        row.gameObject.SetActive(false);
    }
}
