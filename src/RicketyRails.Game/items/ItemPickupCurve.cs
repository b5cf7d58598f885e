/*
 * Spins a pickup while it is idle, then flies it along a screen-space curve into its counter. The
 * base class's trigger handler calls StartJustCollected, which plans the flight at once, and its
 * per-frame update drives UpdateItem. Subclasses supply the end point and the action on arrival.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// A pickup whose flight is a quadratic curve on screen: from where it was taken, past a control
/// point at the counter's height just beside the pickup, into the counter.
/// </summary>
public abstract class ItemPickupCurve : Item
{
    Vector3 _movingToFinalPosCtrlPoint;
    public float ctrlPointXOffset = 4.0f;

    public override void UpdateItem(float timeSinceLastFrame)
    {
        switch (_currentState)
        {
            case ItemPickupState.Idle:
                Rotate(timeSinceLastFrame, idleRotationsPerSec);
                break;
            case ItemPickupState.MovingToFinalPos:
                UpdateMovingToFinalPosition(timeSinceLastFrame);
                break;
            default:
                Log.Error($"ItemPickCurve has no state for {_currentState}");
                break;
        }
    }

    public override void StartJustCollected()
    {
        // Must run before the flight: it measures the camera distance at the pickup spot, which
        // the whole flight then keeps.
        base.StartJustCollected();
        StartMovingToFinalPos();
    }

    public override void StartMovingToFinalPos()
    {
        base.StartMovingToFinalPos();
        Vector3 final = GetFinalPos();
        _finalScreenPoint = new Vector3(final.X, final.Y, 0f);
        _movingToFinalPosInitialScreenPoint = MainCamera?.WorldToScreenPoint(transform.position) ?? default;
        // Leaving Idle also makes the base trigger handler ignore further contacts.
        _currentState = ItemPickupState.MovingToFinalPos;
        _timeInCurrentState = 0f;
        PlaceControlPoint();
    }

    public override Vector3 InterpolateToFinalPos(float time)
        => MathHelper.Interpolate(time, _movingToFinalPosInitialScreenPoint, _movingToFinalPosCtrlPoint, _finalScreenPoint);

    /// <summary>
    /// The base has already rescaled the start point and fetched the new end point, so the scale is
    /// not needed here.
    /// </summary>
    protected override void ReplanFlight(Vector2 scale) => PlaceControlPoint();

    void PlaceControlPoint()
    {
        var initial = _movingToFinalPosInitialScreenPoint;
        // With a start at (600, 200), an end at (80, 620) and an offset of 4, this gives (604,
        // 620).
        _movingToFinalPosCtrlPoint = new Vector3(initial.X + ctrlPointXOffset, _finalScreenPoint.Y, initial.Z);
    }

    /// <summary>The curve's control point (tests and tools).</summary>
    public Vector3 ControlScreenPoint => _movingToFinalPosCtrlPoint;
    public Vector3 InitialScreenPoint => _movingToFinalPosInitialScreenPoint;
    public Vector3 FinalScreenPoint => _finalScreenPoint;
}
