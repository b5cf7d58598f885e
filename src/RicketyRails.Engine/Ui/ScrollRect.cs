using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// A strip that scrolls its <see cref="content"/> by dragging, on this object's rectangle (the
/// view). A drag that starts on a button inside it becomes a scroll once it has moved a few
/// pixels (the button then does not click). Content wider than the view is kept covering it;
/// narrower content stays where it was put. After a release the strip glides on and slows down.
/// Children are drawn only inside the view when <see cref="clipContent"/> is set.
/// </summary>
public sealed class ScrollRect : Component
{
    /// <summary>Pixels a press must move before it counts as a drag.</summary>
    public const float DRAG_THRESHOLD = 8f;

    public RectTransform? content;
    public bool horizontal = true;
    public bool vertical;
    public bool inertia = true;

    /// <summary>Fraction of the glide speed kept after one second.</summary>
    public float decelerationRate = 0.135f;

    public bool clipContent = true;

    /// <summary>Glide speed in view units per second.</summary>
    public Vector2 velocity;

    public bool isDragging { get; private set; }

    UiSystem? _system;

    protected override void OnEnable()
    {
        _system = GameHost.Require().Ui;
        _system.AddScroll(this);
    }

    protected override void OnDisable()
    {
        _system?.RemoveScroll(this);
        _system = null;
        isDragging = false;
        velocity = Vector2.Zero;
    }

    internal void BeginDrag()
    {
        isDragging = true;
        velocity = Vector2.Zero;
    }

    /// <summary>Moves the content by a screen-pixel delta; <paramref name="dt"/> feeds the glide speed.</summary>
    internal void Drag(Vector2 screenDelta, float dt)
    {
        Vector2 d = ToViewUnits(screenDelta);
        Move(d);
        if (dt > 0f) velocity = Vector2.Lerp(velocity, d / dt, 0.5f);
    }

    internal void EndDrag()
    {
        isDragging = false;
        if (!inertia) velocity = Vector2.Zero;
    }

    internal void Advance(float dt)
    {
        if (isDragging || content is null || dt <= 0f) return;
        if (velocity.LengthSquared() < 1f) { velocity = Vector2.Zero; Move(Vector2.Zero); return; }
        Move(velocity * dt);
        velocity *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
    }

    /// <summary>Moves the content by a delta in the view's units, then keeps it covering the view.</summary>
    public void Move(Vector2 delta)
    {
        if (content is null) return;
        if (!horizontal) delta.X = 0f;
        if (!vertical) delta.Y = 0f;
        var view = GetComponent<RectTransform>();
        if (view is null) return;
        content.anchoredPosition += ToContentParent(delta, view);
        Rect v = view.rect;
        Rect c = ContentInView(view);
        Vector2 fix = Vector2.Zero;
        if (horizontal && c.width > v.width) fix.X = Clamp(c.xMin, c.xMax, v.xMin, v.xMax);
        if (vertical && c.height > v.height) fix.Y = Clamp(c.yMin, c.yMax, v.yMin, v.yMax);
        if (fix != Vector2.Zero)
        {
            content.anchoredPosition += ToContentParent(fix, view);
            if (fix.X != 0f) velocity.X = 0f;
            if (fix.Y != 0f) velocity.Y = 0f;
        }
    }

    // How far content [lo, hi] must move to cover the view [vlo, vhi] (it is wider than the view).
    static float Clamp(float lo, float hi, float vlo, float vhi) => lo > vlo ? vlo - lo : hi < vhi ? vhi - hi : 0f;

    Rect ContentInView(RectTransform view)
    {
        content!.EnsureLayout();
        Matrix3x2 toWorld = UiGeometry.Affine(content.transform.localToWorldMatrix);
        if (!Matrix3x2.Invert(UiGeometry.Affine(view.transform.localToWorldMatrix), out var fromWorld)) return default;
        return UiGeometry.Bounds(toWorld * fromWorld, content.LocalRect);
    }

    Vector2 ToViewUnits(Vector2 screenDelta)
    {
        if (!Matrix3x2.Invert(UiGeometry.Affine(transform.localToWorldMatrix), out var inv)) return Vector2.Zero;
        return Vector2.TransformNormal(screenDelta, inv);
    }

    Vector2 ToContentParent(Vector2 viewDelta, RectTransform view)
    {
        var parent = content!.transform.parent;
        if (parent is null || parent == view.transform) return viewDelta;
        Vector2 world = Vector2.TransformNormal(viewDelta, UiGeometry.Affine(view.transform.localToWorldMatrix));
        if (!Matrix3x2.Invert(UiGeometry.Affine(parent.localToWorldMatrix), out var inv)) return Vector2.Zero;
        return Vector2.TransformNormal(world, inv);
    }
}
