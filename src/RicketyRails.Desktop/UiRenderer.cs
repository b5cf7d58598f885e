using System.Numerics;
using Raylib_cs;
using RicketyRails.Engine;
using EColor = RicketyRails.Engine.Color;
using ETexture = RicketyRails.Engine.Texture2D;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace RicketyRails.Desktop;

/// <summary>
/// Draws the engine's interface layer after the 3D pass: the 3D texts through each camera (hidden
/// by the scenery in front of them), then canvases back to front (images as textured quads through
/// their full 2D transform, texts line by line from their cached UTF-8), clip rectangles as scissor
/// boxes, then the immediate-mode windows. Allocates nothing and marshals no strings per frame.
/// </summary>
public sealed unsafe class UiRenderer : IDesktopSubsystem
{
    readonly UiFonts _fonts = new();
    readonly GpuTextures _textures;
    int _clip = -2;
    int _height;
    // The font atlas last drawn with, if it has a white texel: plain panels reuse it (no texture switch).
    uint _atlas;
    Vector2 _atlasWhite;

    /// <summary>Draws sprites with textures from <paramref name="textures"/>, the cache the 3D pass shares.</summary>
    public UiRenderer(GpuTextures textures) => _textures = textures;

    /// <summary>Gives the host's interface the real font's glyph widths (the faces load on first use, which needs the window).</summary>
    public void Attach(GameHost host) => host.Ui.Fonts = _fonts;

    void IDesktopSubsystem.Init(GameHost host, CommandLine options) => Attach(host);

    /// <summary>Draws the 3D contents of <see cref="UiModelView"/>s; without it they stay empty.</summary>
    internal SceneRenderer? ModelPass { get; set; }

    /// <summary>Where faces measured on another thread are loaded (see <see cref="WindowThread"/>).</summary>
    internal WindowThread Window => _fonts.Window;

    /// <summary>The system font file in use, or null when raylib's built-in font stands in.</summary>
    public string? FontPath => _fonts.RegularPath;

    /// <summary>Draws the interface into the current target of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Draw(GameHost host, int width, int height)
    {
        var ui = host.Ui;
        if (!ReferenceEquals(ui.Fonts, _fonts)) ui.Fonts = _fonts;
        // Take up changes made after the frame's layout (after-frame callbacks).
        ui.UpdateLayout();
        _height = height;
        _clip = -2;
        _atlas = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (ui.WorldTexts.Count > 0) DrawWorldTexts(host, width, height);
        Rlgl.DisableDepthTest();

        var items = ui.DrawItems;
        var clips = ui.Clips;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            if (it.color.a <= 0.001f || it.pixelScale <= 0f) continue;
            SetClip(it.clip, clips);
            if (it.isText) DrawText(in it);
            else if (it.graphic is UiModelView view) DrawModelView(view, in it, width, clips);
            else DrawImage(in it);
        }
        SetClip(-1, clips);
        DrawImmediate(ui.Gui);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    void DrawModelView(UiModelView view, in UiDrawItem it, int width, IReadOnlyList<Rect> clips)
    {
        if (ModelPass is null) return;
        Rect screen = UiGeometry.Bounds(it.matrix, it.rect);
        Rect clipped = Rect.Intersect(screen, new Rect(0, 0, width, _height));
        if (it.clip >= 0) clipped = Rect.Intersect(clipped, clips[it.clip]);
        // The pass sets its own scissor; the next clipped item sets its clip again.
        SetClip(-1, clips);
        _atlas = 0;
        ModelPass.RenderModelView(view, screen, clipped, width, _height);
    }

    void SetClip(int clip, IReadOnlyList<Rect> clips)
    {
        if (clip == _clip) return;
        if (_clip >= 0) Raylib.EndScissorMode();
        _clip = clip;
        if (clip < 0) return;
        Rect r = clips[clip];
        int x = (int)MathF.Floor(r.xMin), y = (int)MathF.Floor(_height - r.yMax);
        int w = (int)MathF.Ceiling(r.xMax) - x, h = (int)MathF.Ceiling(_height - r.yMin) - y;
        Raylib.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
    }

    /// <summary>Bottom-left-origin pixels to raylib's top-left ones.</summary>
    Matrix3x2 ToScreen(in Matrix3x2 m) => m * new Matrix3x2(1, 0, 0, -1, 0, _height);

    void DrawImage(in UiDrawItem it)
    {
        var img = (Engine.Image)it.graphic;
        Rect r = img.DrawRect(it.rect);
        var sprite = img.activeSprite;
        uint tex = Rlgl.GetTextureIdDefault();
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (sprite is null && _atlas != 0)
        {
            tex = _atlas;
            u0 = u1 = _atlasWhite.X;
            v0 = v1 = _atlasWhite.Y;
        }
        else if (sprite is not null)
        {
            var t = _textures.GetForInterface(sprite.texture);
            tex = t.Id;
            float tw = sprite.texture.width, th = sprite.texture.height;
            u0 = sprite.rect.X / tw; u1 = (sprite.rect.X + sprite.rect.Z) / tw;
            v0 = sprite.rect.Y / th; v1 = (sprite.rect.Y + sprite.rect.W) / th;
        }
        Matrix3x2 m = ToScreen(it.matrix);
        Vector2 tl = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        Vector2 bl = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        Vector2 br = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        Vector2 tr = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var c = it.color;
        Rlgl.SetTexture(tex);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        // Engine textures keep row 0 at the bottom, as GL does: v grows upwards with y.
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void DrawText(in UiDrawItem it)
    {
        var text = (Text)it.graphic;
        var layout = text.layout;
        int lines = text.VisibleLineCount(it.rect);
        if (lines == 0 || layout.LineCount == 0) return;
        var face = _fonts.Get(layout.Size * it.pixelScale, text.fontStyle);
        UseAtlas(face);
        float size = layout.Size;
        float spacing = face.Spacing * size;
        float pad = (layout.LineHeight - size) * 0.5f;
        // Glyphs are laid out y-down from a line's top: flip into the element's y-up space, then to the screen.
        Matrix3x2 m = new Matrix3x2(1, 0, 0, -1, 0, 0) * ToScreen(it.matrix);
        var m4 = new Matrix4x4(m.M11, m.M12, 0, 0, m.M21, m.M22, 0, 0, 0, 0, 1, 0, m.M31, m.M32, 0, 1);
        var color = Rl(it.color);
        var ls = layout.Lines;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf((float*)&m4);
        fixed (byte* utf8 = layout.Utf8)
        {
            for (int i = 0; i < lines; i++)
            {
                if (ls[i].length == 0) continue;
                Vector2 o = text.LineOrigin(i, it.rect);
                Raylib.DrawTextEx(face.Font, (sbyte*)(utf8 + ls[i].utf8Offset), new Vector2(o.X, -o.Y + pad), size, spacing, color);
            }
        }
        Rlgl.PopMatrix();
    }

    void DrawWorldTexts(GameHost host, int width, int height)
    {
        var cams = host.Render.Cameras;
        var texts = host.Ui.WorldTexts;
        for (int c = 0; c < cams.Count; c++)
        {
            var cam = cams[c];
            var proj = cam.GetProjection(width, height);
            Rlgl.SetClipPlanes(cam.nearClipPlane, cam.farClipPlane);
            Raylib.BeginMode3D(new Camera3D
            {
                Position = Handedness.ToRaylib(proj.position),
                Target = Handedness.ToRaylib(proj.position + proj.forward),
                Up = Handedness.ToRaylib(proj.up),
                FovY = cam.fieldOfView,
                Projection = CameraProjection.Perspective,
            });
            // Glyph quads blend over the scene; they must not hide each other's edges.
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            for (int i = 0; i < texts.Count; i++)
            {
                var t = texts[i];
                if ((cam.cullingMask & (1 << t.gameObject.layer)) == 0 || t.color.a <= 0.001f) continue;
                DrawWorldText(t);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
        }
    }

    void DrawWorldText(WorldText t)
    {
        var layout = t.layout;
        if (layout.LineCount == 0) return;
        var face = _fonts.Get(layout.Size, t.fontStyle);
        float size = layout.Size, k = t.UnitScale;
        float pad = (layout.LineHeight - size) * 0.5f;
        // Glyph space (y down, layout units) -> the object's x-y plane -> world -> raylib (z negated).
        // z is dropped: raylib gives 2D vertices a layering depth of about -1, which would move the text.
        Matrix4x4 m = Matrix4x4.CreateScale(k, -k, 0f) * t.transform.localToWorldMatrix * Matrix4x4.CreateScale(1f, 1f, -1f);
        var color = Rl(t.color);
        var ls = layout.Lines;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf((float*)&m);
        fixed (byte* utf8 = layout.Utf8)
        {
            for (int i = 0; i < ls.Length; i++)
            {
                if (ls[i].length == 0) continue;
                Vector2 o = t.LineOrigin(i);
                Raylib.DrawTextEx(face.Font, (sbyte*)(utf8 + ls[i].utf8Offset), new Vector2(o.X, -o.Y + pad), size, face.Spacing * size, color);
            }
        }
        Rlgl.PopMatrix();
    }

    void UseAtlas(UiFonts.Face face)
    {
        if (float.IsNaN(face.WhiteTexel.X)) { _atlas = 0; return; }
        _atlas = face.Font.Texture.Id;
        _atlasWhite = face.WhiteTexel;
    }

    void DrawImmediate(ImmediateGui gui)
    {
        var cmds = gui.Commands;
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            if (c.kind == GuiCommandKind.Window)
            {
                var bg = gui.skin.windowBackground * c.color;
                var rect = new Rectangle(c.rect.x, c.rect.y, c.rect.width, c.rect.height);
                Raylib.DrawRectangleRounded(rect, 0.15f, 4, Rl(bg));
            }
            DrawGuiText(in c);
        }
    }

    void DrawGuiText(in GuiCommand c)
    {
        var layout = c.text;
        if (layout.LineCount == 0) return;
        var face = _fonts.Get(layout.Size, c.style.fontStyle);
        float size = layout.Size;
        float pad = (layout.LineHeight - size) * 0.5f;
        var color = Rl(c.style.textColor * c.color);
        var ls = layout.Lines;
        fixed (byte* utf8 = layout.Utf8)
        {
            for (int i = 0; i < ls.Length; i++)
            {
                if (ls[i].length == 0) continue;
                Vector2 o = ImmediateGui.LineOrigin(in c, i);
                Raylib.DrawTextEx(face.Font, (sbyte*)(utf8 + ls[i].utf8Offset), new Vector2(o.X, o.Y + pad), size, face.Spacing * size, color);
            }
        }
    }

    static RColor Rl(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        _fonts.Dispose();
    }
}
