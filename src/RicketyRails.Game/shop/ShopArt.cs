/*
 * Draws the shop's pictures from shapes and files each under a resource path. Register only hands
 * over the drawing routines, and a picture is painted when its routine is called; Load then finds
 * it by the same path, so Register has to come first. All routines but Focus paint a SpriteCanvas
 * from back to front, where a later shape covers an earlier one and reordering calls changes the
 * picture. Focus works out each pixel of a texture instead. Y grows upwards, so shadows and dark
 * bases sit at the lower y values.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The shop screen's pictures, drawn in code in the toy look of the interface: a wooden panel
/// with a riveted frame and a soft shadow, cards for the rows, pressable buttons with a light top
/// edge and a dark base, a close button, a lock, a "new" badge, a sunburst and the keyboard focus ring.
/// </summary>
public static class ShopArt
{
    /// <summary>
    /// Register and Load both use these paths as keys, so each must stay unique and callers should
    /// pass the constant, not its text.
    /// </summary>
    public const string PANEL = "ShopArt/Panel";
    public const string CARD = "ShopArt/Card";
    public const string CARD_OWNED = "ShopArt/CardOwned";
    public const string TAB = "ShopArt/Tab";
    public const string BUY_BUTTON = "ShopArt/BuyButton";
    public const string CLOSE_BUTTON = "ShopArt/CloseButton";
    public const string LOCK = "ShopArt/Lock";
    public const string NEW_BADGE = "ShopArt/NewBadge";
    public const string SUNBURST = "ShopArt/Sunburst";
    public const string FOCUS = "ShopArt/Focus";
    public const string STAGE = "ShopArt/Stage";
    public const string RIBBON = "ShopArt/Ribbon";
    public const string SPARK = "ShopArt/Spark";

    /// <summary>
    /// Translucent black, painted first under the panel and the cards so that it shows only where
    /// the shifted face leaves it uncovered.
    /// </summary>
    static readonly Color Shadow = new(0f, 0f, 0f, 0.35f);
    static readonly Color WoodDark = new(0.36f, 0.2f, 0.09f);
    static readonly Color Wood = new(0.62f, 0.38f, 0.17f);
    static readonly Color WoodLight = new(0.78f, 0.52f, 0.26f);
    static readonly Color Rivet = new(0.93f, 0.8f, 0.45f);

    public static void Register(ContentCatalog c)
    {
        c.AddResource(PANEL, () => Panel().ToSprite("ShopPanel"));
        // Both cards come from the same routine and differ only in colour, so an owned row can
        // swap its picture without a change of size or layout.
        c.AddResource(CARD, () => Card(new Color(0.98f, 0.91f, 0.74f), new Color(0.86f, 0.72f, 0.5f)).ToSprite("ShopCard"));
        c.AddResource(CARD_OWNED, () => Card(new Color(0.86f, 0.97f, 0.8f), new Color(0.55f, 0.8f, 0.45f)).ToSprite("ShopCardOwned"));
        c.AddResource(TAB, () => Pressable(200, 72, new Color(0.99f, 0.78f, 0.25f)).ToSprite("ShopTab"));
        c.AddResource(BUY_BUTTON, () => Pressable(200, 64, new Color(0.35f, 0.8f, 0.3f)).ToSprite("ShopBuy"));
        c.AddResource(CLOSE_BUTTON, () => Close().ToSprite("ShopClose"));
        c.AddResource(LOCK, () => Lock().ToSprite("ShopLock"));
        c.AddResource(NEW_BADGE, () => Badge().ToSprite("ShopNew"));
        c.AddResource(SUNBURST, () => Sunburst().ToSprite("ShopSunburst"));
        // Passed directly because Focus already returns a finished Sprite, while the other
        // routines return a canvas that still needs ToSprite.
        c.AddResource(FOCUS, Focus);
        c.AddResource(STAGE, () => Stage().ToSprite("ShopStage"));
        c.AddResource(RIBBON, () => Ribbon().ToSprite("ShopRibbon"));
        c.AddResource(SPARK, () => new SpriteCanvas(32, 32).Star(new Vector2(16, 16), 15, 4, 4, Color.White).ToSprite("ShopSpark"));
    }

    public static Sprite? Load(string path) => Resources.Load<Sprite>(path);

    static SpriteCanvas Panel()
    {
        const int W = 540, H = 290;
        var s = new SpriteCanvas(W, H);
        // The shadow is as large as the wooden face, 534 by 284, but lies 6 px further right and 6
        // px lower. The face therefore ends at W - 6, and measurements from the right edge below
        // include those 6 px.
        s.RoundedRect(new Vector2(6, 0), new Vector2(W, H - 6), 26, Shadow);
        s.RoundedRect(new Vector2(0, 6), new Vector2(W - 6, H), 26, WoodDark);
        s.RoundedRect(new Vector2(4, 10), new Vector2(W - 10, H - 4), 23, Wood);
        // Planks across the frame, then the lighter inset where the contents sit.
        for (int i = 0; i < 6; i++)
        {
            // Six planks share H - 28 = 262 px, about 43.7 px each, from y 14 to y 276. The 1 px
            // trimmed from both long sides leaves a 2 px groove between neighbours.
            float y = 14 + i * (H - 28) / 6f;
            s.RoundedRect(new Vector2(10, y + 1), new Vector2(W - 16, y + (H - 28) / 6f - 1), 6, i % 2 == 0 ? WoodLight : Wood);
        }
        // The dark rectangle is 3 px larger on each side than the cream one painted over it, which
        // leaves a thin border round the contents.
        s.RoundedRect(new Vector2(22, 28), new Vector2(W - 28, H - 22), 14, WoodDark);
        s.RoundedRect(new Vector2(25, 31), new Vector2(W - 31, H - 25), 12, new Color(0.97f, 0.88f, 0.7f));
        // Each rivet sits 13 px in from the two nearest edges of the face, not of the canvas: on
        // the right, 534 - 13 = 521 = W - 19.
        foreach (var p in new[] { new Vector2(13, 19), new Vector2(W - 19, 19), new Vector2(13, H - 13), new Vector2(W - 19, H - 13) })
        {
            s.Circle(p, 5.5f, WoodDark);
            // Smaller and moved up and left, so more of the dark disc shows at the lower right and
            // the rivet looks raised.
            s.Circle(p + new Vector2(-0.8f, 0.8f), 4f, Rivet);
        }
        return s;
    }

    static SpriteCanvas Card(Color face, Color edge)
    {
        const int W = 150, H = 270;
        var s = new SpriteCanvas(W, H);
        s.RoundedRect(new Vector2(4, 0), new Vector2(W, H - 4), 18, Shadow);
        s.RoundedRect(new Vector2(0, 4), new Vector2(W - 4, H), 18, edge);
        // Leaves 4 px of edge colour at the left, right and top and 5 px at the bottom, which
        // gives the card a slightly heavier lower rim.
        s.RoundedRect(new Vector2(4, 9), new Vector2(W - 8, H - 4), 15, face);
        // A paler field over the upper part of the card, from y 128 to y 256, mixed halfway from
        // the face colour to white.
        s.RoundedRect(new Vector2(12, 128), new Vector2(W - 16, H - 14), 12, Color.Lerp(face, Color.White, 0.5f));
        return s;
    }

    /// <summary>A button face: a darker base under it and a lighter top edge, so it looks pressable.</summary>
    public static SpriteCanvas Pressable(int w, int h, Color face)
    {
        var s = new SpriteCanvas(w, h);
        // The corner radius and the start of the highlight follow the height, while the margins
        // are fixed pixels. At h = 72 the radius is 25.2 and the highlight runs from y 39.6 to y
        // 68.
        float r = h * 0.35f;
        s.RoundedRect(new Vector2(0, 0), new Vector2(w, h - 4), r, Color.Lerp(face, Color.Black, 0.45f));
        // Starts 6 px above the bottom, so that strip of the darker base stays visible as the
        // button's thickness.
        s.RoundedRect(new Vector2(0, 6), new Vector2(w, h), r, face);
        s.RoundedRect(new Vector2(6, h * 0.55f), new Vector2(w - 6, h - 4), r * 0.7f, Color.Lerp(face, Color.White, 0.35f));
        return s;
    }

    static SpriteCanvas Close()
    {
        const int N = 96;
        var s = new SpriteCanvas(N, N);
        // The centre is raised 2 px to make room for the dark disc 5 px below: together the discs
        // span y 1 to y 94 and stay inside the 96 px canvas.
        var c = new Vector2(N / 2f, N / 2f + 2);
        s.Circle(c + new Vector2(0, -5), 44, new Color(0.45f, 0.05f, 0.05f));
        s.Circle(c, 44, new Color(0.93f, 0.22f, 0.18f));
        s.Circle(c + new Vector2(0, 14), 28, new Color(1f, 0.45f, 0.38f, 0.6f));
        foreach (float a in new[] { 45f, -45f })
        {
            var d = new Vector2(MathF.Cos(a * Vec.Deg2Rad), MathF.Sin(a * Vec.Deg2Rad));
            // Turns the bar's direction by 90 degrees and scales it to half the bar's width, so
            // each stroke of the cross is 48 px long and 14 px wide. The corners are listed in
            // order round the bar to keep the polygon from crossing itself.
            var n = new Vector2(-d.Y, d.X) * 7f;
            s.Polygon(new[] { c - d * 24 - n, c + d * 24 - n, c + d * 24 + n, c - d * 24 + n }, Color.White);
        }
        return s;
    }

    static SpriteCanvas Lock()
    {
        var s = new SpriteCanvas(64, 64);
        var dark = new Color(0.25f, 0.22f, 0.2f);
        s.Ring(new Vector2(32, 38), 13, 7, dark);
        s.Ring(new Vector2(32, 38), 13, 3.5f, new Color(0.75f, 0.75f, 0.8f));
        // Painted after the shackle rings, whose centre lies on the body's top edge at y 38, so
        // the body hides their lower half and leaves an arch.
        s.RoundedRect(new Vector2(12, 6), new Vector2(52, 38), 7, dark);
        s.RoundedRect(new Vector2(15, 9), new Vector2(49, 35), 5, new Color(1f, 0.78f, 0.2f));
        s.Circle(new Vector2(32, 24), 4.5f, dark);
        s.Polygon(new[] { new Vector2(30, 13), new Vector2(34, 13), new Vector2(33, 23), new Vector2(31, 23) }, dark);
        return s;
    }

    static SpriteCanvas Badge()
    {
        var s = new SpriteCanvas(96, 96);
        // The dark star is 2 px larger and centred 2 px lower than the red one, so it shows mostly
        // along the bottom as a rim.
        s.Star(new Vector2(48, 46), 46, 36, 12, new Color(0.6f, 0.05f, 0.1f), 0);
        s.Star(new Vector2(48, 48), 44, 34, 12, new Color(1f, 0.28f, 0.3f), 0);
        return s;
    }

    static SpriteCanvas Sunburst()
    {
        const int N = 256;
        var s = new SpriteCanvas(N, N);
        var c = new Vector2(N / 2f, N / 2f);
        for (int i = 0; i < 16; i++)
        {
            // Rays start every 22.5 degrees, and 16 of them fill the circle. Each is 11 degrees
            // wide, so ray 1 runs from 22.5 to 33.5 and a gap of 11.5 follows.
            float a0 = i * 22.5f * Vec.Deg2Rad, a1 = (i * 22.5f + 11f) * Vec.Deg2Rad;
            s.Polygon(new[] { c, c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 128, c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 128 }, new Color(1f, 0.9f, 0.55f, 0.22f));
        }
        return s;
    }

    /// <summary>A golden rounded ring with a white edge, open in the middle.</summary>
    static Sprite Focus()
    {
        const int N = 128;
        var t = new Texture2D(N, N) { name = "ShopFocus", repeat = false };
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                // Measured from the pixel's centre. The box is 1 px smaller than the texture on
                // each side, which leaves room for the soft outer edge.
                float d = RoundedBoxDistance(new Vector2(x + 0.5f, y + 0.5f) - new Vector2(N / 2f), new Vector2(N / 2f - 1f), 30f);
                // Ring from the edge inward: 3 px of white, then 7 px of gold, soft on both sides.
                float outer = Math.Clamp(0.5f - d, 0f, 1f), inner = Math.Clamp(d + 10.5f, 0f, 1f);
                // Opaque only where both limits hold. At d = -5 both are 1, at d = -10 the inner
                // one is 0.5, and at the middle, where d is about -63, it is 0.
                float a = outer * inner;
                var c = d > -3f ? Color.White : new Color(1f, 0.82f, 0.15f);
                t.SetPixel(x, y, c.WithAlpha(a));
            }
        t.Apply();
        return Sprite.FromTexture(t, "ShopFocus");
    }

    /// <summary>
    /// Signed distance from p to the edge of a rounded box centred on the origin: negative inside,
    /// zero on the edge, positive outside. With half 63 and r 30, the point (63, 0) gives q = (30,
    /// -33) and 30 + 0 - 30 = 0, while the corner (63, 63) gives about 12.4, which cuts it off.
    /// </summary>
    static float RoundedBoxDistance(Vector2 p, Vector2 half, float r)
    {
        Vector2 q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    static SpriteCanvas Stage()
    {
        // Ten faint discs with radii from 60 down to 6 share one centre. The middle lies under all
        // ten and the rim under one, which makes the fade; the largest just fits the 120 px
        // height.
        var s = new SpriteCanvas(200, 120);
        var g = new Vector2(100, 60);
        // A soft white pool, tinted by the image's colour (the selected cart's trail colour).
        for (int i = 10; i > 0; i--)
            s.Circle(g, i * 6f, new Color(1f, 1f, 1f, 0.09f));
        return s;
    }

    static SpriteCanvas Ribbon()
    {
        var s = new SpriteCanvas(320, 80);
        var red = new Color(0.85f, 0.2f, 0.15f);
        var dark = new Color(0.5f, 0.08f, 0.06f);
        // The tails reach x 50 while the band painted over them starts at x 30, so the overlap
        // hides the joint. The point at x 16 cuts the notch, and the right tail mirrors each x as
        // 320 - x.
        s.Polygon(new[] { new Vector2(0, 10), new Vector2(50, 10), new Vector2(50, 56), new Vector2(0, 56), new Vector2(16, 33) }, dark);
        s.Polygon(new[] { new Vector2(320, 10), new Vector2(270, 10), new Vector2(270, 56), new Vector2(320, 56), new Vector2(304, 33) }, dark);
        s.RoundedRect(new Vector2(30, 18), new Vector2(290, 76), 10, dark);
        // Raised 4 px over the dark copy, which leaves a dark lip along the band's lower edge.
        s.RoundedRect(new Vector2(30, 22), new Vector2(290, 80), 10, red);
        s.RoundedRect(new Vector2(38, 56), new Vector2(282, 74), 7, new Color(1f, 0.45f, 0.35f));
        return s;
    }
}
