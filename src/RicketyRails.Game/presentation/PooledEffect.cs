using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Base of short effects that play once and end themselves. They start on their first frame and
/// again each time their object becomes active later, because hazards reuse pooled clones of them;
/// a reused clone starts again from the template's own scale and alpha.
/// </summary>
public abstract class PooledEffect : Component, IPreparesAhead
{
    Vector3 _ownScale = Vector3.One;
    float _ownAlpha = 1f;
    Renderer? _renderer;

    /// <summary>The scale the object had when it was made (the template's).</summary>
    protected Vector3 OwnScale => _ownScale;

    /// <summary>The effect's renderer, with its own material (fades must not reach the template's).</summary>
    protected Renderer? EffectRenderer => _renderer;

    protected override void Awake()
    {
        _ownScale = transform.localScale;
        _renderer = GetComponent<Renderer>();
        if (_renderer?.material is { } m) _ownAlpha = m.color.a;
    }

    // As the effect is copied (with its scene, or ahead of use by the pool): its own material and
    // the actions it hands to its tweens are made then, not when it first plays.
    void IPreparesAhead.PrepareAhead()
    {
        _ = GetComponent<Renderer>()?.material;
        PrepareEffect();
    }

    /// <summary>Makes what <see cref="Begin"/> needs that is made once per effect (completion actions).</summary>
    protected virtual void PrepareEffect() { }

    bool _started;

    protected override void Start()
    {
        _started = true;
        Restart();
    }

    protected override void OnEnable()
    {
        if (_started) Restart();
    }

    void Restart()
    {
        transform.localScale = _ownScale;
        if (_renderer?.sharedMaterial is { } m) m.color = m.color with { a = _ownAlpha };
        Begin();
    }

    protected override void OnDisable()
    {
        Tween.KillAll(transform);
        if (_renderer is not null) Tween.KillAll(_renderer);
    }

    /// <summary>Starts the effect; runs each time the object becomes active.</summary>
    protected abstract void Begin();

    /// <summary>Ends the effect: back to its pool when it came from one, else destroyed.</summary>
    public virtual void End() => ClonePool.Despawn(gameObject);
}
