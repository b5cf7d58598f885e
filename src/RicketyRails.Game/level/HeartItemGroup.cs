using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>A group of hearts in a level, placed only for players up to <see cref="MaxSkill"/>.</summary>
public class HeartItemGroup : Component
{
    public HeartLife? heartLife;
    public int MaxSkill = 5;

    public void SetupHeartLife(int index, int playerSkill)
    {
        if (MaxSkill < playerSkill) RemoveFromLevel();
        else if (heartLife is not null) heartLife.Index = index;
    }

    public void RemoveFromLevel() => Destroy(gameObject);
}
