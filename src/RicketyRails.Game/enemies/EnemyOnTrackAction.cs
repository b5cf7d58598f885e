using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The enemy cart rides its track, turned to the slope, smoking by its speed.</summary>
public class EnemyOnTrackAction : EnemyCartActionState
{
    public const float SMOKE_SPEED_MULTIPLIER = 1.5f;

    /// <summary>Seconds of real time before a cart may land again on the track it just left (0.05 as single precision, widened).</summary>
    public double TIME_TO_WAIT_TO_LAND_ON_SAME_TRACK = 0.05f;

    CoasterTrack? _lastTrack;
    double _timeSinceLastLeftTrack;

    public override void StartAction()
    {
        var cart = _enemyCart!;
        if (cart.track is null)
        {
            Log.Error("This enemyCar is set to onTrack but has no track set");
            cart.ChangeState(EnemyCar.action.falling);
            return;
        }
        _lastTrack = cart.track;
        if (_rigidbody is not null) _rigidbody.isKinematic = true;
        SetUndersideTriggers(true);
    }

    public override void UpdateAction()
    {
        var cart = _enemyCart!;
        if (!cart.UpdatePositionOnTrack(Time.deltaTime)) return;
        if (!cart.roller)
        {
            var t = cart.currentTangent;
            cart.transform.rotation = Quat.Euler(0f, 0f, MathF.Atan2(t.Y, t.X) * Vec.Rad2Deg);
        }
        cart.SetSmokeEmission(cart.speed * SMOKE_SPEED_MULTIPLIER);
    }

    public override void EndAction()
    {
        _enemyCart!.StopSmokeEmission();
        _timeSinceLastLeftTrack = Time.realtimeSinceStartup;
    }

    /// <summary>A cart may land on any other track at once, but on the one it just left only after a short wait.</summary>
    public bool CanJoinTrack(CoasterTrack newTrack)
    {
        if (_lastTrack is null || _lastTrack != newTrack) return true;
        return Time.realtimeSinceStartup - _timeSinceLastLeftTrack > TIME_TO_WAIT_TO_LAND_ON_SAME_TRACK;
    }
}
