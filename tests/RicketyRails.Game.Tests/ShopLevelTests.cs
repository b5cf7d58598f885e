/*
 * Plays a small level up to a crash and uses the hearts shop from the continue screen, checking
 * what the level does after a purchase or an escape. LevelRun drives the frames and WaitFor holds
 * each step until the control reaches the named state, so the calls must keep the order load,
 * start, crash, continue. A last test checks where the shop's canvas is drawn.
 */
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

/// <summary>The shop screen inside a level: opened from the continue screen, paid from the stored balance.</summary>
public class ShopLevelTests
{
    /// <summary>
    /// The prepare action seeds saved data, such as the crystal balance, for a run that knows the
    /// one level "Small".
    /// </summary>
    static LevelRun Small(Action? prepare = null) => new(prepare, ("Small", LevelRun.SMALL_LEVEL));

    [Fact]
    public void Hearts_bought_on_the_continue_screen_put_the_cart_back_at_its_checkpoint()
    {
        using var run = Small(() => SaveLoad.SetNumCrystals(300));
        run.Load("Small", 2);
        run.WaitFor(MainGameControlState.ReadyToStart);
        run.Control.TapToStartButton_Clicked();
        run.Crash();
        run.WaitFor(MainGameControlState.ContinueScreen, 120);
        var control = run.Control;

        // No lives: continuing opens the real hearts page.
        control.ContinueButton_Clicked();
        Assert.Equal(MainGameControlState.ContinueScreenShop, control.CurrentState);
        var shop = control.lifeAndShop!;
        Assert.True(shop.IsShopOpen);
        run.Frames(30);
        Assert.Equal(3, shop.RowButtons.Count);
        Assert.Equal("300", shop.mainCrystalsDisplay!.quantityText!.text);

        // One heart costs 100, so the stored 300 becomes 200 as soon as the click returns, before
        // any further frame runs.
        shop.RowButtons.Single(r => r.ShopItem!.ProductID == "Heart").button!.Click();
        Assert.Equal(200, SaveLoad.GetNumCrystals());
        Assert.Equal("200", shop.mainCrystalsDisplay.quantityText.text);
        Assert.False(shop.IsShopOpen);
        // After the counter's presentation the continue goes on: one life spent, back at the checkpoint.
        Assert.True(run.RunUntil(() => control.IsDestroyed, 900), "buying a heart did not continue the level");
        run.WaitFor(MainGameControlState.ReadyToStart, 200);
        // The purchase raised the lives from 0 to 1 and the continue spent that one, so 0 here is
        // the proof that it was used.
        Assert.Equal(0, SaveLoad.GetNumLives());
        Assert.Equal(2, SaveLoad.GetMidPointReached());
        Assert.Equal(200, SaveLoad.GetNumCrystals());
        Assert.Empty(run.T.LogSink.Errors);
    }

    [Fact]
    public void Escape_in_the_shop_closes_it_back_to_the_continue_screen_without_pausing()
    {
        using var run = Small(() => SaveLoad.SetNumCrystals(300));
        run.Load("Small", 2);
        run.WaitFor(MainGameControlState.ReadyToStart);
        run.Control.TapToStartButton_Clicked();
        run.Crash();
        run.WaitFor(MainGameControlState.ContinueScreen, 120);
        run.Control.OpenHeartsShop();
        run.Frames(5);
        run.Input("0 press escape");
        run.Frames(1);
        Assert.False(run.Control.lifeAndShop!.IsShopOpen);
        // The same key press must not also be taken as a pause request, which would leave another
        // state here.
        Assert.Equal(MainGameControlState.ContinueScreen, run.State);
        Assert.Equal(300, SaveLoad.GetNumCrystals());
    }

    [Fact]
    public void The_level_draws_its_shop_just_under_the_counters()
    {
        using var run = Small();
        run.Load("Small", 1);
        run.Frames(2);
        var shop = run.Control.lifeAndShop!;
        Assert.NotNull(shop.shopCanvas);
        Assert.True(shop.shopCanvas!.IsRoot());
        Assert.Equal(LevelInterface.HUD_ORDER - 1, shop.shopCanvas.sortingOrder);
        Assert.False(shop.IsShopOpen);
    }
}
