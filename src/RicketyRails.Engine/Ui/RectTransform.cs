using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// The rectangle of an interface element, kept alongside its object's <see cref="Transform"/>.
/// Anchors are fractions of the parent's rectangle; the pivot is a fraction of this one;
/// <see cref="anchoredPosition"/> is the pivot's offset from the anchor point, <see cref="sizeDelta"/>
/// the size beyond the anchors' span. Local scale and rotation are the Transform's. Units are the
/// canvas's (reference pixels); on a screen-space canvas the world position is in screen pixels,
/// origin at the bottom-left, so an element's world position is also its screen point.
/// The layout writes the Transform's local x and y; moving the Transform (a tween, a flying image)
/// is read back into <see cref="anchoredPosition"/> at the next layout.
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis { Horizontal, Vertical }

    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    // Results of the last layout, in the parent's local space.
    Vector2 _size;
    Vector2 _refPoint;
    Vector2 _syncedAnchored;
    Vector2 _writtenLocal = new(float.NaN, float.NaN);

    /// <summary>An element's rectangle stands for its Transform where one is expected (parenting).</summary>
    public static implicit operator Transform(RectTransform r) => r.transform;

    /// <summary>The rectangle in local space (relative to the pivot), laid out now.</summary>
    public Rect rect
    {
        get
        {
            EnsureLayout();
            return LocalRect;
        }
    }

    internal Rect LocalRect => new(-pivot.X * _size.X, -pivot.Y * _size.Y, _size.X, _size.Y);
    internal Vector2 LaidOutSize => _size;

    /// <summary>World position of the pivot (screen pixels on a screen-space canvas). Setting it moves the element.</summary>
    public Vector3 position
    {
        get
        {
            EnsureLayout();
            return transform.position;
        }
        set
        {
            EnsureLayout();
            transform.position = value;
            AdoptTransform();
        }
    }

    /// <summary>The screen point (pixels, bottom-left origin) of the pivot.</summary>
    public Vector2 screenPoint
    {
        get
        {
            var p = position;
            return new Vector2(p.X, p.Y);
        }
    }

    public Vector3 localScale { get => transform.localScale; set => transform.localScale = value; }
    public Quaternion localRotation { get => transform.localRotation; set => transform.localRotation = value; }
    public Vector3 localEulerAngles { get => transform.localEulerAngles; set => transform.localEulerAngles = value; }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            Vector2 d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            Vector2 d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    /// <summary>Stretches over the whole parent (anchors 0..1, no offsets).</summary>
    public void StretchToParent()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the parent's current size is read).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        Vector2 parentSize = ParentRectTransform() is { } p ? p.rect.size : Vector2.Zero;
        float span = (i == 0 ? anchorMax.X - anchorMin.X : anchorMax.Y - anchorMin.Y) * (i == 0 ? parentSize.X : parentSize.Y);
        if (i == 0) sizeDelta.X = size - span;
        else sizeDelta.Y = size - span;
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("GetWorldCorners - needs room for 4 corners", nameof(corners));
        EnsureLayout();
        Rect r = LocalRect;
        Matrix4x4 m = transform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>The screen-aligned box around the element (pixels, bottom-left origin).</summary>
    public Rect GetScreenRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>Whether a screen point (pixels, bottom-left origin) falls inside the element, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        EnsureLayout();
        return UiGeometry.Contains(UiGeometry.Affine(transform.localToWorldMatrix), LocalRect, screenPoint);
    }

    /// <summary>The parent's rectangle component, if the parent object has one.</summary>
    public RectTransform? ParentRectTransform() => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>The outermost canvas this element is drawn on, or null.</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? found = null;
            for (Transform? t = transform; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    /// <summary>Lays out this element and its ancestors now (positions are otherwise laid out once per frame).</summary>
    public void EnsureLayout()
    {
        // A root canvas places itself from the screen.
        var own = gameObject.GetComponent<Canvas>();
        if (own is not null && own.IsRoot())
        {
            own.PlaceOnScreen();
            return;
        }
        var parentRect = ParentRectTransform();
        if (parentRect is not null)
        {
            parentRect.EnsureLayout();
            Layout(parentRect.LocalRect);
            return;
        }
        // A plain object in between: its own ancestors may still move it (a canvas above).
        for (Transform? t = transform.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<RectTransform>() is { } up) { up.EnsureLayout(); break; }
        Layout(default);
    }

    /// <summary>Places this element inside its parent's rectangle (given in the parent's local space).</summary>
    internal void Layout(Rect parent)
    {
        Vector2 a0 = parent.min + anchorMin * parent.size;
        Vector2 a1 = parent.min + anchorMax * parent.size;
        _refPoint = a0 + (a1 - a0) * pivot;
        var t = transform;
        Vector3 lp = t.localPosition;
        var current = new Vector2(lp.X, lp.Y);
        if (float.IsNaN(_writtenLocal.X))
        {
            // First layout: an element placed through its Transform keeps that place.
            if (anchoredPosition == Vector2.Zero && current != Vector2.Zero) anchoredPosition = current - _refPoint;
        }
        else if (anchoredPosition == _syncedAnchored && current != _writtenLocal)
        {
            anchoredPosition = current - _refPoint;
        }
        Vector2 want = _refPoint + anchoredPosition;
        if (want != current) t.localPosition = new Vector3(want.X, want.Y, lp.Z);
        _writtenLocal = want;
        _syncedAnchored = anchoredPosition;
        _size = a1 - a0 + sizeDelta;
    }

    /// <summary>Used by a root canvas: its size and place come from the screen.</summary>
    internal void LayoutAsRoot(Vector2 size)
    {
        _size = size;
        _refPoint = Vector2.Zero;
        Vector3 lp = transform.localPosition;
        _writtenLocal = new Vector2(lp.X, lp.Y);
        _syncedAnchored = anchoredPosition;
    }

    void AdoptTransform()
    {
        Vector3 lp = transform.localPosition;
        _writtenLocal = new Vector2(lp.X, lp.Y);
        anchoredPosition = _writtenLocal - _refPoint;
        _syncedAnchored = anchoredPosition;
    }
}

/// <summary>2D geometry shared by layout, hit tests and drawing.</summary>
public static class UiGeometry
{
    /// <summary>The x-y part of a world matrix (local x-y plane to world x-y).</summary>
    public static Matrix3x2 Affine(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>Whether a point (in the matrix's target space) lies inside a local rectangle; a collapsed matrix contains nothing.</summary>
    public static bool Contains(in Matrix3x2 localToWorld, Rect local, Vector2 point)
    {
        if (!Matrix3x2.Invert(localToWorld, out var inv)) return false;
        return local.Contains(Vector2.Transform(point, inv));
    }

    /// <summary>The world-aligned box around a local rectangle.</summary>
    public static Rect Bounds(in Matrix3x2 m, Rect r)
    {
        Vector2 a = Vector2.Transform(r.min, m), b = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        Vector2 c = Vector2.Transform(r.max, m), d = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        Vector2 mn = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), mx = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(mn.X, mn.Y, mx.X, mx.Y);
    }

    /// <summary>How many pixels one local unit spans (the square root of the area scale).</summary>
    public static float PixelScale(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
}
