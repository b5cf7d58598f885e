/*
 * Checks the shop's fixed data and the small rules around it: catalogue rows, prices, when a
 * balance covers a cost, which level unlocks a cart, and trail colour scaling. The tests that read
 * the catalogue or the cart manager create a TestHost first and keep it until they end. No
 * purchase is made here.
 */
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

public class ShopCatalogueTests
{
    [Fact]
    public void The_rows_are_the_catalogues_with_pictures_and_plain_prices()
    {
        using var t = new TestHost();
        // Each tuple is id, quantity, cost. Order counts as well, because sequences are compared
        // element by element.
        Assert.Equal(new[] { ("Heart", 1, 100), ("A few hearts", 3, 250), ("Pallet of hearts", 15, 1000) },
            Shop.HeartShopItems.Cast<VirtualCurrencyShopItem>().Select(r => (r.ProductID, r.Quantity, r.Cost)));
        Assert.Equal(new[] { ("DefaultMineCart", "Mine Cart", 0), ("PumpCar", "Pump Car", 800), ("RollercoasterCar", "Rollercoaster", 3500) },
            Shop.CartShopItems.Cast<VirtualCurrencyShopItem>().Select(r => (r.ProductID, r.Name, r.Cost)));
        Assert.All(Shop.HeartShopItems.Concat(Shop.CartShopItems), r =>
        {
            Assert.NotNull(r.Image);
            Assert.Equal(ShopCurrencyType.Crystals, r.CurrencyType);
        });
        // The shop page and the cart manager must list the same carts in the same order.
        Assert.Equal(PlayerCartManager.Instance.Carts.Select(c => c.ProductID), Shop.CartShopItems.Select(r => r.ProductID));
        Assert.Empty(Shop.CrystalShopItems);
        Assert.Empty(Shop.PowerupShopItems);
        Assert.Equal("3500", Shop.CartShopItems[2].GetPrice());
        // Reading the list twice must give the same row object, not an equal copy.
        Assert.Same(Shop.HeartShopItems[0], Shop.HeartShopItems[0]);
        Assert.NotNull(Resources.Load<Sprite>(Shop.CURRENCY_IMAGES_FOLDER + "/Crystals"));
    }

    [Theory]
    [InlineData(250, true)]
    [InlineData(249, false)]
    [InlineData(1000, true)]
    [InlineData(-5, false)]
    public void A_balance_equal_to_the_cost_affords_it_and_one_short_does_not(int balance, bool affords)
    {
        // Row 1 is "A few hearts" at 250, so 250 affords it and 249 does not.
        using var t = new TestHost();
        Assert.Equal(affords, ((VirtualCurrencyShopItem)Shop.HeartShopItems[1]).CanAfford(balance));
    }

    // highest completed level -> should the pump car and the rollercoaster unlock
    [Theory]
    [InlineData(null, false, false)]
    [InlineData("Cave2", false, false)]
    [InlineData("Cave3", true, false)]
    [InlineData("Ruins2", true, false)]
    [InlineData("Ruins3", true, true)]
    [InlineData("Lava2", true, true)]
    public void Carts_unlock_once_their_level_or_a_later_one_is_completed(string? highest, bool pumpCar, bool coaster)
    {
        using var t = new TestHost();
        // With null nothing is stored, which stands for a player who has completed no level.
        if (highest is not null) SaveLoad.SetHighestLevelName(highest);
        var m = PlayerCartManager.Instance;
        Assert.Equal(pumpCar, m.ShouldUnlock(m.GetCart("PumpCar")));
        Assert.Equal(coaster, m.ShouldUnlock(m.GetCart("RollercoasterCar")));
    }

    [Fact]
    public void Trail_colours_written_on_the_255_scale_are_drawn_as_colours()
    {
        var gold = LifeAndShop.TrailTint(PlayerCartManager.DEFAULT_TRAIL_COLOR);
        var red = LifeAndShop.TrailTint(PlayerCartManager.ROLLERCOASTER_TRAIL_COLOR);
        Assert.Equal(1f, gold.r, 4);
        Assert.Equal(207f / 255f, gold.g, 4);
        Assert.Equal(73f / 255f, gold.b, 4);
        Assert.Equal(100f / 255f, red.g, 4);
        // Channels already between 0 and 1 must not be divided again; only alpha changes, from 0.5
        // to 1.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), LifeAndShop.TrailTint(new Color(0.2f, 0.4f, 0.6f, 0.5f)));
    }
}
