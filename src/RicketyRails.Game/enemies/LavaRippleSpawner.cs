using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Sets off ripples at random points across its lava pool while the camera is near (pooled, so it makes no garbage).</summary>
public class LavaRippleSpawner : Component, IPreparesAhead
{
    public GameObject? ripple;
    public float interval = 1.1f;
    public float nearDistance = 45f;

    float _wait;
    Transform? _camera;

    // Ripples live three seconds and come about one a second: copies for those alive at once, made with the level.
    void IPreparesAhead.PrepareAhead()
    {
        ClonePool.Instance.Ready(ripple, 5);
        ClonePool.Instance.Ready(ripple?.GetComponent<LavaRipple>()?.lavaSplashAudio, 3);
    }

    protected override void Update()
    {
        if (ripple is null) return;
        _wait -= Time.deltaTime;
        if (_wait > 0f) return;
        _wait = interval * Rand.Range(0.6f, 1.4f);
        if (_camera is null || !_camera.Alive()) _camera = Camera.main?.transform;
        if (_camera is null || MathF.Abs(_camera.position.X - transform.position.X) > nearDistance + transform.lossyScale.X * LavaTemplates.POOL_SIZE.X / 2f) return;
        float half = transform.lossyScale.X * LavaTemplates.POOL_SIZE.X / 2f - 1f;
        var at = transform.position + new Vector3(Rand.Range(-half, half), 0.05f, Rand.Range(-1.5f, 1.5f));
        ClonePool.Instance.Spawn(ripple, at, ripple.transform.rotation, 3f);
    }
}
