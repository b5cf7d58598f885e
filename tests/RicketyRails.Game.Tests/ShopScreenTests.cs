/*
 * Checks what the shop screen shows and how it takes input: strip layout, page switching, the cart
 * panel with its 3D model, locked and newly unlocked carts, taps, and keyboard focus. Tests open a
 * ShopFixture on one page, act through buttons, scripted input or key presses, then read the
 * labels and stored values. Pages keep their rows and carts keep their models between visits, so
 * several tests compare object identity as well as looks. Frames are run where a page turn, a
 * rotation or an input event needs time to take effect.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

public class ShopScreenTests
{
    [Fact]
    public void Three_150_wide_rows_make_a_550_wide_strip_with_rows_at_minus_131_44_and_219()
    {
        // The width is 25 plus 175 for each row, a 150 wide row and its 25 gap: 25 + 3 * 175 =
        // 550.
        Assert.Equal(550f, LifeAndShop.ContentWidth(3, 150f));
        Assert.Equal(-131f, LifeAndShop.FirstRowX(550f, 150f));

        using var f = new ShopFixture(0, page: ShopType.Hearts);
        Assert.Equal(550f, f.Shop.shopContent!.sizeDelta.X);
        // Neighbouring rows are 175 apart, the row width plus one gap, so -131 leads to 44 and
        // then 219.
        Assert.Equal(new[] { -131f, 44f, 219f }, f.Shop.RowButtons.Select(b => b.GetComponent<RectTransform>()!.anchoredPosition.X));
        // The hearts page uses an 800 wide strip at x 0; the carts page narrows and shifts it, as
        // its own test checks.
        Assert.Equal(new Vector2(800f, 0f), new Vector2(f.Shop.shopItemsScrollView!.sizeDelta.X, f.Shop.shopItemsScrollView.anchoredPosition.X));
        Assert.False(f.Shop.scrollEdge!.activeSelf);
        Assert.False(f.Shop.emptyPageText!.activeSelf);
        Assert.All(f.Shop.RowButtons, b => Assert.True(b.gameObject.activeInHierarchy));
        Assert.Equal(new[] { "100", "250", "1000" }, f.Shop.RowButtons.Select(b => ((ShopItemScrollBuyButton)b).price!.priceText!.text));
        Assert.Equal(new[] { "1", "3", "15" }, f.Shop.RowButtons.Select(b => ((ShopItemScrollBuyButton)b).quantityText!.text));
    }

    [Fact]
    public void The_crystals_page_is_empty_and_page_buttons_switch_pages_only_when_another_is_asked_for()
    {
        using var f = new ShopFixture(0, page: ShopType.Hearts);
        var rows = f.Shop.RowButtons.ToArray();
        var hearts = f.Shop.shopTypeButtons.Single(b => b.shopType == ShopType.Hearts);
        hearts.GetComponent<Button>()!.Click();
        // Asking for the page already shown must not rebuild it, so the row objects are the same
        // as before.
        Assert.Equal(rows, f.Shop.RowButtons);

        f.Shop.shopTypeButtons.Single(b => b.shopType == ShopType.Crystals).GetComponent<Button>()!.Click();
        // Enough frames for the page turn to finish before the visible rows are checked.
        f.T.Frames(40);
        Assert.Equal(ShopType.Crystals, f.Shop.CurrentShopType);
        Assert.Empty(f.Shop.RowButtons);
        // With no rows only the constant 25 of the width formula is left.
        Assert.Equal(25f, f.Shop.shopContent!.sizeDelta.X);
        // The hearts rows are kept for the next visit of their page, out of sight.
        Assert.All(Enumerable.Range(0, f.Shop.shopContent.transform.childCount), i => Assert.False(f.Shop.shopContent.transform.GetChild(i).gameObject.activeSelf));
        Assert.True(f.Shop.emptyPageText!.activeInHierarchy);
        Assert.All(rows, r => Assert.False(r.gameObject.activeInHierarchy));
        Assert.Equal(ShopTypeButtonState.NotSelected, hearts.State);
        Assert.Equal(ShopTypeButtonState.Selected, f.Shop.shopTypeButtons.Single(b => b.shopType == ShopType.Crystals).State);
    }

    [Fact]
    public void The_carts_page_selects_the_equipped_cart_with_its_model_turning_in_the_panel()
    {
        using var f = new ShopFixture(0, page: ShopType.Carts);
        var s = f.Shop;
        // 500 wide and moved to 150, compared with 800 and 0 on the hearts page, which has no item
        // panel.
        Assert.Equal(new Vector2(500f, 150f), new Vector2(s.shopItemsScrollView!.sizeDelta.X, s.shopItemsScrollView.anchoredPosition.X));
        Assert.True(s.scrollEdge!.activeSelf);
        Assert.True(s.selectedItemEquippedText!.gameObject.activeInHierarchy);
        // The equipped cart can be neither bought nor equipped again, so button and price are
        // hidden and only the equipped text shows.
        Assert.False(s.selectedItemButton!.gameObject.activeInHierarchy);
        Assert.False(s.selectedItemPrice!.gameObject.activeInHierarchy);

        var model = s.SelectedEquipmentModel!;
        // The engine adds "(Clone)" to the name of an instantiated prefab, so this also tells
        // which cart's prefab was used.
        Assert.Equal("DefaultMineCart(Clone)", model.gameObject.name);
        Assert.Equal(new Vector3(30f), model.transform.localScale);
        Assert.Equal(LifeAndShop.SELECTED_CART_Z_OFFSET, model.transform.localPosition.Z, 3);
        // The layer must be set on each child as well; setting it on the root alone would leave
        // the children on their old layer.
        Assert.All(model.GetComponentsInChildren<Transform>(), c => Assert.Equal(Constants.DYNAMIC_LIGHT_UI_LAYER, c.gameObject.layer));
        // Drawn by the panel's model view, never by the scene's camera.
        var view = s.selectedItemPosition!.GetComponentInParent<UiModelView>()!;
        Assert.NotEmpty(view.MeshRenderers);
        Assert.All(model.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(f.T.Host.Ui.IsInModelView(r)));
        var before = model.transform.localRotation;
        f.T.Frames(30);
        // For unit rotations the dot product is the cosine of half the angle between them. 1 means
        // no turn, and below 0.99 means more than about 16 degrees in 30 frames.
        Assert.True(Quaternion.Dot(before, model.transform.localRotation) < 0.99f, "the model turns");
    }

    [Fact]
    public void A_locked_cart_shows_question_marks_a_black_picture_and_ignores_clicks()
    {
        // 10000 would pay for any cart in the shop, so only the lock can be what stops the click.
        using var f = new ShopFixture(10000, page: ShopType.Carts);
        var row = (ShopItemScrollEquipmentButton)f.Row("PumpCar");
        Assert.Equal("?????", row.nameText!.text);
        Assert.Equal("Locked", row.equipStateText!.text);
        Assert.Equal(ShopItemScrollEquipmentButton.LOCKED_COLOR, row.equipStateText.color);
        Assert.Equal(new Color(0, 0, 0, 1), row.itemImage!.color);
        Assert.True(row.lockSymbol!.activeSelf);
        // The hint gives a level number, whereas the unlock rule is stored by level name, Cave3
        // for this cart.
        Assert.Equal("Finish level 3", row.unlockHintText!.text);
        Assert.Equal("Finish level 8", ((ShopItemScrollEquipmentButton)f.Row("RollercoasterCar")).unlockHintText!.text);
        Assert.False(((ShopItemScrollEquipmentButton)f.Row("DefaultMineCart")).unlockHintText!.gameObject.activeSelf);
        var model = f.Shop.SelectedEquipmentModel;
        row.button!.Click();
        // The same model object shows that the selection has not moved to the locked cart.
        Assert.Same(model, f.Shop.SelectedEquipmentModel);
        Assert.Equal(10000, SaveLoad.GetNumCrystals());
    }

    [Fact]
    public void An_unlocked_cart_dearer_than_the_balance_shows_its_price_and_the_button_does_nothing()
    {
        // The pump car costs 800, so 799 is the largest balance that must still be refused.
        using var f = new ShopFixture(799, page: ShopType.Carts, prefs: () => Prefs.SetInt("PumpCar", (int)EquipmentPurchaseStatus.Unlocked));
        f.Row("PumpCar").button!.Click();
        Assert.Equal("PumpCar(Clone)", f.Shop.SelectedEquipmentModel!.gameObject.name);
        Assert.True(f.Shop.selectedItemButton!.gameObject.activeInHierarchy);
        Assert.Equal("800", f.Shop.selectedItemPrice!.priceText!.text);
        Assert.False(f.ActionButton.interactable);
        // Calls the click handler directly, so the refusal has to hold even when the press arrives
        // at a button that is not interactable.
        f.Shop.selectedItemButton.OnPointerClick();
        Assert.Equal(799, SaveLoad.GetNumCrystals());
        Assert.Equal(EquipmentPurchaseStatus.Unlocked, PlayerCartManager.Instance.GetCartPurchaseStatus("PumpCar"));
    }

    [Fact]
    public void Buying_a_cart_equips_it_moves_the_equipped_label_and_spins_the_model_twice_more()
    {
        using var f = new ShopFixture(1000, page: ShopType.Carts, prefs: () => Prefs.SetInt("PumpCar", (int)EquipmentPurchaseStatus.Unlocked));
        var mine = (ShopItemScrollEquipmentButton)f.Row("DefaultMineCart");
        var pump = (ShopItemScrollEquipmentButton)f.Row("PumpCar");
        Assert.Equal("Available", pump.equipStateText!.text);
        pump.button!.Click();
        // A single click pays 800, marks the cart owned and equips it, so the stored state, both
        // rows and the panel all have to change together.
        f.ActionButton.Click();

        Assert.Equal(200, SaveLoad.GetNumCrystals());
        Assert.Equal("200", f.Shop.mainCrystalsDisplay!.quantityText!.text);
        Assert.Equal(EquipmentPurchaseStatus.Owned, PlayerCartManager.Instance.GetCartPurchaseStatus("PumpCar"));
        Assert.Equal("PumpCar", SaveLoad.GetEquippedCart());
        Assert.Equal(("Owned", "Equipped"), (mine.equipStateText!.text, pump.equipStateText.text));
        Assert.Same(pump.ownedSprite, pump.backgroundImage!.sprite);
        // Unlike a bought heart row, a bought cart leaves the shop open.
        Assert.True(f.Shop.IsShopOpen);
        Assert.True(f.Shop.selectedItemEquippedText!.gameObject.activeInHierarchy);
        var spin = f.Shop.SelectedEquipmentModel!.GetComponent<RotationBy>();
        Assert.NotNull(spin);
        Assert.True(f.T.LogSink.Has(LogLevel.Warning, "equippedID:PumpCar previouslyEquippedID:DefaultMineCart"));

        // Back to the mine cart: owned, so the panel offers to equip it.
        mine.button!.Click();
        Assert.True(f.Shop.selectedItemEquipText!.gameObject.activeInHierarchy);
        f.ActionButton.Click();
        Assert.Equal("DefaultMineCart", SaveLoad.GetEquippedCart());
        Assert.Equal(("Equipped", "Owned"), (mine.equipStateText.text, pump.equipStateText.text));
        // Equipping an owned cart is free: the balance is still the 200 left by the purchase.
        Assert.Equal(200, SaveLoad.GetNumCrystals());
    }

    [Fact]
    public void Kept_rows_show_the_state_of_now_when_their_page_comes_back_and_a_quick_turn_stops_the_old_show()
    {
        // Cave3 is enough to unlock the pump car, but the cart stays locked until
        // RefreshUnlockedCarts is called.
        using var f = new ShopFixture(0, page: ShopType.Carts, prefs: () => SaveLoad.SetHighestLevelName("Cave3"));
        var pump = (ShopItemScrollEquipmentButton)f.Row("PumpCar");
        Assert.True(pump.lockSymbol!.activeSelf);
        var lockedModel = f.Shop.SelectedEquipmentModel;
        pump.button!.Click();
        Assert.Same(lockedModel, f.Shop.SelectedEquipmentModel);

        // Unlocked while the scene runs: the same row, shown again, is no longer dark or locked and selects.
        Assert.True(f.Shop.RefreshUnlockedCarts());
        f.Shop.ChangeShopType(ShopType.Hearts);
        // Turned again before the hearts rows have all popped up: none of them shows on the carts page.
        f.T.Frames(2);
        f.Shop.ChangeShopType(ShopType.Carts);
        f.T.Frames(40);
        Assert.Same(pump, f.Row("PumpCar"));
        Assert.Equal(("Pump Car", "Available"), (pump.nameText!.text, pump.equipStateText!.text));
        Assert.Equal(Color.White, pump.itemImage!.color);
        Assert.False(pump.lockSymbol.activeSelf);
        Assert.All(f.Shop.RowButtons, r => Assert.True(r.gameObject.activeSelf));
        var content = f.Shop.shopContent!.transform;
        // The strip also holds the hidden hearts rows, so counting active children catches one
        // that popped up late on the wrong page.
        int shown = Enumerable.Range(0, content.childCount).Count(i => content.GetChild(i).gameObject.activeSelf);
        Assert.Equal(f.Shop.RowButtons.Count, shown);
        pump.button.Click();
        Assert.Equal("PumpCar(Clone)", f.Shop.SelectedEquipmentModel!.gameObject.name);

        // Back to the equipped cart and again: each cart keeps its one model, hidden while not selected.
        var pumpModel = f.Shop.SelectedEquipmentModel.gameObject;
        f.Row("DefaultMineCart").button!.Click();
        Assert.False(pumpModel.activeSelf);
        pump.button.Click();
        // Selecting the cart a second time must show the kept model again, not create another one.
        Assert.Same(pumpModel, f.Shop.SelectedEquipmentModel!.gameObject);
        Assert.True(pumpModel.activeInHierarchy);
    }

    [Fact]
    public void Carts_unlocked_by_the_last_refresh_carry_their_marker_until_the_next()
    {
        using var f = new ShopFixture(0, page: ShopType.Carts, prefs: () => SaveLoad.SetHighestLevelName("Cave3"));
        Assert.True(f.Shop.RefreshUnlockedCarts());
        Assert.True(f.Shop.HasNewlyUnlockedCarts());
        Assert.Equal(EquipmentPurchaseStatus.Unlocked, SaveLoad.GetEquipmentPurchaseState("PumpCar"));
        Assert.Equal(EquipmentPurchaseStatus.Locked, SaveLoad.GetEquipmentPurchaseState("RollercoasterCar"));

        // Turning away and back makes the rows redraw; asking for the carts page while it is open
        // would change nothing.
        f.Shop.ChangeShopType(ShopType.Hearts);
        f.Shop.ChangeShopType(ShopType.Carts);
        Assert.True(((ShopItemScrollEquipmentButton)f.Row("PumpCar")).justUnlocked!.activeSelf);
        Assert.False(((ShopItemScrollEquipmentButton)f.Row("RollercoasterCar")).justUnlocked!.activeSelf);

        // Ruins3 also covers the rollercoaster. The pump car was unlocked by the earlier refresh,
        // so its marker goes while the new cart gets one.
        SaveLoad.SetHighestLevelName("Ruins3");
        Assert.True(f.Shop.RefreshUnlockedCarts());
        f.Shop.ChangeShopType(ShopType.Hearts);
        f.Shop.ChangeShopType(ShopType.Carts);
        Assert.False(((ShopItemScrollEquipmentButton)f.Row("PumpCar")).justUnlocked!.activeSelf);
        Assert.True(((ShopItemScrollEquipmentButton)f.Row("RollercoasterCar")).justUnlocked!.activeSelf);
        // Nothing is left to unlock: the refresh returns false and also clears the list of newly
        // unlocked carts.
        Assert.False(f.Shop.RefreshUnlockedCarts());
        Assert.False(f.Shop.HasNewlyUnlockedCarts());
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 900)]
    [InlineData(2560, 720)]
    public void A_tap_on_a_row_buys_it_at_any_window_shape(int width, int height)
    {
        using var f = new ShopFixture(300, lives: 0, page: ShopType.Hearts, screen: (width, height));
        var row = f.Row("A few hearts").GetComponent<RectTransform>()!;
        Vector3 p = row.position;
        // The row's position is used as a screen point below, so it must lie inside the window for
        // the tap to mean anything.
        Assert.InRange(p.X, 0, width);
        Assert.InRange(p.Y, 0, height);
        // Scripted events fire by frame number. The press comes in the next frame and the release
        // one later, which makes a tap; the three frames run below cover both.
        int frame = f.T.Host.Time.frameCount + 1;
        f.T.Host.Input.Source = new ScriptedInputSource(new[]
        {
            new ScriptedInputSource.Event(frame, "down", "", new Vector2(p.X, p.Y)),
            new ScriptedInputSource.Event(frame + 1, "up", "", new Vector2(p.X, p.Y)),
        });
        f.T.Frames(3);
        // 300 - 250 = 50 crystals, and 0 + 3 lives.
        Assert.Equal((50, 3), (SaveLoad.GetNumCrystals(), SaveLoad.GetNumLives()));
    }

    [Theory]
    [InlineData(1100f, 70f)]   // the panel's wood below the strip
    [InlineData(40f, 360f)]    // the dimmed backdrop at the left edge
    public void A_press_on_the_open_shop_never_reaches_the_scene_behind(float x, float y)
    {
        using var f = new ShopFixture(0, page: ShopType.Hearts);
        int frame = f.T.Host.Time.frameCount + 1;
        f.T.Host.Input.Source = new ScriptedInputSource(new[] { new ScriptedInputSource.Event(frame, "down", "", new Vector2(x, y)) });
        f.T.Frames(1);
        // The open shop takes the press, so game code that polls touches or the mouse must see
        // neither.
        Assert.Equal(0, Input.touchCount);
        Assert.False(Input.GetMouseButtonDown(0));

        // Closed, the same press belongs to the scene again.
        f.Shop.CancelShop_Clicked();
        // The pointer is still held from the first press, so it has to be released before a second
        // press can count as new.
        f.T.Host.Input.Source = new ScriptedInputSource(new[]
        {
            new ScriptedInputSource.Event(frame + 2, "up", "", new Vector2(x, y)),
            new ScriptedInputSource.Event(frame + 3, "down", "", new Vector2(x, y)),
        });
        // These two frames reach the release and the single one after them reaches the press, so
        // the touch is read in the very frame it begins.
        f.T.Frames(2);
        f.T.Frames(1);
        Assert.Equal(1, Input.touchCount);
    }

    [Fact]
    public void The_keyboard_moves_the_focus_clicks_with_return_and_closes_with_escape()
    {
        using var f = new ShopFixture(1000, lives: 0, page: ShopType.Hearts);
        var keys = f.Shop.GetComponent<ShopKeyboard>()!;
        // No button has focus until a key is used; the first "right" then lands on the first row
        // instead of skipping it.
        Assert.Null(keys.Focused);
        f.Press("right");
        Assert.Same(f.Row("Heart").button, keys.Focused);
        Assert.True(keys.focusRing!.gameObject.activeInHierarchy);
        f.Press("right");
        Assert.Same(f.Row("A few hearts").button, keys.Focused);
        f.Press("return");
        // Return acts as a click on the focused row: 1000 - 250 = 750 crystals and 3 lives.
        Assert.Equal((750, 3), (SaveLoad.GetNumCrystals(), SaveLoad.GetNumLives()));

        // Buying hearts has closed the first shop, so moving between pages needs a newly opened
        // one.
        using var g = new ShopFixture(1000, page: ShopType.Hearts);
        var gk = g.Shop.GetComponent<ShopKeyboard>()!;
        // Going up twice from no focus ends on the first page button; two steps right and Return
        // then open the carts page.
        g.Press("up");
        g.Press("up");
        Assert.Same(g.Shop.shopTypeButtons[0].GetComponent<Button>(), gk.Focused);
        g.Press("right");
        g.Press("right");
        g.Press("return");
        Assert.Equal(ShopType.Carts, g.Shop.CurrentShopType);
        g.Press("escape");
        Assert.False(g.Shop.IsShopOpen);
        // Escape closes the shop, and the check scene then offers its button to open it again.
        Assert.True(g.Control.reopenButton!.gameObject.activeInHierarchy);
    }
}
