/*
 * Draws the shop's pictures from circles, polygons and rounded rectangles, and offers them under
 * the resource paths that shop rows, prices and page buttons load. Register hands the catalog one
 * lambda per picture, so drawing waits until a lambda is called. Hearts and Pallet share Heart,
 * and the three carts share Cart. Coordinates run upwards from the lower left, and later shapes
 * cover earlier ones, so the order of the draw calls matters.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The pictures of the shop rows ("ShopItemImages/…") and the currency icon ("CurrencyImages/Crystals"),
/// drawn in code in the colours of the carts that ride in the levels.
/// </summary>
public static class ShopImages
{
    /// <summary>
    /// Edge of the square canvas. Hearts, Pallet and Cart use literal coordinates meant for 128, so
    /// changing this alone would crop or shift them; Crystal scales itself.
    /// </summary>
    const int SIZE = 128;
    static readonly Color Outline = new(0.22f, 0.08f, 0.06f);

    public static void Register(ContentCatalog c)
    {
        // The part after the folder must equal the imageName given to ShopItem, whose constructor
        // joins the same two strings.
        c.AddResource(ShopItem.IMAGE_FOLDER + "1Heart", () => Hearts(1, "1Heart"));
        c.AddResource(ShopItem.IMAGE_FOLDER + "3Hearts", () => Hearts(3, "3Hearts"));
        c.AddResource(ShopItem.IMAGE_FOLDER + "PalletOfHearts", () => Pallet());
        c.AddResource(ShopItem.IMAGE_FOLDER + PlayerCartManager.DEFAULT_MINE_CART,
            () => Cart(new Color(0.95f, 0.14f, 0.1f), new Color(1f, 0.8f, 0.08f), PlayerCartManager.DEFAULT_MINE_CART));
        c.AddResource(ShopItem.IMAGE_FOLDER + PlayerCartManager.PUMP_CAR,
            () => Cart(new Color(0.05f, 0.8f, 0.85f), new Color(1f, 0.5f, 0.05f), PlayerCartManager.PUMP_CAR, low: true));
        c.AddResource(ShopItem.IMAGE_FOLDER + PlayerCartManager.ROLLERCOASTER_CAR,
            () => Cart(new Color(1f, 0.16f, 0.55f), new Color(0.55f, 0.2f, 1f), PlayerCartManager.ROLLERCOASTER_CAR, round: true));
        c.AddResource(Shop.CURRENCY_IMAGES_FOLDER + "/" + nameof(ShopCurrencyType.Crystals), () => Crystal(SIZE).ToSprite("Crystals"));
    }

    /// <summary>A heart with a dark outline and a highlight, centred at <paramref name="c"/>.</summary>
    public static SpriteCanvas Heart(SpriteCanvas s, Vector2 c, float r)
    {
        // The same heart 12% larger goes first, so the red one leaves a dark rim: with r = 46 the
        // tip lies 48.9 below the centre, against 43.7 for the red.
        Shape(s, c, r * 1.12f, Outline);
        Shape(s, c, r, new Color(0.93f, 0.13f, 0.22f));
        s.Circle(c + new Vector2(-0.45f, 0.42f) * r, r * 0.18f, new Color(1f, 0.75f, 0.78f));
        return s;

        static void Shape(SpriteCanvas s, Vector2 c, float r, Color color)
        {
            // The lobes sit 0.45r off the middle with radius 0.52r, so they overlap there and
            // leave a notch; the triangle fills in the point below.
            s.Circle(c + new Vector2(-0.45f, 0.3f) * r, 0.52f * r, color);
            s.Circle(c + new Vector2(0.45f, 0.3f) * r, 0.52f * r, color);
            s.Polygon(new[] { c + new Vector2(-0.93f, 0.15f) * r, c + new Vector2(0.93f, 0.15f) * r, c + new Vector2(0, -0.95f) * r }, color);
        }
    }

    /// <summary>A cut gem in teal with lighter facets.</summary>
    public static SpriteCanvas Crystal(int size)
    {
        var s = new SpriteCanvas(size, size);
        // Points are given on a 128 grid: at size 64, k is 0.5 and P(64, 6) lands on (32, 3).
        float k = size / 128f;
        Vector2 P(float x, float y) => new(x * k, y * k);
        s.Polygon(new[] { P(64, 6), P(118, 78), P(92, 118), P(36, 118), P(10, 78) }, new Color(0.05f, 0.25f, 0.35f));
        s.Polygon(new[] { P(64, 14), P(110, 78), P(88, 110), P(40, 110), P(18, 78) }, new Color(0.15f, 0.75f, 0.85f));
        s.Polygon(new[] { P(64, 14), P(88, 78), P(40, 78) }, new Color(0.35f, 0.9f, 0.95f));
        s.Polygon(new[] { P(40, 78), P(88, 78), P(88, 110), P(40, 110) }, new Color(0.55f, 0.97f, 1f));
        s.Circle(P(52, 96), 6 * k, new Color(1f, 1f, 1f, 0.9f));
        return s;
    }

    static Sprite Hearts(int count, string name)
    {
        var s = new SpriteCanvas(SIZE, SIZE);
        // A count other than 1 draws three hearts, the lower one last so it overlaps the upper
        // two.
        if (count == 1) Heart(s, new Vector2(64, 60), 46);
        else
        {
            Heart(s, new Vector2(36, 74), 28);
            Heart(s, new Vector2(92, 74), 28);
            Heart(s, new Vector2(64, 40), 32);
        }
        return s.ToSprite(name);
    }

    static Sprite Pallet()
    {
        var s = new SpriteCanvas(SIZE, SIZE);
        var wood = new Color(0.72f, 0.45f, 0.2f);
        var dark = new Color(0.4f, 0.22f, 0.1f);
        s.RoundedRect(new Vector2(6, 6), new Vector2(122, 32), 4, dark);
        // Planks span 10–42, 48–80 and 86–118, so the dark base shows through in gaps of 6.
        for (int i = 0; i < 3; i++) s.RoundedRect(new Vector2(10 + i * 38, 10), new Vector2(42 + i * 38, 28), 3, wood);
        // Rows of 4, 3 and 2 make nine hearts; each row shifts by 13, half the spacing, to rest
        // over the gaps below.
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 4 - row; i++)
                Heart(s, new Vector2(26 + row * 13 + i * 26, 46 + row * 26), 15);
        return s.ToSprite("PalletOfHearts");
    }

    static Sprite Cart(Color body, Color trim, string name, bool low = false, bool round = false)
    {
        var s = new SpriteCanvas(SIZE, SIZE);
        var tyre = new Color(0.14f, 0.13f, 0.18f);
        // A low cart has a body 28 high instead of 52, which leaves room for the handle.
        float top = low ? 62 : 86, bottom = 34;
        s.RoundedRect(new Vector2(10, bottom - 4), new Vector2(118, top + 4), round ? 22 : 8, Outline);
        s.RoundedRect(new Vector2(14, bottom), new Vector2(114, top), round ? 18 : 5, body);
        s.RoundedRect(new Vector2(12, top - 8), new Vector2(116, top + 2), 4, trim);
        s.RoundedRect(new Vector2(14, bottom + 6), new Vector2(114, bottom + 14), 3, trim);
        if (low)
        {
            // The pump handle standing over the deck.
            s.RoundedRect(new Vector2(60, top), new Vector2(68, 104), 3, Outline);
            s.RoundedRect(new Vector2(34, 100), new Vector2(94, 108), 4, trim);
        }
        // Wheels come last: they reach up to 42 and so cover the body's lower edge at 34.
        foreach (float x in new[] { 36f, 92f })
        {
            s.Circle(new Vector2(x, 26), 16, tyre);
            s.Circle(new Vector2(x, 26), 8, trim);
        }
        return s.ToSprite(name);
    }
}
