namespace RicketyRails.Game;

/// <summary>What the records keep of one level: tries, crashes and the bests so far.</summary>
public sealed class LevelRecord
{
    /// <summary>Runs started with the tap to start (practice runs are not counted).</summary>
    public int Attempts;
    public int Crashes;
    /// <summary>The furthest share of the way from the start to the finish ever reached, 0 to 100.</summary>
    public float BestProgress;
    /// <summary>Seconds from the tap to start to the finish of the fastest run ridden from the start; null before one.</summary>
    public float? BestTime;
    /// <summary>Golden wheels and hearts collected in the level so far.</summary>
    public int Wheels;
    public int Hearts;
    /// <summary>The furthest checkpoint index passed (2 and up), 0 before any: practice may start from any up to it.</summary>
    public int Checkpoint;

    public LevelRecord Copy() => (LevelRecord)MemberwiseClone();

    /// <summary>Copies every value into <paramref name="other"/>.</summary>
    public void CopyTo(LevelRecord other)
    {
        other.Attempts = Attempts;
        other.Crashes = Crashes;
        other.BestProgress = BestProgress;
        other.BestTime = BestTime;
        other.Wheels = Wheels;
        other.Hearts = Hearts;
        other.Checkpoint = Checkpoint;
    }
}
