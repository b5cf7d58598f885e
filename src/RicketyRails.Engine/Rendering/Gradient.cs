namespace RicketyRails.Engine;

/// <summary>
/// Colours (with alpha) along 0..1: <see cref="colors"/> at <see cref="times"/> (evenly spaced when
/// times is null or of another length), linear in between. Scene data:
/// <c>{ "colors": ["#ffffffff", "#ff800000"], "times": [0, 1] }</c>.
/// </summary>
[Serializable]
public sealed class Gradient
{
    public Color[] colors = { Color.White, Color.White };
    public float[]? times;

    public Gradient() { }

    public Gradient(params Color[] colors) { this.colors = colors; }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Gradient Between(Color from, Color to) => new(from, to);

    /// <summary>The colour at <paramref name="t"/> (clamped to 0..1). Allocation-free.</summary>
    public Color Evaluate(float t)
    {
        var c = colors;
        if (c is null || c.Length == 0) return Color.White;
        if (c.Length == 1) return c[0];
        t = Mathx.Clamp01(t);
        var ts = times;
        if (ts is null || ts.Length != c.Length)
        {
            float f = t * (c.Length - 1);
            int i = Math.Min((int)f, c.Length - 2);
            return Color.Lerp(c[i], c[i + 1], f - i);
        }
        if (t <= ts[0]) return c[0];
        for (int i = 1; i < ts.Length; i++)
        {
            if (t <= ts[i])
            {
                float span = ts[i] - ts[i - 1];
                return Color.Lerp(c[i - 1], c[i], span > 0 ? (t - ts[i - 1]) / span : 1f);
            }
        }
        return c[^1];
    }
}
