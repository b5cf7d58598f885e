using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// Something an interface element draws in its rectangle (an <see cref="Image"/>, a <see cref="Text"/>).
/// A graphic with <see cref="raycastTarget"/> takes part in hit tests: the front-most one under a
/// press decides which element the press belongs to, so it also shields what lies behind it.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    /// <summary>Multiplied into <see cref="color"/> when drawn; a button's pressed and disabled looks set it.</summary>
    internal Color tint = Color.White;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The colour's alpha (fades write it).</summary>
    public float alpha
    {
        get => color.a;
        set => color.a = value;
    }

    /// <summary>The colour drawn: <see cref="color"/> times the button tint.</summary>
    public Color drawColor => color * tint;

    public Canvas? canvas => rectTransform.canvas;

    /// <summary>The size the element would like when a layout group sizes it.</summary>
    public abstract Vector2 preferredSize { get; }
}

/// <summary>Draws a sprite stretched over its rectangle, tinted by its colour; without a sprite, a plain colour.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;

    /// <summary>Shown instead of <see cref="sprite"/> while set.</summary>
    public Sprite? overrideSprite;

    /// <summary>Keeps the sprite's proportions, fitted and centred inside the rectangle.</summary>
    public bool preserveAspect;

    public Sprite? activeSprite => overrideSprite ?? sprite;

    public override Vector2 preferredSize
    {
        get
        {
            var s = activeSprite;
            return s is null ? rectTransform.rect.size : new Vector2(s.rect.Z, s.rect.W);
        }
    }

    /// <summary>The part of the local rectangle the sprite covers.</summary>
    public Rect DrawRect(Rect r)
    {
        var s = activeSprite;
        if (!preserveAspect || s is null || s.rect.Z <= 0 || s.rect.W <= 0 || r.width <= 0 || r.height <= 0) return r;
        float aspect = s.rect.Z / s.rect.W;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }
}
