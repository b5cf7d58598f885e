/*
 * Checks tweens on interface elements: that unscaled ones run to their end while the game's time
 * stands still, and that killing by game object stops those of its components. Both tests start
 * the tweens first and then step the host by frames.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

public class UiTweenTests
{
    [Fact]
    public void Interface_fades_and_moves_run_in_unscaled_time_while_the_game_is_paused()
    {
        using var t = new TestHost();
        var canvas = UiBuild.Canvas("c", new Vector2(1280, 720));
        var fade = UiBuild.Image(canvas.transform, "fade", null, Vector2.Zero, new Vector2(100, 100), Color.Black);
        var label = UiBuild.Text(canvas.transform, "t", "x", 20, Vector2.Zero, new Vector2(100, 100));
        bool done = false;
        // With scaled time frozen, only the SetUnscaled calls let these tweens advance.
        Time.timeScale = 0f;
        fade.TweenAlpha(0f, 1f).SetEase(Ease.Linear).SetUnscaled().OnComplete(() => done = true);
        label.TweenColor(new Color(1, 0, 0, 0.5f), 1f).SetUnscaled();
        label.rectTransform.TweenAnchorPos(new Vector2(100, -50), 1f).SetUnscaled();
        t.Frames(30, 1f / 60f);
        // Thirty frames of 1/60 s are half of the one-second linear fade, so alpha is near 0.5.
        Assert.InRange(fade.color.a, 0.4f, 0.6f);
        Assert.Equal(0f, fade.color.r);
        // Makes 61 frames in all, one more than a second, so rounding cannot leave a tween
        // unfinished.
        t.Frames(31, 1f / 60f);
        Assert.True(done);
        Assert.Equal(0f, fade.color.a, 4);
        Assert.Equal(new Color(1, 0, 0, 0.5f), label.color);
        // The canvas centre (640, 360) plus the target offset (100, -50).
        Assert.Equal(740f, label.rectTransform.screenPoint.X, 2);
        Assert.Equal(310f, label.rectTransform.screenPoint.Y, 2);
    }

    [Fact]
    public void Interface_tweens_stop_with_their_object()
    {
        using var t = new TestHost();
        var canvas = UiBuild.Canvas("c", new Vector2(1280, 720));
        var img = UiBuild.Image(canvas.transform, "i", null, Vector2.Zero, new Vector2(100, 100));
        img.TweenAlpha(0f, 1f);
        img.rectTransform.TweenPunchScale(new Vector3(0.5f, 0.5f, 0f), 1f);
        Assert.True(Tween.IsTweening(img.gameObject));
        // Counts both the image's tween and its RectTransform's, since they share one game object.
        Assert.Equal(2, Tween.KillAll(img.gameObject));
        t.Frames(10);
        // No frame ran before the kill, so alpha keeps its starting value.
        Assert.Equal(1f, img.color.a);
    }
}
