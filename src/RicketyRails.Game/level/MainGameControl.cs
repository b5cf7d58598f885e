using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The level controller. This first cut carries the class-wide pause flag and the crash hand-over;
/// the level's full state machine grows here.
/// </summary>
public class MainGameControl : Component
{
    /// <summary>Per-host home of the class-wide flag, so parallel hosts never share it.</summary>
    sealed class Flags
    {
        public bool paused;
    }

    static Flags State => GameHost.Require().Singleton(static () => new Flags());

    /// <summary>The level's own audio source, for one-shot sounds that belong to no object (stomps, bounces).</summary>
    public AudioSource? audioSource;

    /// <summary>Stops the per-frame motion of carts, enemies, movers and pickups while set.</summary>
    public static bool Paused
    {
        get => State.paused;
        set => State.paused = value;
    }

    /// <summary>Automatic physics off and <see cref="Paused"/> set.</summary>
    public static void PauseGameMotion()
    {
        Physics.autoSimulation = false;
        Paused = true;
    }

    /// <summary>Physics on and <see cref="Paused"/> cleared.</summary>
    public static void ResumeGameMotion()
    {
        Physics.autoSimulation = true;
        Paused = false;
    }

    protected override void Awake()
    {
        // A new level starts unpaused even though the flag outlives scene loads.
        Paused = false;
    }

    /// <summary>Called once per crash by the player's cart; reloads the level so the run starts again.</summary>
    public virtual void ShowDeathScreen()
    {
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
    }
}
