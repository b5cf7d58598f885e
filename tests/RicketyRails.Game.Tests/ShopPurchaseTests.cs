/*
 * Follows purchases from a click to the saved file: what is paid and granted, what the shop shows,
 * and what remains after a refused or failed save. ShopFixture opens the shop on a chosen page
 * with a seeded balance, and the tests compare SaveLoad, the cart manager and the labels, since
 * each could go wrong alone. Failures are forced through FailWrites, and restarts are imitated by
 * a second TestHost on the same or a copied data folder. The store tests at the end check the
 * commit and the clamped addition by themselves.
 */
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

public class ShopPurchaseTests
{
    // row, balance, lives -> bought?
    [Theory]
    [InlineData("Heart", 100, true)]
    [InlineData("Heart", 99, false)]
    [InlineData("A few hearts", 250, true)]
    [InlineData("A few hearts", 5000, true)]
    [InlineData("Pallet of hearts", 999, false)]
    public void A_heart_row_is_bought_when_the_stored_balance_covers_it(string row, int balance, bool bought)
    {
        using var f = new ShopFixture(balance, lives: 2, page: ShopType.Hearts);
        var item = (VirtualCurrencyShopItem)f.Row(row).ShopItem!;
        // Taken before the click, so that a refused purchase can be shown to leave the saved file
        // exactly as it was.
        string before = f.StoredFile();
        f.Row(row).button!.Click();

        if (bought)
        {
            // For "A few hearts" with 250 this is 0 crystals and 2 + 3 = 5 lives; with 5000 it is
            // 4750 and 5.
            Assert.Equal(balance - item.Cost, SaveLoad.GetNumCrystals());
            Assert.Equal(2 + item.Quantity, SaveLoad.GetNumLives());
            Assert.Equal((balance - item.Cost).ToString(System.Globalization.CultureInfo.InvariantCulture), f.Shop.mainCrystalsDisplay!.quantityText!.text);
            Assert.False(f.Shop.IsShopOpen);
        }
        else
        {
            Assert.Equal(before, f.StoredFile());
            Assert.Equal(balance, SaveLoad.GetNumCrystals());
            Assert.Equal(2, SaveLoad.GetNumLives());
            Assert.True(f.Shop.IsShopOpen);
            Assert.True(f.T.LogSink.Has(LogLevel.Info, "Cant afford it"));
        }
    }

    [Fact]
    public void The_pallet_for_exactly_1000_shows_0_at_once_and_reopens_only_after_the_presentation()
    {
        using var f = new ShopFixture(1000, lives: 1, page: ShopType.Hearts);
        f.Row("Pallet of hearts").button!.Click();
        Assert.Equal("0", f.Shop.mainCrystalsDisplay!.quantityText!.text);
        Assert.Equal(16, SaveLoad.GetNumLives());
        // The controller's own count has to follow the stored one: 1 + 15 = 16 in both.
        Assert.Equal(16, f.Control.NumLives);
        Assert.False(f.Shop.IsShopOpen);
        Assert.True(f.Control.popupUI!.menuBackground!.activeInHierarchy);

        // The counter's presentation takes a little over four seconds; the check scene reopens the shop after it.
        f.T.Frames(60);
        // 60 frames are about one second, well inside the presentation; the 300 after it carry the
        // run past its end.
        Assert.False(f.Shop.IsShopOpen);
        f.T.Frames(300);
        Assert.True(f.Shop.IsShopOpen);
        Assert.Equal(ShopType.Hearts, f.Shop.CurrentShopType);
        Assert.Equal("16", f.Shop.mainLivesDisplay!.quantityText!.text);
    }

    [Fact]
    public void The_stored_balance_decides_not_the_controllers_copy()
    {
        using var f = new ShopFixture(5000, page: ShopType.Hearts);
        Assert.Equal(5000, f.Control.NumCrystals);
        // Lowers only the stored balance, behind the controller's back. The controller still holds
        // 5000, but a heart costs 100 and the stored 50 does not cover it, so nothing may change;
        // 3 is the number of lives the fixture starts with here.
        Prefs.SetInt(SaveLoad.NUM_CRYSTALS_SAVE_KEY, 50);
        f.Row("Heart").button!.Click();
        Assert.Equal(50, SaveLoad.GetNumCrystals());
        Assert.Equal(3, SaveLoad.GetNumLives());
    }

    [Fact]
    public void Two_purchase_requests_in_one_frame_buy_once_and_the_next_frame_buys_again()
    {
        using var f = new ShopFixture(1000, lives: 0, page: ShopType.Hearts);
        var heart = (VirtualCurrencyShopItem)f.Row("Heart").ShopItem!;
        // Calls the controller directly, because a bought heart closes the shop and a second click
        // would not test the once-per-frame rule. The second call in the same frame is ignored:
        // 1000 - 100 = 900, not 800. One frame later the same row can be bought again.
        f.Control.ProcessVirtualCurrencyPurchase(heart);
        f.Control.ProcessVirtualCurrencyPurchase(heart);
        Assert.Equal(900, SaveLoad.GetNumCrystals());
        Assert.Equal(1, SaveLoad.GetNumLives());
        f.T.Frames(1);
        f.Control.ProcessVirtualCurrencyPurchase(heart);
        Assert.Equal(800, SaveLoad.GetNumCrystals());
        Assert.Equal(2, SaveLoad.GetNumLives());
    }

    [Fact]
    public void Two_clicks_in_one_frame_buy_a_cart_once()
    {
        // A cart's state is stored under its product id. Unlocked means it can be bought but is
        // not owned yet.
        using var f = new ShopFixture(1000, page: ShopType.Carts, prefs: () => Prefs.SetInt("PumpCar", (int)EquipmentPurchaseStatus.Unlocked));
        f.Row("PumpCar").button!.Click();
        // The mouse and Return on the buy button in the same frame.
        f.ActionButton.Click();
        f.ActionButton.Click();
        // 1000 - 800 = 200 after the first click; the second must neither charge again nor disturb
        // the owned state.
        Assert.Equal(200, SaveLoad.GetNumCrystals());
        Assert.Equal(EquipmentPurchaseStatus.Owned, SaveLoad.GetEquipmentPurchaseState("PumpCar"));
    }

    [Fact]
    public void A_purchase_that_cannot_be_saved_grants_nothing_and_says_so()
    {
        using var f = new ShopFixture(1000, lives: 2, page: ShopType.Hearts);
        string before = f.StoredFile();
        // From here on every save fails with "disk full", although the balance of 1000 easily
        // covers the row's 250.
        f.Files.FailWrites = true;
        f.Row("A few hearts").button!.Click();

        Assert.Equal(1000, SaveLoad.GetNumCrystals());
        Assert.Equal(2, SaveLoad.GetNumLives());
        Assert.Equal("1000", f.Shop.mainCrystalsDisplay!.quantityText!.text);
        Assert.True(f.Shop.IsShopOpen);
        Assert.True(f.Shop.purchaseMessage!.activeInHierarchy);
        Assert.Equal(LifeAndShop.PURCHASE_FAILED_TEXT, f.Shop.purchaseMessageText!.text);
        Assert.True(f.T.LogSink.HasPrefix(LogLevel.Error, "ProcessVirtualCurrencyPurchase 'A few hearts' - Unable to save - Error - disk full"));

        // The disk comes back: the next save must not carry the refused purchase.
        f.Files.FailWrites = false;
        Assert.Equal(before, f.StoredFile());
        // An unrelated setting triggers the next save. If the refused balance or lives were still
        // held in memory, they would reach the disk along with it.
        SaveLoad.SetRatingPrompted();
        // A second host on the same folder reads the values back from disk, so the two asserts
        // below do not depend on the first host's memory.
        using var reread = new TestHost(o => o.DataFolder = f.T.DataDir);
        Assert.Equal(1000, SaveLoad.GetNumCrystals());
        Assert.Equal(2, SaveLoad.GetNumLives());

        // Creating the second host made it the current one; the fixture's host must be current
        // again before its frames run.
        f.T.Host.MakeCurrent();
        // The message's time in seconds becomes frames at 60 a second, with 5 spare frames so that
        // rounding cannot fail the test.
        f.T.Frames((int)(LifeAndShop.PURCHASE_FAILED_SECS * 60) + 5);
        Assert.False(f.Shop.purchaseMessage.activeInHierarchy);
    }

    [Fact]
    public void A_cart_that_cannot_be_saved_stays_for_sale_and_its_price_is_kept()
    {
        using var f = new ShopFixture(900, page: ShopType.Carts, prefs: () => Prefs.SetInt("PumpCar", (int)EquipmentPurchaseStatus.Unlocked));
        f.Row("PumpCar").button!.Click();
        f.Files.FailWrites = true;
        f.ActionButton.Click();
        Assert.Equal(900, SaveLoad.GetNumCrystals());
        // The manager keeps its own status beside the stored one, so both have to be put back to
        // Unlocked.
        Assert.Equal(EquipmentPurchaseStatus.Unlocked, PlayerCartManager.Instance.GetCartPurchaseStatus("PumpCar"));
        Assert.Equal(EquipmentPurchaseStatus.Unlocked, SaveLoad.GetEquipmentPurchaseState("PumpCar"));
        Assert.Equal("DefaultMineCart", PlayerCartManager.Instance.GetEquippedCart().ProductID);
        Assert.True(f.Shop.purchaseMessage!.activeInHierarchy);
    }

    [Fact]
    public void An_equip_that_cannot_be_saved_is_not_shown_as_equipped()
    {
        using var f = new ShopFixture(0, page: ShopType.Carts, prefs: () => Prefs.SetInt("PumpCar", (int)EquipmentPurchaseStatus.Owned));
        var pump = (ShopItemScrollEquipmentButton)f.Row("PumpCar");
        pump.button!.Click();
        f.Files.FailWrites = true;
        // The cart is owned, so this click equips instead of buying. When the save fails, the
        // manager, both row labels and the panel must still agree on the mine cart.
        f.ActionButton.Click();
        Assert.Equal("DefaultMineCart", PlayerCartManager.Instance.GetEquippedCart().ProductID);
        Assert.Equal("Owned", pump.equipStateText!.text);
        Assert.Equal("Equipped", ((ShopItemScrollEquipmentButton)f.Row("DefaultMineCart")).equipStateText!.text);
        Assert.True(f.Shop.selectedItemEquipText!.gameObject.activeInHierarchy);
        Assert.False(f.Shop.selectedItemEquippedText!.gameObject.activeInHierarchy);
        Assert.Equal(LifeAndShop.EQUIP_FAILED_TEXT, f.Shop.purchaseMessageText!.text);

        f.Files.FailWrites = false;
        // The same button works once writes succeed, so the failure has left nothing blocked.
        f.ActionButton.Click();
        Assert.Equal("PumpCar", PlayerCartManager.Instance.GetEquippedCart().ProductID);
        Assert.Equal("Equipped", pump.equipStateText.text);
    }

    [Fact]
    public void Bought_carts_and_the_equipped_one_survive_a_restart()
    {
        string dir;
        using (var f = new ShopFixture(4000, page: ShopType.Carts, prefs: () =>
               {
                   Prefs.SetInt("PumpCar", (int)EquipmentPurchaseStatus.Unlocked);
                   Prefs.SetInt("RollercoasterCar", (int)EquipmentPurchaseStatus.Unlocked);
               }))
        {
            f.Row("RollercoasterCar").button!.Click();
            // One click buys and equips: 4000 - 3500 leaves the 500 checked after the restart.
            f.ActionButton.Click();
            dir = f.T.DataDir;
            // A copy of the folder: the fixture removes its own.
            dir = CopyFolder(dir);
        }
        using var again = new TestHost(o => o.DataFolder = dir);
        var m = PlayerCartManager.Instance;
        // In the manager's order: mine cart, pump car, rollercoaster. The pump car was only
        // unlocked, so it must not come back as owned.
        Assert.Equal(new[] { EquipmentPurchaseStatus.Owned, EquipmentPurchaseStatus.Unlocked, EquipmentPurchaseStatus.Owned }, m.Carts.Select(c => c.CurrentPurchaseStatus));
        Assert.Equal("RollercoasterCar", m.GetEquippedCart().ProductID);
        Assert.Equal(500, SaveLoad.GetNumCrystals());
    }

    /// <summary>
    /// Copies the files directly in the folder, without subfolders, into a new folder whose random
    /// name keeps runs apart.
    /// </summary>
    static string CopyFolder(string from)
    {
        string to = Path.Combine(Path.GetTempPath(), "rr-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        return to;
    }
}

/// <summary>
/// Tests the all-or-nothing commit of several keys, and the addition used for counts, without a
/// shop screen.
/// </summary>
public class PurchaseStoreTests
{
    [Fact]
    public void A_failed_commit_puts_every_key_back_as_it_was()
    {
        var files = new FaultyFiles();
        using var t = new TestHost(o => o.Files = files);
        Prefs.SetInt("Count", 7);
        Prefs.SetString("Name", "old");
        files.FailWrites = true;
        // The batch holds the awkward cases. "Count" is written twice, so the rollback must return
        // to 7 and not to the 1 from the first write. "Name" changes from text to a number and
        // must become text again. "Fresh" and "Label" did not exist and must be gone, not left at
        // 0 or empty.
        bool ok = PurchaseStore.TryCommit("Test", new PurchaseStore.Write[] { new("Count", 1), new("Name", 2), new("Fresh", 3), new("Count", 4), new("Label", 0, "text") });
        Assert.False(ok);
        Assert.Equal(7, Prefs.GetInt("Count"));
        Assert.Equal("old", Prefs.GetString("Name"));
        Assert.False(Prefs.HasKey("Fresh"));
        Assert.False(Prefs.HasKey("Label"));
        Assert.True(t.LogSink.Has(LogLevel.Error, "Test - Unable to save - Error - disk full"));

        files.FailWrites = false;
        Assert.True(PurchaseStore.TryCommit("Test", new PurchaseStore.Write[] { new("Count", 9), new("Label", 0, "text") }));
        // Reads the committed values from disk through a new host; "Name" was not in the second
        // batch and keeps its old text.
        using var again = new TestHost(o => o.DataFolder = t.DataDir);
        Assert.Equal((9, "text", "old"), (Prefs.GetInt("Count"), Prefs.GetString("Label"), Prefs.GetString("Name")));
    }

    /// <summary>
    /// int.MaxValue - 3 plus 15 would wrap to a negative number, so the sum stops at int.MaxValue.
    /// Only overflow is cut off: -20 + 5 stays -15 and is not raised to 0.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 15)]
    [InlineData(int.MaxValue - 3, 15, int.MaxValue)]
    [InlineData(-20, 5, -15)]
    public void Counts_add_without_wrapping(int a, int b, int sum) => Assert.Equal(sum, PurchaseStore.AddClamped(a, b));
}
