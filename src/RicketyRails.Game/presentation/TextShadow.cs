using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// A dark copy of a text drawn just behind and below it, so numbers over the 3D scene stay readable.
/// It follows the text's string (by reference, so nothing is copied) and its punch scale.
/// </summary>
public sealed class TextShadow : Component
{
    public Text? source;
    public Vector2 offset = new(3f, -3f);

    Text? _self;

    protected override void Awake() => _self = GetComponent<Text>();

    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        if (source is null || _self is null) return;
        if (!ReferenceEquals(_self.text, source.text)) _self.text = source.text;
        // Counts shrink to fit their box; a shadow left at the old size would wrap behind them.
        if (_self.fontSize != source.fontSize) _self.fontSize = source.fontSize;
        var srt = source.rectTransform;
        var rt = _self.rectTransform;
        if (rt.localScale != srt.localScale) rt.localScale = srt.localScale;
        var want = srt.anchoredPosition + offset;
        if (rt.anchoredPosition != want) rt.anchoredPosition = want;
        rt.anchorMin = srt.anchorMin;
        rt.anchorMax = srt.anchorMax;
        rt.pivot = srt.pivot;
        rt.sizeDelta = srt.sizeDelta;
    }
}
