using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// Shortcuts for building an interface in code (scene data can build the same objects):
/// <code>
/// var canvas = UiBuild.Canvas("Hud", new Vector2(1280, 720));
/// var icon = UiBuild.Image(canvas.transform, "Icon", sprite, new Vector2(-560, 300), new Vector2(64, 64));
/// var count = UiBuild.Text(canvas.transform, "Count", "3", 40, new Vector2(-480, 300), new Vector2(120, 64));
/// var pause = UiBuild.Button(canvas.transform, "Pause", "II", new Vector2(580, 300), new Vector2(80, 80), PauseMenu);
/// </code>
/// Positions are anchored positions in canvas units from the parent's centre unless an anchor is given.
/// </summary>
public static class UiBuild
{
    public static Canvas Canvas(string name, Vector2? referenceResolution = null, float matchWidthOrHeight = 0.5f, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        if (referenceResolution is { } r) c.referenceResolution = r;
        c.matchWidthOrHeight = matchWidthOrHeight;
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty element; <paramref name="anchor"/> sets both anchors and the pivot (for example (0, 1) for the top-left corner).</summary>
    public static RectTransform Element(Transform parent, string name, Vector2 anchoredPosition, Vector2 size, Vector2? anchor = null)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent, false);
        if (anchor is { } a) rt.anchorMin = rt.anchorMax = rt.pivot = a;
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>An element stretched over its whole parent.</summary>
    public static RectTransform Fill(Transform parent, string name)
    {
        var rt = Element(parent, name, Vector2.Zero, Vector2.Zero);
        rt.StretchToParent();
        return rt;
    }

    public static Image Image(Transform parent, string name, Sprite? sprite, Vector2 anchoredPosition, Vector2 size, Color? color = null, Vector2? anchor = null)
    {
        var img = Element(parent, name, anchoredPosition, size, anchor).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        if (color is { } c) img.color = c;
        return img;
    }

    public static Text Text(Transform parent, string name, string text, int fontSize, Vector2 anchoredPosition, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, Vector2? anchor = null)
    {
        var t = Element(parent, name, anchoredPosition, size, anchor).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        if (color is { } c) t.color = c;
        return t;
    }

    /// <summary>A button: an image (the sprite, or a plain panel) with a centred label as its child.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchoredPosition, Vector2 size,
        Action? onClick = null, Sprite? sprite = null, Color? color = null, Vector2? anchor = null)
    {
        var img = Image(parent, name, sprite, anchoredPosition, size, color ?? new Color(0.95f, 0.75f, 0.3f), anchor);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (label.Length > 0)
        {
            var text = Text(img.transform, "Label", label, Math.Max(8, (int)(size.Y * 0.4f)), Vector2.Zero, Vector2.Zero, TextAnchor.MiddleCenter, new Color(0.15f, 0.1f, 0.05f));
            text.rectTransform.StretchToParent();
            text.raycastTarget = false;
        }
        if (onClick is not null) b.onClick.AddListener(onClick);
        return b;
    }
}
