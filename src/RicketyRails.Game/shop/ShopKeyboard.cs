using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The shop screen on a keyboard: the arrows move a focus ring over the buttons (the top row of
/// page buttons and the close button, the strip of rows, the selection panel's button), Return
/// clicks the focused one and Escape closes the shop. The ring shows from the first arrow press.
/// </summary>
public sealed class ShopKeyboard : Component
{
    const float RING_MARGIN = 10f;
    const int TOP = 0, ROWS = 1, ACTION = 2, GROUPS = 3;

    public LifeAndShop? shop;
    public RectTransform? focusRing;

    readonly List<Button>[] _groups = { new(), new(), new() };
    int _group = ROWS;
    int _index;
    bool _active;

    /// <summary>The focused button, or null while the ring is hidden.</summary>
    public Button? Focused { get; private set; }

    // Room for every tab, row and action button from the start (a clone's lists start empty), so
    // the first open makes nothing.
    protected override void Awake()
    {
        foreach (var g in _groups) g.Capacity = Math.Max(g.Capacity, 16);
    }

    protected override void Update()
    {
        if (shop is null || !shop.IsShopOpen)
        {
            _active = false;
            Focus(null);
            return;
        }
        if (Input.GetKeyDown("escape") || Input.BackPressed)
        {
            shop.backKeyFrame = Time.frameCount;
            _active = false;
            Focus(null);
            shop.CancelShop_Clicked();
            return;
        }
        Collect();
        // Arrow keys, the pad's arrows or its stick.
        int dx = Input.MenuStepX;
        int dy = -Input.MenuStepY;
        if (dx != 0 || dy != 0)
        {
            if (!_active) StartFocus();
            else Move(dx, dy);
        }
        else KeepInRange();
        Focus(_active ? Current() : null);
        if (_active && Focused is not null && Input.MenuConfirm) Focused.Click();
    }

    protected override void LateUpdate() => PlaceRing();

    void Collect()
    {
        foreach (var g in _groups) g.Clear();
        foreach (var tab in shop!.shopTypeButtons) Add(TOP, tab);
        Add(TOP, shop.AnimatedCloseButton);
        // An index loop: enumerating the read-only list would box its enumerator every frame.
        var rows = shop.RowButtons;
        for (int i = 0; i < rows.Count; i++) Add(ROWS, rows[i]);
        Add(ACTION, shop.selectedItemButton);
    }

    void Add(int group, Component? c)
    {
        if (!c.Alive() || !c!.gameObject.activeInHierarchy) return;
        if (c.GetComponent<Button>() is { } b && b.enabled) _groups[group].Add(b);
    }

    void StartFocus()
    {
        _active = true;
        _group = _groups[ROWS].Count > 0 ? ROWS : TOP;
        _index = 0;
        KeepInRange();
    }

    void Move(int dx, int dy)
    {
        if (dy != 0)
        {
            // Up and down go to the nearest group that has buttons, keeping the place along it.
            for (int g = _group + dy; g >= 0 && g < GROUPS; g += dy)
            {
                if (_groups[g].Count == 0) continue;
                float from = _groups[_group].Count > 0 ? (_index + 0.5f) / _groups[_group].Count : 0.5f;
                _group = g;
                _index = Math.Clamp((int)(from * _groups[g].Count), 0, _groups[g].Count - 1);
                break;
            }
        }
        if (dx != 0 && _groups[_group].Count > 0) _index = Math.Clamp(_index + dx, 0, _groups[_group].Count - 1);
        KeepInRange();
    }

    void KeepInRange()
    {
        if (!_active) return;
        if (_groups[_group].Count == 0)
        {
            for (int g = 0; g < GROUPS; g++) if (_groups[g].Count > 0) { _group = g; break; }
        }
        _index = _groups[_group].Count == 0 ? 0 : Math.Clamp(_index, 0, _groups[_group].Count - 1);
    }

    Button? Current() => _groups[_group].Count > 0 ? _groups[_group][_index] : null;

    void Focus(Button? b)
    {
        Focused = b;
        if (focusRing is not null && focusRing.gameObject.activeSelf != (b is not null)) focusRing.gameObject.SetActive(b is not null);
    }

    void PlaceRing()
    {
        if (focusRing is null || !Focused.Alive() || Focused!.GetComponent<RectTransform>() is not { } target) return;
        MenuFocus.FitRing(focusRing, target, RING_MARGIN);
    }
}

/// <summary>Scales its canvas so the whole reference layout fits inside the window, whatever its shape.</summary>
public sealed class ShopCanvasFit : Component
{
    protected override void Update() => Fit();
    protected override void OnEnable() => Fit();

    void Fit()
    {
        if (GetComponent<Canvas>() is not { } canvas) return;
        float aspect = Screen.width / (float)Math.Max(1, Screen.height);
        float reference = canvas.referenceResolution.X / Math.Max(1f, canvas.referenceResolution.Y);
        // Narrower than the layout: fit its width; wider: fit its height.
        canvas.matchWidthOrHeight = aspect < reference ? 0f : 1f;
    }
}
