/*
 * Moves a ball through repeated leaps, with jumping telling flight from waiting. Start records the
 * resting position and calls Leap, which shows the ball and gives it its upward speed. Update
 * applies gravity until the next step would end below the resting height; Splash then hides the
 * ball and starts the wait for the next Leap. Both turns spawn a pooled splash at startPosition.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>A fire ball that leaps out of the lava at intervals and falls back in with a splash.</summary>
public class LavaBall : Component, IPreparesAhead
{
    const float SPLASH_LIFETIME = 2f;

    public GameObject? lavaSplash;
    public float gravity;
    public float startSpeed;
    public float timeBetweenJumps;
    public ParticleSystem? fireParticleSystem;
    public float speed;
    public Vector3 startPosition;
    public bool jumping;
    /// <summary>
    /// Counts from the fall back into the lava, not from the leap: Splash zeroes it and it advances
    /// only while the ball is down.
    /// </summary>
    public float timeSinceLastJump;

    Renderer? _renderer;
    Collider? _collider;

    // A splash (with its hiss) as it leaps and another as it falls back; copied with the level.
    void IPreparesAhead.PrepareAhead()
    {
        ClonePool.Instance.Ready(lavaSplash, 2);
        ClonePool.Instance.Ready(lavaSplash?.GetComponent<LavaSplash>()?.splashAudio, 2);
    }

    protected override void Start()
    {
        _renderer = GetComponent<Renderer>();
        _collider = GetComponent<Collider>();
        if (_renderer is not null) _renderer.enabled = false;
        startPosition = transform.position;
        Leap();
    }

    void Leap()
    {
        if (fireParticleSystem is not null) fireParticleSystem.emission.enabled = true;
        SpawnSplash();
        if (_renderer is not null) _renderer.enabled = true;
        if (_collider is not null) _collider.enabled = true;
        // Splash leaves the ball at its last height in the air, so the height is reset here.
        transform.position = transform.position.WithY(startPosition.Y);
        jumping = true;
        speed = startSpeed;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (!jumping)
        {
            timeSinceLastJump += dt;
            if (timeSinceLastJump >= timeBetweenJumps) Leap();
            return;
        }
        // Gravity is added to the speed, so it must be negative or the ball never comes down.
        speed += dt * gravity;
        var p = transform.position;
        float y = p.Y + dt * speed;
        if (y >= startPosition.Y) transform.position = p.WithY(y);
        else Splash();
    }

    void Splash()
    {
        SpawnSplash();
        if (_renderer is not null) _renderer.enabled = false;
        // The collider goes off with the renderer, so the hidden ball cannot touch the cart.
        if (_collider is not null) _collider.enabled = false;
        if (fireParticleSystem is not null) fireParticleSystem.emission.enabled = false;
        timeSinceLastJump = 0f;
        jumping = false;
        speed = 0f;
    }

    void SpawnSplash()
    {
        if (lavaSplash is not null) ClonePool.Instance.Spawn(lavaSplash, startPosition, Quaternion.Identity, SPLASH_LIFETIME);
    }
}
