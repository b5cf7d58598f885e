using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Practice of a level from a checkpoint: while it is on, the level starts at the chosen checkpoint,
/// a crash starts it there again for free, and nothing is saved (lives, crystals, items, the
/// checkpoint reached, records, replays). It holds only across the reloads it asks for: entering
/// the level any other way (from the map) ends it.
/// </summary>
public static class Practice
{
    sealed class PracticeState
    {
        public string? level;
        public int checkpoint;
        public bool armed;
    }

    static PracticeState State => GameHost.Require().Singleton(static () => new PracticeState());

    /// <summary>True while the active level is being practised.</summary>
    public static bool Active => State.level is { } l && !State.armed && l == SceneManager.GetActiveScene().name;

    /// <summary>The checkpoint index practice starts from (1 the start point, 2 and up a checkpoint).</summary>
    public static int CheckPoint => State.checkpoint;

    /// <summary>Asks for practice of <paramref name="level"/> from <paramref name="checkpoint"/> on its next load.</summary>
    public static void Begin(string level, int checkpoint)
    {
        if (checkpoint < 1) throw new ArgumentOutOfRangeException(nameof(checkpoint), checkpoint, "practice starts at the start point (1) or a checkpoint (2 and up)");
        State.level = level;
        State.checkpoint = checkpoint;
        State.armed = true;
    }

    /// <summary>Keeps practice on across the reload about to happen (a crash or a restart while practising).</summary>
    public static void Reload()
    {
        if (State.level is not null) State.armed = true;
    }

    /// <summary>A level opened: practice goes on only when it asked for this load.</summary>
    public static void LevelOpened(string level)
    {
        var s = State;
        if (s.armed && s.level == level) s.armed = false;
        else End();
    }

    public static void End()
    {
        State.level = null;
        State.armed = false;
    }
}
