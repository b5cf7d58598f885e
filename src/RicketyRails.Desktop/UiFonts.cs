using System.Numerics;
using Raylib_cs;
using RicketyRails.Engine;
using EFontStyle = RicketyRails.Engine.FontStyle;

namespace RicketyRails.Desktop;

/// <summary>
/// The interface's faces: the system's sans-serif (DejaVu, Noto, Liberation or Droid, regular and
/// bold) loaded once per size step, else raylib's built-in font. Also the engine's glyph widths,
/// read from the same loaded faces, so laid-out text matches what is drawn. Needs the window's GL
/// context; loads lazily on first use.
/// </summary>
internal sealed unsafe class UiFonts : IFontMetrics, IDisposable
{
    /// <summary>Pixel sizes a face is rasterised at; text uses the smallest that is at least its size.</summary>
    static readonly int[] Steps = { 16, 24, 32, 48, 64, 96, 128 };

    static readonly string[] RegularNames = { "DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "DroidSans.ttf" };
    static readonly string[] BoldNames = { "DejaVuSans-Bold.ttf", "NotoSans-Bold.ttf", "LiberationSans-Bold.ttf", "DroidSans-Bold.ttf" };
    static readonly string[] FontFolders = { "/usr/share/fonts", "/usr/local/share/fonts", "/Library/Fonts", "/System/Library/Fonts", @"C:\Windows\Fonts" };

    /// <summary>Latin-1 plus a few symbols the game's texts use.</summary>
    static readonly int[] Codepoints = BuildCodepoints();

    public sealed class Face
    {
        public Font Font;
        public bool BuiltIn;
        public float Spacing;               // in units of the size
        public readonly float[] Advance = new float[256];   // in units of the size
        public readonly Dictionary<int, float> Extra = new();
        public float Fallback;
        /// <summary>Texture coordinates of an opaque white texel in the atlas, or NaN when it has none.</summary>
        public Vector2 WhiteTexel = new(float.NaN, float.NaN);
    }

    readonly Face?[,] _faces = new Face?[2, Steps.Length];
    // A face becomes a GL texture, which only the window's thread may make: text measured elsewhere
    // (a scene built while the window opens) has the face loaded there.
    readonly WindowThread _window = new();
    Face? _builtIn;
    string? _regularPath, _boldPath;
    bool _searched;
    bool _disposed;

    /// <summary>The file of the regular face in use, or null for the built-in font.</summary>
    public string? RegularPath
    {
        get
        {
            Search();
            return _regularPath;
        }
    }

    public Face Get(float pixelSize, EFontStyle style)
    {
        Search();
        int step = Steps.Length - 1;
        for (int i = 0; i < Steps.Length; i++) if (Steps[i] >= pixelSize - 0.5f) { step = i; break; }
        int s = style == EFontStyle.Bold ? 1 : 0;
        var f = _faces[s, step];
        if (f is not null) return f;
        return _window.IsCurrent ? LoadFace(s, step) : LoadOnWindowThread(s, step);
    }

    // Apart from Get: a lambda there would make its captures' object on every call, cached faces included.
    Face LoadOnWindowThread(int s, int step) => _window.Run(() => _faces[s, step] ?? LoadFace(s, step));

    /// <summary>Where faces asked for off the window's thread are loaded; made with this object, on the window's thread.</summary>
    public WindowThread Window => _window;

    Face LoadFace(int s, int step)
    {
        string? path = s == 1 ? _boldPath ?? _regularPath : _regularPath;
        var f = path is null ? null : Load(path, Steps[step]);
        f ??= BuiltIn();
        _faces[s, step] = f;
        return f;
    }

    public float Advance(char c, float pixelSize, EFontStyle style)
    {
        var f = Get(pixelSize, style);
        if (c < 256) return f.Advance[c];
        return f.Extra.TryGetValue(c, out float a) ? a : f.Fallback;
    }

    public float Spacing(float pixelSize, EFontStyle style) => Get(pixelSize, style).Spacing;

    void Search()
    {
        if (_searched) return;
        _searched = true;
        string? env = Environment.GetEnvironmentVariable("RICKETYRAILS_FONT");
        if (!string.IsNullOrWhiteSpace(env) && File.Exists(env)) { _regularPath = env; return; }
        var found = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var dir in FontFolders)
        {
            if (!Directory.Exists(dir)) continue;
            try
            {
                foreach (var file in Directory.EnumerateFiles(dir, "*.ttf", SearchOption.AllDirectories))
                    found.TryAdd(Path.GetFileName(file), file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        for (int i = 0; i < RegularNames.Length; i++)
        {
            if (!found.TryGetValue(RegularNames[i], out var regular)) continue;
            _regularPath = regular;
            _boldPath = found.GetValueOrDefault(BoldNames[i]);
            return;
        }
        Log.Warning("UiFonts - no system font found (looked for DejaVu, Noto, Liberation, Droid); using the built-in font");
    }

    static Face? Load(string path, int size)
    {
        var font = Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
        {
            Log.Warning($"UiFonts - could not load '{path}' at {size} px; using the built-in font");
            return null;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var face = Measure(font, builtIn: false, spacing: 0f);
        FindWhiteTexel(face);
        return face;
    }

    Face BuiltIn()
    {
        // raylib draws its own font with a gap of a tenth of the size between letters.
        return _builtIn ??= Measure(Raylib.GetFontDefault(), builtIn: true, spacing: 0.1f);
    }

    static Face Measure(Font font, bool builtIn, float spacing)
    {
        var face = new Face { Font = font, BuiltIn = builtIn, Spacing = spacing };
        float baseSize = Math.Max(1, font.BaseSize);
        int question = -1;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            float adv = (g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width) / baseSize;
            if (g.Value >= 0 && g.Value < 256) face.Advance[g.Value] = adv;
            else face.Extra[g.Value] = adv;
            if (g.Value == '?') question = i;
        }
        face.Fallback = question >= 0 ? face.Advance['?'] : 0.5f;
        for (int c = 0; c < 256; c++) if (face.Advance[c] == 0f && c >= 32) face.Advance[c] = face.Fallback;
        return face;
    }

    /// <summary>
    /// raylib's atlases usually end in a small white square (for drawing shapes without switching
    /// textures); plain panels then share the text's texture and draw in the same batch.
    /// </summary>
    static void FindWhiteTexel(Face face)
    {
        var tex = face.Font.Texture;
        var img = Raylib.LoadImageFromTexture(tex);
        try
        {
            int w = img.Width, h = img.Height;
            if (w < 4 || h < 4) return;
            for (int y = h - 3; y < h; y++)
                for (int x = w - 3; x < w; x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    if (c.R != 255 || c.G != 255 || c.B != 255 || c.A != 255) return;
                }
            face.WhiteTexel = new Vector2((w - 1.5f) / w, (h - 1.5f) / h);
        }
        finally { Raylib.UnloadImage(img); }
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2665, 0x2713 });
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var f in _faces)
            if (f is { BuiltIn: false }) Raylib.UnloadFont(f.Font);
    }
}
