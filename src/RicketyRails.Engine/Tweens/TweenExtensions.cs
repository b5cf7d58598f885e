using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// Tweens of scene objects, materials and renderers. Each returns the <see cref="Tween"/> handle to
/// chain settings on; the default ease is <see cref="Tween.DEFAULT_EASE"/> (linear for punches and
/// shakes). Targets for <see cref="Tween.KillAll"/>: the transform, the material or the renderer.
/// </summary>
public static class TweenExtensions
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tween TweenMove(this Transform t, Vector3 end, float duration)
        => Make(t, TweenKind.Position, TweenState.V4(end), duration);

    /// <summary>Moves the local position to <paramref name="end"/>.</summary>
    public static Tween TweenLocalMove(this Transform t, Vector3 end, float duration)
        => Make(t, TweenKind.LocalPosition, TweenState.V4(end), duration);

    /// <summary>
    /// Moves by <paramref name="offset"/> in world space from wherever the object is. It adds its
    /// steps to the position, so it goes along with other motion of the object or its parent.
    /// </summary>
    public static Tween TweenMoveBy(this Transform t, Vector3 offset, float duration)
        => Make(t, TweenKind.MoveBy, TweenState.V4(offset), duration);

    /// <summary>Moves by <paramref name="offset"/> in the parent's space, adding its steps to the local position.</summary>
    public static Tween TweenLocalMoveBy(this Transform t, Vector3 offset, float duration)
        => Make(t, TweenKind.LocalMoveBy, TweenState.V4(offset), duration);

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    public static Tween TweenScale(this Transform t, Vector3 end, float duration)
        => Make(t, TweenKind.Scale, TweenState.V4(end), duration);

    /// <summary>Scales all three axes to <paramref name="end"/>.</summary>
    public static Tween TweenScale(this Transform t, float end, float duration)
        => Make(t, TweenKind.Scale, new Vector4(end, end, end, 0f), duration);

    /// <summary>Scales only the x axis to <paramref name="end"/> (the other axes are left to others).</summary>
    public static Tween TweenScaleX(this Transform t, float end, float duration)
        => Make(t, TweenKind.ScaleX, new Vector4(end, 0f, 0f, 0f), duration);

    /// <summary>Scales only the y axis to <paramref name="end"/>.</summary>
    public static Tween TweenScaleY(this Transform t, float end, float duration)
        => Make(t, TweenKind.ScaleY, new Vector4(0f, end, 0f, 0f), duration);

    /// <summary>
    /// Punches the local scale toward scale + <paramref name="punch"/> and back, in
    /// <paramref name="vibrato"/> dying half-swings; it ends exactly on the scale it started from.
    /// <paramref name="elasticity"/> (0..1) scales the swings below the start.
    /// </summary>
    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tween.SetPunch(Make(t, TweenKind.PunchScale, TweenState.V4(punch), duration), vibrato, elasticity);

    /// <summary>
    /// Shakes the local position around where it is and ends exactly there: <paramref name="vibrato"/>
    /// direction changes per second, each the opposite of the last turned by up to
    /// <paramref name="randomness"/> degrees, fading out when <paramref name="fadeOut"/>.
    /// </summary>
    public static Tween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Tween.SetShake(Make(t, TweenKind.ShakeLocalPosition, TweenState.V4(strength), duration), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local position by up to <paramref name="strength"/> on every axis.</summary>
    public static Tween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => t.TweenShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="euler"/> (degrees) the shortest way.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 euler, float duration)
        => Make(t, TweenKind.Rotation, TweenState.Q4(Quat.Euler(euler)), duration);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="euler"/> (degrees) the shortest way.</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 euler, float duration)
        => Make(t, TweenKind.LocalRotation, TweenState.Q4(Quat.Euler(euler)), duration);

    /// <summary>Tweens the colour (alpha included) of a material.</summary>
    public static Tween TweenColor(this Material m, Color end, float duration)
        => MakeMaterial(m, m, null, TweenKind.MaterialColor, TweenState.C4(end), duration);

    /// <summary>Fades the alpha of a material, leaving its colour.</summary>
    public static Tween TweenAlpha(this Material m, float end, float duration)
        => MakeMaterial(m, m, null, TweenKind.MaterialAlpha, new Vector4(0f, 0f, 0f, end), duration);

    /// <summary>Tweens the colour of the renderer's own material (<see cref="Renderer.material"/>); ends with the renderer.</summary>
    public static Tween TweenColor(this Renderer r, Color end, float duration)
        => OwnMaterial(r) is { } m ? MakeMaterial(r, m, r, TweenKind.MaterialColor, TweenState.C4(end), duration) : default;

    /// <summary>Fades the alpha of the renderer's own material; ends with the renderer. Without a material it logs an error and gives an ended handle.</summary>
    public static Tween TweenAlpha(this Renderer r, float end, float duration)
        => OwnMaterial(r) is { } m ? MakeMaterial(r, m, r, TweenKind.MaterialAlpha, new Vector4(0f, 0f, 0f, end), duration) : default;

    static Tween Make(Transform t, TweenKind kind, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        var s = GameHost.Require().Tweens.Create(kind, t, t, end, duration);
        s.transform = t;
        return new Tween(s);
    }

    static Tween MakeMaterial(object target, Material m, EngineObject? owner, TweenKind kind, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(m);
        var s = GameHost.Require().Tweens.Create(kind, target, owner, end, duration);
        s.material = m;
        return new Tween(s);
    }

    static Material? OwnMaterial(Renderer r)
    {
        ArgumentNullException.ThrowIfNull(r);
        var m = r.material;
        if (m is null) Log.Error($"Tween - the renderer of '{r.gameObject.name}' has no material to tween");
        return m;
    }
}
