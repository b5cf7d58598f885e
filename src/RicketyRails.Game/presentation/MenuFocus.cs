using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// A panel of buttons on the keyboard and the pad: the arrows (the pad's arrows or its stick) move a
/// focus ring from button to button, up and down between rows and left and right along one, and
/// Return or the pad's A presses the focused button. Hidden or disabled buttons are passed over.
/// The ring shows from the first arrow press, so the panel looks as before to a pointer.
/// </summary>
public sealed class MenuFocus : Component
{
    const float RING_MARGIN = 8f;

    /// <summary>The buttons in reading order, with the row each sits on (same length).</summary>
    public List<Button> buttons = new();
    public List<int> rows = new();
    public RectTransform? focusRing;
    /// <summary>The level's shop, which takes the keys while it is open over this panel.</summary>
    public LifeAndShop? shop;

    int _focus = -1;

    /// <summary>The focused button, or null while the ring is hidden.</summary>
    public Button? Focused => _focus >= 0 && _focus < buttons.Count && Usable(_focus) ? buttons[_focus] : null;

    public void Add(AnimatedButton? b, int row)
    {
        if (b?.GetComponent<Button>() is not { } button) return;
        buttons.Add(button);
        rows.Add(row);
    }

    protected override void OnEnable() => _focus = -1;

    protected override void OnDisable() => ShowRing(null);

    protected override void Update()
    {
        // The options panel and the shop opened over this one take the keys themselves.
        if (OptionsScreen.IsOpen || shop is { IsShopOpen: true }) return;
        int dx = Input.MenuStepX, dy = -Input.MenuStepY;
        if (dx != 0 || dy != 0) _focus = Focused is null ? First() : Step(_focus, dx, dy);
        if (Focused is null) _focus = -1;
        ShowRing(Focused);
        if (Focused is { } b && Input.MenuConfirm) b.Click();
    }

    protected override void LateUpdate() => PlaceRing();

    bool Usable(int i) => buttons[i].Alive() && buttons[i].isActiveAndEnabled && buttons[i].interactable;

    int First()
    {
        for (int i = 0; i < buttons.Count; i++) if (Usable(i)) return i;
        return -1;
    }

    /// <summary>The button a step away: along the row for left and right, else the nearest usable one on the next row that has one.</summary>
    int Step(int from, int dx, int dy)
    {
        if (dx != 0)
        {
            for (int i = from + dx; i >= 0 && i < buttons.Count && rows[i] == rows[from]; i += dx)
                if (Usable(i)) return i;
            return from;
        }
        int row = -1;
        for (int i = 0; i < buttons.Count; i++)
        {
            if (!Usable(i) || Math.Sign(rows[i] - rows[from]) != dy) continue;
            if (row < 0 || Math.Abs(rows[i] - rows[from]) < Math.Abs(row - rows[from])) row = rows[i];
        }
        if (row < 0) return from;
        int best = from;
        float bestGap = float.MaxValue, x = X(from);
        for (int i = 0; i < buttons.Count; i++)
        {
            if (rows[i] != row || !Usable(i) || MathF.Abs(X(i) - x) >= bestGap) continue;
            best = i;
            bestGap = MathF.Abs(X(i) - x);
        }
        return best;
    }

    float X(int i) => buttons[i].Alive() ? buttons[i].transform.position.X : 0f;

    void ShowRing(Button? b)
    {
        if (focusRing is null || focusRing.gameObject.activeSelf == (b is not null)) return;
        focusRing.gameObject.SetActive(b is not null);
    }

    void PlaceRing()
    {
        if (focusRing is null || Focused?.GetComponent<RectTransform>() is not { } target) return;
        FitRing(focusRing, target, RING_MARGIN);
    }

    /// <summary>
    /// Sizes <paramref name="ring"/> to <paramref name="target"/>'s rectangle plus <paramref name="margin"/>
    /// on each side, in the ring's parent's scale, centred on the rectangle wherever its pivot is, and
    /// draws it over its siblings. The menus' and the shop's focus rings both sit this way.
    /// </summary>
    public static void FitRing(RectTransform ring, RectTransform target, float margin)
    {
        var parent = ring.transform.parent;
        Vector3 parentScale = parent?.lossyScale ?? Vector3.One;
        Vector3 targetScale = target.transform.lossyScale;
        float sx = parentScale.X == 0f ? 1f : targetScale.X / parentScale.X, sy = parentScale.Y == 0f ? 1f : targetScale.Y / parentScale.Y;
        Rect r = target.rect;
        ring.sizeDelta = new Vector2(r.width * sx + 2f * margin, r.height * sy + 2f * margin);
        ring.transform.position = target.transform.TransformPoint(new Vector3(r.center.X, r.center.Y, 0f));
        ring.transform.SetAsLastSibling();
    }
}
