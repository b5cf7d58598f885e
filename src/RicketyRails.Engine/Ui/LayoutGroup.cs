using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>Overrides how a layout group sizes this element, or keeps it out of the layout.</summary>
public sealed class LayoutElement : Component
{
    public bool ignoreLayout;
    /// <summary>Width a group gives this element when it sizes its children; negative = not set.</summary>
    public float preferredWidth = -1f;
    public float preferredHeight = -1f;
}

/// <summary>
/// Lines its active children up left to right inside its rectangle, with padding, spacing and an
/// alignment of the whole row. With <see cref="childControlWidth"/> texts take their preferred
/// width (others keep their own unless a <see cref="LayoutElement"/> says otherwise); with
/// <see cref="fitWidthToContent"/> the group's own width follows the row (a price: number and
/// icon side by side). Applied in every layout, and at once by <see cref="LayoutRebuilder"/>.
/// </summary>
public sealed class HorizontalLayoutGroup : Component
{
    public float spacing;
    public float paddingLeft, paddingRight, paddingTop, paddingBottom;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    public bool childControlWidth = true;
    public bool childControlHeight;
    public bool fitWidthToContent;

    /// <summary>Places the children (their anchors become the group's lower-left corner).</summary>
    internal void Apply(RectTransform self)
    {
        var t = transform;
        int n = t.childCount;
        float contentWidth = 0f;
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            var c = LayoutChild(t.GetChild(i));
            if (c is null) continue;
            contentWidth += ChildWidth(c);
            count++;
        }
        if (count > 1) contentWidth += spacing * (count - 1);

        if (fitWidthToContent)
        {
            self.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, contentWidth + paddingLeft + paddingRight);
            self.EnsureLayout();
        }
        Rect r = self.LocalRect;
        float innerW = r.width - paddingLeft - paddingRight;
        float innerH = r.height - paddingTop - paddingBottom;
        float x = paddingLeft + (innerW - contentWidth) * childAlignment.Horizontal();
        for (int i = 0; i < n; i++)
        {
            var c = LayoutChild(t.GetChild(i));
            if (c is null) continue;
            float w = ChildWidth(c);
            float h = ChildHeight(c, innerH);
            float y = paddingBottom + (innerH - h) * childAlignment.Vertical();
            c.anchorMin = c.anchorMax = Vector2.Zero;
            c.sizeDelta = new Vector2(w, h);
            c.anchoredPosition = new Vector2(x + w * c.pivot.X, y + h * c.pivot.Y);
            x += w + spacing;
        }
    }

    static RectTransform? LayoutChild(Transform child)
    {
        var go = child.gameObject;
        if (!go.activeSelf) return null;
        var le = go.GetComponent<LayoutElement>();
        if (le is { enabled: true, ignoreLayout: true }) return null;
        return go.GetComponent<RectTransform>();
    }

    float ChildWidth(RectTransform c)
    {
        var le = c.gameObject.GetComponent<LayoutElement>();
        if (childControlWidth)
        {
            if (le is { enabled: true } && le.preferredWidth >= 0f) return le.preferredWidth;
            if (c.gameObject.GetComponent<Text>() is { } text) return text.preferredWidth;
        }
        return c.anchorMin.X == c.anchorMax.X ? c.sizeDelta.X : c.LaidOutSize.X;
    }

    float ChildHeight(RectTransform c, float inner)
    {
        if (childControlHeight)
        {
            var le = c.gameObject.GetComponent<LayoutElement>();
            if (le is { enabled: true } && le.preferredHeight >= 0f) return le.preferredHeight;
            return MathF.Max(0f, inner);
        }
        return c.anchorMin.Y == c.anchorMax.Y ? c.sizeDelta.Y : c.LaidOutSize.Y;
    }
}

/// <summary>Lays out a part of the interface at once instead of at the next frame's layout.</summary>
public static class LayoutRebuilder
{
    /// <summary>Applies layout groups and positions in <paramref name="rect"/>'s subtree now, so positions read in this frame are final.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.EnsureLayout();
        UiSystem.LayoutSubtree(rect);
    }
}
