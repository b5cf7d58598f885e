/*
 * Runs a scripted input through a host with a recorder attached, writes the recording out as a
 * script, and plays that in a second host. Play returns one line of text per frame, made by Seen,
 * so comparing two runs is comparing two lists. The other tests cover the recorded frame lengths
 * and the chunked list's counting, bounds and clearing.
 */
using System.Numerics;
using System.Text;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

/// <summary>The input recorder writes what it saw as a script that plays back to the same input, frame for frame.</summary>
public class InputRecordingTests
{
    /// <summary>
    /// Only these keys are compared, so a key used in a script below must be listed here for a
    /// difference in it to show.
    /// </summary>
    static readonly string[] Keys = { "return", "space", "escape", "left shift", "pad a", "pad start" };

    /// <summary>What the game reads each frame.</summary>
    static string Seen(InputState i)
    {
        var sb = new StringBuilder();
        // The position counts only while the pointer is held; otherwise zero stands in, so a
        // leftover position cannot make two runs differ.
        sb.Append(i.PointerHeld).Append(' ').Append(i.PointerHeld ? i.PointerPosition : Vector2.Zero).Append(' ')
          .Append(i.GetMouseButtonDown(0)).Append(i.GetMouseButtonUp(0)).Append(' ')
          .Append(i.Focused).Append(i.FocusLost).Append(i.PadConnected).Append(i.PadChanged);
        // Three characters per key: one going down and held reads "dh-", one merely held "-h-".
        foreach (var k in Keys) sb.Append(' ').Append(i.GetKeyDown(k) ? 'd' : '-').Append(i.GetKey(k) ? 'h' : '-').Append(i.GetKeyUp(k) ? 'u' : '-');
        return sb.ToString();
    }

    static List<string> Play(IInputSource source, int frames, int skip, InputRecording? recorder, Func<int, float>? frameTime = null)
    {
        using var t = new TestHost();
        t.Host.Input.Source = source;
        t.Frames(skip);
        if (recorder is not null)
        {
            // Begun after the skipped frames and before the next one, so the first frame played
            // below is the recording's frame 1.
            recorder.Begin(t.Host.Time.frameCount);
            t.Host.Input.Recorder = recorder;
        }
        var seen = new List<string>();
        for (int f = 1; f <= frames; f++)
        {
            t.Host.Frame(frameTime?.Invoke(f) ?? 1f / 60f);
            seen.Add(Seen(t.Host.Input));
        }
        return seen;
    }

    [Theory]
    [InlineData("1 down 900 300\n4 move 910 305\n6 up\n9 tap 100 200\n12 click 640 360")]
    [InlineData("2 key return\n5 keyup return\n7 press space\n8 key space\n9 press space\n10 keyup space")]
    [InlineData("3 key left shift\n6 keyup left shift\n8 padplug\n9 pad a\n11 padup a\n12 padpress start\n14 padunplug")]
    [InlineData("2 blur\n5 focus\n6 down 1000 500\n7 blur\n9 focus\n10 up")]
    // Held before the recording starts: it begins as pressed on frame 1.
    [InlineData("1 key space\n1 down 700 100\n25 keyup space\n26 up")]
    public void A_recorded_stretch_plays_back_to_the_same_input(string script)
    {
        const int SKIP = 20, FRAMES = 40;
        // Moves the events past the skipped frames: "6 up" becomes "26 up", which is frame 6 of
        // the recording. In the last case the lines of frame 1 stay put and the releases move to
        // 45 and 46.
        var shifted = string.Join('\n', script.Split('\n').Select(l =>
        {
            int sp = l.IndexOf(' ');
            int f = int.Parse(l[..sp], System.Globalization.CultureInfo.InvariantCulture);
            // The last case holds its input from before the recording; the others start after it.
            return (f == 1 && script.StartsWith("1 key space", StringComparison.Ordinal) ? f : f + SKIP) + l[sp..];
        }));
        var recorder = new InputRecording();
        var original = Play(ScriptedInputSource.Parse(shifted), FRAMES, SKIP, recorder);
        var written = new StringBuilder();
        recorder.WriteScript(written);
        // No frames are skipped here, since the written script already counts from the start of
        // the recording.
        var replayed = Play(ScriptedInputSource.Parse(written.ToString()), FRAMES, 0, null);
        if (script.StartsWith("1 key space", StringComparison.Ordinal))
        {
            // Only the first frame differs: there the held key and pointer are new to the replay.
            Assert.Equal(original.Skip(1), replayed.Skip(1));
            // The pointer was pressed long before, yet the script must open with a press, or the
            // replay would never hold it.
            Assert.StartsWith("1 down 700 100", written.ToString(), StringComparison.Ordinal);
        }
        else Assert.Equal(original, replayed);
        Assert.Equal(FRAMES, recorder.Frames);
        Assert.False(recorder.HasVariableFrames);
    }

    [Fact]
    public void The_frame_lengths_are_kept_and_a_frame_not_of_the_fixed_length_is_noted()
    {
        var recorder = new InputRecording();
        // The frame function sees only the recorded frames, so the long one is the recording's
        // frame 4, not the host's.
        Play(new NullInputSource(), 6, 3, recorder, f => f == 4 ? 0.025f : 1f / 60f);
        Assert.True(recorder.HasVariableFrames);
        Assert.Equal(new[] { 1f / 60f, 1f / 60f, 1f / 60f, 0.025f, 1f / 60f, 1f / 60f }, Enumerable.Range(1, 6).Select(recorder.FrameTime));
        // With no input there are no events: frame lengths are kept apart from them.
        Assert.Equal(0, recorder.EventCount);
    }

    [Fact]
    public void Recording_fills_chunks_and_starts_again_empty()
    {
        var list = new ChunkedList<int>();
        // Two full chunks and five more, so adding has to cross a chunk boundary twice. Each value
        // equals its index, which makes a misplaced item show.
        for (int i = 0; i < InputRecording.CHUNK * 2 + 5; i++) list.Add(i);
        Assert.Equal(InputRecording.CHUNK * 2 + 5, list.Count);
        Assert.Equal(InputRecording.CHUNK + 1, list[InputRecording.CHUNK + 1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[list.Count]);
        list.Clear();
        Assert.Equal(0, list.Count);
        list.Add(7);
        Assert.Equal(7, list[0]);
    }
}
