using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The tap to start on the keyboard and the pad: the jump input (as bound), Return or the pad's A
/// starts the run as a tap does. A press that closes the pause menu or works the shop over it is
/// theirs, and so is one on the frame the prompt appears.
/// </summary>
public sealed class TapToStartKeys : Component
{
    public Button? button;
    public LifeAndShop? shop;

    bool _skip;

    protected override void OnEnable() => _skip = true;

    protected override void Update()
    {
        if (_skip || MainGameControl.Paused || OptionsScreen.IsOpen || shop is { IsShopOpen: true }) return;
        if (Input.GetActionDown(InputBindings.JUMP) || Input.MenuConfirm) button?.Click();
    }

    protected override void LateUpdate() => _skip = MainGameControl.Paused || OptionsScreen.IsOpen || shop is { IsShopOpen: true };
}
