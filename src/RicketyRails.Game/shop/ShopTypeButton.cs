using RicketyRails.Engine;

namespace RicketyRails.Game;

public enum ShopTypeButtonState
{
    Selected = 0,
    NotSelected = 1,
    Unselectable = 2,
}

/// <summary>A page button of the shop screen: the page shown punches, the others stand shrunk.</summary>
public class ShopTypeButton : AnimatedButton
{
    public const float SELECTED_PUNCH_SCALE_BY = 0.15f;
    public const float SELECTED_PUNCH_SCALE_DURATION = 0.5f;
    public const int SELECTED_PUNCH_SCALE_VIBRATO = 8;
    public const float SHRINK_SCALE_TO = 0.85f;
    public const float SHRINK_SCALE_DURATION = 0.3f;

    /// <summary>The page this button opens.</summary>
    public ShopType shopType;
    ShopTypeButtonState _state;

    public ShopTypeButtonState State => _state;

    protected override void Awake()
    {
        base.Awake();
        _ = OriginalScale;
        _state = ShopTypeButtonState.Selected;
    }

    public void ResetState()
    {
        ResetMainScaleAndTween();
        _state = ShopTypeButtonState.Selected;
    }

    public void Select()
    {
        ResetState();
        // Real time: the shop may be open while the game's time stands still.
        _tweener = transform.TweenPunchScale(transform.localScale * SELECTED_PUNCH_SCALE_BY, SELECTED_PUNCH_SCALE_DURATION, SELECTED_PUNCH_SCALE_VIBRATO, 1f).SetUnscaled();
    }

    public void Deselect()
    {
        if (_state != ShopTypeButtonState.Selected) return;
        _state = ShopTypeButtonState.NotSelected;
        ResetMainScaleAndTween();
        _tweener = transform.TweenScale(transform.localScale * SHRINK_SCALE_TO, SHRINK_SCALE_DURATION).SetUnscaled();
    }
}
