namespace RicketyRails.Game;

/// <summary>The level's heart groups: which were collected in earlier runs, and which the player's skill places.</summary>
public class HeartsControl : RicketyRails.Engine.Component, RicketyRails.Engine.IPreparesAhead
{
    public HeartItemGroup?[] heartItemGroups = Array.Empty<HeartItemGroup?>();
    bool[] _collectedHearts = Array.Empty<bool>();
    // The flags of a level never saved, made with the level so its first frame makes none.
    bool[]? _freshFlags;

    void RicketyRails.Engine.IPreparesAhead.PrepareAhead() => _freshFlags = new bool[heartItemGroups.Length];

    public void SetupHearts(bool[]? collectedHearts, int numDeaths)
    {
        int n = heartItemGroups.Length;
        var flags = collectedHearts ?? TakeFreshFlags(n);
        if (flags.Length != n)
        {
            // The level gained or lost groups since it was saved: keep what still lines up.
            var repaired = new bool[n];
            Array.Copy(flags, repaired, Math.Min(n, flags.Length));
            flags = repaired;
        }
        _collectedHearts = flags;
        int skill = PlayerSkillManager.GetPlayerSkill(numDeaths);
        for (int i = 0; i < n; i++)
        {
            var group = heartItemGroups[i];
            if (group is null) continue;
            if (_collectedHearts[i] || group.MaxSkill < skill) group.RemoveFromLevel();
            else if (group.heartLife is not null) group.heartLife.Index = i;
        }
    }

    // Handed out once: the flags then belong to this run's record.
    bool[] TakeFreshFlags(int n)
    {
        var fresh = _freshFlags is { } made && made.Length == n ? made : new bool[n];
        _freshFlags = null;
        return fresh;
    }

    public bool[] GetSaveData() => _collectedHearts;

    public void PickedUpHeart(int heartIndex) => _collectedHearts[heartIndex] = true;
}
