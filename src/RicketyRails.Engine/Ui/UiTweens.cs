using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// Tweens of interface elements, on top of the engine's tweens (chain ease, delay, loops, unscaled
/// time and completion on the returned handle). Rectangle scale and punch tweens are the
/// Transform's (so they stop with <c>Tween.KillAll(rect.transform)</c>); colour and alpha tweens
/// belong to the graphic; all of them stop with <c>Tween.KillAll(gameObject)</c> and when the
/// element is destroyed.
/// </summary>
public static class UiTweens
{
    /// <summary>Moves the anchored position to <paramref name="end"/>.</summary>
    public static Tween TweenAnchorPos(this RectTransform rt, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return Tween.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, end, duration, rt);
    }

    public static Tween TweenScale(this RectTransform rt, Vector3 end, float duration) => rt.transform.TweenScale(end, duration);
    public static Tween TweenScale(this RectTransform rt, float end, float duration) => rt.transform.TweenScale(end, duration);
    public static Tween TweenScaleX(this RectTransform rt, float end, float duration) => rt.transform.TweenScaleX(end, duration);

    public static Tween TweenPunchScale(this RectTransform rt, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => rt.transform.TweenPunchScale(punch, duration, vibrato, elasticity);

    // The graphic is the tween's target and drives it directly: a fade started in play (a cut-scene's
    // last) makes no getter and setter.

    /// <summary>Tweens the colour (alpha included) of an image or a text.</summary>
    public static Tween TweenColor(this Graphic g, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(g);
        return new Tween(GameHost.Require().Tweens.Create(TweenKind.GraphicColor, g, g, TweenState.C4(end), duration));
    }

    /// <summary>Fades the alpha of an image or a text, leaving its colour.</summary>
    public static Tween TweenAlpha(this Graphic g, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(g);
        return new Tween(GameHost.Require().Tweens.Create(TweenKind.GraphicAlpha, g, g, new Vector4(end, 0, 0, 0), duration));
    }
}
