using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The shared hit: every hazard that crashes the player hands the cart to one of these, which
/// throws it away from the hazard with a tumble, plays the hit sound and spawns the effects.
/// </summary>
public class Obstacle : Component, IPreparesAhead
{
    public const float HIT_EFFECT_Z_POSITION = -1.5f;
    public const float HIT_EFFECT_DIST_FROM_CART = 1.0f;
    public const float DIED_EFFECT_Z_POSITION = 0.0f;
    public const float PLAYER_DYING_SPEED = 8.0f;
    public const float PLAYER_DYING_Z_SPEED = -2.0f;
    public const float PLAYER_DYING_Y_SPEED_ADDITION = 12.0f;
    public static readonly Vector3 PLAYER_DYING_ROTATION = new(0f, 3000f, 5000f);

    /// <summary>How long a spawned effect clone is kept before it goes back to the pool, unless it ends itself first.</summary>
    const float EFFECT_LIFETIME = 3f;

    public GameObject? hitEffect;
    public GameObject? hitAudio;
    public bool hitEffectAtCart;
    public HitEffect? dieEffect;
    public ParticleSystem? explodingSparkles;
    public ParticleSystem? explodingSmoke;

    /// <summary>How many of each effect a level copies ahead: a chain of stomps plays a few at once.</summary>
    const int EFFECTS_READY = 3;
    /// <summary>The sparkles and smoke of a kill last their whole clone lifetime: a chain of stomps inside it keeps up to five going.</summary>
    const int EXPLOSIONS_READY = 5;

    // The effects are copied with the level, so the first stomp or crash of a session copies nothing in play.
    void IPreparesAhead.PrepareAhead()
    {
        var pool = ClonePool.Instance;
        pool.ReadyAtLeast(dieEffect?.gameObject, EFFECTS_READY);
        pool.ReadyAtLeast(explodingSparkles?.gameObject, EXPLOSIONS_READY);
        pool.ReadyAtLeast(explodingSmoke?.gameObject, EXPLOSIONS_READY);
        pool.ReadyAtLeast(hitEffect, 1);
    }

    /// <summary>The crash velocity for a cart at <paramref name="player"/> hitting a hazard at <paramref name="obstacle"/>.</summary>
    public static Vector3 CrashVelocity(Vector3 player, Vector3 obstacle)
    {
        Vector3 d = (player - obstacle).Normalized();
        return new Vector3(d.X * PLAYER_DYING_SPEED, MathF.Max(0f, d.Y * PLAYER_DYING_SPEED + PLAYER_DYING_Y_SPEED_ADDITION), PLAYER_DYING_Z_SPEED);
    }

    /// <summary>The crash torque: its sign follows the quarter the player comes from, so the cart always tumbles away.</summary>
    public static Vector3 CrashTorque(Vector3 player, Vector3 obstacle)
    {
        bool flip = (player.X > obstacle.X && player.Y > obstacle.Y) || (player.X < obstacle.X && player.Y < obstacle.Y);
        return flip ? -PLAYER_DYING_ROTATION : PLAYER_DYING_ROTATION;
    }

    /// <summary>Crashes the player's cart. A cart that is already crashing is left alone, so two hazards touched at once make one crash.</summary>
    public void HitPlayer(CoasterCar coasterCar)
    {
        if (IsCrashing(coasterCar)) return;
        Vector3 p = coasterCar.transform.position, o = transform.position;
        Vector3 torque = CrashTorque(p, o);
        Vector3 velocity = CrashVelocity(p, o);
        bool playOwnSound = true;
        if (hitAudio is not null)
        {
            OneShot.Play(hitAudio, p);
            playOwnSound = false;
        }
        coasterCar.Hit(velocity, torque, playOwnSound);
        if (hitEffect is not null)
        {
            Vector2 at;
            if (hitEffectAtCart)
            {
                Vector3 toObstacle = (o - p).Normalized();
                at = new Vector2(p.X + HIT_EFFECT_DIST_FROM_CART * toObstacle.X, p.Y + HIT_EFFECT_DIST_FROM_CART * toObstacle.Y);
            }
            else at = new Vector2((o.X + p.X) * 0.5f, (o.Y + p.Y) * 0.5f);
            Spawn(hitEffect, new Vector3(at.X, at.Y, HIT_EFFECT_Z_POSITION));
        }
        var died = new Vector3(p.X, p.Y, DIED_EFFECT_Z_POSITION);
        if (explodingSparkles is not null) Spawn(explodingSparkles.gameObject, died);
        if (explodingSmoke is not null) Spawn(explodingSmoke.gameObject, died);
    }

    /// <summary>The kill effects at the obstacle, when the player has stomped it.</summary>
    public void KilledByPlayer()
    {
        Vector3 o = transform.position;
        var at = new Vector3(o.X, o.Y, DIED_EFFECT_Z_POSITION);
        if (dieEffect is not null) Spawn(dieEffect.gameObject, at);
        if (explodingSparkles is not null) Spawn(explodingSparkles.gameObject, at);
        if (explodingSmoke is not null) Spawn(explodingSmoke.gameObject, at);
    }

    /// <summary>True once the cart has been hit or has started dying: nothing can crash it again.</summary>
    public static bool IsCrashing(CoasterCar car) => car.state is not { HasState: true } s || s.Current is DyingAction;

    static void Spawn(GameObject template, Vector3 at)
        => ClonePool.Instance.Spawn(template, at, template.transform.rotation, EFFECT_LIFETIME);
}
