using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Waits out the death time, then tells the level controller once.</summary>
public sealed class DyingAction : CartActionState
{
    internal float _deathWaitTime;
    public float timeSinceDeath;
    bool _reported;

    public void SetDeathWaitTime(float deathWaitTime) => _deathWaitTime = deathWaitTime;

    public override void UpdateAction()
    {
        timeSinceDeath += Time.deltaTime;
        if (timeSinceDeath > _deathWaitTime && !_reported)
        {
            // The controller pauses the game here; the guard keeps a controller that does not
            // (or no controller at all) from being asked every frame.
            _reported = true;
            _cart.Die();
        }
    }

    public override bool CanHitCheckpoint() => false;
}
