using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

public enum MoveAlongCurveState
{
    NotStarted = 0,
    MovingAlongCurve = 1,
}

/// <summary>One flying image of the items-added presentation: follows a quadratic curve for a set time, then removes itself.</summary>
public class MoveAlongCurve : Component
{
    MoveAlongCurveState _currentState = MoveAlongCurveState.NotStarted;
    float _time;
    float _totalTime;

    /// <summary>Kept for the scene data; the movement takes its time from <see cref="StartMovement"/>.</summary>
    public float timeToMoveToFinalPos = 1f;

    protected Vector3 _destPoint;
    protected Vector3 _initialPoint;
    Vector3 _ctrlPoint;

    public MoveAlongCurveState CurrentState => _currentState;

    public void StartMovement(Vector3 initialPoint, Vector3 destPoint, Vector3 ctrlPoint, float totalTime)
    {
        _initialPoint = initialPoint;
        _destPoint = destPoint;
        _ctrlPoint = ctrlPoint;
        _totalTime = totalTime;
        _time = 0f;
        _currentState = MoveAlongCurveState.MovingAlongCurve;
    }

    public Vector3 Interpolate(float time) => MathHelper.Interpolate(time, _initialPoint, _ctrlPoint, _destPoint);

    public void ReachedFinalPos() => Destroy(gameObject);

    protected override void Update()
    {
        if (_currentState != MoveAlongCurveState.MovingAlongCurve) return;
        _time += Time.deltaTime;
        if (!(_time < _totalTime))
        {
            // Vanishes where it last stood, just short of the icon (at once for a time that is not a number).
            _currentState = MoveAlongCurveState.NotStarted;
            ReachedFinalPos();
            return;
        }
        transform.position = Interpolate(_time / _totalTime);
    }
}
