using Raylib_cs;
using ETexture = RicketyRails.Engine.Texture2D;
using RTexture = Raylib_cs.Texture2D;

namespace RicketyRails.Desktop;

/// <summary>
/// Engine textures on the GPU, uploaded when first used and again when their version changes.
/// Engine rows start at the bottom, as GL's do, so texture coordinates need no flip.
/// Used by the 3D renderer; the interface drawing keeps a cache of its own with the same idle release.
/// </summary>
public sealed unsafe class GpuTextures : IDisposable
{
    sealed class Entry
    {
        public RTexture Texture;
        public int Version = -1;
        public int LastUsedFrame;
    }

    readonly Dictionary<ETexture, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    readonly List<ETexture> _sweep = new();
    int _frame;

    /// <summary>raylib's 1x1 white texture (for untextured materials).</summary>
    public static RTexture White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public RTexture Get(ETexture? texture)
    {
        if (texture is null) return White;
        if (!_textures.TryGetValue(texture, out var e))
        {
            e = new Entry();
            _textures[texture] = e;
        }
        e.LastUsedFrame = _frame;
        if (e.Version != texture.Version) Upload(texture, e);
        return e.Texture;
    }

    /// <summary>Once per frame: releases textures unused for <paramref name="maxIdleFrames"/> frames (checked now and then).</summary>
    public void EndFrame(int maxIdleFrames = 600)
    {
        _frame++;
        if (_frame % 300 != 0) return;
        _sweep.Clear();
        foreach (var (t, e) in _textures) if (_frame - e.LastUsedFrame > maxIdleFrames) _sweep.Add(t);
        foreach (var t in _sweep)
        {
            if (_textures.Remove(t, out var e) && e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        }
        _sweep.Clear();
    }

    static void Upload(ETexture t, Entry e)
    {
        bool sameSize = e.Version >= 0 && e.Texture.Width == t.width && e.Texture.Height == t.height;
        e.Version = t.Version;
        fixed (byte* px = t.pixels)
        {
            if (sameSize)
            {
                Raylib.UpdateTexture(e.Texture, px);
                if (e.Texture.Mipmaps > 1) Raylib.GenTextureMipmaps(ref e.Texture);
                return;
            }
            if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
            var img = new Image { Data = px, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            e.Texture = Raylib.LoadTextureFromImage(img);
        }
        if (!t.filterPoint && IsPowerOfTwo(t.width) && IsPowerOfTwo(t.height))
        {
            Raylib.GenTextureMipmaps(ref e.Texture);
            Raylib.SetTextureFilter(e.Texture, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(e.Texture, t.filterPoint ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(e.Texture, t.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;

    public void Dispose()
    {
        foreach (var e in _textures.Values) if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        _textures.Clear();
    }
}
