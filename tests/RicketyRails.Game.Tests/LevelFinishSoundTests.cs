/*
 * Finishes a freshly started level and follows the music's duck gain from 1 to below 1 under the
 * fanfare and back up.
 */
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

public class LevelFinishSoundTests
{
    [Fact]
    public void The_first_finish_plays_the_fanfare_and_the_music_ducks_under_it_then_comes_back()
    {
        using var run = new LevelRun();
        run.Load(midPoint: 1);
        run.WaitFor(MainGameControlState.ReadyToStart);
        var control = run.Control;
        Assert.NotNull(control.levelClearAudio);
        var music = run.H.Audio.Music;
        Assert.Equal(1f, music.DuckGain);

        control.ReachFinish();
        run.Frames(20);
        Assert.True(music.DuckGain < 1f, $"duck gain {music.DuckGain} under the fanfare");

        // The limit is the length of the clip in frames at 60 a second, plus two seconds for the
        // music to rise again.
        int frames = (int)(control.levelClearAudio!.length * 60f) + 120;
        Assert.True(run.RunUntil(() => music.DuckGain >= 0.999f, frames), $"music back after the fanfare, gain {music.DuckGain}");
    }
}
