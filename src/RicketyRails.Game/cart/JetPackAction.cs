/*
 * Limits the fall speed while the jump input is held, spending a time budget that ResetJetPackTime
 * refills. StartJetPackFromFalling enters the state and lights the fire effect, and
 * FixedUpdateAction then runs the flight. A released input or an empty budget hands the same
 * physics step to the falling state, and EndAction puts the effect out.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Slows a fall for a limited time while the jump input is held; refilled on every stay on a track.</summary>
public sealed class JetPackAction : InAirAction
{
    public const float TOTAL_JETPACK_TIME = 1.5f;
    public const float JETPACK_FULL_STRENGTH_TIME = 0.5f;
    public const float JETPACK_WEAKENING_TIME = 1.0f;
    public const float JETPACK_MIN_Y_FULL_STRENGTH = -1.25f;
    public const float JETPACK_MIN_Y_END = -10.0f;
    public const float JETPACK_MIN_Y_DIFFERENCE = 8.75f;

    public GameObject? jetPackFireEffect;
    public GameObject? jetPackTank;

    internal float _jetPackTime = TOTAL_JETPACK_TIME;

    protected override void Start() => jetPackTank?.SetActive(true);

    public void StartJetPackFromFalling()
    {
        Machine.ChangeState(action.jetPack);
        jetPackFireEffect?.SetActive(true);
    }

    public void ResetJetPackTime() => _jetPackTime = TOTAL_JETPACK_TIME;

    public override void FixedUpdateAction()
    {
        float dt = Time.fixedDeltaTime;
        if (_inputControl.IsJumpPressed())
        {
            _jetPackTime -= dt;
            if (_jetPackTime > 0f)
            {
                // The lowest allowed vertical speed stays at -1.25 until 1 s is left, then eases
                // toward -10 without a jump. With 0.5 s left the curve gives 0.875, so the limit
                // is 0.875 * 8.75 - 10, about -2.34.
                float floor = _jetPackTime >= JETPACK_WEAKENING_TIME
                    ? JETPACK_MIN_Y_FULL_STRENGTH
                    : EaseOutCubic(_jetPackTime) * JETPACK_MIN_Y_DIFFERENCE + JETPACK_MIN_Y_END;
                float vy = Velocity.Y + CoasterCar.GRAVITY * dt;
                if (vy < floor) vy = floor;
                float vx = _inputControl.IsBrakePressed() ? GetVelocityXWithAirBrake(dt) : Velocity.X;
                Velocity = new Vector3(vx, vy, 0f);
                RotateCar(25f);
                UpdateCameraTarget();
                return;
            }
        }
        var falling = Machine.falling!;
        falling._readyForJetPack = falling._hasJetPack;
        Machine.ChangeState(action.falling);
        // Falling is updated at once, so this physics step still gets an in-air update.
        falling.FixedUpdateAction();
    }

    static float EaseOutCubic(float x)
    {
        float u = 1f - x;
        return 1f - u * u * u;
    }

    public override void EndAction() => jetPackFireEffect?.SetActive(false);
}
