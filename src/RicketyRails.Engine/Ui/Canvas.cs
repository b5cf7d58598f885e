using System.Numerics;

namespace RicketyRails.Engine;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.constantScale"/> pixels whatever the screen.</summary>
    ConstantPixelSize,
    /// <summary>The canvas keeps the layout of <see cref="Canvas.referenceResolution"/> at any screen size.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// A screen-space overlay: its elements (children with <see cref="RectTransform"/>s) are drawn over
/// the 3D scene, canvases in ascending <see cref="sortingOrder"/> (then in the order they were
/// enabled), each one's elements in hierarchy order (later siblings on top). Disabling the
/// component (or deactivating its object) hides the canvas and takes it out of hit tests.
/// A canvas inside another canvas is a plain group of the outer one: it lays out and draws with it,
/// and disabling it hides its subtree.
/// </summary>
public sealed class Canvas : Component
{
    public int sortingOrder;
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1280f, 720f);

    /// <summary>0 scales with the screen's width, 1 with its height, between blends the two (in log space).</summary>
    public float matchWidthOrHeight = 0.5f;

    public float constantScale = 1f;

    /// <summary>Screen pixels per canvas unit, as of the last layout.</summary>
    public float scaleFactor { get; private set; } = 1f;

    internal int enableOrder;
    UiSystem? _system;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    protected override void OnEnable()
    {
        _system = GameHost.Require().Ui;
        _system.AddCanvas(this);
    }

    protected override void OnDisable()
    {
        _system?.RemoveCanvas(this);
        _system = null;
    }

    /// <summary>No canvas above it: it is placed on the screen and drawn on its own.</summary>
    public bool IsRoot()
    {
        for (Transform? t = transform.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is not null) return false;
        return true;
    }

    /// <summary>Screen pixels per canvas unit for a screen of <paramref name="width"/> x <paramref name="height"/>.</summary>
    public float ComputeScaleFactor(int width, int height)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize) return MathF.Max(1e-4f, constantScale);
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f) return 1f;
        float logW = MathF.Log2(Math.Max(1, width) / referenceResolution.X);
        float logH = MathF.Log2(Math.Max(1, height) / referenceResolution.Y);
        float match = Mathx.Clamp01(matchWidthOrHeight);
        return MathF.Max(1e-4f, MathF.Pow(2f, logW + (logH - logW) * match));
    }

    /// <summary>Centres the canvas on the screen at its scale and sizes it to the screen (root canvases).</summary>
    internal void PlaceOnScreen()
    {
        var screen = GameHost.Current?.Screen;
        int w = screen?.width ?? 1280, h = screen?.height ?? 720;
        float s = scaleFactor = ComputeScaleFactor(w, h);
        var t = transform;
        var pos = new Vector3(w * 0.5f, h * 0.5f, 0f);
        if (t.parent is null)
        {
            if (t.localPosition != pos) t.localPosition = pos;
            if (t.localRotation != Quaternion.Identity) t.localRotation = Quaternion.Identity;
            var scale = new Vector3(s, s, 1f);
            if (t.localScale != scale) t.localScale = scale;
        }
        else
        {
            if (t.position != pos) t.position = pos;
            if (t.rotation != Quaternion.Identity) t.rotation = Quaternion.Identity;
            Vector3 ps = t.parent.lossyScale;
            var scale = new Vector3(ps.X == 0 ? s : s / ps.X, ps.Y == 0 ? s : s / ps.Y, ps.Z == 0 ? 1f : 1f / ps.Z);
            if (t.localScale != scale) t.localScale = scale;
        }
        var rt = rectTransform;
        var size = new Vector2(w / s, h / s);
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = Vector2.Zero;
        rt.LayoutAsRoot(size);
    }
}
