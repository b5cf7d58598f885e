using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>A flash that grows and shrinks away; it may hold the level still while it plays.</summary>
public class HitEffect : PooledEffect
{
    public float growTime = 0.1f;
    public float shrinkTime = 0.2f;
    public Vector3 targetGrowScale = Vector3.One;
    public Vector3 targetShrinkScale = Vector3.Zero;
    public EaseType growEaseType;
    public EaseType shrinkEaseType;
    public bool pauseMovement;
    /// <summary>A bright flash (not a puff): smaller when the player asked for reduced flashes.</summary>
    public bool isFlash;

    bool _paused;
    // One scaling component per clone, started again for each grow and shrink.
    ScaleTo? _scaling;
    // Made once per effect: it flashes again each time it comes out of the pool.
    Action? _shrink, _end;

    // With the pooled copy: its completion actions and its scaling component, so the first flash in
    // play makes neither.
    protected override void PrepareEffect()
    {
        _shrink ??= Shrink;
        _end ??= End;
        _scaling ??= ScaleTo.KeepAhead(gameObject);
    }

    protected override void Begin()
    {
        if (pauseMovement)
        {
            MainGameControl.PauseGameMotion();
            _paused = true;
        }
        var grow = isFlash ? targetGrowScale * GameOptions.Current.FlashScale : targetGrowScale;
        _scaling = ScaleTo.Attach(gameObject, true, grow, growTime, growEaseType, _shrink ??= Shrink, _scaling);
    }

    public void Shrink() => _scaling = ScaleTo.Attach(gameObject, true, targetShrinkScale, shrinkTime, shrinkEaseType, _end ??= End, _scaling);

    protected override void OnDisable()
    {
        // A clone put away mid-flash must not carry its half-done scaling into its next use; the
        // scaling component stays on the clone, switched off, for that next use.
        if (_scaling.Alive()) _scaling!.Stop();
        base.OnDisable();
    }

    public override void End()
    {
        ResumeIfPaused();
        base.End();
    }

    protected override void OnDestroy() => ResumeIfPaused();

    // The level must never stay frozen because the flash was cut short.
    void ResumeIfPaused()
    {
        if (!_paused) return;
        _paused = false;
        MainGameControl.ResumeGameMotion();
    }
}
