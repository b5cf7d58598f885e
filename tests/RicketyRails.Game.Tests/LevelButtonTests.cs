/*
 * Checks the menu buttons' show animation and their click handling. Each test makes its own
 * TestHost current, gets a hidden button from the Button helper and then moves time on with
 * t.Frames, so a pop can be looked at halfway and after its end. The scale given to the helper is
 * the rest scale that a pop has to finish on.
 */
using System.Numerics;
using RicketyRails.Engine;
using Xunit;

namespace RicketyRails.Game.Tests;

/// <summary>The animated buttons of the menus and pop-ups.</summary>
public class LevelButtonTests
{
    static AnimatedButton Button(TestHost t, Vector3 scale)
    {
        // The scale is set before the component is added and the button is hidden afterwards, so
        // every test starts from a resting, inactive button.
        var go = new GameObject("Button");
        go.transform.localScale = scale;
        var b = go.AddComponent<AnimatedButton>();
        go.SetActive(false);
        t.Frames(1);
        return b;
    }

    [Fact]
    public void A_second_show_within_the_pop_restores_the_scale_and_plays_one_pop_that_ends_on_it()
    {
        using var t = new TestHost();
        t.Host.MakeCurrent();
        var b = Button(t, new Vector3(2f, 2f, 1f));
        Assert.True(b.ShowAndPunchScale());
        Assert.True(b.gameObject.activeSelf);
        // Ten frames fall inside the pop, so the scale is off its rest value. The second show must
        // put back 2, 2, 1 and not take the scale of that moment as the new rest.
        t.Frames(10);
        Assert.NotEqual(new Vector3(2f, 2f, 1f), b.transform.localScale);
        Assert.True(b.ShowAndPunchScale());
        Assert.Equal(new Vector3(2f, 2f, 1f), b.transform.localScale);
        t.Frames(40);
        Assert.Equal(new Vector3(2f, 2f, 1f), b.transform.localScale);
    }

    [Fact]
    public void The_pop_plays_while_the_game_is_paused()
    {
        using var t = new TestHost();
        t.Host.MakeCurrent();
        var b = Button(t, Vector3.One);
        // With the time scale at 0 the pop can only move if it runs on unscaled time.
        Time.timeScale = 0f;
        b.ShowAndPunchScale();
        t.Frames(5);
        Assert.NotEqual(Vector3.One, b.transform.localScale);
        t.Frames(40);
        Assert.Equal(Vector3.One, b.transform.localScale);
    }

    [Fact]
    public void Showing_a_destroyed_button_reports_failure_without_raising()
    {
        using var t = new TestHost();
        t.Host.MakeCurrent();
        var b = Button(t, Vector3.One);
        EngineObject.Destroy(b.gameObject);
        t.Frames(1);
        Assert.False(b.ShowAndPunchScale());
    }

    [Fact]
    public void Without_a_press_animation_only_the_click_acts()
    {
        using var t = new TestHost();
        t.Host.MakeCurrent();
        var b = Button(t, Vector3.One);
        b.gameObject.SetActive(true);
        int clicks = 0;
        b.onClickAction.AddListener(() => clicks++);
        b.OnPointerDown();
        b.OnPointerUp();
        Assert.Equal(0, clicks);
        b.OnPointerClick();
        Assert.Equal(1, clicks);
        b.ClearOnClickAction();
        b.OnPointerClick();
        Assert.Equal(1, clicks);
    }
}
