using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>How a surface looks: colour, texture with offset and scale, transparency, lighting.</summary>
public sealed class Material : IAsset
{
    public string name = "Material";
    public Color color = Color.White;
    public Texture2D? mainTexture;
    public Vector2 mainTextureOffset;
    public Vector2 mainTextureScale = Vector2.One;
    public bool transparent;
    public bool lit = true;
    public Color emission = Color.Black;

    /// <summary>Bumped when a value changes that a backend caches (used for static batching keys).</summary>
    public int Id { get; } = System.Threading.Interlocked.Increment(ref _nextId);
    static int _nextId;

    public Material() { }
    public Material(Color color) { this.color = color; }

    public Material Clone()
    {
        var copy = new Material();
        copy.CopyFrom(this);
        return copy;
    }

    /// <summary>Takes every value of <paramref name="other"/> (this material then looks as a clone of it would).</summary>
    public void CopyFrom(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        name = other.name;
        color = other.color;
        mainTexture = other.mainTexture;
        mainTextureOffset = other.mainTextureOffset;
        mainTextureScale = other.mainTextureScale;
        transparent = other.transparent;
        lit = other.lit;
        emission = other.emission;
    }
}

/// <summary>Pixels made in code (RGBA bytes, row 0 at the bottom). Backends upload on <see cref="Version"/> change.</summary>
public sealed class Texture2D : IAsset
{
    public readonly int width, height;
    public readonly byte[] pixels;
    public string name = "Texture";
    public bool repeat = true;
    public bool filterPoint;
    public int Version { get; private set; }

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture2D - {width}x{height} is not a valid size");
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * width + x) * 4;
        pixels[i] = c.R8; pixels[i + 1] = c.G8; pixels[i + 2] = c.B8; pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Marks the pixels changed (call after editing).</summary>
    public void Apply() => Version++;
}

/// <summary>A rectangle of a texture drawn by the interface layer.</summary>
public sealed class Sprite : IAsset
{
    public required Texture2D texture;
    /// <summary>The region in pixels (x, y from the bottom-left, width, height).</summary>
    public Vector4 rect;
    public string name = "Sprite";

    public static Sprite FromTexture(Texture2D t, string name = "Sprite") => new() { texture = t, rect = new Vector4(0, 0, t.width, t.height), name = name };
}
