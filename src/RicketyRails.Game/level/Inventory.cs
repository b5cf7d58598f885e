namespace RicketyRails.Game;

/// <summary>A plain lives counter (the level's own lives are the level controller's).</summary>
public class Inventory : RicketyRails.Engine.Component
{
    int _lives;

    public int AddLives(int numLives) => _lives += numLives;

    public int RemoveLife() => --_lives;
}
