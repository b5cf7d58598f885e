using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>A stomped or fallen enemy cart tumbles away and is removed a few seconds later.</summary>
public class EnemyDyingAction : EnemyCartActionState
{
    public float KILLED_BY_PLAYER_OR_FALLEN_WAIT_TIME = 5.0f;
    public float timeSinceDeath;
    public float deathWaitTime;

    public override void StartAction() => deathWaitTime = KILLED_BY_PLAYER_OR_FALLEN_WAIT_TIME;

    public override void UpdateAction()
    {
        timeSinceDeath += Time.deltaTime;
        if (timeSinceDeath > deathWaitTime) Destroy(gameObject);
    }
}
