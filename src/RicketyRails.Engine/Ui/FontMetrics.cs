namespace RicketyRails.Engine;

public enum FontStyle { Normal, Bold }

/// <summary>
/// Glyph widths for laying out text. The desktop backend supplies the real font's; without one
/// (headless hosts, tests) <see cref="ApproximateFontMetrics"/> gives stable widths of the same order.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Advance of one character in units of the font size, for the face used to draw text <paramref name="pixelSize"/> pixels high.</summary>
    float Advance(char c, float pixelSize, FontStyle style);

    /// <summary>Extra gap between two characters, in units of the font size.</summary>
    float Spacing(float pixelSize, FontStyle style);
}

/// <summary>Width classes of a typical sans-serif face; deterministic.</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public static readonly ApproximateFontMetrics Instance = new();

    public float Advance(char c, float pixelSize, FontStyle style)
    {
        float a = c switch
        {
            ' ' or 'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' => 0.3f,
            'm' or 'w' or 'M' or 'W' => 0.85f,
            >= '0' and <= '9' => 0.6f,
            >= 'A' and <= 'Z' => 0.68f,
            _ => 0.55f,
        };
        return style == FontStyle.Bold ? a * 1.07f : a;
    }

    public float Spacing(float pixelSize, FontStyle style) => 0f;
}
