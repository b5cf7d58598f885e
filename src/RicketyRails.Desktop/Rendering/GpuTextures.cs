using Raylib_cs;
using ETexture = RicketyRails.Engine.Texture2D;
using RTexture = Raylib_cs.Texture2D;

namespace RicketyRails.Desktop;

/// <summary>
/// Engine textures on the GPU, uploaded when first used and again when their version changes, and
/// released when unused for a while. One cache for the 3D pass and the interface: the interface's
/// copy is clamped and has no mipmaps (a sprite's edge must not bleed into the opposite one).
/// Engine rows start at the bottom, as GL's do, so texture coordinates need no flip.
/// </summary>
public sealed unsafe class GpuTextures : IDisposable
{
    sealed class Entry
    {
        public RTexture World;
        public int WorldVersion = -1;
        public RTexture Interface;
        public int InterfaceVersion = -1;
    }

    readonly IdleCache<ETexture, Entry> _cache = new(Release);

    /// <summary>Engine textures with a GPU copy (diagnostics).</summary>
    public int Count => _cache.Count;

    /// <summary>raylib's 1x1 white texture (for untextured materials).</summary>
    public static RTexture White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>The texture for the 3D pass: mipmapped when a power of two and not point-filtered, wrapping as the texture says.</summary>
    public RTexture Get(ETexture? texture)
    {
        if (texture is null) return White;
        var e = _cache.Use(texture);
        if (e.WorldVersion != texture.Version)
        {
            bool mipmaps = !texture.filterPoint && IsPowerOfTwo(texture.width) && IsPowerOfTwo(texture.height);
            Upload(texture, ref e.World, ref e.WorldVersion, mipmaps, texture.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        return e.World;
    }

    /// <summary>The texture for interface images: clamped, no mipmaps.</summary>
    public RTexture GetForInterface(ETexture texture)
    {
        var e = _cache.Use(texture);
        if (e.InterfaceVersion != texture.Version) Upload(texture, ref e.Interface, ref e.InterfaceVersion, false, TextureWrap.Clamp);
        return e.Interface;
    }

    /// <summary>Once per drawn frame, after the interface: releases textures unused for about ten seconds.</summary>
    public void EndFrame() => _cache.EndFrame();

    // Reused for every mipmapped upload, so uploads leave no garbage.
    byte[] _chain = [];

    void Upload(ETexture t, ref RTexture gpu, ref int version, bool mipmaps, TextureWrap wrap)
    {
        bool sameSize = version >= 0 && gpu.Width == t.width && gpu.Height == t.height;
        version = t.Version;
        if (sameSize && gpu.Mipmaps <= 1 && !mipmaps)
        {
            fixed (byte* px = t.pixels) Raylib.UpdateTexture(gpu, px);
            return;
        }
        if (gpu.Id != 0) Raylib.UnloadTexture(gpu);
        int levels = mipmaps ? MipChain.Levels(t.width, t.height) : 1;
        if (mipmaps)
        {
            int bytes = MipChain.Bytes(t.width, t.height);
            if (_chain.Length < bytes) _chain = new byte[bytes];
            MipChain.Build(t.pixels, t.width, t.height, _chain);
        }
        fixed (byte* px = mipmaps ? _chain : t.pixels)
        {
            var img = new Image { Data = px, Width = t.width, Height = t.height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(img);
        }
        if (mipmaps) Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        else Raylib.SetTextureFilter(gpu, t.filterPoint ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, wrap);
    }

    static void Release(Entry e)
    {
        if (e.World.Id != 0) Raylib.UnloadTexture(e.World);
        if (e.Interface.Id != 0) Raylib.UnloadTexture(e.Interface);
    }

    static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;

    public void Dispose() => _cache.Clear();
}
