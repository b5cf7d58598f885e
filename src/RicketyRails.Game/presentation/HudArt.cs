/*
 * Pairs each picture's resource path with a function that draws it and hands both to the content
 * catalogue in Register; Load then asks for a sprite by the same path, so Register has to run
 * first. The drawing methods start from a fresh SpriteCanvas and paint back to front, since later
 * shapes cover earlier ones, and ToSprite turns the result into a sprite. Coordinates have y
 * growing upwards. Heart, Crystal and WheelSlot are laid out on a 96-unit grid and scaled to the
 * asked size, RoundButton works in fractions of its half-width, and Panel uses fixed pixel insets.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The level display's pictures, drawn in code: heart, crystal and golden-wheel icons, the wheel
/// slot in its three looks, the wooden counter panel, the pause and plus buttons. Addressed by
/// resource path ("HudArt/NAME") so every scene shares one copy per host.
/// </summary>
public static class HudArt
{
    /// <summary>
    /// These paths are both the keys given to Register and the argument for Load, so a new picture
    /// needs a constant here and an entry there.
    /// </summary>
    public const string HEART = "HudArt/Heart";
    public const string CRYSTAL = "HudArt/Crystal";
    public const string WHEEL_EMPTY = "HudArt/WheelEmpty";
    public const string WHEEL_FOUND_BEFORE = "HudArt/WheelFoundBefore";
    public const string WHEEL_FOUND_NOW = "HudArt/WheelFoundNow";
    public const string COUNTER_PANEL = "HudArt/CounterPanel";
    public const string WHEEL_PANEL = "HudArt/WheelPanel";
    public const string PAUSE = "HudArt/Pause";
    public const string PLUS = "HudArt/Plus";
    public const string SPARK = "HudArt/Spark";

    /// <summary>
    /// Dark brown shared by the heart, gem, wheel and button edges; Panel has its own, lighter rim
    /// colour.
    /// </summary>
    static readonly Color Outline = new(0.22f, 0.12f, 0.06f, 1f);

    /// <summary>
    /// The lambdas delay the drawing until the catalogue calls them. The names passed to ToSprite
    /// differ from the paths (HeartIcon against HudArt/Heart), and lookups go by path.
    /// </summary>
    internal static void Register(ContentCatalog c)
    {
        c.AddResource(HEART, () => Heart(96).ToSprite("HeartIcon"));
        c.AddResource(CRYSTAL, () => Crystal(96).ToSprite("CrystalIcon"));
        c.AddResource(WHEEL_EMPTY, () => WheelSlot(96, WheelLook.Empty).ToSprite("WheelEmpty"));
        c.AddResource(WHEEL_FOUND_BEFORE, () => WheelSlot(96, WheelLook.FoundBefore).ToSprite("WheelFoundBefore"));
        c.AddResource(WHEEL_FOUND_NOW, () => WheelSlot(96, WheelLook.FoundNow).ToSprite("WheelFoundNow"));
        // Both panels share height and corner radius, so their corners match when shown together;
        // only the width differs.
        c.AddResource(COUNTER_PANEL, () => Panel(420, 136, 40).ToSprite("CounterPanel"));
        c.AddResource(WHEEL_PANEL, () => Panel(520, 136, 40).ToSprite("WheelPanel"));
        c.AddResource(PAUSE, () => RoundButton(128, new Color(0.95f, 0.62f, 0.18f), Pause).ToSprite("PauseButton"));
        c.AddResource(PLUS, () => RoundButton(64, new Color(0.35f, 0.75f, 0.3f), Plus).ToSprite("PlusButton"));
        c.AddResource(SPARK, () => new SpriteCanvas(48, 48).Star(new Vector2(24, 24), 23, 5, 4, new Color(1f, 0.97f, 0.8f)).ToSprite("Spark"));
    }

    /// <summary>
    /// The result can be null, so callers have to allow for a path that yields no sprite.
    /// </summary>
    public static Sprite? Load(string path) => Resources.Load<Sprite>(path);

    /// <summary>A plump heart: outline, red body, a darker lower lobe and a glossy highlight.</summary>
    public static SpriteCanvas Heart(int size)
    {
        var c = new SpriteCanvas(size, size);
        // Positions and radii below are in 96ths of the picture: at size 96 the factor is 1, at
        // 192 it is 2.
        float s = size / 96f;
        // The same shape at radius 44 and then 38 leaves a dark border; the third, at 30, sits
        // lower and to the right, so the deeper red shows mostly at the upper left.
        c.Polygon(HeartOutline(new Vector2(48, 50) * s, 44 * s), Outline);
        c.Polygon(HeartOutline(new Vector2(48, 50) * s, 38 * s), new Color(0.86f, 0.12f, 0.2f));
        c.Polygon(HeartOutline(new Vector2(50, 46) * s, 30 * s), new Color(0.96f, 0.26f, 0.32f));
        c.Circle(new Vector2(32, 64) * s, 8 * s, new Color(1f, 0.85f, 0.88f, 0.9f));
        c.Circle(new Vector2(42, 72) * s, 3.5f * s, new Color(1f, 1f, 1f, 0.9f));
        return c;
    }

    /// <summary>
    /// Returns 64 points around the curve, ready for Polygon. The raw curve spans -16 to 16 across
    /// and about -17 to 12 in height; adding 2 to y evens that to about -15 to 14, and dividing by
    /// 17 keeps it inside the radius. For radius 44 the bottom tip lies 15 * 44 / 17, about 38.8,
    /// below the centre.
    /// </summary>
    static Vector2[] HeartOutline(Vector2 center, float radius)
    {
        // The classic parametric heart, scaled to fit a circle of the radius (a little fuller at the top).
        var pts = new Vector2[64];
        for (int i = 0; i < pts.Length; i++)
        {
            float t = MathF.Tau * i / pts.Length;
            float x = 16f * MathF.Pow(MathF.Sin(t), 3);
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts[i] = center + new Vector2(x, y + 2f) * (radius / 17f);
        }
        return pts;
    }

    /// <summary>A cut gem seen from the front: a table, crown facets and a pointed pavilion in shades of teal.</summary>
    public static SpriteCanvas Crystal(int size)
    {
        var c = new SpriteCanvas(size, size);
        float s = size / 96f;
        // Lets the corners be written in 96-unit coordinates; facets that meet must name the same
        // corner values or a gap opens between them.
        Vector2 P(float x, float y) => new Vector2(x, y) * s;
        Vector2[] outer = [P(20, 62), P(34, 80), P(62, 80), P(76, 62), P(48, 12)];
        // Growing about a point inside the gem pushes far corners out more: the tip goes from y =
        // 12 to 56 - 44 * 1.16, about 5, while the top edge only goes from 80 to about 83.8.
        c.Polygon(Grow(outer, P(48, 56), 1.16f), Outline);
        // The six facets that follow tile this whole shape, so the base colour can show only along
        // their seams.
        c.Polygon(outer, new Color(0.2f, 0.72f, 0.86f));
        c.Polygon([P(34, 80), P(62, 80), P(56, 66), P(40, 66)], new Color(0.62f, 0.95f, 1f));
        c.Polygon([P(20, 62), P(34, 80), P(40, 66)], new Color(0.4f, 0.86f, 0.96f));
        c.Polygon([P(76, 62), P(62, 80), P(56, 66)], new Color(0.14f, 0.56f, 0.74f));
        c.Polygon([P(20, 62), P(40, 66), P(48, 12)], new Color(0.3f, 0.8f, 0.92f));
        c.Polygon([P(40, 66), P(56, 66), P(48, 12)], new Color(0.5f, 0.9f, 0.98f));
        c.Polygon([P(56, 66), P(76, 62), P(48, 12)], new Color(0.1f, 0.46f, 0.66f));
        c.Star(P(40, 74), 9 * s, 2 * s, 4, new Color(1f, 1f, 1f, 0.95f));
        return c;
    }

    /// <summary>
    /// Scales the points about a fixed point into a new array; the input stays unchanged because
    /// Crystal still needs it for the fill.
    /// </summary>
    static Vector2[] Grow(Vector2[] pts, Vector2 about, float f)
    {
        var o = new Vector2[pts.Length];
        for (int i = 0; i < pts.Length; i++) o[i] = about + (pts[i] - about) * f;
        return o;
    }

    /// <summary>
    /// WheelSlot draws the bright wheel for a value it has no case for, but the glow only for
    /// FoundNow, so a new look needs its own case there.
    /// </summary>
    public enum WheelLook { Empty, FoundBefore, FoundNow }

    /// <summary>
    /// A wheel slot: empty is a dark recess with a faint wheel; found before is a calm gold wheel;
    /// found this run is a bright gold wheel with a glow and a glint.
    /// </summary>
    public static SpriteCanvas WheelSlot(int size, WheelLook look)
    {
        var c = new SpriteCanvas(size, size);
        float s = size / 96f;
        var mid = new Vector2(48, 48) * s;
        // The glow goes down first and reaches 47 units, so the 40-unit outline disc leaves a
        // 7-unit halo and the canvas edge at 48 is not touched.
        if (look == WheelLook.FoundNow) c.Circle(mid, 47 * s, new Color(1f, 0.85f, 0.3f, 0.35f));
        c.Circle(mid, 40 * s, Outline);
        switch (look)
        {
            case WheelLook.Empty:
                c.Circle(mid, 36 * s, new Color(0.16f, 0.1f, 0.07f, 0.85f));
                // Radius 30 inside the 36-unit recess leaves a dark gap round the faint wheel; the
                // gold wheels use the full 36.
                Wheel(c, mid, 30 * s, new Color(0.42f, 0.32f, 0.24f, 0.7f), new Color(0.42f, 0.32f, 0.24f, 0.7f));
                break;
            case WheelLook.FoundBefore:
                Wheel(c, mid, 36 * s, new Color(0.78f, 0.6f, 0.25f), new Color(0.62f, 0.46f, 0.18f));
                break;
            default:
                Wheel(c, mid, 36 * s, new Color(1f, 0.82f, 0.2f), new Color(0.9f, 0.62f, 0.08f));
                c.Star(mid + new Vector2(-14, 16) * s, 14 * s, 3 * s, 4, new Color(1f, 1f, 0.92f));
                break;
        }
        return c;
    }

    /// <summary>
    /// All measures are fractions of r, so one routine serves each look. The hub is painted last to
    /// hide the place where the six spokes meet.
    /// </summary>
    static void Wheel(SpriteCanvas c, Vector2 mid, float r, Color rim, Color spokes)
    {
        c.Ring(mid, r * 0.83f, r * 0.3f, rim);
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.PI * i / 3f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Half the spoke's thickness, at right angles to its direction: with r = 36 a spoke is
            // 27 long and about 5.8 wide.
            var n = new Vector2(-d.Y, d.X) * r * 0.08f;
            c.Polygon([mid + n, mid + d * r * 0.75f + n, mid + d * r * 0.75f - n, mid - n], spokes);
        }
        c.Circle(mid, r * 0.22f, rim);
        c.Circle(mid, r * 0.1f, spokes);
    }

    /// <summary>A rounded wooden panel: soft drop shadow, dark rim, lighter face with a top highlight.</summary>
    public static SpriteCanvas Panel(int width, int height, float radius)
    {
        var c = new SpriteCanvas(width, height);
        var w = new Vector2(width, height);
        // The shadow is the same size as the rim rectangle below, moved 4 pixels right and 6 down,
        // so it peeks out on those two sides only.
        c.RoundedRect(new Vector2(6, 0), w - new Vector2(2, 8), radius, new Color(0f, 0f, 0f, 0.35f));
        c.RoundedRect(new Vector2(2, 6), w - new Vector2(6, 2), radius, new Color(0.36f, 0.2f, 0.1f));
        // Inset by 8 with a radius smaller by 8, which keeps the rim equally thick round the
        // corners. The highlight takes off 14, so the radius passed in should be above that.
        c.RoundedRect(new Vector2(10, 14), w - new Vector2(14, 10), radius - 8, new Color(0.62f, 0.4f, 0.22f));
        c.RoundedRect(new Vector2(18, height * 0.55f), w - new Vector2(22, 16), radius - 14, new Color(0.72f, 0.5f, 0.3f));
        return c;
    }

    /// <summary>A round, pressable button: dark base, coloured face, lighter top edge, and its symbol.</summary>
    public static SpriteCanvas RoundButton(int size, Color face, Action<SpriteCanvas, Vector2, float> symbol)
    {
        var c = new SpriteCanvas(size, size);
        float r = size * 0.5f;
        var mid = new Vector2(r, r);
        // Lowered by 0.04r with radius 0.96r, the base just touches the bottom edge of the canvas;
        // a larger disc or shift would be cut off.
        c.Circle(mid - new Vector2(0, r * 0.04f), r * 0.96f, Outline);
        c.Circle(mid + new Vector2(0, r * 0.04f), r * 0.84f, new Color(face.r * 0.7f, face.g * 0.6f, face.b * 0.5f));
        // The face sits higher than the darker disc under it, leaving a lip of 0.14r at the bottom
        // but 0.02r at the top, which makes the button look raised.
        c.Circle(mid + new Vector2(0, r * 0.1f), r * 0.76f, face);
        c.Circle(mid + new Vector2(-r * 0.25f, r * 0.4f), r * 0.18f, new Color(1f, 1f, 1f, 0.45f));
        // The symbol gets half the canvas width as its unit, not the radius of the face, and has
        // to stay within the face's 0.76r.
        symbol(c, mid + new Vector2(0, r * 0.06f), r);
        return c;
    }

    /// <summary>
    /// Two bars mirrored about the centre, each 0.26r wide with a 0.2r gap; in the 128-pixel button
    /// that is about 16.6 and 12.8 pixels.
    /// </summary>
    static void Pause(SpriteCanvas c, Vector2 mid, float r)
    {
        var light = new Color(1f, 0.97f, 0.9f);
        c.RoundedRect(mid + new Vector2(-r * 0.36f, -r * 0.38f), mid + new Vector2(-r * 0.1f, r * 0.38f), r * 0.08f, light);
        c.RoundedRect(mid + new Vector2(r * 0.1f, -r * 0.38f), mid + new Vector2(r * 0.36f, r * 0.38f), r * 0.08f, light);
    }

    /// <summary>
    /// Two crossing bars of the same opaque colour, so their overlap does not show.
    /// </summary>
    static void Plus(SpriteCanvas c, Vector2 mid, float r)
    {
        var light = new Color(1f, 1f, 0.95f);
        c.RoundedRect(mid + new Vector2(-r * 0.45f, -r * 0.13f), mid + new Vector2(r * 0.45f, r * 0.13f), r * 0.08f, light);
        c.RoundedRect(mid + new Vector2(-r * 0.13f, -r * 0.45f), mid + new Vector2(r * 0.13f, r * 0.45f), r * 0.08f, light);
    }
}
