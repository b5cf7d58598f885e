using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Turns an enemy cart's model to face the way it travels: the cart itself keeps the track's
/// heading whichever way it runs, and a rat charging backwards would read wrong.
/// </summary>
public class EnemyCarFacing : Component
{
    public EnemyCar? enemyCar;

    bool _facingBack;

    protected override void Update()
    {
        if (enemyCar is null || enemyCar.currentAction == EnemyCar.action.dying) return;
        bool back = enemyCar.speed < 0f;
        if (back == _facingBack) return;
        _facingBack = back;
        transform.localRotation = Quat.Euler(0f, back ? 180f : 0f, 0f);
    }
}
