/*
 * Builds the level HUD on a canvas and checks that a counter's number shrinks when it is long and
 * regains its size when it is short again.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

public class CounterFitTests
{
    /// <summary>
    /// The text's preferred width is added to a screen edge, so the test below gives the screen the
    /// canvas's own 1280 by 720 size.
    /// </summary>
    static float RightOfNumber(Text text) => text.rectTransform.GetScreenRect().xMin + text.preferredWidth;

    [Theory]
    [InlineData(0)]
    [InlineData(999)]
    [InlineData(3000)]
    [InlineData(45000)]
    [InlineData(999999)]
    [InlineData(int.MaxValue)]
    public void A_long_count_stays_clear_of_the_shop_button_beside_it(int count)
    {
        using var t = new TestHost();
        t.Host.Screen.SetSize(1280, 720);
        var canvas = UiBuild.Canvas("HudCanvas", new Vector2(1280f, 720f));
        var hud = LevelHud.Build(canvas.transform);
        hud.crystals.Show();
        hud.crystals.SetQuantity(count, false);
        t.Frames(2);
        var text = hud.crystals.quantityText!;
        Assert.Equal(count.ToString(System.Globalization.CultureInfo.InvariantCulture), text.text);
        float buttonLeft = hud.crystals.openShopButton!.GetComponent<RectTransform>()!.GetScreenRect().xMin;
        Assert.True(RightOfNumber(text) <= buttonLeft, $"{count} ends at {RightOfNumber(text)}, the button starts at {buttonLeft}");
        var shadow = hud.crystals.GetComponentsInChildren<Text>(true).Single(x => x.gameObject.name == "CountShadow");
        // The shadow is a separate text, so it must shrink by the same amount to stay behind the
        // number.
        Assert.Equal(text.fontSize, shadow.fontSize);
    }

    [Fact]
    public void A_count_that_drops_back_to_three_digits_returns_to_full_size()
    {
        using var t = new TestHost();
        var canvas = UiBuild.Canvas("HudCanvas", new Vector2(1280f, 720f));
        var hud = LevelHud.Build(canvas.transform);
        var text = hud.lives.quantityText!;
        int full = text.fontSize;
        hud.lives.SetQuantity(12000, false);
        Assert.True(text.fontSize < full);
        // The drop is made with the second argument true, so regaining full size must not wait for
        // any frames to pass.
        hud.lives.SetQuantity(12, true);
        Assert.Equal(full, text.fontSize);
    }
}
