using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// A bouncy obstacle (a mushroom top, a spring): a player in the air bounces off its top, a player
/// on the track is thrown back off its side; it never crashes the player.
/// </summary>
public class BounceObstacle : Component, IJumpableObstacle
{
    public readonly float PUNCH_SCALE_Y = 0.2f;
    public readonly float PUNCH_SCALE_X = 0.5f;
    public const float PUNCH_SCALE_DURATION = 0.3f;

    public Transform? punchScaleTransform;
    public AudioClip? bounceOnTopAudioClip;
    public AudioClip? bounceOffSideAudioClip;
    MainGameControl? _mainGameControl;
    Vector3 _restScale = Vector3.One;

    protected override void Start()
    {
        _mainGameControl ??= GameObject.FindWithTag(Constants.MAIN_GAME_CONTROL_TAG)?.GetComponent<MainGameControl>();
        if (punchScaleTransform is not null) _restScale = punchScaleTransform.localScale;
    }

    public bool IsStompFromPlayerValid(CoasterCar coasterCar, Vector3 obstacleUpVector)
        => coasterCar.state is { HasState: true } && coasterCar.IsStompOnObstacleValid(obstacleUpVector, false);

    public void StompedOnByPlayer(CoasterCar player)
    {
        if (bounceOnTopAudioClip is not null) _mainGameControl?.audioSource?.PlayOneShot(bounceOnTopAudioClip);
        Punch(new Vector3(0f, PUNCH_SCALE_Y, 0f));
    }

    public void HitPlayer(CoasterCar player)
    {
        Punch(new Vector3(PUNCH_SCALE_X, 0f, 0f));
        if (bounceOffSideAudioClip is not null) _mainGameControl?.audioSource?.PlayOneShot(bounceOffSideAudioClip);
        if (player.state is { HasState: true } s) s.Current.BounceBackOffObstacle(transform.position);
    }

    void Punch(Vector3 punch)
    {
        if (punchScaleTransform is null) return;
        // A punch started while one still shakes would settle around a shaken scale and keep it.
        Tween.KillAll(punchScaleTransform);
        punchScaleTransform.localScale = _restScale;
        punchScaleTransform.TweenPunchScale(punch, PUNCH_SCALE_DURATION, 10, 1.0f);
    }
}
