/*
 * Builds menu elements as small GameObject trees and draws the sprites they show. Image, Label and
 * Button all create their nodes through Element, which parents and places a RectTransform. Panel
 * and Button cut their size down to whole pixels and ask PanelSprite or ButtonSprite for a picture
 * of that size. Finished sprites stay in static dictionaries behind one lock, so equal requests
 * share one sprite. Button also wires up a ButtonSink, which reads the button's pressed state each
 * frame and moves the face to match.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The toy look of the game's menus, built as detached template objects: wooden panels with a soft
/// shadow and brass rivets, chunky buttons with a lit top edge over a darker base that sink when
/// held and pop when shown, icons drawn in code, and round bold type with a dark outline.
/// Positions are canvas units from the anchor (the parent's centre unless given).
/// </summary>
public static class UiKit
{
    public static readonly Color Wood = new(0.62f, 0.4f, 0.2f);
    public static readonly Color DarkWood = new(0.3f, 0.17f, 0.08f);
    public static readonly Color Parchment = new(0.98f, 0.9f, 0.72f);
    public static readonly Color Ink = new(0.16f, 0.09f, 0.04f);
    public static readonly Color Go = new(0.36f, 0.74f, 0.3f);
    public static readonly Color Warm = new(0.98f, 0.7f, 0.2f);
    public static readonly Color Cool = new(0.3f, 0.62f, 0.9f);
    public static readonly Color Danger = new(0.9f, 0.32f, 0.26f);

    public enum Icon { None, Pause, Play, Restart, Home, Map, Heart }

    // ---- elements (all detached) ----

    public static GameObject CanvasObject(string name, int sortingOrder, bool active = true)
    {
        var go = GameObject.CreateTemplate(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.referenceResolution = new Vector2(1280f, 720f);
        c.matchWidthOrHeight = 0.5f;
        c.sortingOrder = sortingOrder;
        // The active flag is applied last, once the canvas has its scaling and sorting values.
        go.SetActive(active);
        return go;
    }

    public static RectTransform Element(Transform parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var go = GameObject.CreateTemplate(name);
        var rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent, false);
        // The anchor doubles as the pivot, so the position is measured between matching points of
        // parent and element. With anchor (1, 1) and position (-20, -20), the element's top right
        // corner sits 20 units in from the parent's top right corner. Without an anchor the
        // RectTransform keeps its defaults.
        if (anchor is { } a) rt.anchorMin = rt.anchorMax = rt.pivot = a;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public static Image Image(Transform parent, string name, Sprite? sprite, Vector2 position, Vector2 size, Color? color = null, Vector2? anchor = null)
    {
        var img = Element(parent, name, position, size, anchor).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        if (color is { } c) img.color = c;
        return img;
    }

    /// <summary>A full-screen image (fades, dim backgrounds).</summary>
    public static Image Cover(Transform parent, string name, Color color)
    {
        // Position and size can be zero because StretchToParent fits the image to its parent
        // straight after.
        var img = Image(parent, name, null, Vector2.Zero, Vector2.Zero, color);
        img.rectTransform.StretchToParent();
        return img;
    }

    /// <summary>Bold type with a dark outline (four offset copies behind it), so it reads over the scene.</summary>
    public static Text Label(Transform parent, string name, string text, int size, Vector2 position, Vector2 box,
        Color? color = null, Vector2? anchor = null, float outline = 2.5f)
    {
        // The holder carries the position and box, while every text copy stretches to fill it.
        // Only the front Text is returned, and nothing here links it to the outline copies: each
        // keeps its own string, so a later change of wording has to reach them too.
        var holder = Element(parent, name, position, box, anchor);
        if (outline > 0f)
        {
            // Four copies go to the diagonals and a fifth goes straight down, 1.8 times as far. At
            // the default 2.5 that one lies 4.5 units below the text, which makes the lower edge
            // heavier. An outline of zero or less creates none of them.
            Vector2[] offsets = { new(-outline, -outline), new(outline, -outline), new(-outline, outline), new(outline, outline), new(0, -outline * 1.8f) };
            foreach (var o in offsets) MakeText(holder, "Outline", text, size, o, Ink);
        }
        // Created after the outline copies so that, as the last sibling, it is drawn over them.
        var main = MakeText(holder, "Text", text, size, Vector2.Zero, color ?? Color.White);
        return main;
    }

    static Text MakeText(Transform parent, string name, string text, int size, Vector2 offset, Color color)
    {
        var rt = Element(parent, name, offset, Vector2.Zero);
        rt.StretchToParent();
        // Set again after stretching, so the copy's offset holds whatever StretchToParent did to
        // the position.
        rt.anchoredPosition = offset;
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.fontStyle = FontStyle.Bold;
        t.alignment = TextAnchor.MiddleCenter;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.color = color;
        // Text must not catch the pointer, or a label would take the clicks meant for the button
        // under it.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A wooden panel with a shadow, brass rivets and a parchment face.</summary>
    public static Image Panel(Transform parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        // The sprite is drawn at one pixel per canvas unit with fractions dropped, while the
        // element keeps its exact size: a width of 300.7 gets a 300 pixel sprite.
        var img = Image(parent, name, PanelSprite((int)size.X, (int)size.Y), position, size, null, anchor);
        return img;
    }

    /// <summary>
    /// A pressable button: the face sinks while held and pops when shown; clicks call
    /// <paramref name="handler"/> on <paramref name="target"/> (bound by name, so clones keep it).
    /// </summary>
    public static AnimatedButton Button(Transform parent, string name, string label, Icon icon, Color color, Vector2 position, Vector2 size,
        GameObject? target, string? handler, Vector2? anchor = null, int fontSize = 30)
    {
        var rt = Element(parent, name, position, size, anchor);
        var go = rt.gameObject;
        var back = go.AddComponent<Image>();
        back.sprite = ButtonSprite((int)size.X, (int)size.Y, color);
        var button = go.AddComponent<Button>();
        button.targetGraphic = back;
        button.pressedColor = new Color(0.85f, 0.85f, 0.85f, 1f);
        // Icon and label hang under this child rather than the root, so ButtonSink can move and
        // shrink them while the painted background and the click area stay put.
        var face = Element(rt, "Face", Vector2.Zero, Vector2.Zero);
        face.StretchToParent();
        bool hasLabel = label.Length > 0;
        if (icon != Icon.None)
        {
            // The icon takes 62% of the button's height, up to 72 units: 62 on a button 100 high,
            // and 72 from about 117 upwards.
            float s = MathF.Min(size.Y * 0.62f, 72f);
            // Beside a label, the icon's centre lies 0.55 of the height in from the left edge. On
            // a 300 by 100 button that is x = -150 + 55 = -95.
            var iconPos = hasLabel ? new Vector2(-size.X * 0.5f + size.Y * 0.55f, 3f) : new Vector2(0f, 3f);
            var img = Image(face, "Icon", IconSprite(icon), iconPos, new Vector2(s, s));
            img.raycastTarget = false;
        }
        if (hasLabel)
        {
            // Moves the label clear of the icon and narrows its box by twice the shift, so the box
            // still ends at the button's right edge. On a 300 by 100 button the shift is 30 and
            // the box is 240 wide, spanning -90 to 150.
            float shift = icon != Icon.None ? size.Y * 0.3f : 0f;
            Label(face, "Label", label, fontSize, new Vector2(shift, 3f), new Vector2(size.X - shift * 2f, size.Y), Color.White, null, 2f);
        }
        var animated = go.AddComponent<AnimatedButton>();
        var sink = go.AddComponent<ButtonSink>();
        sink.button = button;
        sink.face = face;
        // Needs both a target and a handler name; with either missing, the button still animates
        // but calls nothing else.
        if (target is not null && handler is not null) button.onClick.AddHandler(target, handler);
        // These three are bound by method name to this object, so they rely on the AnimatedButton
        // added to it above.
        button.onClick.AddHandler(go, nameof(AnimatedButton.OnPointerClick));
        button.onPointerDown.AddHandler(go, nameof(AnimatedButton.OnPointerDown));
        button.onPointerUp.AddHandler(go, nameof(AnimatedButton.OnPointerUp));
        return animated;
    }

    // ---- sprites ----

    static readonly Dictionary<(int, int), Sprite> Panels = new();
    /// <summary>
    /// The colour is part of the key because it is painted into the pixels, so two colours at one
    /// size make two sprites.
    /// </summary>
    static readonly Dictionary<(int, int, Color), Sprite> Buttons = new();
    static readonly Dictionary<Icon, Sprite> Icons = new();
    /// <summary>
    /// Held across lookup, drawing and storing for all three caches, so a key is drawn only once
    /// even if two threads ask together.
    /// </summary>
    static readonly object SpriteLock = new();

    public static Sprite PanelSprite(int w, int h)
    {
        lock (SpriteLock)
        {
            if (Panels.TryGetValue((w, h), out var cached)) return cached;
            var c = new SpriteCanvas(w, h);
            const float pad = 10f;
            // Six nested layers, each a pixel further in, darken towards the middle to give a soft
            // edge. The shadow reaches 10 pixels below the panel, 4 past its sides and stops 2
            // short of its top, so the 10 pixel pad is what leaves room for it.
            for (int i = 0; i < 6; i++)
                c.RoundedRect(new Vector2(pad - 4 + i, pad - 10 + i), new Vector2(w - pad + 4 - i, h - pad - 2 - i), 26, new Color(0, 0, 0, 0.07f));
            c.RoundedRect(new Vector2(pad, pad), new Vector2(w - pad, h - pad), 24, DarkWood);
            c.RoundedRect(new Vector2(pad + 4, pad + 4), new Vector2(w - pad - 4, h - pad - 4), 21, Wood);
            // Plank seams across the frame.
            for (float y = pad + 14; y < h - pad - 8; y += 22)
                c.RoundedRect(new Vector2(pad + 6, y), new Vector2(w - pad - 6, y + 2), 1, new Color(0.45f, 0.27f, 0.12f, 0.6f));
            // Covers the middle of the seams, leaving them visible only on the frame. The
            // parchment drawn next leaves 3 pixels of this brown at the bottom and 2 on the other
            // sides.
            c.RoundedRect(new Vector2(pad + 18, pad + 18), new Vector2(w - pad - 18, h - pad - 18), 14, new Color(0.5f, 0.32f, 0.16f));
            c.RoundedRect(new Vector2(pad + 20, pad + 21), new Vector2(w - pad - 20, h - pad - 20), 12, Parchment);
            // An inset of 11 is midway across the wooden frame, which runs from 4 to 18 pixels
            // inside the pad.
            foreach (var p in new[] { new Vector2(pad + 11, pad + 11), new Vector2(w - pad - 11, pad + 11), new Vector2(pad + 11, h - pad - 11), new Vector2(w - pad - 11, h - pad - 11) })
            {
                c.Circle(p, 5.5f, new Color(0.45f, 0.33f, 0.1f));
                c.Circle(p + new Vector2(-0.8f, 0.8f), 4f, new Color(0.98f, 0.82f, 0.4f));
            }
            return Panels[(w, h)] = c.ToSprite("Panel");
        }
    }

    public static Sprite ButtonSprite(int w, int h, Color color)
    {
        lock (SpriteLock)
        {
            if (Buttons.TryGetValue((w, h, color), out var cached)) return cached;
            var c = new SpriteCanvas(w, h);
            // Corners scale with height up to a limit: 18 at a height of 60, and 22 from about 74
            // upwards.
            float r = MathF.Min(22f, h * 0.3f);
            for (int i = 0; i < 4; i++)
                c.RoundedRect(new Vector2(2 + i, 0 + i), new Vector2(w - 2 - i, h - 8 - i), r, new Color(0, 0, 0, 0.09f));
            var baseColor = new Color(color.r * 0.55f, color.g * 0.55f, color.b * 0.55f);
            c.RoundedRect(new Vector2(4, 4), new Vector2(w - 4, h - 8), r, Ink);
            c.RoundedRect(new Vector2(6, 6), new Vector2(w - 6, h - 10), r - 2, baseColor);
            // The raised top starts 6 pixels above the base colour's lower edge, so that strip of
            // the darker base stays visible as the button's thickness.
            c.RoundedRect(new Vector2(6, 12), new Vector2(w - 6, h - 6), r - 2, Ink);
            // Spans 14 to h - 8, so its middle is 3 pixels above the sprite's centre. Button lifts
            // icon and label by the same 3 units; change the two together.
            c.RoundedRect(new Vector2(8, 14), new Vector2(w - 8, h - 8), r - 3, color);
            var light = new Color(MathF.Min(1f, color.r + 0.25f), MathF.Min(1f, color.g + 0.25f), MathF.Min(1f, color.b + 0.25f), 0.7f);
            c.RoundedRect(new Vector2(14, h * 0.58f), new Vector2(w - 14, h - 13), MathF.Max(2f, r - 8), light);
            return Buttons[(w, h, color)] = c.ToSprite("Button");
        }
    }

    public static Sprite IconSprite(Icon icon)
    {
        lock (SpriteLock)
        {
            if (Icons.TryGetValue(icon, out var cached)) return cached;
            // Icons are drawn at one fixed size and scaled by the Image showing them, so the cache
            // key needs no size.
            const int n = 96;
            var c = new SpriteCanvas(n, n);
            var white = Color.White;
            // Shapes are painted in Ink first and again slightly smaller in a light colour, which
            // leaves a dark rim. Icon.None matches no case and would give a blank sprite; Button
            // never asks for it.
            switch (icon)
            {
                case Icon.Pause:
                    c.RoundedRect(new Vector2(22, 16), new Vector2(42, 80), 6, Ink);
                    c.RoundedRect(new Vector2(54, 16), new Vector2(74, 80), 6, Ink);
                    c.RoundedRect(new Vector2(25, 19), new Vector2(39, 77), 4, white);
                    c.RoundedRect(new Vector2(57, 19), new Vector2(71, 77), 4, white);
                    break;
                case Icon.Play:
                    c.Polygon(new[] { new Vector2(26, 12), new Vector2(82, 48), new Vector2(26, 84) }, Ink);
                    c.Polygon(new[] { new Vector2(31, 21), new Vector2(73, 48), new Vector2(31, 75) }, white);
                    break;
                case Icon.Restart:
                    // Leaves an 80 degree gap on the right, with the arrowhead at its upper end.
                    // The white arc is 5 thinner and 4 degrees shorter at each end, so the rim
                    // also closes the tips.
                    Arc(c, new Vector2(48, 46), 28, 12, 40, 320, Ink);
                    Arc(c, new Vector2(48, 46), 28, 7, 44, 316, white);
                    c.Polygon(new[] { new Vector2(56, 78), new Vector2(84, 70), new Vector2(66, 52) }, Ink);
                    c.Polygon(new[] { new Vector2(60, 74), new Vector2(77, 69), new Vector2(66, 58) }, white);
                    break;
                case Icon.Home:
                    c.Polygon(new[] { new Vector2(8, 48), new Vector2(48, 86), new Vector2(88, 48), new Vector2(76, 48), new Vector2(76, 10), new Vector2(20, 10), new Vector2(20, 48) }, Ink);
                    c.Polygon(new[] { new Vector2(18, 50), new Vector2(48, 79), new Vector2(78, 50), new Vector2(70, 50), new Vector2(70, 16), new Vector2(26, 16), new Vector2(26, 50) }, white);
                    c.RoundedRect(new Vector2(40, 16), new Vector2(56, 40), 3, Ink);
                    break;
                case Icon.Map:
                    c.Circle(new Vector2(48, 58), 26, Ink);
                    c.Polygon(new[] { new Vector2(28, 48), new Vector2(48, 8), new Vector2(68, 48) }, Ink);
                    // Both white parts follow both Ink parts, so no dark line crosses the pin
                    // where circle and point join.
                    c.Circle(new Vector2(48, 58), 20, white);
                    c.Polygon(new[] { new Vector2(33, 50), new Vector2(48, 17), new Vector2(63, 50) }, white);
                    c.Circle(new Vector2(48, 59), 8, Danger);
                    break;
                case Icon.Heart:
                    HeartShape(c, new Vector2(48, 46), 40, Ink);
                    HeartShape(c, new Vector2(48, 47), 33, new Color(0.93f, 0.2f, 0.3f));
                    c.Circle(new Vector2(36, 60), 6, new Color(1f, 1f, 1f, 0.6f));
                    break;
            }
            return Icons[icon] = c.ToSprite(icon.ToString());
        }
    }

    static void Arc(SpriteCanvas c, Vector2 centre, float radius, float thickness, float fromDeg, float toDeg, Color color)
    {
        const int steps = 40;
        // Holds one closed outline: the outer edge fills the array from the front while the inner
        // edge fills it from the back. At i = 40 they meet at entries 40 and 41 of 82, so the
        // outline runs out and back without crossing itself.
        var pts = new Vector2[(steps + 1) * 2];
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * Vec.Deg2Rad;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            pts[i] = centre + dir * (radius + thickness * 0.5f);
            pts[pts.Length - 1 - i] = centre + dir * (radius - thickness * 0.5f);
        }
        c.Polygon(pts, color);
    }

    static void HeartShape(SpriteCanvas c, Vector2 centre, float size, Color color)
    {
        // The lobes overlap because their radius, 0.3 of the size, exceeds their 0.27 offset from
        // the middle. At size 40 the radius is 12, the offset 10.8, and the point lies 24.8 below
        // the centre.
        float r = size * 0.3f;
        c.Circle(centre + new Vector2(-size * 0.27f, size * 0.2f), r, color);
        c.Circle(centre + new Vector2(size * 0.27f, size * 0.2f), r, color);
        c.Polygon(new[] { centre + new Vector2(-size * 0.55f, size * 0.12f), centre + new Vector2(size * 0.55f, size * 0.12f), centre + new Vector2(0, -size * 0.62f) }, color);
    }
}

/// <summary>Sinks a button's face while it is held and lets it spring back when released (in real time, so it works while paused).</summary>
public sealed class ButtonSink : Component
{
    public Button? button;
    public RectTransform? face;
    /// <summary>
    /// How far the face is pressed, from 0 at rest to 1 fully sunk.
    /// </summary>
    float _depth;

    protected override void Update()
    {
        if (button is null || face is null) return;
        float target = button.isPressed ? 1f : 0f;
        // Full travel takes 1/14 of a second, about 0.07 s, whatever the frame rate.
        float step = Time.unscaledDeltaTime * 14f;
        // Min and Max stop the depth exactly at the target, so a long frame cannot overshoot.
        _depth = _depth < target ? MathF.Min(target, _depth + step) : MathF.Max(target, _depth - step);
        // Written every frame, so a position given to the face by other code does not last. Fully
        // held, it sits 5 units down at 95% scale.
        face.anchoredPosition = new Vector2(0f, -5f * _depth);
        float s = 1f - 0.05f * _depth;
        var scale = new Vector3(s, s, 1f);
        if (face.localScale != scale) face.localScale = scale;
    }
}
