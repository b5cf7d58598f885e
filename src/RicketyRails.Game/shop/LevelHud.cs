using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Builds the level's heads-up display on a canvas: the lives and crystals counters with their
/// icons and shop buttons, the four golden-wheel slots, and the place of the pause button, all kept
/// apart by <see cref="HudLayout"/> whatever the window's shape.
/// </summary>
public static class LevelHud
{
    public sealed record Parts(LivesDisplay lives, CrystalsDisplay crystals, GoldWheelControl wheels, HudLayout layout);

    /// <summary>Width of a counter's number box: from beside the icon to short of the shop button.</summary>
    public const float COUNT_WIDTH = 86f;

    static readonly Color NumberColor = new(1f, 0.96f, 0.86f);
    static readonly Color ShadowColor = new(0.18f, 0.09f, 0.04f, 0.85f);

    /// <summary>Builds the display under <paramref name="canvas"/>; <paramref name="pauseButton"/>, when given, is placed in the top-right corner.</summary>
    public static Parts Build(Transform canvas, RectTransform? pauseButton = null)
    {
        var root = UiBuild.Fill(canvas, "Hud");
        var lives = Counter<LivesDisplay>(root, "LivesDisplay", HudArt.HEART);
        var crystals = Counter<CrystalsDisplay>(root, "CrystalsDisplay", HudArt.CRYSTAL);
        var wheels = Wheels(root);
        var layout = root.gameObject.AddComponent<HudLayout>();
        layout.lives = lives.rectTransform();
        layout.crystals = crystals.rectTransform();
        layout.wheels = wheels.gameObject.GetComponent<RectTransform>();
        layout.pause = pauseButton;
        layout.Apply();
        return new Parts(lives, crystals, wheels, layout);
    }

    static RectTransform rectTransform(this Component c) => c.gameObject.GetComponent<RectTransform>()!;

    static T Counter<T>(RectTransform root, string name, string iconPath) where T : QuantityItemDisplay, new()
    {
        var frame = UiBuild.Image(root, name, HudArt.Load(HudArt.COUNTER_PANEL), Vector2.Zero, HudLayout.COUNTER_SIZE, anchor: new Vector2(0f, 1f));
        frame.raycastTarget = false;
        var icon = UiBuild.Image(frame.transform, "Icon", HudArt.Load(iconPath), new Vector2(8f, 0f), new Vector2(64f, 64f), anchor: new Vector2(0f, 0.5f));
        icon.raycastTarget = false;
        var shadow = UiBuild.Text(frame.transform, "CountShadow", "0", 40, Vector2.Zero, Vector2.Zero, TextAnchor.MiddleLeft, ShadowColor);
        shadow.fontStyle = FontStyle.Bold;
        shadow.raycastTarget = false;
        // The number's box ends short of the shop button, so long counts shrink rather than run under it.
        var count = UiBuild.Text(frame.transform, "Count", "0", 40, new Vector2(80f, 2f), new Vector2(COUNT_WIDTH, 56f), TextAnchor.MiddleLeft, NumberColor, new Vector2(0f, 0.5f));
        count.fontStyle = FontStyle.Bold;
        count.raycastTarget = false;
        var follow = shadow.gameObject.AddComponent<TextShadow>();
        follow.source = count;
        follow.Follow();
        var plus = UiBuild.Button(frame.transform, "ShopButton", "", new Vector2(-8f, 0f), new Vector2(44f, 44f), sprite: HudArt.Load(HudArt.PLUS), color: Color.White, anchor: new Vector2(1f, 0.5f));

        var display = frame.gameObject.AddComponent<T>();
        display.mainQuantityImage = icon;
        display.openShopButton = plus;
        display.addImage = plus.GetComponent<Image>();
        display.quantityText = count;
        ExtraItemsPanel(frame.transform, display, iconPath);
        // The shop buttons wait until a screen that may open the shop enables them (the continue screen, the map).
        display.DisableShopButton();
        return display;
    }

    /// <summary>The panel the items-added presentation opens beside its counter, and the template of one flying image.</summary>
    static void ExtraItemsPanel(Transform frame, QuantityItemDisplay display, string iconPath)
    {
        // Beside its counter, so the lives panel never covers the crystals counter stacked below it.
        var panel = UiBuild.Element(frame, "ExtraItems", new Vector2(HudLayout.COUNTER_SIZE.X + 8f, 0f), new Vector2(170f, HudLayout.COUNTER_SIZE.Y), new Vector2(0f, 1f));
        var child = UiBuild.Fill(panel, "Content");
        UiBuild.Image(child, "Back", HudArt.Load(HudArt.COUNTER_PANEL), Vector2.Zero, Vector2.Zero).rectTransform.StretchToParent();
        var picture = UiBuild.Image(child, "Picture", HudArt.Load(iconPath), new Vector2(12f, 0f), new Vector2(60f, 60f), anchor: new Vector2(0f, 0.5f));
        var number = UiBuild.Text(child, "Added", "0", 40, new Vector2(-12f, 0f), new Vector2(84f, 60f), TextAnchor.MiddleRight, NumberColor, new Vector2(1f, 0.5f));
        number.fontStyle = FontStyle.Bold;
        panel.gameObject.SetActive(false);

        var template = GameObject.CreateTemplate("ExtraItemSlide");
        var rt = template.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(40f, 40f);
        var img = template.AddComponent<Image>();
        img.sprite = HudArt.Load(iconPath);
        img.raycastTarget = false;
        var mover = template.AddComponent<MoveAlongCurve>();

        display.extraItemsRect = panel;
        display.extraItemsChildRect = child;
        display.numExtraItems = number;
        display.extraItemsImage = picture;
        display.extraItemsSprite = HudArt.Load(iconPath);
        display.extraItemSlideImagePrefab = mover;
    }

    static GoldWheelControl Wheels(RectTransform root)
    {
        var panel = UiBuild.Image(root, "GoldWheels", HudArt.Load(HudArt.WHEEL_PANEL), Vector2.Zero, HudLayout.WHEELS_SIZE, anchor: new Vector2(0.5f, 1f));
        panel.raycastTarget = false;
        var control = panel.gameObject.AddComponent<GoldWheelControl>();
        control.emptyGoldWheelSprite = HudArt.Load(HudArt.WHEEL_EMPTY);
        control.collectedGoldWheelSprite = HudArt.Load(HudArt.WHEEL_FOUND_BEFORE);
        control.newlyCollectedGoldWheelSprite = HudArt.Load(HudArt.WHEEL_FOUND_NOW);
        control.uncollectedWheelMaterial = PickupArt.FoundBeforeWheelMaterial();
        float slot = 54f, step = (HudLayout.WHEELS_SIZE.X - 24f) / GoldWheelControl.NUM_WHEELS_PER_LEVEL;
        for (int i = 0; i < GoldWheelControl.NUM_WHEELS_PER_LEVEL; i++)
        {
            var img = UiBuild.Image(panel.transform, "Slot " + i, control.emptyGoldWheelSprite,
                new Vector2(12f + step * (i + 0.5f) - HudLayout.WHEELS_SIZE.X * 0.5f, 2f), new Vector2(slot, slot));
            img.raycastTarget = false;
            control.goldWheelImages[i] = img;
        }
        return control;
    }
}
