/*
 * Checks the music pieces, the Sequencer that renders them and the MusicPlayer that plays them in
 * a scene. The piece tests fetch or render each name in MusicPieces.Names without a host; the
 * player tests step frames and read the host's music channel. A player readies its piece when it
 * wakes, starts it on the second frame, and holds the channel while MainGameControl.Paused is set,
 * but only where a MainGameControl exists.
 */
using RicketyRails.Engine;
using RicketyRails.Engine.Synth;

namespace RicketyRails.Game.Tests;

public class MusicTests
{
    /// <summary>
    /// The theories take their rows from the list itself, so a piece added to Names is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<string> Pieces => new(MusicPieces.Names);

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Asking_again_for_a_piece_allocates_nothing_wherever_it_stands_among_the_pieces(string name)
    {
        // The first request may build the piece, so it stays outside the measurement; the second
        // must hand back the same object.
        var piece = MusicPieces.Get(name);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = MusicPieces.Get(name);
        long grew = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(piece, again);
        Assert.Equal(0, grew);
    }

    /// <summary>One full pass and a little past the seam, as a player hears it.</summary>
    [Theory]
    [MemberData(nameof(Pieces))]
    public void Each_piece_loops_for_a_minute_or_more_near_minus_3_dBFS_centred_and_never_short_of_voices(string name)
    {
        var piece = MusicPieces.Get(name)!;
        Assert.Equal(name, piece.Name);
        Assert.True(piece.LoopSeconds >= 60f, $"{name} loops after {piece.LoopSeconds} s");

        var seq = new Sequencer(piece);
        // Left and right samples alternate, so the block holds 8192 frames and the loop below goes
        // in steps of two.
        var block = new float[8192 * 2];
        float peak = 0f;
        double sumL = 0, sumR = 0;
        long frames = 0;
        // Runs until the piece has looped and is two seconds into its next pass, so a jump in
        // level at the seam is also measured.
        while (seq.Loops == 0 || seq.Position < 2 * MusicPiece.SAMPLE_RATE)
        {
            seq.Render(block);
            for (int i = 0; i < block.Length; i += 2)
            {
                peak = Math.Max(peak, Math.Max(MathF.Abs(block[i]), MathF.Abs(block[i + 1])));
                sumL += block[i];
                sumR += block[i + 1];
            }
            frames += block.Length / 2;
        }
        float db = 20f * MathF.Log10(peak);
        // In samples the range is a peak between about 0.60 and 0.79 of full scale, with -3 dB at
        // 0.71.
        Assert.InRange(db, -4.5f, -2f);
        // The mean of each channel must stay within a thousandth of zero, so the wave is not
        // shifted to one side.
        Assert.InRange(sumL / frames, -1e-3, 1e-3);
        Assert.InRange(sumR / frames, -1e-3, 1e-3);
        // A steal is a voice taken from one note for another, so the piece must fit the voices
        // there are.
        Assert.Equal(0, seq.Steals);
    }

    /// <summary>
    /// A name that merely begins with a place is not enough: Cave3 and Cave1Cutscene get the cave
    /// piece, Caveman gets none.
    /// </summary>
    [Theory]
    [InlineData("StartScreen", MusicPieces.TITLE)]
    [InlineData("LevelsMenu", MusicPieces.MAP)]
    [InlineData("FinishedGame", MusicPieces.ENDING)]
    [InlineData("Cave1Cutscene", MusicPieces.CAVE)]
    [InlineData("Cave3", MusicPieces.CAVE)]
    [InlineData("MushroomForest2", MusicPieces.MUSHROOM_FOREST)]
    [InlineData("Ruins1", MusicPieces.RUINS)]
    [InlineData("RatNest3", MusicPieces.RAT_NEST)]
    [InlineData("Lava2", MusicPieces.LAVA)]
    [InlineData("Sandbox", MusicPieces.CAVE)]
    [InlineData("Caveman", null)]
    [InlineData("RenderCheck", null)]
    public void A_scene_gets_the_piece_of_its_place(string scene, string? expected) => Assert.Equal(expected, MusicPieces.ForScene(scene));

    [Fact]
    public void A_player_starts_its_piece_holds_it_while_the_game_is_paused_and_lets_go_when_it_goes()
    {
        using var t = new TestHost();
        var music = t.Host.Audio.Music;
        // The pause flag counts only in a scene with a MainGameControl, so the hold below depends
        // on this object.
        new GameObject("level").AddComponent<MainGameControl>();
        var player = new GameObject("music").AddComponent<MusicPlayer>();
        player.piece = MusicPieces.CAVE;
        t.Frames(1);
        Assert.Null(music.Current); // the scene's first frame stays light
        t.Frames(1);
        Assert.Equal(MusicPieces.CAVE, music.Current);

        MainGameControl.Paused = true;
        t.Frames(1);
        Assert.True(music.hold);
        Assert.True(music.IsHeld);
        MainGameControl.Paused = false;
        t.Frames(1);
        Assert.False(music.hold);

        MainGameControl.Paused = true;
        t.Frames(1);
        // The player goes while the game is still paused, so the hold must be released by its
        // removal; Paused is cleared only after that check.
        EngineObject.Destroy(player.gameObject);
        t.Frames(1);
        Assert.False(music.hold);
        MainGameControl.Paused = false;

        // Duck works with no player left. Thirty frames are half a second, inside the two seconds
        // asked for, so the gain has settled at its low level.
        MusicPlayer.Duck(2f);
        t.Frames(30);
        Assert.Equal(MusicChannel.DUCK_LEVEL, music.DuckGain, 0.001f);

        MusicPlayer.Play("Polka");
        Assert.Contains(t.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("MusicPlayer.Play - no piece 'Polka'", StringComparison.Ordinal));
        // The unknown name changes nothing, and the piece had also outlasted the player that
        // started it.
        Assert.Equal(MusicPieces.CAVE, music.Current);
    }

    /// <summary>A device that takes music streams and plays nothing.</summary>
    sealed class StreamDevice : IAudioBackend, IAudioStreamBackend
    {
        public bool IsAvailable => true;
        /// <summary>
        /// Voices and streams share one constant handle, since the device keeps no state and
        /// nothing here tells them apart.
        /// </summary>
        public int StartVoice(AudioClip clip, VoiceParams p, float startSeconds, bool paused) => 1;
        public void SetVoice(int voice, VoiceParams p) { }
        public void PauseVoice(int voice) { }
        public void ResumeVoice(int voice) { }
        public void StopVoice(int voice) { }
        public void ReleaseVoice(int voice) { }
        public void Update() { }
        public void Dispose() { }
        public int StartStream(IAudioStreamSource source, int channels, int sampleRate, float gain) => 1;
        public void SetStreamGain(int stream, float gain) { }
        public void PauseStream(int stream) { }
        public void ResumeStream(int stream) { }
        public void StopStream(int stream) { }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_player_readies_its_piece_as_its_scene_loads_and_only_where_music_can_sound(bool device)
    {
        using var t = new TestHost();
        // The device has to be attached before the player wakes, as that is when it decides
        // whether to ready its piece.
        if (device) t.Host.Audio.AttachBackend(new StreamDevice());
        // As a scene file makes it: the piece is named before the object wakes.
        var go = new GameObject("music");
        go.SetActive(false);
        go.AddComponent<MusicPlayer>().piece = MusicPieces.RUINS;
        go.SetActive(true);
        // Before any frame: the piece is written and, with a device, its sequencer made.
        Assert.Equal(device, t.Host.Audio.Music.Mixer.IsReady(MusicPieces.Get(MusicPieces.RUINS)!));
        t.Frames(2);
        // Without a device nothing is made ahead, yet the piece still becomes the current one.
        Assert.Equal(MusicPieces.RUINS, t.Host.Audio.Music.Current);
    }

    [Fact]
    public void Outside_a_level_a_pause_flag_left_over_from_one_does_not_hold_the_music()
    {
        using var t = new TestHost();
        // No MainGameControl is made in this test, so the flag is set but the player must ignore
        // it.
        MainGameControl.Paused = true;
        new GameObject("music").AddComponent<MusicPlayer>().piece = MusicPieces.MAP;
        t.Frames(2);
        Assert.Equal(MusicPieces.MAP, t.Host.Audio.Music.Current);
        Assert.False(t.Host.Audio.Music.IsHeld);
    }

    [Fact]
    public void The_sandbox_plays_the_cave_music()
    {
        using var t = new TestHost();
        SceneManager.LoadScene("Sandbox");
        // Three frames leave room for the scene to load and for the player to let its first frame
        // pass before it starts.
        t.Frames(3);
        Assert.Equal(MusicPieces.CAVE, t.Host.Audio.Music.Current);
    }
}
