using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// What the level's first frames use, made with the level's load: the first frame sets the level up
/// (shop buttons, counters, hearts and wheels, the start's fade) and should make nothing while it does.
/// Only where the memory comes from changes; what is set up, and when, stays as it was.
/// </summary>
public partial class MainGameControl
{
    // The hiding of the black screen at the end of the start's fade, for the image it was made for.
    (Image image, Action hide)? _fadeHide;
    readonly List<Component> _setUpList = new();
    PlayerData? _freshPlayerData;

    void IPreparesAhead.PrepareAhead()
    {
        MakeShopButtonCalls();
        if (blackScreenFade is { } fade) _fadeHide = (fade, () => fade.gameObject.SetActive(false));
        _freshPlayerData = new PlayerData(0);
        // A dry run of the starting state's walk over the cart and the start, so the list has room for them.
        if (_player is not null)
        {
            _player.gameObject.GetComponents(_setUpList);
            int own = _setUpList.Count;
            _setUpList.Clear();
            _player.gameObject.GetComponentsInChildren(_setUpList, true);
            _setUpList.EnsureCapacity(Math.Max(own, _setUpList.Count));
            _setUpList.Clear();
        }
    }

    /// <summary>A player record for a player who has none yet, as new as one made now.</summary>
    PlayerData TakeFreshPlayerData()
    {
        var fresh = _freshPlayerData ?? new PlayerData(0);
        _freshPlayerData = null;
        return fresh;
    }
}
