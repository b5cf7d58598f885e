namespace RicketyRails.Game;

/// <summary>What the player carries across levels.</summary>
[Serializable]
public class PlayerData
{
    /// <summary>Crashes of the player in all levels together.</summary>
    public int NumDeaths;

    public PlayerData(int numDeaths)
    {
        NumDeaths = numDeaths;
    }
}
