/*
 * Builds the front end's pictures and materials and offers them to the content catalog by path. A
 * fixed table maps each picture path to a lazy painter, so nothing is drawn until a texture is
 * first asked for, by a warm-up job, a sprite or a material. Register only hands over factories
 * and warm-ups; Sprite and Texture then read the one painted texture per path. The painters work
 * either by testing distances pixel by pixel or by stacking shapes on a SpriteCanvas, where later
 * shapes cover earlier ones and y grows upward.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The front end's pictures, painted in code and loaded by resource path ("Front/NAME" is a
/// sprite): the logo's wooden backing and its two words, the play button, wooden panels,
/// pressable buttons, the control pictures of the tutorials and the ending's picture. Pixels are
/// painted once per process and shared; each host gets its own sprite objects.
/// </summary>
public static class FrontArt
{
    /// <summary>
    /// Each path serves as table key, catalog resource name and texture name at once, so a new
    /// picture needs both a constant here and an entry in Pictures.
    /// </summary>
    public const string LOGO_WOOD = "Front/LogoWood";
    public const string LOGO_WORD = "Front/LogoWord";
    public const string LOGO_PEAK = "Front/LogoPeak";
    public const string PLAY = "Front/Play";
    public const string PANEL = "Front/Panel";
    public const string PANEL_WIDE = "Front/PanelWide";
    public const string BUTTON_GREEN = "Front/ButtonGreen";
    public const string BUTTON_RED = "Front/ButtonRed";
    public const string BUTTON_WOOD = "Front/ButtonWood";
    public const string MOUSE = "Front/Mouse";
    public const string KEY_RETURN = "Front/KeyReturn";
    public const string KEY_SPACE = "Front/KeySpace";
    public const string HAND = "Front/Hand";
    public const string THE_END = "Front/TheEnd";
    public const string STAR = "Front/Star";
    public const string ARROW = "Front/Arrow";
    public const string ENDING = "Front/Ending";

    public static readonly Color Gold = new(1f, 0.8f, 0.16f);
    public static readonly Color DarkWood = new(0.24f, 0.12f, 0.05f);
    public static readonly Color Ink = new(0.2f, 0.1f, 0.04f);

    /// <summary>
    /// Filled once with unpainted entries and only read afterwards, which lets warm-ups on several
    /// threads look things up without a lock. Keys are compared exactly, including case.
    /// </summary>
    static readonly Dictionary<string, Lazy<Texture2D>> Pictures = new(StringComparer.Ordinal)
    {
        [LOGO_WOOD] = Paint(LOGO_WOOD, () => WoodBoard(1024, 420, 3, 11)),
        [LOGO_WORD] = Paint(LOGO_WORD, () => Word("RICKETY", 1024, 240, 170, 7)),
        [LOGO_PEAK] = Paint(LOGO_PEAK, () => Word("RAILS", 704, 240, 170, 3)),
        [PLAY] = Paint(PLAY, PlayButton),
        [PANEL] = Paint(PANEL, () => WoodPanel(512, 512)),
        [PANEL_WIDE] = Paint(PANEL_WIDE, () => WoodPanel(768, 384)),
        [BUTTON_GREEN] = Paint(BUTTON_GREEN, () => Pressable(320, 112, new Color(0.36f, 0.78f, 0.28f)).ToTexture()),
        [BUTTON_RED] = Paint(BUTTON_RED, () => Pressable(320, 112, new Color(0.9f, 0.32f, 0.24f)).ToTexture()),
        [BUTTON_WOOD] = Paint(BUTTON_WOOD, () => Pressable(320, 112, new Color(0.78f, 0.52f, 0.28f)).ToTexture()),
        [MOUSE] = Paint(MOUSE, MousePicture),
        [KEY_RETURN] = Paint(KEY_RETURN, () => Key(192, 128)),
        [KEY_SPACE] = Paint(KEY_SPACE, () => Key(320, 112)),
        [HAND] = Paint(HAND, HandPicture),
        [STAR] = Paint(STAR, StarPicture),
        [ARROW] = Paint(ARROW, ArrowPicture),
        [THE_END] = Paint(THE_END, () => Word("THE END", 1024, 240, 160, 5)),
        [ENDING] = Paint(ENDING, EndingPicture.Paint),
    };

    /// <summary>
    /// Only one thread runs the painter; others asking for the same picture wait and then receive
    /// the same texture. If the painter throws, Lazy keeps the exception and throws it again on
    /// each later request instead of retrying.
    /// </summary>
    static Lazy<Texture2D> Paint(string path, Func<Texture2D> paint) => new(() =>
    {
        var t = paint();
        // Name and wrapping are set before the Lazy publishes the texture, so no user sees it half
        // configured.
        t.name = path;
        t.repeat = false;
        return t;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Covers the painted pictures only; the material paths below are registered separately and do
    /// not appear here.
    /// </summary>
    public static IEnumerable<string> Paths => Pictures.Keys;

    public const string TIMBER_MATERIAL = "Front/Materials/Timber";
    public const string ENDING_MATERIAL = "Front/Materials/Ending";
    public const string THE_END_MATERIAL = "Front/Materials/TheEnd";

    /// <summary>Unlit, transparent picture materials for panels in the 3D scene, by picture.</summary>
    static readonly (string material, string picture)[] PictureMaterials =
    [
        ("Front/Materials/Hand", HAND), ("Front/Materials/Mouse", MOUSE), ("Front/Materials/Arrow", ARROW),
        ("Front/Materials/KeyReturn", KEY_RETURN), ("Front/Materials/KeySpace", KEY_SPACE),
    ];

    // What the title shows on its first frame, the slowest to paint first.
    internal static readonly string[] TitlePictures = [LOGO_WORD, LOGO_PEAK, LOGO_WOOD, PLAY, BUTTON_WOOD];

    /// <summary>
    /// Paints nothing itself: each lambda captures its own path and runs when the catalog calls it.
    /// Asking for a resource before its warm-up has run still works, as the request then does the
    /// painting.
    /// </summary>
    public static void Register(ContentCatalog c)
    {
        foreach (var path in Pictures.Keys) c.AddResource(path, () => Sprite(path));
        // Painted ahead on other threads, the title's while the window opens, so no scene waits for them.
        foreach (var path in TitlePictures) c.AddWarmUp(() => _ = Texture(path), soon: true);
        // Except leaves out the title's pictures, which were queued just above, so each picture is
        // queued once.
        foreach (var path in Pictures.Keys.Except(TitlePictures)) c.AddWarmUp(() => _ = Texture(path));
        // The only material here that keeps the default lighting and opacity, because it is plain
        // coloured wood and not a picture.
        c.AddResource(TIMBER_MATERIAL, () => new Material(new Color(0.6f, 0.4f, 0.22f)) { name = TIMBER_MATERIAL });
        // Unlit and transparent, so the pictures keep their painted colours and can fade in.
        c.AddResource(ENDING_MATERIAL, () => new Material(Color.White) { name = ENDING_MATERIAL, mainTexture = Texture(ENDING), lit = false, transparent = true });
        foreach (var (material, picture) in PictureMaterials)
            c.AddResource(material, () => new Material(Color.White) { name = material, mainTexture = Texture(picture), lit = false, transparent = true });
        // See-through sheets over the halves of the screen.
        c.AddResource("Front/Materials/SheetDark", () => new Material(new Color(0.1f, 0.05f, 0.02f, 0.35f)) { name = "Front/Materials/SheetDark", lit = false, transparent = true });
        c.AddResource("Front/Materials/SheetGold", () => new Material(new Color(1f, 0.8f, 0.2f, 0.3f)) { name = "Front/Materials/SheetGold", lit = false, transparent = true });
        c.AddResource(THE_END_MATERIAL, () => new Material(Color.White) { name = THE_END_MATERIAL, mainTexture = Texture(THE_END), lit = false, transparent = true });
    }

    /// <summary>A fresh sprite over the shared pixels of <paramref name="path"/>.</summary>
    public static Sprite Sprite(string path)
        => Pictures.TryGetValue(path, out var p) ? Engine.Sprite.FromTexture(p.Value, path) : throw new ArgumentException($"FrontArt - no picture '{path}'", nameof(path));

    /// <summary>
    /// Returns the shared texture, so drawing into it would change it for every sprite and material
    /// that uses it. The first call paints on the calling thread or waits for the thread already
    /// painting. An unknown path throws KeyNotFoundException, where Sprite throws
    /// ArgumentException.
    /// </summary>
    public static Texture2D Texture(string path) => Pictures[path].Value;

    // ---------------------------------------------------------------- wood

    /// <summary>Planks across, each with its own grain, a dark rim, a slight tilt and nails at its ends.</summary>
    static Texture2D WoodBoard(int w, int h, int planks, int seed)
    {
        var t = new Texture2D(w, h);
        // Each pixel on its own: bands of rows are painted at once (the logo's backing is the title's largest picture).
        int bands = SpriteCanvas.Bands(h);
        // Integer division makes the bands meet exactly: with 420 rows and 8 bands, the first is
        // rows 0 to 51, the second 52 to 104, and the last ends at 419. Parallel.For returns only
        // when all bands are done, so Apply comes after the last write.
        Parallel.For(0, bands, b => WoodBoardRows(t, planks, seed, h * b / bands, h * (b + 1) / bands));
        t.Apply();
        return t;
    }

    /// <summary>
    /// Paints rows from rowFrom up to but not including rowTo. A pixel depends only on its
    /// position, the plank count and the seed, and each band writes only its own rows, so the split
    /// into bands cannot alter the result.
    /// </summary>
    static void WoodBoardRows(Texture2D t, int planks, int seed, int rowFrom, int rowTo)
    {
        int w = t.width, h = t.height;
        float margin = 14f, plankH = (h - margin * 2) / planks;
        var light = new Color(0.84f, 0.56f, 0.3f);
        var dark = new Color(0.55f, 0.32f, 0.15f);
        for (int y = rowFrom; y < rowTo; y++)
            for (int x = 0; x < w; x++)
            {
                Color c = Color.Clear;
                // A later plank overwrites an earlier one, so where tilted planks meet the higher
                // index lies on top.
                for (int i = 0; i < planks; i++)
                {
                    // Each plank is a little shorter or longer and tilted by a degree or two.
                    float tilt = (i % 2 == 0 ? 1 : -1) * 0.012f * (1 + i);
                    // Picks an inset of 10, 32 or 54 pixels. With the logo's seed of 11, planks 0,
                    // 1 and 2 get 54, 10 and 32, so their ends do not line up.
                    float inset = 10f + 22f * ((i * 7 + seed) % 3);
                    // The tilt is a vertical shift growing with distance from the middle, not a
                    // true rotation. At the right edge of a 1024-pixel board the first plank is
                    // about 6 pixels up, the second 12 down. Grain, shading and nails are measured
                    // from this shifted centre, so they follow the tilt.
                    float cy = margin + plankH * (i + 0.5f) + (x - w * 0.5f) * tilt;
                    var d = RoundedBox(new Vector2(x + 0.5f - w * 0.5f, y + 0.5f - cy), new Vector2(w * 0.5f - inset, plankH * 0.5f - 3f), 12f);
                    // The distance is negative inside the plank. Alpha already reaches zero at
                    // half a pixel outside, so skipping here loses nothing.
                    if (d > 1f) continue;
                    float grain = Textures.Fractal(x / (float)w * 0.5f, (y - cy) / (float)h * 6f + i * 0.31f, 3, 4, seed + i);
                    float streak = 0.5f + 0.5f * MathF.Sin((y - cy) * 0.35f + grain * 9f);
                    // The weights add up to 1, so a grain between 0 and 1 keeps the blend between
                    // 0.35 and 1 and the darkest tone is held back for the shading below.
                    var wood = Color.Lerp(dark, light, 0.35f + 0.45f * grain + 0.2f * streak);
                    // Lighter along the top edge, darker along the bottom: it reads as a thick plank.
                    float up = (y - cy) / (plankH * 0.5f);
                    // Only the outer 30 percent of each half is shaded: at 0.9 of the way up the
                    // blend is 0.1 toward white, at the same distance down it is 0.18 toward
                    // black.
                    wood = Color.Lerp(wood, up > 0 ? Color.White : Color.Black, MathF.Max(0, MathF.Abs(up) - 0.7f) * (up > 0 ? 0.5f : 0.9f));
                    // The rim begins 5 pixels inside the edge, is half blended at 3 and is pure
                    // dark wood from 1 pixel inside outward.
                    if (d > -5f) wood = Color.Lerp(wood, DarkWood, Math.Clamp((d + 5f) / 4f, 0, 1));
                    // One nail near each end, 26 pixels in from that plank's own inset, so nails
                    // move with the plank's length.
                    foreach (float nx in new[] { -w * 0.5f + inset + 26f, w * 0.5f - inset - 26f })
                    {
                        float nd = new Vector2(x + 0.5f - w * 0.5f - nx, y + 0.5f - cy).Length();
                        if (nd < 9f) wood = Color.Lerp(new Color(0.45f, 0.45f, 0.5f), new Color(0.8f, 0.8f, 0.85f), Math.Clamp((9f - nd) / 9f, 0, 1));
                        if (nd is >= 9f and < 11f) wood = DarkWood;
                    }
                    // Turns distance into edge coverage: opaque from half a pixel inside, 0.5 on
                    // the edge, clear from half a pixel outside.
                    c = wood.WithAlpha(Math.Clamp(0.5f - d, 0, 1));
                }
                t.SetPixel(x, y, c);
            }
    }

    /// <summary>A rounded panel of boards inside a darker frame, with a drop shadow.</summary>
    static Texture2D WoodPanel(int w, int h)
    {
        var t = new Texture2D(w, h);
        var light = new Color(0.9f, 0.66f, 0.4f);
        var dark = new Color(0.66f, 0.42f, 0.22f);
        // Leaves 18 pixels free on every side, which is the room the drop shadow has to show in.
        var half = new Vector2(w * 0.5f - 18f, h * 0.5f - 18f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f - w * 0.5f, y + 0.5f - h * 0.5f);
                float d = RoundedBox(p, half, 34f);
                // The same shape moved 6 right and 10 down. It is strongest under the panel and
                // fades out 14 pixels beyond its own edge.
                float shadow = RoundedBox(p - new Vector2(6f, -10f), half, 34f);
                Color c = new Color(0, 0, 0, 0.35f * Math.Clamp(1f - shadow / 14f, 0, 1));
                if (d < 1f)
                {
                    float board = MathF.Floor((y - 18f) / 56f);
                    float grain = Textures.Fractal(x / (float)w, y / (float)h * 4f + board * 0.37f, 4, 3, 5 + (int)board);
                    var wood = Color.Lerp(dark, light, 0.4f + 0.6f * grain);
                    // C#'s remainder keeps the sign of its left side, so 56 is added and the
                    // remainder taken again. Row 17 gives 55 this way, the top of the board below,
                    // where a plain remainder gives -1 and would count as a seam.
                    float seam = MathF.Abs(((y - 18f) % 56f + 56f) % 56f - 0f);
                    if (seam < 2.5f) wood = Color.Lerp(wood, DarkWood, 0.6f);
                    // The frame: a dark rim with a light inner bevel.
                    if (d > -16f) wood = Color.Lerp(new Color(0.5f, 0.28f, 0.12f), new Color(0.62f, 0.37f, 0.17f), Math.Clamp((-d) / 16f, 0, 1));
                    // Each of these tests overrides the one before. From the edge inward the
                    // result is 3 pixels of dark rim, frame to 16, a light bevel line to 19, then
                    // the boards.
                    if (d is > -19f and <= -16f) wood = Color.Lerp(wood, Color.White, 0.25f);
                    if (d > -3f) wood = DarkWood;
                    var fill = wood.WithAlpha(Math.Clamp(0.5f - d, 0, 1));
                    c = Over(fill, c);
                }
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Source-over blending for colours whose channels are not multiplied by alpha, hence the
    /// division at the end. A source alpha of 0.5 over a 0.35 shadow gives 0.5 + 0.35 * 0.5 =
    /// 0.675.
    /// </summary>
    static Color Over(Color src, Color dst)
    {
        float a = src.a + dst.a * (1 - src.a);
        // Two clear inputs would otherwise divide by zero.
        if (a <= 1e-6f) return Color.Clear;
        return new Color((src.r * src.a + dst.r * dst.a * (1 - src.a)) / a, (src.g * src.a + dst.g * dst.a * (1 - src.a)) / a,
            (src.b * src.a + dst.b * dst.a * (1 - src.a)) / a, a);
    }

    /// <summary>
    /// Signed distance from p to a rounded box centred on the origin: negative inside, zero on the
    /// edge, positive outside. With half (100, 50) and r 10, the point (110, 0) gives 20 - 10 = 10,
    /// and the centre gives -40 - 10 = -50, its distance to the nearest side.
    /// </summary>
    static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        // A radius larger than the shorter half side would turn the inner core negative, so it is
        // capped there.
        r = MathF.Min(r, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    // ---------------------------------------------------------------- lettering and buttons

    static Texture2D Word(string word, int w, int h, float letterHeight, int seed)
        => SpriteCanvas.InBands(w, h, canvas => LogoLettering.Paint(canvas, word, letterHeight, Gold, Ink, new Color(1f, 0.96f, 0.7f), seed)).ToTexture();

    /// <summary>A button face: a dark base under a coloured top with a lighter upper edge, so it looks pressable.</summary>
    public static SpriteCanvas Pressable(int w, int h, Color color)
    {
        // Layers go from back to front: shadow, dark base, coloured top, highlight. The top starts
        // 10 pixels above the base's lower edge but ends only 4 below its upper one, and that
        // thicker strip below gives the button its depth. The canvas is returned instead of a
        // texture, so a caller can draw on it before converting.
        var c = new SpriteCanvas(w, h);
        float r = h * 0.32f;
        c.RoundedRect(new Vector2(4, 2), new Vector2(w - 4, h - 8), r, new Color(0, 0, 0, 0.3f));
        c.RoundedRect(new Vector2(6, 6), new Vector2(w - 6, h - 6), r, Color.Lerp(color, Color.Black, 0.55f));
        c.RoundedRect(new Vector2(10, 16), new Vector2(w - 10, h - 10), r * 0.85f, color);
        c.RoundedRect(new Vector2(20, h * 0.62f), new Vector2(w - 20, h - 16), r * 0.5f, Color.Lerp(color, Color.White, 0.35f));
        return c;
    }

    static Texture2D PlayButton()
    {
        const int n = 256;
        var c = new SpriteCanvas(n, n);
        var centre = new Vector2(n / 2f, n / 2f + 4);
        c.Circle(centre + new Vector2(4, -10), 112, new Color(0, 0, 0, 0.3f));
        c.Circle(centre, 114, Ink);
        // Sits 6 lower than the lighter disc that follows and is slightly larger, so it stays
        // visible as a crescent 8 pixels thick at the bottom.
        c.Circle(centre - new Vector2(0, 6), 102, new Color(0.22f, 0.52f, 0.14f));
        c.Circle(centre, 100, new Color(0.4f, 0.8f, 0.26f));
        c.Circle(centre + new Vector2(-18, 34), 56, new Color(0.56f, 0.9f, 0.4f, 0.8f));
        var tri = new[] { centre + new Vector2(-34, -52), centre + new Vector2(58, 0), centre + new Vector2(-34, 52) };
        c.Polygon(tri.Select(p => p + new Vector2(4, -6)).ToArray(), new Color(0.1f, 0.3f, 0.06f, 0.6f));
        c.Polygon(tri, Color.White);
        return c.ToTexture();
    }

    /// <summary>A fat arrow pointing down, gold with a dark outline.</summary>
    static Texture2D ArrowPicture()
    {
        const int n = 128;
        var c = new SpriteCanvas(n, n);
        // Listed in order around the outline, with the tip at y 6, which is the bottom of the
        // canvas.
        Vector2[] shape = [new(44, 124), new(84, 124), new(84, 60), new(112, 60), new(64, 6), new(16, 60), new(44, 60)];
        var outline = shape.Select(p => new Vector2(n / 2f, n / 2f) + (p - new Vector2(n / 2f, n / 2f)) * 1.0f).ToArray();
        c.Polygon(outline.Select(p => p + new Vector2(3, -4)).ToArray(), new Color(0, 0, 0, 0.3f));
        c.Polygon(outline, Ink);
        // Shrinks the points toward the canvas centre, not by an even border, so the dark edge
        // varies: about 3 pixels beside the shaft and nearly 10 above it.
        var inner = shape.Select(p => new Vector2(n / 2f, n / 2f) + (p - new Vector2(n / 2f, n / 2f)) * 0.84f).ToArray();
        c.Polygon(inner, Gold);
        return c.ToTexture();
    }

    static Texture2D StarPicture()
    {
        const int n = 128;
        var c = new SpriteCanvas(n, n);
        var centre = new Vector2(n / 2f, n / 2f);
        c.Star(centre + new Vector2(3, -4), 60, 28, 5, new Color(0, 0, 0, 0.3f));
        c.Star(centre, 60, 28, 5, Ink);
        // Smaller radii on the same centre leave the dark star showing as an outline around the
        // gold.
        c.Star(centre, 50, 22, 5, Gold);
        c.Star(centre + new Vector2(-4, 6), 26, 12, 5, new Color(1f, 0.95f, 0.65f));
        return c.ToTexture();
    }

    static Texture2D Key(int w, int h)
    {
        var c = new SpriteCanvas(w, h);
        c.RoundedRect(new Vector2(2, 2), new Vector2(w - 2, h - 4), 20, Ink);
        c.RoundedRect(new Vector2(8, 8), new Vector2(w - 8, h - 8), 16, new Color(0.72f, 0.7f, 0.68f));
        // The cap leaves 14 pixels of grey below it and 4 above, which reads as the key's front
        // side. No label is drawn, so one painter serves both keys.
        c.RoundedRect(new Vector2(14, 22), new Vector2(w - 14, h - 12), 12, new Color(0.95f, 0.94f, 0.9f));
        return c.ToTexture();
    }

    static Texture2D MousePicture()
    {
        const int w = 160, h = 224;
        var c = new SpriteCanvas(w, h);
        c.RoundedRect(new Vector2(12, 8), new Vector2(w - 12, h - 8), 64, Ink);
        c.RoundedRect(new Vector2(20, 16), new Vector2(w - 20, h - 16), 58, new Color(0.93f, 0.92f, 0.88f));
        // The left button lit: the one that clicks.
        c.Polygon([new Vector2(24, 120), new Vector2(76, 120), new Vector2(76, h - 20), new Vector2(60, h - 22), new Vector2(34, h - 40), new Vector2(24, h - 70)], Gold);
        // The dividers come after the gold button, so their dark lines stay whole; this one is
        // centred on the middle column, 80.
        c.Polygon([new Vector2(77, 114), new Vector2(83, 114), new Vector2(83, h - 16), new Vector2(77, h - 16)], Ink);
        c.Polygon([new Vector2(20, 114), new Vector2(w - 20, 114), new Vector2(w - 20, 120), new Vector2(20, 120)], Ink);
        return c.ToTexture();
    }

    static Texture2D HandPicture()
    {
        const int w = 160, h = 224;
        var c = new SpriteCanvas(w, h);
        var skin = new Color(1f, 0.82f, 0.64f);
        // A pointing finger over a fist, outlined.
        foreach (var (col, grow) in new[] { (Ink, 7f), (skin, 0f) })
        {
            // Both shapes are drawn in ink, grown by 7, before either is drawn in skin colour.
            // Doing each shape's outline and fill in turn would leave a dark line across the
            // overlap of finger and fist, between y 96 and 120.
            c.RoundedRect(new Vector2(58 - grow, 96 - grow), new Vector2(94 + grow, 214 + grow), 18 + grow, col);
            c.RoundedRect(new Vector2(30 - grow, 14 - grow), new Vector2(136 + grow, 120 + grow), 34 + grow, col);
        }
        // Centred on the finger's middle column near its tip, and drawn last so that it lies over
        // the finger.
        c.Ring(new Vector2(76, 204), 26, 6, Gold.WithAlpha(0.8f));
        return c.ToTexture();
    }
}
