using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Rates the player from 0 to 10 by crashes per completed level; a low rating places more hearts.</summary>
public static class PlayerSkillManager
{
    public const int DEATHS_PER_LEVEL_FOR_ZERO_SKILL = 8;
    public const int UP_TO_FIRST_LEVEL_DEATHS_FOR_XERO_SKILL = 4;
    public const float MAX_SKILL = 10.0f;

    // Its lines are written through the log's buffer rather than formatted into strings: every level's
    // first frame asks for the rating.
    public static int GetPlayerSkill(int numDeaths)
    {
        var highest = LevelManager.Instance.GetHighestCompletedLevel();
        if (highest is null)
        {
            int firstLevelSkill = UP_TO_FIRST_LEVEL_DEATHS_FOR_XERO_SKILL - numDeaths;
            Log.Info($"GetPlayerSkill highestLevel == null, first_level_skill:{firstLevelSkill}");
            return Math.Max(0, firstLevelSkill);
        }
        int levels = highest.LevelNumber;
        int deathsForZero = levels * DEATHS_PER_LEVEL_FOR_ZERO_SKILL;
        if (numDeaths < deathsForZero)
        {
            int skill = (int)MathF.Ceiling((float)(deathsForZero - numDeaths) / deathsForZero * MAX_SKILL);
            Log.Info($"GetPlayerSkill {skill} skill:{skill} levelsCompleted:{levels} numDeaths:{numDeaths}");
            return skill;
        }
        Log.Info($"GetPlayerSkill 0 deathsForZero:{deathsForZero} levelsCompleted:{levels} numDeaths:{numDeaths}");
        return 0;
    }
}
