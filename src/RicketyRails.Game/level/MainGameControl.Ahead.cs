using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// What the level's first frames use, made with the level's load: the first frame sets the level up
/// (shop buttons, counters, hearts and wheels, the start's fade) and should make nothing while it does.
/// Only where the memory comes from changes; what is set up, and when, stays as it was.
/// </summary>
public partial class MainGameControl
{
    // The start's fade of the black screen: its alpha's read and write and its hiding at the end, for the image they were made for.
    sealed record FadeCalls(Image image, Func<float> alpha, Action<float> setAlpha, Action hide);

    FadeCalls? _fade;
    readonly List<Component> _setUpList = new();
    PlayerData? _freshPlayerData;

    void IPreparesAhead.PrepareAhead()
    {
        MakeShopButtonCalls();
        if (blackScreenFade is { } fade)
            _fade = new FadeCalls(fade, () => fade.color.a, a => fade.color.a = a, () => fade.gameObject.SetActive(false));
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
