using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Keeps the display's corners apart for any window shape: the two counters stacked in the top-left
/// corner, the pause button in the top-right, the wheel slots centred between them when there is
/// room, else under the pause button; in very narrow windows everything shrinks to fit.
/// Re-lays out only when the canvas changes size.
/// </summary>
public sealed class HudLayout : Component
{
    public static readonly Vector2 COUNTER_SIZE = new(220f, 72f);
    public static readonly Vector2 WHEELS_SIZE = new(264f, 72f);
    public static readonly Vector2 PAUSE_SIZE = new(76f, 76f);
    public const float MARGIN = 14f;
    public const float GAP = 10f;

    public RectTransform? lives;
    public RectTransform? crystals;
    public RectTransform? wheels;
    public RectTransform? pause;

    Vector2 _laidOutFor = new(-1f, -1f);

    /// <summary>How the wheel slots were placed last (tests and tools).</summary>
    public bool WheelsCentred { get; private set; }
    public float Scale { get; private set; } = 1f;

    // Before the after-frame work, where flying pickups re-aim at the counters after a resize.
    protected override void Update()
    {
        var parent = GetComponent<RectTransform>()?.ParentRectTransform();
        if (parent is null) return;
        if (parent.rect.size != _laidOutFor) Apply();
    }

    public void Apply()
    {
        var parent = GetComponent<RectTransform>()?.ParentRectTransform();
        if (parent is null) return;
        Vector2 size = parent.rect.size;
        _laidOutFor = size;

        // The pause button belongs to the level's interface; its own size counts.
        Vector2 pauseSize = pause is { } p && p.sizeDelta.X > 0f && p.sizeDelta.Y > 0f ? p.sizeDelta : PAUSE_SIZE;

        // The narrowest arrangement: counters, then the wheels beside them under the pause button.
        float narrowest = MARGIN + COUNTER_SIZE.X + GAP + WHEELS_SIZE.X + MARGIN;
        float tallest = MARGIN + MathF.Max(2f * COUNTER_SIZE.Y, pauseSize.Y + WHEELS_SIZE.Y) + GAP + MARGIN;
        float s = MathF.Min(1f, MathF.Min(size.X / narrowest, size.Y / tallest));
        Scale = s;
        float m = MARGIN * s, g = GAP * s;

        Place(lives, new Vector2(0f, 1f), new Vector2(m, -m), s);
        Place(crystals, new Vector2(0f, 1f), new Vector2(m, -m - (COUNTER_SIZE.Y * s + g)), s);
        Place(pause, new Vector2(1f, 1f), new Vector2(-m, -m), s);

        float leftEdge = m + COUNTER_SIZE.X * s + g;
        float rightEdge = size.X - m - pauseSize.X * s - g;
        float half = WHEELS_SIZE.X * s * 0.5f;
        WheelsCentred = size.X * 0.5f - half >= leftEdge && size.X * 0.5f + half <= rightEdge;
        if (WheelsCentred) Place(wheels, new Vector2(0.5f, 1f), new Vector2(0f, -m), s);
        else Place(wheels, new Vector2(1f, 1f), new Vector2(-m, -m - pauseSize.Y * s - g), s);
    }

    static void Place(RectTransform? rt, Vector2 corner, Vector2 offset, float scale)
    {
        if (rt is null) return;
        rt.anchorMin = rt.anchorMax = rt.pivot = corner;
        rt.anchoredPosition = offset;
        rt.localScale = new Vector3(scale, scale, 1f);
    }
}
