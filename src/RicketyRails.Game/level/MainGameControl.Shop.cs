/*
 * Steers the level's state around a shop visit. Opening from the continue screen moves to
 * ContinueScreenShop, and ChangeState then keeps ContinueScreen in _prevState. The cancel and
 * purchase hooks read that field to decide where to go next.
 */
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The level's shop hooks: in a level the shop opens only from the continue screen.</summary>
public partial class MainGameControl
{
    public override void OnBeforeShopOpened()
    {
        // Already in ContinueScreenShop, nothing changes: entering it again would make the shop
        // its own previous state, and cancelling could then never leave it.
        if (_currentState == MainGameControlState.ContinueScreen) ChangeState(MainGameControlState.ContinueScreenShop);
        else if (_currentState != MainGameControlState.ContinueScreenShop)
            Log.Error("OnBeforeShopOpened _currentState != MainGameControlState.ContinueScreen - Not implemented");
    }

    public override void OnShopOpened() { }

    public override void OnShopCancelled()
    {
        // Cleared so that lives bought on a later visit don't restart the run unless
        // ContinueButton_Clicked, pressed with no lives, asks for it again.
        _continueWhenLivesBought = false;
        ChangeState(_prevState);
    }

    public override void ShowLivesAddedFromShop(int numLivesAdded) => base.ShowLivesAddedFromShop(numLivesAdded);

    public override void OnAfterLivesAddedFromShop()
    {
        switch (_prevState)
        {
            case MainGameControlState.PausedMenu: break;
            case MainGameControlState.ContinueScreen:
                // The restart takes one life, saves the count and reloads the level; otherwise the
                // continue screen is entered afresh, which shows its buttons again.
                if (_continueWhenLivesBought) RestartFromCheckPoint();
                else ChangeState(MainGameControlState.ContinueScreen);
                break;
            default:
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "OnAfterLivesAddedFromShop _prevState:{0} _currentState:{1}", _prevState, _currentState));
                break;
        }
    }

    public override void OnAfterCrystalsAddedFromShop()
    {
        switch (_prevState)
        {
            case MainGameControlState.PausedMenu: break;
            case MainGameControlState.ContinueScreen: ReturnToShopAfterShowingBoughtItems(); break;
            default: Log.Error("OnAfterCrystalsAddedFromShop case : " + _currentState); break;
        }
    }

    void ReturnToShopAfterShowingBoughtItems()
    {
        popupUI?.HideMenuBackground();
        popupUI?.Hide();
        OpenHeartsShop();
    }
}
