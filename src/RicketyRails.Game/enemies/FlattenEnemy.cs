using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>A crusher: pulls back slowly by <see cref="translate"/>, slams back in a quarter second, for ever; touching it crashes the player.</summary>
public class FlattenEnemy : Component, IPreparesAhead
{
    public const float SLAM_TIME = 0.25f;

    public float timeBack = 2.0f;
    public Vector3 startPos;
    public Vector3 endPos;
    public Vector3 translate;
    public GameObject? hitEffect;
    public GameObject? flattenAudio;
    public Obstacle? enemyObstacle;

    Action? _pullBack, _slam;

    // Made with the level (a crusher asleep in it too): the cycle's actions, and a copy of its
    // sound for the pool, so the endless cycle makes no garbage from its first pull.
    void IPreparesAhead.PrepareAhead()
    {
        _pullBack ??= PullBack;
        _slam ??= Slam;
        ClonePool.Instance.Ready(flattenAudio, 1);
    }

    protected override void Start()
    {
        if (enemyObstacle is null) Log.Error("No enemyObstacle for " + gameObject.name);
        startPos = transform.position;
        endPos = transform.position + translate;
        _pullBack ??= PullBack;
        _slam ??= Slam;
        PullBack();
    }

    void PullBack()
    {
        OneShot.Play(flattenAudio, transform.position);
        transform.TweenMove(endPos, timeBack).SetEase(Ease.InOutQuad).OnComplete(_slam);
    }

    void Slam() => transform.TweenMove(startPos, SLAM_TIME).SetEase(Ease.InQuad).OnComplete(_pullBack);

    protected override void OnTriggerEnter(Collider other)
    {
        var player = CoasterCar.GetPlayerFromCollider(other);
        if (player is not null) enemyObstacle?.HitPlayer(player);
    }
}
