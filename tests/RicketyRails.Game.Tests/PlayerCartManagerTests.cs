/*
 * Checks which carts the player owns and which one is equipped, as PlayerCartManager reads them
 * from the preferences and stores them there. Each test makes a new TestHost and sets any stored
 * value before it first touches PlayerCartManager.Instance. Unknown ids are handled in two ways:
 * GetCart logs and throws, while the other lookups log and carry on.
 */
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

public class PlayerCartManagerTests
{
    [Fact]
    public void A_fresh_install_owns_the_default_cart_and_stores_the_initial_states()
    {
        using var t = new TestHost();
        var m = PlayerCartManager.Instance;
        Assert.Equal(new[] { EquipmentPurchaseStatus.Owned, EquipmentPurchaseStatus.Locked, EquipmentPurchaseStatus.Locked }, m.Carts.Select(c => c.CurrentPurchaseStatus));
        // The states are stored as numbers under the product id: 3 for owned and 1 for locked,
        // with 2 for unlocked in the next test.
        Assert.Equal(new[] { 3, 1, 1 }, m.Carts.Select(c => Prefs.GetInt(c.ProductID)));
        Assert.Equal("DefaultMineCart", m.GetEquippedCart().ProductID);
        Assert.True(m.IsEquipped("DefaultMineCart"));
        Assert.False(m.IsEquipped(null));
        Assert.Same(m, PlayerCartManager.Instance);
    }

    [Fact]
    public void A_stored_state_is_read_back_and_not_overwritten()
    {
        using var t = new TestHost();
        Prefs.SetInt("PumpCar", 2);
        Assert.Equal(EquipmentPurchaseStatus.Unlocked, PlayerCartManager.Instance.GetCartPurchaseStatus("PumpCar"));
        Assert.Equal(2, Prefs.GetInt("PumpCar"));
    }

    [Theory]
    [InlineData("", "Cart name id is empty \n")]
    [InlineData("Rocket", "Cart name id 'Rocket' is missing from the list\n")]
    public void An_unknown_cart_is_logged_with_the_stack_and_raised(string id, string prefix)
    {
        using var t = new TestHost();
        var e = Assert.Throws<KeyNotFoundException>(() => PlayerCartManager.Instance.GetCart(id));
        // Only the start is compared, because the stack trace follows the line break and differs
        // between runs.
        Assert.StartsWith(prefix, e.Message);
        Assert.True(t.LogSink.HasPrefix(LogLevel.Error, prefix));
    }

    [Fact]
    public void Equipping_an_unknown_cart_is_logged_and_not_stored()
    {
        using var t = new TestHost();
        var m = PlayerCartManager.Instance;
        m.SetEquippedCart("PumpCar");
        m.SetEquippedCart("Rocket");
        // The refused id must leave the earlier choice in place, so PumpCar is still the stored
        // cart.
        Assert.Equal("PumpCar", SaveLoad.GetEquippedCart());
        Assert.True(t.LogSink.HasPrefix(LogLevel.Error, "SetEquippedCart Cart name id 'Rocket' is missing from the list\n"));
        Assert.Equal("GetCartPurchaseStatus !CartsByName.ContainsKey(cartID) cartID:Rocket ", Capture(t, () => m.GetCartPurchaseStatus("Rocket")));
    }

    [Theory]
    [InlineData("", "DefaultMineCart")]
    [InlineData("  ", "DefaultMineCart")]
    [InlineData("PumpCar", "PumpCar")]
    [InlineData("Rocket", "DefaultMineCart")]
    public void The_equipped_cart_falls_back_to_the_default_when_the_stored_id_is_blank_or_unknown(string stored, string expected)
    {
        using var t = new TestHost();
        Prefs.SetString(SaveLoad.EQUIPPED_CART, stored);
        var m = PlayerCartManager.Instance;
        Assert.Equal(expected, m.GetEquippedCart().ProductID);
        Assert.True(m.IsEquipped(expected));
        // Checks both directions: the unknown id must be logged, and a blank or valid one must not
        // be.
        Assert.Equal(stored == "Rocket", t.LogSink.HasPrefix(LogLevel.Error, "GetEquippedCart - the stored cart 'Rocket'"));
    }

    /// <summary>
    /// Clears the log first, so only errors from the action count. Single then fails unless the
    /// action logs exactly one.
    /// </summary>
    static string Capture(TestHost t, Action a)
    {
        t.LogSink.Clear();
        a();
        return t.LogSink.Errors.Single().Message;
    }
}
